using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearth.Testing;
using UI;

namespace Hearthlands.Tests.Clients;

public sealed class StartUpTests : IDisposable
{
    private readonly HeadlessHost _host;

    // The clock of every run of the host, when a test sets one; the device's clock otherwise.
    private FakeClock? _clock;

    public StartUpTests()
    {
        _host = new HeadlessHost(e =>
        {
            if (_clock != null) GameClock.Use(e, _clock);
            GameBoot.Register(e);
        }, GameBoot.StartScene);
    }

    public void Dispose()
    {
        // The screen stack takes the texts with it: the next start loads them again in its language.
        _host.Engine.Quit();
        Assert.Equal(0, BriskPlugin.Localization.LocalizedDict.Count);
        _host.Dispose();
    }

    private LoadingPanel WaitForPanel()
    {
        for (int i = 0; i < 10 && ModMenu.Ins?.Top<LoadingPanel>() == null; i++) _host.Step();
        return ModMenu.Ins?.Top<LoadingPanel>() ?? throw new InvalidOperationException("no loading screen");
    }

    [Fact]
    public void A_fresh_start_fills_the_bar_waits_for_the_tap_and_then_finishes_loading()
    {
        var panel = WaitForPanel();
        // The first frame shows the loading screen; the platform client finishes starting behind it, on the next
        // frame, before the world starts loading.
        Assert.Equal(1, _host.Engine.Time.FrameCount);
        Assert.False(Client.IsInited);
        _host.Step();
        Assert.True(Client.IsInited);
        // The packaged configuration was read and decrypted.
        Assert.NotEqual("", Client.Ins!.Config.Version);
        Assert.Equal("desktop", Client.Ins.Config.TypeName);
        Assert.NotNull(_host.TryFind("UIRoot/GameArea/SafeArea/ModMenu"));
        var order = new List<string>();
        LoadingPanel.LoadingDone += () => order.Add("first");
        LoadingPanel.LoadingDone += () => order.Add("second");

        // The world is built at once, yet the bar climbs one percent a frame.
        _host.Step(50);
        Assert.InRange(panel.NowProcess, 48u, 51u);
        Assert.False(panel.btnObj.ActiveSelf);
        _host.Step(60);
        Assert.True(panel.IsButtonShown);
        Assert.False(panel.progressObj.ActiveSelf);

        _host.Step(30);
        Assert.False(LoadingPanel.IsLoadDone);
        Assert.Equal("Loading", _host.Engine.Scenes.ActiveScene.Name);

        Assert.True(_host.Input.TapOn(panel.btnObj));
        _host.Step(3);
        Assert.True(LoadingPanel.IsLoadDone);
        Assert.Equal(new[] { "first", "second" }, order);
        Assert.Equal("Game", _host.Engine.Scenes.ActiveScene.Name);
        Assert.Null(ModMenu.Ins!.Top<LoadingPanel>());
        // The game modules came up with the world, before loading was declared done.
        Assert.True(GameData.HasIns && GameData.Ins.IsLoad && LandMod.HasIns && DailySign.HasIns);
        Assert.NotNull(ModMenu.Ins.Top<MainBoard>());
        Assert.Single(ModMenu.Ins.Pages);
        // The main board is the page's own group; a new player's tutorial lies over it.
        var groups = ModMenu.Ins.Pages.Peek().Groups.ToList();
        Assert.Equal(2, groups.Count);
        Assert.NotNull(groups[0].Items.Single().Instance.GetBehaviour<MainBoard>());
        Assert.Equal(UI.Guide.GuideMod.OverlayPath(UI.Guide.GuideStep.UnlockLand), groups[1].Items.Single().Template.Path);
    }

