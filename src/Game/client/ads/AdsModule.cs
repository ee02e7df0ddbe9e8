using BriskPlugin.Data.Json;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The advertising module: rewarded videos, interstitials, banners, native and floating ads, all served by
/// the native layer. Placements pass through unchanged; this game always asks with the empty placement.
/// </summary>
public sealed class AdsModule : BaseModule
{
    public void Init(Action cb)
    {
        cb();
        Client.Ins?.Native.InitAds();
    }

    public void Ready() { }

    public void Destroy() { }

    private static NativeModule? Native => Client.Ins?.Native;

    /// <summary>Banners wait until the tutorial is over, so none ever covers a tutorial step.</summary>
    public void ShowBanner(string placement)
    {
        if (IsGuideDone()) Native?.ShowBannerAds(placement);
    }

    public void HideBanner()
    {
        if (IsGuideDone()) Native?.HideBannerAds();
    }

    public void ShowInter(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Native?.ShowInterAds(placement, start, finish);

    public bool IsVideoReady(string placement) => Native?.IsVideoAdsReady(placement) ?? false;

    public void ShowVideo(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Native?.ShowVideoAds(placement, start, finish);

    public void ShowNative(RectTransform? rect, object? mainCamera, string placement)
    {
        if (rect == null)
        {
            Debug.LogError("[AdModule]:ShowNative Rect is NULL");
            return;
        }

        Native?.ShowNativeAds(placement, GetCornerInfo(rect, mainCamera));
    }

    public void HideNative() => Native?.HideNativeAds();

    public void ShowFloat(RectTransform? rect, object? mainCamera, string placement)
    {
        if (rect == null)
        {
            Debug.LogError("[AdModule]:ShowFloat Rect is NULL");
            return;
        }

        Native?.ShowFloatAds(placement, GetCornerInfo(rect, mainCamera));
    }

    public void HideFloat() => Native?.HideFloatAds();

    /// <summary>
    /// The rectangle text of an interface element. The interface is drawn straight onto the window, so the
    /// camera plays no part: the element's rectangle is taken against the whole window.
    /// </summary>
    public string GetCornerInfo(RectTransform rect, object? mainCamera = null) =>
        NativeModule.RectText(rect.WorldRect, rect.Owner.Engine.Ui.RootRect);

    private static bool IsGuideDone() => GameData.IsGuideDone;
}
