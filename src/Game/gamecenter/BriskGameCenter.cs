using System.Globalization;
using BriskPlugin.Data.Json;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The client of the game-center service: it reports the play sessions in batches, takes the server configuration
/// and the heartbeat interval from the answers, asks for the feedback red point and carries the order actions.
/// Its state belongs to the engine's run; a small behaviour on the long-lived object "BriskGameCenter" gives it
/// its frames. Without a host (none named, or no network) nothing is sent: records wait in the plain store.
/// </summary>
public static class BriskGameCenter
{
    public const int SESSION_INTERVAL = 30;
    public const string PREF_SE_LOG = "BRISK_SESSION_LOG";
    public const string PREF_SE_NOW = "BRISK_SESSION_NOW";
    public const string PREF_SE_ALIVE = "BRISK_ALIVE";
    public const string PREF_HB_INTERVAL = "BRISK_HB_INTERVAL";
    public const string PREF_CONFIG = "BRISK_CONFIG";

    public const string HostName = "BriskGameCenter";
    public const string NoNetwork = "No network";
    public const string FormatError = "Response format error!";

    /// <summary>Seconds a request may take before it counts as a failed transfer, so a hung service holds nothing.</summary>
    public const float DefaultRequestTimeout = 20f;

    /// <summary>Seconds of real time between alive stamps.</summary>
    public const float AliveInterval = 10f;

    /// <summary>A report that failed in transfer waits this long before the next try, doubling up to the maximum.</summary>
    public const float FirstRetryDelay = 5f;
    public const float MaxRetryDelay = 300f;

    /// <summary>Records kept while the service cannot be reached; the oldest go first beyond this.</summary>
    public const int MaxQueuedLogs = 1000;

    private sealed class Run
    {
        public JObject Config = new();
        public BriskGameConfig? AppConfig;
        public string CurUid = "";
        public string SessionID = "";
        public long SessionStart;
        public int HbInterval;
        public List<JObject>? SendingList;
        public readonly List<JObject> LogList = new();
        public Action<JObject>? OnConfigInited;
        public GameCenterHost? Host;
        public bool HostResolved;
        public double RetryAt;
        public float RetryDelay;
        public bool NoAppIdLogged;
        public bool CapLogged;
        public float Timeout = DefaultRequestTimeout;
    }

    private static Run Current => RunState.Of<Run>();

    /// <summary>Raised with <see cref="Config"/> whenever a configuration is known or has changed.</summary>
    public static event Action<JObject> OnConfigInited
    {
        add => Current.OnConfigInited += value;
        remove => Current.OnConfigInited -= value;
    }

    /// <summary>The server configuration; an empty object until one is known.</summary>
    public static JObject Config => Current.Config;

    public static BriskGameConfig? AppConfig => Current.AppConfig;

    /// <summary>The account id last reported.</summary>
    public static string CurUid => Current.CurUid;

    public static string sessionID => Current.SessionID;

    public static long sessionStart => Current.SessionStart;

    public static int hbInterval => Current.HbInterval;

    /// <summary>The batch in flight, or null.</summary>
    public static IReadOnlyList<JObject>? sendingList => Current.SendingList;

    /// <summary>Records waiting for the next batch.</summary>
    public static IReadOnlyList<JObject> logList => Current.LogList;

    /// <summary>Now, in Unix seconds.</summary>
    public static long nowTime => TimeUtil.Timestamp;

    /// <summary>The service this run talks to, or null.</summary>
    public static GameCenterHost? Host
    {
        get
        {
            var run = Current;
            if (!run.HostResolved)
            {
                run.HostResolved = true;
                run.Host = GameCenterHost.Resolve(DesktopSettings.Current().GameCenterHost);
                if (run.Host != null) Debug.Log("[BriskGameCenter] Service at " + run.Host);
            }

            return run.Host;
        }
    }

    /// <summary>The time limit of one request in this run, in seconds.</summary>
    public static float RequestTimeout
    {
        get => Current.Timeout;
        set => Current.Timeout = value > 0 ? value : DefaultRequestTimeout;
    }

