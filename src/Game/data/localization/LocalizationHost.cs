using System.Globalization;
using Hearth.Platform;

namespace BriskPlugin.Localization;

/// <summary>What localization needs from the host: shipped texts, packaged files, the desktop language and the log.</summary>
internal static class LocalizationHost
{
    public static string? LoadResourceText(string name) => Engine.Current?.Resources.LoadText(name);

    /// <summary>A file packaged beside the resources (assets/StreamingAssets), or null when it cannot be read.</summary>
    public static string? ReadPackagedText(string name) => PackagedFiles.ReadText(name);

    public static CultureInfo SystemCulture()
    {
        var name = Engine.Current?.System.SystemLanguage ?? CultureInfo.CurrentUICulture.Name;
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            // "xx-YY" from an odd locale: keep its language part if that is known.
            var dash = name.IndexOf('-');
            if (dash > 0)
            {
                try { return CultureInfo.GetCultureInfo(name[..dash]); }
                catch (CultureNotFoundException) { }
            }
            return CultureInfo.InvariantCulture;
        }
    }

    public static void Info(string text) => Debug.Log(text);
    public static void Warning(string text) => Debug.LogWarning(text);
    public static void Error(string text) => Debug.LogError(text);
}

/// <summary>
/// Files packaged with the game that are not resources: the encrypted client configuration "Config.json" and the
/// optional "language.txt" of a single-language build. They live in assets/StreamingAssets beside assets/Resources.
/// </summary>
public static class PackagedFiles
{
    public static string Dir
    {
        get
        {
            var resources = Engine.Current?.Resources.Dir ?? Resources.DefaultDir();
            var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(resources)) ?? AppContext.BaseDirectory;
            return Path.Combine(parent, "StreamingAssets");
        }
    }

    public static string? ReadText(string name)
    {
        if (name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return null;
        try
        {
            var path = Path.Combine(Dir, name);
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
