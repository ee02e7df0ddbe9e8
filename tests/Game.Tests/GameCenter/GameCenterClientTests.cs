/*
 * Tests the client's session, reporting and host rules without a game world. Each test gets its
 * own instance, and so a fresh data folder and engine. Its usual path is to start a LocalService,
 * set a fault if one is wanted, write the address with ServiceKit.PointAt, call StartClient, then
 * run frames with Until until both the service's store and the client's static state show the
 * result. The address has to be written before StartClient. What has to outlast a run lies in the
 * data folder, which Restart keeps while it replaces the engine.
 */
using BriskPlugin.Data.Json;
using GameClient;
using Hearth.Platform;
using Hearthlands.TestService;

namespace Hearthlands.Tests.GameCenter;

/// <summary>The client alone (no world) on a temporary data folder, against the local service or none.</summary>
public sealed class GameCenterClientTests : IDisposable
{
    /// <summary>
    /// Outlives the engine: a second engine on the same folder finds the preferences and settings
    /// the first one left, which is how a later run is played.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hl-gcc-").FullName;
    private Engine _engine;

    public GameCenterClientTests() => _engine = NewEngine();

    private Engine NewEngine() => new(new EngineOptions { DataDir = _dir });

    /// <summary>
    /// The engine goes before the folder it works in. A folder that cannot be deleted is left
    /// behind rather than failing a test that has passed.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Starts the client as the game does: packaged configuration, desktop native layer, seven modules.</summary>
    private Client StartClient()
    {
        // The native layer is set before the client is created, and Init only begins the start:
        // frames have to run until Inited is true, or Until throws after 30 seconds.
        NativeModule.Plugin = new DesktopNative();
        var client = Client.Create(() => ClientConfig.Load((string?)null));
        client.Init();
        _engine.Until(() => client.Inited, 30, "the client to start");
        return client;
    }

    /// <summary>
    /// Ends the run and opens a new engine on the same folder. The client is not started here, so
    /// the caller can still write another address before StartClient.
    /// </summary>
    private void Restart()
    {
        _engine.Dispose();
        _engine = NewEngine();
    }

    private static List<string> Types(IEnumerable<JObject> logs) => logs.Select(l => l["type"].AsString()).ToList();

    [Fact]
    public void A_first_start_reports_one_open_record_with_the_identity_and_takes_the_configuration_of_the_answer()
    {
        using var svc = new LocalService();
        ServiceKit.PointAt(_dir, svc.Url);
        int raised = 0;
        var client = StartClient();
        // Subscribed once the client has started, so the count of one below covers only changes
        // raised after that.
        client.Config.OnChange += () => raised++;
        // The interval of 60 shows that the answer was taken, and the null sendingList that the
        // batch is settled; with only one of them the asserts could run too early.
        _engine.Until(() => BriskGameCenter.hbInterval == 60 && BriskGameCenter.sendingList == null);

        var logs = svc.Store.Logs();
        Assert.Equal(["open", "login"], logs.Select(l => l.Type));
        Assert.Equal(BriskGameCenter.sessionID, logs[0].Sid);
        Assert.Matches("^[0-9a-f]{32}$", logs[0].Sid);
        Assert.Equal(NativeModule.GetDeviceID(), logs[1].Uid);
        var device = Assert.Single(svc.Store.Rows("SELECT udid, app_id, pkg_type, pkg_version FROM devices"));
        Assert.Equal(NativeModule.GetDeviceID(), device[0]);
        Assert.Matches("^[0-9A-F]{32}$", device[1]);
        Assert.Equal(DesktopNative.PkgType, device[2]);
        Assert.Equal("0.-1", device[3]);

        // The answer's heartbeat and configuration are kept, and the client configuration layers them in.
        Assert.Equal(1, raised);
        Assert.Equal("60", _engine.Prefs.GetString(BriskGameCenter.PREF_HB_INTERVAL));
        Assert.Equal(svc.Store.Config["InterAd"]!.ToJsonString(), JObject.Parse(_engine.Prefs.GetString(BriskGameCenter.PREF_CONFIG))!["InterAd"].ToString());
        Assert.False(client.Config.SupportShare);
        Assert.True(client.Config.SupportIAP);
        Assert.True(client.Config.SupportFeedback);
        Assert.Equal(3, client.Config.ServerConfig["InterAd"]["GiftBox"].AsInt());
        Assert.Equal(2, client.Config.AdHideTime!.Count);
        Assert.Equal(svc.Url + "/api/update/check", client.Config.CheckUpdateURL);
        Assert.StartsWith(svc.Url + "/feedback?appId=" + Defines.BRISK_GAME_CENTER_APPID + "&udid=" + NativeModule.GetDeviceID() + "&uid=", client.Config.FeedbackURL);
        Assert.Empty(ServiceKit.SavedLog(_engine));

        // Heartbeats carry the session, once a minute of real time.
        _engine.StepSeconds(60.5f);
        _engine.Until(() => svc.Store.Count("heartbeats") == 1);
        Assert.Equal(BriskGameCenter.sessionID, Assert.Single(svc.Store.Rows("SELECT sid FROM heartbeats"))[0]);
        Assert.Equal(1, svc.Asked("Client.Alive"));
    }

