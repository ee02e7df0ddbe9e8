using System.Globalization;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The analytics module: the play session, the player's account and the game's named events. On the desktop
/// they go to the analytics file of the data folder (a desktop setting turns it off). It also starts the
/// game-center client, which reports the sessions and the account to the game-center service.
/// </summary>
public sealed class AnalytcsModule : BaseModule
{
    private string _appId = "";
    private string _channel = "";

    public DesktopAnalytics Sink { get; private set; } = new(null, false);

    public void Init(Action cb)
    {
        BriskGameCenter.Init(new BriskGameConfig());
        var engine = Engine.Current;
        Sink = new DesktopAnalytics(engine?.DataDir, DesktopSettings.Current().Analytics);
        var native = Client.Ins?.Native;
        _appId = native?.GetTDAppID() ?? "";
        _channel = native?.GetChannelName() ?? "";
        Sink.OnStart(_appId, _channel);
        SetAccount(NativeModule.GetDeviceID(), "none");
        cb();
    }

    public void Ready() { }

    public void Destroy() { }

    /// <summary>The app came back: a new session starts.</summary>
    public void OnStart() => Sink.OnStart(_appId, _channel);

    /// <summary>The app went to the background: the session ends.</summary>
    public void OnEnd() => Sink.OnEnd();

    public void SetAccount(string id, string name)
    {
        BriskGameCenter.SetAccount(id, name);
        Sink.SetAccount(id, name);
    }

    /// <summary>Marks today as a valid play day at the game-center service.</summary>
    public void SetValid() => BriskGameCenter.SetTodayValid();

    /// <summary>Sends an event. Texts and numbers go as they are; anything else as its text.</summary>
    public void Event(string id, string? label, Dictionary<string, object>? param)
    {
        Sink.OnEvent(id, param == null ? null : Convert(param));
    }

    internal static Dictionary<string, object> Convert(Dictionary<string, object> param)
    {
        var result = new Dictionary<string, object>(param.Count);
        foreach (var (key, value) in param)
        {
            result[key] = value switch
            {
                string s => s,
                sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal => value,
                null => "",
                _ => System.Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
            };
        }

        return result;
    }

    /// <summary>The game as the game-center service knows it.</summary>
    public sealed class BriskGameConfig : global::GameClient.BriskGameConfig
    {
        /// <summary>No patch index is ever loaded by this build.</summary>
        public const int NoPatch = -1;

        public string AppID => Defines.BRISK_GAME_CENTER_APPID;

        public string UDID => NativeModule.GetDeviceID();

        public string PkgType => Client.Ins?.Native.GetPkgType() ?? "";

        public string PkgVersion => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", Client.Ins?.Config.VersionCode ?? 0, NoPatch);

        public BriskPlugin.Data.Json.JObject DeviceInfo => Client.Ins?.Native.GetDeviceInfo() ?? new BriskPlugin.Data.Json.JObject();
    }
}
