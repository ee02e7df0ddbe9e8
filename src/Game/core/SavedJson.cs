using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using Hearth.Platform;

namespace GameClient;

/// <summary>JSON documents in the encrypted store and in the shipped resources.</summary>
public static class SavedJson
{
    /// <summary>
    /// The document saved under key, or a new empty object when nothing is stored. A stored value that
    /// cannot be decoded or parsed is reported as save damage (copy kept, line logged) and the error goes on.
    /// </summary>
    public static JToken Get(string key)
    {
        string text = PlayerPrefsAES.GetString(key, "");
        JToken? token;
        try
        {
            token = JToken.Parse(text);
        }
        catch (JsonException e)
        {
            SaveDamage.Report(key, e.Message);
            throw;
        }
        return token ?? new JObject();
    }

    public static void Save(string key, JToken token) => PlayerPrefsAES.SetString(key, token.ToString());

    /// <summary>A shipped JSON resource by name. Missing or broken data is a fatal configuration error.</summary>
    public static JToken GetLocal(string name)
    {
        var text = Engine.Require().Resources.LoadText(name)
            ?? throw new FileNotFoundException($"The game resource \"{name}\" is missing");
        return JToken.Parse(text) ?? throw new JsonException($"The game resource \"{name}\" is empty");
    }
}
