/*
 * Checks the life of the client: its start, pause, restart and teardown, and with them its event
 * bus and its configuration. Most tests start a client over a FakeNative, which records calls and
 * answers only when told to, so a test can stop in the middle of start-up or finish it by
 * answering "init". StartWithFake does both steps, while StartClient leaves the answer to the
 * test. Changes such as going to the background are followed by stepped frames before the results
 * are read.
 */
using BriskPlugin.Localization;
using BriskPlugin.Data.Json;
using GameClient;
using Hearth.Platform;

namespace Hearthlands.Tests.Clients;

public sealed class ClientCoreTests : ClientTestBase
{
    [Fact]
    public void Modules_start_in_order_and_the_callback_runs_before_inited()
    {
        // The flag starts as true, so reading false later proves both that the callback ran and
        // that Client.IsInited was still unset at that moment.
        var native = new FakeNative();
        bool initedInCb = true;
        var client = StartClient(native, () => initedInCb = Client.IsInited);
        // The first argument of the recorded "init" call is the callback id. Answering that id
        // lets start-up go on, and it completes within this call, with no frame stepped.
        native.Answer((int)native.Last("init")[0]!, "{}");
        Assert.False(initedInCb);
        Assert.True(Client.IsInited);
        Assert.Equal(
            new[] { "NativeModule", "EventModule", "AdsModule", "AnalytcsModule", "LoginModule", "IAPModule", "NotificationModule" },
            client.Modules.Select(m => m.GetType().Name));
        // Ads ask the native layer to start loading only once their completion has run the rest of the start.
        var order = native.Calls.Select(c => c.Method).ToList();
        // The notification module comes after the ads module in the list, yet its native call
        // comes first.
        Assert.True(order.IndexOf("cleanNotification") < order.IndexOf("initAds"));
        Assert.True(Engine.Log.Contains("客户端开始初始化") && Engine.Log.Contains("客户端初始化结束"));
    }

    [Fact]
    public void Teardown_destroys_every_module_and_clears_the_instance()
    {
        var (client, _) = StartWithFake();
        client.Destroy();
        Frames(1);
        Assert.Null(Client.Ins);
        Assert.False(Client.IsInited);
    }

