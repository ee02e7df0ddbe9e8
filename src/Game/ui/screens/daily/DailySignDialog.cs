using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The daily sign-in: the seven days of the cycle, today's diamonds paid half a second after it opens, and a video
/// that pays them once more. Opened once a day after loading when the player may sign.
/// </summary>
public class DailySignDialog : UIBehaviour
{
    public const string Template = "UI/DailySignDialog";
    public const float AutoSignDelay = 0.5f;
    public const float CloseDelay = 1f;

    public SignItem[] days = [];
    public Image btnBg = null!;
    public AnimBackBtn backBtn = null!;
    private SignItem? _today;
    private int _todayAmount;
    private Routine? _signRoutine;
    private Routine? _closeRoutine;
    private bool _doubled;

    /// <summary>The cell of today, none when today is already signed.</summary>
    public SignItem? TodayItem => _today;

    public int TodayAmount => _todayAmount;

    /// <summary>Opens the dialog over the board; a game without its screen only logs the request.</summary>
    public static void Show()
    {
        var menu = ModMenu.Ins;
        if (menu == null) return;
        if (menu.HasScreen(Template)) menu.Overlay(Template);
        else Debug.Log($"DailySignDialog.Show: no screen at {Template}");
    }

    protected override void BindShowArgs(ShowArgs args)
    {
        args.Expect();
        OnUIShowArgs();
    }

    private void OnUIShowArgs()
    {
        if (!DailySign.HasIns || !DailySign.Ins.IsLoad)
        {
            Debug.LogWarning("DailySignDialog: the sign-in is not loaded");
            return;
        }

        var sign = DailySign.Ins;
        sign.CheckSign();
        int n = sign.DayNum;
        bool signedToday = sign.LastSignTime != 0 && sign.LastSignTime >= TimeUtil.TodayStamp;
        for (int i = 0; i < days.Length; i++)
        {
            var cell = days[i];
            int amount = sign.GetReward(i);
            cell.SetOrigin(i + 1);
            cell.SetAmount(amount);
            if (i < n)
            {
                cell.SetTick();
            }
            else if (i == n && !signedToday)
            {
                cell.SetToday(true);
                _today = cell;
                _todayAmount = amount;
            }
        }

        // Nothing to double on a day already signed.
        if (_today == null) SetGrey();
        // One more player this day; whether they watch a video is counted from the start of the day (the module
        // cleared the flag when it queued this dialog, so a video on the offline dialog before it counts too).
        StatEvent.WatchAd.Trigger("类型", "总数");
        _signRoutine = GameClient.Timer.Schedule(AutoSign, AutoSignDelay);
        DialogAds.ShowBanner();
    }

    /// <summary>Signs today in and pays its diamonds; a day already signed pays nothing.</summary>
    public void AutoSign()
    {
        _signRoutine = null;
        if (IsDestroyed || _today == null || !DailySign.HasIns || !DailySign.Ins.CanSign) return;
        DailySign.Ins.LastSignTime = TimeUtil.Timestamp;
        _today.SetTick();
        GetReward();
    }

    public void GetReward() => Pay(_todayAmount);

    /// <summary>
    /// The sign-in time is stored the moment it is set, so the diamonds are stored with it in the same frame: a
    /// crash right after signing neither loses them nor pays them again.
    /// </summary>
    private static void Pay(int amount)
    {
        if (!GameData.HasIns) return;
        var data = GameData.Ins;
        data.ChangeDiamond(amount);
        if (data.IsLoad) data.Save();
        CommonTip.Show(Kit.T("DIAMONDITEM_GETDIAMONDS", amount));
        StatEvent.Diamond.Trigger("获得签到奖励", amount);
    }

    /// <summary>The double button: a completed video pays today's diamonds again, then the dialog closes.</summary>
    public void DoubleClick()
    {
        if (_doubled || _today == null) return;
        int amount = _todayAmount;
        DialogAds.ShowVideo(() =>
        {
            if (_doubled) return;
            _doubled = true;
            // Watched to the end: the reward is the player's even if the dialog went meanwhile.
            Pay(amount);
            if (IsDestroyed) return;
            SetGrey();
            _closeRoutine = GameClient.Timer.Schedule(() =>
            {
                _closeRoutine = null;
                if (!IsDestroyed) backBtn.OnClick();
            }, CloseDelay);
        });
    }

    public void SetGrey()
    {
        btnBg.RaycastTarget = false;
        btnBg.SetGrey(true, true);
        if (btnBg.GetBehaviour<Button>() is { } b) b.Interactable = false;
    }

    protected override void OnDestroy()
    {
        GameClient.Timer.Stop(_signRoutine);
        GameClient.Timer.Stop(_closeRoutine);
        DialogAds.HideBanner();
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "DailySignDialog", out var dim);
        var d = new DailySignDialog();
        var card = Kit.DialogCard(root, "Content", 960, 960, Kit.T("DailySignDialog_Title_Text"), Palette.Orange).GameObject;
        card.AtCentre(0.5f, 0.5f);
        d.backBtn = DialogKit.CloseButton(card, () => DialogKit.PopOut(card), dim.GameObject).GetBehaviour<AnimBackBtn>()!;

        const float w = 205, h = 250, gap = 18;
        var grid = Kit.Node(card, "Days", 4 * w + 3 * gap, 2 * h + gap).At(0.5f, 0, 0, 116);
        var cells = new SignItem[7];
        for (int i = 0; i < cells.Length; i++)
        {
            bool big = i == cells.Length - 1;
            int row = i < 4 ? 0 : 1, col = i < 4 ? i : i - 4;
            cells[i] = SignItem.Build(grid, i + 1, big ? 2 * w + gap : w, h, big);
            cells[i].GameObject.At(0, 0, col * (w + gap), row * (h + gap));
        }

        d.days = cells;
        var tip = Kit.Text(card, "Tip", Kit.T("DailySignDialog_Tip_Text"), 38, 860, 60, Palette.InkSoft).At(0.5f, 0, 0, 656);
        tip.Bold = true;
        var dbl = Kit.Button(card, "DoubleBtn", 580, 140, Palette.Green, () => d.DoubleClick());
        dbl.At(0.5f, 1, 0, -56);
        Kit.Icon(dbl.GameObject, "Video", "ui_video", 84).At(0, 0.5f, 34);
        Kit.Title(dbl.GameObject, "Text", Kit.T("DailySignDialog_Double_Text"), 52, 430, 120).At(1, 0.5f, -30);
        d.btnBg = dbl.GetBehaviour<Image>()!;
        root.AddBehaviour(d);
        DialogKit.PopIn(card);
        return root;
    }
}
