using System.Diagnostics.CodeAnalysis;

namespace BriskPlugin.Data.Json;

/// <summary>A 64-bit float. Integers truncate toward zero.</summary>
public sealed class JDouble : JValue
{
    public JDouble(double value) : base(JType.Number) => Value = value;

    public new double Value { get; set; }

    private protected override object? UntypedValue => Value;

    public override int AsInt() => (int)Value;

    public override long AsLong() => (long)Value;

    public override float AsFloat() => (float)Value;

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

    public override void Write(JsonWriter writer) => writer.WriteDouble(Value);

    public override string ToString() => JsonWriter.FormatDouble(Value);

    public override bool Equals(object? obj) => obj is JDouble other && other.Value.Equals(Value);

    public override int GetHashCode() => HashBits(Value);

    // Halves of the bit pattern, with -0 and every NaN folded so that values equal under Equals hash alike.
    private static int HashBits(double value)
    {
        if (value == 0) value = 0;
        else if (double.IsNaN(value)) value = double.NaN;
        long bits = BitConverter.DoubleToInt64Bits(value);
        return (int)bits ^ (int)(bits >> 32);
    }
}
