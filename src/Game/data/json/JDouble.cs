namespace BriskPlugin.Data.Json;

/// <summary>A 64-bit float. Integers truncate toward zero.</summary>
public sealed class JDouble : JNumber
{
    public JDouble(double value) => Value = value;

    public new double Value { get; set; }

    private protected override object? UntypedValue => Value;

    public override int AsInt() => (int)Value;

    public override long AsLong() => (long)Value;

    public override float AsFloat() => (float)Value;

    public override double AsDouble() => Value;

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
