/*
 * Shows one land record as a list row with a locked and an unlocked face, and passes the player's
 * clicks on to that record. SetInfo may come before or after Build: the record is kept, and Fill
 * does nothing until both record and parts exist. Fill writes names and icons, then RefreshInfo
 * writes what depends on lock state and levels, caches the two action prices and ends by tinting
 * the buttons. Between refreshes, coin and love events re-tint the buttons of an enabled row
 * without rewriting its labels.
 */
using GameClient;
using Hearth.Platform;
using System.Globalization;
using System.Numerics;
using UI.Guide;

namespace UI;

/// <summary>A row bound to one land record.</summary>
public abstract class ILandItem : Behaviour, ILazyRow
{
    /// <summary>
    /// Turns true just before the parts are made, because Fill() returns early while it is false.
    /// It stays true, so a second Build() cannot make the parts twice.
    /// </summary>
    public bool IsBuilt { get; private set; }

    public abstract void SetInfo(LandInfo info);
    public abstract void RefreshInfo();

    /// <summary>
    /// A row starts as an empty card of its size; its list builds its parts once it comes near the view, so
    /// opening a long list makes only the rows that show.
    /// </summary>
    public void Build()
    {
        if (IsBuilt) return;
        IsBuilt = true;
        MakeParts();
        Fill();
    }

    /// <summary>Makes the row's parts under its card.</summary>
    protected abstract void MakeParts();

    /// <summary>Writes what the row shows into its parts, once they exist.</summary>
    protected abstract void Fill();
}

/// <summary>A land row: unlock it, raise its level with coins, evolve it with love.</summary>
public sealed class LandItem : ILandItem
{
    public SceneObject upBtn = null!, upMaxBtn = null!, evolveBtn = null!, evolveMaxBtn = null!;
    public SceneObject unlockObj = null!, lockObj = null!;
    public Image icon = null!, lockIcon = null!, landUpIcon = null!;
    public Image upBtnBg = null!, evolveBtnBg = null!;
    public Label nameText = null!, levelText = null!, evolveLvText = null!, earningText = null!;
    public Label upCost = null!, evolveCost = null!, unlockCostText = null!;
    public Label upLeftText = null!, upRightText = null!, evolveLeftText = null!, evolveRightText = null!;
    public Label lockNameText = null!;
    public Image unlockBtnBg = null!;
    /// <summary>
    /// Prices as of the last RefreshInfo, which GreyTest compares with the balances; after a level
    /// change, refresh before relying on the tint. At a maximum level the matching price is no
    /// longer updated, and GreyTest skips it.
    /// </summary>
    private BigInteger _upCost;
    private BigInteger _evolveCost;
    private LandInfo? _info;

    public LandInfo? Info => _info;

    public override void SetInfo(LandInfo info)
    {
        _info = info;
        Fill();
    }

    /// <summary>
    /// Writes what follows from the record's identity on both faces at once, so unlocking later
    /// needs RefreshInfo alone. RefreshInfo comes last and adds the state that changes.
    /// </summary>
    protected override void Fill()
    {
        if (!IsBuilt || _info is not { } info) return;
        nameText.Text = info.Name;
        lockNameText.Text = info.Name;
        icon.Sprite = GameData.Ins.GetLandIcon(info.Data.ID);
        lockIcon.Sprite = icon.Sprite;
        landUpIcon.Sprite = GameData.Ins.GetLandUpIcon(info.Data.ID);
        RefreshInfo();
    }

    public override void RefreshInfo()
    {
        if (!IsBuilt || _info == null) return;
        var info = _info;
        unlockObj.SetActive(info.IsUnlock);
        lockObj.SetActive(!info.IsUnlock);
        if (!info.IsUnlock)
        {
            unlockCostText.Text = Utils.FormatBigInt(info.Data.UnlockCost);
            UnlockTint();
            // The level, price and earning labels sit on the hidden face, so a locked land stops
            // here and gets them on the refresh that follows its unlocking.
            return;
        }

        upBtn.SetActive(!info.IsMaxLevel);
        upMaxBtn.SetActive(info.IsMaxLevel);
        bool canEvolve = info.EvolveLevel < EvolveData.MaxLevel;
        evolveBtn.SetActive(canEvolve);
        evolveMaxBtn.SetActive(!canEvolve);

        var e = info.Data.Earning(1);
        levelText.Text = string.Format(CultureInfo.InvariantCulture, "LV.{0}", info.Level);
        evolveLvText.Text = string.Format(CultureInfo.InvariantCulture, "LV.{0}", info.EvolveLevel);
        earningText.Text = Kit.T("UI_ANIMALLANDITEM_REFRESHINFO", Utils.FormatBigInt(e), info.Data.EarningInterval);
        if (!info.IsMaxLevel)
        {
            _upCost = info.Data.UpgradeCost;
            upCost.Text = Utils.FormatBigInt(_upCost);
            upLeftText.Text = Utils.FormatBigInt(e);
            upRightText.Text = Utils.FormatBigInt(info.Data.NextLevelEarning);
        }

        if (canEvolve)
        {
            _evolveCost = info.Data.EvolveCost;
            evolveCost.Text = Utils.FormatBigInt(_evolveCost);
            evolveLeftText.Text = Utils.FormatBigInt(e);
            evolveRightText.Text = Utils.FormatBigInt(info.Data.NextEvolveEarning);
        }

        // Has to follow the two price assignments, since it compares the balances with them.
        GreyTest();
    }

