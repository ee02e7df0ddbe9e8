using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hearth.Platform;

/// <summary>
/// Where the game keeps a secret (an account's password): never in a shared file in the clear. The window
/// backend asks the desktop's keyring (the Secret Service) and falls back to <see cref="FileVault"/> when no
/// keyring answers; a headless run uses the file only, so tests never touch the keyring of the person running
/// them. Every operation may finish on another thread; callers move back to the main thread themselves.
/// </summary>
public interface ICredentialVault
{
    /// <summary>What keeps the secrets, for the log ("the desktop keyring", "a private file").</summary>
    string Name { get; }

    Task<string?> ReadAsync(string key);

    Task<bool> WriteAsync(string key, string secret);

    Task DeleteAsync(string key);
}

/// <summary>
/// Secrets in one JSON file that only the user may read or write (mode 600, set when the file is made, before
/// anything is written to it). The folder is the game's data folder.
/// </summary>
public sealed class FileVault(string path) : ICredentialVault
{
    public const string FileName = "credentials.json";
    private static readonly object Gate = new();

    public string Path { get; } = path;

    public string Name => "a private file (" + System.IO.Path.GetFileName(Path) + ")";

    public static FileVault In(string dataDir) => new(System.IO.Path.Combine(dataDir, FileName));

    public Task<string?> ReadAsync(string key)
    {
        lock (Gate) return Task.FromResult(Load()[key]?.GetValue<string>());
    }

    public Task<bool> WriteAsync(string key, string secret)
    {
        lock (Gate)
        {
            var all = Load();
            all[key] = secret;
            return Task.FromResult(Store(all));
        }
    }

    public Task DeleteAsync(string key)
    {
        lock (Gate)
        {
            var all = Load();
            if (all.Remove(key)) Store(all);
            return Task.CompletedTask;
        }
    }

    private JsonObject Load()
    {
        try
        {
            if (!File.Exists(Path)) return new JsonObject();
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return JsonNode.Parse(File.ReadAllText(Path)) as JsonObject ?? new JsonObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return new JsonObject();
        }
    }

    private bool Store(JsonObject all)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = HostServices.TempPathFor(Path);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(temp, options))
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                var bytes = global::System.Text.Encoding.UTF8.GetBytes(all.ToJsonString());
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
