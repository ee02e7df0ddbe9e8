using System.Globalization;
using BriskPlugin.Data.Json;

namespace GameClient;

/// <summary>
/// The bounds the shipped tables set on a save: the highest land level and boost level, how many
/// animals of each kind there can be, how many tiers each achievement has. Unknown entries are not bounded.
/// </summary>
public sealed class SaveLimits
{
    public int LandMaxLevel { get; init; } = int.MaxValue;
    public int ProduceMaxLevel { get; init; } = int.MaxValue;
    public IReadOnlyDictionary<string, int> AnimalMaxAmount { get; init; } = new Dictionary<string, int>();
    public IReadOnlyDictionary<string, int> AchievementTiers { get; init; } = new Dictionary<string, int>();

    /// <summary>No bounds beyond the kinds and signs of the values.</summary>
    public static readonly SaveLimits None = new();

    /// <summary>The bounds of the shipped tables, read as the modules read them; <see cref="None"/> when they cannot be read.</summary>
    public static SaveLimits FromTables()
    {
        try
        {
            var animals = new Dictionary<string, int>();
            foreach (var row in SavedJson.GetLocal("AnimalData").AsArray())
                animals[row["AnimalID"].AsInt().ToString(CultureInfo.InvariantCulture)] = row["MaxAmount"].AsInt();
            var tiers = new Dictionary<string, int>();
            foreach (var row in SavedJson.GetLocal("AchievementData").AsArray())
            {
                var key = AchievementMod.InfoPrimaryKey(row["Type"].AsEnum<AchievementType>(), row["Param"].AsInt());
                tiers[key] = tiers.GetValueOrDefault(key) + 1;
            }

            return new SaveLimits
            {
                LandMaxLevel = SavedJson.GetLocal("Config")["LandMaxLevel"].AsInt(),
                ProduceMaxLevel = SavedJson.GetLocal("ProduceData").AsArray().Count,
                AnimalMaxAmount = animals,
                AchievementTiers = tiers,
            };
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException)
        {
            return None;
        }
    }
}

/// <summary>A saved value the game cannot take: the wrong kind, out of its range, or too big.</summary>
public sealed class SaveValueException(string message) : FormatException(message);

/// <summary>
/// What each saved key may hold, member by member. The modules check their saved documents with these rules
/// before they read them, and an import checks every member of its file with the same rules, so a value the game
/// would not take (a coin text that is no number, a level past the last, 2147483648 diamonds) is never quietly
/// reset to a default and saved over: a load reports it as damage, an import refuses it. Members the game does
/// not read are left alone.
/// </summary>
public static class SaveRules
{
    /// <summary>Most digits of a saved amount of coins or love (far beyond any amount the economy can reach).</summary>
    public const int MaxDigits = 4096;

    /// <summary>Most characters of a saved text such as the language name.</summary>
    public const int MaxTextChars = 1024;

    /// <summary>The first member of the value of key that the game cannot take, or null when it can load it all.</summary>
    public static string? Check(string key, JToken value, SaveLimits limits)
    {
        var c = new Checker();
        if (value is not JObject doc) return $"\"{key}\" must be a JSON object";
        string at = $"\"{key}\"";
        switch (key)
        {
            case "DataJson":
                c.Digits(doc, "TotalCoin", at);
                c.Digits(doc, "TotalLove", at);
                c.Int(doc, "TotalPower", at, 0, int.MaxValue);
                c.Int(doc, "TotalDiamond", at, 0, int.MaxValue);
                c.Enum<QualityGrade>(doc, "QualityGrade", at);
                c.Bool(doc, "PushOption", at);
                c.Int(doc, "QuitTime", at, 0, long.MaxValue);
                c.Bool(doc, "IsGuideDone", at);
                c.Bool(doc, "QualityTip", at);
                break;
            case "LandInfo":
                foreach (var (_, where, land) in c.Objects(doc, at))
                {
                    c.Bool(land, "IsUnlock", where);
                    // 0 reads as the first level; evolve levels past the last step keep its earnings.
                    c.Int(land, "Level", where, 0, limits.LandMaxLevel);
                    c.Int(land, "EvolveLevel", where, 0, int.MaxValue);
                }

                break;
            case "AnimalInfo":
                foreach (var (id, where, animal) in c.Objects(doc, at))
                    c.Int(animal, "Amount", where, 0, limits.AnimalMaxAmount.GetValueOrDefault(id, int.MaxValue));

                break;
            case "ProduceInfo":
                foreach (var (_, where, produce) in c.Objects(doc, at)) c.Int(produce, "Level", where, 0, limits.ProduceMaxLevel);
                break;
            case "GuideInfo":
                c.Int(doc, "CurrentGuide", at, (long)UI.Guide.GuideStep.UnlockLand, (long)UI.Guide.GuideStep.CompleteGuide);
                break;
            case "TaskInfo":
                foreach (var (name, member) in doc.Members)
                {
                    if (!System.Enum.TryParse<TaskType>(name, out _) || int.TryParse(name, out _)) continue;
                    if (c.Object(member, $"{at}.\"{name}\"") is { } task) c.Int(task, "Progress", $"{at}.\"{name}\"", 0, int.MaxValue);
                }

                c.Enum<TaskType>(doc, "CurrentTask", at);
                c.Bool(doc, DailyTask.AllCompleteKey, at);
                break;
            case "AchievementInfo":
                foreach (var (id, where, achievement) in c.Objects(doc, at))
                {
                    c.Int(achievement, "Progress", where, 0, int.MaxValue);
                    c.Int(achievement, "Level", where, 0, limits.AchievementTiers.GetValueOrDefault(id, int.MaxValue));
                }

                break;
            case "ShopInfo":
                c.Int(doc, "DiamondID", at, int.MinValue, int.MaxValue);
                c.Int(doc, "CardID", at, int.MinValue, int.MaxValue);
                break;
        }

        return c.Error;
    }

