using BriskPlugin.Data.Json;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The client of the house ad service: it fetches the one current ad and tells whether house ads may show at
/// this hour. The service is named in "desktop.json" (HouseAdHost) or in HEARTHLANDS_HOUSE_ADS; without one,
/// nothing is asked and no house ad ever shows.
/// </summary>
public sealed class ZuboAds
{
    public const string EnvironmentVariable = "HEARTHLANDS_HOUSE_ADS";
    public const string AdPath = "/api/Adv/get_adv";
    public const string RewardPath = "/api/Adv/get_adv_reward";
    public const string EmptyAnswer = "返回值为空";
    public const string NoService = "No house ad service";
    public const float RequestTimeout = 20f;

    /// <summary>The current ad; none until the first fetch that succeeded.</summary>
    public ZuboAdInfo? AdInfo;

    /// <summary>The hide window last worked out.</summary>
    public AdShowTime? ShowTime;

    private sealed class HostRun
    {
        public bool Resolved;
        public string? Host;
    }

    /// <summary>The service this run asks, or null.</summary>
    public static string? Host
    {
        get
        {
            var run = RunState.Of<HostRun>();
            if (!run.Resolved)
            {
                run.Resolved = true;
                run.Host = ServiceAddress.Resolve(EnvironmentVariable, DesktopSettings.Current().HouseAdHost, "house ad service");
            }

            return run.Host;
        }
    }

    /// <summary>May a house ad show now: a service is named and the hour lies outside the server's hide window.</summary>
    public bool IsShow
    {
        get
        {
            if (Host == null) return false;
            var hide = Client.Ins?.Config.AdHideTime;
            if (hide == null) return true;
            ShowTime = AdShowTime.From(hide);
            return ShowTime?.IsShow ?? true;
        }
    }

    public void Init() => GetAd(null);

    /// <summary>Fetches the current ad; a success replaces <see cref="AdInfo"/>, a failure keeps it.</summary>
    public void GetAd(Action<bool, ZuboAdInfo?, string>? onDone)
    {
        RequestAPI(Form(), AdPath, (ok, data, error) =>
        {
            if (!ok)
            {
                onDone?.Invoke(false, null, error);
                return;
            }

            if (data is not JObject record)
            {
                onDone?.Invoke(false, null, "The ad record is not an object");
                return;
            }

            ZuboAdInfo info;
            try
            {
                info = new ZuboAdInfo(record);
            }
            catch (Exception e) when (e is FormatException or JInvalidTypeException)
            {
                Debug.LogWarning("[ZuboAds] " + e.Message);
                onDone?.Invoke(false, null, e.Message);
                return;
            }

            AdInfo = info;
            onDone?.Invoke(true, AdInfo, "");
        });
    }

    /// <summary>The two fields every request carries: the app id and the device id.</summary>
    public static List<KeyValuePair<string, string>> Form() => new()
    {
        new("app_id", Client.Ins?.Config.ZuboAppID ?? ""),
        new("udid", NativeModule.GetDeviceID()),
    };

    /// <summary>Posts a form to a path of the service; onDone(ok, "data", error text), on the main thread.</summary>
    public static void RequestAPI(List<KeyValuePair<string, string>> form, string path, Action<bool, JToken?, string> onDone)
    {
        var host = Host;
        var engine = Engine.Current;
        if (host == null || engine == null)
        {
            onDone(false, null, NoService);
            return;
        }

        engine.Http.PostForm(host + path, form, result =>
        {
            if (!result.Ok)
            {
                Debug.LogWarning("[ZuboAds] " + path + ": " + result.Error);
                onDone(false, null, result.Error ?? "Transfer failed");
                return;
            }

            bool ok;
            JToken? data;
            string error;
            try
            {
                if (JToken.OptParse(result.Text, null) is not JObject body)
                {
                    onDone(false, null, EmptyAnswer);
                    return;
                }

                ok = body["code"].AsInt() == 1;
                data = ok ? body["data"] : null;
                error = ok ? "" : body["msg"].OptString("");
            }
            catch (Exception e) when (e is JInvalidTypeException or FormatException or InvalidCastException)
            {
                Debug.LogWarning("[ZuboAds] " + path + ": " + e.Message);
                onDone(false, null, e.Message);
                return;
            }

            onDone(ok, data, error);
        }, RequestTimeout);
    }
}
