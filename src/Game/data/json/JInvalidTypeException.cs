namespace BriskPlugin.Data.Json;

/// <summary>An operation asked of a node of the wrong kind, or a value that has no node form.</summary>
public class JInvalidTypeException : JsonException
{
    public JInvalidTypeException(string message) : base(message) { }

    /// <summary>The message names the operation, the node's kind and the key it was found under,
    /// so a missing configuration member reads as "AsInt() on None token! (name="LandMaxLevel")".</summary>
    public JInvalidTypeException(string operation, JToken token)
        : base($"Try to do {operation}() on {token.Type} token! (name=\"{token.Name}\")") { }
}