    /// <summary>The fault of the stored text of a scalar key (a number, a flag, a text), or null when the game takes it.</summary>
    public static string? CheckScalar(string key, SavedKind kind, string text)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (kind)
        {
            case SavedKind.Int:
            case SavedKind.Long:
            {
                var (min, max) = ScalarRange(key, kind);
                bool ok = long.TryParse(text, NumberStyles.AllowLeadingSign, inv, out long v) && v >= min && v <= max;
                return ok ? null : $"\"{key}\" must be {Range(min, max)}, not {Show(text)}";
            }
            case SavedKind.Bool:
                return bool.TryParse(text, out _) ? null : $"\"{key}\" must be \"True\" or \"False\", not {Show(text)}";
            case SavedKind.Text:
                return text.Length <= MaxTextChars ? null : $"\"{key}\" must be a text of at most {MaxTextChars} characters";
            default:
                return null;
        }
    }

    private static (long Min, long Max) ScalarRange(string key, SavedKind kind) => key switch
    {
        // A sign-in cycle has seven days.
        "SignDayNum" => (0, 7),
        _ => (0, kind == SavedKind.Int ? int.MaxValue : long.MaxValue),
    };

    private static string Range(long min, long max) =>
        max == int.MaxValue || max == long.MaxValue
            ? $"a whole number of {min} or more"
            : $"a whole number from {min} to {max}";

    private static string Show(string text) => text.Length > 40 ? $"\"{text[..40]}…\"" : $"\"{text}\"";

    private static string Show(JToken value) => value switch
    {
        JString s => Show(s.Value ?? ""),
        JObject => "an object",
        JArray => "a list",
        _ => value.ToString() is { Length: > 40 } t ? t[..40] + "…" : value.ToString(),
    };

    // Collects the first fault; later checks only run while there is none.
    private sealed class Checker
    {
        public string? Error { get; private set; }

        private void Fail(string at, string member, string what, JToken value) =>
            Error ??= $"{at}.\"{member}\" must be {what}, not {Show(value)}";

        public void Int(JObject obj, string member, string at, long min, long max)
        {
            var v = obj[member];
            if (Error != null || v.IsNone) return;
            if (v is not (JInt or JLong) || v.AsLong() < min || v.AsLong() > max) Fail(at, member, Range(min, max), v);
        }

        public void Bool(JObject obj, string member, string at)
        {
            var v = obj[member];
            if (Error != null || v.IsNone || v is JBool) return;
            Fail(at, member, "true or false", v);
        }

        public void Digits(JObject obj, string member, string at)
        {
            var v = obj[member];
            if (Error != null || v.IsNone) return;
            bool ok = v is JString { Value: { Length: > 0 and <= MaxDigits } s } && s.All(char.IsAsciiDigit);
            if (!ok) Fail(at, member, $"a text of the digits of a whole number of 0 or more (at most {MaxDigits} digits)", v);
        }

        public void Enum<T>(JObject obj, string member, string at) where T : struct, System.Enum
        {
            var v = obj[member];
            if (Error != null || v.IsNone) return;
            bool ok = v is JInt i && System.Enum.IsDefined(typeof(T), i.Value);
            if (ok) return;
            var values = System.Enum.GetValues<T>().Select(e => Convert.ToInt32(e, CultureInfo.InvariantCulture)).Order().ToList();
            bool steps = values.Count > 3 && values[^1] - values[0] + 1 == values.Count;
            Fail(at, member, steps ? $"a whole number from {values[0]} to {values[^1]}" : "one of " + string.Join(", ", values), v);
        }

        public JObject? Object(JToken value, string at)
        {
            if (Error != null) return null;
            if (value is JObject o) return o;
            Error = $"{at} must be an object, not {Show(value)}";
            return null;
        }

        /// <summary>Every member of doc, which must each be an object, with its name and where it is.</summary>
        public IEnumerable<(string Name, string At, JObject Value)> Objects(JObject doc, string at)
        {
            foreach (var (name, member) in doc.Members)
            {
                var where = $"{at}.\"{name}\"";
                if (Object(member, where) is { } o) yield return (name, where, o);
                if (Error != null) yield break;
            }
        }
    }
}
