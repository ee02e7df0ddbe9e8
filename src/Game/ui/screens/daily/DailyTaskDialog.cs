/*
 * Builds and drives the card of the day's current task. Build lays out the scene and stores its
 * parts in the dialog's public fields; when the screen is shown, BindShowArgs fills them from
 * DailyTask through SetTaskInfo and asks for a banner, which OnDestroy takes down. The claim
 * button runs ReceiveReward, which pays, moves DailyTask on and calls SetTaskInfo again, so the
 * open card turns into the next task. Progress and chain position live in DailyTask; the dialog
 * keeps only a one-way flag for its greyed button. TaskTip borrows the template name and the icon
 * table from here.
 */
using System.Globalization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Today's task: what to do, how far the player got, its reward and the claim button; a row of pips shows where
/// the task stands in the day's chain. Opened from the board's task button and from the task tip.
/// </summary>
public class DailyTaskDialog : UIBehaviour
{
    public const string Template = "UI/DailyTaskDialog";

    public Label desText = null!, progressText = null!, rewardText = null!, tipText = null!;
    public Image progress = null!, rewardIcon = null!, taskIcon = null!, btnBg = null!;
    public Button receiveBtn = null!;
    public Image[] chain = [];
    /// <summary>
    /// Set by SetTaskInfo and never cleared, as nothing here gives the button its colour, raycast
    /// target or clicks back.
    /// </summary>
    private bool _greyed;

    public bool IsGreyed => _greyed;

    /// <summary>
    /// Does nothing while there is no menu. TaskTip asks the menu for this same template name
    /// before it offers the tap.
    /// </summary>
    public static void Show() => ModMenu.Ins?.Overlay(Template);

    protected override void BindShowArgs(ShowArgs args)
    {
        // No types are listed because the dialog takes no arguments, and Show passes none.
        args.Expect();
        OnUIShowArgs();
    }

    private void OnUIShowArgs()
    {
        SetTaskInfo();
        DialogAds.ShowBanner();
    }

    protected override void OnDestroy() => DialogAds.HideBanner();

    /// <summary>
    /// The chain's end is tested as well as the task: once all is complete nothing can be claimed,
    /// even if the current task still reads complete, so the last reward is not paid twice.
    /// </summary>
    private static bool CanClaim(DailyTask tasks) => !tasks.TaskAllComplete && tasks.CurrentInfo.IsComplete;

