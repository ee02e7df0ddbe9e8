/*
 * Checks what animals, produce boosts and items cost, what they change and which events or screen
 * calls follow. Every test starts a fresh EconomyWorld, sets balances directly with Give or the
 * totals, and then buys or upgrades through the info objects. Prices link the modules: the animal
 * price grows with the animals owned and is lowered by a boost, so purchases and upgrades made
 * earlier in a test decide the later figures.
 */
using System.Numerics;
using BriskPlugin.Localization;
using GameClient;

namespace Hearthlands.Tests.Economy;

public sealed class AnimalProduceItemTests
{
    [Fact]
    public void OneRisingPriceForEveryKindWithBothEventsOnEachPurchase()
    {
        using var w = new EconomyWorld();
        w.Give(1_000_000);
        w.Land(0).Unlock();
        w.Land(1).Unlock();
        w.Animal(1001).Buy();
        w.Animal(1101).Buy();
        // Subscribing only now keeps the first two purchases out of the list. The cost handler
        // reads the price during the event, so 337 shows that it has already risen by then.
        var events = new List<string>();
        w.Lands.PeopleChange += n => events.Add($"People({n})");
        w.Lands.AnimalCostChange += () => events.Add($"Cost({w.Lands.AnimalCost})");

        // 100 × 1.5² = 225; the next one 100 × 1.5³ = 337.5, truncated.
        Assert.Equal(new BigInteger(225), w.Lands.AnimalCost);
        var before = w.Data.TotalCoin;
        Assert.Equal(OperateState.CanDo, w.Animal(1101).Buy());
        Assert.Equal(before - 225, w.Data.TotalCoin);
        Assert.Equal(["People(3)", "Cost(337)"], events);
        Assert.Equal(new BigInteger(337), w.Lands.AnimalCost);

        w.Data.TotalPower = 100;
        for (int i = 0; i < 3; i++) w.Produce.GetInfo(ProduceType.AnimalCost).Upgrade();
        Assert.Equal(0.85f, w.Produce.GetFinalGain(ProduceType.AnimalCost, false), 6);
        // Three levels cost 10 + 20 + 30 power and give the last row's 0.15 off: 337.5 × 0.85 =
        // 286.875, cut to 286.
        Assert.Equal(new BigInteger(337.5 * (double)(1f - 0.15f)), w.Lands.AnimalCost);
    }

    [Fact]
    public void TheFirstAnimalOfAKindCelebratesTheSecondOnlyHidesTheBoardBriefly()
    {
        using var w = new EconomyWorld();
        w.Give(1_000_000);
        w.Land(0).Unlock();
        // Unlocking a land makes calls of its own; clearing them leaves just those of the
        // purchase.
        w.Calls.Clear();
        int changes = w.EarningChanges;

        Assert.Equal(OperateState.CanDo, w.Animal(1001).Buy());
        Assert.Equal(["HideUI(False,0.5)", $"EarningUpDialog({LocalizedUtil.T("AnimalName_1001")},,3)", "Spawn(1001,True)"], w.Calls);
        Assert.EndsWith("125%", new EarningUpInfo(w.Animal(1001)).Detail);
        Assert.Equal(changes + 1, w.EarningChanges);

        w.Calls.Clear();
        w.Animal(1001).Buy();
        Assert.Equal(["HideUI(True,0.5)", "Spawn(1001,True)"], w.Calls);
    }

    [Fact]
    public void AnimalRefusalsSpendNothing()
    {
        using var w = new EconomyWorld();
        w.Give(99);
        w.Land(0).Unlock();
        // One coin short of the base price of 100.
        Assert.Equal(OperateState.NotEnough, w.Animal(1001).Buy());
        w.Give(1_000_000);
        for (int i = 0; i < 3; i++) w.Animal(1001).Buy();
        var coins = w.Data.TotalCoin;
        // Three is this kind's MaxAmount. From here neither coins, head count nor calls may
        // change.
        w.Calls.Clear();
        Assert.Equal(OperateState.Max, w.Animal(1001).Buy());
        Assert.Equal(coins, w.Data.TotalCoin);
        Assert.Equal(3, w.Lands.TotalPeople);
        Assert.Empty(w.Calls);
    }

    [Fact]
    public void KindsAreOfferedFromTheirLandsEvolveLevel()
    {
        using var w = new EconomyWorld();
        w.Give(100_000, 100_000);
        var land = w.Land(0);
        land.Unlock();
        Assert.Equal([1001], land.UnlockAnimals.Select(a => a.Data.AnimalID));
        land.Evolve();
        // Kind 1002 has a Limit of 3 and a fresh land starts at evolve level 1, so one step is not
        // enough and the second is.
        Assert.False(w.Animal(1002).IsUnlock(land.EvolveLevel));
        land.Evolve();
        Assert.Equal([1001, 1002], land.UnlockAnimals.Select(a => a.Data.AnimalID));
    }

