using System.Globalization;
using BriskPlugin.Data.Json;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The native layer of the desktop build. It answers the same method table as a phone's plug-in, through the
/// same delegate and always on the main thread, so the bridge and everything above it run unchanged: no ad
/// network (rewarded videos become our own reward breaks), no store (a developer store can be switched on for
/// testing against a development service) and no platform account, the system
/// browser for web pages and the desktop's notification service while the window is minimised.
/// </summary>
public sealed class DesktopNative : NativePlugin
{
    public const string PkgType = "desktop";
    private const long DayMs = 24L * 3600 * 1000;

    private INativeDelegate? _delegate;
    private DesktopSettings? _settings;
    private readonly List<Scheduled> _notifications = new();
    private RewardBreak? _break;

    // Notifications are due by the game's own clock, like every other time the game keeps.
    private static DateTimeOffset Now() => GameClock.UtcNow();

    public DesktopSettings Settings => _settings ??= DesktopSettings.Current();

    /// <summary>Notifications waiting to be shown: title, message, due time (Unix ms), repeat daily.</summary>
    public IReadOnlyList<(string Title, string Message, long Time, bool Repeat)> Notifications =>
        _notifications.Select(n => (n.Title, n.Message, n.Time, n.Repeat)).ToList();

    public RewardBreak? CurrentBreak => _break is { IsDestroyed: false } ? _break : null;

    public override object? Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "setCallback":
                _delegate = args.Length > 0 ? args[0] as INativeDelegate : null;
                EnsureHost();
                return null;
            case "init":
                _settings = DesktopSettings.Current();
                if (_settings.DeveloperStore)
                    Debug.LogWarning("[DesktopNative] The developer store is on: every order is approved at once, without payment. Use it only against a development service.");
                var answer = new JObject();
                answer["Config"] = _settings.NativeConfig();
                Answer(Int(args, 0), answer.ToString());
                return null;

            case "getDeviceID": return Engine.Current?.System.DeviceId ?? "";
            case "getDeviceInfo": return DeviceInfo().ToString();
            case "getPkgType":
            case "getChannelName": return PkgType;
            case "getTDAppID": return Settings.TDAppID;

            case "initAds": return null;
            case "isVideoAdsReady": return Settings.RewardBreaks;
            case "showVideoAds":
                ShowRewardBreak(Int(args, 1), Int(args, 2));
                return null;
            case "showInterAds":
                // Nothing to show between rounds on the desktop: the interstitial starts and ends at once.
                Answer(Int(args, 1), "{}");
                Answer(Int(args, 2), "{}");
                return null;
            case "showBannerAds":
            case "hideBannerAds":
            case "showNativeAds":
            case "hideNativeAds":
            case "showFloatAds":
            case "hideFloatAds":
                return null;

            case "order":
            case "restore":
                if (Settings.DeveloperStore)
                {
                    DeveloperStore(method, Str(args, 0), Int(args, 1));
                    return null;
                }

                Debug.Log("[DesktopNative] " + method + ": no store on the desktop");
                Answer(Int(args, 1), "");
                return null;
            case "login":
                Debug.Log("[DesktopNative] " + method + ": no store or platform account on the desktop");
                Answer(Int(args, 1), "");
                return null;
            case "logout":
            case "openUserCenter":
            case "review":
            case "scanPhoto":
            case "initLeaderboard":
            case "showLeaderboard":
            case "reportLeaderboard":
            case "share":
            case "vibrator":
                Debug.Log("[DesktopNative] " + method + ": not available on the desktop");
                return null;

            case "openWebView":
                Engine.Current?.System.OpenUrl(Str(args, 0));
                return null;
            case "quit":
                Engine.Current?.RequestQuit();
                return null;

            case "localNotification":
                Schedule(Str(args, 0), Str(args, 1), Long(args, 2), args.Length > 3 && args[3] is true);
                return null;
            case "cleanNotification":
                _notifications.Clear();
                return null;

