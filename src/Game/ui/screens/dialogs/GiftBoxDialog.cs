/*
 * Runs the gift box dialog: it shows one reward, pays it for each watched video and keeps a saved
 * video count that buys extra diamonds. Build creates the widgets, then OnUIShowArgs picks the
 * picture, texts and amount for the box's ItemType and loads the count. AdClick leads to
 * OnVideoWatched, which raises the count and pays; AdExtraClick spends six from the count;
 * FreeClick pays the tutorial's gift and closes. Whenever _watchCount changes it is saved, and
 * ShowProgress redraws the bar and the extra button from it while the dialog exists.
 */
using System.Globalization;
using System.Numerics;
using BriskPlugin.Localization;
using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using UI.Guide;

namespace UI;

/// <summary>
/// What a gift box in the world holds: every video watched here pays the box's reward, and every six videos
/// (counted across all boxes and kept between runs) bring extra diamonds. In the tutorial the first box is free.
/// </summary>
public class GiftBoxDialog : UIBehaviour
{
    public const string Template = "UI/GiftBoxDialog";

    /// <summary>Seconds of earnings a coin or a love reward is worth.</summary>
    public const int CoinOfflineTime = 1200;
    public const int LoveOfflineTime = 1200;

    /// <summary>Videos that earn the extra reward.</summary>
    public const int MaxWatchCount = 6;

    /// <summary>The extra-reward button while it cannot be taken yet.</summary>
    public static readonly Color LockedColor = new(0.5f, 0.5f, 0.5f, 1f);

    public Label desc1 = null!, desc2 = null!;
    public SceneObject gift = null!, magicalAnimal = null!, box = null!;
    public SceneObject adBtnObj = null!, freeBtnObj = null!;
    public Image rewardIcon = null!, progressImg = null!, receiveBtnBg = null!;
    public Label rewardAmount = null!, extraRewardText = null!, watchCountText = null!;
    private int _watchCount;
    /// <summary>
    /// Worked out once when the dialog opens, for Love and Coin only, so each video pays exactly
    /// the sum on display even if earnings change meanwhile. Diamond boxes use GameData.AdReward
    /// instead and leave this at zero.
    /// </summary>
    private BigInteger _amount;
    private ItemType _rewardType;
    /// <summary>
    /// The extra button's own colour, put back by ShowProgress once the reward is ready.
    /// </summary>
    private Color _originBtnColor;

    // A count that could not be read stays on disk as it is (it is reported as save damage); this opening
    // counts from zero without writing over it.
    private bool _countUnreadable;
    private bool _freeTaken;
    private SceneObject? _rays;

    public int WatchCount => _watchCount;
    public BigInteger Amount => _amount;

    public static void Show(ItemType type) => ModMenu.Ins?.Overlay(Template, type);

    protected override void BindShowArgs(ShowArgs args) => OnUIShowArgs(args.Expect(typeof(ItemType)).Get<ItemType>(0));

