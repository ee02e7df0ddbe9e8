namespace Hearth.Platform;

/// <summary>A file refused because it is bigger than the game reads.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);

/// <summary>
/// The most the game reads of a file it takes in whole (the save file, an input script, a save to import): a
/// file above it is refused before it is read, and one that grows while it is read (a pipe, a device) is cut off
/// at the limit and refused.
/// </summary>
public static class FileLimits
{
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>The limit in words, for messages ("16 MB").</summary>
    public static string Describe(long bytes) => $"{bytes / (1024 * 1024)} MB";

    /// <summary>The whole file; <see cref="FileTooLargeException"/> above the limit (its message names no path: the callers' do).</summary>
    public static byte[] ReadAllBytes(string path, long limit = MaxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        if (fs.CanSeek && fs.Length > limit) throw TooLarge(limit);
        var ms = new MemoryStream(fs.CanSeek ? (int)fs.Length : 4096);
        var buffer = new byte[81920];
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > limit) throw TooLarge(limit);
            ms.Write(buffer, 0, n);
        }

        return ms.ToArray();
    }

    /// <summary>The whole file as UTF-8 text (a byte order mark is dropped); refused above the limit.</summary>
    public static string ReadAllText(string path, long limit = MaxBytes)
    {
        var bytes = ReadAllBytes(path, limit);
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static FileTooLargeException TooLarge(long limit) =>
        new($"it is larger than {Describe(limit)}, more than the game reads");
}
