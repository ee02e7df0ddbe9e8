using System.Diagnostics.CodeAnalysis;

namespace BriskPlugin.Data.Json;

/// <summary>A 32-bit float; every fraction in a parsed document lands here when it fits. Integers truncate toward zero.</summary>
public sealed class JFloat : JValue
{
    public JFloat(float value) : base(JType.Number) => Value = value;

    public new float Value { get; set; }

    private protected override object? UntypedValue => Value;

    public override int AsInt() => (int)Value;

    public override long AsLong() => (long)Value;

    public override float AsFloat() => Value;

    public override double AsDouble() => Value;

    public override int? GetInt() => AsInt();

    public override long? GetLong() => AsLong();

    public override float? GetFloat() => AsFloat();

    public override double? GetDouble() => AsDouble();

    public override int OptInt(int def) => AsInt();

    public override long OptLong(long def) => AsLong();

    public override float OptFloat(float def) => AsFloat();

    public override double OptDouble(double def) => AsDouble();

    [return: NotNullIfNotNull(nameof(def))]
    public override string? OptString(string? def) => ToString();

    public override void Write(JsonWriter writer) => writer.WriteFloat(Value);

    public override string ToString() => JsonWriter.FormatFloat(Value);

    public override bool Equals(object? obj) => obj is JFloat other && other.Value.Equals(Value);

    public override int GetHashCode() => Value.GetHashCode();
}
