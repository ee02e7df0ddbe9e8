/*
 * Shows a land header and, as siblings after it in the same parent, a purchase row for each of the
 * land's animals. SetInfo binds a row to its data and can run before its visuals exist, so the
 * drawing code checks IsBuilt, and an animal row fills itself again once its parts are made. The
 * header's RefreshInfo passes on to its animal rows when the land is unlocked. While enabled, the
 * header listens for people changes and the animal rows for coin and price changes, which keeps
 * earnings, cost and button tint current.
 */
using GameClient;
using Hearth.Platform;
using System.Globalization;
using System.Numerics;
using UI.Guide;

namespace UI;

/// <summary>The header of one land in the animal list; its animals follow it as rows of their own.</summary>
public sealed class AnimalLandItem : ILandItem
{
    public const float UnlockHeight = 163, LockHeight = 150;

    public SceneObject landTransform = null!;
    public SceneObject unlockObj = null!, lockObj = null!;
    public Image icon = null!, lockIcon = null!;
    public Label landName = null!, lockName = null!, earningText = null!;
    public Func<SceneObject, AnimalItem> animalTemplate = null!;
    /// <summary>
    /// Null until the first SetInfo, which is also how SetInfo knows that the animal rows still
    /// have to be created.
    /// </summary>
    private List<AnimalItem>? _animalItems;
    private LandInfo? _info;

    /// <summary>
    /// An empty list before SetInfo, so callers can enumerate without a null check.
    /// </summary>
    public IReadOnlyList<AnimalItem> AnimalItems => _animalItems ?? (IReadOnlyList<AnimalItem>)Array.Empty<AnimalItem>();

    public override void SetInfo(LandInfo info)
    {
        _info = info;
        // Set even when the parts are not built, so the row already takes up the right space.
        landTransform.Rect!.SetHeight(info.IsUnlock ? UnlockHeight : LockHeight);
        Fill();
        // Animal rows are created on the first call only; a later call stops here and keeps the
        // ones it has.
        if (_animalItems != null) return;
        _animalItems = new List<AnimalItem>();
        var parent = GameObject.Parent!;
        int at = GameObject.SiblingIndex;
        foreach (var a in info.AnimalInfos)
        {
            var item = animalTemplate(parent);
            // Counting up from the header's own index keeps the data's order: a header at 4 puts
            // its animals at 5, 6 and 7.
            item.GameObject.SetSiblingIndex(++at);
            item.SetInfo(a, info);
            _animalItems.Add(item);
        }
    }

    protected override void Fill()
    {
        // Needs both the parts and the data, so a call that comes before either one does nothing.
        if (!IsBuilt || _info is not { } info) return;
        landName.Text = info.Name;
        lockName.Text = info.Name;
        icon.Sprite = GameData.Ins.GetLandIcon(info.Data.ID);
        lockIcon.Sprite = icon.Sprite;
        RefreshInfo();
    }

    private void WriteEarning()
    {
        // The earning label belongs to the unlocked group, so a locked land has nothing to write.
        if (!IsBuilt || _info is not { IsUnlock: true } info) return;
        earningText.Text = Kit.T("UI_ANIMALLANDITEM_REFRESHINFO", Utils.FormatBigInt(info.Data.Earning(1)), info.Data.EarningInterval);
    }

    public override void RefreshInfo()
    {
        if (_info == null) return;
        // Repeated here, ahead of the IsBuilt check, because the land may have been unlocked since
        // SetInfo and the height matters for an unbuilt header too.
        landTransform.Rect!.SetHeight(_info.IsUnlock ? UnlockHeight : LockHeight);
        if (IsBuilt)
        {
            unlockObj.SetActive(_info.IsUnlock);
            lockObj.SetActive(!_info.IsUnlock);
            WriteEarning();
        }

        // Outside the IsBuilt block on purpose: animal rows track their own building and may need
        // refreshing while this header has no parts.
        if (_info.IsUnlock && _animalItems != null)
        {
            foreach (var a in _animalItems) a.RefreshInfo();
        }
    }

