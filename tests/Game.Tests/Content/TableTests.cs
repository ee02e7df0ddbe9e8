/*
 * Reads the balance tables once into static fields and checks them against the rules the game
 * relies on. Lands, animals and land pieces become typed records, while the evolve table stays
 * JSON because its column names contain the land ID. The tests cross-check the tables: pieces
 * against lands and evolve levels, animals against pieces, achievements against animals, lands and
 * produce types. A value that does not parse breaks the static setup and so fails the tests of the
 * whole class.
 */
using System.Globalization;
using System.Numerics;
using BriskPlugin.Data.Json;

namespace Hearthlands.Tests.Content;

/// <summary>The shipped balance tables, read with the accessors the game reads them with, and checked for sense.</summary>
public sealed class TableTests
{
    /// <summary>
    /// There is no 6: the produce test reads no columns for it, and an achievement of type 1 with
    /// Param 6 fails.
    /// </summary>
    private static readonly int[] ProduceTypes = [1, 2, 3, 4, 5, 7, 8, 9, 10];

    private sealed record Land(int Id, int Interval, BigInteger Unlock, double P1, double P2, double C1, double C2);
    /// <summary>
    /// One table holds two kinds of row. With Items null the row is a land part and Level is an
    /// evolve level; otherwise it lists items that grow on the part and Level is the land's own
    /// level.
    /// </summary>
    private sealed record Piece(int Land, int Part, int[]? Items, int Level);
    private sealed record Animal(int Land, int Part, int Id, int Max, int Limit);

