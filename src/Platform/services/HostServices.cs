using System.Diagnostics;

namespace Hearth.Platform;

/// <summary>
/// What the game asks of the desktop around its window: open a web page in the browser, show a notification,
/// write a file whole or not at all. Each backend answers with its own: the window asks the system, a headless
/// run only logs the page and the notification (<see cref="HeadlessServices"/>). Both write files for real.
/// </summary>
public class HostServices
{
    private readonly Action<LogLevel, string> _log;
    private string? _notifySend;
    private bool _lookedForNotifySend;

    /// <param name="log">Where failures (and, headless, what would have happened) are told.</param>
    public HostServices(Action<LogLevel, string>? log = null) => _log = log ?? ((_, _) => { });

    protected void Log(LogLevel level, string text) => _log(level, text);

    /// <summary>
    /// Opens a web address in the system browser, or a folder's file address in the file manager. The engine has
    /// already refused anything but http, https and existing folders; the address is the opener's one argument,
    /// never read by a shell.
    /// </summary>
    public virtual bool OpenPage(Uri page)
    {
        try
        {
            var p = Process.Start(OpenCommand(page));
            if (p == null) return false;
            // A chatty browser must neither stall on a full pipe nor lose its output pipe: what it says is read
            // to the end and dropped.
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) => p.Dispose();
            return true;
        }
        catch (Exception e) when (e is global::System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log(LogLevel.Warning, $"Could not open {page.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>The browser call: the system's opener with the address as its one argument, no shell between.</summary>
    public static ProcessStartInfo OpenCommand(Uri page)
    {
        var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(page.AbsoluteUri);
        return psi;
    }

    /// <summary>Shows a notification through the desktop's notification service (notify-send). False when there is none.</summary>
    public virtual bool Notify(string appName, string title, string message)
    {
        var exe = FindNotifySend();
        if (exe == null) return false;
        try
        {
            using var p = Process.Start(NotifyCommand(exe, appName, title, message));
            return p != null;
        }
        catch (Exception e) when (e is global::System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log(LogLevel.Warning, $"notify-send failed: {e.Message}");
            return false;
        }
    }

    /// <summary>The notify-send call: each text is its own argument, so nothing in them is ever read by a shell.</summary>
    public static ProcessStartInfo NotifyCommand(string exe, string appName, string title, string message)
    {
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (appName.Length > 0) psi.ArgumentList.Add("--app-name=" + appName);
        // Texts that start with a dash are texts, not options.
        psi.ArgumentList.Add("--");
        psi.ArgumentList.Add(title);
        psi.ArgumentList.Add(message);
        return psi;
    }

    /// <summary>
    /// Decodes a picture from outside the game (see <see cref="ImageDecode"/>): null when it cannot be read or is
    /// larger than <see cref="ImageDecode.MaxSide"/> a side. This reads PNG only; the window backend reads more.
    /// </summary>
    public virtual Sprite? DecodeImage(byte[] data, string name) => ImageDecode.DecodePng(data, name);

    /// <summary>
    /// Where the game keeps secrets: the desktop keyring when one answers, else a private file in the data folder.
    /// </summary>
    public virtual ICredentialVault OpenVault(string dataDir, string application) =>
        new SecretServiceVault(application, FileVault.In(dataDir));

    /// <summary>The temporary file an atomic write of the path goes through first.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Writes a file whole or not at all: the content goes to <see cref="TempPathFor"/>, is flushed to disk, and
    /// the temporary file is then renamed over the old one. A crash in between leaves the old file as it was
    /// (and the temporary file, which the reader of the file clears). Errors reach the caller.
    /// </summary>
    public void WriteAtomically(string path, Action<Stream> write)
    {
        var dir = global::System.IO.Path.GetDirectoryName(global::System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = TempPathFor(path);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(fs);
            fs.Flush(flushToDisk: true);
        }

        Replace(temp, path);
    }

    /// <summary>The last step of an atomic write: the finished temporary file takes the old file's place.</summary>
    protected virtual void Replace(string temp, string path) => File.Move(temp, path, overwrite: true);

    private string? FindNotifySend()
    {
        if (_lookedForNotifySend) return _notifySend;
        _lookedForNotifySend = true;
        if (OperatingSystem.IsWindows()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(global::System.IO.Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = global::System.IO.Path.Combine(dir, "notify-send");
            if (File.Exists(candidate)) return _notifySend = candidate;
        }

        return null;
    }
}
