using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using BriskPlugin.Security;
using BriskUI;
using Hearth.Platform;
using UI;

namespace GameClient;

/// <summary>
/// The client of the account service: visitor accounts, sign-in with a user name and password, registration,
/// and the account's web pages. The service is named in "desktop.json" (AccountHost, and AccountWebHost for the
/// user center) or in HEARTHLANDS_ACCOUNTS / HEARTHLANDS_ACCOUNT_WEB. The user name is kept in the encrypted
/// store; the password in the desktop keyring, else in a private file (see <see cref="ICredentialVault"/>), never
/// in the store. The open id and the token live in memory only, and neither they nor the password are logged.
/// </summary>
public static class TesselLogin
{
    public const string TESSEL_NAME = "zubo";
    public const string TESSEL_APPID = "Tessel_AppID";
    public const string TESSEL_VERSION = "1000000";
    public const string TESSEL_USERNAME = "Tessel_Username";
    public const string TESSEL_PASSWORD = "Tessel_Password";
    public const string EnvironmentVariable = "HEARTHLANDS_ACCOUNTS";
    public const string WebEnvironmentVariable = "HEARTHLANDS_ACCOUNT_WEB";

    /// <summary>Seconds a request may take; then it fails with "TimeOut".</summary>
    public const float RequestTimeout = 20f;

    public const string VisitorPath = "/ucenter/user/login_with_visitor";
    public const string LoginPath = "/ucenter/user/login_with_username";
    public const string RegisterPath = "/ucenter/user/register_with_username";

    private sealed class Run
    {
        public string AppID = "";
        public string OpenID = "";
        public string Token = "";
        public bool HostsResolved;
        public string? Host, WebHost;
        public ICredentialVault? Vault;
        public string? Password;
        public bool PasswordLoaded;
        public float Timeout = RequestTimeout;
    }

    private static Run Current => RunState.Of<Run>();

    public static string AppID => Current.AppID;
    public static string OpenID => Current.OpenID;
    public static string Token => Current.Token;

    /// <summary>The account service this run asks, or null.</summary>
    public static string? Host
    {
        get
        {
            Resolve();
            return Current.Host;
        }
    }

    public static string? WebHost
    {
        get
        {
            Resolve();
            return Current.WebHost;
        }
    }

    /// <summary>The time limit of a request in this run (tests shorten it).</summary>
    public static float Timeout
    {
        get => Current.Timeout;
        set => Current.Timeout = value > 0 ? value : RequestTimeout;
    }

    private static void Resolve()
    {
        var run = Current;
        if (run.HostsResolved) return;
        run.HostsResolved = true;
        var settings = DesktopSettings.Current();
        run.Host = ServiceAddress.Resolve(EnvironmentVariable, settings.AccountHost, "account service");
        run.WebHost = ServiceAddress.Resolve(WebEnvironmentVariable, settings.AccountWebHost, "account web") ?? run.Host;
    }

    private static bool LogOn => Client.Ins?.Config.Log == true;

    private static void Log(string text)
    {
        if (LogOn) Debug.Log("[Tessel] " + text);
    }

    public static void SetAppID(string appID) => Current.AppID = appID ?? "";

    /// <summary>The saved user name, "" when none.</summary>
    public static string Username
    {
        get => PlayerPrefsAES.GetString(TESSEL_USERNAME, "") ?? "";
        set => PlayerPrefsAES.SetString(TESSEL_USERNAME, value ?? "");
    }

    /// <summary>The saved password, "" when none or not read yet (<see cref="LoadPassword"/> reads it).</summary>
    public static string Password
    {
        get => Current.Password ?? "";
        set
        {
            var run = Current;
            run.Password = value ?? "";
            run.PasswordLoaded = true;
            var vault = Vault;
            if (vault != null) _ = vault.WriteAsync(TESSEL_PASSWORD, run.Password);
        }
    }

    private static ICredentialVault? Vault
    {
        get
        {
            var run = Current;
            var engine = Engine.Current;
            if (run.Vault == null && engine != null)
                run.Vault = engine.Backend.Services.OpenVault(engine.DataDir, engine.Options.AppName ?? "Hearthlands");
            return run.Vault;
        }
    }

    /// <summary>
    /// Reads the saved password from the vault, then runs done on the main thread. A password that an earlier
    /// version kept in the encrypted store is moved into the vault and deleted from the store.
    /// </summary>
    public static void LoadPassword(Action done)
    {
        var run = Current;
        var engine = Engine.Current;
        var vault = Vault;
        if (run.PasswordLoaded || engine == null || vault == null)
        {
            done();
            return;
        }

        var old = PlayerPrefsAES.HasKey(TESSEL_PASSWORD) ? PlayerPrefsAES.GetString(TESSEL_PASSWORD, "") ?? "" : null;
        if (old != null)
        {
            PlayerPrefsAES.DeleteKey(TESSEL_PASSWORD);
            if (old.Length > 0)
            {
                Log("The saved password moves to " + vault.Name);
                Password = old;
                done();
                return;
            }
        }

        vault.ReadAsync(TESSEL_PASSWORD).ContinueWith(t =>
        {
            var value = t.IsCompletedSuccessfully ? t.Result : null;
            engine.MainThread.Post(() =>
            {
                if (!run.PasswordLoaded)
                {
                    run.Password = value ?? "";
                    run.PasswordLoaded = true;
                }

                done();
            });
        }, TaskScheduler.Default);
    }