    private void OnUIShowArgs(ItemType type)
    {
        _rewardType = type;
        StatEvent.GiftBox.Trigger(BoxParam(type), "进入");

        // Must be read before ShowProgress runs, since that may paint the button with LockedColor
        // and the real colour would then be lost.
        _originBtnColor = receiveBtnBg.Color;
        _watchCount = LoadWatchCount();
        extraRewardText.Text = GameData.AdExtraReward.ToString(CultureInfo.InvariantCulture);
        ShowProgress();

        rewardIcon.Sprite = GameData.Ins.GetItemIcon(type);
        // The icon takes its sprite's own size. FitRewardRow reads that width, so this has to come
        // before it.
        if (rewardIcon.Sprite is { } icon) rewardIcon.GameObject.Rect!.SizeDelta = new Vector2(icon.Width, icon.Height);
        gift.SetActive(type == ItemType.Coin);
        magicalAnimal.SetActive(type == ItemType.Love);
        box.SetActive(type == ItemType.Diamond);
        _rays?.SetActive(type != ItemType.Power);

        switch (type)
        {
            case ItemType.Diamond:
                rewardAmount.Text = GameData.AdReward.ToString(CultureInfo.InvariantCulture);
                desc1.Text = Kit.T(LString.Desc1_Box);
                desc2.Text = Kit.T(LString.Desc2_Box);
                break;
            case ItemType.Love:
                // The sum is what LoveOfflineTime, 1200 seconds or 20 minutes, of love production
                // yields, with the MagicalAnimal gain passed in. The Coin case does the same with
                // land earnings and GiftBoxGain.
                _amount = GameData.Ins.GetLoveByTime(LoveOfflineTime, ProduceMod.Ins.GetFinalGain(ProduceType.MagicalAnimal, true));
                rewardAmount.Text = Utils.FormatBigInt(_amount);
                desc1.Text = Kit.T(LString.Desc1_MagicalAnimal);
                desc2.Text = Kit.T(LString.Desc2_MagicalAnimal);
                break;
            case ItemType.Coin:
                _amount = LandMod.Ins.GetEarningByTime(CoinOfflineTime, ProduceMod.Ins.GetFinalGain(ProduceType.GiftBoxGain, true));
                rewardAmount.Text = Utils.FormatBigInt(_amount);
                desc1.Text = Kit.T(LString.Desc1_Gift);
                desc2.Text = Kit.T(LString.Desc2_Gift);
                break;
        }

        FitRewardRow();

        if (!GameData.IsGuideDone)
        {
            // The free and the video button sit at the same place on the card, so exactly one of
            // them is made active. After the tutorial this block is skipped and the state from
            // Build stands: video button on, free button off.
            bool free = GuideOffersFreeGift;
            freeBtnObj.SetActive(free);
            adBtnObj.SetActive(!free);
            DialogAds.ShowBanner();
        }
    }

    /// <summary>The analytics parameter of a box kind: "Coin宝箱".</summary>
    private static string BoxParam(ItemType type) => string.Format(CultureInfo.InvariantCulture, "{0}宝箱", type);

    /// <summary>
    /// Reads the saved count and lifts a negative value to 0. When reading throws, _countUnreadable
    /// is set and the dialog still opens with 0; from then on SaveWatchCount does nothing for this
    /// instance.
    /// </summary>
    private int LoadWatchCount()
    {
        try
        {
            return Math.Max(0, PlayerPrefsAES.GetInt(Defines.AdWatchCount, 0));
        }
        catch (PlayerPrefsException e)
        {
            _countUnreadable = true;
            Debug.LogWarning($"The gift box video count could not be read; counting from 0 without saving: {e.Message}");
            return 0;
        }
    }

    /// <summary>Written at once, so a video already watched is never lost to a crash.</summary>
    private void SaveWatchCount()
    {
        if (!_countUnreadable) PlayerPrefsAES.SetInt(Defines.AdWatchCount, _watchCount);
    }

