using System.Diagnostics.CodeAnalysis;

namespace BriskPlugin.Data.Json;

/// <summary>A scalar node: bool, number or text.</summary>
public abstract class JValue : JToken
{
    private protected JValue(JType type) : base(type) { }

    /// <summary>The scalar as an untyped value (boxed).</summary>
    public object? Value => UntypedValue;

    private protected abstract object? UntypedValue { get; }

    public override object AsValue() => UntypedValue!;

    public override object? GetValue() => UntypedValue;

    [return: NotNullIfNotNull(nameof(def))]
    public override object? OptValue(object? def) => UntypedValue;

    public static implicit operator JValue(bool value) => new JBool(value);

    public static implicit operator JValue(int value) => new JInt(value);

    public static implicit operator JValue(long value) => new JLong(value);

    public static implicit operator JValue(float value) => new JFloat(value);

    public static implicit operator JValue(double value) => new JDouble(value);

    /// <summary>Absent text stays a string node holding absent text, which writes as null.</summary>
    public static implicit operator JValue(string? value) => new JString(value);
}
