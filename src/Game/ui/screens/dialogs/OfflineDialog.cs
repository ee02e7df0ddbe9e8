/*
 * Pays out the coins and love earned during an absence. Show opens the overlay with the length of
 * the absence, and OnUIShowArgs limits it to MaxOfflineTime, works out both sums and fills the
 * labels. The sums then wait in _coin and _love until a button claims them: the normal one pays
 * them as they stand, the video one doubles the fields first. Both ways go through GetReward and
 * then close the screen with Back. Build makes the widget tree and must set the public fields
 * before arguments are bound, since binding writes to the labels.
 */
using System.Globalization;
using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>Pays what the lands and animals earned while the game was closed; a video doubles it.</summary>
public class OfflineDialog : UIBehaviour
{
    public Label totalCoinText = null!, totalLoveText = null!, offLineTimeText = null!, maxTimeText = null!;
    public Image aDButton = null!, normalButton = null!;
    public Slider timeProgress = null!;
    public SceneObject launchPoint1 = null!, launchPoint2 = null!;
    /// <summary>
    /// Set when the dialog is shown and read at the claim, so a payout is not worked out again from
    /// a later state of the lands or animals.
    /// </summary>
    private BigInteger _coin;
    private BigInteger _love;

    public BigInteger Coin => _coin;
    public BigInteger Love => _love;

    public static int MaxOfflineTime => GameData.MaxOfflineTime;

    /// <summary>
    /// Show passes exactly one long, so the type expected here and the argument given there have to
    /// change together.
    /// </summary>
    protected override void BindShowArgs(ShowArgs args) => OnUIShowArgs(args.Expect(typeof(long)).Get<long>(0));

    private void OnUIShowArgs(long offlineTime)
    {
        int cap = MaxOfflineTime;
        // Only the earnings use the limited time; the label below gets the full absence. With 7300
        // against a cap of 7200, the sums cover 7200 while the text gets 121 and 120.
        long s = Math.Min(offlineTime, cap);
        _coin = LandMod.Ins.GetEarningByTime(s, 1f);
        _love = GameData.Ins.GetLoveByTime(s, 1f);
        totalCoinText.Text = Utils.FormatBigInt(_coin);
        totalLoveText.Text = Utils.FormatBigInt(_love);
        offLineTimeText.Text = Kit.T("OFFLINEDIALOG_ONUISHOWARGS", offlineTime / 60, cap / 60);
        maxTimeText.Text = (cap / 60).ToString(CultureInfo.InvariantCulture);
        // Both divisions by 60 are whole-number ones, and the float cast comes after: 5430 against
        // 7200 gives 90 / 120 = 0.75. A cap under 60 would divide by zero, so the bar is simply
        // full then.
        timeProgress.Value = cap / 60 > 0 ? (offlineTime / 60) / (float)(cap / 60) : 1f;
        DialogAds.ShowBanner();
    }

    /// <summary>
    /// Pays whatever the two fields hold at the moment of the call, so any doubling has to happen
    /// before it.
    /// </summary>
    private void GetReward()
    {
        GameData.Ins.ChangeCoin(_coin);
        GameData.Ins.ChangeLove(_love);
        AudioManager.Ins?.sfxPlayer.Play("Sound/Coin");
        var root = ModMenu.Ins?.GameObject;
        // The sums are already credited here; without a menu object only the flying effects are
        // skipped.
        if (root == null) return;
        // The numbering runs against the order on the card: launchPoint1 is the love row and
        // launchPoint2 the coin row above it.
        Utils.LaunchEffect(Utils.LoveEffect, launchPoint1, root);
        Utils.LaunchEffect(Utils.CoinEffect, launchPoint2, root);
    }

    public void Click()
    {
        GetReward();
        StatEvent.OfflineReward.Trigger("离线奖励领取方式", "正常领取");
    }

    public void DoubleClick()
    {
        DialogAds.ShowVideo(() =>
        {
            // The callback may come after the dialog has been destroyed. Nothing is paid or logged
            // then, and Back is not called, so it cannot close some other screen.
            if (IsDestroyed) return;
            _coin *= 2;
            _love *= 2;
            GetReward();
            StatEvent.OfflineReward.Trigger("离线奖励领取方式", "观看广告");
            ModMenu.Ins?.Back(true);
        });
    }