    protected override void OnEnable()
    {
        // Pairs with OnDisable, so a disabled row does not go on receiving events. HasIns guards
        // both because the singleton may not exist at that moment.
        if (LandMod.HasIns) LandMod.Ins.PeopleChange += OnPeopleChange;
    }

    protected override void OnDisable()
    {
        if (LandMod.HasIns) LandMod.Ins.PeopleChange -= OnPeopleChange;
    }

    /// <summary>
    /// The head count itself is ignored; the earning is read afresh from the land's data.
    /// </summary>
    private void OnPeopleChange(int people) => WriteEarning();

    public static AnimalLandItem Build(SceneObject parent)
    {
        var row = Kit.Node(parent, "AnimalLandItem", 1000, UnlockHeight);
        // The fields are set before the behaviour is attached, so anything that attaching triggers
        // already finds them. Only an empty node is made here; the visuals come from MakeParts.
        var it = new AnimalLandItem { landTransform = row, animalTemplate = AnimalItem.Build };
        row.AddBehaviour(it);
        return it;
    }

    protected override void MakeParts()
    {
        var row = GameObject;
        var it = this;
        // The Unlock and Lock groups cover the same row, and RefreshInfo shows one of them. Their
        // contents hang from the bottom edge, where a negative y lifts them, so they stay in place
        // when the row's height changes. Icons and empty texts are placeholders until Fill.
        var un = Kit.Fill(row, "Unlock");
        it.unlockObj = un;
        var band = Kit.Box(un, "Band", 1000, 130, Palette.Gold.WithAlpha(0.9f), 36).At(0, 1, 0, -10);
        band.ShadowSize = 6;
        it.icon = Kit.Icon(un, "Icon", "land_0", 140).At(0, 1, 16, -5);
        it.landName = Kit.Title(un, "Name", "", 46, 460, 60).At(0, 1, 170, -66);
        it.landName.Align = TextAlign.Left;
        Kit.Icon(un, "CoinIcon", "coin", 50).At(0, 1, 170, -20);
        it.earningText = Kit.Title(un, "Earning", "", 32, 380, 46).At(0, 1, 224, -22);
        it.earningText.Align = TextAlign.Left;

        var lk = Kit.Fill(row, "Lock");
        it.lockObj = lk;
        Kit.Box(lk, "Band", 1000, 120, Palette.Grey, 36).At(0, 1, 0, -10);
        it.lockIcon = Kit.Icon(lk, "Icon", "land_0", 120).At(0, 1, 16, -10);
        it.lockIcon.Grey = true;
        it.lockName = Kit.Title(lk, "Name", "", 44, 560, 60).At(0, 1, 160, -40);
        it.lockName.Align = TextAlign.Left;
        Kit.Icon(lk, "LockGlyph", "ui_lock", 70).At(1, 1, -30, -34);
    }
}

/// <summary>One animal kind of a land: buy one more while the land allows it.</summary>
public sealed class AnimalItem : Behaviour, ILazyRow
{
    public SceneObject unlockObj = null!, lockObj = null!, upBtn = null!, maxBtn = null!;
    public Image icon = null!, btnBg = null!, lockIconImg = null!;
    public Label animalName = null!, gainText = null!, amountText = null!, lockNeed = null!, buyCostText = null!;
    private AnimalInfo? _info;
    private LandInfo? _landInfo;
    /// <summary>
    /// The price last read by SetAnimalCost. GreyTest compares coins with this copy, so the price
    /// has to be read first.
    /// </summary>
    private BigInteger _animalCost;
    private bool _isUnlock;

    public AnimalInfo? Info => _info;
    public bool IsUnlock => _isUnlock;
    public bool IsBuilt { get; private set; }

    public void SetInfo(AnimalInfo info, LandInfo landInfo)
    {
        _info = info;
        _landInfo = landInfo;
        // Worked out here as well as in RefreshInfo, because Fill returns early on an unbuilt row
        // and IsUnlock must still be right. With a limit of 3, an unlocked land at evolve level 2
        // keeps the animal locked and level 3 opens it.
        _isUnlock = landInfo.IsUnlock && landInfo.EvolveLevel >= info.Data.Limit;
        Fill();
    }

