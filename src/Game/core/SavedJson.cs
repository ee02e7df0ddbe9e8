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

    /// <summary>
    /// The document saved under key, checked against what its module can take: a member of the wrong kind or out
    /// of its range is reported as save damage, just as an entry that cannot be decoded, and stops the load, so
    /// it is never reset to a default and saved over.
    /// </summary>
    public static JToken Get(string key, SaveLimits limits)
    {
        var doc = Get(key);
        Require(key, SaveRules.Check(key, doc, limits));
        return doc;
    }

    /// <summary>Checks the stored text of a scalar key (when there is one) as <see cref="Get(string, SaveLimits)"/> does.</summary>
    public static void CheckScalar(string key)
    {
        var text = PlayerPrefsAES.GetString(key, null);
        if (text is null || SavedKeys.KindOf(key) is not { } kind) return;
        Require(key, SaveRules.CheckScalar(key, kind, text));
    }

    private static void Require(string key, string? fault)
    {
        if (fault is null) return;
        SaveDamage.Report(key, fault);
        throw new SaveValueException(fault);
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
