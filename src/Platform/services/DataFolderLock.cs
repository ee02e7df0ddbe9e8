namespace Hearth.Platform;

/// <summary>
/// One writer per data folder: an operating-system lock on the lock file in the folder, held for as long as a
/// game (or an import or export) uses it. Two games on one folder would each write the save over the other's.
/// The lock goes with the process, so a crash never leaves a folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, string? warning)
    {
        _file = file;
        Warning = warning;
    }

    /// <summary>Set when the folder could not be locked at all (a read-only folder): the run goes on unlocked.</summary>
    public string? Warning { get; }

    /// <summary>Locks the folder; null when another process holds it.</summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            // FileShare.None is an exclusive lock the system keeps (flock on Unix, a share lock on Windows).
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(file, null);
        }
        catch (IOException e) when (IsHeld(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, $"The data folder {dataDir} could not be locked ({e.Message}); another game on it would not be noticed");
        }
    }

    // EWOULDBLOCK on Linux (11) and macOS (35); sharing and lock violations on Windows.
    private static bool IsHeld(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => _file?.Dispose();
}
