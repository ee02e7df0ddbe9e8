using System.Globalization;
using Hearth.Platform;

namespace BriskPlugin.Localization;

/// <summary>The current language of this run, its resource folder and its formatting culture.</summary>
public static class Localization
{
    // The language belongs to the engine's run, and so do those who listen for its change.
    private sealed class Run
    {
        public LanguageEnum Language = LanguageEnum.unkonwn;
        public Action<LanguageEnum, LanguageEnum>? Changed;
    }

    private static Run Current => RunState.Of<Run>();

    public static readonly IReadOnlyDictionary<LanguageEnum, string> LanguagePath = BuildPaths();

    // Vietnamese gets its own culture like every other language.
    public static readonly IReadOnlyDictionary<LanguageEnum, string> CultureInfos = new Dictionary<LanguageEnum, string>
    {
        [LanguageEnum.unkonwn] = "en-US",
        [LanguageEnum.zh] = "zh-CN",
        [LanguageEnum.zht] = "zh-TW",
        [LanguageEnum.en] = "en-US",
        [LanguageEnum.fr] = "fr-FR",
        [LanguageEnum.vi] = "vi-VN",
        [LanguageEnum.jp] = "ja-JP",
        [LanguageEnum.kr] = "ko-KR",
        [LanguageEnum.de] = "de-DE",
        [LanguageEnum.ru] = "ru-RU",
        [LanguageEnum.pt] = "pt-PT",
        [LanguageEnum.es] = "es-ES",
        [LanguageEnum.it] = "it-IT",
        [LanguageEnum.nl] = "nl-NL",
    };

    /// <summary>Raised with the old and the new language whenever the language of this run is set.</summary>
    public static event Action<LanguageEnum, LanguageEnum>? OnLanguageChanged
    {
        add => Current.Changed += value;
        remove => Current.Changed -= value;
    }

    public static void Init(LanguageEnum lang) => Language = lang;

    /// <summary>The run's language; setting it also sets the formatting culture of the run's flow of work.</summary>
    public static LanguageEnum Language
    {
        get => Current.Language;
        set
        {
            var run = Current;
            LocalizationHost.Info("设置语言:" + value);
            var old = run.Language;
            run.Language = value;
            var culture = CultureInfo.GetCultureInfo(CultureInfos.TryGetValue(value, out var name) ? name : "en-US");
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;
            run.Changed?.Invoke(old, value);
        }
    }

    public static string CurrentPath => LanguagePath.TryGetValue(Language, out var path) ? path : "";

    public static string ConvertAssetPath(string path) => CurrentPath + path;

    /// <summary>
    /// The language to use when the player has not chosen one: the packaged "language.txt" when the build
    /// ships one, otherwise the desktop's own language.
    /// </summary>
    public static LanguageEnum SystemLang
    {
        get
        {
            var text = LocalizationHost.ReadPackagedText("language.txt");
            if (text is not null)
            {
                if (LanguageNames.TryParse(text, out var fromFile))
                {
                    LocalizationHost.Info("使用StreamingAsset中的语言:" + text.Trim() + " => " + fromFile);
                    return fromFile;
                }
                // A file that names no language is a packaging slip: fall back to the desktop's language.
                LocalizationHost.Warning("language.txt does not name a language: " + text.Trim());
            }
            var system = LocalizationHost.SystemCulture();
            var lang = FromCulture(system);
            LocalizationHost.Info("没有找到StreamingAsset中的语言,使用系统语言:" + system.Name + " => " + lang);
            return lang;
        }
    }

    /// <summary>Maps a desktop culture to a game language; Chinese is traditional only when the culture says so.</summary>
    public static LanguageEnum FromCulture(CultureInfo culture)
    {
        switch (culture.TwoLetterISOLanguageName)
        {
            case "zh": return IsTraditional(culture) ? LanguageEnum.zht : LanguageEnum.zh;
            case "en": return LanguageEnum.en;
            case "fr": return LanguageEnum.fr;
            case "vi": return LanguageEnum.vi;
            case "ja": return LanguageEnum.jp;
            case "ko": return LanguageEnum.kr;
            case "de": return LanguageEnum.de;
            case "ru": return LanguageEnum.ru;
            case "pt": return LanguageEnum.pt;
            case "es": return LanguageEnum.es;
            case "it": return LanguageEnum.it;
            case "nl": return LanguageEnum.nl;
            default: return LanguageEnum.unkonwn;
        }
    }

    private static bool IsTraditional(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            var name = c.Name;
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase)) return true;
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase)) return false;
            if (name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase)) return true;
            if (c.Parent.Name == name) break;
        }
        return false;
    }

    /// <summary>
    /// The start-up choice: the saved "lang" if it names a language, else the system language when the game ships
    /// texts for it, else English. Then the language is set and both text tables are loaded.
    /// </summary>
    public static LanguageEnum StartUp(string? savedLang)
    {
        var lang = ChooseStartLanguage(savedLang);
        Init(lang);
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
        return lang;
    }

    public static LanguageEnum ChooseStartLanguage(string? savedLang)
    {
        LanguageNames.TryParse(savedLang, out var lang);
        if (lang == LanguageEnum.unkonwn)
        {
            var system = SystemLang;
            lang = system is LanguageEnum.zh or LanguageEnum.zht or LanguageEnum.en ? system : LanguageEnum.en;
        }
        return lang;
    }

    /// <summary>
    /// Traditional Chinese has no glyphs in the decorative "Founder" faces, so labels asking for one get the plain
    /// built-in face instead; every other font comes from the language's own folder.
    /// </summary>
    public static string FontPath(string requested)
    {
        if (Language == LanguageEnum.zht && requested.Contains("Founder", StringComparison.Ordinal))
            return "Arial.ttf";
        return ConvertAssetPath(requested);
    }

    private static Dictionary<LanguageEnum, string> BuildPaths()
    {
        var map = new Dictionary<LanguageEnum, string>();
        foreach (var value in Enum.GetValues<LanguageEnum>())
            map[value] = value == LanguageEnum.unkonwn ? "" : value + "/";
        return map;
    }
}
