using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The earning bar over a land: what the land pays each round, and a bar that fills over the round's length and
/// starts again. The bar is a loop of the land's interval for the eye; the land's own payout timer runs apart.
/// </summary>
public sealed class ProgressItem : Behaviour
{
    public Label? text;
    public Image? progressImg;

    private LandInfo? _info;
    private float _time;
    private float _interval;

    public LandInfo? Info => _info;

    /// <summary>Ties the bar to a land: its round's length and its earning.</summary>
    public void Init(int landID)
    {
        if (!LandMod.HasIns || !LandMod.Ins.LandInfos.TryGetValue(landID, out var info))
        {
            Debug.LogError($"The earning bar has no land {landID}");
            return;
        }

        _info = info;
        _interval = info.Data.EarningInterval;
        RefreshText();
    }

    /// <summary>Moves the bar on by one frame: it shows where the round was, then the round goes on.</summary>
    public void Advance(float deltaTime)
    {
        if (progressImg != null) progressImg.FillAmount = _interval > 0 ? _time / _interval : 1f;
        _time += deltaTime;
        if (_time > _interval) _time = deltaTime;
    }

    protected override void OnEnable()
    {
        EventManage.EarningChange.Register(OnEarningChange);
        RefreshText();
    }

    protected override void OnDisable() => EventManage.EarningChange.Remove(OnEarningChange);

    private void OnEarningChange(ClientEvent e, object?[] args) => RefreshText();

    private void RefreshText()
    {
        if (_info != null && text != null) text.Text = Utils.FormatBigInt(_info.Data.Earning(1));
    }
}
