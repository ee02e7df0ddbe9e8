/*
 * Keeps the counters on screen in step with the game's totals. Both behaviours subscribe to change
 * events when enabled and unsubscribe when disabled, so a hidden counter gets no calls and has to
 * reread the totals when it is shown again. The coin counter also animates gains and shows an
 * earning rate, which it reads from LandMod and not from the event's arguments.
 */
using System.Globalization;
using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>The people, love, power and diamond counters along the top.</summary>
public sealed class TopPanel : Behaviour
{
    public Label peopleText = null!;
    public Label loveText = null!;
    public Label powerText = null!;
    public Label diamondText = null!;

    protected override void OnEnable()
    {
        // With either singleton missing, nothing is written or subscribed until the next enable.
        if (!GameData.HasIns || !LandMod.HasIns) return;
        var d = GameData.Ins;
        powerText.Text = d.TotalPower.ToString(CultureInfo.InvariantCulture);
        diamondText.Text = d.TotalDiamond.ToString(CultureInfo.InvariantCulture);
        peopleText.Text = LandMod.Ins.TotalPeople.ToString(CultureInfo.InvariantCulture);
        loveText.Text = Utils.FormatBigInt(d.TotalLove);
        LandMod.Ins.PeopleChange += OnPeopleChange;
        d.LoveChange += OnLoveChange;
        d.PowerChange += OnPowerChange;
        d.DiamondChange += OnDiamondChange;
    }

    protected override void OnDisable()
    {
        // Each singleton is checked on its own, so the absence of one does not keep the handlers
        // attached to the other.
        if (LandMod.HasIns) LandMod.Ins.PeopleChange -= OnPeopleChange;
        if (!GameData.HasIns) return;
        var d = GameData.Ins;
        d.LoveChange -= OnLoveChange;
        d.PowerChange -= OnPowerChange;
        d.DiamondChange -= OnDiamondChange;
    }

    private void OnPeopleChange(int people) => peopleText.Text = people.ToString(CultureInfo.InvariantCulture);
    private void OnLoveChange(System.Numerics.BigInteger love) => loveText.Text = Utils.FormatBigInt(love);
    private void OnPowerChange(int power) => powerText.Text = power.ToString(CultureInfo.InvariantCulture);
    private void OnDiamondChange(int diamonds) => diamondText.Text = diamonds.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The coin counter: the total, the flying "+amount" of each gain, and the earning rate.</summary>
public sealed class CurrentCoin : Behaviour
{
    public const float AddFlyTime = 1.5f;

    public Label amountText = null!;
    public Label addText = null!;
    public Label earningPer = null!;
    /// <summary>
    /// While this is false OnEnable only subscribes, and the first fill of the labels is left to
    /// Start.
    /// </summary>
    private bool _started;

    protected override void Start()
    {
        _started = true;
        // A change of 0 writes the total and returns before the flying label is touched.
        if (GameData.HasIns) OnCoinChange(GameData.Ins.TotalCoin, 0);
        addText.Alpha = 0;
        OnEarningChange(EventManage.EarningChange, Array.Empty<object?>());
    }

    protected override void OnEnable()
    {
        EventManage.EarningChange.Register(OnEarningChange);
        if (GameData.HasIns) GameData.Ins.CoinChange += OnCoinChange;
        if (_started)
        {
            if (GameData.HasIns) amountText.Text = Utils.FormatBigInt(GameData.Ins.TotalCoin);
            OnEarningChange(EventManage.EarningChange, Array.Empty<object?>());
        }
    }

    protected override void OnDisable()
    {
        EventManage.EarningChange.Remove(OnEarningChange);
        if (GameData.HasIns) GameData.Ins.CoinChange -= OnCoinChange;
    }

    private void OnCoinChange(BigInteger total, BigInteger change)
    {
        amountText.Text = Utils.FormatBigInt(total);
        // Spending updates the total only.
        if (change <= 0) return;
        var fly = addText.GameObject;
        // A rise still under way would go on moving the label after it is put back to 35.
        Motion.Kill(fly);
        addText.Alpha = 1;
        Motion.SetLocalY(fly, 35);
        addText.Text = "+" + Utils.FormatBigInt(change);
        // The two eases keep the gain readable: halfway through, the label has climbed to about 92
        // of 100 but still has an alpha of about 0.88.
        Motion.Fade(addText, 0, AddFlyTime).SetEase(Ease.InCubic);
        Motion.MoveY(fly, 100, AddFlyTime).SetEase(Ease.OutCubic);
    }

    private void OnEarningChange(ClientEvent e, object?[] args)
    {
        if (!LandMod.HasIns) return;
        earningPer.Text = Kit.T("UI_CURRENTCOIN_EARNINGCHANGE", Utils.FormatBigInt(LandMod.Ins.EarningPer));
    }
}
