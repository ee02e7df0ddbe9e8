using GameClient;

namespace UI;

/// <summary>The rewarded video and the banner as the dialogs ask for them, through the client's ad module.</summary>
public static class DialogAds
{
    /// <summary>Plays a rewarded video and runs the reward only after a completed view.</summary>
    public static void ShowVideo(Action onComplete) => Utils.ShowVideo(onComplete);

    public static void ShowBanner() => Client.Ins?.Ads.ShowBanner("");

    public static void HideBanner() => Client.Ins?.Ads.HideBanner();
}