    /// <summary>
    /// The limit itself still belongs to the old session: 30 seconds away continues it, 31 starts a
    /// new one.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void A_resume_continues_the_session_within_thirty_seconds_and_starts_a_new_one_after(int away, bool newSession)
    {
        var clock = FakeClock.In(_engine);
        StartClient();
        _engine.Step();
        string first = BriskGameCenter.sessionID;
        long pausedAt = clock.Time.ToUnixTimeSeconds();
        // Remembers the length of the list, so that Skip leaves only the records the resume added.
        int before = BriskGameCenter.logList.Count;

        _engine.SetPaused(true);
        clock.Time = clock.Time.AddSeconds(away);
        _engine.SetPaused(false);

        var added = BriskGameCenter.logList.Skip(before).ToList();
        if (!newSession)
        {
            Assert.Equal(first, BriskGameCenter.sessionID);
            Assert.Empty(added);
            return;
        }

        // With 31 seconds away, the close record carries the old session and the moment of the
        // pause, and the open record the new session and a time 31 seconds later. The time away
        // thus counts for neither session.
        Assert.Equal(["close", "open"], Types(added));
        Assert.Equal(first, added[0]["sid"].AsString());
        Assert.Equal(pausedAt, added[0]["time"].AsLong());
        Assert.NotEqual(first, BriskGameCenter.sessionID);
        Assert.Equal(BriskGameCenter.sessionID, added[1]["sid"].AsString());
        Assert.Equal(pausedAt + away, added[1]["time"].AsLong());
        Assert.Equal(BriskGameCenter.sessionID + "," + (pausedAt + away), _engine.Prefs.GetString(BriskGameCenter.PREF_SE_NOW));
    }

    [Fact]
    public void A_batch_that_failed_in_transfer_goes_again_first_and_records_added_meanwhile_follow_once()
    {
        using var svc = new LocalService();
        svc.Service.Fault = ServiceFault.HttpError;
        ServiceKit.PointAt(_dir, svc.Url);
        StartClient();
        // The service counts a request when it arrives, before the client knows the outcome; the
        // null sendingList shows that the failure has been handled and the records are back in
        // logList.
        _engine.Until(() => svc.Asked("Client.Report") == 1 && BriskGameCenter.sendingList == null);
        Assert.Equal(["open", "login"], Types(BriskGameCenter.logList));
        Assert.Equal(["open", "login"], ServiceKit.SavedLog(_engine).Select(l => l["type"].AsString()));

        svc.Service.Fault = ServiceFault.None;
        // The fault is lifted first, so the next try succeeds. SetAccount adds a second login
        // record while the first two still wait.
        BriskGameCenter.SetAccount("player-2", "Ann");
        _engine.Until(() => svc.Store.Logs().Count == 3 && BriskGameCenter.sendingList == null, 15);
        var logs = svc.Store.Logs();
        Assert.Equal(["open", "login", "login"], logs.Select(l => l.Type));
        Assert.Equal("player-2", logs[2].Uid);
        // Two requests but one stored batch: the failed one left nothing, and the second carried
        // all three records.
        Assert.Equal(2, svc.Asked("Client.Report"));
        Assert.Equal(1L, svc.Store.Count("batches"));
        Assert.Empty(ServiceKit.SavedLog(_engine));
    }