    private static List<KeyValuePair<string, string>> Tail(List<KeyValuePair<string, string>> form)
    {
        form.Add(new("appid", AppID));
        form.Add(new("device", NativeModule.GetDeviceID()));
        form.Add(new("version", TESSEL_VERSION));
        return form;
    }

    public static void QuickLogin(Action<JObject?> cb)
    {
        var form = Tail(new());
        Log($"QuickLogin: AppID={AppID} Device={NativeModule.GetDeviceID()} Version={TESSEL_VERSION}");
        WaitTip.Show();
        Post(VisitorPath, form, cb);
    }

    public static void Login(string username, string password, Action<JObject?> cb)
    {
        var form = Tail(new() { new("username", username), new("pwd", password) });
        Log($"Login: AppID={AppID} Device={NativeModule.GetDeviceID()} Version={TESSEL_VERSION} Username={username}");
        Post(LoginPath, form, cb);
    }

    public static void Register(string username, string password, Action<JObject?> cb)
    {
        var form = Tail(new() { new("username", username), new("pwd", password) });
        Log($"Register: AppID={AppID} Device={NativeModule.GetDeviceID()} Version={TESSEL_VERSION} Username={username}");
        WaitTip.Show();
        Post(RegisterPath, form, cb);
    }

    /// <summary>Signs in with the saved credentials; null at once when either is missing.</summary>
    public static void AutoLogin(Action<JObject?> cb)
    {
        var user = Username;
        var pwd = Password;
        if (user.Length == 0 || pwd.Length == 0)
        {
            cb(null);
            return;
        }

        Login(user, pwd, cb);
    }

    private static void Post(string path, List<KeyValuePair<string, string>> form, Action<JObject?> cb)
    {
        var host = Host;
        var engine = Engine.Current;
        if (host == null || engine == null)
        {
            cb(RequestCallback("No account service", null));
            return;
        }

        engine.Http.PostForm(host + path, form, result =>
            cb(RequestCallback(result.Ok ? null : result.Error ?? "Transfer failed", result.Ok ? result.Text : null)), Timeout);
    }

    /// <summary>The shared handling of an answer: the transfer error, or the answer's text.</summary>
    public static JObject? RequestCallback(string? error, string? text)
    {
        if (!string.IsNullOrEmpty(error))
        {
            Log("RequestCallback: " + error);
            CommonTip.Show(LocalizedUtil.T(LString.GAMECLIENT_TESSELLOGIN_REQUESTCALLBACK_1));
            return null;
        }

        // The answer carries credentials: only its arrival is logged.
        Log("OnLogin: an answer arrived");
        var body = JToken.OptParse(text, null) as JObject ?? new JObject();
        if (body["code"].OptInt(-1) != 0)
        {
            CommonTip.Show(body["msg"] is JString msg ? msg.Value ?? "" : LocalizedUtil.T(LString.GAMECLIENT_TESSELLOGIN_REQUESTCALLBACK));
            return null;
        }

        var data = body["data"] as JObject ?? new JObject();
        if (data["username"] is JString u) Username = u.Value ?? "";
        if (data["password"] is JString p) Password = p.Value ?? "";
        var run = Current;
        run.OpenID = data["open_id"].OptString("");
        run.Token = data["token"].OptString("");
        var result = new JObject();
        result["type"] = TESSEL_NAME;
        result["appid"] = AppID;
        result["openid"] = run.OpenID;
        result["token"] = run.Token;
        return result;
    }

    /// <summary>The reset-password page, or "" without a service.</summary>
    public static string FindPassword() => Host is { } h ? h + "/ucenter/user/reset_password.html" : "";

    /// <summary>The licence page, or "" without a service.</summary>
    public static string UserAgreement() => Host is { } h ? h + "/ucenter/user/license.html" : "";

    public static void OpenUserCenter()
    {
        var web = WebHost;
        if (web == null) return;
        var o = new JObject();
        o["appid"] = AppID;
        o["device"] = NativeModule.GetDeviceID();
        o["openid"] = OpenID;
        o["token"] = Token;
        o["username"] = Username;
        o["redirect"] = false;
        var page = web + "/user/my.html?data=";
        Log("OpenUserCenter: " + page);
        OpenPage(page + o.ToString());
    }

    /// <summary>A page in the browser, or as a QR code on a TV box.</summary>
    public static void OpenPage(string url)
    {
        if (url.Length == 0) return;
        if (Client.Ins?.Config.TVMode == true) QRCodeDialog.Show(url);
        else Engine.Current?.System.OpenUrl(url);
    }
}
