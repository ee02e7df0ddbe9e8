using System.Text;
using System.Text.Json;

namespace Hearth.Platform;

/// <summary>
/// The plain key/value preference store: one JSON object of entry name → text in the data folder.
/// <para>
/// Parts of the game whose saved state changed say so with <see cref="MarkChanged"/>. At the end of the frame
/// every such part writes its entries and the store goes to disk once, with all of them, so what a purchase cost
/// and what it bought are never written apart. A steady trickle (a payout every second) is gathered for up to
/// <see cref="AutosaveInterval"/> seconds first. The write is atomic: the whole store goes to a temporary file,
/// which is flushed to disk and then renamed over the old one, so the previous file is never left half-written.
/// </para>
/// <para>
/// A write that fails (a full disk, a folder that became read-only) is logged once and raised once through
/// <see cref="WriteFailed"/>; the changes stay in memory and are tried again every <see cref="RetryInterval"/>
/// seconds, and on pause and quit, until a write succeeds.
/// </para>
/// <para>
/// With <see cref="WriteInBackground"/> the file is written on a worker from a copy of the entries taken at the end
/// of the frame, so a slow disk never holds a frame up; one write is on its way at a time, the next waits for it,
/// and a pause or quit waits for it and then writes what is left before going on.
/// </para>
/// </summary>
public sealed class PrefsStore
{
    /// <summary>Most characters a single value may hold.</summary>
    public const int MaxValueChars = 8 * 1024 * 1024;

