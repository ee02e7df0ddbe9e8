using System.Diagnostics.CodeAnalysis;

namespace BriskPlugin.Data.Json;

/// <summary>Text. The text may be absent (a node built from null text), which writes as null.</summary>
public sealed class JString : JValue
{
    public JString(string? value) : base(JType.String) => Value = value;

    public new string? Value { get; set; }

    private protected override object? UntypedValue => Value;

    public override string AsString() => Value!;

    public override string? GetString() => Value;

    [return: NotNullIfNotNull(nameof(def))]
    public override string? OptString(string? def) => Value!;

    // Saved state sometimes holds numbers and flags as text, so only the Opt family reads text as a value.
    public override bool OptBool(bool def) => TryParseBool(Value, out var v) ? v : def;

    public override int OptInt(int def) => TryParseInt(Value, out var v) ? v : def;

    public override long OptLong(long def) => TryParseLong(Value, out var v) ? v : def;

    public override float OptFloat(float def) => TryParseFloat(Value, out var v) ? v : def;

    public override double OptDouble(double def) => TryParseDouble(Value, out var v) ? v : def;

    public override void Write(JsonWriter writer)
    {
        if (Value is null) writer.WriteNull();
        else writer.WriteString(Value);
    }

    public override string ToString() => Value ?? "";

    public override bool Equals(object? obj) => obj is JString other && string.Equals(other.Value, Value, StringComparison.Ordinal);

    public override int GetHashCode() => Value is null ? 0 : Value.GetHashCode();
}