    /// <summary>The row starts as an empty card; its list builds its parts once it comes near the view.</summary>
    public void Build()
    {
        if (IsBuilt) return;
        // Must be set before Fill, which does nothing while it is false; it also makes repeated
        // calls harmless.
        IsBuilt = true;
        MakeParts();
        Fill();
    }

    private void Fill()
    {
        if (!IsBuilt || _info is not { } info) return;
        animalName.Text = info.Name;
        icon.Sprite = GameData.Ins.GetAnimalIcon(info.Data.AnimalID);
        lockIconImg.Sprite = icon.Sprite;
        RefreshInfo();
    }

    /// <summary>
    /// True while there is still one to buy. Otherwise the buy button is hidden and its price and
    /// tint need no work.
    /// </summary>
    private bool Open => _isUnlock && _info != null && _info.Amount < _info.Data.MaxAmount;

    public void RefreshInfo()
    {
        if (_info == null || _landInfo == null) return;
        // Updated before the IsBuilt check so that IsUnlock is current even for a row without
        // parts.
        _isUnlock = _landInfo.IsUnlock && _landInfo.EvolveLevel >= _info.Data.Limit;
        if (!IsBuilt) return;
        unlockObj.SetActive(_isUnlock);
        lockObj.SetActive(!_isUnlock);
        if (_isUnlock)
        {
            // The gain is a fraction shown times 100, so 0.05 reads as 5.
            gainText.Text = Kit.T("UI_ANIMALITEM_REFRESHINFO", GameData.BaseAnimalGain * 100);
            amountText.Text = Kit.T("UI_ANIMALITEM_REFRESHINFO_1", _info.Amount, _info.Data.MaxAmount);
            bool more = _info.Amount < _info.Data.MaxAmount;
            // The buy button and the max badge share one spot, so exactly one is active.
            upBtn.SetActive(more);
            maxBtn.SetActive(!more);
            SetAnimalCost();
            GreyTest();
        }
        else
        {
            // Names the nearest obstacle: the land itself while it is locked, otherwise the evolve
            // level this animal needs.
            string need = _landInfo.IsUnlock ? Kit.T("EvolveLevel", _info.Data.Limit) : _landInfo.Name;
            lockNeed.Text = Kit.T("UI_ANIMALITEM_SETINFO", need);
        }
    }

    public void SetAnimalCost()
    {
        if (!IsBuilt || !Open) return;
        // The price is not kept per animal; each row reads the same value from LandMod.
        _animalCost = LandMod.Ins.AnimalCost;
        buyCostText.Text = Utils.FormatBigInt(_animalCost);
    }

    private void GreyTest()
    {
        if (!IsBuilt || !Open) return;
        // Only the tint shows whether the coins suffice. The button stays clickable, and BuyClick
        // answers a purchase that cannot be paid.
        btnBg.Color = Palette.Green.Mul(GameData.Ins.BtnColor(GameData.CoinIsEnough(_animalCost)));
    }

    protected override void OnEnable()
    {
        // Two sources can change the button: the coin total affects its tint, the shared price
        // both its text and tint. OnDisable removes the same handlers.
        if (GameData.HasIns) GameData.Ins.CoinChange += OnCoinChange;
        if (LandMod.HasIns) LandMod.Ins.AnimalCostChange += OnAnimalCostChange;
    }

    protected override void OnDisable()
    {
        if (GameData.HasIns) GameData.Ins.CoinChange -= OnCoinChange;
        if (LandMod.HasIns) LandMod.Ins.AnimalCostChange -= OnAnimalCostChange;
    }

    private void OnCoinChange(BigInteger total, BigInteger change) => GreyTest();

    private void OnAnimalCostChange()
    {
        // The price comes first, because GreyTest would otherwise judge the old one.
        SetAnimalCost();
        GreyTest();
    }

