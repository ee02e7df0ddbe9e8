namespace BriskPlugin.Data.Json;

/// <summary>Broken JSON text or a document used in a way its shape does not allow.</summary>
public class JsonException : ApplicationException
{
    public JsonException(string message) : base(message) { }

    public JsonException(string message, Exception inner) : base(message, inner) { }
}
