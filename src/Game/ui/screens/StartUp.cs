using BriskPlugin.Localization;
using BriskPlugin.Security;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The first thing the screen stack does when the start scene runs: pick the language and load the text tables,
/// then, on the next frame so that the two do not stall one frame together, create the platform client and start
/// it; once every client module is ready the loading screen opens.
/// </summary>
public sealed class StartUp : Behaviour
{
    public const string LangKey = "lang";

    private bool _clientDue;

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
        _clientDue = true;
    }

    protected override void Update()
    {
        if (!_clientDue) return;
        _clientDue = false;
        if (Client.Ins != null)
        {
            Debug.LogWarning("[Client] already running; start-up skipped");
            return;
        }

        Client.Create().Init(LoadingPanel.Show);
    }
}
