using System.Globalization;
using System.Text.RegularExpressions;
using BriskPlugin.Data.Json;

namespace BriskPlugin.Localization;

/// <summary>Resources of the current language: the name is looked up inside the language's folder.</summary>
public static class LResources
{
    /// <summary>A text resource ("ScriptText" is "zh/ScriptText" in Chinese), or null.</summary>
    public static string? Load(string path) => LocalizationHost.LoadResourceText(Localization.ConvertAssetPath(path));

    /// <summary>A language's own file (a font, a picture) by its exact name, or null.</summary>
    public static byte[]? LoadBytes(string path) => Hearth.Platform.Engine.Current?.Resources.LoadBytes(Localization.ConvertAssetPath(path));

    /// <summary>A language's own sprite, or null.</summary>
    public static Hearth.Platform.Sprite? LoadSprite(string path) => Hearth.Platform.Engine.Current?.Resources.LoadSprite(Localization.ConvertAssetPath(path));
}

/// <summary>The texts of this run, from every table loaded for the current language.</summary>
public static class LocalizedDict
{
    // The engine's run keeps its texts; another run beside it has its own language and tables.
    private sealed class Texts
    {
        public readonly Dictionary<string, string> All = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, string> Current => Hearth.Platform.RunState.Of<Texts>().All;

    public static int Count => Current.Count;

    public static bool Contains(string key) => Current.ContainsKey(key);

    /// <summary>Merges a text table of the current language; later tables win on a repeated key.</summary>
    public static void Load(string name)
    {
        var text = LResources.Load(name);
        if (text is null)
        {
            LocalizationHost.Error("没有找到当前语言对应的资源" + name);
            return;
        }

        JObject? table;
        try
        {
            table = JToken.Parse(text) as JObject;
        }
        catch (JsonException e)
        {
            // A broken table must not stop the game: the keys show as themselves and the fault is in the log.
            LocalizationHost.Error($"Text table {Localization.ConvertAssetPath(name)} is not valid JSON: {e.Message}");
            return;
        }
        if (table is null)
        {
            LocalizationHost.Error($"Text table {Localization.ConvertAssetPath(name)} is not a JSON object");
            return;
        }

        foreach (var member in table)
        {
            var key = member.Name;
            if (Current.ContainsKey(key))
                LocalizationHost.Warning(string.Format(CultureInfo.InvariantCulture, "发现重复的key{0},将替换该key对应的值", key));
            Current[key] = member.OptString();
        }
    }

    public static void UnLoad() => Current.Clear();

    public static string Localized(string key, params object?[]? args)
    {
        Current.TryGetValue(key, out var text);
        if (!string.IsNullOrEmpty(text) && args is { Length: > 0 })
        {
            try
            {
                text = string.Format(CultureInfo.CurrentCulture, text, args);
            }
            catch (FormatException)
            {
                // A translation that asks for more arguments than the screen gives: show it unfilled, never crash.
                LocalizationHost.Error($"Text of {key} does not fit {args.Length} argument(s): {text}");
            }
        }
        if (!string.IsNullOrEmpty(text)) return LocalizedUtil.RecoverNewLine(text);

        LocalizationHost.Error("没有找到相应的本地化字符串:" + key);
        return key;
    }
}

/// <summary>The short forms the screens use.</summary>
public static class LocalizedUtil
{
    public static string T(string key) => LocalizedDict.Localized(key);
    public static string T(string key, params object?[] args) => LocalizedDict.Localized(key, args);
    public static string ToLocalized(string key) => LocalizedDict.Localized(key);
    public static string ToLocalized(string key, params object?[] args) => LocalizedDict.Localized(key, args);

    public static string RecoverNewLine(string text) => text.Replace("$$$", "\n", StringComparison.Ordinal);

    private static readonly Regex _placeholder = new(@"(?<!\{)\{(\d+)(?:[,:][^}]*)?\}(?!\})", RegexOptions.CultureInvariant);

    /// <summary>The argument numbers a text asks for ("{0}", "{1:0}"…), ignoring escaped braces.</summary>
    public static SortedSet<int> Placeholders(string text)
    {
        var set = new SortedSet<int>();
        foreach (Match m in _placeholder.Matches(text)) set.Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        return set;
    }
}
