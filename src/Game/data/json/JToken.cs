using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace BriskPlugin.Data.Json;

/// <summary>
/// A node of a JSON document. Lookups never fail for a missing key: they give a <see cref="JNone"/>
/// that remembers the key. Typed reads come in three families: As (throws on the wrong kind),
/// Get (empty result) and Opt (caller's default).
/// </summary>
public abstract class JToken
{
    protected JToken(JType type) => Type = type;

    /// <summary>The key this node was last stored under in an object; for a <see cref="JNone"/> the missing key.</summary>
    public string Name { get; set; } = "";

    public JType Type { get; set; }

    // ---- kind tests -------------------------------------------------------------------------

    public bool Is(JType type) => Type == type;

    public bool IsNone => Type == JType.None;

    public bool IsNull => Type == JType.Null;

    /// <summary>True for every node that holds something: neither missing nor null.</summary>
    public bool IsValid => Type != JType.None && Type != JType.Null;

    public bool IsBool => Type == JType.Bool;

    public bool IsNumber => Type == JType.Number;

    public bool IsString => Type == JType.String;

    public bool IsObject => Type == JType.Object;

    public bool IsArray => Type == JType.Array;

    public bool IsValue => this is JValue;

    // ---- structure --------------------------------------------------------------------------

    [AllowNull]
    public virtual JToken this[int index]
    {
        get => throw new JInvalidTypeException("Get[int]", this);
        set => throw new JInvalidTypeException("Set[int]", this);
    }

    [AllowNull]
    public virtual JToken this[string key]
    {
        get => throw new JInvalidTypeException("Get[string]", this);
        set => throw new JInvalidTypeException("Set[string]", this);
    }

    /// <summary>Follows a dotted path ("a.b.0"); anything that is not a container gives a fresh <see cref="JNone"/>.</summary>
    public virtual JToken Get(string path) => new JNone(path);

    public virtual int Count => throw new JInvalidTypeException("Count", this);

    // ---- As: throw on the wrong kind --------------------------------------------------------

    public virtual object AsValue() => throw new JInvalidTypeException("AsValue", this);

    public virtual bool AsBool() => throw new JInvalidTypeException("AsBool", this);

    public virtual int AsInt() => throw new JInvalidTypeException("AsInt", this);

    public virtual long AsLong() => throw new JInvalidTypeException("AsLong", this);

    public virtual float AsFloat() => throw new JInvalidTypeException("AsFloat", this);

    public virtual double AsDouble() => throw new JInvalidTypeException("AsDouble", this);

    /// <summary>The text of a <see cref="JString"/>. Only a string node built by hand from absent text gives null here.</summary>
    public virtual string AsString() => throw new JInvalidTypeException("AsString", this);

    public virtual JCollection AsCollection() => throw new JInvalidTypeException("AsCollection", this);

    public virtual JArray AsArray() => throw new JInvalidTypeException("AsArray", this);

    public virtual JObject AsObject() => throw new JInvalidTypeException("AsObject", this);

    public T AsEnum<T>() where T : struct, Enum => IntToEnum<T>(AsInt());

    // ---- Get: empty result on the wrong kind ------------------------------------------------

    public virtual object? GetValue() => null;

    public virtual bool? GetBool() => null;

    public virtual int? GetInt() => null;

    public virtual long? GetLong() => null;

    public virtual float? GetFloat() => null;

    public virtual double? GetDouble() => null;

    public virtual string? GetString() => null;

    public virtual JCollection? GetCollection() => null;

    public virtual JArray? GetArray() => null;

    public virtual JObject? GetObject() => null;

    public T? GetEnum<T>() where T : struct, Enum => GetInt() is int v ? IntToEnum<T>(v) : null;

    // ---- Opt: the caller's default on the wrong kind ----------------------------------------

    [return: NotNullIfNotNull(nameof(def))]
    public virtual object? OptValue(object? def) => def;

    public virtual bool OptBool(bool def) => def;

    public virtual int OptInt(int def) => def;

    public virtual long OptLong(long def) => def;

    public virtual float OptFloat(float def) => def;

    public virtual double OptDouble(double def) => def;

    [return: NotNullIfNotNull(nameof(def))]
    public virtual string? OptString(string? def) => def;

    [return: NotNullIfNotNull(nameof(def))]
    public virtual JCollection? OptCollection(JCollection? def) => def;

    [return: NotNullIfNotNull(nameof(def))]
    public virtual JArray? OptArray(JArray? def) => def;

    [return: NotNullIfNotNull(nameof(def))]
    public virtual JObject? OptObject(JObject? def) => def;

    public string OptString() => OptString(null) ?? "";

    public JCollection OptCollection() => OptCollection(null) ?? new JArray();

    public JArray OptArray() => OptArray(null) ?? new JArray();

    public JObject OptObject() => OptObject(null) ?? new JObject();

    public T OptEnum<T>(T def) where T : struct, Enum => IntToEnum<T>(OptInt(EnumToInt(def)));

    // ---- text -------------------------------------------------------------------------------

