namespace BriskPlugin.Data.Json;

/// <summary>
/// The marker for something that is not there. Every failed lookup makes a fresh one named after the
/// missing key; containers never store it by themselves.
/// </summary>
public sealed class JNone : JToken
{
    public JNone() : base(JType.None) { }

    public JNone(string name) : base(JType.None) => Name = name;

    public override void Write(JsonWriter writer) => writer.WriteNull();

    public override string ToString() => "null";

    /// <summary>Any missing marker equals any other, whatever key it names.</summary>
    public override bool Equals(object? obj) => obj is JNone;

    public override int GetHashCode() => 0;
}
