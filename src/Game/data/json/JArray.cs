using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace BriskPlugin.Data.Json;

/// <summary>An ordered, growable list of nodes. An empty handle stored into it becomes a <see cref="JNull"/>.</summary>
public sealed class JArray : JCollection, IList<JToken>
{
    private readonly List<JToken> _items;

    public JArray() : base(JType.Array) => _items = [];

    /// <summary>An array of the sequence's items, each turned into a node by <see cref="JToken.Create"/>.</summary>
    public JArray(IEnumerable sequence) : this() => AddRange(sequence);

    public override int Count => _items.Count;

    public bool IsReadOnly => false;

    /// <summary>The first element, or null when the array is empty.</summary>
    public JToken? First => _items.Count > 0 ? _items[0] : null;

    /// <summary>The last element, or null when the array is empty.</summary>
    public JToken? Last => _items.Count > 0 ? _items[^1] : null;

    [AllowNull]
    public override JToken this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_items.Count) throw new JIndexOutOfRangeException(index, _items.Count, Name);
            return _items[index];
        }
        set
        {
            if ((uint)index >= (uint)_items.Count) throw new JIndexOutOfRangeException(index, _items.Count, Name);
            _items[index] = value ?? new JNull();
        }
    }

    /// <summary>A key that is a decimal integer reads as an index, so dotted paths can step into arrays.</summary>
    [AllowNull]
    public override JToken this[string key]
    {
        get => TryIndex(key, out int i) ? this[i] : throw new JInvalidTypeException("Get[string]", this);
        set
        {
            if (!TryIndex(key, out int i)) throw new JInvalidTypeException("Set[string]", this);
            this[i] = value;
        }
    }

    public void Add(JToken? item) => _items.Add(item ?? new JNull());

    public void Insert(int index, JToken? item) => _items.Insert(index, item ?? new JNull());

    public void AddRange(IEnumerable sequence)
    {
        foreach (var item in sequence) _items.Add(Create(item));
    }

    public bool Remove(JToken? item) => item is not null && _items.Remove(item);

    public void RemoveAt(int index) => _items.RemoveAt(index);

    public void Clear() => _items.Clear();

    public int IndexOf(JToken? item) => item is null ? -1 : _items.IndexOf(item);

    public bool Contains(JToken? item) => IndexOf(item) >= 0;

    public void CopyTo(JToken[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    public T[] ToArray<T>(Func<JToken, T> f)
    {
        var result = new T[_items.Count];
        for (int i = 0; i < result.Length; i++) result[i] = f(_items[i]);
        return result;
    }

    public List<T> ToList<T>(Func<JToken, T> f)
    {
        var result = new List<T>(_items.Count);
        foreach (var item in _items) result.Add(f(item));
        return result;
    }

    public static JArray From<T>(IEnumerable<T> sequence)
    {
        var array = new JArray();
        foreach (var item in sequence) array._items.Add(Create(item));
        return array;
    }

    public static JArray From<T>(IEnumerable<T> sequence, Func<T, JToken?> f)
    {
        var array = new JArray();
        foreach (var item in sequence) array.Add(f(item));
        return array;
    }

    public override JArray AsArray() => this;

    public override JArray? GetArray() => this;

    [return: NotNullIfNotNull(nameof(def))]
    public override JArray? OptArray(JArray? def) => this;

    public override IEnumerator<JToken> GetEnumerator() => _items.GetEnumerator();

    public override void Write(JsonWriter writer)
    {
        writer.WriteStartArray();
        foreach (var item in _items) item.Write(writer);
        writer.WriteEndArray();
    }

    /// <summary>The array in the text, or null when the text is not an array.</summary>
    public static new JArray? Parse(string text) => JToken.Parse(text) as JArray;

    /// <summary>The array in the text, or a new empty array when the text is broken or not an array.</summary>
    public static JArray OptParse(string? text) => OptParse(text, null) ?? new JArray();

    [return: NotNullIfNotNull(nameof(def))]
    public static JArray? OptParse(string? text, JArray? def) => JToken.OptParse(text, null) as JArray ?? def;

    private static bool TryIndex(string key, out int index) =>
        int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out index);
}
