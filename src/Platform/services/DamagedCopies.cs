using System.Globalization;
using System.Security.Cryptography;

namespace Hearth.Platform;

/// <summary>
/// Copies of a save file kept aside because something in it could not be read ("prefs.json.damaged-…",
/// "prefs.json.undecodable-…"). A file is copied once however often it is found damaged (copies are compared by
/// content), and only the newest few copies are kept, so a game that keeps starting on a damaged save does not
/// fill the disk.
/// </summary>
public static class DamagedCopies
{
    public const int Kept = 5;
    private static readonly string[] Kinds = ["damaged", "undecodable"];

    /// <summary>
    /// A copy of the file as it is now: an existing copy with the same content, else a new one named by kind and
    /// time. Null when the file is gone or is no plain file. Throws IOException when the copy cannot be made.
    /// </summary>
    public static string? Keep(string file, string kind)
    {
        if (FileKinds.Of(file) != FileKind.Regular) return null;
        long length = new FileInfo(file).Length;
        var hash = Hash(file);
        foreach (var copy in All(file))
        {
            try
            {
                if (new FileInfo(copy).Length == length && Hash(copy).AsSpan().SequenceEqual(hash)) return copy;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = $"{file}.{kind}-{stamp}";
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++) path = $"{file}.{kind}-{stamp}-{n}";
        File.Copy(file, path, overwrite: false);
        // Copies are ranked by when they were made, not by the time the save file was last written.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        Prune(file, path);
        return path;
    }

    /// <summary>Every kept copy of the file, oldest first.</summary>
    public static List<string> All(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var name = Path.GetFileName(file);
        var list = new List<string>();
        if (!Directory.Exists(dir)) return list;
        foreach (var kind in Kinds)
        {
            foreach (var p in Directory.EnumerateFiles(dir, $"{name}.{kind}-*")) list.Add(p);
        }

        return list.OrderBy(File.GetLastWriteTimeUtc).ThenBy(p => p, StringComparer.Ordinal).ToList();
    }

    private static void Prune(string file, string keep)
    {
        var all = All(file);
        int excess = all.Count - Kept;
        foreach (var old in all)
        {
            if (excess <= 0) break;
            if (old == keep) continue;
            try
            {
                File.Delete(old);
                excess--;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static byte[] Hash(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return SHA256.HashData(fs);
    }
}