    [Fact]
    public void BoostsStartAtOneAndTakeTheirRowsGain()
    {
        using var w = new EconomyWorld();
        foreach (var type in Enum.GetValues<ProduceType>())
        {
            Assert.Equal(1f, w.Produce.GetFinalGain(type, true));
            Assert.Equal(1f, w.Produce.GetFinalGain(type, false));
        }

        Assert.Equal(Enum.GetValues<ProduceType>(), w.Produce.ProduceInfos.Select(p => p.Type));
        var cost = w.Produce.GetInfo(ProduceType.AnimalCost);
        Assert.Equal((ItemType.Power, 10), (cost.UpCost.Type, cost.UpCost.Amount));
        Assert.Equal(LocalizedUtil.T("ProduceGainDes_9", 15, 0), cost.GainDes());

        w.Data.TotalPower = 1000;
        w.Data.TotalDiamond = 100;
        for (int i = 0; i < 3; i++) w.Produce.GetInfo(ProduceType.OfflineTimeGain).Upgrade();
        // Three levels add 0.3 to the base of 7200 seconds: 7200 × 1.3 = 9360. The probability
        // below goes from 10 to 11 with one level's 0.1.
        Assert.Equal(9360, GameData.MaxOfflineTime);
        w.Produce.GetInfo(ProduceType.DoubleLoveProb).Upgrade();
        Assert.Equal(11f, GameData.DoubleLoveProb, 5);
        w.Produce.GetInfo(ProduceType.EvolveCost).Upgrade();
        w.Give(1000);
        w.Land(0).Unlock();
        // Gains are single precision: 100 × (1 − 0.1f) is just below 90, and prices are cut off.
        Assert.Equal(new BigInteger(89), w.Land(0).Data.EvolveCost);
    }

    [Fact]
    public void ProduceUpgradesPayInTheirCurrencyCountAndOnlyLandEarningMovesEarnings()
    {
        using var w = new EconomyWorld();
        var info = w.Produce.GetInfo(ProduceType.GiftBoxGain);
        w.Data.TotalPower = 9;
        Assert.Equal(OperateState.NotEnough, info.Upgrade());
        Assert.Equal((9, 0), (w.Data.TotalPower, info.Level));

        w.Data.TotalPower = 60;
        int changes = w.EarningChanges;
        Assert.Equal(OperateState.CanDo, info.Upgrade());
        Assert.Equal((50, 1), (w.Data.TotalPower, info.Level));
        Assert.Equal(changes, w.EarningChanges);
        Assert.Equal(OperateState.CanDo, info.Upgrade());
        Assert.Equal(OperateState.CanDo, info.Upgrade());
        // No power is left either, yet the answer is Max: a boost without a next row is refused
        // for its level, not for the empty balance.
        Assert.Equal(OperateState.Max, info.Upgrade());
        Assert.Equal((0, 3), (w.Data.TotalPower, info.Level));

        w.Data.TotalDiamond = 5;
        Assert.Equal(OperateState.CanDo, w.Produce.GetInfo(ProduceType.LandEarning).Upgrade());
        Assert.Equal(changes + 1, w.EarningChanges);
        Assert.Equal(0, w.Data.TotalDiamond);
    }

    [Fact]
    public void ProduceLevelsAreSavedUnderTheTypeNames()
    {
        using var w = new EconomyWorld();
        w.Data.TotalPower = 100;
        w.Produce.GetInfo(ProduceType.AnimalCost).Upgrade();
        w.Produce.GetInfo(ProduceType.AnimalCost).Upgrade();
        w.Restart();
        Assert.Equal(2, w.Produce.GetInfo(ProduceType.AnimalCost).Level);
        var saved = BaseMod<ProduceMod>.GetJson(ProduceMod.SaveKey);
        Assert.Equal(2, saved["AnimalCost"]["Level"].AsInt());
        // The numeric value of AnimalCost, which the table columns use, must not appear as a save
        // key. Renaming a member of the enum would therefore lose its saved level.
        Assert.True(saved["9"].IsNone);
        Assert.Equal(Enum.GetNames<ProduceType>(), saved.AsObject().Keys);
    }

    [Fact]
    public void ItemsTestAndPayThroughTheCurrencies()
    {
        using var w = new EconomyWorld();
        var diamonds = new List<int>();
        var coins = new List<BigInteger>();
        w.Data.DiamondChange += diamonds.Add;
        w.Data.CoinChange += (_, d) => coins.Add(d);

        var gem = new Item(ItemType.Diamond, 60);
        w.Data.TotalDiamond = 59;
        Assert.False(gem.IsEnough);
        w.Data.TotalDiamond = 60;
        Assert.True(gem.IsEnough);
        gem.Consume(false);
        // False spends: 60 − 60 = 0. DiamondChange hands over the new total, not the −60, and
        // setting TotalDiamond directly raised nothing.
        Assert.Equal([0], diamonds);

        new Item(ItemType.Coin, 500).Consume(true);
        // True adds the amount, and the second argument of CoinChange is the change itself.
        Assert.Equal([new BigInteger(500)], coins);
        w.Give(1000, 20);
        Assert.True(new Item(1, 20).IsEnough);
        Assert.False(new Item(1, 21).IsEnough);

        // Type 7 matches no currency, so it can never be afforded and consuming it moves no
        // balance.
        var odd = new Item(7, 1);
        Assert.False(odd.IsEnough);
        odd.Consume(true);
        Assert.Equal((new BigInteger(1000), new BigInteger(20), 0, 0), (w.Data.TotalCoin, w.Data.TotalLove, w.Data.TotalPower, w.Data.TotalDiamond));
    }
}
