/*
 * Runs the achievement and daily sign-in modules against the small tables of EconomyWorld. Each
 * test builds its own world, drives the modules through their public calls and compares levels,
 * rewards and the red point; a Restart in mid-test shows what comes back from the save. The
 * sign-in tests lean on two helpers: AutoSign collects one day's reward, and NextDay moves the
 * clock before restarting, so that loading already sees the new date. Currency, progress and
 * recorded calls pile up within a test, so its steps cannot be reordered.
 */
using BriskPlugin.Security;
using GameClient;

namespace Hearthlands.Tests.Economy;

public sealed class AchievementSignTests
{
    [Fact]
    public void UnlockingALandCountsForItsUnlockUpgradeAndEvolveAchievements()
    {
        using var w = new EconomyWorld();
        int raised = 0;
        w.Achievements.AchievementComplete += () => raised++;
        w.Give(1_000_000);
        // The rows for these three types are for land 2 with a target of 1, so lands 0 and 1
        // advance none of them and the last unlock completes all three.
        for (int id = 0; id <= 2; id++) w.Land(id).Unlock();
        foreach (var type in new[] { AchievementType.UnlockLand, AchievementType.UpLand, AchievementType.EvolveLand })
        {
            Assert.Equal(1, w.Achievements.GetInfo(type, 2)!.Progress);
        }

        Assert.Equal(3, raised);
        Assert.True(w.Achievements.ShowRedPoint);
        // Animal 1101 has no achievement: nothing changes.
        w.Animal(1101).Buy();
        Assert.Equal(3, raised);
        Assert.Equal("UpLand2", AchievementMod.InfoPrimaryKey(AchievementType.UpLand, 2));
        Assert.Equal("TakeLove-1", AchievementMod.InfoPrimaryKey(AchievementType.TakeLove, -1));
    }

    [Fact]
    public void ProgressCarriesOverTiersAndClaimsStopAtTheTop()
    {
        using var w = new EconomyWorld();
        var a = w.Achievements.GetInfo(AchievementType.BuyAnimal, 1001)!;
        // The targets are 1, 5 and 10 and a claim does not reset progress, so 6 steps cover two
        // tiers. Each Finish takes one tier: 1 diamond first, then 2 more.
        for (int i = 0; i < 6; i++) w.Achievements.AddProgress(AchievementType.BuyAnimal, 1001);
        Assert.True(a.CanClaim);

        Assert.True(a.Finish());
        Assert.Equal((1, 1), (a.Level, w.Data.TotalDiamond));
        Assert.True(a.CanClaim);
        Assert.True(w.Achievements.ShowRedPoint);
        Assert.True(a.Finish());
        Assert.Equal((2, 3), (a.Level, w.Data.TotalDiamond));
        Assert.False(a.CanClaim);
        Assert.False(w.Achievements.ShowRedPoint);
        Assert.Equal(0.6f, a.ProgressRate, 5);
        Assert.False(a.Finish());
        Assert.Equal(3, w.Data.TotalDiamond);

        for (int i = 0; i < 4; i++) w.Achievements.AddProgress(AchievementType.BuyAnimal, 1001);
        Assert.True(w.Achievements.ShowRedPoint);
        Assert.True(a.Finish());
        Assert.True(a.IsMaxLevel);
        Assert.Equal((3, 6), (a.Level, w.Data.TotalDiamond));
        // With no fourth row to move on to, Data stays on the last one. The extra step below must
        // not light the red point again.
        Assert.Equal(10, a.Data.Target);
        w.Achievements.AddProgress(AchievementType.BuyAnimal, 1001);
        Assert.False(w.Achievements.ShowRedPoint);
        Assert.False(a.Finish());
        Assert.Equal(6, w.Data.TotalDiamond);
    }

    [Fact]
    public void TheListShowsUnfinishedFirstMostAdvancedFirstAndReloadsProgress()
    {
        using var w = new EconomyWorld();
        var animal = w.Achievements.GetInfo(AchievementType.BuyAnimal, 1001)!;
        w.Achievements.AddProgress(AchievementType.TakeLove, -1);
        for (int i = 0; i < 4; i++) w.Achievements.AddProgress(AchievementType.BuyAnimal, 1001);
        animal.Finish();
        w.Achievements.AddProgress(AchievementType.UpProduce, 9);
        w.Achievements.GetInfo(AchievementType.UpProduce, 9)!.Finish();

        // BuyAnimal stands at 4 of 5 (0.8) and TakeLove at 1 of 2 (0.5). The three untouched ones
        // follow, and UpProduce, whose single tier is claimed, goes last.
        var keys = w.Achievements.AchievementInfos.Select(i => AchievementMod.InfoPrimaryKey(i.Data.Type, i.Data.Param)).ToList();
        Assert.Equal(["BuyAnimal1001", "TakeLove-1", "UnlockLand2", "UpLand2", "EvolveLand2", "UpProduce9"], keys);

        w.Restart();
        var again = w.Achievements.GetInfo(AchievementType.BuyAnimal, 1001)!;
        Assert.Equal((1, 4), (again.Level, again.Progress));
        Assert.True(w.Achievements.GetInfo(AchievementType.UpProduce, 9)!.IsMaxLevel);
        Assert.False(w.Achievements.ShowRedPoint);
        // The fifth step reaches the second tier's target. The restart after it shows that the red
        // point is worked out from loaded progress, without a new step to raise it.
        w.Achievements.AddProgress(AchievementType.BuyAnimal, 1001);
        Assert.True(w.Achievements.ShowRedPoint);
        w.Restart();
        Assert.True(w.Achievements.ShowRedPoint);
        Assert.Equal("""{"Progress":5,"Level":1}""", BaseMod<AchievementMod>.GetJson(AchievementMod.SaveKey)["BuyAnimal1001"].ToString());
    }

