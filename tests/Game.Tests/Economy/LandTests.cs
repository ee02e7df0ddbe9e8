/*
 * Checks how lands are unlocked, upgraded and evolved, what they pay, which map pieces they build
 * and what is saved. Each test builds its own EconomyWorld, sets balances with Give, acts on
 * lands, and compares the returned OperateState, the balances or the ordered call log in w.Calls.
 * Where a test compares the whole log, it clears it after the setup, so that the list holds just
 * the step under test. Changes reach the save file at the end of a frame, so Host.Step has to run
 * before OnDisk is read.
 */
using System.Numerics;
using BriskPlugin.Localization;
using GameClient;

namespace Hearthlands.Tests.Economy;

public sealed class LandTests
{
    [Fact]
    public void LandsUnlockStrictlyInOrderAndRefusalsSpendNothing()
    {
        using var w = new EconomyWorld();
        w.FinishLoading();
        Assert.Equal("UnlockBtn(0)", w.Calls[^1]);
        Assert.Equal(OperateState.Limit, w.Land(1).Unlock());
        // Land 0 costs 100, so 99 is one coin short.
        w.Give(99);
        // The callback runs only on an unlock that goes through; a refusal must leave "before" out
        // of the log.
        Assert.Equal(OperateState.NotEnough, w.Land(0).Unlock(() => w.Calls.Add("before")));
        Assert.Equal(new BigInteger(99), w.Data.TotalCoin);
        Assert.DoesNotContain("before", w.Calls);
        Assert.Equal(0, PersistedLands(w).Count);
    }

    [Fact]
    public void UnlockPaysSavesAtOnceBuildsTheFirstPartAndMovesTheButtonOn()
    {
        using var w = new EconomyWorld();
        w.Give(150);
        var coins = new List<BigInteger>();
        // Coin changes go into the same log as the outside calls, so the list below also proves
        // when the payment happens among them.
        w.Data.CoinChange += (_, d) => { coins.Add(d); w.Calls.Add($"Coin({d})"); };
        w.Calls.Clear();

        Assert.Equal(OperateState.CanDo, w.Land(0).Unlock(() => w.Calls.Add("before")));
        // The callback comes first, then the payment, then the map piece; the marker moves to land
        // 1 last, once land 0 counts as unlocked.
        Assert.Equal(
            ["before", "Coin(-100)", "Map(land 0 part 0,True)", "HideUI(False,0.5)", "UnlockDone(0)", "UnlockBtn(1)"],
            w.Calls);
        Assert.Equal(new BigInteger(50), w.Data.TotalCoin);
        Assert.Equal(0, w.Lands.HighestLand);
        Assert.Equal(1, w.EarningChanges);
        // On disk at the end of the frame, before any pause or quit: a crash now keeps the unlock ...
        w.Host.Step();
        Assert.Equal("""{"IsUnlock":true,"Level":1,"EvolveLevel":1}""", OnDisk(w, LandMod.LandKey)["0"].ToString());
        // ... and the price with it: a crash cannot give the land back with the coins still in hand.
        Assert.Equal("50", OnDisk(w, GameData.SaveKey)["TotalCoin"].AsString());
        Assert.Equal(OperateState.Limit, w.Land(0).Unlock());
        Assert.Equal(OperateState.Limit, w.Land(2).Unlock());
    }

