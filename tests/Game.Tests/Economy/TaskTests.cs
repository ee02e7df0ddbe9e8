/*
 * Checks the daily chain of tasks: which one is current, what counts towards it, which ones are
 * skipped and when the chain ends or starts over. Progress arrives through AddProgress, directly
 * or from land, animal and produce operations. Claim then takes the reward and moves to the next
 * task, and the skip rules are applied at that move. Tests set Lands.TotalPeople or alter the
 * target table to steer those rules, and use Advance with Restart to cross a day.
 */
using BriskPlugin.Localization;
using GameClient;

namespace Hearthlands.Tests.Economy;

public sealed class TaskTests
{
    /// <summary>
    /// Takes the reward before NextTask, because CurrentInfo can point to another task afterwards.
    /// </summary>
    private static void Claim(EconomyWorld w)
    {
        w.Tasks.CurrentInfo.Data.Reward.Consume(true);
        w.Tasks.NextTask();
    }

    /// <summary>
    /// Edits the TaskData text: evolve replaces the target 2 of type 3, upLand the target 3 of type
    /// 4. A pattern that differs even by a space would leave the target as it was, without an
    /// error.
    /// </summary>
    private static Action<Dictionary<string, string>> Targets(int evolve, int upLand) => t =>
        t["TaskData"] = t["TaskData"]
            .Replace("\"Type\": 3, \"Target\": 2", $"\"Type\": 3, \"Target\": {evolve}")
            .Replace("\"Type\": 4, \"Target\": 3", $"\"Type\": 4, \"Target\": {upLand}");

    [Fact]
    public void OnlyTheCurrentTaskCounts()
    {
        using var w = new EconomyWorld();
        int raised = 0;
        w.Tasks.TaskProgress += () => raised++;
        // The gift box task is current, so neither the unlock nor the animal bought here may count
        // or raise TaskProgress.
        w.Give(100_000);
        w.Land(0).Unlock();
        w.Animal(1001).Buy();
        Assert.All(w.Tasks.TaskInfos.Values, t => Assert.Equal(0, t.Progress));
        Assert.Equal(0, raised);

        w.Tasks.AddProgress(TaskType.GiftBox);
        w.Tasks.AddProgress(TaskType.GiftBoxMoreTimes);
        Assert.Equal(1, w.Tasks.CurrentInfo.Progress);
        Assert.True(w.Tasks.CurrentInfo.IsComplete);
        Assert.Equal(1, raised);

        Claim(w);
        Assert.Equal(TaskType.BuyAnimal, w.Tasks.CurrentTask);
        Assert.Equal(10, w.Data.TotalPower);
        // One of the two animals asked for. The one bought before this task became current is not
        // counted.
        w.Animal(1001).Buy();
        Assert.Equal(0.5f, w.Tasks.CurrentInfo.ProgressRate);
        Assert.Equal(LocalizedUtil.T("TaskDes_1", 2), w.Tasks.CurrentInfo.DetailText);
    }

    [Fact]
    public void TheChainRunsToTheEndThroughEveryOperationThatFeedsIt()
    {
        using var w = new EconomyWorld();
        w.Give(1_000_000, 1_000_000);
        w.Data.TotalPower = 1000;
        w.Land(0).Unlock();
        w.Tasks.AddProgress(TaskType.GiftBox);
        Claim(w);
        w.Animal(1001).Buy();
        w.Animal(1001).Buy();
        Claim(w);
        w.Produce.GetInfo(ProduceType.GiftBoxGain).Upgrade();
        Claim(w);
        w.Land(0).Evolve();
        w.Land(0).Evolve();
        Claim(w);
        for (int i = 0; i < 3; i++) w.Land(0).Upgrade();
        Assert.True(w.Tasks.CurrentInfo.IsComplete);
        Claim(w);
        foreach (var t in new[] { TaskType.MagicalAnimal, TaskType.TakeLove, TaskType.Photo })
        {
            Assert.Equal(t, w.Tasks.CurrentTask);
            w.Tasks.AddProgress(t);
            Claim(w);
        }

        // Two reach the target, but the chain is complete only after the claim. CurrentTask then
        // stays on the last task, as there is none after it.
        w.Tasks.AddProgress(TaskType.GiftBoxMoreTimes);
        w.Tasks.AddProgress(TaskType.GiftBoxMoreTimes);
        Assert.False(w.Tasks.TaskAllComplete);
        Claim(w);
        Assert.True(w.Tasks.TaskAllComplete);
        Assert.Equal(TaskType.GiftBoxMoreTimes, w.Tasks.CurrentTask);
    }

    [Fact]
    public void AKeeperOfManyAnimalsSkipsBuyingOne()
    {
        // 78 and 77 sit on either side of the limit at which the animal task is skipped.
        // TotalPeople is set directly, so no animals are bought.
        foreach (var (people, next) in new[] { (78, TaskType.Produce), (77, TaskType.BuyAnimal) })
        {
            using var w = new EconomyWorld();
            w.Lands.TotalPeople = people;
            w.Tasks.AddProgress(TaskType.GiftBox);
            Claim(w);
            Assert.Equal(next, w.Tasks.CurrentTask);
        }
    }

    [Theory]
    // Three lands with cap 10 can still take 27 upgrades and 6 evolve steps.
    [InlineData(6, 27, TaskType.EvolveLand)]
    [InlineData(7, 27, TaskType.UpLand)]
    [InlineData(7, 28, TaskType.UpLand)]
    public void TasksTheLandsCannotAbsorbAreSkipped(int evolveTarget, int upLandTarget, TaskType afterProduce)
    {
        using var w = new EconomyWorld(tables: Targets(evolveTarget, upLandTarget));
        w.Lands.TotalPeople = 100;
        w.Tasks.AddProgress(TaskType.GiftBox);
        Claim(w);
        w.Tasks.AddProgress(TaskType.Produce);
        Claim(w);
        // In the last row UpLand becomes current although 28 upgrades exceed the 27 left: when
        // EvolveLand itself is skipped, UpLand is not tested against the lands. The next test
        // covers leaving EvolveLand by a claim, where it is.
        Assert.Equal(afterProduce, w.Tasks.CurrentTask);
    }