    /// <summary>
    /// True when a request can go out now: a host is named and the device has a network (a service on this
    /// machine needs none, unless the system is told there is no network at all).
    /// </summary>
    public static bool IsReachable
    {
        get
        {
            var host = Host;
            var system = Engine.Current?.System;
            if (host == null || system == null) return false;
            return system.ReachableOverride ?? (host.IsLoopbackHost || system.IsNetworkReachable);
        }
    }

    public static string? CheckUpdateURL => Host?.UpdateCheck;

    public static string? FeedBackURL
    {
        get
        {
            var host = Host;
            var app = AppConfig;
            if (host == null || app == null) return null;
            return host.Feedback + "?appId=" + app.AppID + "&udid=" + app.UDID + "&uid=" + CurUid;
        }
    }

    // ---- start, sessions and records ----------------------------------------------------------

    /// <summary>At start-up and at every resume: continues or starts the session, then tells the configuration.</summary>
    public static void Init(BriskGameConfig config)
    {
        var run = Current;
        if (run.AppConfig == null) ReadValues();
        run.AppConfig = config;

        if (run.SessionID.Length > 0)
        {
            long alive = ReadLong(PREF_SE_ALIVE);
            long now = nowTime;
            bool valid = alive >= run.SessionStart && now >= alive;
            if (valid && now - alive > SESSION_INTERVAL)
            {
                AddLog(Record("close", run.SessionID, alive));
                NewSession();
            }
            else if (!valid)
            {
                NewSession();
            }
        }
        else
        {
            NewSession();
        }

        EnsureBehaviour();
        RaiseConfig();
    }

    /// <summary>Reads what the plain store kept from the last run.</summary>
    public static void ReadValues()
    {
        var run = Current;
        var prefs = Prefs;
        if (prefs == null) return;
        run.HbInterval = (int)Math.Clamp(ReadLong(PREF_HB_INTERVAL), 0, int.MaxValue);
        run.Config = JObject.OptParse(prefs.GetString(PREF_CONFIG), null) ?? new JObject();
        var now = prefs.GetString(PREF_SE_NOW);
        if (now.Length > 0)
        {
            var parts = now.Split(',');
            if (parts.Length == 2 && parts[0].Length > 0
                && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var start))
            {
                run.SessionID = parts[0];
                run.SessionStart = start;
            }
        }

