namespace Hearth.Platform;

/// <summary>
/// A headless run has no browser and no desktop to notify: it logs the page it would have opened and the
/// notification it would have shown, and keeps them in order (tests read them). Files are written for real.
/// </summary>
public sealed class HeadlessServices(Action<LogLevel, string>? log = null) : HostServices(log)
{
    public List<string> OpenedPages { get; } = new();
    public List<(string Title, string Message)> Notifications { get; } = new();

    public override bool OpenPage(Uri page)
    {
        OpenedPages.Add(page.AbsoluteUri);
        Log(LogLevel.Info, $"Headless run: would open {page.AbsoluteUri} in the browser");
        return true;
    }

    /// <summary>A headless run keeps secrets in the data folder's private file only, never in a desktop keyring.</summary>
    public override ICredentialVault OpenVault(string dataDir, string application) => FileVault.In(dataDir);

    public override bool Notify(string appName, string title, string message)
    {
        Notifications.Add((title, message));
        Log(LogLevel.Info, $"Headless run: would show the notification \"{title}\": {message}");
        return true;
    }
}
