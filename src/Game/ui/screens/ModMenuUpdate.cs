using BriskPlugin.Data.Json;
using GameClient;
using Hearth.Platform;

namespace BriskUI;

/// <summary>What the patch-update service tells its listener.</summary>
public interface IUpdateListener
{
    void OnPassUpdate();
    void OnFindMainUpdate(JObject info);
    void OnFindPatchUpdate(JObject info, long size);
    void OnError(string error);
    void OnDownloadProgress(float progress);
    void OnDownloadFailed(string error);
    void OnDownloadFinish();
    void OnVerifyStart();
    void OnVerifyFailed(string error);
    void OnVerifySuccess();
}

/// <summary>A patch-update service: checks an address, then fetches a patch or goes to a main-version update.</summary>
public interface IUpdateService
{
    void CheckUpdate(string? url, JObject request, IUpdateListener listener);
    void GoToMainUpdate(JObject info);
    void DownloadPatch(JObject info);
}

// The screen stack listens to the update service. The desktop build ships none, so the listener stays idle
// unless a service is attached.
public partial class ModMenu : IUpdateListener
{
    /// <summary>Seconds between two checks that found nothing.</summary>
    public const long UpdateCheckInterval = 10800;

    /// <summary>The update service this stack listens to, when the build has one.</summary>
    public IUpdateService? UpdateService { get; set; }

    public void CheckUpdateIfNeed()
    {
        if (TimeUtil.Timestamp - passUpdateTime <= UpdateCheckInterval) return;
        var service = UpdateService;
        if (service == null) return;
        var request = new JObject();
        request["appId"] = Defines.BRISK_GAME_CENTER_APPID;
        request["pkgType"] = Client.Ins?.Native.GetPkgType() ?? "";
        request["udid"] = NativeModule.GetDeviceID();
        service.CheckUpdate(Client.Ins?.Config.CheckUpdateURL, request, this);
    }

    public void RestartIfUpdate()
    {
        if (hasPatch != 2) return;
        Client.Ins?.RestartGame();
        hasPatch = 0;
    }

    public void OnPassUpdate()
    {
        passUpdateTime = TimeUtil.Timestamp;
        if (hasPatch == 1) hasPatch = 2;
        RestartIfUpdate();
    }

    public void OnFindMainUpdate(JObject info) => UpdateService?.GoToMainUpdate(info);

    public void OnFindPatchUpdate(JObject info, long size)
    {
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Find patch: {0}, {1}", info, size));
        hasPatch = 1;
        UpdateService?.DownloadPatch(info);
    }

    public void OnError(string error) => Debug.LogError("热更新出错: " + error);

    public void OnDownloadProgress(float progress) { }

    public void OnDownloadFailed(string error) { }

    public void OnDownloadFinish() { }

    public void OnVerifyStart() { }

    public void OnVerifyFailed(string error) { }

    public void OnVerifySuccess() { }
}
