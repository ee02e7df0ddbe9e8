using BriskPlugin.Data.Json;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The desktop's own settings, in "desktop.json" of the data folder: what the native layer reports as its
/// configuration, the analytics id, the game-center service's address, three switches (reward breaks, the
/// analytics file, the developer store) and the window as it was left. A missing file is written with the
/// defaults so that players can find and edit it; a broken one is left alone and the defaults are used.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop.json";

    public string TypeName = "desktop";
    public bool CanAutoLogin;
    public bool SupportPay;
    public bool SupportQuit;
    public bool SupportReview;
    public bool UseZubo;
    public string ZuboAppID = "";
    public string TDAppID = "";

    /// <summary>Rewarded videos are served as short in-game reward breaks; off means no video is ever ready.</summary>
    public bool RewardBreaks = true;

    /// <summary>Analytics events are written to the data folder's analytics file.</summary>
    public bool Analytics = true;

    /// <summary>The game-center service ("https://…", or "http://127.0.0.1:PORT" for one on this machine); none by default.</summary>
    public string GameCenterHost = "";

    /// <summary>
    /// For testing against a development service only: a store that approves every order at once, without any
    /// payment, and tells the service so. Never on by default.
    /// </summary>
    public bool DeveloperStore;

    /// <summary>The house ad service ("https://…", or a service on this machine); none by default.</summary>
    public string HouseAdHost = "";

    /// <summary>The account service and the account web pages' host; none by default.</summary>
    public string AccountHost = "";
    public string AccountWebHost = "";

    /// <summary>A desktop that drives a television: web pages become QR codes and the house ad is offered.</summary>
    public bool TVMode;

    /// <summary>The window's size, place and full screen at the end of the last run.</summary>
    public WindowState Window = WindowState.Default;

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>The settings of the running engine's data folder (defaults without an engine).</summary>
    public static DesktopSettings Current()
    {
        var engine = Engine.Current;
        return engine == null ? new DesktopSettings() : Load(engine.DataDir);
    }

    public static DesktopSettings Load(string dataDir)
    {
        var path = PathIn(dataDir);
        var settings = new DesktopSettings();
        string? text = null;
        try
        {
            if (File.Exists(path)) text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[DesktopNative] cannot read " + path + ": " + e.Message);
            return settings;
        }

        if (text == null)
        {
            settings.TryWrite(path);
            return settings;
        }

        var data = JToken.OptParse(text, null) as JObject;
        if (data == null)
        {
            Debug.LogWarning("[DesktopNative] " + path + " is not a JSON object; using the defaults");
            return settings;
        }

        settings.TypeName = data["TypeName"].OptString(settings.TypeName);
        settings.CanAutoLogin = data["CanAutoLogin"].OptBool(false);
        settings.SupportPay = data["SupportPay"].OptBool(false);
        settings.SupportQuit = data["SupportQuit"].OptBool(false);
        settings.SupportReview = data["SupportReview"].OptBool(false);
        settings.UseZubo = data["UseZubo"].OptBool(false);
        settings.ZuboAppID = data["ZuboAppID"].OptString("");
        settings.TDAppID = data["TDAppID"].OptString("");
        settings.RewardBreaks = data["RewardBreaks"].OptBool(true);
        settings.Analytics = data["Analytics"].OptBool(true);
        settings.GameCenterHost = data["GameCenterHost"].OptString("");
        settings.DeveloperStore = data["DeveloperStore"].OptBool(false);
        settings.Window = WindowState.FromJson(data[WindowState.Key]);
        settings.HouseAdHost = data["HouseAdHost"].OptString("");
        settings.AccountHost = data["AccountHost"].OptString("");
        settings.AccountWebHost = data["AccountWebHost"].OptString("");
        settings.TVMode = data["TVMode"].OptBool(false);
        return settings;
    }

    /// <summary>The configuration the native layer answers "init" with.</summary>
    public JObject NativeConfig()
    {
        var o = new JObject();
        o["TypeName"] = TypeName;
        o["CanAutoLogin"] = CanAutoLogin;
        o["SupportPay"] = SupportPay;
        o["SupportQuit"] = SupportQuit;
        o["SupportReview"] = SupportReview;
        o["UseZubo"] = UseZubo;
        o["ZuboAppID"] = ZuboAppID;
        o["TVMode"] = TVMode;
        return o;
    }

    public JObject ToJson()
    {
        var o = NativeConfig();
        o["TDAppID"] = TDAppID;
        o["RewardBreaks"] = RewardBreaks;
        o["Analytics"] = Analytics;
        o["GameCenterHost"] = GameCenterHost;
        o["DeveloperStore"] = DeveloperStore;
        o[WindowState.Key] = Window.ToJson();
        o["HouseAdHost"] = HouseAdHost;
        o["AccountHost"] = AccountHost;
        o["AccountWebHost"] = AccountWebHost;
        return o;
    }

    /// <summary>The window as the last run left it, read without writing anything (the window opens before the game).</summary>
    public static WindowState LoadWindow(string dataDir)
    {
        try
        {
            var path = PathIn(dataDir);
            if (!File.Exists(path)) return WindowState.Default;
            return JToken.OptParse(File.ReadAllText(path), null) is JObject data ? WindowState.FromJson(data[WindowState.Key]) : WindowState.Default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WindowState.Default;
        }
    }

    /// <summary>
    /// Remembers the window for the next start, keeping every other setting of the file as it is. A file that is
    /// not a JSON object is the player's to mend and is not written over.
    /// </summary>
    public static bool SaveWindow(string dataDir, WindowState window)
    {
        var path = PathIn(dataDir);
        try
        {
            JObject data;
            if (File.Exists(path))
            {
                if (JToken.OptParse(File.ReadAllText(path), null) is not JObject read)
                {
                    Debug.LogWarning("[DesktopNative] " + path + " is not a JSON object; the window is not remembered");
                    return false;
                }

                data = read;
            }
            else
            {
                data = new DesktopSettings().ToJson();
            }

            data[WindowState.Key] = window.ToJson();
            return Write(path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[DesktopNative] cannot read " + path + ": " + e.Message);
            return false;
        }
    }

    private void TryWrite(string path) => Write(path, ToJson());

    private static bool Write(string path, JObject data)
    {
        try
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, data.ToFormatString());
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[DesktopNative] cannot write " + path + ": " + e.Message);
            return false;
        }
    }
}
