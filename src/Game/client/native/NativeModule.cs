using System.Globalization;
using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The client's door to the native layer: ads, store, platform login, notifications, device identity, web
/// pages, sharing and quitting. Every operation maps onto one method of the native table.
/// </summary>
public sealed class NativeModule : BaseModule
{
    private const string ZeroId = "00000000-0000-0000-0000-000000000000";

    // The native layer and the device id outlive a client (a restart makes a new one) but not the run.
    private sealed class Run
    {
        public NativePlugin? Plugin;
        public string? DeviceId;
    }

    private NativeDelegate? nativeDelegate;

    private static Run Current => RunState.Of<Run>();

    /// <summary>
    /// The run's native layer, made on first use (the desktop build answers with its own layer) and kept for the
    /// run; a test places its own before the client starts.
    /// </summary>
    public static NativePlugin Plugin
    {
        get
        {
            var run = Engine.Require().RunState.Get<Run>();
            return run.Plugin ??= new DesktopNative();
        }
        set => Engine.Require().RunState.Get<Run>().Plugin = value;
    }

    public NativeDelegate Registry => nativeDelegate ?? throw new InvalidOperationException("NativeModule is not started");

    public void Init(Action cb)
    {
        nativeDelegate = new NativeDelegate();
        Call("setCallback", new AndroidDelegate(nativeDelegate));
        int id = nativeDelegate.WrapCallback(data =>
        {
            var client = Client.Ins;
            client?.Config.SetNativeConfig(data?["Config"].GetObject() ?? new JObject());
            if (client?.Login != null) client.Login.LoginData = data?["LoginData"].GetObject();
            cb();
        });
        Call("init", id);
    }

    public void Ready() { }

    public void Destroy() { }

    // ---- events and answers --------------------------------------------------------------------

    public void RegisterEvent(string evt, Action<JObject?> cb) => Registry.RegisterEvent(evt, cb);

    public void RemoveEvent(string evt, Action<JObject?> cb) => Registry.RemoveEvent(evt, cb);

    public void OnEvent(string evt, string content) => Registry.OnEvent(evt, content);

    private int Wrap(Action<JObject?>? cb) => Registry.WrapCallback(cb);

    // ---- identity --------------------------------------------------------------------------------

    public static string GetDeviceID()
    {
        var run = Current;
        if (!string.IsNullOrEmpty(run.DeviceId)) return run.DeviceId;
        string saved;
        try
        {
            saved = PlayerPrefsAES.GetString(Defines.SettingUDID, "");
        }
        catch (PlayerPrefsException e)
        {
            // A damaged id is made again from the same sources below.
            Debug.LogWarning("[NativeModule] saved device id unreadable: " + e.Message);
            saved = "";
        }

        if (saved.Length > 0) return run.DeviceId = saved;

        var id = (CallString("getDeviceID") ?? "").Replace(" ", "", StringComparison.Ordinal);
        if (id.Length == 0 || id == ZeroId) id = Engine.Current?.System.DeviceId ?? Guid.NewGuid().ToString("N");
        try
        {
            PlayerPrefsAES.SetString(Defines.SettingUDID, id);
        }
        catch (PlayerPrefsException e)
        {
            Debug.LogWarning("[NativeModule] device id not saved: " + e.Message);
        }

        return run.DeviceId = id;
    }

    public string GetTDAppID() => CallString("getTDAppID") ?? "";

    public string GetChannelName() => CallString("getChannelName") ?? "";

    public string GetPkgType() => CallString("getPkgType") ?? "";

    public JObject GetDeviceInfo() => NativeDelegate.ParseObject(CallString("getDeviceInfo")) ?? new JObject();

    // ---- account and store -----------------------------------------------------------------------

    public void Login(JObject? ext, Action<JObject?> cb) => Call("login", (ext ?? new JObject()).ToString(), Wrap(cb));

    public void Logout() => Call("logout");

    public void Order(JObject info, Action<JObject?> cb) => Call("order", info.ToString(), Wrap(cb));

