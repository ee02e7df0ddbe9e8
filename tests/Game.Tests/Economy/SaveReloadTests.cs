using System.Numerics;
using GameClient;

namespace Hearthlands.Tests.Economy;

public sealed class SaveReloadTests
{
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
        w.Host.StepSeconds(3f);
        var before = Snapshot(w);

        w.Restart();
        Assert.Empty(GameLoadError.Reports);
        Assert.Equal(before, Snapshot(w));
    }
}