    [Fact]
    public void UpgradeChecksTheCapThenCoinsThenTheEvolvePieceItWaitsFor()
    {
        using var w = new EconomyWorld();
        w.Give(10_000, 10_000);
        w.Land(0).Unlock();
        var land = w.Land(0);
        // Items of part 2 come at level 5, but part 2 itself only at evolve level 3.
        Assert.Equal(3, land.Data.UpgradeLimit(5));
        // Level 2 puts items on part 0, which stands from evolve level 1. Level 4 has no items, so
        // 0 means it waits for no part.
        Assert.Equal(1, land.Data.UpgradeLimit(2));
        Assert.Equal(0, land.Data.UpgradeLimit(4));
        for (int i = 0; i < 3; i++) Assert.Equal(OperateState.CanDo, land.Upgrade());
        land.Evolve();
        Assert.Equal((4, 2), (land.Level, land.EvolveLevel));
        var coins = w.Data.TotalCoin;
        // The next level, 5, needs evolve level 3, and the land is at 2. The coins suffice, so the
        // missing part alone causes Limit, and the refusal costs nothing.
        Assert.Equal(OperateState.Limit, land.UpgradeState());
        Assert.Equal(OperateState.Limit, land.Upgrade());
        Assert.Equal(coins, w.Data.TotalCoin);
        land.Evolve();
        Assert.Equal(OperateState.CanDo, land.Upgrade());
        Assert.Equal(5, land.Level);

        // Give sets the balance instead of adding to it: the total is exactly 49 here, and the
        // refused upgrade leaves it there.
        w.Give(49);
        Assert.Equal(OperateState.NotEnough, land.Upgrade());
        Assert.Equal(new BigInteger(49), w.Data.TotalCoin);
        w.Give(1000);
        while (land.Level < 10) Assert.Equal(OperateState.CanDo, land.Upgrade());
        // With no coins at level 10 the answer is still Max, not NotEnough, so the cap is checked
        // before the balance.
        w.Give(0);
        Assert.Equal(OperateState.Max, land.Upgrade());
    }

    [Fact]
    public void UpgradeBuildsItsPieceThenPaysCountsTellsTheGuideAndIsSavedWithItsPriceAtTheEndOfTheFrame()
    {
        using var w = new EconomyWorld();
        w.Give(1000);
        w.Land(0).Unlock();
        w.Host.Step();
        var levels = new List<int>();
        // UpgradeAction belongs to the type, not to one world, so a handler left on it would also
        // hear upgrades made by other tests; the finally block removes it even when an assert
        // fails.
        LandInfo.UpgradeAction += levels.Add;
        try
        {
            w.Data.CoinChange += (_, d) => w.Calls.Add($"Coin({d})");
            w.Calls.Clear();
            int changes = w.EarningChanges;

            Assert.Equal(OperateState.CanDo, w.Land(0).Upgrade());
            Assert.Equal(["Map(land 0 part 0 items 1,2,True)", "HideUI(True,0.5)", "Coin(-50)"], w.Calls);
            Assert.Equal([2], levels);
            Assert.Equal(changes + 1, w.EarningChanges);
            w.Host.Step();
            Assert.Equal(2, OnDisk(w, LandMod.LandKey)["0"]["Level"].AsInt());
            Assert.Equal("850", OnDisk(w, GameData.SaveKey)["TotalCoin"].AsString());

            // Level 3 has no piece, so nothing is built and the board is not hidden; just the
            // payment is logged.
            w.Calls.Clear();
            w.Land(0).Upgrade();
            Assert.Equal(["Coin(-50)"], w.Calls);
        }
        finally
        {
            // levels.Add makes a new delegate here, but delegates with the same target and method
            // are equal, so this removes the one added above.
            LandInfo.UpgradeAction -= levels.Add;
        }
    }

