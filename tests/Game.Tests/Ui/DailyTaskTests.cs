/*
 * Follows the chain of nine daily tasks through the tip on the board and the dialog that claims
 * their rewards. Each test builds its own GameScene, either with task targets changed by Targets
 * or with a chain saved earlier today by SavedChain. Progress goes into DailyTask, the tip shows
 * whether the current task is done, and a claim in the dialog pays power and moves the chain on.
 * Chain turns the dialog's pips into a string of nine letters, so one assertion covers the whole
 * row.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using BriskUI;
using GameClient;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class DailyTaskTests : IDisposable
{
    /// <summary>
    /// Null until a test builds its scene. A test that builds a second one must dispose the first
    /// itself, as Dispose reaches only the scene held here.
    /// </summary>
    private GameScene? _game;

    public void Dispose() => _game?.Dispose();

    private GameScene Game => _game!;

    /// <summary>
    /// Looked up anew on each read, so it follows the current scene; a tip kept in a local variable
    /// belongs to the scene it was read from.
    /// </summary>
    private TaskTip Tip => Game.Board.GameObject.FindDeep("TaskTip")!.GetBehaviour<TaskTip>()!;

    private DailyTaskDialog OpenFromTip()
    {
        Game.Tap(Tip.GameObject);
        Game.Wait(0.3f);
        return ModMenu.Ins!.Top<DailyTaskDialog>()!;
    }

    private void Close(DailyTaskDialog d)
    {
        Game.Tap(d, "Content/CloseBtn");
        Game.Wait(0.3f);
        Assert.Null(ModMenu.Ins!.Top<DailyTaskDialog>());
    }

    /// <summary>The chain's pips: C claimed, x skipped, * current, - to come.</summary>
    private static string Chain(DailyTaskDialog d) => string.Concat(d.chain.Select(p =>
        p.GameObject.FindChild("Check")!.ActiveSelf ? 'C'
        : p.Color == Palette.Gold ? '*'
        : p.Color == Palette.CreamDark ? '-' : 'x'));

    /// <summary>The shipped tasks with some targets changed.</summary>
    private static Action<Engine> Targets(params (TaskType Type, int Target)[] changes) => e =>
    {
        // Starts from the shipped table, so whatever is not listed in the changes keeps its real
        // value.
        var rows = JsonNode.Parse(File.ReadAllText(Path.Combine(Resources.DefaultDir(), "TaskData.json")))!.AsArray();
        foreach (var row in rows)
        {
            foreach (var (type, target) in changes)
            {
                // Type is stored as a number in the table, hence the comparison through int.
                if ((int)row!["Type"]! == (int)type) row["Target"] = target;
            }
        }

        e.Resources.OverrideText("TaskData", rows.ToJsonString());
    };

    /// <summary>Today's chain as saved earlier today.</summary>
    private static Dictionary<string, string> SavedChain(string taskInfo) => new()
    {
        [DailyTask.SaveKey] = taskInfo,
        [DailyTask.FlushKey] = TimeUtil.Timestamp.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Walks the first five tasks: 0 and 2 are claimed, 1 and 3 are skipped because they cannot be
    /// done, and 4 is left as the current one.
    /// </summary>
    [Fact]
    public void ClaimingMovesTheChainPastTheTasksThatCannotBeDone()
    {
        // A target of 100,000 puts EvolveLand out of reach, which makes the chain skip it after
        // the second claim.
        _game = new GameScene(prepare: Targets((TaskType.EvolveLand, 100_000)));
        LandMod.Ins.TotalPeople = 78;
        Assert.Equal("0/1", Tip.progressText.Text);
        Assert.True(Tip.notCompleteObj.ActiveSelf);

        // Not done yet: the claim button is grey and a tap on it pays nothing.
        var d = OpenFromTip();
        Assert.Equal(GameScene.T("TaskDes_0", 1), d.desText.Text);
        Assert.Equal("*--------", Chain(d));
        Assert.True(d.IsGreyed);
        Game.Tap(d, "Content/ReceiveBtn");
        // 30 is the power the scene starts with; the claim below adds the x15 on the label to make
        // 45.
        Assert.Equal(30, Game.Data.TotalPower);
        Close(d);

        DailyTask.Ins.AddProgress(TaskType.GiftBox);
        // The tip is read after a frame has run, so that it has had the chance to show the new
        // progress.
        Game.Host.Step();
        Assert.True(Tip.completeObj.ActiveSelf);
        Assert.False(Tip.notCompleteObj.ActiveSelf);
        d = OpenFromTip();
        Assert.False(d.IsGreyed);
        Assert.Equal("1/1", d.progressText.Text);
        Assert.Equal("x15", d.rewardText.Text);
        Game.Tap(d, "Content/ReceiveBtn");
        Assert.Equal(45, Game.Data.TotalPower);
        // A keeper of 78 animals skips buying one.
        Assert.Equal(TaskType.Produce, DailyTask.Ins.CurrentTask);
        // Task 0 is claimed, task 1 skipped, task 2 current, and six are still to come.
        Assert.Equal("Cx*------", Chain(d));
        Assert.Equal(GameScene.T("TaskDes_2", 1), d.desText.Text);
        Assert.Equal("0/1", d.progressText.Text);
        Assert.True(d.IsGreyed);
        Assert.Equal(TaskType.Produce, Tip.ShownTask);
        Assert.True(Tip.notCompleteObj.ActiveSelf);
        Close(d);

        // A produce upgrade from its list completes the task; claiming it skips the evolving no land can take.
        Game.Tap(Game.Board.produceBtnObj);
        Game.Wait(0.5f);
        var cell = Game.Tabs.produceScroll.LiveRows[0].Row.GetBehaviour<ProduceItem>()!;
        Game.Tap(cell, "UpBtn");
        Game.Tap(Game.Tabs, "CloseBtn");
        Game.Wait(0.5f);
        Assert.True(Tip.completeObj.ActiveSelf);
        // Read just before the claim, so the check on the 15 holds whatever the upgrade itself did
        // to the power.
        int power = Game.Data.TotalPower;
        d = OpenFromTip();
        Game.Tap(d, "Content/ReceiveBtn");
        Assert.Equal(power + 15, Game.Data.TotalPower);
        Assert.Equal(TaskType.UpLand, DailyTask.Ins.CurrentTask);
        Assert.Equal("CxCx*----", Chain(d));

        // Grey stays grey while the dialog is open, even once the task under it is done.
        for (int i = 0; i < 10; i++) DailyTask.Ins.AddProgress(TaskType.UpLand);
        Game.Tap(d, "Content/ReceiveBtn");
        // Had the tap claimed the finished task, the chain would have moved past UpLand.
        Assert.Equal(TaskType.UpLand, DailyTask.Ins.CurrentTask);
        Assert.Equal(power + 15, Game.Data.TotalPower);
        Close(d);

        var stats = DailyScene.StatsIn(Game.Host.DataDir);
        // Claimed tasks are logged by name in claim order; the two skipped ones leave no event.
        Assert.Equal(["委托界面:委托类型=GiftBox", "委托界面:委托类型=Produce"], stats.Where(s => s.StartsWith("委托界面")));
        Assert.Equal(["能量:获得委托能力=15", "能量:获得委托能力=15"], stats.Where(s => s.StartsWith("能量:获得委托")));
    }

    [Fact]
    public void TheLastClaimFinishesTheDayAndTheTipGoes()
    {
        // CurrentTask counts from 0, so 8 is the last of the nine, and the saved progress of 3 is
        // enough to complete it.
        _game = new GameScene(saved: SavedChain("""{"CurrentTask":8,"GiftBoxMoreTimes":{"Progress":3}}"""));
        Assert.True(Tip.GameObject.ActiveSelf);
        Assert.True(Tip.completeObj.ActiveSelf);
        // Opened from the board's button as well as from the tip.
        Game.Tap(Game.Board.ScreenButtons["Task"]);
        Game.Wait(0.3f);
        var d = ModMenu.Ins!.Top<DailyTaskDialog>()!;
        // The save jumps straight to the last task with nothing claimed, so the eight before it
        // show as skipped.
        Assert.Equal("xxxxxxxx*", Chain(d));
        Game.Tap(d, "Content/ReceiveBtn");
        // 30 to start with plus this task's 30. The second tap further down must leave it at 60.
        Assert.Equal(60, Game.Data.TotalPower);
        Assert.True(DailyTask.Ins.TaskAllComplete);
        Assert.True(d.IsGreyed);
        Assert.Equal("xxxxxxxxC", Chain(d));
        Assert.Equal(GameScene.T("DailyTaskDialog_Done_Text"), d.tipText.Text);
        Game.Tap(d, "Content/ReceiveBtn");
        Assert.Equal(60, Game.Data.TotalPower);
        Assert.False(Tip.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheTipScrollsOnlyADescriptionTooLongToReadAtOnce()
    {
        // The first task's description is the long one: within 1.5 seconds it is moving and has
        // passed 10 units to the left, with the second text switched on.
        _game = new GameScene();
        var tip = Tip;
        Assert.Equal(GameScene.T("TaskDes_0", 1), tip.desTexts[0].Text);
        Game.Wait(1.5f);
        Assert.True(tip.moveText.IsMoving);
        Assert.True(tip.desTexts[1].GameObject.ActiveSelf);
        Assert.True(tip.moveText.Transform.LocalPosition.X < -10);
        // Ends the first scene before the second one starts, since the game's objects are reached
        // through shared Ins properties.
        _game.Dispose();

        // Task 3 has a description that fits, so after the same wait the text must still be at
        // exactly 0 and the second text hidden.
        _game = new GameScene(saved: SavedChain("""{"CurrentTask":3}"""));
        tip = Tip;
        Assert.Equal(GameScene.T("TaskDes_3", 1), tip.desTexts[0].Text);
        Game.Wait(1.5f);
        Assert.False(tip.moveText.IsMoving);
        Assert.False(tip.desTexts[1].GameObject.ActiveSelf);
        Assert.Equal(0f, tip.moveText.Transform.LocalPosition.X);
    }
}
