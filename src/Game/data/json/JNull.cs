/*
 * An explicit null that writes and prints as JNone does, yet equals only another JNull, hence the
 * constant hash.
 */
namespace BriskPlugin.Data.Json;

/// <summary>JSON null.</summary>
public sealed class JNull : JToken
{
    public JNull() : base(JType.Null) { }

    public override void Write(JsonWriter writer) => writer.WriteNull();

    public override string ToString() => "null";

    public override bool Equals(object? obj) => obj is JNull;

    public override int GetHashCode() => 0;
}
