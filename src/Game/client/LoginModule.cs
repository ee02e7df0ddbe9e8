using BriskPlugin.Data.Json;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The account module. It keeps the platform login the native layer reported at start-up and hears the
/// native logout event. The house account service is not part of the desktop build yet.
/// </summary>
public sealed class LoginModule : BaseModule
{
    /// <summary>The platform's current login, as the native layer answered "init"; null when none.</summary>
    public JObject? LoginData;

    public void Init(Action cb)
    {
        Client.Ins?.Native.RegisterEvent(Defines.LogoutEvent, OnLogout);
        cb();
    }

    public void Ready() { }

    public void Destroy() { }

    private void OnLogout(JObject? content)
    {
        LoginData = null;
        Debug.Log("[LoginModule] platform account signed out");
    }
}