    /// <summary>
    /// What decides is whether an answer came back. Error and Garbage are answers, so the batch is
    /// dropped; HttpError and Hang count as failed transfers, so it is kept.
    /// </summary>
    [Theory]
    [InlineData(ServiceFault.Error, false)]
    [InlineData(ServiceFault.Garbage, false)]
    [InlineData(ServiceFault.HttpError, true)]
    [InlineData(ServiceFault.Hang, true)]
    public void A_service_error_drops_the_batch_and_a_failed_transfer_keeps_it_for_a_later_try(ServiceFault fault, bool kept)
    {
        using var svc = new LocalService();
        svc.Service.Fault = fault;
        ServiceKit.PointAt(_dir, svc.Url);
        // Keeps the Hang case short, and is set before the start so that the first report already
        // uses it.
        BriskGameCenter.RequestTimeout = 0.5f;
        var client = StartClient();
        _engine.Until(() => svc.Asked("Client.Report") == 1 && BriskGameCenter.sendingList == null);

        // Nothing of the bad answer reaches the configuration, and the game goes on.
        Assert.Equal(0, BriskGameCenter.hbInterval);
        Assert.Equal(0, BriskGameCenter.Config.Count);
        // A good answer turns SupportShare off, as the first test shows, so true here means the
        // service's configuration was not taken.
        Assert.True(client.Config.SupportShare);
        if (kept)
        {
            Assert.Equal(["open", "login"], Types(BriskGameCenter.logList));
            Assert.Equal(2, ServiceKit.SavedLog(_engine).Count);
            return;
        }

        Assert.Empty(BriskGameCenter.logList);
        Assert.Empty(ServiceKit.SavedLog(_engine));
        // Leaves time for a retry to fall due, then a little real time for it to arrive; the count
        // must stay at one.
        _engine.StepSeconds(20);
        _engine.For(0.3f);
        Assert.Equal(1, svc.Asked("Client.Report"));
    }

    [Fact]
    public void Without_a_host_every_request_fails_at_once_and_the_records_wait_for_a_later_run_that_has_one()
    {
        StartClient();
        (string? Net, string? Err, JToken? Ret)? answer = null;
        BriskGameCenter.RequestAPI("Order.GetList", new JObject(), (n, e, r) => answer = (n, e, r));
        _engine.Step();
        // The callback has run after a single frame, with the network error filled in and both
        // other values null.
        Assert.Equal((BriskGameCenter.NoNetwork, (string?)null, (JToken?)null), answer);
        Assert.Null(Client.Ins!.Config.FeedbackURL);
        _engine.StepSeconds(2);
        Assert.Equal(["open", "login"], ServiceKit.SavedLog(_engine).Select(l => l["type"].AsString()));
        string session = BriskGameCenter.sessionID;

        using var svc = new LocalService();
        Restart();
        ServiceKit.PointAt(_dir, svc.Url);
        StartClient();
        // Three and not four: the first run's open and login, then the second run's login. A
        // continued session writes no second open record.
        _engine.Until(() => svc.Store.Logs().Count == 3);
        // Back within half a minute: the same session goes on, and last run's records arrive first, once.
        Assert.Equal(session, BriskGameCenter.sessionID);
        Assert.Equal(["open", "login", "login"], svc.Store.Logs().Select(l => l.Type));
        Assert.All(svc.Store.Logs(), l => Assert.Equal(session, l.Sid));
    }

    [Theory]
    [InlineData("https://games.example/center", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://games.example", false)]
    [InlineData("http://192.168.1.20:5080", false)]
    [InlineData("ftp://games.example", false)]
    [InlineData("games.example", false)]
    [InlineData("https://games.example/?x=1", false)]
    public void Only_https_is_taken_for_a_host_that_is_not_this_machine(string address, bool taken)
    {
        // Result and error go together: a host comes with an empty error, a refusal with null and
        // a message. The API address ends in /api even when the given address has a trailing
        // slash.
        var host = GameCenterHost.Parse(address, out var error);
        Assert.Equal(taken, host != null);
        Assert.Equal(taken, error.Length == 0);
        if (host != null) Assert.EndsWith("/api", host.Api);
    }

    [Fact]
    public void A_refused_host_is_logged_and_the_game_plays_without_the_service()
    {
        ServiceKit.PointAt(_dir, "http://games.example");
        StartClient();
        _engine.StepSeconds(1);
        Assert.Null(BriskGameCenter.Host);
        Assert.True(_engine.Log.Contains("must use https://"));
        // The open and login records are still written and saved when the host is refused.
        Assert.Equal(2, ServiceKit.SavedLog(_engine).Count);
    }
}
