using System.Diagnostics.CodeAnalysis;

namespace BriskPlugin.Data.Json;

/// <summary>A signed 32-bit integer.</summary>
public sealed class JInt : JValue
{
    public JInt(int value) : base(JType.Number) => Value = value;

    public new int Value { get; set; }

    private protected override object? UntypedValue => Value;

    public override int AsInt() => Value;

    public override long AsLong() => Value;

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

    public override void Write(JsonWriter writer) => writer.WriteInt(Value);

    public override string ToString() => Value.ToString(Invariant);

    public override bool Equals(object? obj) => obj is JInt other && other.Value == Value;

    public override int GetHashCode() => Value;
}