    [Fact]
    public void Restart_discards_every_object_and_starts_again_in_the_loading_scene()
    {
        int builds = 0;
        Engine.Scenes.Register("Loading", _ => { builds++; new SceneObject("Menu"); });
        var (client, _) = StartWithFake();
        // The overlay is marked to survive scene loads, so finding it destroyed shows that a
        // restart clears more than an ordinary scene change does.
        var keep = new SceneObject("Overlay");
        Engine.Scenes.DontDestroyOnLoad(keep);
        var world = new SceneObject("World");

        client.RestartGame();
        Frames(2);
        Assert.Null(Client.Ins);
        Assert.True(keep.IsDestroyed && world.IsDestroyed);
        // The builder of the Loading scene counts its runs: the restart must load the scene
        // exactly once.
        Assert.Equal(1, builds);
        Assert.Equal("Loading", Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(Engine.Scenes.Find("Menu"));
    }

    /// <summary>
    /// The "init" answer is withheld here, so the client stays half started while the application
    /// goes to the background and returns. Each change gets its own frame in which to be noticed.
    /// </summary>
    [Fact]
    public void Pausing_before_start_up_finished_touches_neither_analytics_nor_notifications()
    {
        var native = new FakeNative();
        StartClient(native);
        Backend.IsInBackground = true;
        Frames(1);
        Backend.IsInBackground = false;
        Frames(1);
        Assert.Equal(0, native.Count("localNotification"));
        Assert.Equal(0, native.Count("cleanNotification"));
    }

    [Fact]
    public void Pause_ends_the_session_and_schedules_the_daily_reminder_resume_removes_it()
    {
        var (client, native) = StartWithFake();
        // Start-up itself clears notifications, so the resume is measured against this count and
        // must add exactly one.
        int cleansAtStart = native.Count("cleanNotification");
        Assert.Single(client.Notification.RepeatDayMessage);

        Backend.IsInBackground = true;
        Frames(1);
        var args = native.Last("localNotification");
        // The native arguments are title, text, time and repeat flag. Index 2, the time, is left
        // out of the comparison.
        Assert.Equal((LocalizedUtil.T(LString.Notification_Title), LocalizedUtil.T(LString.Notification_Repeat), true), ((string)args[0]!, (string)args[1]!, (bool)args[3]!));
        Assert.False(client.Analytcs.Sink.InSession);

        Backend.IsInBackground = false;
        Frames(1);
        Assert.Equal(cleansAtStart + 1, native.Count("cleanNotification"));
        Assert.True(client.Analytcs.Sink.InSession);
    }

    /// <summary>
    /// Without an answer to "init" the first module never completes, so the ads module has not
    /// reached its native call and the client is not inited.
    /// </summary>
    [Fact]
    public void A_module_that_answers_later_holds_the_ones_after_it()
    {
        var native = new FakeNative();
        var client = StartClient(native);
        Assert.Equal(0, native.Count("initAds"));
        Assert.False(client.Inited);
    }

    [Fact]
    public void Event_bus_calls_listeners_in_order_and_a_throwing_one_stops_the_rest()
    {
        StartWithFake();
        var evt = new ClientEvent();
        var next = new ClientEvent();
        // Ids are handed out in sequence, and listeners belong to one event: triggering the second
        // event below reaches none of the listeners of the first.
        Assert.Equal(evt.ID + 1, next.ID);
        var got = new List<string>();
        Action<ClientEvent, object?[]> a = (e, args) => got.Add("a" + args[0]);
        evt.Register(a);
        evt.Register((e, args) => got.Add("b" + args[0]));
        evt.Trigger(1);
        evt.Remove(a);
        evt.Trigger(2);
        next.Trigger(3);
        // Trigger(1) reaches both listeners and gives a1 and b1. Once the first is removed,
        // Trigger(2) gives only b2, and the other event adds nothing.
        Assert.Equal(new[] { "a1", "b1", "b2" }, got);

        evt.Register((_, _) => throw new InvalidOperationException("boom"));
        evt.Register((_, _) => got.Add("after"));
        evt.Trigger(4);
        // Trigger(4) still reaches the earlier listener, which adds b4. The next one throws, so
        // "after" is not added, and the exception ends up in the log instead of in the caller.
        Assert.Equal("b4", got[^1]);
        Assert.True(Engine.Log.Contains("boom"));

        evt.RemoveAll();
        evt.Trigger(5);
        Assert.Equal("b4", got[^1]);
    }

    /// <summary>
    /// A registration made before the client exists is dropped, not queued: the same event stays
    /// silent even when triggered after start-up. Listeners therefore have to be registered once a
    /// client is there.
    /// </summary>
    [Fact]
    public void Client_events_before_the_client_exists_do_nothing()
    {
        var evt = new ClientEvent();
        bool heard = false;
        evt.Register((_, _) => heard = true);
        evt.Trigger();
        StartWithFake();
        evt.Trigger();
        Assert.False(heard);
    }

    [Fact]
    public void Packaged_file_decrypts_with_the_build_key_and_a_broken_one_gives_the_defaults()
    {
        var cipher = PackagedConfig.Encrypt("{\"Version\":\"1.2.0\",\"VersionCode\":12,\"TVMode\":true,\"Log\":true}");
        var config = ClientConfig.Load(PackagedConfig.Decrypt(cipher));
        Assert.Equal(("1.2.0", 12, true, true, false), (config.Version, config.VersionCode, config.TVMode, config.Log, config.ShowFPS));
        // Only the three switches are written back. The version fields are read from the packaged
        // text but do not appear in the output.
        Assert.Equal("{\"TVMode\":true,\"Log\":true,\"ShowFPS\":false}", config.ToJson().ToString());

        // Absent, empty, valid JSON of the wrong kind and malformed text all lead to the same
        // defaults, with no exception.
        foreach (var text in new[] { null, "", "[1]", "{oops" })
        {
            var d = ClientConfig.Load(text);
            Assert.Equal(("", 0, false, false, false), (d.Version, d.VersionCode, d.TVMode, d.Log, d.ShowFPS));
        }
    }

    [Fact]
    public void Server_layer_keeps_missing_switches_and_always_raises_on_change()
    {
        var config = new ClientConfig();
        int changes = 0;
        config.OnChange += () => changes++;
        // A null server answer still raises OnChange, so listeners hear that the server step is
        // over even when it brought nothing.
        config.OnConfigInited(null);
        Assert.Equal(1, changes);
        Assert.True(config.SupportFeedback);
        Assert.Null(config.AdHideTime);

        // SupportShare is not a boolean here and SupportFeedback is missing, so both keep the
        // value true they already had.
        config.OnConfigInited(Obj("{\"SupportIAP\":true,\"SupportShare\":\"maybe\",\"share_url\":\"https://x\",\"AdHideTime\":[[1,5],[9,18]],\"InterAd\":{\"a\":3}}"));
        Assert.Equal(2, changes);
        Assert.True(config.SupportIAP && config.SupportFeedback && config.SupportShare);
        Assert.Equal("https://x", config.ShareURL);
        Assert.Equal(2, config.AdHideTime!.Count);
        Assert.Equal(3, config.ServerConfig["InterAd"]["a"].AsInt());

        // Switches and plain values differ on a later answer: SupportIAP keeps the true from the
        // previous one, while the missing share address and hide times fall back to empty and
        // null.
        config.OnConfigInited(Obj("{\"SupportFeedback\":false}"));
        Assert.False(config.SupportFeedback);
        Assert.True(config.SupportIAP);
        Assert.Equal("", config.ShareURL);
        Assert.Null(config.AdHideTime);
    }
}