    public void SetTaskInfo()
    {
        // With no loaded tasks the labels keep the empty texts they got in Build.
        if (!DailyTask.HasIns || !DailyTask.Ins.IsLoad) return;
        var tasks = DailyTask.Ins;
        var info = tasks.CurrentInfo;
        desText.Text = info.DetailText;
        // Capped at the target, so a progress of 7 towards 5 reads "5/5".
        progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(info.Progress, info.Data.Target), info.Data.Target);
        progress.FillAmount = info.ProgressRate;
        Kit.SetIcon(taskIcon, TaskIcon(info.Data.Type));
        rewardIcon.Sprite = info.Data.Reward.Icon;
        rewardText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", info.Data.Reward.Amount);
        tipText.Text = Kit.T(tasks.TaskAllComplete ? "DailyTaskDialog_Done_Text" : "DailyTaskDialog_Tip_Text");
        // Redrawn on every call, so a claim moves the gold pip without reopening the dialog.
        SetChain(tasks);
        // Once grey the button stays so while the dialog is open: nothing can complete a task under it.
        if (_greyed || !CanClaim(tasks))
        {
            // After a claim this block is skipped if the next task is already complete, so several
            // rewards can be taken in one visit; the first unfinished task ends that.
            _greyed = true;
            // The button's own green is multiplied by the disabled tint, the same one UnlockDialog
            // uses when coins fall short.
            btnBg.Color = Palette.Green.Mul(GameData.Ins.BtnColor(false));
            btnBg.RaycastTarget = false;
            receiveBtn.Interactable = false;
        }
    }

    /// <summary>The chain: claimed tasks ticked, skipped ones dimmed, the current one gold.</summary>
    private void SetChain(DailyTask tasks)
    {
        var current = tasks.CurrentTask;
        for (int i = 0; i < chain.Length; i++)
        {
            // A pip's index is the numeric value of its TaskType, so the enum's order is the order
            // of the chain and the comparisons with current below rely on it.
            var type = (TaskType)i;
            var pip = chain[i];
            bool known = tasks.TaskInfos.TryGetValue(type, out var info);
            // Being complete is not enough: the current task may be done but still unclaimed. With
            // current at 3, types 0 and 2 complete and 1 not, pips 0 and 2 get a tick, 1 is dimmed
            // and 3 is gold.
            bool claimed = known && info!.IsComplete && (type < current || tasks.TaskAllComplete);
            // The name must match the child that Build puts into each pip.
            var check = pip.GameObject.FindChild("Check")!;
            check.SetActive(claimed);
            // Claimed is tested before current so that, with the chain finished, the last task
            // turns green instead of staying gold. A type missing from TaskInfos is dimmed even
            // when it lies ahead.
            pip.Color = claimed ? Palette.Green
                : type == current ? Palette.Gold
                : type < current || !known ? Palette.Grey.WithAlpha(0.5f)
                : Palette.CreamDark;
            pip.OutlineWidth = type == current && !tasks.TaskAllComplete ? 6 : 0;
        }
    }

    /// <summary>The claim button: pays the reward and moves the chain on.</summary>
    public void ReceiveReward()
    {
        if (!DailyTask.HasIns) return;
        var tasks = DailyTask.Ins;
        // Checked again on each tap: after a claim the current task is another one, and a second
        // tap pays only if that one is complete too.
        if (!CanClaim(tasks)) return;
        // Taken before NextTask, because CurrentInfo then belongs to the next task while the
        // statistics below need the claimed one.
        var claimed = tasks.CurrentInfo.Data;
        claimed.Reward.Consume(true);
        tasks.NextTask();
        SetTaskInfo();
        StatEvent.Task.Trigger("委托类型", claimed.Type.ToString());
        // Power and diamonds are also counted by amount; a reward of another type is reported only
        // as a finished task.
        if (claimed.Reward.Type == ItemType.Power) StatEvent.Power.Trigger("获得委托能力", claimed.Reward.Amount);
        else if (claimed.Reward.Type == ItemType.Diamond) StatEvent.Diamond.Trigger("获得委托钻石", claimed.Reward.Amount);
    }

    /// <summary>What each task looks like on its card and on the board's tip.</summary>
    public static string TaskIcon(TaskType type) => type switch
    {
        TaskType.GiftBox or TaskType.GiftBoxMoreTimes => "ui_gift",
        TaskType.BuyAnimal => "ui_tab_animal",
        TaskType.Produce => "ui_tab_produce",
        TaskType.EvolveLand => "ui_tab_land",
        TaskType.UpLand => "ui_up",
        TaskType.MagicalAnimal => "ui_magic",
        TaskType.TakeLove => "love",
        TaskType.Photo => "ui_photo",
        _ => "ui_task",
    };

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "DailyTaskDialog", out var dim);
        var d = new DailyTaskDialog();
        var card = Kit.DialogCard(root, "Content", 920, 860, Kit.T("DailyTaskDialog_Title_Text"), Palette.Blue).GameObject;
        card.AtCentre(0.5f, 0.5f);
        DialogKit.CloseButton(card, () => DialogKit.PopOut(card), dim.GameObject);

        // Nine pips of 56 with eight gaps of 30 make a row 744 wide.
        var row = Kit.Node(card, "Chain", 9 * 56 + 8 * 30, 72).At(0.5f, 0, 0, 106);
        // Shorter than the row by one pip, 744 - 56 = 688, so the link runs from the centre of the
        // first pip to the centre of the last.
        Kit.Box(row, "Link", 9 * 56 + 8 * 30 - 56, 8, Palette.CreamDark, 4).GameObject.AtCentre(0.5f, 0.5f);
        // Must cover the task types, since SetChain turns each index into one; TaskIcon names nine
        // as well.
        d.chain = new Image[9];
        for (int i = 0; i < d.chain.Length; i++)
        {
            var pip = Kit.Box(row, "Task" + i, 56, 56, Palette.CreamDark, 28);
            pip.OutlineColor = Palette.Orange;
            // Half a pip, then steps of 56 + 30 = 86: the last centre lies at 28 + 8 * 86 = 716,
            // which is 28 short of the row's end.
            pip.GameObject.AtCentre(0, 0.5f, 28 + i * 86);
            Kit.Icon(pip.GameObject, "Check", "ui_check", 56).At(0.5f, 0.5f).GameObject.SetActive(false);
            d.chain[i] = pip;
        }

        var panel = Kit.Row(card, "Task", 820, 330).GameObject.At(0.5f, 0, 0, 206);
        var disc = Kit.Box(panel, "IconDisc", 170, 170, Palette.Cream, 85).At(0, 0, 30, 30);
        disc.OutlineWidth = 5;
        disc.OutlineColor = Palette.CreamDark;
        d.taskIcon = Kit.Icon(disc.GameObject, "Icon", "ui_task", 120).At(0.5f, 0.5f);
        d.desText = Kit.Text(panel, "Des", "", 42, 580, 130, Palette.Ink, TextAlign.Left, true).At(0, 0, 220, 30);
        d.desText.Wrap = true;
        d.progress = Kit.Bar(panel, "Progress", 560, 48, Palette.Blue);
        // The field holds the bar's fill, whose FillAmount changes; the whole bar is its parent,
        // so the parent is placed and carries the text.
        d.progress.GameObject.Parent!.At(0, 0, 220, 180);
        d.progressText = Kit.Text(d.progress.GameObject.Parent!, "Text", "", 32, 300, 46, Palette.Ink, TextAlign.Center, true).At(0.5f, 0.5f);
        // "Reward", the currency and the amount in a chip that fits its words in every language.
        var reward = Kit.Box(panel, "Reward", 300, 76, Palette.Cream, 38).At(0, 0, 220, 240);
        var line = reward.GameObject.AddBehaviour<LayoutGroup>();
        line.Direction = LayoutDirection.Horizontal;
        line.FitContent = true;
        line.Spacing = 10;
        line.PaddingLeft = 26;
        line.PaddingRight = 30;
        line.CrossAlign = LayoutAlign.Center;
        var label = Kit.Text(reward.GameObject, "Label", Kit.T("DailyTaskDialog_Reward_Text"), 32, 150, 60, Palette.InkSoft, TextAlign.Left, true);
        label.FitWidth = true;
        d.rewardIcon = Kit.Icon(reward.GameObject, "Icon", "power", 64);
        d.rewardText = Kit.Text(reward.GameObject, "Amount", "", 38, 100, 60, Palette.Ink, TextAlign.Left, true);
        d.rewardText.FitWidth = true;

        d.tipText = Kit.Text(card, "Tip", "", 34, 840, 56, Palette.InkSoft).At(0.5f, 0, 0, 560);
        var btn = Kit.Button(card, "ReceiveBtn", 480, 140, Palette.Green, () => d.ReceiveReward(), Kit.T("DailyTaskDialog_Receive_Text"), 54);
        btn.At(0.5f, 1, 0, -56);
        d.receiveBtn = btn;
        d.btnBg = btn.GetBehaviour<Image>()!;
        root.AddBehaviour(d);
        DialogKit.PopIn(card);
        return root;
    }
}
