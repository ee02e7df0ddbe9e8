/*
 * Shows one produce's level, progress, gain and upgrade price in a list cell, and buys the upgrade
 * when its button is clicked. UpdateCell binds the record and writes its fixed parts, then
 * RefreshInfo draws what the level and cost decide. After a successful upgrade the cell redraws
 * itself and raises RefreshBtn, and the other enabled cells redraw because the payment may have
 * put their own price out of reach.
 */
using System.Globalization;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>A produce upgrade cell of the recycling list.</summary>
public sealed class ProduceItem : Behaviour
{
    public SceneObject upBtn = null!, maxBtn = null!;
    public Image icon = null!, progress = null!, upCostImg = null!, btnBg = null!;
    public Label lvText = null!, desText = null!, gainDesText = null!, upCostText = null!;
    public SceneObject brushParent = null!;
    private SceneObject? _brush;
    private ProduceInfo? _info;

    // The cells of one run hear each other, never another run's.
    private sealed class Listeners
    {
        public Action<ProduceItem>? Refresh;
    }

    /// <summary>Raised by a cell that levelled up, so the other cells re-check what they can afford.</summary>
    public static event Action<ProduceItem>? RefreshBtn
    {
        add => RunState.Of<Listeners>().Refresh += value;
        remove => RunState.Of<Listeners>().Refresh -= value;
    }

    public ProduceInfo? Info => _info;

    public void UpdateCell(SceneObject holder, ProduceInfo data)
    {
        _info = data;
        desText.Text = data.Des;
        icon.Sprite = GameData.Ins.GetProduceIcon(data.Type);
        RefreshInfo();
    }

    public void RefreshInfo()
    {
        if (_info == null) return;
        bool canUp = _info.Level < ProduceData.MaxLevel;
        upBtn.SetActive(canUp);
        maxBtn.SetActive(!canUp);
        lvText.Text = string.Format(CultureInfo.InvariantCulture, "LV.{0}", _info.Level);
        // The cast keeps this from being an integer division: level 3 of 12 fills 0.25, not 0. A
        // maximum of zero shows a full bar instead of dividing by zero, in line with the maximum
        // marker shown above.
        progress.FillAmount = ProduceData.MaxLevel > 0 ? _info.Level / (float)ProduceData.MaxLevel : 1f;
        gainDesText.Text = _info.GainDes();
        // At the maximum the button is hidden, so its price and tint are not read.
        if (!canUp) return;
        var cost = _info.UpCost;
        upCostImg.Sprite = cost.Icon;
        upCostText.Text = cost.Amount.ToString(CultureInfo.InvariantCulture);
        btnBg.Color = Palette.Green.Mul(GameData.Ins.BtnColor(cost.IsEnough));
    }

    /// <summary>
    /// Listening only while enabled keeps a closed list from redrawing, and the event from holding
    /// on to its cells.
    /// </summary>
    protected override void OnEnable() => RefreshBtn += OnRefreshBtn;
    protected override void OnDisable() => RefreshBtn -= OnRefreshBtn;

    private void OnRefreshBtn(ProduceItem from)
    {
        // The sender has already redrawn itself in OnClick before raising the event.
        if (from != this) RefreshInfo();
    }

    public void OnClick()
    {
        if (_info == null) return;
        // Read before Upgrade(), because the cost can change with the level; the statistics below
        // must report what was paid, not the next price.
        var paid = _info.UpCost;
        switch (_info.Upgrade())
        {
            case OperateState.NotEnough:
                BriskUI.CommonTip.Show(Kit.T("UI_PRODUCEITEM_ONCLICK"));
                return;
            case OperateState.CanDo:
                break;
            default:
                // Any other result ends here without a tip, an effect or a statistic.
                return;
        }

        BriskUI.CommonTip.Show(Kit.T("UI_LANDITEM_UPGRADECLICK"));
        RefreshInfo();
        Utils.ShowEffect(ref _brush, Utils.UpgradeEffect, brushParent);
        Engine.RunState.Get<Listeners>().Refresh?.Invoke(this);
        StatEvent.Produce.Trigger("生产类型", _info.Type.ToString());
        if (paid.Type == ItemType.Power) StatEvent.Power.Trigger("消耗生产能量", paid.Amount);
        else if (paid.Type == ItemType.Diamond) StatEvent.Diamond.Trigger("消耗生产钻石", paid.Amount);
    }

    /// <summary>
    /// Height of a cell; its card is 14 shorter, 216 of 230.
    /// </summary>
    public const float Height = 230;

    public static SceneObject Build(SceneObject parent)
    {
        var row = Kit.Row(parent, "ProduceItem", 1000, Height - 14).GameObject;
        var it = new ProduceItem();
        it.icon = Kit.Icon(row, "Icon", "1", 150).At(0, 0.5f, 20);
        it.desText = Kit.Text(row, "Des", "", 42, 400, 56, Palette.Ink, TextAlign.Left, true).At(0, 0, 190, 18);
        var lv = Kit.Box(row, "LevelChip", 120, 44, Palette.Purple, 22).At(0, 0, 600, 24);
        it.lvText = Kit.Title(lv.GameObject, "Level", "", 28, 112, 40).At(0.5f, 0.5f);
        it.progress = Kit.Bar(row, "Progress", 530, 22, Palette.Purple);
        // Kit.Bar returns the part whose FillAmount changes, so the bar is positioned through that
        // part's parent.
        it.progress.GameObject.Parent!.At(0, 0, 190, 86);
        // As large as the other lists' secondary lines: a long description takes a second line rather than shrinking.
        it.gainDesText = Kit.Text(row, "GainDes", "", 32, 540, 92, Palette.InkSoft, TextAlign.Left).At(0, 0, 190, 116);
        it.gainDesText.Wrap = true;
        it.gainDesText.VAlign = TextVAlign.Top;
        var btn = Kit.Button(row, "UpBtn", 240, 130, Palette.Green, it.OnClick);
        btn.At(1, 0.5f, -20);
        it.upBtn = btn.GameObject;
        it.btnBg = btn.GetBehaviour<Image>()!;
        Kit.Title(btn.GameObject, "Caption", Kit.T("MainBoard_Tab_ProduceItem_Upgrade_Text"), 34, 220, 46).At(0.5f, 0, 0, 10);
        it.upCostImg = Kit.Icon(btn.GameObject, "CostIcon", "power", 48);
        it.upCostImg.At(0, 1, 16, -14);
        it.upCostText = Kit.Title(btn.GameObject, "Cost", "0", 36, 150, 56).At(1, 1, -14, -10);
        it.brushParent = Kit.Node(btn.GameObject, "Brush", 240, 130).At(0.5f, 0.5f);
        var max = Kit.Box(row, "MaxBtn", 240, 130, Palette.Grey, 40).At(1, 0.5f, -20);
        Kit.Title(max.GameObject, "Text", Kit.T("MaxLevel"), 44, 200, 100).At(0.5f, 0.5f);
        it.maxBtn = max.GameObject;
        // Attached last, so the behaviour's callbacks find the fields above already assigned.
        row.AddBehaviour(it);
        return row;
    }
}
