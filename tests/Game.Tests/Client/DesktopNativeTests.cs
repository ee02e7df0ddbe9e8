/*
 * Runs the client over DesktopNative, the native layer for the desktop, and checks what the game
 * sees of it: settings, reward breaks in place of video ads, web pages, quitting and
 * notifications. Start brings the client up on the layer held by the test. Tests that need other
 * settings write the settings file first, because it is read during start-up. Answers arrive while
 * frames are stepped, so each request is followed by some frames before its result is read.
 */
using BriskPlugin.Data.Json;
using GameClient;
using Hearth.Platform;

namespace Hearthlands.Tests.Clients;

public sealed class DesktopNativeTests : ClientTestBase
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so breaks and
    /// notifications kept in this layer do not carry over to the next test.
    /// </summary>
    private readonly DesktopNative _native = new();

    /// <summary>
    /// The desktop layer answers "init" by itself, so no test has to do it. Two frames are enough
    /// for that, and the check stops a test early if the client did not come up.
    /// </summary>
    private Client Start()
    {
        var client = StartClient(_native);
        Frames(2);
        Assert.True(client.Inited);
        return client;
    }

    [Fact]
    public void Start_up_answers_init_with_the_desktop_settings_and_writes_them()
    {
        var client = Start();
        Assert.Equal("desktop", client.Config.TypeName);
        Assert.False(client.Config.SupportPay || client.Config.UseZubo || client.Config.CanAutoLogin);
        Assert.Null(client.Login.LoginData);
        // No settings file was written before the start, so its presence shows that start-up
        // creates one.
        Assert.True(File.Exists(DesktopSettings.PathIn(Dir)));
        Assert.Equal("desktop", client.Native.GetPkgType());
        Assert.Equal("desktop", client.Native.GetChannelName());
        Assert.Equal(Engine.System.DeviceId, NativeModule.GetDeviceID());
        var info = client.Native.GetDeviceInfo();
        Assert.True(info["processorCount"].AsInt() > 0);
        Assert.Equal(540, info["screenWidth"].AsInt());
    }

    [Fact]
    public void Settings_file_values_reach_the_client_and_a_broken_file_gives_the_defaults()
    {
        Directory.CreateDirectory(Dir);
        File.WriteAllText(DesktopSettings.PathIn(Dir), "{\"TypeName\":\"steam\",\"SupportReview\":true,\"TDAppID\":\"td-1\"}");
        var client = Start();
        Assert.Equal("steam", client.Config.TypeName);
        Assert.True(client.Config.SupportReview);
        Assert.Equal("td-1", client.Native.GetTDAppID());

        // The file is broken only after the client has started, and then loaded directly. The
        // running client keeps the settings it started with.
        File.WriteAllText(DesktopSettings.PathIn(Dir), "{ not json");
        var s = DesktopSettings.Load(Dir);
        Assert.Equal("desktop", s.TypeName);
        Assert.True(s.RewardBreaks);
        // No service and no developer store unless the player names them.
        Assert.Equal("", s.GameCenterHost);
        Assert.False(s.DeveloperStore);
        Assert.False(client.Engine.Log.Contains("developer store is on"));
        // Loading falls back to defaults in memory and leaves the broken text on disk, so a
        // player's mistyped file is not overwritten.
        Assert.Equal("{ not json", File.ReadAllText(DesktopSettings.PathIn(Dir)));
    }

    /// <summary>
    /// Both cases share the first two seconds. One then taps the close button, the other lets the
    /// break run out, and the Status in the finish answer tells them apart.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_reward_break_answers_true_only_when_it_runs_to_the_end(bool closeEarly, bool expected)
    {
        var client = Start();
        Assert.True(client.Ads.IsVideoReady(""));
        int starts = 0;
        var finishes = new List<JObject?>();
        client.Ads.ShowVideo("", _ => starts++, finishes.Add);
        Frames(1);
        Assert.Equal(1, starts);
        var rb = _native.CurrentBreak;
        Assert.NotNull(rb);

        Engine.StepSeconds(2f);
        // Two seconds in, the break is still open: no finish answer has come, and the countdown
        // shows 3.
        Assert.Empty(finishes);
        Assert.Equal("3", string.Join("", InputDriver.TextsShownBy(Engine.Scenes.Find("RewardBreak/Card/Countdown")!)));
        Assert.InRange(rb.LitBeads, 14, 18);
        if (closeEarly) new InputDriver(Engine).TapOn(Engine.Scenes.Find("RewardBreak/Close")!);
        // A whole further Duration is stepped in both cases. After an early close this also shows
        // that the time running on does not send a second finish.
        Engine.StepSeconds(RewardBreak.Duration);
        Assert.Single(finishes);
        Assert.Equal(expected, finishes[0]!["Status"].AsBool());
        Assert.Null(_native.CurrentBreak);
        Assert.Null(Engine.Scenes.Find(RewardBreak.ObjectName));
    }

    [Fact]
    public void A_break_stands_still_in_the_background_and_the_back_key_ends_it_early()
    {
        var client = Start();
        JObject? finish = null;
        client.Ads.ShowVideo("", null, o => finish = o);
        Frames(1);
        var rb = _native.CurrentBreak!;
        Backend.IsInBackground = true;
        // Twice the length of a break passes in the background. Elapsed stays near zero because
        // only the single frame before it counted.
        Engine.StepSeconds(RewardBreak.Duration * 2);
        Assert.Null(finish);
        Assert.True(rb.Elapsed < 0.1f);

        Backend.IsInBackground = false;
        new InputDriver(Engine).PressKey(Key.Escape);
        Frames(1);
        Assert.False(finish!["Status"].AsBool());
    }

    /// <summary>
    /// The rows are a full break, a break closed early and breaks turned off. Only the first pays.
    /// The third never calls the start callback, and the two failures show different tips.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, null)]
    [InlineData(true, true, 0, "Watch_Ad_Not_Complete")]
    [InlineData(false, false, 0, "WatchAd_NoVideo")]
    public void The_video_helper_pays_only_for_a_full_break(bool breaksOn, bool closeEarly, int rewards, string? tip)
    {
        Directory.CreateDirectory(Dir);
        File.WriteAllText(DesktopSettings.PathIn(Dir), "{\"RewardBreaks\":" + (breaksOn ? "true" : "false") + "}");
        Start();
        int paid = 0, started = 0;
        Utils.ShowVideo(() => paid++, () => started++);
        Frames(1);
        if (closeEarly) new InputDriver(Engine).TapOn(Engine.Scenes.Find("RewardBreak/Close")!);
        Engine.StepSeconds(RewardBreak.Duration + 0.5f);
        Assert.Equal(rewards, paid);
        Assert.Equal(breaksOn ? 1 : 0, started);
        // The tip is given as a text key, so it is translated first and then looked for in the
        // log.
        if (tip != null) Assert.True(Engine.Log.Contains(BriskPlugin.Localization.LocalizedUtil.T(tip)));
    }

    /// <summary>
    /// With breaks off, a request is still answered, with Status false, so a caller waiting for the
    /// finish callback is not left hanging.
    /// </summary>
    [Fact]
    public void Reward_breaks_turned_off_means_no_video_is_ready()
    {
        Directory.CreateDirectory(Dir);
        File.WriteAllText(DesktopSettings.PathIn(Dir), "{\"RewardBreaks\":false}");
        var client = Start();
        Assert.False(client.Ads.IsVideoReady(""));
        JObject? finish = new JObject();
        client.Ads.ShowVideo("", null, o => finish = o);
        Frames(1);
        Assert.False(finish!["Status"].AsBool());
        Assert.Null(_native.CurrentBreak);
    }

    [Fact]
    public void Interstitials_start_and_finish_at_once_and_the_store_answers_failure()
    {
        var client = Start();
        var got = new List<string>();
        client.Ads.ShowInter("", _ => got.Add("start"), _ => got.Add("finish"));
        // Both variables start as objects, so null afterwards proves that the callbacks ran and
        // were given null, which is how a failed order or login is reported.
        JObject? order = new JObject(), login = new JObject();
        client.Native.Order(new JObject(), o => order = o);
        client.Native.Login(null, o => login = o);
        Frames(1);
        Assert.Equal(new[] { "start", "finish" }, got);
        Assert.Null(order);
        Assert.Null(login);
    }

    [Fact]
    public void Web_pages_open_in_the_browser_only_for_web_addresses()
    {
        var client = Start();
        client.Native.OpenNativeView("https://example.org/help");
        client.Native.OpenNativeView("file:///etc/passwd");
        // The file address is dropped, so only the https page reaches the platform's browser
        // service.
        Assert.Equal(new[] { "https://example.org/help" }, Backend.Services.OpenedPages);
    }

    [Fact]
    public void Quit_asks_for_a_normal_quit()
    {
        Start();
        NativeModule.Quit();
        Assert.True(Engine.QuitRequested);
    }

    /// <summary>
    /// Follows a one-off and a daily notification through a controlled clock. Being due is not
    /// enough: they are shown only while the application is in the background.
    /// </summary>
    [Fact]
    public void Notifications_show_only_in_the_background_and_daily_ones_come_back()
    {
        var clock = FakeClock.In(Engine);
        var now = clock.Time = new DateTimeOffset(2026, 12, 23, 20, 0, 0, TimeSpan.Zero);
        // The list is fetched once and read again after later frames, so it follows what the
        // backend shows.
        var shown = Backend.Services.Notifications;
        // The game's own daily reminder stays out of this test.
        SavedJson.Save(GameData.SaveKey, Obj("{\"PushOption\":false}"));
        var client = Start();

        // At 20:00 this one has been due since 19:59, yet the two frames in the foreground must
        // not show it.
        client.Native.LocalNotification("T", "once", now.AddMinutes(-1).ToUnixTimeMilliseconds(), false);
        // 09:00 is already past at 20:00: the daily one first fires tomorrow morning.
        client.Native.LocalNotification("T", "daily", new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), true);
        Frames(2);
        Assert.Empty(shown);

        Backend.IsInBackground = true;
        Frames(2);
        Assert.Equal(new[] { ("T", "once") }, shown);

        // One second past nine the next morning the daily one is due. The further hour checks that
        // it fires once that day and not on each frame after its time.
        now = clock.Time = new DateTimeOffset(2026, 12, 24, 9, 0, 1, TimeSpan.Zero);
        Frames(2);
        now = clock.Time = now.AddHours(1);
        Frames(2);
        Assert.Equal(new[] { ("T", "once"), ("T", "daily") }, shown);
        Assert.Single(_native.Notifications);
        // The one-off has left the list after being shown. The daily one stays, with its time
        // moved on by a day to 09:00 on the 25th.
        Assert.Equal(new DateTimeOffset(2026, 12, 25, 9, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), _native.Notifications[0].Time);

        client.Native.CleanNotification();
        Assert.Empty(_native.Notifications);
    }
}