    public void Restore(JObject info, Action<JObject?> cb) => Call("restore", info.ToString(), Wrap(cb));

    public void OpenUserCenter() => Call("openUserCenter");

    // ---- system ----------------------------------------------------------------------------------

    public static void Quit() => Call("quit");

    public void OpenNativeView(string url)
    {
        // A TV box has no browser worth the name and nobody can tap a link: the player scans the page instead.
        if (Client.Ins?.Config.TVMode == true)
        {
            UI.QRCodeDialog.Show(url);
            return;
        }

        Call("openWebView", url);
    }

    public void Review() => Call("review");

    public void ScanPhoto(string photoPath) => Call("scanPhoto", photoPath);

    public void InitLeaderboard() => Call("initLeaderboard");

    public void ShowLeaderboard(string id) => Call("showLeaderboard", id);

    public void ReportLeaderboard(string id, string score) => Call("reportLeaderboard", id, score);

    public void Share(string text, string imagePath, string url) => Call("share", text, imagePath, url);

    public void Vibrator(int duration, int amplitude) => Call("vibrator", duration, amplitude);

    public void LocalNotification(string title, string message, long time, bool isRepeatDay) =>
        Call("localNotification", title, message, time, isRepeatDay);

    public void CleanNotification() => Call("cleanNotification");

    // ---- ads -------------------------------------------------------------------------------------

    public void InitAds() => Call("initAds");

    public bool IsVideoAdsReady(string placement) => CallBool("isVideoAdsReady", placement);

    public void ShowVideoAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Call("showVideoAds", placement, Wrap(start), Wrap(finish));

    public void ShowInterAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Call("showInterAds", placement, Wrap(start), Wrap(finish));

    public void ShowBannerAds(string placement) => Call("showBannerAds", placement);

    public void HideBannerAds() => Call("hideBannerAds");

    public void ShowNativeAds(string placement, string info) => Call("showNativeAds", placement, info);

    public void HideNativeAds() => Call("hideNativeAds");

    public void ShowFloatAds(string placement, string info) => Call("showFloatAds", placement, info);

    public void HideFloatAds() => Call("hideFloatAds");

    /// <summary>
    /// The rectangle of a screen element as the native layer wants it: "x|y|w|h" as fractions of the screen,
    /// x from the left, y from the top downward.
    /// </summary>
    public static string RectText(RectF rect, RectF screen)
    {
        // Viewport corners, origin at the bottom left.
        double tlx = (rect.X - screen.X) / (double)screen.W, tly = 1 - (rect.Y - screen.Y) / (double)screen.H;
        double brx = (rect.Right - screen.X) / (double)screen.W, bry = 1 - (rect.Bottom - screen.Y) / (double)screen.H;
        return string.Join("|", Num(tlx), Num(1 - tly), Num(brx - tlx), Num(tly - bry));
    }

    private static string Num(double v) => ((float)v).ToString(CultureInfo.InvariantCulture);

    // ---- the wire --------------------------------------------------------------------------------

    private static object? Call(string method, params object?[] args)
    {
        try
        {
            return Plugin.Call(method, args);
        }
        catch (Exception e)
        {
            // The native layer failing must never take the game down with it.
            Debug.LogError("[NativeModule] " + method + " failed: " + e.Message);
            return null;
        }
    }

    private static bool CallBool(string method, params object?[] args) => Call(method, args) is true;

    private static string? CallString(string method, params object?[] args) => Call(method, args) as string;

    /// <summary>The proxy handed to the native layer; answers go to the registry of the client that made it.</summary>
    public sealed class AndroidDelegate : INativeDelegate
    {
        private readonly NativeDelegate _registry;

        public AndroidDelegate(NativeDelegate registry) => _registry = registry;

        public void onCallback(int id, string content) => _registry.OnCallback(id, content);

        public void onEvent(string evt, string content) => _registry.OnEvent(evt, content);
    }
}