    [Theory]
    [InlineData(27, TaskType.UpLand)]
    [InlineData(28, TaskType.MagicalAnimal)]
    public void AnUpgradeTaskBeyondTheLandsIsSkippedAfterEvolving(int upLandTarget, TaskType afterEvolve)
    {
        using var w = new EconomyWorld(tables: Targets(2, upLandTarget));
        w.Lands.TotalPeople = 100;
        // EvolveLand appears twice because its target is 2, and the check below claims it after
        // the second. AddProgress does not touch the lands, so all 27 upgrades remain.
        foreach (var t in new[] { TaskType.GiftBox, TaskType.Produce, TaskType.EvolveLand, TaskType.EvolveLand })
        {
            w.Tasks.AddProgress(t);
            if (w.Tasks.CurrentInfo.IsComplete) Claim(w);
        }

        Assert.Equal(afterEvolve, w.Tasks.CurrentTask);
    }

    [Fact]
    public void TheChainIsKeptForTheDayAndStartsAgainAfterLocalMidnight()
    {
        using var w = new EconomyWorld();
        w.Tasks.AddProgress(TaskType.GiftBox);
        Claim(w);
        w.Give(1000);
        w.Land(0).Unlock();
        w.Animal(1001).Buy();

        // Eleven hours stay within the starting day; the one added later crosses midnight.
        w.Advance(TimeSpan.FromHours(11));
        w.Restart();
        Assert.Equal(TaskType.BuyAnimal, w.Tasks.CurrentTask);
        Assert.Equal(1, w.Tasks.CurrentInfo.Progress);
        Assert.Equal(1, w.Tasks.TaskInfos[TaskType.GiftBox].Progress);
        Assert.False(w.Tasks.TaskAllComplete);

        w.Advance(TimeSpan.FromHours(1));
        w.Restart();
        Assert.Equal(TaskType.GiftBox, w.Tasks.CurrentTask);
        Assert.All(w.Tasks.TaskInfos.Values, t => Assert.Equal(0, t.Progress));
        // The fresh chain is stored with the reset, so even a crash now cannot bring yesterday's back.
        Assert.Equal(0, BaseMod<DailyTask>.GetJson(DailyTask.SaveKey)["BuyAnimal"]["Progress"].AsInt());
        Assert.Equal(w.Now.ToUnixTimeSeconds(), BriskPlugin.Security.PlayerPrefsAES.GetLong(DailyTask.FlushKey, 0));
    }

    [Fact]
    public void AChainLoadsAsFinishedOnlyWhenEveryTaskReachedItsTarget()
    {
        using (var w = new EconomyWorld())
        {
            // GetValues returns the values in numeric order, which the first assert requires to be
            // the order of the chain.
            foreach (var t in Enum.GetValues<TaskType>())
            {
                Assert.Equal(t, w.Tasks.CurrentTask);
                for (int i = 0; i < w.Tasks.CurrentInfo.Data.Target; i++) w.Tasks.AddProgress(t);
                Claim(w);
            }

            w.Restart();
            Assert.True(w.Tasks.TaskAllComplete);
        }

        using var skipped = new EconomyWorld();
        // Here the animal task is skipped with progress 0, so on loading the chain is not taken as
        // finished.
        skipped.Lands.TotalPeople = 100;
        skipped.Tasks.AddProgress(TaskType.GiftBox);
        Claim(skipped);
        skipped.Restart();
        Assert.Equal(TaskType.Produce, skipped.Tasks.CurrentTask);
        Assert.Equal(0, skipped.Tasks.TaskInfos[TaskType.BuyAnimal].Progress);
        Assert.False(skipped.Tasks.TaskAllComplete);
    }

    [Fact]
    public void TheLastRewardIsClaimedOnceADayEvenWithSkippedTasks()
    {
        using var w = new EconomyWorld();
        w.Lands.TotalPeople = 100;
        // Fills and claims tasks until the last one is current; BuyAnimal is skipped on the way
        // because of the 100 set above.
        while (w.Tasks.CurrentTask != TaskType.GiftBoxMoreTimes)
        {
            var t = w.Tasks.CurrentTask;
            for (int i = 0; i < w.Tasks.CurrentInfo.Data.Target; i++) w.Tasks.AddProgress(t);
            Claim(w);
        }

        // Reached but not claimed: still waiting for the claim after a restart.
        w.Tasks.AddProgress(TaskType.GiftBoxMoreTimes);
        w.Tasks.AddProgress(TaskType.GiftBoxMoreTimes);
        w.Restart();
        Assert.True(w.Tasks.CurrentInfo.IsComplete);
        Assert.False(w.Tasks.TaskAllComplete);

        // Claimed: buying an animal was skipped (progress 0), yet the chain stays finished for the day.
        Claim(w);
        w.Restart();
        Assert.Equal(0, w.Tasks.TaskInfos[TaskType.BuyAnimal].Progress);
        Assert.True(w.Tasks.TaskAllComplete);
        w.Advance(TimeSpan.FromDays(1));
        w.Restart();
        Assert.False(w.Tasks.TaskAllComplete);
        Assert.Equal(TaskType.GiftBox, w.Tasks.CurrentTask);
    }
}
