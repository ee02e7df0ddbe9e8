namespace BriskPlugin.Data.Json;

/// <summary>A signed 64-bit integer. Read as 32-bit it keeps its low 32 bits.</summary>
public sealed class JLong : JNumber
{
    public JLong(long value) => Value = value;

    public new long Value { get; set; }

    private protected override object? UntypedValue => Value;

    public override int AsInt() => unchecked((int)Value);

    public override long AsLong() => Value;

    public override float AsFloat() => Value;

    public override double AsDouble() => Value;

    public override void Write(JsonWriter writer) => writer.WriteLong(Value);

    public override string ToString() => Value.ToString(Invariant);

    public override bool Equals(object? obj) => obj is JLong other && other.Value == Value;

    public override int GetHashCode() => (int)Value ^ (int)(Value >> 32);
}
