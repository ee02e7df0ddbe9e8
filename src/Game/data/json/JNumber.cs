using System.Diagnostics.CodeAnalysis;

namespace BriskPlugin.Data.Json;

/// <summary>
/// What the four number nodes share: every numeric read converts, the Get and Opt forms are the As form, and the
/// text form is the number as written. The one read that can fail is a 64-bit integer outside the 32-bit range
/// read as 32-bit: As throws, Get gives nothing and Opt the default, as for a node of the wrong kind.
/// </summary>
public abstract class JNumber : JValue
{
    private protected JNumber() : base(JType.Number) { }

    /// <summary>False when the value cannot be read as a 32-bit integer.</summary>
    private protected virtual bool FitsInt => true;

    public sealed override int? GetInt() => FitsInt ? AsInt() : null;

    public sealed override long? GetLong() => AsLong();

    public sealed override float? GetFloat() => AsFloat();

    public sealed override double? GetDouble() => AsDouble();

    public sealed override int OptInt(int def) => FitsInt ? AsInt() : def;

    public sealed override long OptLong(long def) => AsLong();

    public sealed override float OptFloat(float def) => AsFloat();

    public sealed override double OptDouble(double def) => AsDouble();

    [return: NotNullIfNotNull(nameof(def))]
    public sealed override string? OptString(string? def) => ToString();
}
