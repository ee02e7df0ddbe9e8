using System.Diagnostics.CodeAnalysis;

namespace BriskPlugin.Data.Json;

/// <summary>
/// A map from key to node, kept in insertion order; setting an existing key replaces its node in place.
/// Looking up a missing key gives a fresh <see cref="JNone"/> named after it and leaves the object as it was.
/// </summary>
public sealed class JObject : JCollection, IToJson
{
    // Most game objects have a handful of members: a linear scan beats hashing until they grow.
    private const int IndexThreshold = 16;

    private Entry[] _entries;
    private int _count;
    private Dictionary<string, int>? _index;

    public JObject() : base(JType.Object) => _entries = [];

    public JObject(int capacity) : base(JType.Object) => _entries = capacity > 0 ? new Entry[capacity] : [];

    public override int Count => _count;

    /// <summary>The keys in enumeration order.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            for (int i = 0; i < _count; i++) yield return _entries[i].Key;
        }
    }

    /// <summary>Key and node of every member, in order.</summary>
    public IEnumerable<KeyValuePair<string, JToken>> Members
    {
        get
        {
            for (int i = 0; i < _count; i++) yield return new KeyValuePair<string, JToken>(_entries[i].Key, _entries[i].Value);
        }
    }

    [AllowNull]
    public override JToken this[string key]
    {
        get
        {
            int i = Find(key);
            return i >= 0 ? _entries[i].Value : new JNone(key);
        }
        set => Set(key, value);
    }

    [AllowNull]
    public override JToken this[int index]
    {
        get => this[index.ToString(Invariant)];
        set => this[index.ToString(Invariant)] = value;
    }

    public void Add(string key, JToken? value) => Set(key, value);

    public bool ContainsKey(string key) => Find(key) >= 0;

    public bool Remove(string key)
    {
        int i = Find(key);
        if (i < 0) return false;
        _count--;
        Array.Copy(_entries, i + 1, _entries, i, _count - i);
        _entries[_count] = default;
        if (_index is not null)
        {
            _index.Remove(key);
            for (int j = i; j < _count; j++) _index[_entries[j].Key] = j;
        }
        return true;
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _index = null;
    }

    public JObject ToJson() => this;

    public override JObject AsObject() => this;

    public override JObject? GetObject() => this;

    [return: NotNullIfNotNull(nameof(def))]
    public override JObject? OptObject(JObject? def) => this;

    public override IEnumerator<JToken> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return _entries[i].Value;
    }

    public override void Write(JsonWriter writer)
    {
        writer.WriteStartObject();
        for (int i = 0; i < _count; i++)
        {
            // The key it is stored under here, which is its Name unless the node was shared into another object since.
            writer.WritePropertyName(_entries[i].Key);
            _entries[i].Value.Write(writer);
        }
        writer.WriteEndObject();
    }

    /// <summary>The object in the text, or null when the text is not an object.</summary>
    public static new JObject? Parse(string text) => JToken.Parse(text) as JObject;

    /// <summary>The object in the text, or a new empty object when the text is broken or not an object.</summary>
    public static JObject OptParse(string? text) => OptParse(text, null) ?? new JObject();

    [return: NotNullIfNotNull(nameof(def))]
    public static JObject? OptParse(string? text, JObject? def) => JToken.OptParse(text, null) as JObject ?? def;

    public static explicit operator JObject?(string text) => Parse(text);

    private int Find(string key)
    {
        if (_index is not null) return _index.TryGetValue(key, out int i) ? i : -1;
        var entries = _entries;
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(entries[i].Key, key)) return i;
        }
        return -1;
    }

    private void Set(string key, JToken? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= new JNull();
        int i = Find(key);
        if (i >= 0)
        {
            _entries[i].Value = value;
        }
        else
        {
            if (_count == _entries.Length) Array.Resize(ref _entries, _count == 0 ? 4 : _count * 2);
            _entries[_count] = new Entry(key, value);
            if (_index is not null) _index[key] = _count;
            _count++;
            if (_index is null && _count > IndexThreshold) BuildIndex();
        }
        value.Name = key;
    }

    private void BuildIndex()
    {
        _index = new Dictionary<string, int>(_count * 2);
        for (int i = 0; i < _count; i++) _index[_entries[i].Key] = i;
    }

    private struct Entry(string key, JToken value)
    {
        public string Key = key;
        public JToken Value = value;
    }
}
