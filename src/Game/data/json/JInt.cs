/*
 * An integer node that widens its value for the long, float and double reads and inherits the Get
 * and Opt forms from JNumber.
 */
namespace BriskPlugin.Data.Json;

/// <summary>A signed 32-bit integer.</summary>
public sealed class JInt : JNumber
{
    public JInt(int value) => Value = value;

    public new int Value { get; set; }

    private protected override object? UntypedValue => Value;

    public override int AsInt() => Value;

    public override long AsLong() => Value;

    /// <summary>
    /// A float keeps 24 significant bits, so larger values may round: 16777217 reads as 16777216.
    /// </summary>
    public override float AsFloat() => Value;

    public override double AsDouble() => Value;

    public override void Write(JsonWriter writer) => writer.WriteInt(Value);

    public override string ToString() => Value.ToString(Invariant);

    public override bool Equals(object? obj) => obj is JInt other && other.Value == Value;

    public override int GetHashCode() => Value;
}
