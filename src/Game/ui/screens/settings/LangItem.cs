using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using BriskPlugin.Security;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// One language the game ships texts for, named in that language. Choosing it (the current one too) saves it and
/// restarts the game, which starts again in that language.
/// </summary>
public sealed class LangItem : Behaviour
{
    public Image bg = null!, currentBg = null!;
    public Label text = null!;
    public LanguageEnum langEnum;

    public bool IsCurrent => Localization.Language == langEnum;

    protected override void Start()
    {
        bool current = IsCurrent;
        bg.GameObject.SetActive(!current);
        currentBg.GameObject.SetActive(current);
        text.Color = current ? Palette.White : Palette.Ink;
    }

    public void OnClick()
    {
        string name = langEnum.ToString();
        PlayerPrefsAES.SetString(StartUp.LangKey, name);
        StatEvent.Setting.Trigger("语言", name);
        if (Client.Ins is { } client) client.RestartGame();
        else Debug.LogWarning("Language " + name + " saved; it takes effect at the next start");
    }

    /// <summary>
    /// Every language with both text tables in the game's resources, in the order of the enumeration, each with
    /// the name its own table gives it (its enumeration name when the table has none).
    /// </summary>
    public static IReadOnlyList<(LanguageEnum Lang, string Name)> ShippedLanguages(Resources res)
    {
        // Reading every language's tables takes a while: once a run, ahead of the settings when loading allows.
        var known = Engine.Current?.RunState.Get<Shipped>();
        if (known?.List is { } done) return done;
        var list = FindShippedLanguages(res);
        if (known != null) known.List = list;
        return list;
    }

    private sealed class Shipped
    {
        public IReadOnlyList<(LanguageEnum Lang, string Name)>? List;
    }

    private static IReadOnlyList<(LanguageEnum Lang, string Name)> FindShippedLanguages(Resources res)
    {
        var list = new List<(LanguageEnum, string)>();
        foreach (var lang in Enum.GetValues<LanguageEnum>())
        {
            if (lang == LanguageEnum.unkonwn) continue;
            string folder = Localization.LanguagePath[lang];
            var table = res.LoadText(folder + "UIPrefabText");
            if (table == null || res.LoadText(folder + "ScriptText") == null) continue;
            var name = (JToken.OptParse(table, null) as JObject)?[LString.Language_Name].OptString(null);
            list.Add((lang, string.IsNullOrWhiteSpace(name) ? lang.ToString() : name.Trim()));
        }

        return list;
    }

    public static LangItem Build(SceneObject parent, LanguageEnum lang, string caption, float w, float h)
    {
        var b = Kit.Button(parent, "Lang_" + lang, w, h, Color.Clear, null);
        b.GetBehaviour<Image>()!.ShadowSize = 0;
        var it = new LangItem { langEnum = lang };
        it.bg = Kit.Box(b.GameObject, "Bg", w, h, Palette.White, 36);
        it.bg.OutlineWidth = 5;
        it.bg.OutlineColor = Palette.CreamDark;
        it.bg.GameObject.At(0.5f, 0.5f);
        it.currentBg = Kit.Box(b.GameObject, "CurrentBg", w, h, Palette.Orange, 36);
        it.currentBg.GameObject.At(0.5f, 0.5f);
        it.text = Kit.Text(b.GameObject, "Text", caption, 42, w - 24, h - 16, Palette.Ink, TextAlign.Center, true).At(0.5f, 0.5f);
        b.OnClick += it.OnClick;
        b.GameObject.AddBehaviour(it);
        return it;
    }
}
