/*
 * Shows today's task on the board as a tappable card with two looks, progress or an invitation to
 * claim. Build creates both looks on one button, and SetTask picks between them from DailyTask's
 * current task. Start draws the card once and then subscribes SetTask to TaskProgress, so later
 * progress redraws it until OnDestroy unsubscribes. A tap only opens DailyTaskDialog; the claim
 * itself happens there. The last drawn task type is remembered, so the words and the scrolling are
 * set up again only when the task changes.
 */
using System.Globalization;
using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The board's card of today's task: what to do (scrolling when it is too long to read at once) and how far the
/// player got, or, once done, an invitation to claim. A tap opens the task dialog; the card goes when the day's
/// chain is finished.
/// </summary>
public sealed class TaskTip : Behaviour
{
    public SceneObject notCompleteObj = null!, completeObj = null!;
    public Label[] desTexts = [];
    public MoveText moveText = null!;
    public Label progressText = null!;
    public Image progress = null!, icon = null!, gift = null!;
    /// <summary>
    /// Null until the first draw, which makes SetTask fill the progress look even if the task is
    /// already complete by then.
    /// </summary>
    private TaskType? _shown;
    /// <summary>
    /// Remembers whether Start reached the subscription, as it leaves early when there is no
    /// DailyTask.
    /// </summary>
    private bool _subscribed;

    public TaskType? ShownTask => _shown;

    protected override void Start()
    {
        // Drawn at once, because the event only tells of later progress.
        SetTask();
        if (!DailyTask.HasIns) return;
        DailyTask.Ins.TaskProgress += SetTask;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The instance may be gone before the card is, so it is looked for again before
        // unsubscribing.
        if (_subscribed && DailyTask.HasIns) DailyTask.Ins.TaskProgress -= SetTask;
        // The gift's pulse loops without end, so it has to be stopped by hand.
        Motion.Kill(gift.GameObject);
    }

    public void SetTask()
    {
        // The screen is checked too: a card whose tap could open nothing is not shown.
        bool hasTasks = DailyTask.HasIns && DailyTask.Ins.IsLoad && BriskUI.ModMenu.Ins is { } menu && menu.HasScreen(DailyTaskDialog.Template);
        if (!hasTasks || DailyTask.Ins.TaskAllComplete)
        {
            GameObject.SetActive(false);
            return;
        }

        var info = DailyTask.Ins.CurrentInfo;
        bool complete = info.IsComplete;
        notCompleteObj.SetActive(!complete);
        completeObj.SetActive(complete);
        // A finished task shows the other look, so its text and bar need no update.
        if (!complete || _shown == null)
        {
            if (_shown != info.Data.Type)
            {
                // Both labels carry the same words, since they are two copies in one scrolling
                // row.
                foreach (var t in desTexts) t.Text = info.DetailText;
                Kit.SetIcon(icon, DailyTaskDialog.TaskIcon(info.Data.Type));
                // Comes after the texts, because the labels fit their width to the words and the
                // row's size changes with them.
                moveText.GetTileSize();
            }

            progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(info.Progress, info.Data.Target), info.Data.Target);
            progress.FillAmount = info.ProgressRate;
        }

        _shown = info.Data.Type;
    }

    public void TipClick() => DailyTaskDialog.Show();

    public const float Width = 640, Height = 128;

    /// <summary>The card, with its two looks; the board places it.</summary>
    internal static TaskTip Build(SceneObject parent)
    {
        var b = Button.Create(parent, "TaskTip", Palette.Cream, Width, Height);
        var bg = b.GetBehaviour<Image>()!;
        // Half the height, 64, rounds the ends into full half circles.
        bg.CornerRadius = Height / 2;
        bg.ShadowSize = 8;
        bg.ShadowColor = new Color(0.3f, 0.2f, 0.1f, 0.25f);
        bg.OutlineWidth = 4;
        bg.OutlineColor = Palette.CreamDark;
        b.PressedScale = 0.95f;
        b.GameObject.AddBehaviour<AutoAudioBtn>();
        var o = b.GameObject;
        var tip = new TaskTip();
        b.OnClick += tip.TipClick;

        var disc = Kit.Box(o, "IconDisc", 104, 104, Palette.White, 52).At(0, 0.5f, 12);
        tip.icon = Kit.Icon(disc.GameObject, "Icon", "ui_task", 78).At(0.5f, 0.5f);

        var doing = Kit.Fill(o, "Doing");
        tip.notCompleteObj = doing;
        // The window for the words is 640 - 170 = 470 wide, and its mask cuts off whatever of the
        // row lies outside.
        var view = Kit.Node(doing, "Viewport", Width - 170, 54).At(0, 0, 134, 12);
        view.AddBehaviour<RectMask>();
        var marquee = Kit.Node(view, "Marquee", Width - 170, 54).At(0, 0.5f);
        var layout = marquee.AddBehaviour<LayoutGroup>();
        layout.Direction = LayoutDirection.Horizontal;
        layout.Spacing = 90;
        layout.FitContent = true;
        // Two copies of the description, 90 apart, let the second follow the first through the
        // window as the row scrolls.
        tip.desTexts = new Label[2];
        for (int i = 0; i < tip.desTexts.Length; i++)
        {
            var l = Kit.Text(marquee, "Des" + i, "", 36, 100, 54, Palette.Ink, TextAlign.Left, true);
            l.FitWidth = true;
            // A long description has to widen its label and scroll, not get smaller letters.
            l.ShrinkToFit = false;
            tip.desTexts[i] = l;
        }

        tip.moveText = marquee.AddBehaviour<MoveText>();
        tip.moveText.speed = 60f;
        tip.moveText.viewport = view;
        tip.progress = Kit.Bar(doing, "Progress", Width - 170, 40, Palette.Blue);
        // As in the dialog, the fill's parent is the bar itself, so that is what gets placed.
        tip.progress.GameObject.Parent!.At(0, 0, 134, 74);
        tip.progressText = Kit.Text(tip.progress.GameObject.Parent!, "Text", "", 30, 200, 40, Palette.Ink, TextAlign.Center, true).At(0.5f, 0.5f);

        var done = Kit.Fill(o, "Done");
        tip.completeObj = done;
        var band = Kit.Box(done, "Band", Width - 140, 96, Palette.Green, 48).At(0, 0.5f, 124);
        Kit.Title(band.GameObject, "Text", Kit.T("MainBoard_TaskTip_Complete_Text"), 38, Width - 260, 88).At(0, 0.5f, 20);
        var gift = tip.gift = Kit.Icon(band.GameObject, "Gift", "ui_gift", 84);
        gift.GameObject.AtCentre(1, 0.5f, -54);
        // Swells to 1.15 and back, half a second each way, for as long as the card lives;
        // OnDestroy ends it.
        gift.GameObject.Transform.TweenScale(new Vector3(1.15f, 1.15f, 1), 0.5f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
        done.SetActive(false);

        // Attached once its fields are filled, since Start goes straight to SetTask, which uses
        // them.
        o.AddBehaviour(tip);
        return tip;
    }
}
