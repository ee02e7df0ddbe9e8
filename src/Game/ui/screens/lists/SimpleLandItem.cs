/*
 * Offers one land for a quick upgrade on the board and keeps that offer current as coins change.
 * OnEnable subscribes to CoinChange and schedules a first draw for the end of the frame. From then
 * on a coin change runs SetInfo, which asks LandMod for the land again and lets SetCanUp choose
 * between the face with the upgrade button and the one with the missing price. The same event
 * updates the animal button's red dot, an object handed in through Build.
 */
using GameClient;
using Hearth.Platform;
using System.Globalization;
using System.Numerics;
using UI.Guide;

namespace UI;

/// <summary>
/// The quick-upgrade card on the board: the land that is cheapest to level up now (or the first unlocked one),
/// with its upgrade button, and a red dot on the animal button when an animal can be bought.
/// </summary>
public sealed class SimpleLandItem : Singleton<SimpleLandItem>
{
    public SceneObject iconTran = null!;
    public SceneObject canUpObj = null!, notUpObj = null!, redPoint = null!, animalRedPoint = null!;
    public Image icon = null!;
    public Label nameText = null!, levelText = null!, upCostText = null!, leftText = null!, rightText = null!, notUpCostText = null!;
    public Label notUpNameText = null!, notUpLevelText = null!;
    public SceneObject brushParent = null!;
    private SceneObject? _brush;
    private LandInfo? _info;
    /// <summary>
    /// Records whether OnEnable got past its guards, so that OnDisable removes the handler only
    /// when it was added.
    /// </summary>
    private bool _subscribed;

    public LandInfo? Info => _info;

    protected override void OnEnable()
    {
        // With no guide running the pattern is false and the card goes on. Up to and including the
        // UnlockDialog step it neither draws nor subscribes, and it checks again when next
        // enabled.
        if (GuideMod.Running is { CurrentGuide: <= GuideStep.UnlockDialog }) return;
        if (!GameData.HasIns || !LandMod.HasIns) return;
        GameData.Ins.CoinChange += OnCoinChange;
        _subscribed = true;
        GameClient.Timer.EndOfFrame(() =>
        {
            // The callback runs later than OnEnable, and the card may have been destroyed or
            // switched off in between.
            if (IsDestroyed || !IsActiveAndEnabled) return;
            SetInfo();
            CheckAnimalRedPoint();
        });
    }

    protected override void OnDisable()
    {
        if (_subscribed && GameData.HasIns) GameData.Ins.CoinChange -= OnCoinChange;
        _subscribed = false;
    }

    private void OnCoinChange(BigInteger total, BigInteger change)
    {
        SetInfo();
        CheckAnimalRedPoint();
    }

    public void SetInfo()
    {
        _info = LandMod.Ins.GetSpentLeastLand();
        // Before the first land is unlocked there is nothing to offer: the card stays an empty tray.
        bool any = _info != null;
        iconTran.SetActive(any);
        var tray = GetBehaviour<Panel>();
        // Hides the tray by transparency instead of deactivating the card: a disabled card would
        // drop its CoinChange subscription and could not notice the first land to offer.
        if (tray != null) tray.Alpha = any ? 1f : 0f;
        if (_info == null)
        {
            canUpObj.SetActive(false);
            notUpObj.SetActive(false);
            redPoint.SetActive(false);
            return;
        }

        nameText.Text = _info.Name;
        notUpNameText.Text = _info.Name;
        icon.Sprite = GameData.Ins.GetLandIcon(_info.Data.ID);
        SetCanUp(_info.UpgradeState() == OperateState.CanDo);
    }

    public void SetCanUp(bool canUp)
    {
        if (_info == null) return;
        canUpObj.SetActive(canUp);
        redPoint.SetActive(canUp);
        notUpObj.SetActive(!canUp);
        // The icon moves left to make room for the button. Measured from the centre of a card 760
        // wide, -276 puts its middle at 104, so at 140 wide it spans 34 to 174, just before the
        // name at 190.
        Motion.SetLocalX(iconTran, canUp ? -276 : -142);
        if (canUp)
        {
            RefreshInfo();
            return;
        }

        notUpLevelText.Text = string.Format(CultureInfo.InvariantCulture, "LV.{0}", _info.Level);
        // This face covers every state except CanDo, including the maximum level, where a caption
        // takes the place of the price.
        notUpCostText.Text = _info.IsMaxLevel ? Kit.T("MaxLevel") : Utils.FormatBigInt(_info.Data.UpgradeCost);
    }

    public void RefreshInfo()
    {
        if (_info == null) return;
        levelText.Text = string.Format(CultureInfo.InvariantCulture, "LV.{0}", _info.Level);
        leftText.Text = Utils.FormatBigInt(_info.Data.Earning(1));
        rightText.Text = Utils.FormatBigInt(_info.Data.NextLevelEarning);
        upCostText.Text = Utils.FormatBigInt(_info.Data.UpgradeCost);
    }

