using System.Diagnostics;
using Hearth.Platform;
using Debug = Hearth.Platform.Debug;

namespace GameClient;

/// <summary>Shows a notification through the desktop's notification service, or logs it when there is none.</summary>
public static class DesktopNotifier
{
    private static string? _notifySend;
    private static bool _looked;

    public static void Show(string title, string message)
    {
        Debug.Log("[DesktopNative] notification: " + title + " - " + message);
        var engine = Engine.Current;
        if (engine == null || engine.Backend.IsHeadless) return;
        var exe = FindNotifySend();
        if (exe == null) return;
        try
        {
            using var p = Process.Start(StartInfo(exe, engine.Options.AppName, title, message));
        }
        catch (Exception e)
        {
            Debug.LogWarning("[DesktopNative] notify-send failed: " + e.Message);
        }
    }

    /// <summary>The notify-send call: each text is its own argument, so nothing in them is ever read by a shell.</summary>
    internal static ProcessStartInfo StartInfo(string exe, string appName, string title, string message)
    {
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("--app-name=" + appName);
        // Texts that start with a dash are texts, not options.
        psi.ArgumentList.Add("--");
        psi.ArgumentList.Add(title);
        psi.ArgumentList.Add(message);
        return psi;
    }

    private static string? FindNotifySend()
    {
        if (_looked) return _notifySend;
        _looked = true;
        if (OperatingSystem.IsWindows()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, "notify-send");
            if (File.Exists(candidate)) return _notifySend = candidate;
        }

        return null;
    }
}