    // What the sign-in dialog does half a second after it opens.
    private static int AutoSign(EconomyWorld w)
    {
        w.Sign.CheckSign();
        // Read the reward before setting LastSignTime: the day number has moved on once signing is
        // over. On a fresh save it is 0 here, which pays 20, and 1 afterwards.
        int reward = w.Sign.GetReward(w.Sign.DayNum);
        w.Sign.LastSignTime = TimeUtil.Timestamp;
        w.Data.ChangeDiamond(reward);
        return reward;
    }

    private static void NextDay(EconomyWorld w, int days = 1)
    {
        w.Advance(TimeSpan.FromDays(days));
        w.Restart();
    }

    [Fact]
    public void TheDialogOpensOncePerDayAfterLoadingOnlyOnceTheGuideIsDone()
    {
        using var w = new EconomyWorld();
        w.FinishLoading();
        w.Host.Step(3);
        Assert.DoesNotContain("DailySignDialog()", w.Calls);

        GameData.IsGuideDone = true;
        w.Restart();
        Assert.Equal(DailyStatus.CanGet, w.Sign.DailyStatus);
        w.FinishLoading();
        Assert.DoesNotContain("DailySignDialog()", w.Calls);
        w.Host.Step(2);
        Assert.Single(w.Calls, "DailySignDialog()");
        Assert.Equal(20, AutoSign(w));
        Assert.Equal(DailyStatus.AlreadyGet, w.Sign.DailyStatus);

        w.Advance(TimeSpan.FromHours(6));
        w.Restart();
        // Restart keeps the same Calls list, so the dialog recorded earlier would still be found
        // without this.
        w.Calls.Clear();
        w.FinishLoading();
        w.Host.Step(3);
        Assert.DoesNotContain("DailySignDialog()", w.Calls);
    }

    [Fact]
    public void TheCycleFollowsSignedDaysNotTheCalendarAndRestartsAfterSeven()
    {
        using var w = new EconomyWorld();
        GameData.IsGuideDone = true;
        Assert.Equal(20, AutoSign(w));
        NextDay(w);
        Assert.Equal(DailyStatus.CanGet, w.Sign.DailyStatus);
        Assert.Equal(30, AutoSign(w));
        NextDay(w);
        Assert.Equal(40, AutoSign(w));

        // Back five days later: the streak is broken but the cycle goes on with day 4.
        NextDay(w, 5);
        Assert.Equal(DailyStatus.Break, w.Sign.DailyStatus);
        Assert.Equal(3, w.Sign.DayNum);
        Assert.Equal(50, AutoSign(w));
        foreach (int expected in new[] { 60, 80, 120 })
        {
            NextDay(w);
            Assert.Equal(expected, AutoSign(w));
        }

        // The number rests at 7 for the remainder of the day, even across a restart, and goes back
        // to 0 only when a new day is loaded. Index 7 lies past the seven rewards and pays 0.
        Assert.Equal(7, w.Sign.DayNum);
        w.Restart();
        Assert.Equal(7, w.Sign.DayNum);
        NextDay(w);
        Assert.Equal(0, w.Sign.DayNum);
        Assert.Equal(20, AutoSign(w));
        Assert.Equal(20 + 30 + 40 + 50 + 60 + 80 + 120 + 20, w.Data.TotalDiamond);
        Assert.Equal(0, w.Sign.GetReward(7));
        Assert.Equal(1, PlayerPrefsAES.GetInt("SignDayNum", -1));
        Assert.Equal(w.Now.ToUnixTimeSeconds(), PlayerPrefsAES.GetLong("LastSignTime", -1));
    }

    [Fact]
    public void TheFirstFinishedVideoOfTheDayIsRecordedOnce()
    {
        using var w = new EconomyWorld();
        w.Sign.OnVideoWatched();
        w.Sign.OnVideoWatched();
        Assert.True(w.Sign.IsWatchedAD);
        Assert.Single(w.Stats, "每日观看过广告:类型=看过");
        w.Restart();
        Assert.True(w.Sign.IsWatchedAD);
        w.Sign.ChangeWatchAD(false);
        w.Restart();
        Assert.False(w.Sign.IsWatchedAD);
    }
}