    public void CheckAnimalRedPoint()
    {
        if (!LandMod.HasIns) return;
        animalRedPoint.SetActive(GameData.CoinIsEnough(LandMod.Ins.AnimalCost) && !LandMod.Ins.AnimalIsAllMax());
    }

    /// <summary>
    /// Nothing is redrawn here: the card follows CoinChange, whose handler picks the land afresh
    /// and may move on to a different one.
    /// </summary>
    public void UpgradeClick()
    {
        if (_info == null) return;
        _info.Upgrade();
        BriskUI.CommonTip.Show(Kit.T("UI_LANDITEM_UPGRADECLICK"));
        Utils.ShowEffect(ref _brush, Utils.UpgradeEffect, brushParent);
        StatEvent.MainBoard.Trigger("按钮", "升级按钮");
    }

    /// <summary>The card: centred on the board above the tab buttons.</summary>
    public static SimpleLandItem Build(SceneObject parent, SceneObject animalRedPoint)
    {
        var card = Kit.Panel(parent, "SimpleLandItem", 760, 190, Palette.Cream, 40);
        // Lets touches on the card's bare area reach whatever lies behind it; the upgrade button
        // is a target of its own.
        card.RaycastTarget = false;
        var o = card.GameObject;
        var it = new SimpleLandItem { animalRedPoint = animalRedPoint };
        it.iconTran = Kit.Node(o, "IconPos", 140, 140).AtCentre(0.5f, 0.5f);
        it.icon = Kit.Icon(it.iconTran, "Icon", "land_0", 140).At(0.5f, 0.5f);

        var up = Kit.Fill(o, "CanUp");
        it.canUpObj = up;
        it.nameText = Kit.Text(up, "Name", "", 38, 300, 50, Palette.Ink, TextAlign.Left, true).At(0, 0, 190, 22);
        var lv = Kit.Box(up, "LevelChip", 130, 46, Palette.Gold, 23).At(0, 0, 190, 78);
        it.levelText = Kit.Title(lv.GameObject, "Level", "", 30, 120, 42).At(0.5f, 0.5f);
        // The strip's 300 units are used up exactly: coin 0 to 36, left figure 40 to 122, arrow
        // 126 to 166, right figure 170 to 300. Widening one part means moving those after it.
        var gain = Kit.Node(up, "Gain", 300, 46).At(0, 0, 190, 132);
        Kit.Icon(gain, "Coin", "coin", 36).At(0, 0.5f);
        it.leftText = Kit.Text(gain, "Left", "", 30, 82, 44, Palette.Ink, TextAlign.Right).At(0, 0.5f, 40);
        Kit.Icon(gain, "Arrow", "ui_arrow", 40).At(0, 0.5f, 126);
        it.rightText = Kit.Text(gain, "Right", "", 30, 130, 44, Palette.GreenDark, TextAlign.Left, true).At(0, 0.5f, 170);
        var btn = Kit.Button(up, "UpgradeBtn", 250, 130, Palette.Green, it.UpgradeClick);
        btn.At(1, 0.5f, -24);
        Kit.Title(btn.GameObject, "Caption", Kit.T("MainBoard_Tab_LandItem_Upgrade_Text"), 32, 230, 44).At(0.5f, 0, 0, 12);
        Kit.Icon(btn.GameObject, "Coin", "coin", 48).At(0, 1, 14, -14);
        it.upCostText = Kit.Title(btn.GameObject, "Cost", "0", 36, 170, 56).At(1, 1, -12, -10);
        it.brushParent = Kit.Node(btn.GameObject, "Brush", 250, 130).At(0.5f, 0.5f);
        it.redPoint = Kit.RedDot(btn.GameObject).GameObject;

        var not = Kit.Fill(o, "NotUp");
        it.notUpObj = not;
        it.notUpNameText = Kit.Text(not, "Name", "", 38, 300, 50, Palette.Ink, TextAlign.Left, true).At(0.5f, 0.5f, 160, -40);
        it.notUpLevelText = Kit.Text(not, "Level", "", 32, 300, 44, Palette.InkSoft, TextAlign.Left, true).At(0.5f, 0.5f, 160, 4);
        var need = Kit.Node(not, "Need", 300, 50).At(0.5f, 0.5f, 160, 52);
        Kit.Icon(need, "Coin", "coin", 44).At(0, 0.5f);
        it.notUpCostText = Kit.Text(need, "Cost", "", 34, 240, 48, Palette.InkSoft, TextAlign.Left, true).At(0, 0.5f, 52);
        not.SetActive(false);
        up.SetActive(false);
        it.redPoint.SetActive(false);
        // Empty until it has a land to offer (during the first guide steps it never fills).
        it.iconTran.SetActive(false);
        card.Alpha = 0;
        // Attached after the fields are set and both faces hidden, so OnEnable meets a complete,
        // empty card.
        o.AddBehaviour(it);
        return it;
    }
}