    /// <summary>The unlock button greys while the coins fall short, like every price in the game.</summary>
    private void UnlockTint()
    {
        // The pattern fails for a missing record as well as for an unlocked one. GreyTest asks for
        // the opposite state, so callers can run both in a row and at most one acts.
        if (!IsBuilt || _info is not { IsUnlock: false } info) return;
        unlockBtnBg.Color = Palette.Orange.Mul(GameData.Ins.BtnColor(GameData.CoinIsEnough(info.Data.UnlockCost)));
    }

    private void GreyTest()
    {
        if (!IsBuilt || _info is not { IsUnlock: true } info) return;
        var d = GameData.Ins;
        if (!info.IsMaxLevel) upBtnBg.Color = Palette.Green.Mul(d.BtnColor(GameData.CoinIsEnough(_upCost)));
        if (info.EvolveLevel < EvolveData.MaxLevel) evolveBtnBg.Color = Palette.Purple.Mul(d.BtnColor(GameData.LoveIsEnough(_evolveCost)));
    }

    /// <summary>
    /// Balances may have moved while the row was off and not listening, so both tints run once on
    /// return. If the parts do not exist yet, the guards inside turn these calls into no-ops and
    /// Build() tints later through Fill().
    /// </summary>
    protected override void OnEnable()
    {
        if (!GameData.HasIns) return;
        GameData.Ins.CoinChange += OnCoinChange;
        GameData.Ins.LoveChange += OnLoveChange;
        GreyTest();
        UnlockTint();
    }

    /// <summary>
    /// Removes the same handlers that OnEnable added; otherwise a disabled row would keep reacting
    /// to balance changes and stay referenced by the events.
    /// </summary>
    protected override void OnDisable()
    {
        if (!GameData.HasIns) return;
        GameData.Ins.CoinChange -= OnCoinChange;
        GameData.Ins.LoveChange -= OnLoveChange;
    }

    private void OnCoinChange(BigInteger total, BigInteger change)
    {
        GreyTest();
        UnlockTint();
    }
    private void OnLoveChange(BigInteger total) => GreyTest();

    /// <summary>
    /// Asserts that a record is bound, so use it only past a handler's null check. A land with ID 3
    /// gives "大陆3", whatever the device's culture.
    /// </summary>
    private string StatId => "大陆" + _info!.Data.ID.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The record decides the outcome. A success redraws the row and logs it; a refusal shows a tip
    /// and leaves the row as it was.
    /// </summary>
    public void UpgradeClick()
    {
        if (_info == null) return;
        switch (_info.Upgrade())
        {
            case OperateState.CanDo:
                BriskUI.CommonTip.Show(Kit.T("UI_LANDITEM_UPGRADECLICK"));
                RefreshInfo();
                StatEvent.Land.Trigger("升级操作", StatId);
                break;
            case OperateState.NotEnough: BriskUI.CommonTip.Show(Kit.T("UI_ANIMALITEM_BUYCLICK_1")); break;
            case OperateState.Limit: BriskUI.CommonTip.Show(Kit.T("UI_LANDITEM_UPGRADECLICK_1")); break;
            case OperateState.Max: BriskUI.CommonTip.Show(Kit.T("UI_LANDITEM_UPGRADECLICK_2")); break;
        }
    }

