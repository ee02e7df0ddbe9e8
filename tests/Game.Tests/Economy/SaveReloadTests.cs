/*
 * Checks that a game comes back unchanged from its save, both after a normal quit and after a
 * crash. A test plays through EconomyWorld, notes the state, starts the game again and compares.
 * Restart covers the quit, and CrashAndRestart starts a second world on a copy of the save file.
 * Host.Step must run before the crash, because purchases are written at the end of a frame.
 */
using System.Numerics;
using GameClient;

namespace Hearthlands.Tests.Economy;

public sealed class SaveReloadTests
{
    /// <summary>
    /// Joins the compared state into one string, so a single assert covers it all. Levels, amounts
    /// and progress are listed in the collections' own order, which must therefore survive a reload
    /// as well.
    /// </summary>
    private static string Snapshot(EconomyWorld w) => string.Join("|",
        w.Data.TotalCoin, w.Data.TotalLove, w.Data.TotalPower, w.Data.TotalDiamond, GameData.IsGuideDone,
        string.Join(",", w.Lands.LandInfos.Values.Select(l => $"{l.IsUnlock}/{l.Level}/{l.EvolveLevel}")),
        string.Join(",", w.Lands.LandInfos.Values.SelectMany(l => l.AnimalInfos).Select(a => a.Amount)),
        w.Lands.TotalPeople, w.Lands.AnimalCost,
        string.Join(",", w.Produce.ProduceInfos.Select(p => p.Level)),
        w.Tasks.CurrentTask, string.Join(",", w.Tasks.TaskInfos.Values.Select(t => t.Progress)),
        string.Join(",", w.Achievements.AchievementInfos.Select(a => $"{a.Level}/{a.Progress}")), w.Achievements.ShowRedPoint,
        w.Sign.DayNum, w.Sign.LastSignTime, w.Sign.IsWatchedAD);

    [Fact]
    public void APlayedGameOnTheShippedTablesComesBackExactlyAfterQuitAndRestart()
    {
        using var w = new EconomyWorld(shippedTables: true);
        GameData.IsGuideDone = true;
        w.Give(BigInteger.Pow(10, 40), BigInteger.Pow(10, 30));
        w.Data.ChangePower(500);
        w.Data.ChangeDiamond(300);
        w.Tasks.AddProgress(TaskType.GiftBox);
        w.Tasks.CurrentInfo.Data.Reward.Consume(true);
        w.Tasks.NextTask();
        foreach (var land in w.Lands.LandInfos.Values.Take(4)) Assert.Equal(OperateState.CanDo, land.Unlock());
        for (int i = 0; i < 6; i++) w.Land(0).Upgrade();
        w.Land(0).Evolve();
        w.Land(1).Evolve();
        foreach (var animal in w.Land(0).UnlockAnimals) animal.Buy();
        w.Land(0).UnlockAnimals[0].Buy();
        w.Produce.GetInfo(ProduceType.LandEarning).Upgrade();
        w.Produce.GetInfo(ProduceType.AnimalCost).Upgrade();
        w.Sign.LastSignTime = TimeUtil.Timestamp;
        w.Sign.OnVideoWatched();
        // Three seconds of payouts put earned coins into the snapshot too, not just the balance
        // left by purchases.
        w.Host.StepSeconds(3f);
        var before = Snapshot(w);

        w.Restart();
        Assert.Empty(GameLoadError.Reports);
        Assert.Equal(before, Snapshot(w));
    }

    // A crash now: the save file as it is on disk, opened by the next start of the game.
    private static EconomyWorld CrashAndRestart(EconomyWorld w)
    {
        // Copies the file before Dispose, so nothing written while the old world closes can get
        // into it. This method disposes w; the caller owns the returned world.
        var crashed = Directory.CreateTempSubdirectory("hearth-crash-").FullName;
        File.Copy(w.Engine.Prefs.FilePath, Path.Combine(crashed, "prefs.json"));
        w.Dispose();
        return new EconomyWorld(dataDir: crashed);
    }

    [Fact]
    public void ACrashAfterAFrameOfPlayKeepsEveryPurchaseWithItsPriceAndTheProgressItCounted()
    {
        var w = new EconomyWorld();
        w.Give(100_000, 1000);
        w.Data.ChangePower(100);
        w.Host.Step();
        w.Land(0).Unlock();
        w.Host.Step();
        // One frame of purchases: upgrades, an animal, a boost; each counts for a task or an achievement.
        w.Land(0).Upgrade();
        w.Land(0).Upgrade();
        w.Animal(1001).Buy();
        w.Produce.GetInfo(ProduceType.AnimalCost).Upgrade();
        w.Tasks.AddProgress(TaskType.GiftBox);
        w.Achievements.AddProgress(AchievementType.TakeLove, -1);
        w.Host.Step();
        var before = Snapshot(w);

        using var after = CrashAndRestart(w);
        Assert.Empty(GameLoadError.Reports);
        Assert.Empty(SaveDamage.Reports);
        Assert.Equal(before, Snapshot(after));
    }

    [Fact]
    public void PayoutsReachTheDiskWithinFiveSecondsWithoutAWriteEveryFrame()
    {
        var w = new EconomyWorld();
        w.Give(100);
        w.Land(0).Unlock();
        w.Host.Step();
        int writes = w.Engine.Prefs.Writes;
        // Land 0 pays 10 a second.
        w.Host.StepSeconds(20.5f);
        // 20.5 s at one write per 5 s makes about four; one either way allows for where the writes
        // fall.
        Assert.InRange(w.Engine.Prefs.Writes - writes, 3, 5);
        var coins = w.Data.TotalCoin;

        using var after = CrashAndRestart(w);
        // Five unsaved seconds at 10 coins lose at most 50, and the disk must not hold more than
        // the game had.
        Assert.InRange(coins - after.Data.TotalCoin, 0, 50);
    }
}
