using System.Diagnostics.CodeAnalysis;

namespace BriskPlugin.Data.Json;

/// <summary>A signed 64-bit integer. Read as 32-bit it keeps its low 32 bits.</summary>
public sealed class JLong : JValue
{
    public JLong(long value) : base(JType.Number) => Value = value;

    public new long Value { get; set; }

    private protected override object? UntypedValue => Value;

    public override int AsInt() => unchecked((int)Value);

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

    public override void Write(JsonWriter writer) => writer.WriteLong(Value);

    public override string ToString() => Value.ToString(Invariant);

    public override bool Equals(object? obj) => obj is JLong other && other.Value == Value;

    public override int GetHashCode() => (int)Value ^ (int)(Value >> 32);
}
