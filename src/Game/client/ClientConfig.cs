using BriskPlugin.Data.Json;

namespace GameClient;

/// <summary>
/// The client configuration, gathered from three places: the packaged "Config.json" (once, when the client is
/// made), the native layer's answer to "init", and each configuration the game-center service reports.
/// </summary>
public sealed class ClientConfig
{
    // Packaged file.
    public string Version = "";
    public int VersionCode;
    public bool TVMode;
    public bool Log;
    public bool ShowFPS;

    // Game-center server.
    public bool SupportIAP;
    public bool SupportFeedback = true;
    public bool SupportUserCenter = true;
    public bool SupportQRCode;
    public bool SupportShare = true;
    public bool SupportLeaderboard;

    /// <summary>Filled in by the game-center client with each configuration it reports.</summary>
    public string? CheckUpdateURL;
    public string? FeedbackURL;
    public string ShareURL = Defines.BRISK_GAME_SHARE_URL;

    // Native layer.
    public string TypeName = "test";
    public bool CanAutoLogin;
    public bool SupportPay;
    public bool SupportQuit;
    public bool SupportReview;

    public bool SupportVerify;
    public bool UseZubo;
    public string ZuboAppID = "";
    public JArray? AdHideTime;

    /// <summary>Raised after every server-configuration update.</summary>
    public event Action? OnChange;

    public JObject NativeConfig = new();
    public JObject ServerConfig = new();

    /// <summary>Reads the packaged "Config.json"; a missing or unreadable file gives the defaults.</summary>
    public static ClientConfig Load() => Load(PackagedConfig.ReadText());

    /// <summary>Builds the configuration from the decrypted text of the packaged file.</summary>
    public static ClientConfig Load(string? decryptedText)
    {
        var config = new ClientConfig();
        config.Set(JObject.OptParse(decryptedText));
        return config;
    }

    public void Set(JObject data)
    {
        Version = data["Version"].OptString();
        VersionCode = data["VersionCode"].OptInt(0);
        TVMode = data["TVMode"].OptBool(false);
        Log = data["Log"].OptBool(false);
        ShowFPS = data["ShowFPS"].OptBool(false);
        BriskGameCenter.OnConfigInited -= OnGameCenterConfig;
        BriskGameCenter.OnConfigInited += OnGameCenterConfig;
    }

    // A configuration of a client that has been torn down (a restart) stops listening at the next report.
    private void OnGameCenterConfig(JObject config)
    {
        var client = Client.Ins;
        if (client != null && !ReferenceEquals(client.Config, this))
        {
            BriskGameCenter.OnConfigInited -= OnGameCenterConfig;
            return;
        }

        OnConfigInited(config);
    }

    public void SetNativeConfig(JObject? config)
    {
        if (config is null) return;
        TypeName = config["TypeName"].OptString(TypeName);
        CanAutoLogin = config["CanAutoLogin"].OptBool(false);
        SupportPay = config["SupportPay"].OptBool(false);
        SupportQuit = config["SupportQuit"].OptBool(false);
        SupportReview = config["SupportReview"].OptBool(false);
        UseZubo = config["UseZubo"].OptBool(false);
        ZuboAppID = config["ZuboAppID"].OptString("");
        // The native layer may say the device is a TV box; it never turns a packaged TV mode off.
        if (config["TVMode"].OptBool(false)) TVMode = true;
        NativeConfig = config;
    }

    public void OnConfigInited(JObject? config)
    {
        if (config is not null)
        {
            SupportIAP = config["SupportIAP"].OptBool(SupportIAP);
            SupportFeedback = config["SupportFeedback"].OptBool(SupportFeedback);
            SupportUserCenter = config["SupportUserCenter"].OptBool(SupportUserCenter);
            SupportQRCode = config["SupportQRCode"].OptBool(SupportQRCode);
            SupportVerify = config["SupportVerify"].OptBool(SupportVerify);
            SupportShare = config["SupportShare"].OptBool(SupportShare);
            SupportLeaderboard = config["SupportLeaderboard"].OptBool(SupportLeaderboard);
            CheckUpdateURL = BriskGameCenter.CheckUpdateURL;
            FeedbackURL = BriskGameCenter.FeedBackURL;
            ShareURL = config["share_url"].OptString(Defines.BRISK_GAME_SHARE_URL);
            AdHideTime = config["AdHideTime"].GetArray();
            ServerConfig = config;
        }

        OnChange?.Invoke();
    }

    public JObject ToJson()
    {
        var o = new JObject();
        o["TVMode"] = TVMode;
        o["Log"] = Log;
        o["ShowFPS"] = ShowFPS;
        return o;
    }
}