    public void SetGrey()
    {
        // With RaycastTarget off neither image takes pointer hits, so no second claim starts while
        // the card is closing.
        foreach (var b in new[] { aDButton, normalButton })
        {
            b.RaycastTarget = false;
            b.SetGrey(true, true);
        }
    }

    /// <summary>
    /// Pairs with the ShowBanner in OnUIShowArgs, whichever way the dialog is closed.
    /// </summary>
    protected override void OnDestroy() => DialogAds.HideBanner();

    public static void Show(long offlineTime) => ModMenu.Ins?.Overlay("UI/OfflineDialog", offlineTime);

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "OfflineDialog", out _);
        var d = new OfflineDialog();
        var card = Kit.DialogCard(root, "Content", 900, 1000, Kit.T("OfflineDialog_Title_Text"), Palette.Blue).GameObject;
        card.AtCentre(0.5f, 0.5f);
        Kit.Text(card, "Tip", Kit.T("OfflineDialog_Tip_Text"), 40, 780, 110, Palette.InkSoft, TextAlign.Center).At(0.5f, 0, 0, 110).Wrap = true;

        var coinRow = Kit.Box(card, "CoinRow", 760, 130, Palette.White, 40).At(0.5f, 0, 0, 240);
        Kit.Icon(coinRow.GameObject, "Icon", "coin", 120).At(0, 0.5f, 20);
        d.totalCoinText = Kit.Text(coinRow.GameObject, "Coin", "0", 64, 560, 110, Palette.Ink, TextAlign.Left, true).At(0, 0.5f, 170);
        d.launchPoint2 = coinRow.GameObject;
        var loveRow = Kit.Box(card, "LoveRow", 760, 130, Palette.White, 40).At(0.5f, 0, 0, 390);
        Kit.Icon(loveRow.GameObject, "Icon", "love", 110).At(0, 0.5f, 24);
        d.totalLoveText = Kit.Text(loveRow.GameObject, "Love", "0", 64, 560, 110, Palette.Ink, TextAlign.Left, true).At(0, 0.5f, 170);
        d.launchPoint1 = loveRow.GameObject;

        Kit.Icon(card, "Clock", "ui_clock", 70).At(0, 0, 70, 556);
        d.offLineTimeText = Kit.Text(card, "OfflineTime", "", 34, 680, 60, Palette.Ink, TextAlign.Left).At(0, 0, 150, 560);
        var sliderObj = Kit.Node(card, "TimeProgress", 760, 34).At(0.5f, 0, 0, 650);
        var track = sliderObj.AddBehaviour<Image>();
        track.Color = Palette.CreamDark;
        track.CornerRadius = 17;
        var fill = Kit.Box(sliderObj, "Fill", 760, 34, Palette.Blue, 17).At(0, 0.5f);
        fill.Fill = FillMethod.Horizontal;
        d.timeProgress = sliderObj.AddBehaviour<Slider>();
        d.timeProgress.Fill = fill;
        // The bar only displays a ratio; the player must not be able to drag it.
        d.timeProgress.Interactable = false;
        d.maxTimeText = Kit.Text(card, "MaxTime", "", 30, 200, 44, Palette.InkSoft, TextAlign.Right).At(1, 0, -70, 694);

        var normal = Kit.Button(card, "NormalBtn", 360, 130, Palette.Orange, null, Kit.T("OfflineDialog_Normal_Text"), 46);
        normal.At(0, 1, 60, -60);
        // Collecting pays once and closes: the claim greys both buttons before the back button closes the card.
        normal.OnClick += () =>
        {
            d.Click();
            d.SetGrey();
            ModMenu.Ins?.Back(true);
        };
        d.normalButton = normal.GetBehaviour<Image>()!;
        var ad = Kit.Button(card, "DoubleBtn", 400, 130, Palette.Green, () => d.DoubleClick());
        ad.At(1, 1, -60, -60);
        Kit.Icon(ad.GameObject, "Video", "ui_video", 70).At(0, 0.5f, 20);
        Kit.Title(ad.GameObject, "Text", Kit.T("OfflineDialog_Double_Text") + " ×2", 44, 290, 110).At(1, 0.5f, -14);
        d.aDButton = ad.GetBehaviour<Image>()!;
        // Attached last, once every widget field is set.
        root.AddBehaviour(d);
        DialogKit.PopIn(card);
        return root;
    }
}