    public void BuyClick()
    {
        if (_info == null) return;
        // The guide's hints for buying animals are hidden on any click, before the outcome is
        // known, and with NoAdvance.
        if (GuideMod.Running is { } guide)
        {
            guide.HideGuide(GuideStep.BuyAnimal1, GuideMod.NoAdvance);
            guide.HideGuide(GuideStep.BuyAnimal3, GuideMod.NoAdvance);
        }

        // Buy makes the purchase and reports the outcome; only CanDo means something changed, so
        // the other cases just show a tip.
        switch (_info.Buy())
        {
            case OperateState.CanDo:
                BriskUI.CommonTip.Show(Kit.T("UI_ANIMALITEM_BUYCLICK"));
                // Shows the new amount and swaps the button for the max badge when the limit is
                // reached.
                RefreshInfo();
                if (SimpleLandItem.HasIns) SimpleLandItem.Ins.CheckAnimalRedPoint();
                StatEvent.Animal.Trigger("购买动物", _info.Data.AnimalID.ToString(CultureInfo.InvariantCulture));
                break;
            case OperateState.NotEnough: BriskUI.CommonTip.Show(Kit.T("UI_ANIMALITEM_BUYCLICK_1")); break;
            case OperateState.Max: BriskUI.CommonTip.Show(Kit.T("UI_ANIMALITEM_BUYCLICK_2")); break;
        }
    }

    public static AnimalItem Build(SceneObject parent)
    {
        var row = Kit.Row(parent, "AnimalItem", 1000, 180).GameObject;
        // Attaches the behaviour to a bare card; the contents wait for the instance Build.
        var it = new AnimalItem();
        row.AddBehaviour(it);
        return it;
    }

    private void MakeParts()
    {
        var row = GameObject;
        var it = this;
        var un = Kit.Fill(row, "Unlock");
        it.unlockObj = un;
        it.icon = Kit.Icon(un, "Icon", "1001", 150).At(0, 0.5f, 18);
        it.animalName = Kit.Text(un, "Name", "", 44, 380, 56, Palette.Ink, TextAlign.Left, true).At(0, 0, 186, 22);
        it.gainText = Kit.Text(un, "Gain", "", 32, 380, 44, Palette.GreenDark, TextAlign.Left).At(0, 0, 186, 84);
        var count = Kit.Box(un, "CountChip", 130, 48, Palette.CreamDark, 24).At(0, 0, 186, 124);
        it.amountText = Kit.Text(count.GameObject, "Amount", "", 32, 120, 44, Palette.Ink, TextAlign.Center, true).At(0.5f, 0.5f);
        var buy = Kit.Button(un, "BuyBtn", 370, 110, Palette.Green, it.BuyClick);
        buy.At(1, 0.5f, -20);
        it.upBtn = buy.GameObject;
        // The button's own background image, kept so that GreyTest can tint it.
        it.btnBg = buy.GetBehaviour<Image>()!;
        Kit.Title(buy.GameObject, "Caption", Kit.T("MainBoard_Tab_AnimalItem_Buy_Text"), 34, 130, 90).At(0, 0.5f, 12);
        Kit.Icon(buy.GameObject, "Coin", "coin", 54).At(0, 0.5f, 146);
        it.buyCostText = Kit.Title(buy.GameObject, "Cost", "0", 38, 160, 90).At(1, 0.5f, -12);
        // Same size and anchor as the buy button, so it takes its exact place.
        var max = Kit.Box(un, "MaxBtn", 370, 110, Palette.Grey, 40).At(1, 0.5f, -20);
        Kit.Icon(max.GameObject, "Check", "ui_check", 64).At(0, 0.5f, 16);
        Kit.Title(max.GameObject, "Text", Kit.T("MaxLevel"), 44, 260, 90).At(1, 0.5f, -16);
        it.maxBtn = max.GameObject;

        var lk = Kit.Fill(row, "Lock");
        it.lockObj = lk;
        it.lockIconImg = Kit.Icon(lk, "Icon", "1001", 150).At(0, 0.5f, 18);
        // Grey and 60% opaque, to set a locked animal apart from an available one using the same
        // sprite.
        it.lockIconImg.Grey = true;
        it.lockIconImg.Color = new Color(1, 1, 1, 0.6f);
        Kit.Icon(lk, "LockGlyph", "ui_lock", 60).At(0, 0.5f, 120, 40);
        it.lockNeed = Kit.Text(lk, "LockNeed", "", 38, 760, 60, Palette.InkSoft, TextAlign.Left, true).At(0, 0.5f, 190);
    }
}