    public void EvolveClick()
    {
        if (_info == null) return;
        if (GuideMod.Running is { } guide)
        {
            guide.HideGuide(GuideStep.EvolveLand1, GuideMod.NoAdvance);
            // Asked ahead of Evolve(), which can change both the love balance and the next cost;
            // afterwards the same test could fail for a purchase that went through.
            if (GameData.LoveIsEnough(_info.Data.EvolveCost))
            {
                guide.HideGuide(GuideStep.EvolveLand2, GuideMod.NoAdvance);
                guide.StopLoveBoxGuide();
            }
        }

        switch (_info.Evolve())
        {
            case OperateState.CanDo:
                BriskUI.CommonTip.Show(Kit.T("UI_LANDITEM_EVOLVECLICK"));
                RefreshInfo();
                StatEvent.Land.Trigger("进化操作", StatId);
                break;
            case OperateState.NotEnough: BriskUI.CommonTip.Show(Kit.T("UI_LANDITEM_EVOLVECLICK_1")); break;
            case OperateState.Max: BriskUI.CommonTip.Show(Kit.T("UI_LANDITEM_UPGRADECLICK_2")); break;
        }
    }

    public void UnlockClick()
    {
        if (_info == null) return;
        switch (_info.Unlock())
        {
            case OperateState.CanDo:
                BriskUI.CommonTip.Show(Kit.T("UI_LANDITEM_UNLOCKCLICK"));
                unlockObj.SetActive(true);
                lockObj.SetActive(false);
                // Writes the unlocked face's levels and prices, which refreshes of the locked land
                // returned too early to reach.
                RefreshInfo();
                StatEvent.Land.Trigger("解锁操作", StatId);
                break;
            case OperateState.NotEnough: BriskUI.CommonTip.Show(Kit.T("UI_ANIMALITEM_BUYCLICK_1")); break;
            case OperateState.Limit: BriskUI.CommonTip.Show(Kit.T("UI_LANDITEM_UNLOCKCLICK_1")); break;
        }
    }

    public const float Width = 1000, Height = 380;

    /// <summary>The row template: an unlocked face with the two actions, a locked face with the unlock price.</summary>
    public static LandItem Build(SceneObject parent)
    {
        // Makes just the sized card. Attaching the behaviour ties it to the GameObject that
        // MakeParts builds on; the parts wait for the parameterless Build() of the base class.
        var row = Kit.Row(parent, "LandItem", Width, Height).GameObject;
        var it = new LandItem();
        row.AddBehaviour(it);
        return it;
    }

    protected override void MakeParts()
    {
        var row = GameObject;
        var it = this;
        var un = Kit.Fill(row, "Unlock");
        it.unlockObj = un;
        it.icon = Kit.Icon(un, "Icon", "land_0", 170).At(0, 0, 24, 24);
        it.nameText = Kit.Text(un, "Name", "", 46, 520, 60, Palette.Ink, TextAlign.Left, true).At(0, 0, 214, 26);
        var lv = Kit.Box(un, "LevelChip", 170, 56, Palette.Gold, 28).At(0, 0, 214, 88);
        it.levelText = Kit.Title(lv.GameObject, "Level", "LV.1", 34, 150, 50).At(0.5f, 0.5f);
        var ev = Kit.Box(un, "EvolveChip", 200, 56, Palette.White, 28).At(0, 0, 400, 88);
        ev.OutlineWidth = 4;
        ev.OutlineColor = Palette.Pink;
        Kit.Icon(ev.GameObject, "Icon", "love", 50).At(0, 0.5f, 8);
        it.evolveLvText = Kit.Text(ev.GameObject, "Level", "LV.1", 34, 130, 50, Palette.Pink, TextAlign.Center, true).At(1, 0.5f, -12);
        // Below the level chips, clear of the "now → after" strips.
        Kit.Icon(un, "CoinIcon", "coin", 44).At(0, 0, 214, 152);
        it.earningText = Kit.Text(un, "Earning", "", 32, 520, 44, Palette.InkSoft, TextAlign.Left).At(0, 0, 266, 152);
        it.landUpIcon = Kit.Icon(un, "LandUpIcon", "landup_0", 110).At(1, 0, -24, 24);

        (it.upBtn, it.upBtnBg, it.upCost, it.upLeftText, it.upRightText) =
            ActionBlock(un, "Up", Kit.T("MainBoard_Tab_LandItem_Upgrade_Text"), "coin", Palette.Green, 24, it.UpgradeClick);
        (it.evolveBtn, it.evolveBtnBg, it.evolveCost, it.evolveLeftText, it.evolveRightText) =
            ActionBlock(un, "Evolve", Kit.T("MainBoard_Tab_LandItem_Evolve_Text"), "love", Palette.Purple, 512, it.EvolveClick);
        // The two halves start at 24 and 512 and are 464 wide: the left ends at 488, a gap of 24
        // follows, and the right ends at 976, leaving 24 of the row's 1000. A marker takes the x
        // of the button it replaces.
        it.upMaxBtn = MaxMarker(un, "UpMax", 24);
        it.evolveMaxBtn = MaxMarker(un, "EvolveMax", 512);

        var lk = Kit.Fill(row, "Lock");
        it.lockObj = lk;
        it.lockIcon = Kit.Icon(lk, "Icon", "land_0", 170).At(0, 0, 24, 24);
        it.lockIcon.Grey = true;
        Kit.Icon(lk, "LockGlyph", "ui_lock", 70).At(0, 0, 140, 140);
        it.lockNameText = Kit.Text(lk, "Name", "", 46, 520, 60, Palette.InkSoft, TextAlign.Left, true).At(0, 0, 214, 40);
        var unlock = Kit.Button(lk, "UnlockBtn", 460, 110, Palette.Orange, it.UnlockClick);
        unlock.At(1, 1, -24, -24);
        it.unlockBtnBg = unlock.GetBehaviour<Image>()!;
        Kit.Title(unlock.GameObject, "Caption", Kit.T("MainBoard_Tab_LandItem_Unlock_Text"), 40, 190, 90).At(0, 0.5f, 18);
        Kit.Icon(unlock.GameObject, "Coin", "coin", 60).At(0, 0.5f, 214);
        it.unlockCostText = Kit.Title(unlock.GameObject, "Cost", "0", 42, 170, 90).At(1, 0.5f, -16);
    }