    private static readonly JObject Config = Repo.Table("Config").AsObject();
    /// <summary>
    /// The unlock cost and the two P1 values are stored as strings and parsed with the invariant
    /// culture, so a machine that uses a decimal comma reads the same numbers.
    /// </summary>
    private static readonly List<Land> Lands = Repo.Table("LandData").AsArray().Select(e => new Land(
        e["ID"].AsInt(), e["EarningInterval"].AsInt(), BigInteger.Parse(e["UnlockCost"].AsString()!, CultureInfo.InvariantCulture),
        double.Parse(e["EarningP1"].AsString()!, CultureInfo.InvariantCulture), e["EarningP2"].AsDouble(),
        double.Parse(e["UpgradeCostP1"].AsString()!, CultureInfo.InvariantCulture), e["UpgradeCostP2"].AsDouble())).ToList();
    private static readonly JArray Evolve = Repo.Table("LandEvolve").AsArray();
    private static readonly List<Piece> Pieces = Repo.Table("LandLimit").AsArray().Select(e =>
    {
        var items = e["ItemID"].AsString()!;
        // NumberStyles.None accepts digits only, so "3,4" gives two items while "3, 4" throws on
        // the space.
        return new Piece(e["LandID"].AsInt(), e["PartID"].AsInt(),
            items.Length == 0 ? null : items.Split(',').Select(s => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture)).ToArray(),
            e["Level"].AsInt());
    }).ToList();
    private static readonly List<Animal> Animals = Repo.Table("AnimalData").AsArray().Select(e => new Animal(
        e["LandID"].AsInt(), e["PartID"].AsInt(), e["AnimalID"].AsInt(), e["MaxAmount"].AsInt(), e["Limit"].AsInt())).ToList();

    private static int LandMaxLevel => Config["LandMaxLevel"].AsInt();
    /// <summary>
    /// One row per evolve level, so adding a row to the table raises the limit that parts and
    /// animals are checked against.
    /// </summary>
    private static int EvolveMaxLevel => Evolve.Count;
    /// <summary>
    /// The row is counted from zero and the column name is built from the land ID, as in
    /// Land_Cost_0.
    /// </summary>
    private static double EvolveCost(int land, int row) =>
        double.Parse(Evolve[row]["Land_Cost_" + land].AsString()!, CultureInfo.InvariantCulture);
    [Fact]
    public void ConfigHasEveryMemberTheGameReads()
    {
        Assert.InRange(Config["AnimalCostRate"].AsDouble(), 1.01, 3);
        Assert.InRange(Config["AnimalBaseCost"].AsDouble(), 1, 500); // the tutorial waits for 500 coins to buy the first animal
        Assert.InRange(LandMaxLevel, 10, 1000);
        Assert.InRange(Config["BaseAnimalGain"].AsDouble(), 1.001, 2);
        Assert.True(Config["AdReward"].AsInt() > 0 && Config["AdExtraReward"].AsInt() > 0);
        var love = Config["AnimalLove"].AsObject();
        Assert.True(love["LoveInterval"].AsFloat() >= 1 && love["DoubleLoveInterval"].AsFloat() >= 1);
        Assert.InRange(love["DoubleLoveProb"].AsFloat(), 0.1f, 100f);
        Assert.True(love["LoveEarningP1"].AsDouble() > 0 && love["LoveEarningP2"].AsDouble() >= 1);
        var sign = Config["SignReward"].AsArray();
        Assert.Equal(7, sign.Count); // the sign-in cycle restarts after seven days
        Assert.All(sign, s => Assert.True(s.AsInt() > 0));
    }

    [Fact]
    public void LandsAreConsecutiveAndEachCostsMoreThanTheLast()
    {
        Assert.Equal(8, Lands.Count);
        // IDs must equal their position, 0 to 7, which lets the loop below compare each land with
        // the one before it by index.
        Assert.Equal(Enumerable.Range(0, Lands.Count), Lands.Select(l => l.Id));
        Assert.True(Lands[0].Unlock <= 150, "land 0 must be unlockable with the starting coins");
        for (var i = 0; i < Lands.Count; i++)
        {
            var l = Lands[i];
            Assert.True(l.Interval > 0 && l.P1 > 0 && l.P2 > 0 && l.C1 > 0 && l.C2 > 0, "land " + i);
            // Equal values are allowed; only a C2 below P2 fails.
            Assert.True(l.C2 >= l.P2, $"land {i}: upgrades must not pay back faster the higher they go");
            if (i > 0) Assert.True(l.Unlock > Lands[i - 1].Unlock, "unlock cost of land " + i);
        }
    }

    [Fact]
    public void EvolveRowsCoverEveryLandWithRisingPrices()
    {
        Assert.InRange(EvolveMaxLevel, 2, 20);
        foreach (var land in Lands)
        {
            for (var r = 0; r < EvolveMaxLevel; r++)
            {
                Assert.True(Evolve[r]["Land_EarningP_" + land.Id].AsDouble() >= 1, $"land {land.Id} row {r}: evolving never lowers earnings");
                // Parsed for the last row too, so its cost must still be a number, although only
                // the rows before it need a positive and rising price. With 4 rows, rows 0 to 2
                // are held to that.
                var cost = EvolveCost(land.Id, r);
                if (r < EvolveMaxLevel - 1)
                {
                    Assert.True(cost > 0, $"land {land.Id} row {r}");
                    if (r > 0) Assert.True(cost > EvolveCost(land.Id, r - 1), $"land {land.Id} row {r}: price must rise");
                }
            }
        }
    }

    /// <summary>
    /// The 8 is repeated from the land count check above: with more lands, the pieces of the new
    /// ones would not be tested until this range grows.
    /// </summary>
    public static TheoryData<int> LandIds => new(Enumerable.Range(0, 8));

    [Theory]
    [MemberData(nameof(LandIds))]
    public void LandPiecesFollowTheEvolveAndLevelRules(int land)
    {
        // Looks at the whole table on each run, because a piece with an unknown land ID would
        // belong to none of the lands tested below.
        Assert.All(Pieces, p => Assert.Contains(p.Land, Lands.Select(l => l.Id)));
        var parts = Pieces.Where(p => p.Land == land && p.Items == null).ToList();
        var items = Pieces.Where(p => p.Land == land && p.Items != null).ToList();

        // The first part rises when the land is unlocked; every further part needs a later evolve step.
        Assert.Contains(parts, p => p.Part == 0 && p.Level == 1);
        // Two parts of a land may share neither an evolve level nor a part ID. The unique IDs also
        // keep the Single lookups below from throwing on duplicates.
        Assert.Equal(parts.Count, parts.Select(p => p.Level).Distinct().Count());
        Assert.Equal(parts.Count, parts.Select(p => p.Part).Distinct().Count());
        var ordered = parts.OrderBy(p => p.Part).ToList();
        for (var i = 0; i < ordered.Count; i++)
        {
            Assert.InRange(ordered[i].Level, 1, EvolveMaxLevel);
            // Part order and level order must agree: levels 1, 3, 5 for parts 0, 1, 2 pass, while
            // 1, 5, 3 fail.
            if (i > 0) Assert.True(ordered[i].Level > ordered[i - 1].Level, $"land {land}: part {ordered[i].Part} must come after part {ordered[i - 1].Part}");
        }

        // Items grow as the level rises, only on parts that exist by then; each land part gates the level (UpgradeLimit).
        Assert.Equal(items.Count, items.Select(p => p.Level).Distinct().Count());
        // The gate of an item row is the evolve level of the part it stands on, and it may not
        // fall as land levels rise. With part 0 at evolve level 1 and part 1 at 3, items at level
        // 10 on part 1 followed by level 12 on part 0 would fail, since 1 is below 3.
        var lastGate = 0;
        foreach (var item in items.OrderBy(p => p.Level))
        {
            Assert.InRange(item.Level, 2, LandMaxLevel);
            var part = parts.SingleOrDefault(p => p.Part == item.Part);
            Assert.True(part != null, $"land {land} level {item.Level}: items on part {item.Part}, which never appears");
            Assert.True(part!.Level >= lastGate, $"land {land} level {item.Level}: its gate is lower than an earlier level's");
            lastGate = part.Level;
            Assert.NotEmpty(item.Items!);
        }
        // An item ID may occur once per part; the same ID on another part is allowed.
        foreach (var group in items.GroupBy(p => p.Part))
        {
            var ids = group.SelectMany(p => p.Items!).ToList();
            Assert.True(ids.Count == ids.Distinct().Count(), $"land {land} part {group.Key}: an item appears twice");
        }
        // The tutorial raises land 0 to level 5 before any evolve step.
        if (land == 0) Assert.All(items.Where(p => p.Level <= 5), p => Assert.Equal(1, parts.Single(q => q.Part == p.Part).Level));
    }

    [Fact]
    public void FortyAnimalsFivePerLandUnlockAcrossEvolveLevels()
    {
        // Compares the sequence, so the rows must run from 1001 to 1040 in table order.
        Assert.Equal(Enumerable.Range(1001, 40), Animals.Select(a => a.Id));
        foreach (var land in Lands)
        {
            var kinds = Animals.Where(a => a.Land == land.Id).ToList();
            Assert.Equal(5, kinds.Count);
            Assert.Contains(kinds, a => a.Limit == 1); // buyable as soon as the land is unlocked
            Assert.True(kinds.Select(a => a.Limit).Distinct().Count() >= 3, $"land {land.Id}: kinds should unlock across evolve levels");
            foreach (var a in kinds)
            {
                Assert.InRange(a.Limit, 1, EvolveMaxLevel);
                Assert.True(a.Max >= 1, a.Id.ToString(CultureInfo.InvariantCulture));
                // Items == null picks the row of the part itself, whose Level is an evolve level
                // and so can be compared with the animal's Limit.
                var part = Pieces.SingleOrDefault(p => p.Land == a.Land && p.Part == a.Part && p.Items == null);
                Assert.True(part != null && part.Level <= a.Limit, $"animal {a.Id} lives on part {a.Part}, which is not there when it unlocks");
            }
        }
        Assert.True(Animals.Sum(a => a.Max) > 77, "the daily tasks skip buying animals above 77, so players must be able to own more");
    }

    [Fact]
    public void ProduceRowsCoverEveryBoostWithGrowingGains()
    {
        var rows = Repo.Table("ProduceData").AsArray();
        Assert.InRange(rows.Count, 1, 50);
        foreach (var t in ProduceTypes)
        {
            // Starting both at 0 makes the first row prove itself too: its gain must be positive
            // and must not show as 0 %.
            var last = 0f;
            int shown = 0;
            foreach (var row in rows)
            {
                var gain = row["GainVal_" + t].AsFloat();
                Assert.True(gain > last, $"produce {t}: each level must add something");
                // The raw gain and the shown percent are compared separately, because a rise can
                // vanish on screen: 0.101 followed by 0.104 grows but shows the same whole
                // percent.
                last = gain;
                // The list shows the gain as a whole percent: each level must show more than the one before.
                Assert.True(GameClient.Utils.ToPercent(gain) > shown, $"produce {t}: {gain} shows as {GameClient.Utils.ToPercent(gain)}%, no more than the level before");
                shown = GameClient.Utils.ToPercent(gain);
                Assert.InRange(row["UpType_" + t].AsInt(), 0, 3);
                Assert.True(row["UpCost_" + t].AsInt() > 0);
            }
            // Gains rise from row to row, so last is the largest and keeping it under 0.9 bounds
            // the earlier rows as well.
            if (t is 4 or 9) Assert.True(last < 0.9f, $"produce {t} is a discount and must stay below 100 %");
        }
    }

    [Fact]
    public void TasksAreTheNineDailyStepsInOrder()
    {
        var tasks = Repo.Table("TaskData").AsArray();
        // Compares in table order, so the types must be listed 0 to 8 without a gap or a swap.
        Assert.Equal(Enumerable.Range(0, 9), tasks.Select(t => t["Type"].AsInt()));
        Assert.All(tasks, t =>
        {
            Assert.True(t["Target"].AsInt() >= 1);
            Assert.InRange(t["RewardType"].AsInt(), 0, 3);
            Assert.True(t["RewardAmount"].AsInt() > 0);
        });
    }

    [Fact]
    public void AchievementsNameRealSubjectsAndClimbInTiers()
    {
        var produce = ProduceTypes.ToHashSet();
        // Tiers are rows that share Type and Param. GroupBy keeps table order within a group, so
        // the climbing check below also requires the tiers to be listed from lowest to highest.
        var tiers = Repo.Table("AchievementData").AsArray().GroupBy(e => (Type: e["Type"].AsInt(), Param: e["Param"].AsInt()));
        foreach (var g in tiers)
        {
            // Type decides what Param refers to: an animal ID, a produce type or a land ID. Types
            // that name no subject must carry -1, and an unknown type fails.
            var ok = g.Key.Type switch
            {
                0 => Animals.Any(a => a.Id == g.Key.Param),
                1 => produce.Contains(g.Key.Param),
                2 or 3 or 6 => Lands.Any(l => l.Id == g.Key.Param),
                4 or 5 or 7 => g.Key.Param == -1,
                _ => false,
            };
            Assert.True(ok, $"achievement {g.Key} names nothing the game counts");
            var targets = g.Select(e => e["Target"].AsInt()).ToList();
            // Zip pairs each target with the next: 10, 50, 200 gives (10, 50) and (50, 200). A
            // single tier has no pairs and needs only a target of at least 1.
            Assert.True(targets[0] >= 1 && targets.Zip(targets.Skip(1)).All(p => p.Second > p.First), $"achievement {g.Key}: tiers must climb");
            Assert.All(g, e => Assert.True(e["RewardAmount"].AsInt() > 0 && e["RewardType"].AsInt() is >= 0 and <= 3));
        }
    }
}
