using BriskPlugin.Localization;
using BriskUI;
using Hearth.Platform;
using UI;

namespace GameClient;

// The two ad entry points the screens call. The reward of a video is the caller's; these rules decide
// whether it runs: only for a video watched to the end, and never inside the native answer itself.
public static partial class Utils
{
    /// <summary>
    /// Shows a rewarded video. <paramref name="finishCb"/> (the reward) runs at the end of the frame in which a
    /// completed video reports back; <paramref name="startCb"/> when the video starts.
    /// </summary>
    public static void ShowVideo(Action finishCb, Action? startCb = null)
    {
        var ads = Client.Ins?.Ads;
        if (ads == null || !ads.IsVideoReady(""))
        {
            CommonTip.Show(LocalizedUtil.T(LString.WatchAd_NoVideo));
            return;
        }

        ads.ShowVideo("", _ =>
        {
            AudioManager.Ins?.PauseMusic();
            startCb?.Invoke();
        }, data =>
        {
            // Watching counts for the day even when the video was cut short.
            if (DailySign.HasIns && DailySign.Ins.IsLoad) DailySign.Ins.OnVideoWatched();
            AudioManager.Ins?.UnPauseMusic();
            if (data != null && data["Status"].OptBool(false))
            {
                var client = Client.Ins;
                if (client != null && client.IsActiveAndEnabled) client.RunAtEndOfFrame(finishCb);
                else Debug.LogError("[AdModule] video finished without a client; reward not paid");
            }
            else
            {
                CommonTip.Show(LocalizedUtil.T(LString.Watch_Ad_Not_Complete));
            }
        });
    }

    /// <summary>Shows an interstitial when the placement's frequency allows it; both callbacks may be absent.</summary>
    public static void ShowInter(string placement, Action? startCb = null, Action? finishCb = null)
    {
        // Without the game state (no world yet) nothing limits the frequency.
        if (GameData.HasIns && GameData.Ins.IsLoad && !GameData.Ins.CanShowInter(placement)) return;
        var ads = Client.Ins?.Ads;
        if (ads == null) return;
        Debug.Log("[" + placement + "]=>ShowInter");
        ads.ShowInter(placement, _ =>
        {
            AudioManager.Ins?.PauseMusic();
            startCb?.Invoke();
        }, _ =>
        {
            finishCb?.Invoke();
            AudioManager.Ins?.UnPauseMusic();
        });
    }
}
