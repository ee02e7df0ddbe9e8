namespace BriskPlugin.Data.Json;

/// <summary>A 32-bit float; every fraction in a parsed document lands here when it fits. Integers truncate toward zero.</summary>
public sealed class JFloat : JNumber
{
    public JFloat(float value) => Value = value;

    public new float Value { get; set; }

    private protected override object? UntypedValue => Value;

    public override int AsInt() => (int)Value;

    public override long AsLong() => (long)Value;

    public override float AsFloat() => Value;

    public override double AsDouble() => Value;

    public override void Write(JsonWriter writer) => writer.WriteFloat(Value);

    public override string ToString() => JsonWriter.FormatFloat(Value);

    public override bool Equals(object? obj) => obj is JFloat other && other.Value.Equals(Value);

    public override int GetHashCode() => Value.GetHashCode();
}
