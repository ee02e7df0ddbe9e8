using BriskPlugin.Localization;
using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The first thing the screen stack does when the start scene runs: pick the language, load the text tables,
/// create the platform client and start it; once every client module is ready the loading screen opens.
/// It lives on the screen stack's object.
/// </summary>
public sealed class StartUp : Behaviour
{
    public const string LangKey = "lang";

    protected override void Start()
    {
        string? saved;
        try
        {
            saved = PlayerPrefsAES.GetString(LangKey, null);
        }
        catch (PlayerPrefsException e)
        {
            Debug.LogWarning("Saved language unreadable: " + e.Message);
            saved = null;
        }

        Localization.StartUp(saved);
        if (Client.Ins != null)
        {
            Debug.LogWarning("[Client] already running; start-up skipped");
            return;
        }

        Client.Create().Init(LoadingPanel.Show);
    }

    /// <summary>The screen stack is going away (a restart or the end of the run): its text tables go with it.</summary>
    protected override void OnDestroy()
    {
        // After a restart a new stack may already have loaded its tables; those stay.
        if (ModMenu.Ins == null || ModMenu.Ins.GameObject == GameObject) LocalizedDict.UnLoad();
    }
}
