/*
 * Plays the settings dialog through taps on a whole headless game and checks the effect outside
 * it: the language, the audio channels, the stored options, the render scale and the pages opened.
 * Tapping a language restarts the game, even when it is the current one. StartAgain then brings
 * the new run to its board, and from there on the dialog, the client and the audio manager must be
 * fetched again, because the old ones belong to the ended run.
 */
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearthlands.Tests.Content;
using UI;

namespace Hearthlands.Tests.Ui;

/// <summary>The settings dialog, opened from the board's button and played with the pointer.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The system language is fixed, so the first run is in English whatever machine the tests run
    /// on.
    /// </summary>
    private readonly GameScene _game = new(prepare: e => e.System.LanguageOverride = "en-US");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Needs the board on top, as it taps the board's button. The wait gives the dialog time to
    /// open, and a failure is reported here and not as a null later on.
    /// </summary>
    private SettingDialog OpenSettings()
    {
        _game.Tap(_game.Board.ScreenButtons["Setting"]);
        _game.Wait(0.4f);
        return ModMenu.Ins!.Top<SettingDialog>() ?? throw new InvalidOperationException("The settings did not open");
    }

    private static SceneObject Part(SettingDialog d, string name) =>
        d.GameObject.FindDeep(name) ?? throw new InvalidOperationException($"No {name} in the settings");

    /// <summary>
    /// The rows all name their control "Switch", so it has to be sought inside its own row.
    /// </summary>
    private SceneObject Switch(SettingDialog d, string row) => Part(d, row).FindChild("Switch")!;

    /// <summary>After a restart: the loading screen again, its tap, and the board of the new run.</summary>
    private void StartAgain()
    {
        // The restart does not happen within the tap, so the loading panel is polled for, up to 30
        // frames. The tap on it comes 110 frames later, when loading has had time to end, and the
        // board is then polled for up to 20 frames.
        LoadingPanel? panel = null;
        for (int i = 0; i < 30 && panel == null; i++)
        {
            _game.Host.Step();
            panel = ModMenu.Ins?.Top<LoadingPanel>();
        }

        Assert.NotNull(panel);
        _game.Host.Step(110);
        _game.Host.Input.TapOn(panel.btnObj);
        for (int i = 0; i < 20 && ModMenu.Ins?.Top<MainBoard>() == null; i++) _game.Host.Step();
        _game.Host.Step(3);
        Assert.NotNull(MainBoard.Ins);
    }

    /// <summary>
    /// Reads the shipped table straight from disk, so the expected text does not pass through the
    /// localization being tested.
    /// </summary>
    private static string TableText(string lang, string key) =>
        JToken.Parse(File.ReadAllText(Path.Combine(Repo.Resources, lang, "UIPrefabText.json")))![key].AsString()!;

    private string AnimalCaption() => _game.Host.TextOf(_game.Board.animalBtnObj.Path);

    [Fact]
    public void ChoosingALanguageRestartsTheGameInIt()
    {
        Assert.Equal(TableText("en", LString.MainBoard_Tab_TabBottom_Animal_Text), AnimalCaption());
        var d = OpenSettings();
        // Every shipped language, each in its own words, the current one marked.
        var items = d.GameObject.GetBehavioursInChildren<LangItem>().ToList();
        Assert.Equal(["简体中文", "繁體中文", "English"], items.Select(i => i.text.Text));
        Assert.True(items.Single(i => i.langEnum == LanguageEnum.en).currentBg.GameObject.ActiveSelf);
        // Kept to compare with the client after the restart: a different instance shows that the
        // game was rebuilt and not merely relabelled.
        var client = Client.Ins;

        _game.Tap(Part(d, "Lang_zh"));
        StartAgain();
        Assert.NotSame(client, Client.Ins);
        Assert.Equal(LanguageEnum.zh, Localization.Language);
        // The choice must be stored as well, or the next start would not know of it.
        Assert.Equal("zh", PlayerPrefsAES.GetString(StartUp.LangKey, null));
        Assert.Equal(TableText("zh", LString.MainBoard_Tab_TabBottom_Animal_Text), AnimalCaption());
        // Nothing of the old run is left: one board, one interface root, one client.
        Assert.Single(_game.Engine.Scenes.Persistent.Roots, r => r.Name == "UIRoot");
        Assert.Single(ModMenu.Ins!.Pages);
        Assert.True(OpenSettings().GameObject.GetBehavioursInChildren<LangItem>().Single(i => i.langEnum == LanguageEnum.zh).IsCurrent);
    }

    [Fact]
    public void SilencedMusicAndSoundStaySilentAfterARestart()
    {
        var d = OpenSettings();
        _game.Tap(Switch(d, "Music"));
        _game.Tap(Switch(d, "Sound"));
        var audio = AudioManager.Ins!;
        // Two switches silence three channels: Sound covers both the effects and the game sounds.
        Assert.Equal((0f, 0f, 0f), (audio.musicPlayer.Vol, audio.sfxPlayer.Vol, audio.gameSoundPlayer.Vol));
        Assert.False(Switch(d, "Music").FindChild("On")!.ActiveSelf);

        // Choosing the language already spoken still restarts the game.
        _game.Tap(Part(d, "Lang_en"));
        StartAgain();
        // The manager of the new run; its volumes can be zero only because the choice was saved
        // and read again.
        audio = AudioManager.Ins!;
        Assert.Equal((0f, 0f, 0f), (audio.musicPlayer.Vol, audio.sfxPlayer.Vol, audio.gameSoundPlayer.Vol));

        d = OpenSettings();
        var sound = Switch(d, "Sound");
        Assert.True(sound.FindChild("Off")!.ActiveSelf && !sound.FindChild("On")!.ActiveSelf);
        var played = ((SilentAudioOutput)_game.Engine.Backend.AudioOutput).Played;
        // Counted before the tap, because the same list is counted again after it and has to have
        // grown by one.
        int tunes = played.Count(p => p.Clip == "Audio/GameMusic");
        _game.Tap(sound);
        // Back on at the channels' defaults, not at some earlier volume, and the tune starts again.
        Assert.Equal((audio.sfxPlayer.defaultVol, audio.gameSoundPlayer.defaultVol), (audio.sfxPlayer.Vol, audio.gameSoundPlayer.Vol));
        // Only Sound was switched on, so the music channel stays silent even though its tune is
        // started again.
        Assert.Equal(0f, audio.musicPlayer.Vol);
        Assert.Equal(tunes + 1, played.Count(p => p.Clip == "Audio/GameMusic"));
        Assert.True(sound.FindChild("On")!.ActiveSelf);
    }

    [Fact]
    public void RemindersGraphicsFolderAndFeedbackDoWhatTheySay()
    {
        var d = OpenSettings();
        Assert.True(_game.Data.PushOption);
        _game.Tap(Switch(d, "Push"));
        Assert.False(_game.Data.PushOption);
        Assert.False(Switch(d, "Push").GetBehaviour<Toggle>()!.IsOn);

        // The data folder is named where the player can read it, and opens in the file manager.
        Assert.Equal(SaveDamageDialog.Shorten(_game.Engine.DataDir), d.dataPathText.Text);
        _game.Tap(Part(d, "OpenBtn"));
        // The folder is opened as a file address, built here from the full path so that special
        // characters are escaped in the same way.
        Assert.Contains(new Uri(Path.GetFullPath(_game.Engine.DataDir)).AbsoluteUri, ((HeadlessBackend)_game.Engine.Backend).Services.OpenedPages);
        // Without a feedback page from the game-center service there is no feedback button.
        Assert.False(d.feedbackBtn.ActiveSelf);

        // One tap has four effects: the grade is stored, the render scale drops to 0.6, a toast
        // confirms it, and the dialog closes by itself within half a second.
        _game.Tap(Part(d, "Quality_Low"));
        Assert.Equal(QualityGrade.Low, _game.Data.CurrentQuality);
        Assert.Equal(0.6f, _game.Engine.Backend.RenderScale, 3);
        Assert.Equal(GameScene.T(LString.SuccessSet), _game.Toast);
        _game.Wait(0.5f);
        Assert.Null(ModMenu.Ins!.Top<SettingDialog>());

        // The dialog is opened after the address is set, and the button shows in the newly opened
        // one.
        Client.Ins!.Config.FeedbackURL = "https://feedback.example/hearthlands";
        d = OpenSettings();
        Assert.True(Part(d, "Quality_Low").GetBehaviour<QualityItem>()!.currentBg.GameObject.ActiveSelf);
        Assert.True(d.feedbackBtn.ActiveSelf);
        _game.Tap(d.feedbackBtn);
        Assert.Contains("https://feedback.example/hearthlands", ((HeadlessBackend)_game.Engine.Backend).Services.OpenedPages);
    }

    [Fact]
    public void NoLabelOfTheSettingsOverflowsInAnyLanguage()
    {
        foreach (var lang in new[] { "en", "zh", "zht" })
        {
            // The game starts in English, so the first pass needs no restart; the other two change
            // the language through the dialog itself.
            if (Localization.Language.ToString() != lang)
            {
                _game.Tap(Part(OpenSettings(), "Lang_" + lang));
                StartAgain();
            }

            // Set in each pass, because a restart makes a new client. With it the feedback button
            // is shown and its label is measured too.
            Client.Ins!.Config.FeedbackURL = "https://feedback.example/hearthlands";
            var d = OpenSettings();
            Assert.Equal(lang, Localization.Language.ToString());
            foreach (var label in d.GameObject.GetBehavioursInChildren<Label>())
            {
                // A label whose text is itself a key was never translated.
                Assert.False(LocalizedDict.Contains(label.Text), $"{lang}: a label shows the key {label.Text}");
                var box = label.GameObject.Rect!.Size;
                // The label may shrink its text to fit, so the width is measured at the fitted
                // size, with half a unit allowed for rounding. Wrapping labels are spared the
                // width check, but they too must stay at or above their smallest size.
                var size = label.FittedFontSize(box.X, box.Y);
                var drawn = _game.Engine.Backend.Text.Measure(label.Text, size, label.Bold);
                Assert.True(label.Wrap || drawn.X <= box.X + 0.5f, $"{lang}: \"{label.Text}\" is {drawn.X} wide in a box of {box.X}");
                Assert.True(size >= label.MinFontSize, $"{lang}: \"{label.Text}\" shrinks below the smallest readable size");
            }

            // Closes the dialog so that the next pass finds the board on top and can open the
            // settings from it.
            ModMenu.Ins!.Back(true);
            _game.Host.Step(2);
        }
    }
}