    [Fact]
    public void EvolveSpendsLoveOpensTheBoostDialogAndSaves()
    {
        using var w = new EconomyWorld();
        // Nine love is one short of the first evolve cost of 10, while the coins are ample for
        // unlocking lands 0 to 2 in order.
        w.Give(100_000, 9);
        for (int id = 0; id <= 2; id++) w.Land(id).Unlock();
        var land = w.Land(2);
        w.Calls.Clear();
        Assert.Equal(OperateState.NotEnough, land.Evolve());
        Assert.Equal(new BigInteger(9), w.Data.TotalLove);
        Assert.Empty(w.Calls);

        // Passes the current coins back in because Give sets the coin balance too.
        w.Give(w.Data.TotalCoin, 100);
        Assert.Equal(new BigInteger(10), land.Data.EvolveCost);
        Assert.Equal(OperateState.CanDo, land.Evolve());
        // No piece at evolve level 2 of land 2: the dialog opens at once. Step factor 1.2 → 120 %.
        Assert.Equal(["HideUI(False,0.5)", $"EarningUpDialog({LocalizedUtil.T("LandName_2")},LV.2,0)"], w.Calls);
        Assert.Equal(new BigInteger(90), w.Data.TotalLove);
        Assert.Equal(1.2, land.EvolveRate, 6);
        Assert.EndsWith("120%", new EarningUpInfo(land).Detail);
        w.Host.Step();
        Assert.Equal(2, OnDisk(w, LandMod.LandKey)["2"]["EvolveLevel"].AsInt());
        Assert.Equal("90", OnDisk(w, GameData.SaveKey)["TotalLove"].AsString());
        Assert.Equal(new BigInteger(20), land.Data.EvolveCost);

        // Takes land 2 to evolve level 3, its last. 100 less 10 and 20 leaves 70, so the refused
        // third try costs nothing.
        land.Evolve();
        Assert.Equal(OperateState.Max, land.Evolve());
        Assert.Equal(new BigInteger(70), w.Data.TotalLove);

        // Land 0 builds part 2 at evolve level 3: the dialog waits for the rise.
        w.Give(w.Data.TotalCoin, 1000);
        Assert.Equal(OperateState.CanDo, w.Land(0).Evolve());
        w.Calls.Clear();
        w.Land(0).Evolve();
        Assert.Equal(["Map(land 0 part 2,True)", "HideUI(False,0.5)", $"EarningUpDialog({LocalizedUtil.T("LandName_0")},LV.3,3)"], w.Calls);
    }

    [Fact]
    public void PayoutsComeOnEachLandsIntervalFromTheOneSecondLoop()
    {
        using var w = new EconomyWorld();
        w.Give(2000);
        w.Land(0).Unlock();
        w.Land(1).Unlock();
        w.Give(0);
        var ticks = new List<(long Frame, double Time)>();
        w.Data.CoinChange += (_, _) => ticks.Add((Hearth.Platform.Time.FrameCount, Hearth.Platform.Time.UnscaledSeconds));

        // The extra time past 15 s leaves room for a tick to fall slightly late; Take(15) drops a
        // sixteenth.
        w.Host.StepSeconds(16.5f);
        // One group of payouts per tick of the loop; land 0 (every second) pays on every tick.
        var byTick = ticks.GroupBy(t => t.Frame).Take(15).ToList();
        Assert.Equal(15, byTick.Count);
        Assert.InRange(byTick[0].First().Time, 1, 1.05);
        // Land 1 (every 5 s) pays on ticks 5, 10 and 15.
        Assert.Equal([5, 10, 15], byTick.Select((g, i) => (g, i)).Where(x => x.g.Count() == 2).Select(x => x.i + 1));
    }

    [Fact]
    public void EarningsByTimeCountWholeIntervalsForOneMinuteOrOneYear()
    {
        using var w = new EconomyWorld();
        w.Give(100_000);
        for (int id = 0; id <= 2; id++) w.Land(id).Unlock();
        var l2 = w.Land(2);
        // 20 × e^0.5 is about 32.97, which BigInteger cuts to 32. With that, the 17 seconds below
        // give 170 + 30 + 5 × 32 = 360.
        Assert.Equal(new BigInteger(20 * Math.Exp(0.5)), l2.Data.Earning(1));
        // 17 s: land 0 (every 1 s) 17 payouts of 10, land 1 (every 5 s) 3 of 10, land 2 (every 3 s) 5.
        Assert.Equal(new BigInteger(170 + 30) + l2.Data.Earning(1) * 5, w.Lands.GetEarningByTime(17, 1));
        long year = 365L * 86400;
        Assert.Equal(new BigInteger(10 * year + 10 * (year / 5)) + l2.Data.Earning(1) * (year / 3), w.Lands.GetEarningByTime(year, 1));
        // Income per second divides each payout by its interval in whole numbers: 10 + 2 + 32 / 3
        // = 22, the remainder of the last being dropped.
        Assert.Equal(new BigInteger(10 + 10 / 5) + l2.Data.Earning(1) / 3, w.Lands.EarningPer);
    }