    /// <summary>Writes this node (and everything under it) through the writer.</summary>
    public abstract void Write(JsonWriter writer);

    /// <summary>Compact JSON text of the node.</summary>
    public override string ToString() => JsonWriter.Serialize(this, indented: false);

    /// <summary>Indented JSON text (one tab per level).</summary>
    public string ToFormatString() => JsonWriter.Serialize(this, indented: true);

    /// <summary>Writes the node to a text writer, compact or indented.</summary>
    public void Write(TextWriter target, bool indented = false)
    {
        var writer = new JsonWriter(indented);
        try
        {
            Write(writer);
            writer.CopyTo(target);
        }
        finally
        {
            writer.Dispose();
        }
    }

    // ---- parsing ----------------------------------------------------------------------------

    /// <summary>Reads the JSON value in the text; null when the text holds no value at all
    /// (empty, white space or comments only). Throws <see cref="JsonException"/> on malformed text.</summary>
    public static JToken? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return JsonReader.Read(text);
    }

    /// <summary><see cref="Parse"/>, but any failure gives def.</summary>
    public static JToken? OptParse(string? text, JToken? def)
    {
        if (text is null) return def;
        try
        {
            return JsonReader.Read(text);
        }
        catch (JsonException)
        {
            return def;
        }
    }

    // ---- building nodes ---------------------------------------------------------------------

    /// <summary>Node form of a plain value: nodes as they are, text, bool, int, float, long, double,
    /// and any other sequence as an array of its items.</summary>
    public static JToken Create(object? value)
    {
        switch (value)
        {
            case null: return new JNull();
            case JToken token: return token;
            case string s: return new JString(s);
            case bool b: return new JBool(b);
            case int i: return new JInt(i);
            case float f: return new JFloat(f);
            case long l: return new JLong(l);
            case double d: return new JDouble(d);
            case System.Collections.IEnumerable seq:
                var array = new JArray();
                foreach (var item in seq) array.Add(Create(item));
                return array;
            default:
                throw new JInvalidTypeException($"Can not cast from {value.GetType().Name} to {nameof(JToken)}!");
        }
    }

    public static implicit operator JToken(bool value) => new JBool(value);

    public static implicit operator JToken(int value) => new JInt(value);

    public static implicit operator JToken(long value) => new JLong(value);

    public static implicit operator JToken(float value) => new JFloat(value);

    public static implicit operator JToken(double value) => new JDouble(value);

    public static implicit operator JToken(string? value) => value is null ? new JNull() : new JString(value);

    public static implicit operator JToken(bool? value) => value is bool v ? new JBool(v) : new JNull();

    public static implicit operator JToken(int? value) => value is int v ? new JInt(v) : new JNull();

    public static implicit operator JToken(long? value) => value is long v ? new JLong(v) : new JNull();

    public static implicit operator JToken(float? value) => value is float v ? new JFloat(v) : new JNull();

    public static implicit operator JToken(double? value) => value is double v ? new JDouble(v) : new JNull();

    public static explicit operator bool(JToken token) => token.AsBool();

    public static explicit operator int(JToken token) => token.AsInt();

    public static explicit operator long(JToken token) => token.AsLong();

    public static explicit operator float(JToken token) => token.AsFloat();

    public static explicit operator double(JToken token) => token.AsDouble();

    public static explicit operator string(JToken token) => token.AsString();

    public static explicit operator bool?(JToken token) => token.GetBool();

    public static explicit operator int?(JToken token) => token.GetInt();

    public static explicit operator long?(JToken token) => token.GetLong();

    public static explicit operator float?(JToken token) => token.GetFloat();

    public static explicit operator double?(JToken token) => token.GetDouble();

    // ---- equality ---------------------------------------------------------------------------

    /// <summary>Two empty handles are equal, an empty handle equals nothing else, otherwise the left node decides.
    /// So a <see cref="JNone"/> is not equal to null: test <see cref="IsNone"/> to find a missing key.</summary>
    public static bool operator ==(JToken? left, JToken? right)
    {
        if (left is null) return right is null;
        if (right is null) return false;
        return left.Equals(right);
    }

    public static bool operator !=(JToken? left, JToken? right) => !(left == right);

    /// <summary>Containers are equal only to themselves; scalars to a node of the same class and value.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    // ---- helpers ----------------------------------------------------------------------------

    private protected static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private static T IntToEnum<T>(int value) where T : struct, Enum => (T)Enum.ToObject(typeof(T), value);

    private static int EnumToInt<T>(T value) where T : struct, Enum => Convert.ToInt32(value, Invariant);

    private protected static bool TryParseBool(string? text, out bool value) => bool.TryParse(text, out value);

    private protected static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, Invariant, out value);

    private protected static bool TryParseLong(string? text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, Invariant, out value);

    private protected static bool TryParseFloat(string? text, out float value) => NumberText.TryParseFloat(text, out value);

    private protected static bool TryParseDouble(string? text, out double value) => NumberText.TryParseDouble(text, out value);
}
