using System.Globalization;
using System.Net.NetworkInformation;
using System.Security.Cryptography;
using System.Text;

namespace Hearth.Platform;

/// <summary>
/// The operating system as the game sees it: data folder, language, device id, web pages, notifications,
/// network. Opening a page and notifying go to the backend's <see cref="HostServices"/>, after the checks here.
/// </summary>
public sealed class SystemServices
{
    private readonly Engine _engine;

    internal SystemServices(Engine engine) => _engine = engine;

    /// <summary>Overrides for tests: language name ("zh-CN"), reachability.</summary>
    public string? LanguageOverride { get; set; }
    public bool? ReachableOverride { get; set; }

    public static string DefaultDataDir(string appName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : global::System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return global::System.IO.Path.Combine(baseDir, appName);
    }

    /// <summary>The desktop's language as a culture name such as "en-US", "zh-CN" or "zh-TW".</summary>
    public string SystemLanguage
    {
        get
        {
            if (LanguageOverride != null) return LanguageOverride;
            foreach (var v in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var s = Environment.GetEnvironmentVariable(v);
                if (string.IsNullOrEmpty(s)) continue;
                s = s.Split(':')[0].Split('.')[0].Split('@')[0];
                if (s is "C" or "POSIX" or "") continue;
                return s.Replace('_', '-');
            }

            var c = CultureInfo.CurrentUICulture.Name;
            return string.IsNullOrEmpty(c) ? "en-US" : c;
        }
    }

    /// <summary>A stable id of this machine and user, hashed so that nothing readable leaves the machine.</summary>
    public string DeviceId
    {
        get
        {
            string machine = "";
            foreach (var p in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
            {
                try
                {
                    if (File.Exists(p))
                    {
                        machine = File.ReadAllText(p).Trim();
                        break;
                    }
                }
                catch (IOException)
                {
                }
            }

            if (machine.Length == 0) machine = Environment.MachineName;
            var hash = SHA256.HashData(Encoding.UTF8.GetBytes(machine + "/" + Environment.UserName + "/" + (_engine.Options.AppName ?? "").ToLowerInvariant()));
            return Convert.ToHexStringLower(hash)[..32];
        }
    }

    /// <summary>Opens an http or https address in the system browser. Anything else is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _engine.Log.Warning($"Refused to open a non-web address: {url}");
            return false;
        }

        return _engine.Backend.Services.OpenPage(uri);
    }

    /// <summary>
    /// Opens a folder of this machine in the file manager, as its file address. Anything but an existing folder is
    /// refused; the address is the opener's one argument, never read by a shell.
    /// </summary>
    public bool OpenFolder(string path)
    {
        string full;
        try
        {
            full = global::System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            _engine.Log.Warning($"Refused to open a folder at {path}: {e.Message}");
            return false;
        }

        if (!Directory.Exists(full))
        {
            _engine.Log.Warning($"Refused to open a folder at {path}: there is no such folder");
            return false;
        }

        // The folder's file address goes to the same opener as a page: the desktop shows it in its file manager.
        return _engine.Backend.Services.OpenPage(new Uri(full));
    }

    /// <summary>Shows a desktop notification under the application's name. False when the desktop has no service for it.</summary>
    public bool Notify(string title, string message) => _engine.Backend.Services.Notify(_engine.Options.AppName ?? "", title, message);

    public bool IsNetworkReachable => ReachableOverride ?? NetworkInterface.GetIsNetworkAvailable();

    public int ProcessorCount => Environment.ProcessorCount;
    public long MemoryBytes => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
    public string OperatingSystemName => global::System.Runtime.InteropServices.RuntimeInformation.OSDescription;
}
