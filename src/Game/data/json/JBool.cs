/*
 * A settable true-or-false node whose boolean and text reads come straight from the stored value,
 * so OptBool and OptString ignore the default they are given.
 */
using System.Diagnostics.CodeAnalysis;

namespace BriskPlugin.Data.Json;

public sealed class JBool : JValue
{
    public JBool(bool value) : base(JType.Bool) => Value = value;

    public new bool Value { get; set; }

    private protected override object? UntypedValue => Value;

    public override bool AsBool() => Value;

    public override bool? GetBool() => Value;

    public override bool OptBool(bool def) => Value;

    [return: NotNullIfNotNull(nameof(def))]
    public override string? OptString(string? def) => ToString();

    public override void Write(JsonWriter writer) => writer.WriteBool(Value);

    /// <summary>
    /// Capitalised, whereas JSON spells these words in lower case, so this text cannot be parsed
    /// back as JSON.
    /// </summary>
    public override string ToString() => Value ? "True" : "False";

    public override bool Equals(object? obj) => obj is JBool other && other.Value == Value;

    public override int GetHashCode() => Value ? 1 : 0;
}