    private void LoadThrough()
    {
        var panel = WaitForPanel();
        _host.Step(105);
        _host.Input.TapOn(panel.btnObj);
        _host.Step(3);
        Assert.True(LoadingPanel.IsLoadDone);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_presses_the_start_button_once_it_shows(Key key)
    {
        var panel = WaitForPanel();
        _host.PressKey(key);
        _host.Step(3);
        Assert.False(LoadingPanel.IsLoadDone);

        _host.Step(110);
        Assert.True(panel.IsButtonShown);
        _host.PressKey(key);
        _host.Step(3);
        Assert.True(LoadingPanel.IsLoadDone);
        Assert.NotNull(ModMenu.Ins!.Top<MainBoard>());
    }

    [Fact]
    public void Minimising_is_a_pause_and_restoring_a_resume()
    {
        LoadThrough();
        var native = (DesktopNative)NativeModule.Plugin;

        _host.Backend.IsInBackground = true;
        _host.Step(2);
        Assert.True(_host.Engine.Prefs.Count > 0);
        Assert.Equal(2, native.Notifications.Count);
        Assert.Contains(native.Notifications, n => n.Repeat);
        Assert.Contains(native.Notifications, n => !n.Repeat);
        var lines = File.ReadAllLines(Path.Combine(_host.DataDir, DesktopAnalytics.FileName));
        Assert.Contains("session_end", lines[^1]);

        _host.Backend.IsInBackground = false;
        _host.Step(2);
        Assert.Empty(native.Notifications);
        lines = File.ReadAllLines(Path.Combine(_host.DataDir, DesktopAnalytics.FileName));
        Assert.Contains("session_start", lines[^1]);
        Assert.Empty(_host.Backend.Services.Notifications);
    }

    [Theory]
    [InlineData("watch", 2)]
    [InlineData("close", 0)]
    [InlineData("back", 0)]
    public void Coming_back_after_a_minute_offers_the_offline_earnings_doubled_by_a_full_reward_break(string leave, int paidTimes)
    {
        var start = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
        _clock = FakeClock.In(_host.Engine);
        _clock.Time = start;
        LoadThrough();
        GameData.IsGuideDone = true;
        LandMod.Ins.LandInfos[0].Unlock();
        _host.Step(2);

        // The player closes the game, and comes back ten minutes later.
        _host.Engine.Quit();
        _clock.Time = start.AddMinutes(10);
        _host.Restart(GameBoot.StartScene);
        LoadThrough();
        _host.Step(5);
        var dialog = ModMenu.Ins!.Top<OfflineDialog>();
        Assert.NotNull(dialog);
        Assert.True(dialog.Coin > 0);
        var coinsBefore = GameData.Ins.TotalCoin;
        var earned = dialog.Coin;

        _host.Input.TapOn(dialog.GameObject.FindDeep("DoubleBtn")!);
        var rb = ((DesktopNative)NativeModule.Plugin).CurrentBreak;
        _host.Step(1);
        rb ??= ((DesktopNative)NativeModule.Plugin).CurrentBreak;
        Assert.NotNull(rb);
        // The break covers the game: the dialog's own claim button cannot be pressed through it.
        _host.Input.TapPixels(InputDriver.ScreenCenterOf(dialog.GameObject.FindDeep("NormalBtn")!));
        Assert.True(GameData.Ins.TotalCoin - coinsBefore < earned);
        if (leave == "close") _host.Input.TapOn(_host.Find("RewardBreak/Close"));
        // The back key leaves the break only: the dialog underneath stays with its reward.
        if (leave == "back") _host.PressKey(Key.Escape);
        _host.StepSeconds(RewardBreak.Duration + 1);

        // The lands go on paying every second meanwhile; that is small beside the offline earnings.
        var gained = GameData.Ins.TotalCoin - coinsBefore;
        Assert.InRange(gained - earned * paidTimes, 0, earned / 10);
        Assert.Equal(leave != "watch", ModMenu.Ins.Top<OfflineDialog>() != null);
    }

    [Fact]
    public void A_played_session_is_recorded_in_the_analytics_file_with_its_parameters()
    {
        // A player past the tutorial, whose board shows every button.
        BriskPlugin.Security.PlayerPrefsAES.SetString(GameData.SaveKey, """{"IsGuideDone": true}""");
        LoadThrough();
        // The day's sign-in comes first; the player closes it.
        _host.StepSeconds(1.5f);
        if (ModMenu.Ins!.Top<BriskUI.UIBehaviour>() is not MainBoard) _host.PressKey(Key.Escape);
        _host.StepSeconds(1f);
        var board = ModMenu.Ins!.Top<MainBoard>()!.GameObject;
        foreach (var name in new[] { "AnimalBtn", "ProduceBtn", "LandBtn" })
        {
            _host.Input.TapOn(board.FindDeep(name)!);
            _host.Step(30);
            var close = board.FindDeep("CloseBtn");
            if (close is { ActiveInHierarchy: true }) _host.Input.TapOn(close);
            _host.Step(30);
        }

        GameData.Ins.ChangeDiamond(5);
        _host.Backend.IsInBackground = true;
        _host.Step(2);

        var lines = File.ReadAllLines(Path.Combine(_host.DataDir, DesktopAnalytics.FileName))
            .Select(l => BriskPlugin.Data.Json.JObject.Parse(l)!).ToList();
        var events = lines.Where(l => l["type"].AsString() == "event")
            .SelectMany(l => l["params"].OptObject().Members.Select(m => l["event"].AsString() + ":" + m.Key + "=" + m.Value.OptString(m.Value.ToString())))
            .ToList();
        Assert.Contains("主界面:按钮=动物按钮", events);
        Assert.Contains("主界面:按钮=生产按钮", events);
        Assert.Contains("主界面:按钮=更多按钮", events);
        Assert.Contains("钻石:钻石总数获得=5", events);
        Assert.Equal("session_start", lines[0]["type"].AsString());
        Assert.Equal("session_end", lines[^1]["type"].AsString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restart_goes_through_start_up_again_with_a_fresh_client(bool fromCallback)
    {
        LoadThrough();
        var first = Client.Ins;
        int raised = 0;
        // As from a callback early in a frame (a patch installed, a language chosen), or between frames.
        if (fromCallback) _host.Engine.MainThread.Post(first!.RestartGame);
        else first!.RestartGame();
        _host.Step(3);
        LoadingPanel.LoadingDone += () => raised++;
        var panel = WaitForPanel();
        Assert.NotSame(first, Client.Ins);
        Assert.True(Client.IsInited);
        Assert.True(BriskPlugin.Localization.LocalizedDict.Count > 0);
        Assert.Equal("Loading", _host.Engine.Scenes.ActiveScene.Name);
        _host.Step(105);
        _host.Input.TapOn(panel.btnObj);
        _host.Step(3);
        Assert.Equal(1, raised);
        Assert.NotNull(ModMenu.Ins!.Top<MainBoard>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_web_page_opens_in_the_browser_or_on_a_TV_box_as_a_QR_code_to_scan(bool tvMode)
    {
        LoadThrough();
        const string url = "https://example.org/feedback?id=7";
        Client.Ins!.Config.TVMode = tvMode;
        Client.Ins.Native.OpenNativeView(url);
        _host.Step(2);

        var dialog = ModMenu.Ins!.Top<QRCodeDialog>();
        Assert.Equal(tvMode ? Array.Empty<string>() : new[] { url }, _host.Backend.Services.OpenedPages.ToArray());
        if (!tvMode)
        {
            Assert.Null(dialog);
            return;
        }

        Assert.NotNull(dialog);
        Assert.Equal(2, ModMenu.Ins.Pages.Peek().Last!.Items.Count);
        // Black modules on white: the corners are the code's white margin, the finder pattern starts after it.
        var qr = dialog.qrImage.Sprite!;
        Assert.Equal(qr.Width, qr.Height);
        Assert.Equal(255, qr.Pixels[0]);
        int edge = 4 * QRCodes.ModuleSize;
        Assert.Equal(0, qr.Pixels[(edge * qr.Width + edge) * 4]);

        // Escape is the game's back key on the desktop: it closes the code, and does not quit the game.
        _host.PressKey(Key.Escape);
        _host.Step(2);
        Assert.Null(ModMenu.Ins.Top<QRCodeDialog>());
        Assert.NotNull(ModMenu.Ins.Top<MainBoard>());
        Assert.False(_host.Engine.QuitRequested);
    }

    [Fact]
    public void An_address_too_long_for_a_QR_code_is_said_in_a_toast_and_opens_nothing()
    {
        LoadThrough();
        Client.Ins!.Config.TVMode = true;
        Client.Ins.Native.OpenNativeView("https://example.org/?q=" + new string('x', 5000));
        _host.Step(2);
        Assert.Null(ModMenu.Ins!.Top<QRCodeDialog>());
        Assert.Equal(Kit.T(BriskPlugin.Localization.LString.QRCode_TooLong), CommonTip.Current);
        Assert.NotNull(ModMenu.Ins.Top<MainBoard>());
    }

    [Theory]
    [InlineData("ZHT", "fr-FR", BriskPlugin.Localization.LanguageEnum.zht)]
    [InlineData(null, "fr-FR", BriskPlugin.Localization.LanguageEnum.en)]
    [InlineData("klingon", "zh-CN", BriskPlugin.Localization.LanguageEnum.zh)]
    public void Start_up_speaks_the_saved_language_else_a_shipped_system_one_else_english(
        string? saved, string system, BriskPlugin.Localization.LanguageEnum expected)
    {
        if (saved != null) BriskPlugin.Security.PlayerPrefsAES.SetString(StartUp.LangKey, saved);
        _host.Engine.Prefs.Flush();
        _host.Restart();
        _host.Engine.System.LanguageOverride = system;
        _host.Engine.Scenes.Load(GameBoot.StartScene);
        WaitForPanel();
        Assert.Equal(expected, BriskPlugin.Localization.Localization.Language);
        Assert.True(BriskPlugin.Localization.LocalizedDict.Count > 0);
    }
}
