namespace BriskPlugin.Data.Json;

/// <summary>
/// A signed 64-bit integer. Read as 32-bit it must fit: a value outside the 32-bit range is never cut to its low
/// bits (2147483648 diamonds must not become 0).
/// </summary>
public sealed class JLong : JNumber
{
    public JLong(long value) => Value = value;

    public new long Value { get; set; }

    private protected override object? UntypedValue => Value;

    private protected override bool FitsInt => Value is >= int.MinValue and <= int.MaxValue;

    public override int AsInt() => FitsInt
        ? (int)Value
        : throw new JInvalidTypeException($"Try to do AsInt() on a number outside the 32-bit range: {Value} (name=\"{Name}\")");

    public override long AsLong() => Value;

    public override float AsFloat() => Value;

    public override double AsDouble() => Value;

    public override void Write(JsonWriter writer) => writer.WriteLong(Value);

    public override string ToString() => Value.ToString(Invariant);

    public override bool Equals(object? obj) => obj is JLong other && other.Value == Value;

    public override int GetHashCode() => (int)Value ^ (int)(Value >> 32);
}