    [Fact]
    public void AFlatLandPaysTheSameAtEveryLevelTimesTheAnimalAndProduceBoosts()
    {
        using var w = new EconomyWorld();
        w.Give(100_000, 100_000);
        var land = w.Land(0);
        land.Unlock();
        // Results are not checked: evolving stops at level 3, and later tries are refused. What
        // matters is that the payout stays 10 whatever the levels.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(new BigInteger(10), land.Data.Earning(1));
            land.Upgrade();
            land.Evolve();
        }

        w.Lands.TotalPeople = 2;
        w.Data.TotalDiamond = 100;
        w.Produce.GetInfo(ProduceType.LandEarning).Upgrade();
        // 10 × 1.25² × 1.1, truncated.
        Assert.Equal(new BigInteger(10 * 1.25 * 1.25 * (double)1.1f), land.Data.Earning(1));
        Assert.Equal(new BigInteger(17), land.Data.Earning(1));
    }

    [Fact]
    public void PiecesAreFiledByKindAndThresholdAndTheDuplicateIsDropped()
    {
        using var w = new EconomyWorld();
        var data = w.Land(0).Data;
        Assert.Equal("land 0 part 0", data.EvolveLandPiece(1)!.ToString());
        Assert.Null(data.EvolveLandPiece(2));
        Assert.Equal("land 0 part 2 items 7", data.UpgradePiece(5)!.ToString());
        // GetPieces takes the level, then the evolve level, and lists parts before items. Level 4
        // with evolve level 2 falls short of both part 2 and its items.
        Assert.Equal(["land 0 part 0", "land 0 part 0 items 1,2"], data.GetPieces(4, 2).Select(p => p.ToString()));
        Assert.Equal(["land 0 part 0", "land 0 part 2", "land 0 part 0 items 1,2", "land 0 part 2 items 7"],
            data.GetPieces(5, 3).Select(p => p.ToString()));
        Assert.Contains(w.Engine.Log.Lines, l => l.Text == "0 1 ");
        Assert.Equal(1.0, data.Evolve.GetEarningP(9));
        Assert.Equal(2.5, w.Land(1).Data.Evolve.GetEarningP(9), 6);

        w.Give(100_000);
        w.Land(0).Unlock();
        w.Land(1).Unlock();
        Assert.Equal(["land 0 part 0", "land 1 part 0"], w.Lands.GetAllLandPieces().Select(p => p.ToString()));
    }

    [Fact]
    public void TheSuggestedLandIsTheCheapestUpgradableOneEarliestOnATie()
    {
        using var w = new EconomyWorld();
        Assert.Null(w.Lands.GetSpentLeastLand());
        w.Give(100_000);
        for (int id = 0; id <= 2; id++) w.Land(id).Unlock();
        // Lands 0 and 1 both cost 50; land 2 costs more.
        Assert.Same(w.Land(0), w.Lands.GetSpentLeastLand());
        // Land 0 at level 4 waits for its evolve piece: the board suggests land 1.
        for (int i = 0; i < 3; i++) Assert.Equal(OperateState.CanDo, w.Land(0).Upgrade());
        // Sixty covers the price of 50, so Limit cannot be a matter of coins.
        w.Give(60);
        Assert.Equal(OperateState.Limit, w.Land(0).UpgradeState());
        Assert.Same(w.Land(1), w.Lands.GetSpentLeastLand());
        // With nothing in hand, lack of coins is reported before the missing part, so land 0 is no
        // longer held back as Limit and wins the tie with land 1 again.
        w.Give(0);
        Assert.Same(w.Land(0), w.Lands.GetSpentLeastLand());
    }

    [Fact]
    public void WhatIsStillPossibleCountsEveryLandLockedOrNot()
    {
        using var w = new EconomyWorld();
        // Three lands, cap 10: 27 levels and 6 evolve steps left.
        Assert.True(w.Lands.CanUpLandTask(0));
        Assert.True(w.Lands.CanUpLandTask(27));
        Assert.False(w.Lands.CanUpLandTask(28));
        // Evolve levels run from 1 to 3, so each land has two steps left; a target equal to what
        // is left still counts as possible.
        Assert.True(w.Lands.CanEvolveLandTask(6));
        Assert.False(w.Lands.CanEvolveLandTask(7));

        // No land is unlocked, so no animal kind is open and the answer is true. Unlocking land 0
        // opens kind 1001 and makes it false until three are bought.
        Assert.True(w.Lands.AnimalIsAllMax());
        w.Give(1000);
        w.Land(0).Unlock();
        Assert.False(w.Lands.AnimalIsAllMax());
        w.Give(1_000_000);
        for (int i = 0; i < 3; i++) w.Animal(1001).Buy();
        // Kind 1002 needs evolve level 3, so it does not count yet.
        Assert.True(w.Lands.AnimalIsAllMax());
        Assert.Equal([1001, 1002], w.Lands.GetAllAnimal().Select(a => a.Data.AnimalID));
    }

    [Fact]
    public void LandsAndAnimalsSurviveQuitAndRestart()
    {
        using var w = new EconomyWorld();
        w.Give(1_000_000, 1000);
        w.Land(0).Unlock();
        w.Land(1).Unlock();
        w.Land(0).Upgrade();
        w.Land(0).Upgrade();
        w.Land(1).Evolve();
        w.Animal(1001).Buy();
        w.Animal(1101).Buy();
        w.Animal(1101).Buy();

        w.Restart();
        Assert.Equal((true, 3, 1), (w.Land(0).IsUnlock, w.Land(0).Level, w.Land(0).EvolveLevel));
        Assert.Equal((true, 1, 2), (w.Land(1).IsUnlock, w.Land(1).Level, w.Land(1).EvolveLevel));
        Assert.False(w.Land(2).IsUnlock);
        Assert.Equal(1, w.Lands.HighestLand);
        Assert.Equal((1, 2, 0), (w.Animal(1001).Amount, w.Animal(1101).Amount, w.Animal(1201).Amount));
        Assert.Equal(3, w.Lands.TotalPeople);
        Assert.Equal(new BigInteger(337), w.Lands.AnimalCost);
        // The marker is placed when loading finishes; with lands 0 and 1 unlocked it goes to land
        // 2.
        w.FinishLoading();
        Assert.Equal("UnlockBtn(2)", w.Calls[^1]);
    }

    private static BriskPlugin.Data.Json.JToken PersistedLands(EconomyWorld w) => BaseMod<LandMod>.GetJson(LandMod.LandKey);

    // What a crash now would leave: the saved document as it is in the save file on disk.
    private static BriskPlugin.Data.Json.JToken OnDisk(EconomyWorld w, string key)
    {
        // A second store opened on the same path reads the file itself, not what the running
        // engine holds in memory.
        var file = new Hearth.Platform.PrefsStore(w.Engine.Prefs.FilePath, new Hearth.Platform.Log(null));
        var stored = file.GetString(BriskPlugin.Security.PlayerPrefsAES.EntryName(key));
        return BriskPlugin.Data.Json.JToken.Parse(BriskPlugin.Security.PlayerPrefsAES.Decrypt(stored)) ?? new BriskPlugin.Data.Json.JObject();
    }
}