    /// <summary>An action: "now → after" earnings above a button with its caption and price.</summary>
    private static (SceneObject, Image, Label, Label, Label) ActionBlock(SceneObject parent, string name, string caption,
        string currency, Color color, float x, Action click)
    {
        // Offsets count up from the bottom edge: the button fills 20 to 120 and this strip 124 to
        // 178. In a row 380 high the strip's top is therefore at 202, under the earning line,
        // which ends at 152 + 44 = 196.
        var strip = Kit.Box(parent, name + "Gain", 464, 54, Palette.CreamDark.WithAlpha(0.6f), 27).At(0, 1, x, -124);
        // Earnings are coins: the strip says so with the coin in front of "now → after".
        Kit.Icon(strip.GameObject, "Coin", "coin", 38).At(0, 0.5f, 14);
        var left = Kit.Text(strip.GameObject, "Left", "", 30, 150, 50, Palette.Ink, TextAlign.Right).At(0, 0.5f, 58);
        Kit.Icon(strip.GameObject, "Arrow", "ui_arrow", 44).At(0.5f, 0.5f);
        var right = Kit.Text(strip.GameObject, "Right", "", 30, 190, 50, Palette.GreenDark, TextAlign.Left, true).At(1, 0.5f, -8);

        var b = Kit.Button(parent, name + "Btn", 464, 100, color, click);
        b.At(0, 1, x, -20);
        var bg = b.GetBehaviour<Image>()!;
        Kit.Title(b.GameObject, "Caption", caption, 36, 180, 86).At(0, 0.5f, 12);
        Kit.Icon(b.GameObject, "Icon", currency, 56).At(0, 0.5f, 196);
        var cost = Kit.Title(b.GameObject, "Cost", "0", 40, 190, 86).At(1, 0.5f, -14);
        // The order must match the fields MakeParts unpacks it into. Three of the five are labels,
        // so swapping those would still compile and show figures in the wrong place.
        return (b.GameObject, bg, cost, left, right);
    }

    /// <summary>
    /// Has the size and place of an action's button, so RefreshInfo can swap one for the other
    /// without shifting the layout.
    /// </summary>
    private static SceneObject MaxMarker(SceneObject parent, string name, float x)
    {
        var m = Kit.Box(parent, name, 464, 100, Palette.Grey, 40).At(0, 1, x, -20);
        Kit.Title(m.GameObject, "Text", Kit.T("MaxLevel"), 44, 400, 90).At(0.5f, 0.5f);
        m.GameObject.SetActive(false);
        return m.GameObject;
    }
}

/// <summary>
/// Produces the button tints of the list rows. A tint whose three channels reach 0.99 counts as
/// white and leaves the colour untouched, so a tiny rounding error does not grey a button.
/// Otherwise the colours are multiplied and the result goes just 15% of the way from grey to that
/// product: 0.8 tinted by 0.5 gives 0.4, and with a grey of 0.6 the channel ends at 0.57.
/// </summary>
internal static class ColorMath
{
    /// <summary>Tints a button colour by the game's affordable/unaffordable colour (white keeps it).</summary>
    public static Color Mul(this Color a, Color b) =>
        b.R >= 0.99f && b.G >= 0.99f && b.B >= 0.99f ? a : Color.Lerp(Palette.Grey, new Color(a.R * b.R, a.G * b.G, a.B * b.B, a.A), 0.15f);
}