    /// <summary>Most characters all values together may hold, so the written file stays under the read limit.</summary>
    public const long MaxStoreChars = 12L * 1024 * 1024;

    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);
    // Entries found in the file that are not texts: kept as they were (and written back so), never read as empty.
    private readonly Dictionary<string, string> _raw = new(StringComparer.Ordinal);
    private readonly Dictionary<object, Action> _pending = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;
    private readonly HostServices _files;
    private long _chars;
    private bool _dirty;
    private bool _urgent;
    private double _pendingSince = double.NaN;
    private double _retryAt;
    private bool _refusalLogged;
    // The write on its way in the background: it ends with null, or with why it failed.
    private Task<string?>? _writing;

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

    /// <summary>Why the last write failed; null when it succeeded (or nothing needed writing yet).</summary>
    public string? WriteError { get; private set; }

    /// <summary>Raised with the reason when a write fails after one that did not (once per run of failures).</summary>
    public event Action<string>? WriteFailed;

    /// <summary>Raised when a write succeeds after failed ones.</summary>
    public event Action? WriteRecovered;

    /// <summary>Longest a steady change waits before it is written, in seconds of real time.</summary>
    public double AutosaveInterval { get; set; } = 5;

    /// <summary>Seconds between two tries after a failed write.</summary>
    public double RetryInterval { get; set; } = 5;

    /// <summary>
    /// Writes the file on a worker instead of at the end of the frame (the window, where a frame must not wait for
    /// the disk). Errors and the count of writes come back to the frame that follows.
    /// </summary>
    public bool WriteInBackground { get; set; }

    /// <summary>How many times the store file has been written in this run.</summary>
    public int Writes { get; private set; }

    public IEnumerable<string> Keys => _entries.Keys.Concat(_raw.Keys);
    public int Count => _entries.Count + _raw.Count;

    public bool HasKey(string key) => _entries.ContainsKey(key) || _raw.ContainsKey(key);

    /// <summary>The text under key, or "" when absent (or when the entry is not a text, see <see cref="DamagedEntry"/>).</summary>
    public string GetString(string key) => _entries.TryGetValue(key, out var v) ? v : "";

    /// <summary>Why the entry under key cannot be read as a text (the file holds something else there); null when it can.</summary>
    public string? DamagedEntry(string key) =>
        _raw.TryGetValue(key, out var raw) ? $"the save file holds {Kind(raw)} there, not a text" : null;

    /// <summary>Stores a text. Returns false (the store refuses) when the value cannot be kept.</summary>
    public bool SetString(string key, string value)
    {
        if (key.Length == 0 || value.Length > MaxValueChars) return false;
        if (_entries.TryGetValue(key, out var old) && old == value) return true;
        long before = old?.Length ?? (_raw.TryGetValue(key, out var raw) ? raw.Length : 0);
        if (_chars - before + value.Length > MaxStoreChars) return false;
        _raw.Remove(key);
        _entries[key] = value;
        _chars += value.Length - before;
        _dirty = true;
        return true;
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key, out var old)) _chars -= old.Length;
        else if (_raw.Remove(key, out var raw)) _chars -= raw.Length;
        else return;
        _dirty = true;
    }

    public void DeleteAll()
    {
        if (Count == 0) return;
        _entries.Clear();
        _raw.Clear();
        _chars = 0;
        _dirty = true;
    }

    public bool IsDirty => _dirty;

    /// <summary>
    /// The owner's saved state changed: write runs at the next autosave, which comes at the end of this frame
    /// (urgent: a purchase, a step of progress) or within <see cref="AutosaveInterval"/> (a steady payout).
    /// </summary>
    public void MarkChanged(object owner, Action write, bool urgent)
    {
        _pending[owner] = write;
        if (urgent) _urgent = true;
    }

    /// <summary>The owner wrote its state itself (or is gone): nothing of it is pending any more.</summary>
    public void Forget(object owner) => _pending.Remove(owner);

    /// <summary>True while the owner has a change waiting for the next autosave.</summary>
    public bool IsPending(object owner) => _pending.ContainsKey(owner);

    /// <summary>
    /// The end of a frame at real time now: when something waits that is due, every pending part writes its
    /// entries and the store is written once. After a failed write nothing is tried before the retry time.
    /// </summary>
    public void EndFrame(double now)
    {
        if (_writing is { IsCompleted: true } done && !Finished(done.Result)) _retryAt = now + RetryInterval;
        if (_pending.Count == 0 && !_dirty) return;
        if (_pending.Count > 0 && double.IsNaN(_pendingSince)) _pendingSince = now;
        bool due = _urgent || _dirty || (_pending.Count > 0 && now - _pendingSince >= AutosaveInterval);
        if (!due || now < _retryAt || _writing != null) return;
        if (!Commit()) _retryAt = now + RetryInterval;
    }

    /// <summary>
    /// The player replaces an unreadable store on purpose (an imported save): from now on it is written again.
    /// The copy kept at load stays where it is.
    /// </summary>
    public void AcceptReplacement()
    {
        LoadError = null;
        _dirty = true;
        _retryAt = 0;
    }

    /// <summary>
    /// Every pending part writes its entries, then the store is written if anything changed; a write on its way
    /// in the background is waited for first, and this one is written at once.
    /// </summary>
    public bool Flush()
    {
        WaitForWrite();
        bool background = WriteInBackground;
        WriteInBackground = false;
        try
        {
            return Commit();
        }
        finally
        {
            WriteInBackground = background;
        }
    }

    /// <summary>Waits for the write on its way in the background, if any, and takes in how it ended.</summary>
    public void WaitForWrite()
    {
        if (_writing is { } writing) Finished(writing.GetAwaiter().GetResult());
    }

    private bool Commit()
    {
        if (_pending.Count > 0)
        {
            var writes = _pending.Values.ToArray();
            _pending.Clear();
            foreach (var write in writes)
            {
                try
                {
                    write();
                }
                catch (Exception e)
                {
                    _log.Error($"A saved part could not be written into the preference store: {e.Message}");
                }
            }
        }

        _urgent = false;
        _pendingSince = double.NaN;
        return WriteIfChanged();
    }

    private bool WriteIfChanged()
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

        // The entries as they stand now: texts never change once made, so a copy of the pairs is the whole state.
        var entries = _entries.ToArray();
        var raw = _raw.ToArray();
        _dirty = false;
        if (WriteInBackground)
        {
            _writing = Task.Run(() => WriteAtomically(entries, raw));
            return true;
        }

        return Finished(WriteAtomically(entries, raw));
    }

    /// <summary>Takes in how a write ended (null: written); a failed one leaves the store to be written again.</summary>
    private bool Finished(string? error)
    {
        _writing = null;
        if (error != null)
        {
            _dirty = true;
            bool first = WriteError == null;
            WriteError = error;
            if (first)
            {
                _log.Error($"Could not write the preference store {FilePath}: {error}");
                WriteFailed?.Invoke(error);
            }

            return false;
        }

        Writes++;
        if (WriteError != null)
        {
            WriteError = null;
            _log.Info($"The preference store {FilePath} was written again");
            WriteRecovered?.Invoke();
        }

        return true;
    }

    /// <summary>Writes the given entries as the store's file; null when written, else why not.</summary>
    private string? WriteAtomically(KeyValuePair<string, string>[] entries, KeyValuePair<string, string>[] raw)
    {
        try
        {
            _files.WriteAtomically(FilePath, fs =>
            {
                using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                foreach (var kv in entries.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
                foreach (var kv in raw.OrderBy(k => k.Key, StringComparer.Ordinal))
                {
                    w.WritePropertyName(kv.Key);
                    w.WriteRawValue(kv.Value, skipInputValidation: true);
                }

                w.WriteEndObject();
            });
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private void Load()
    {
        // A temporary file left by a crash before its rename is an unfinished write: the old file stands.
        if (File.Exists(TempPath)) TryDelete(TempPath);

        var kind = FileKinds.Of(FilePath);
        if (kind == FileKind.Missing) return;
        try
        {
            if (kind == FileKind.SymbolicLink) kind = FileKinds.Of(File.ResolveLinkTarget(FilePath, true)?.FullName ?? FilePath);
            if (kind != FileKind.Regular) throw new IOException($"the save file is {FileKinds.Describe(kind)}, not a file");
            var bytes = FileLimits.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the store is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    var text = p.Value.GetString() ?? "";
                    _entries[p.Name] = text;
                    _chars += text.Length;
                }
                else
                {
                    var raw = p.Value.GetRawText();
                    _raw[p.Name] = raw;
                    _chars += raw.Length;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            // Never write over a store we could not read: keep it aside first.
            try
            {
                DamagedCopy = DamagedCopies.Keep(FilePath, "damaged");
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                DamagedCopy = null;
            }

            LoadError = e.Message;
            _entries.Clear();
            _raw.Clear();
            _chars = 0;
            _retryAt = double.PositiveInfinity;
            _log.Error($"The preference store {FilePath} could not be read ({e.Message}); "
                + (DamagedCopy != null ? $"a copy was kept at {DamagedCopy}" : "no copy could be kept"));
        }
    }

    private static string Kind(string raw) => raw.Length == 0 ? "nothing" : raw[0] switch
    {
        '{' => "an object",
        '[' => "a list",
        '"' => "a text",
        't' or 'f' => "true or false",
        'n' => "null",
        _ => "a number",
    };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