        foreach (var item in JArray.OptParse(prefs.GetString(PREF_SE_LOG)))
        {
            if (item is JObject o) run.LogList.Add(o);
        }
    }

    public static void NewSession()
    {
        var run = Current;
        run.SessionID = Guid.NewGuid().ToString("N");
        run.SessionStart = nowTime;
        Prefs?.SetString(PREF_SE_NOW, string.Format(CultureInfo.InvariantCulture, "{0},{1}", run.SessionID, run.SessionStart));
        AddLog(Record("open", run.SessionID, run.SessionStart));
    }

    public static void AddLog(JObject log)
    {
        var run = Current;
        run.LogList.Add(log);
        int extra = (run.SendingList?.Count ?? 0) + run.LogList.Count - MaxQueuedLogs;
        if (extra > 0)
        {
            // Years without the service must not grow the store without end: the oldest waiting records go.
            run.LogList.RemoveRange(0, Math.Min(extra, run.LogList.Count));
            if (!run.CapLogged) Debug.LogWarning("[BriskGameCenter] Too many unsent records; the oldest are dropped");
            run.CapLogged = true;
        }

        SaveLogs();
    }

    public static void SetAccount(string uid, string name)
    {
        var run = Current;
        run.CurUid = uid ?? "";
        var log = new JObject();
        log["type"] = "login";
        log["time"] = nowTime;
        log["sid"] = run.SessionID;
        log["uid"] = run.CurUid;
        log["name"] = name ?? "";
        AddLog(log);
    }

    public static void SetTodayValid()
    {
        var run = Current;
        var log = new JObject();
        log["type"] = "valid";
        log["time"] = nowTime;
        log["sid"] = run.SessionID;
        log["uid"] = run.CurUid;
        AddLog(log);
    }

    private static JObject Record(string type, string sid, long time)
    {
        var log = new JObject();
        log["type"] = type;
        log["sid"] = sid;
        log["time"] = time;
        return log;
    }

    // ---- reports -------------------------------------------------------------------------------

    /// <summary>Sends the waiting records as one batch, unless a batch is in flight or a failed one is resting.</summary>
    internal static void SendLogs()
    {
        var run = Current;
        if (run.SendingList != null || run.LogList.Count == 0) return;
        var engine = Engine.Current;
        if (engine != null && engine.Time.UnscaledTime < run.RetryAt) return;
        var app = run.AppConfig;
        bool hasOpen = run.LogList.Exists(l => l["type"].OptString() == "open");
        if (hasOpen && string.IsNullOrEmpty(app?.AppID))
        {
            // Without an id the service cannot place the session; the records wait (logged once a run).
            if (!run.NoAppIdLogged) Debug.LogError("[BriskGameCenter] Report failed: AppID is null");
            run.NoAppIdLogged = true;
            return;
        }

        var batch = new List<JObject>(run.LogList);
        run.LogList.Clear();
        run.SendingList = batch;

        var p = new JObject();
        p["logs"] = JArray.From(batch, l => l);
        p["time"] = nowTime;
        if (hasOpen && app != null)
        {
            p["appId"] = app.AppID;
            p["pkgType"] = app.PkgType;
            p["pkgVersion"] = app.PkgVersion;
            p["udid"] = app.UDID;
            p["info"] = app.DeviceInfo;
        }

        RequestAPI("Client.Report", p, (netErr, err, ret) => OnReported(batch, netErr, err, ret));
    }

    private static void OnReported(List<JObject> batch, string? netErr, string? err, JToken? ret)
    {
        var run = Current;
        if (!ReferenceEquals(run.SendingList, batch)) return;
        if (netErr != null)
        {
            Debug.LogWarning("[BriskGameCenter] Report failed: " + netErr);
            // The batch goes back in front of whatever arrived meanwhile, to be sent again later.
            run.LogList.InsertRange(0, batch);
            run.SendingList = null;
            run.RetryDelay = run.RetryDelay <= 0 ? FirstRetryDelay : Math.Min(MaxRetryDelay, run.RetryDelay * 2);
            run.RetryAt = (Engine.Current?.Time.UnscaledTime ?? 0) + run.RetryDelay;
            SaveLogs();
            return;
        }

        run.RetryDelay = 0;
        run.RetryAt = 0;
        if (err != null) Debug.LogWarning("[BriskGameCenter] Report error: " + err);
        run.SendingList = null;
        SaveLogs();
        if (ret is not JObject payload) return;
        run.HbInterval = Math.Max(0, payload["hbTime"].OptInt(0));
        Prefs?.SetString(PREF_HB_INTERVAL, run.HbInterval.ToString(CultureInfo.InvariantCulture));
        if (payload["config"] is JObject config)
        {
            run.Config = config;
            Prefs?.SetString(PREF_CONFIG, config.ToString());
        }

        RaiseConfig();
    }

    private static void SaveLogs()
    {
        var run = Current;
        var all = new JArray();
        if (run.SendingList != null) foreach (var l in run.SendingList) all.Add(l);
        foreach (var l in run.LogList) all.Add(l);
        Prefs?.SetString(PREF_SE_LOG, all.ToString());
    }

    private static void RaiseConfig()
    {
        var run = Current;
        try
        {
            run.OnConfigInited?.Invoke(run.Config);
        }
        catch (Exception e)
        {
            Debug.LogError("[BriskGameCenter] A configuration listener failed: " + e);
        }
    }

    // ---- heartbeat, alive stamp, red point -----------------------------------------------------

    internal static void SendAlive()
    {
        var p = new JObject();
        p["sessionId"] = Current.SessionID;
        RequestAPI("Client.Alive", p, (_, _, _) => { });
    }

    /// <summary>Keeps the moment the game was last known to be running.</summary>
    internal static void SaveAlive() => Prefs?.SetString(PREF_SE_ALIVE, nowTime.ToString(CultureInfo.InvariantCulture));

    /// <summary>Asks whether a feedback reply waits for the player; every failure answers false.</summary>
    public static void CheckFeedbackRedPoint(string? uid, Action<bool> cb)
    {
        var app = AppConfig;
        if (app == null)
        {
            cb(false);
            return;
        }

        var p = new JObject();
        p["appId"] = app.AppID;
        p["udid"] = app.UDID;
        p["uid"] = CurUid;
        RequestAPI("Feedback.RedPoint", p, (netErr, err, ret) => cb(netErr == null && err == null && ret is JBool { Value: true }));
    }

    /// <summary>The four keys every order action starts with: appId, pkgType, udid, uid.</summary>
    public static JObject IdentityParams()
    {
        var app = AppConfig;
        var p = new JObject();
        p["appId"] = app?.AppID ?? "";
        p["pkgType"] = app?.PkgType ?? "";
        p["udid"] = app?.UDID ?? "";
        p["uid"] = CurUid;
        return p;
    }

    // ---- transport -----------------------------------------------------------------------------

    /// <summary>
    /// Posts an action with its parameters to the service. <paramref name="cb"/> gets exactly one of: a transfer
    /// error (no host, no network, a failed or timed-out transfer, an HTTP error status), a service error (the
    /// answer's "E", or "Response format error!" for a body that is not a JSON object), or the payload "P" (a
    /// missing marker when absent). It always runs on the main thread, never inside this call.
    /// </summary>
    public static void RequestAPI(string a, JObject p, Action<string?, string?, JToken?> cb)
    {
        var engine = Engine.Current;
        if (engine == null) return;
        var host = Host;
        if (host == null || !IsReachable)
        {
            engine.MainThread.Post(() => Deliver(a, cb, NoNetwork, null, null));
            return;
        }

        var fields = new[]
        {
            new KeyValuePair<string, string>("A", a),
            new KeyValuePair<string, string>("P", p.ToString()),
        };
        engine.Http.PostForm(host.Api, fields, result =>
        {
            if (!result.Ok)
            {
                Deliver(a, cb, result.Error ?? "Transfer failed", null, null);
                return;
            }

            var body = JToken.OptParse(result.Text, null) as JObject;
            if (body == null) Deliver(a, cb, null, FormatError, null);
            else if (body["E"] is JString e) Deliver(a, cb, null, e.Value ?? "", null);
            else Deliver(a, cb, null, null, body["P"]);
        }, RequestTimeout);
    }

    private static void Deliver(string a, Action<string?, string?, JToken?> cb, string? netErr, string? err, JToken? ret)
    {
        try
        {
            cb(netErr, err, ret);
        }
        catch (Exception e)
        {
            Debug.LogError("[BriskGameCenter] Handling the answer to " + a + " failed: " + e);
        }
    }

    // ---- plumbing ------------------------------------------------------------------------------

    private static PrefsStore? Prefs => Engine.Current?.Prefs;

    private static long ReadLong(string key)
    {
        var text = Prefs?.GetString(key) ?? "";
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private static void EnsureBehaviour()
    {
        var engine = Engine.Current;
        if (engine == null) return;
        var existing = engine.Scenes.Persistent.Find(HostName);
        if (existing != null && existing.GetBehaviour<BriskGameCenterBehaviour>() is { IsDestroyed: false }) return;
        var host = new SceneObject(HostName);
        engine.Scenes.DontDestroyOnLoad(host);
        host.AddBehaviour<BriskGameCenterBehaviour>();
    }
}

/// <summary>
/// The game-center client's frames: sends waiting records while the network is there, beats the heartbeat, stamps
/// the alive time every ten seconds of real time and at pause, quit and destruction; a resume starts it again.
/// </summary>
public sealed class BriskGameCenterBehaviour : Behaviour
{
    private float _lastHeartbeat;
    private float _lastSetAlive;

    protected override void Update()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        if (BriskGameCenter.IsReachable)
        {
            BriskGameCenter.SendLogs();
            int hb = BriskGameCenter.hbInterval;
            if (hb > 0)
            {
                _lastHeartbeat += dt;
                if (_lastHeartbeat >= hb)
                {
                    _lastHeartbeat = 0;
                    BriskGameCenter.SendAlive();
                }
            }
        }

        _lastSetAlive += dt;
        if (_lastSetAlive > BriskGameCenter.AliveInterval)
        {
            _lastSetAlive = 0;
            BriskGameCenter.SaveAlive();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            BriskGameCenter.SaveAlive();
            return;
        }

        if (BriskGameCenter.AppConfig is { } config) BriskGameCenter.Init(config);
    }

    protected override void OnApplicationQuit() => BriskGameCenter.SaveAlive();

    protected override void OnDestroy() => BriskGameCenter.SaveAlive();
}
