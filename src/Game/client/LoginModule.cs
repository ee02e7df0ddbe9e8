using BriskPlugin.Data.Json;
using Hearth.Platform;
using UI;

namespace GameClient;

/// <summary>
/// The account module. With the native switch UseZubo it signs the player in through the maker's account
/// service (<see cref="TesselLogin"/>): silently at start-up with the saved credentials, and on the login screen
/// when asked. Without it, logins go to the native layer, whose "init" answer the module keeps.
/// </summary>
public sealed class LoginModule : BaseModule
{
    /// <summary>The current login: the native layer's, or the account service's from the start-up sign-in; null when none.</summary>
    public JObject? LoginData;

    /// <summary>The account service is in use: switched on by the native layer and named in the settings.</summary>
    public static bool UsesAccountService => Client.Ins?.Config.UseZubo == true && TesselLogin.Host != null;

    public void Init(Action cb)
    {
        Client.Ins?.Native.RegisterEvent(Defines.LogoutEvent, DoLogout);
        var config = Client.Ins?.Config;
        if (config?.UseZubo != true)
        {
            cb();
            return;
        }

        TesselLogin.SetAppID(config.ZuboAppID);
        // The sign-in goes on in the background: a slow or silent service must not hold the game at its start.
        TesselLogin.LoadPassword(() => TesselLogin.AutoLogin(data =>
        {
            LoginData = data;
            if (data != null && config.Log) Debug.Log("[Tessel] AutoLogin: signed in as " + TesselLogin.Username);
            AutoLoginDone = true;
        }));
        cb();
    }

    /// <summary>The start-up sign-in has answered (or there was nothing to sign in with).</summary>
    public bool AutoLoginDone { get; private set; }

    public void Ready() { }

    public void Destroy() { }

    /// <summary>Opens the login screen (account service) or asks the native layer; cb hears the login or null, once.</summary>
    public void Login(bool isAuto, Action<JObject?> cb)
    {
        var client = Client.Ins;
        if (client == null) return;
        if (client.Config.UseZubo)
        {
            TesselUI.Show(client.Config.ZuboAppID, data =>
            {
                if (data != null) LoginData = data;
                cb(data);
            });
            return;
        }

        var args = new JObject();
        args["autoVisitor"] = isAuto;
        client.Native.Login(args, cb);
    }

    public void Logout() => Client.Ins?.Native.Logout();

    public void OpenUserCenter()
    {
        var client = Client.Ins;
        if (client == null) return;
        if (client.Config.UseZubo)
        {
            TesselLogin.SetAppID(client.Config.ZuboAppID);
            TesselLogin.OpenUserCenter();
        }
        else
        {
            client.Native.OpenUserCenter();
        }
    }

    /// <summary>The native layer's logout event: its platform login is gone; the account service's state stays.</summary>
    public void DoLogout(JObject? content)
    {
        if (Client.Ins?.Config.UseZubo == true) return;
        LoginData = null;
        Debug.Log("[LoginModule] platform account signed out");
    }
}