    /// <summary>
    /// Redraws everything that depends on the count: the label, the bar and the extra button's
    /// colour, click state and pulse. It can be called repeatedly, because the bar's and the
    /// pulse's earlier tweens are killed first.
    /// </summary>
    private void ShowProgress()
    {
        watchCountText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _watchCount, MaxWatchCount);
        Engine.Tweens.Kill(progressImg);
        // With 4 videos the bar goes to 4 / 6, about 0.67. Unclaimed videos can push the count
        // past six: at 8 the label reads "8/6" while the fill stops at 1. SetTarget ties the tween
        // to progressImg so that the Kill above finds it next time.
        progressImg.TweenFill(Math.Min(1f, _watchCount / (float)MaxWatchCount), 0.3f).SetTarget(progressImg);
        bool ready = _watchCount > MaxWatchCount - 1;
        // Through the button, so that its own start cannot make the picture a click target again.
        if (receiveBtnBg.GetBehaviour<Button>() is { } button) button.HitTest = ready;
        else receiveBtnBg.RaycastTarget = ready;
        receiveBtnBg.Color = ready ? _originBtnColor : LockedColor;
        Pulse(receiveBtnBg.GameObject, ready);
    }

    /// <summary>A reward waiting to be taken breathes gently.</summary>
    private static void Pulse(SceneObject button, bool on)
    {
        // Looks the icon up by the name BuildWatchProgress gives it. Renaming that node without
        // changing this would end in a null reference here.
        var face = button.Find("Diamond")!.Transform;
        face.KillTweens();
        // A killed pulse can leave the icon anywhere between 1 and 1.15, so the scale is reset
        // before a new loop starts or the icon comes to rest.
        face.LocalScale = Vector3.One;
        if (on) face.TweenScale(1.15f, 0.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
    }

    /// <summary>The icon and the amount stay centred together in their pill, whatever the amount's width.</summary>
    private void FitRewardRow()
    {
        // An empty amount hides the whole pill, and nothing is measured. That is the case for a
        // kind the switch in OnUIShowArgs sets no text for.
        var row = rewardAmount.GameObject.Parent!;
        bool any = rewardAmount.Text.Length > 0;
        row.SetActive(any);
        if (!any) return;
        float iconW = rewardIcon.GameObject.Rect!.SizeDelta.X;
        float textW = Math.Min(rewardAmount.PreferredWidth, RowTextMax);
        rewardAmount.GameObject.Rect!.SetWidth(textW);
        // Icon, gap and text are laid out as one block around the pill's centre. With a 128 wide
        // icon and a 200 wide text the total is 344: the icon's centre goes to -172 + 64 = -108
        // and the text's to 172 - 100 = 72. The icon then ends at -44 and the text begins at -28,
        // which leaves the gap of 16.
        float total = iconW + RowGap + textW;
        rewardIcon.GameObject.Rect.AnchoredPosition = new Vector2(-total / 2 + iconW / 2, 0);
        rewardAmount.GameObject.Rect.AnchoredPosition = new Vector2(total / 2 - textW / 2, 0);
    }

    public void AdClick() => DialogAds.ShowVideo(OnVideoWatched);

    /// <summary>
    /// Runs when the video reports back, which may be after this dialog was destroyed. The reward
    /// is still paid then, because the purse, the counters and the tip do not depend on the
    /// dialog's widgets; only ShowProgress does, hence the IsDestroyed check.
    /// </summary>
    private void OnVideoWatched()
    {
        // The world (and with it the purse) went away while the video played: nothing can be paid.
        if (!GameData.HasIns) return;
        // The video is counted and stored before the reward is paid, so the count is already on
        // disk if something later in this method fails.
        _watchCount++;
        SaveWatchCount();
        if (!IsDestroyed) ShowProgress();
        switch (_rewardType)
        {
            case ItemType.Diamond:
                GameData.Ins.ChangeDiamond(GameData.AdReward);
                CommonTip.Show(Kit.T(LString.DIAMONDITEM_GETDIAMONDS, GameData.AdReward));
                break;
            case ItemType.Love:
                GameData.Ins.ChangeLove(_amount);
                AchievementMod.Ins?.AddProgress(AchievementType.MagicalAnimal, -1);
                DailyTask.Ins?.AddProgress(TaskType.MagicalAnimal);
                CommonTip.Show(Kit.T(LString.GetLoves, Utils.FormatBigInt(_amount)));
                break;
            case ItemType.Coin:
                GameData.Ins.ChangeCoin(_amount);
                CommonTip.Show(Kit.T(LString.GetCoins, Utils.FormatBigInt(_amount)));
                AchievementMod.Ins?.AddProgress(AchievementType.GiftBox, -1);
                DailyTask.Ins?.AddProgress(TaskType.GiftBox);
                DailyTask.Ins?.AddProgress(TaskType.GiftBoxMoreTimes);
                break;
        }

        // Power has no case in the switch above, so nothing was paid and the coin sound is left
        // out.
        if (_rewardType != ItemType.Power) AudioManager.Ins?.sfxPlayer.Play("Sound/Coin");
        StatEvent.GiftBox.Trigger(BoxParam(_rewardType), "观看");
        if (_rewardType == ItemType.Diamond) StatEvent.Diamond.Trigger("获得宝箱钻石", GameData.AdReward);
    }

    /// <summary>
    /// Trades six counted videos for the extra diamonds. Anything above six is kept: a count of 8
    /// leaves 2, and a count of 13 leaves 7, enough to claim once more straight away.
    /// </summary>
    public void AdExtraClick()
    {
        if (_watchCount < MaxWatchCount) return;
        // The price is taken and saved before the diamonds are added, so a further click is
        // checked against the reduced count.
        _watchCount -= MaxWatchCount;
        SaveWatchCount();
        ShowProgress();
        GameData.Ins.ChangeDiamond(GameData.AdExtraReward);
        CommonTip.Show(Kit.T(LString.DIAMONDITEM_GETDIAMONDS, GameData.AdExtraReward));
        AudioManager.Ins?.sfxPlayer.Play("Sound/Coin");
        StatEvent.Diamond.Trigger("获得宝箱额外钻石", GameData.AdExtraReward);
        StatEvent.GiftBox.Trigger(BoxParam(_rewardType), "获得额外钻石");
    }

    /// <summary>The tutorial's gift: paid once, then the step and the dialog close.</summary>
    public void FreeClick()
    {
        // Guards the payment itself, so a second tap that arrives before the dialog has gone
        // cannot pay again.
        if (_freeTaken) return;
        _freeTaken = true;
        GameData.Ins.ChangeCoin(_amount);
        CommonTip.Show(Kit.T(LString.GetCoins, Utils.FormatBigInt(_amount)));
        AudioManager.Ins?.sfxPlayer.Play("Sound/Coin");
        // Finishes the tutorial step before the dialog is closed. If the guide is no longer
        // running, this does nothing and the dialog still closes.
        FinishFreeGiftStep();
        ModMenu.Ins?.Back(true);
    }

    protected override void OnDestroy()
    {
        // Stores the count a last time. For an unreadable count this is skipped inside
        // SaveWatchCount, so closing the dialog leaves the damaged entry untouched.
        SaveWatchCount();
        DialogAds.HideBanner();
    }

    // ---- the tutorial's step (all the dialog asks of the guide) ---------------------------------

    private static bool GuideOffersFreeGift => GuideMod.Running is { CurrentGuide: GuideStep.GiftBox1 };

    /// <summary>Closes the step's overlay and moves on to the next step.</summary>
    private static void FinishFreeGiftStep() => GuideMod.Running?.HideGuide(GuideStep.GiftBox1, 0.2f);

    // ---- the template -----------------------------------------------------------------------

    private const float RowGap = 16;
    /// <summary>
    /// Both the width the amount label is built with and the cap in FitRewardRow. With a 128 wide
    /// icon the widest row is 128 + 16 + 400 = 544, just inside the 560 wide pill.
    /// </summary>
    private const float RowTextMax = 400;

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "GiftBoxDialog", out var dim);
        var d = new GiftBoxDialog();
        var card = Kit.DialogCard(root, "Content", 900, 1370, Kit.T(LString.GiftBoxDialog_Title_Text), Palette.Orange).GameObject;
        card.AtCentre(0.5f, 0.5f);
        DialogKit.CloseButton(card, () => DialogKit.PopOut(card), dim.GameObject);

        // The picture of the reward on a slowly turning burst of light.
        var stage = Kit.Node(card, "Picture", 560, 460).AtCentre(0.5f, 0, 0, 320);
        var rays = Picture(stage, "Rays", GiftBoxPictures.Rays, 580);
        // One full turn takes 16 seconds at constant speed. The end angle of 2π looks the same as
        // 0, so the endless loop restarts without a visible jump.
        Tween.Float(0f, MathF.PI * 2, 16f, a => rays.GameObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a))
            .SetEase(Ease.Linear).SetLoops(-1).SetUnscaled().SetTarget(rays.GameObject.Transform);
        d._rays = rays.GameObject;
        d.gift = Picture(stage, "Gift", GiftBoxPictures.Gift, 440).GameObject;
        d.magicalAnimal = Picture(stage, "MagicalAnimal", GiftBoxPictures.MagicalAnimal, 440).GameObject;
        d.box = Picture(stage, "Box", GiftBoxPictures.Box, 440).GameObject;
        // All three start hidden; OnUIShowArgs turns on at most the one that matches the reward.
        foreach (var pic in new[] { d.gift, d.magicalAnimal, d.box }) pic.SetActive(false);

        d.desc1 = Kit.Text(card, "Desc1", "", 52, 800, 76, Palette.Ink, TextAlign.Center, true).At(0.5f, 0, 0, 560);
        d.desc2 = Kit.Text(card, "Desc2", "", 38, 760, 110, Palette.InkSoft).At(0.5f, 0, 0, 640);
        d.desc2.Wrap = true;

        var row = Kit.Box(card, "Reward", 560, 130, Palette.White, 65).At(0.5f, 0, 0, 770);
        row.ShadowSize = 6;
        row.ShadowColor = new Color(0.35f, 0.25f, 0.1f, 0.18f);
        d.rewardIcon = Kit.Icon(row.GameObject, "RewardIcon", "coin", 128);
        d.rewardIcon.GameObject.AtCentre(0.5f, 0.5f);
        d.rewardAmount = Kit.Text(row.GameObject, "RewardAmount", "", 64, RowTextMax, 110, Palette.Ink, TextAlign.Center, true);
        d.rewardAmount.GameObject.AtCentre(0.5f, 0.5f);

        var ad = Kit.Button(card, "AdBtn", 580, 150, Palette.Green, () => d.AdClick());
        ad.At(0.5f, 0, 0, 940);
        Kit.Icon(ad.GameObject, "Video", "ui_video", 84).At(0, 0.5f, 36);
        Kit.Title(ad.GameObject, "Text", Kit.T(LString.GiftBoxDialog_WatchAd), 50, 420, 120).At(1, 0.5f, -30);
        d.adBtnObj = ad.GameObject;
        var free = Kit.Button(card, "FreeBtn", 580, 150, Palette.Orange, () => d.FreeClick(), Kit.T(LString.GiftBoxDialog_Free), 52);
        free.At(0.5f, 0, 0, 940);
        free.GameObject.SetActive(false);
        d.freeBtnObj = free.GameObject;

        BuildWatchProgress(card, d);
        // Added only after the widget fields are filled, so the behaviour never joins the scene
        // with any of them still null. The button handlers reach it through the captured d.
        root.AddBehaviour(d);
        DialogKit.PopIn(card);
        return root;
    }

    /// <summary>
    /// Adds one painted picture, centred on the stage. It ignores raycasts, so the large square
    /// images do not take clicks.
    /// </summary>
    private static Image Picture(SceneObject stage, string name, string picture, float size)
    {
        var img = Image.Create(stage, name, Color.White, size, size);
        img.Sprite = GiftBoxPictures.Get(stage.Engine, picture);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.GameObject.AtCentre(0.5f, 0.5f);
        return img;
    }

    /// <summary>The videos watched towards the extra diamonds, and the button that takes them.</summary>
    private static void BuildWatchProgress(SceneObject card, GiftBoxDialog d)
    {
        var strip = Kit.Box(card, "WatchProgress", 800, 190, Palette.CreamDark, 40).At(0.5f, 1, 0, -50);
        Kit.Text(strip.GameObject, "Tip", Kit.T(LString.GiftBoxDialog_Tip), 34, 540, 56, Palette.InkSoft, TextAlign.Left).At(0, 0, 40, 26);
        var track = Kit.Box(strip.GameObject, "Bar", 540, 56, Palette.White, 28).At(0, 0, 40, 100);
        track.OutlineWidth = 3;
        track.OutlineColor = Palette.CreamDark.Scale(0.92f);
        // As large as the track and anchored at its left edge. The bar's length comes from
        // FillAmount, which starts at 0 and is tweened by ShowProgress, not from the width.
        d.progressImg = Kit.Box(track.GameObject, "Fill", 540, 56, Palette.Blue, 28).At(0, 0.5f);
        d.progressImg.Fill = FillMethod.Horizontal;
        d.progressImg.FillAmount = 0;
        d.watchCountText = Kit.Text(track.GameObject, "WatchCount", "0/6", 38, 300, 56, Palette.Ink, TextAlign.Center, true);
        d.watchCountText.GameObject.AtCentre(0.5f, 0.5f);

        var extra = Kit.Button(strip.GameObject, "ExtraBtn", 170, 150, Palette.Purple, () => d.AdExtraClick());
        extra.At(1, 0.5f, -24);
        // The button's own background image. Button and Image share one object, which is why
        // ShowProgress can get from this field to the Button and its HitTest.
        d.receiveBtnBg = extra.GetBehaviour<Image>()!;
        Kit.Icon(extra.GameObject, "Diamond", "diamond", 84).At(0.5f, 0, 0, 8);
        d.extraRewardText = Kit.Title(extra.GameObject, "ExtraReward", "0", 40, 150, 52);
        d.extraRewardText.GameObject.At(0.5f, 1, 0, -10);
    }
}
