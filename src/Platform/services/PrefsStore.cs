using System.Text;
using System.Text.Json;

namespace Hearth.Platform;

/// <summary>
/// The plain key/value preference store: one JSON object of entry name → text in the data folder. Changes are
/// written at the end of the frame in which they happen (and on pause and quit), atomically: the whole store goes
/// to a temporary file, which is flushed to disk and then renamed over the old one, so the previous file is never
/// left half-written or lost.
/// </summary>
public sealed class PrefsStore
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly HostServices _files;
    private bool _dirty;
    private bool _refusalLogged;

    /// <param name="files">Writes the store atomically; the backend's services in a running engine.</param>
    public PrefsStore(string path, Log log, HostServices? files = null)
    {
        FilePath = path;
        _log = log;
        _files = files ?? new HostServices();
        Load();
    }

    public string FilePath { get; }
    public string TempPath => HostServices.TempPathFor(FilePath);

    /// <summary>Set when the store file could not be read; a copy of it was kept at <see cref="DamagedCopy"/>.</summary>
    public string? LoadError { get; private set; }
    public string? DamagedCopy { get; private set; }

    public IEnumerable<string> Keys => _entries.Keys;
    public int Count => _entries.Count;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The text under key, or "" when absent.</summary>
    public string GetString(string key) => _entries.TryGetValue(key, out var v) ? v : "";

    /// <summary>Stores a text. Returns false (the store refuses) when the value cannot be kept.</summary>
    public bool SetString(string key, string value)
    {
        if (key.Length == 0 || value.Length > 16 * 1024 * 1024) return false;
        if (_entries.TryGetValue(key, out var old) && old == value) return true;
        _entries[key] = value;
        _dirty = true;
        return true;
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        _dirty = true;
    }

    public bool IsDirty => _dirty;

    /// <summary>
    /// The player replaces an unreadable store on purpose (an imported save): from now on it is written again.
    /// The copy kept at load stays where it is.
    /// </summary>
    public void AcceptReplacement()
    {
        LoadError = null;
        _dirty = true;
    }

    /// <summary>Writes the store if anything changed. A failed write keeps the changes for the next try.</summary>
    public bool Flush()
    {
        if (!_dirty) return true;
        if (LoadError != null)
        {
            // A store we could not read stays as it is on disk for the whole run, so that a repair (or a newer
            // build that reads it) still finds the player's progress in place; changes live in memory only.
            if (!_refusalLogged)
            {
                _refusalLogged = true;
                _log.Warning($"The preference store {FilePath} could not be read, so nothing is written to it in this run");
            }

            return false;
        }

        try
        {
            WriteAtomically();
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not write the preference store {FilePath}: {e.Message}");
            return false;
        }
    }

    private void WriteAtomically() => _files.WriteAtomically(FilePath, fs =>
    {
        using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        foreach (var kv in _entries.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
        w.WriteEndObject();
    });

    private void Load()
    {
        // A temporary file left by a crash before its rename is an unfinished write: the old file stands.
        if (File.Exists(TempPath))
        {
            try
            {
                File.Delete(TempPath);
            }
            catch (IOException)
            {
            }
        }

        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the store is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) _entries[p.Name] = p.Value.GetString() ?? "";
            }
        }
        catch (Exception e) when (e is JsonException or IOException or DecoderFallbackException)
        {
            // Never write over a store we could not read: keep it aside first.
            DamagedCopy = FilePath + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss");
            try
            {
                File.Copy(FilePath, DamagedCopy, overwrite: true);
            }
            catch (IOException)
            {
                DamagedCopy = null;
            }

            LoadError = e.Message;
            _entries.Clear();
            _log.Error($"The preference store {FilePath} could not be read ({e.Message}); a copy was kept at {DamagedCopy}");
        }
    }
}
