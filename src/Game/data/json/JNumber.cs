using System.Diagnostics.CodeAnalysis;

namespace BriskPlugin.Data.Json;

/// <summary>
/// What the four number nodes share: every numeric read converts (never fails), the Get and Opt forms are the
/// As form, and the text form is the number as written.
/// </summary>
public abstract class JNumber : JValue
{
    private protected JNumber() : base(JType.Number) { }

    public sealed override int? GetInt() => AsInt();

    public sealed override long? GetLong() => AsLong();

    public sealed override float? GetFloat() => AsFloat();

    public sealed override double? GetDouble() => AsDouble();

    public sealed override int OptInt(int def) => AsInt();

    public sealed override long OptLong(long def) => AsLong();

    public sealed override float OptFloat(float def) => AsFloat();

    public sealed override double OptDouble(double def) => AsDouble();

    [return: NotNullIfNotNull(nameof(def))]
    public sealed override string? OptString(string? def) => ToString();
}
