/*
 * Checks the choice of the start language, the switch of language with its folder and culture,
 * table lookup with its fallbacks, and the scene behaviours and resource loaders that depend on
 * the language. The current language and the loaded tables are static, so the constructor and
 * Dispose reset them around each test, while files live in a temporary folder created for that
 * test. Tests set the language first, then supply a table under that language's folder name, then
 * load it, because the load takes its path from the current language.
 */
using System.Globalization;
using BriskLocalization;
using BriskPlugin.Localization;
using Hearth.Platform;

namespace Hearthlands.Tests.Texts;

public sealed class LocalizationTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("hearth-loc-").FullName;
    private readonly Engine _engine;

    public LocalizationTests()
    {
        // The engine is pointed at this folder, and tests place language folders inside it and
        // StreamingAssets beside it.
        Directory.CreateDirectory(Path.Combine(_root, "assets", "Resources"));
        _engine = new Engine(new EngineOptions { DataDir = Path.Combine(_root, "data"), ResourcesDir = Path.Combine(_root, "assets", "Resources") });
        // Tables are static and may still hold texts loaded by an earlier test class.
        LocalizedDict.UnLoad();
    }

    /// <summary>
    /// Static state is reset before the engine goes, and the folder is deleted last because the
    /// engine works in it until disposed. Init with unkonwn restores the empty path and the en-US
    /// culture for the next test.
    /// </summary>
    public void Dispose()
    {
        LocalizedDict.UnLoad();
        Localization.Init(LanguageEnum.unkonwn);
        _engine.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Supplies a table from memory. The name includes the language folder, as in "en/ScriptText",
    /// while the loaders take only the part after it.
    /// </summary>
    private void Table(string name, string json) => _engine.Resources.OverrideText(name, json);

    /// <summary>
    /// Writes the packaged language file, or makes sure there is none when text is null. The folder
    /// is created first in both cases, since File.Delete tolerates a missing file but throws for a
    /// missing folder.
    /// </summary>
    private void LanguageFile(string? text)
    {
        var dir = Path.Combine(_root, "assets", "StreamingAssets");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "language.txt");
        if (text is null) File.Delete(path);
        else File.WriteAllText(path, text);
    }

    /// <summary>
    /// A saved name is tried first, then language.txt, then the desktop language, and a source that
    /// gives no usable name passes the choice on. A desktop language other than the Chinese ones
    /// ends at en. The "1000" row matters because enum parsing in .NET accepts numeric text by
    /// default.
    /// </summary>
    [Theory]
    [InlineData(null, "fr-FR", null, LanguageEnum.en)]      // only the shipped languages come from the desktop
    [InlineData(null, "ja-JP", null, LanguageEnum.en)]
    [InlineData(null, "zh-CN", null, LanguageEnum.zh)]
    [InlineData(null, "zh-TW", null, LanguageEnum.zht)]
    [InlineData(null, "zh-Hant-HK", null, LanguageEnum.zht)]
    [InlineData(null, "en-GB", null, LanguageEnum.en)]
    [InlineData("ZHT", "en-US", null, LanguageEnum.zht)]     // a saved choice ignores case
    [InlineData("fr", "en-US", null, LanguageEnum.fr)]       // and is used whatever it names
    [InlineData("unkonwn", "zh-CN", null, LanguageEnum.zh)]
    [InlineData("1000", "en-US", null, LanguageEnum.en)]     // numbers are not names
    [InlineData(null, "en-US", " zht\n", LanguageEnum.zht)]  // a packaged language.txt wins over the desktop
    [InlineData(null, "zh-CN", "klingon", LanguageEnum.zh)]  // an unreadable one falls back to the desktop
    [InlineData(null, "en-US", "jp", LanguageEnum.en)]       // it names the system language, still limited to shipped ones
    public void StartLanguageChoice(string? saved, string desktop, string? languageTxt, LanguageEnum expected)
    {
        // Both sources are set on each row, nulls included, so the choice depends on nothing but
        // the row's own values.
        _engine.System.LanguageOverride = desktop;
        LanguageFile(languageTxt);
        Assert.Equal(expected, Localization.ChooseStartLanguage(saved));
    }

    [Fact]
    public void SettingTheLanguageSwitchesFolderCultureAndTellsListeners()
    {
        var seen = new List<(LanguageEnum, LanguageEnum)>();
        void OnChanged(LanguageEnum a, LanguageEnum b) => seen.Add((a, b));
        // The event is static; without the finally below, a failing assertion or setter would
        // leave this handler attached during later tests.
        Localization.OnLanguageChanged += OnChanged;
        try
        {
            Localization.Init(LanguageEnum.zht);
            Localization.Language = LanguageEnum.de;
        }
        finally
        {
            Localization.OnLanguageChanged -= OnChanged;
        }

        // Pairs are old language, then new. Init raises the event just as the setter does, and the
        // first pair starts from unkonwn because each test leaves that language behind.
        Assert.Equal([(LanguageEnum.unkonwn, LanguageEnum.zht), (LanguageEnum.zht, LanguageEnum.de)], seen);
        Assert.Equal("de/", Localization.CurrentPath);
        Assert.Equal("de/ScriptText", Localization.ConvertAssetPath("ScriptText"));
        Assert.Equal("de-DE", CultureInfo.CurrentCulture.Name);
        Assert.True(_engine.Log.Contains("设置语言:zht"));
        Localization.Init(LanguageEnum.unkonwn);
        Assert.Equal("", Localization.CurrentPath);
        Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
    }

    [Fact]
    public void LookupFormatsBreaksLinesAndFallsBackToTheKey()
    {
        Localization.Init(LanguageEnum.en);
        // Three dollar signs in a table stand for a line break, and an empty translation is
        // treated like a missing one, so the key is shown.
        Table("en/ScriptText", """{"Hello":"Hi {0}, you have {1} coins","Two":"first$$$second","Empty":""}""");
        LString.Load_ScriptText();

        Assert.Equal("Hi Ann, you have 5 coins", LocalizedUtil.T("Hello", "Ann", 5));
        Assert.Equal("first\nsecond", LocalizedUtil.ToLocalized("Two"));
        Assert.Equal("Notification_Title", LocalizedUtil.T("Notification_Title"));
        // A missing key still returns usable text, so the error line in the log is what tells a
        // developer about it.
        Assert.True(_engine.Log.Lines.Exists(l => l.Level == LogLevel.Error && l.Text == "没有找到相应的本地化字符串:Notification_Title"));
        Assert.Equal("Empty", LocalizedUtil.T("Empty"));
        // A translation asking for more than the screen gives is shown unfilled rather than crashing the screen.
        Assert.Equal("Hi {0}, you have {1} coins", LocalizedUtil.T("Hello", "Ann"));
    }

    [Fact]
    public void LaterTablesReplaceRepeatedKeysAndMissingTablesAreLogged()
    {
        Localization.Init(LanguageEnum.zh);
        // Both tables define B. ScriptText is loaded first, so the later UIPrefabText must win for
        // B and leave A alone; reversing the loads would reverse the result.
        Table("zh/ScriptText", """{"A":"一","B":"二"}""");
        Table("zh/UIPrefabText", """{"B":"贰"}""");
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
        LocalizedDict.Load("NoSuchTable");

        Assert.Equal("贰", LocalizedUtil.T("B"));
        Assert.Equal("一", LocalizedUtil.T("A"));
        Assert.True(_engine.Log.Contains("发现重复的keyB,将替换该key对应的值"));
        Assert.True(_engine.Log.Contains("没有找到当前语言对应的资源NoSuchTable"));
        LocalizedDict.UnLoad();
        // After unloading, the lookup returns the key itself, which shows that no text was kept
        // back.
        Assert.Equal("A", LocalizedUtil.T("A"));
    }

    [Fact]
    public void BrokenTableIsLoggedAndKeepsEarlierTexts()
    {
        Localization.Init(LanguageEnum.en);
        Table("en/ScriptText", """{"A":"kept"}""");
        // The value is not valid JSON, so this load fails as a whole. The good table is loaded
        // before it to show that the failure does not clear what is already there.
        Table("en/UIPrefabText", """{"B": oops""");
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
        Assert.Equal("kept", LocalizedUtil.T("A"));
        Assert.True(_engine.Log.Lines.Exists(l => l.Level == LogLevel.Error && l.Text.Contains("en/UIPrefabText")));
    }

    /// <summary>
    /// A second kind of text target, which shows that TextHelper fills anything implementing
    /// ILocalizableText and not just Label.
    /// </summary>
    private sealed class FakeLabel : Behaviour, ILocalizableText
    {
        public string Text { get; set; } = "authored";
    }

    [Fact]
    public void LabelsFillThemselvesAndObjectsShowByLanguage()
    {
        Localization.Init(LanguageEnum.zht);
        Table("zht/UIPrefabText", """{"LoadingPanel_Text":"正在載入"}""");
        LString.Load_UIPrefabText();

        // The label exists before the helper is added, so it is filled on attachment. The counter
        // below is built in the opposite order and keeps its authored text until Apply runs.
        var labelObj = new SceneObject("Text");
        var label = labelObj.AddBehaviour<Label>();
        labelObj.AddBehaviour(new TextHelper { Key = LString.LoadingPanel_Text });
        Assert.Equal("正在載入", label.Text);
        var counterObj = new SceneObject("Counter");
        var helper = counterObj.AddBehaviour(new TextHelper { Key = "LoadingPanel_Text" });
        var counter = counterObj.AddBehaviour<FakeLabel>();
        Assert.Equal("authored", counter.Text);
        ((TextHelper)helper).Apply(); // a label attached after the helper is filled when the helper starts
        Assert.Equal("正在載入", counter.Text);

        // The current language, zht, is in both lists. With show true the object stays active;
        // with show false the match hides the listed target, while the object holding the
        // behaviour stays active.
        var onlyChinese = new SceneObject("ChineseOnly");
        onlyChinese.AddBehaviour(new ShowByLang { langs = [LanguageEnum.zh, LanguageEnum.zht], show = true });
        var target = new SceneObject("Target");
        var notChinese = new SceneObject("Holder");
        notChinese.AddBehaviour(new ShowByLang { langs = [LanguageEnum.zh, LanguageEnum.zht], show = false, Targets = [target] });
        Assert.True(onlyChinese.ActiveSelf);
        Assert.False(target.ActiveSelf);
        Assert.True(notChinese.ActiveSelf);
    }

    [Fact]
    public void LanguageResourcesComeFromTheLanguagesFolder()
    {
        // LoadBytes takes the name with its extension and Load takes it without. After the switch
        // to en both return null: there is no fallback to the zht files.
        var zht = Path.Combine(_root, "assets", "Resources", "zht");
        Directory.CreateDirectory(zht);
        File.WriteAllBytes(Path.Combine(zht, "Title.png"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(zht, "Notes.json"), "{}");
        Localization.Init(LanguageEnum.zht);
        Assert.Equal([1, 2, 3], LResources.LoadBytes("Title.png"));
        Assert.Equal("{}", LResources.Load("Notes"));
        Localization.Init(LanguageEnum.en);
        Assert.Null(LResources.LoadBytes("Title.png"));
        Assert.Null(LResources.Load("Notes"));
    }

    [Fact]
    public void TraditionalChineseSwapsTheFounderFaces()
    {
        // The substitution needs both the zht language and this face. Another face under zht, or
        // this face under zh, gets the usual language prefix.
        Localization.Init(LanguageEnum.zht);
        Assert.Equal("Arial.ttf", Localization.FontPath("Fonts/FounderRound"));
        Assert.Equal("zht/Fonts/Other", Localization.FontPath("Fonts/Other"));
        Localization.Init(LanguageEnum.zh);
        Assert.Equal("zh/Fonts/FounderRound", Localization.FontPath("Fonts/FounderRound"));
    }
}
