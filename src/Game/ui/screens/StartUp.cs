using BriskPlugin.Localization;
using BriskPlugin.Security;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The first thing the screen stack does when the start scene runs: pick the language and load the text tables,
/// then create the platform client, start it, and open the loading screen, all in the first frame: the first
/// picture the window shows is the loading screen. The client's modules finish starting behind it (their answers
/// come on later frames), and the loading screen starts the world only once they all have.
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

        Client.Create().Init();
        LoadingPanel.Show();
    }
}
