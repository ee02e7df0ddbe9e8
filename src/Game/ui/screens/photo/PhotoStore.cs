using System.Globalization;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Where photos go and how one is written. A player's photos land in the desktop's pictures folder under
/// "Screenshots"; a run given its own data folder (<c>--data-dir</c>, every test) keeps them in that folder
/// instead, with the rest of what it writes. A photo never replaces another: a second one in the same second
/// gets "-2" after the time, and so on.
/// </summary>
public static class PhotoStore
{
    public const string Folder = "Screenshots";

    /// <summary>"{0}.png", {0} the Unix time in seconds.</summary>
    public const string PhotoName = "{0}.png";

    /// <summary>The folder the photos of this run are written to.</summary>
    public static string PhotoPath(Engine engine) =>
        Path.Combine(engine.Options.DataDir != null ? engine.DataDir : PicturesDir(Environment.GetEnvironmentVariable, Home()), Folder);

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// The desktop's pictures folder: <c>XDG_PICTURES_DIR</c> when set, else what the user's folder list
    /// (<c>user-dirs.dirs</c> in the configuration folder) names, else ~/Pictures.
    /// </summary>
    public static string PicturesDir(Func<string, string?> env, string home)
    {
        var direct = env("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(direct) && Path.IsPathRooted(direct.Trim())) return direct.Trim();
        var config = env("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
        var listed = FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home);
        return listed ?? Path.Combine(home, "Pictures");
    }

    /// <summary>The pictures entry of a user-dirs.dirs file; null when it has none, or one that is the home folder itself.</summary>
    internal static string? FromUserDirs(string file, string home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(file)) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            if (!Path.IsPathRooted(value)) return null;
            // A folder set to the home folder means "no pictures folder".
            if (Path.TrimEndingDirectorySeparator(value) == Path.TrimEndingDirectorySeparator(home)) return null;
            return value;
        }

        return null;
    }

    /// <summary>The name of the n-th photo taken in the same second (the first has no number).</summary>
    public static string NameFor(long stamp, int n)
    {
        string time = stamp.ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, PhotoName, n <= 1 ? time : time + "-" + n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Captures the last drawn frame as a PNG in the photo folder, creating it when missing. The picture is written
    /// aside first and only then given its name, so a failed write leaves nothing half-written and no photo is ever
    /// replaced. Returns the path, or null (logged) when the picture could not be written.
    /// </summary>
    public static string? Save(Engine engine, long stamp)
    {
        string dir = PhotoPath(engine);
        string part = Path.Combine(dir, "." + stamp.ToString(CultureInfo.InvariantCulture) + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".png.part");
        try
        {
            Directory.CreateDirectory(dir);
            if (!engine.Backend.Capture(part))
            {
                engine.Log.Warning("The photo could not be captured into " + dir);
                return null;
            }

            for (int n = 1; n < 10000; n++)
            {
                string path = Path.Combine(dir, NameFor(stamp, n));
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(part, path, overwrite: false);
                    engine.Log.Info("Photo saved to " + path);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Taken by another photo in the meantime: the next number.
                }
            }

            engine.Log.Warning("Too many photos named after " + stamp + " in " + dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Warning("The photo could not be saved in " + dir + ": " + e.Message);
            return null;
        }
        finally
        {
            TryDelete(part);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
