namespace BriskPlugin.Data.Json;

/// <summary>Anything that can describe itself as a JSON object.</summary>
public interface IToJson
{
    JObject ToJson();
}