            default:
                Debug.LogWarning("[DesktopNative] unknown method " + method);
                return null;
        }
    }

    // ---- answers ---------------------------------------------------------------------------------

    private void Answer(int id, string content)
    {
        if (id < 0) return;
        var target = _delegate;
        if (target == null) return;
        // Answers always arrive on the main thread, at the start of the next frame, as from a phone's plug-in.
        var engine = Engine.Current;
        if (engine != null) engine.MainThread.Post(() => target.onCallback(id, content));
        else target.onCallback(id, content);
    }

    // ---- the developer store ---------------------------------------------------------------------

    /// <summary>
    /// Approves an order at once and tells the game-center service it was paid ("Order.DevPay"), so that the
    /// delivery is there when the game asks; a service that does not take it (a real one) fails the order.
    /// A restore is approved as it is.
    /// </summary>
    private void DeveloperStore(string method, string orderText, int id)
    {
        var order = JObject.OptParse(orderText, null);
        if (order == null)
        {
            Debug.LogWarning("[DesktopNative] developer store: the " + method + " is not a JSON object");
            Answer(id, "");
            return;
        }

        if (method == "restore")
        {
            Answer(id, order.ToString());
            return;
        }

        var p = BriskGameCenter.IdentityParams();
        p["orderId"] = order["orderId"].OptString("");
        BriskGameCenter.RequestAPI("Order.DevPay", p, (netErr, err, _) =>
        {
            if (netErr != null || err != null)
            {
                Debug.LogWarning("[DesktopNative] developer store: the service did not take the payment: " + (netErr ?? err));
                Answer(id, "");
                return;
            }

            var paid = new JObject();
            paid["orderId"] = order["orderId"].OptString("");
            paid["status"] = "paid";
            Debug.LogWarning("[DesktopNative] developer store approved order " + paid["orderId"].OptString() + " without payment");
            Answer(id, paid.ToString());
        });
    }

    // ---- reward breaks ---------------------------------------------------------------------------

    private void ShowRewardBreak(int startId, int finishId)
    {
        if (!Settings.RewardBreaks || CurrentBreak != null || Engine.Current == null)
        {
            Answer(finishId, "{\"Status\":false}");
            return;
        }

        _break = RewardBreak.Open(completed =>
        {
            _break = null;
            var status = new JObject();
            status["Status"] = completed;
            Answer(finishId, status.ToString());
        });
        Answer(startId, "{}");
    }

    // ---- notifications ---------------------------------------------------------------------------

    private void Schedule(string title, string message, long time, bool repeat)
    {
        if (repeat)
        {
            // A daily time already past today first fires tomorrow.
            long now = Now().ToUnixTimeMilliseconds();
            while (time <= now) time += DayMs;
        }

        _notifications.Add(new Scheduled(title, message, time, repeat));
    }

    /// <summary>Shows the notifications that are due; only while the game is in the background.</summary>
    internal void Tick()
    {
        var engine = Engine.Current;
        if (engine == null || !engine.IsPaused || _notifications.Count == 0) return;
        long now = Now().ToUnixTimeMilliseconds();
        foreach (var n in _notifications.ToArray())
        {
            if (n.Time > now) continue;
            Debug.Log("[DesktopNative] notification: " + n.Title + " - " + n.Message);
            engine.System.Notify(n.Title, n.Message);

            if (n.Repeat)
            {
                while (n.Time <= now) n.Time += DayMs;
            }
            else
            {
                _notifications.Remove(n);
            }
        }
    }

    // ---- host ------------------------------------------------------------------------------------

    private static void EnsureHost()
    {
        var engine = Engine.Current;
        if (engine == null) return;
        var existing = engine.Scenes.Persistent.Find(DesktopNativeHost.ObjectName);
        if (existing != null && existing.GetBehaviour<DesktopNativeHost>() != null) return;
        var host = new SceneObject(DesktopNativeHost.ObjectName);
        engine.Scenes.DontDestroyOnLoad(host);
        host.AddBehaviour<DesktopNativeHost>();
    }

    private static JObject DeviceInfo()
    {
        var info = new JObject();
        var engine = Engine.Current;
        info["os"] = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
        info["processorCount"] = Environment.ProcessorCount;
        info["memory"] = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        if (engine != null)
        {
            var size = engine.Backend.ScreenSize;
            info["screenWidth"] = (int)size.X;
            info["screenHeight"] = (int)size.Y;
        }

        return info;
    }

    private static int Int(object?[] args, int i) => i < args.Length ? Convert.ToInt32(args[i], CultureInfo.InvariantCulture) : -1;

    private static long Long(object?[] args, int i) => i < args.Length ? Convert.ToInt64(args[i], CultureInfo.InvariantCulture) : 0;

    private static string Str(object?[] args, int i) => i < args.Length ? args[i]?.ToString() ?? "" : "";

    private sealed class Scheduled(string title, string message, long time, bool repeat)
    {
        public string Title { get; } = title;
        public string Message { get; } = message;
        public long Time { get; set; } = time;
        public bool Repeat { get; } = repeat;
    }
}

/// <summary>Gives the desktop native layer its frame: due notifications are checked once a frame.</summary>
public sealed class DesktopNativeHost : Behaviour
{
    public const string ObjectName = "DesktopNative";

    protected override void Update()
    {
        if (NativeModule.Plugin is DesktopNative desktop) desktop.Tick();
    }
}
