using System.Globalization;
using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The saved state as one readable JSON document, for moving a game between machines and for support.
/// Export writes every saved key that is present, decrypted, to a new file or over a plain file (never through a
/// link, onto a device or over a folder); import checks the whole document first, every member against what the
/// game's modules take, and changes nothing when any part is wrong, then replaces the saved state with it. Both
/// need a running engine on the data folder, and import must run before the game modules load (they would save
/// over it).
/// </summary>
public static class SaveTransfer
{
    public const string GameName = "Hearthlands";
    public const int FormatVersion = 1;

    /// <summary>Writes the export file. Null on success, else what went wrong.</summary>
    public static string? Export(string path)
    {
        var store = Engine.Require().Prefs;
        if (store.LoadError is not null) return $"Cannot export: the save file {store.FilePath} could not be read ({store.LoadError})";
        var saved = new JObject();
        foreach (var (key, kind) in SavedKeys.All)
        {
            if (!PlayerPrefsAES.HasKey(key)) continue;
            string? text;
            try
            {
                text = PlayerPrefsAES.GetString(key, null);
            }
            catch (PlayerPrefsException e)
            {
                return $"Cannot export: {e.Message}";
            }
            if (text is null) continue;
            saved[key] = kind == SavedKind.Json ? Readable(text) : text;
        }

        var doc = new JObject
        {
            { "Game", GameName },
            { "SaveFormat", FormatVersion },
            { "Saved", saved },
        };
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Refused(full) is { } refusal) return $"Cannot write {path}: {refusal}";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // A temporary name of its own, created new: never a file (or a link) someone left there.
            temp = $"{full}.{Guid.NewGuid():N}.tmp";
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(System.Text.Encoding.UTF8.GetBytes(doc.ToFormatString() + "\n"));
                fs.Flush(flushToDisk: true);
            }

            if (Refused(full) is { } late) return $"Cannot write {path}: {late}";
            File.Move(temp, full, overwrite: true);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Cannot write {path}: {e.Message}";
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
        return null;
    }

    // An export goes to a new path or replaces a plain file; anything else at the path is left as it is.
    private static string? Refused(string full)
    {
        var kind = FileKinds.Of(full);
        return kind is FileKind.Missing or FileKind.Regular
            ? null
            : $"it is {FileKinds.Describe(kind)}; give the name of a new file or of a plain file to replace";
    }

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

    /// <summary>Reads and checks the file, then replaces the saved state with it. Null on success, else what is wrong
    /// (and then nothing was changed).</summary>
    public static string? Import(string path)
    {
        var values = new Dictionary<string, string>();
        var error = Read(path, values);
        if (error is not null) return error;

        var engine = Engine.Require();
        var store = engine.Prefs;
        // The save file as it was, so an import never costs the progress it replaces; every import keeps its own.
        if (File.Exists(store.FilePath))
        {
            try
            {
                string stamp = store.FilePath + ".before-import-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
                string backup = stamp;
                for (int n = 2; File.Exists(backup) || Directory.Exists(backup); n++) backup = $"{stamp}-{n}";
                File.Copy(store.FilePath, backup, overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"Cannot keep a copy of {store.FilePath} before importing: {e.Message}";
            }
        }

        var before = new Dictionary<string, string?>();
        foreach (var (key, _) in SavedKeys.All)
        {
            var entry = PlayerPrefsAES.EntryName(key);
            before[entry] = store.HasKey(entry) ? store.GetString(entry) : null;
        }
        try
        {
            foreach (var (key, _) in SavedKeys.All)
            {
                if (values.TryGetValue(key, out var text)) PlayerPrefsAES.SetString(key, text);
                else PlayerPrefsAES.DeleteKey(key);
            }
        }
        catch (Exception e) when (e is PlayerPrefsException)
        {
            Restore(store, before);
            return $"Cannot import: {e.Message}";
        }
        // An import is the way back from an unreadable save file, whose copy was kept when it was found.
        if (store.LoadError is not null) store.AcceptReplacement();
        if (!store.Flush())
        {
            Restore(store, before);
            return $"Cannot write the save file {store.FilePath}";
        }
        return null;
    }

    /// <summary>Checks an export file without changing anything. Null when it can be imported, else what is wrong.</summary>
    public static string? Validate(string path) => Read(path, new Dictionary<string, string>());

    private static string? Read(string path, Dictionary<string, string> values)
    {
        string content;
        try
        {
            var kind = FileKinds.Of(path);
            if (kind == FileKind.SymbolicLink) kind = FileKinds.Of(File.ResolveLinkTarget(path, true)?.FullName ?? path);
            if (kind is not (FileKind.Regular or FileKind.Missing)) return $"Cannot read {path}: it is {FileKinds.Describe(kind)}, not a file";
            content = FileLimits.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Cannot read {path}: {e.Message}";
        }
        var error = Check(content, values);
        return error is null ? null : $"{path}: {error}";
    }

    // Objects are shown as objects; a text that would not come back byte for byte stays a string.
    private static JToken Readable(string text)
    {
        var parsed = JToken.OptParse(text, null);
        return parsed is JObject obj && obj.ToString() == text ? obj : text;
    }

    private static string? Check(string content, Dictionary<string, string> values)
    {
        JObject? doc;
        try
        {
            doc = JObject.Parse(content);
        }
        catch (JsonException e)
        {
            return $"not a JSON document ({e.Message})";
        }
        if (doc is null) return "not a JSON object";
        if (doc["Game"].OptString() != GameName) return $"\"Game\" must be \"{GameName}\"";
        if (doc["SaveFormat"].GetInt() != FormatVersion) return $"\"SaveFormat\" must be {FormatVersion}";
        if (doc["Saved"] is not JObject saved) return "\"Saved\" must be an object";

        SaveLimits? limits = null;
        foreach (var (key, value) in saved.Members)
        {
            var kind = SavedKeys.KindOf(key);
            if (kind is null) return $"unknown saved key \"{key}\"";
            var text = ValueText(kind.Value, value);
            if (text is null) return $"\"{key}\" must be {Expected(kind.Value)}";
            // Member by member, as the game's modules will read it.
            var fault = kind == SavedKind.Json
                ? SaveRules.Check(key, JToken.Parse(text)!, limits ??= SaveLimits.FromTables())
                : SaveRules.CheckScalar(key, kind.Value, text);
            if (fault is not null) return fault;
            if (text.Length > PrefsStore.MaxValueChars) return $"\"{key}\" is larger than a saved value can be";
            values[key] = text;
        }
        return null;
    }

    private static string? ValueText(SavedKind kind, JToken value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (kind)
        {
            case SavedKind.Json:
                if (value is JObject obj) return obj.ToString();
                if (value is JString s && JObject.OptParse(s.Value, null) is not null) return s.Value;
                return null;
            case SavedKind.Int:
                if (value is JInt i) return i.Value.ToString(inv);
                return value is JString si && int.TryParse(si.Value, NumberStyles.AllowLeadingSign, inv, out _) ? si.Value : null;
            case SavedKind.Long:
                if (value is JInt or JLong) return value.AsLong().ToString(inv);
                return value is JString sl && long.TryParse(sl.Value, NumberStyles.AllowLeadingSign, inv, out _) ? sl.Value : null;
            case SavedKind.Bool:
                if (value is JBool b) return b.Value ? "True" : "False";
                return value is JString { Value: "True" or "False" } sb ? sb.Value : null;
            default:
                return value is JString st && st.Value is not null ? st.Value : null;
        }
    }

    private static string Expected(SavedKind kind) => kind switch
    {
        SavedKind.Json => "a JSON object",
        SavedKind.Int => "a 32-bit integer",
        SavedKind.Long => "a 64-bit integer",
        SavedKind.Bool => "\"True\" or \"False\"",
        _ => "a text",
    };

    private static void Restore(PrefsStore store, Dictionary<string, string?> before)
    {
        foreach (var (entry, text) in before)
        {
            if (text is null) store.DeleteKey(entry);
            else store.SetString(entry, text);
        }
    }
}
