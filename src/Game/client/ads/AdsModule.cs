using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using BriskUI;
using Hearth.Platform;
using UI;

namespace GameClient;

/// <summary>
/// The advertising module: rewarded videos, interstitials, banners, native and floating ads, all served by
/// the native layer. Placements pass through unchanged; this game always asks with the empty placement.
/// It also owns the house ad client: the current ad is fetched at start-up, and in TV mode an ad whose reward
/// is still to be claimed is offered once the world is up.
/// </summary>
public sealed class AdsModule : BaseModule
{
    /// <summary>Diamonds for having looked at a house ad, once per ad.</summary>
    public const int HouseAdReward = 20;

    public readonly ZuboAds ZuboAds = new();

    private bool _fetchAnswered, _worldUp, _offered;

    public void Init(Action cb)
    {
        cb();
        Client.Ins?.Native.InitAds();
        ZuboAds.GetAd((_, _, _) =>
        {
            _fetchAnswered = true;
            OfferHouseAd();
        });
        LoadingPanel.LoadingDone += OnLoadingDone;
    }

    public void Ready() { }

    public void Destroy() => LoadingPanel.LoadingDone -= OnLoadingDone;

    private void OnLoadingDone()
    {
        LoadingPanel.LoadingDone -= OnLoadingDone;
        _worldUp = true;
        OfferHouseAd();
    }

    private static bool IsTV => Client.Ins?.Config.TVMode == true;

    /// <summary>In TV mode, once per run, the unclaimed house ad opens when no other dialog shows.</summary>
    private void OfferHouseAd()
    {
        if (_offered || !_fetchAnswered || !_worldUp || !IsTV) return;
        if (ZuboAds.AdInfo is not { IsRewarded: false } || !IsZuboAdReady) return;
        _offered = true;
        Timer.WaitShowDialog(() => ShowZuboAd(GrantHouseAdReward), 0.5f);
    }

    private static void GrantHouseAdReward(bool rewarded)
    {
        if (!rewarded || !GameData.HasIns) return;
        GameData.Ins.ChangeDiamond(HouseAdReward);
        CommonTip.Show(Kit.T(LString.DIAMONDITEM_GETDIAMONDS, HouseAdReward));
    }

    // ---- house ads ---------------------------------------------------------------------------------

    public bool IsZuboAdReady => ZuboAds.IsShow;

    /// <summary>TV mode only: shows the held ad if its reward is unclaimed, else fetches one first.</summary>
    public void ShowZuboAd(Action<bool>? onReward)
    {
        if (!IsTV) return;
        if (ZuboAds.AdInfo is { IsRewarded: false })
        {
            ZuboAdDialog.Show(onReward);
            return;
        }

        WaitTip.Show();
        ZuboAds.GetAd((ok, _, error) =>
        {
            WaitTip.Hide();
            if (ok)
            {
                ZuboAdDialog.Show(onReward);
                return;
            }

            CommonTip.Show(error);
            onReward?.Invoke(false);
        });
    }

    /// <summary>TV mode only: fetches the next ad.</summary>
    public void CloseZuboAd()
    {
        if (IsTV) ZuboAds.GetAd(null);
    }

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
