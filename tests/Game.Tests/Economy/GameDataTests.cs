/*
 * Covers the player's totals and settings, and what happens to them at start, pause, quit and
 * reload, including when a table or the save is broken. Most tests live in one EconomyWorld and
 * use Restart to read back what was saved. The damage tests chain several worlds over one folder
 * instead: the first writes a good save and leaves it behind, something is broken, a second world
 * starts on it, and a later one shows what survived. Those tests own the folder and delete it in a
 * finally block once the last world is disposed.
 */
using System.Numerics;
using BriskPlugin.Security;
using GameClient;
using UI.Guide;

namespace Hearthlands.Tests.Economy;

public sealed class GameDataTests
{
    [Fact]
    public void FreshGameWithTheShippedTablesStartsFromTheDefaults()
    {
        // Drops the small tables, so the modules read the ones that belong to the game.
        using var w = new EconomyWorld(shippedTables: true);
        Assert.Empty(GameLoadError.Reports);
        Assert.True(w.Data.IsLoad && w.Lands.IsLoad && w.Produce.IsLoad && w.Tasks.IsLoad && w.Achievements.IsLoad && w.Sign.IsLoad);
        Assert.Equal(new BigInteger(150), w.Data.TotalCoin);
        Assert.Equal(new BigInteger(1000), w.Data.TotalLove);
        Assert.Equal(0, w.Data.TotalPower);
        Assert.Equal(0, w.Data.TotalDiamond);
        Assert.Equal(QualityGrade.High, w.Data.CurrentQuality);
        Assert.True(w.Data.PushOption);
        Assert.False(GameData.IsGuideDone);
        Assert.True(GuideMod.HasIns);
        Assert.Equal(-1, w.Lands.HighestLand);
        Assert.Equal(0, w.Lands.TotalPeople);
        Assert.All(w.Lands.LandInfos.Values, l => Assert.False(l.IsUnlock));
        Assert.All(w.Produce.ProduceInfos, p => Assert.Equal(0, p.Level));
        Assert.Equal(TaskType.GiftBox, w.Tasks.CurrentTask);
        Assert.False(w.Achievements.ShowRedPoint);
        Assert.Equal(0, w.Sign.DayNum);
        Assert.Equal(DailyStatus.CanGet, w.Sign.DailyStatus);

        w.FinishLoading();
        Assert.Equal("UnlockBtn(0)", w.Calls[^1]);
    }

    [Fact]
    public void CurrencyChangesClampAtZeroAndReportTheRequestedDelta()
    {
        using var w = new EconomyWorld();
        var coins = new List<(BigInteger Total, BigInteger Delta)>();
        var diamonds = new List<int>();
        w.Data.CoinChange += (t, d) => coins.Add((t, d));
        w.Data.DiamondChange += diamonds.Add;

        w.Data.ChangeCoin(-200);
        // The balance stops at 0, but listeners still get the −200 that was asked for, not the
        // smaller amount actually taken.
        Assert.Equal((BigInteger.Zero, new BigInteger(-200)), coins[^1]);
        w.Data.ChangeLove(-5000);
        Assert.Equal(BigInteger.Zero, w.Data.TotalLove);

        // A change of 0 still raises the event and is logged on the spending side. The coin and
        // love changes above leave no entry in Stats.
        w.Data.ChangeDiamond(0);
        w.Data.ChangeDiamond(7);
        w.Data.ChangePower(-3);
        Assert.Equal([0, 7], diamonds);
        Assert.Equal(0, w.Data.TotalPower);
        Assert.Equal(["钻石:钻石总数消耗=0", "钻石:钻石总数获得=7", "能量:能量总数消耗=-3"], w.Stats);

        // A reward on top of a full total does not wrap round.
        w.Data.TotalDiamond = int.MaxValue - 1;
        w.Data.ChangeDiamond(5);
        Assert.Equal(int.MaxValue, w.Data.TotalDiamond);
    }

    [Fact]
    public void LoveFormulasCountWholePeriodsAndProducers()
    {
        using var w = new EconomyWorld();
        // No animals: nothing produces.
        Assert.Equal(BigInteger.Zero, w.Data.GetLoveByTime(10, 1));

        w.Lands.TotalPeople = 2;
        // 4 × 1.5² = 9 a production; 10 s at an interval of 3.7 (taken as 3) are 3 periods, 2 producers.
        Assert.Equal(9d, w.Data.LoveEarning, 9);
        // 9 × 3 periods × 2 producers = 54, and the factor 1.5 below makes it 81. These calls only
        // calculate; ProduceLove is what adds one production, 9 × 2 = 18, to the starting 1000.
        Assert.Equal(new BigInteger(54), w.Data.GetLoveByTime(10, 1));
        Assert.Equal(new BigInteger(81), w.Data.GetLoveByTime(10, 1.5f));
        Assert.Equal(new BigInteger(18), w.Data.ProduceLove(true));
        Assert.Equal(new BigInteger(1000 + 18), w.Data.TotalLove);
        Assert.Equal(10f, GameData.DoubleLoveProb, 5);
        Assert.Equal(7200, GameData.MaxOfflineTime);
    }

    [Fact]
    public void ALoveCurveBeyondTheDoubleRangeGivesTheLargestAmountNotACrash()
    {
        using var w = new EconomyWorld(tables: t => t["Config"] = t["Config"].Replace("\"LoveEarningP2\": 1.5", "\"LoveEarningP2\": 1e30"));
        w.Lands.TotalPeople = 20;
        // 1e30 to the power of 20 is 1e600, far past the largest double. An infinite value cannot
        // be turned into a BigInteger, so the amount has to be capped first.
        Assert.True(double.IsPositiveInfinity(w.Data.LoveEarning));
        var most = new BigInteger(double.MaxValue);
        Assert.Equal(most, w.Data.ProduceLove(false));
        Assert.Equal(most, w.Data.GetLoveByTime(600, 1));
        // Only ProduceLove added to the total. BigInteger has no upper bound, so the starting 1000
        // still counts on top.
        Assert.Equal(most + 1000, w.Data.TotalLove);
    }

    [Fact]
    public void SavedTotalsBelowZeroStartAtZero()
    {
        string dir;
        using (var w = new EconomyWorld(keepDataDir: true)) dir = w.Host.DataDir;
        // A bare engine on the same folder lets the test write a preference without starting the
        // game's modules, which could save their own state over it. It is disposed before the next
        // world opens the folder.
        using (new Hearth.Platform.Engine(new Hearth.Platform.EngineOptions { DataDir = dir }))
        {
            PlayerPrefsAES.SetString(GameData.SaveKey, """{"TotalCoin":"-5","TotalLove":"-1","TotalPower":-2,"TotalDiamond":-3}""");
        }

        try
        {
            using var w = new EconomyWorld(dataDir: dir);
            // Zero here does not show that the save was accepted: DamagedValues also lists a
            // negative coin total, and there GameData ends up not loaded.
            Assert.Equal((BigInteger.Zero, BigInteger.Zero, 0, 0), (w.Data.TotalCoin, w.Data.TotalLove, w.Data.TotalPower, w.Data.TotalDiamond));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(59, true, false)]
    [InlineData(60, true, true)]
    [InlineData(3600, false, false)]
    public void OfflineDialogOpensAfterAMinuteAwayOnceTheGuideIsDone(int awaySeconds, bool guideDone, bool opens)
    {
        using var w = new EconomyWorld();
        GameData.IsGuideDone = guideDone;
        w.Restart();
        Assert.Equal(guideDone, GameData.IsGuideDone);
        // The clock moves after the restart, so the time away runs from the saved quit time to the
        // moment loading finishes. At 59 seconds nothing opens, 60 is the first value that does,
        // and an hour is ignored while the guide is unfinished.
        w.Advance(TimeSpan.FromSeconds(awaySeconds));
        w.FinishLoading();
        w.Host.Step(3);
        Assert.Equal(opens, w.Calls.Contains($"OfflineDialog({awaySeconds})"));
    }

    [Fact]
    public void GoingToTheBackgroundSavesAndSchedulesTheReminderAndComingBackChecksOffline()
    {
        using var w = new EconomyWorld();
        GameData.IsGuideDone = true;
        w.FinishLoading();
        w.Engine.SetPaused(true);
        // The reminder falls at the offline limit, 7200 seconds with no boost bought.
        Assert.Equal([7200L], w.Notifications);
        Assert.Equal(w.Now.ToUnixTimeSeconds(), w.Data.QuitTime);

        w.Advance(TimeSpan.FromMinutes(5));
        w.Engine.SetPaused(false);
        w.Host.Step(3);
        Assert.Contains("OfflineDialog(300)", w.Calls);

        w.Data.PushOption = false;
        w.Engine.SetPaused(true);
        // Still the one from the first pause: with PushOption off, the second pause asks for none.
        Assert.Single(w.Notifications);
    }

    [Fact]
    public void InterstitialsShowEveryNthOpportunityOncetheServerSaysSo()
    {
        using var w = new EconomyWorld();
        Assert.True(w.Data.CanShowInter("Photo"));
        Client.Ins!.Config.OnConfigInited(BriskPlugin.Data.Json.JObject.Parse("""{"InterAd":{"Photo":3}}"""));
        // Every third request is granted and the count then starts over. The request made before
        // the config arrived left no count behind, or the grant would come second.
        Assert.Equal([false, false, true, false], Enumerable.Range(0, 4).Select(_ => w.Data.CanShowInter("Photo")));
        // A place the config does not name has its own count and is granted every tenth time.
        Assert.Equal(Enumerable.Repeat(false, 9).Append(true), Enumerable.Range(0, 10).Select(_ => w.Data.CanShowInter("Other")));
        Assert.True(w.Data.CanShowInter(""));
    }

    [Fact]
    public void EveryCurrencyAndSettingSurvivesQuitAndRestart()
    {
        using var w = new EconomyWorld();
        w.Data.TotalCoin = BigInteger.Parse("123456789012345678901234567890");
        w.Data.TotalLove = 42;
        w.Data.ChangePower(17);
        w.Data.ChangeDiamond(99);
        w.Data.SetQuality(QualityGrade.Low);
        w.Data.PushOption = false;
        GameData.IsGuideDone = true;

        w.Restart();
        Assert.Equal(BigInteger.Parse("123456789012345678901234567890"), w.Data.TotalCoin);
        Assert.Equal(new BigInteger(42), w.Data.TotalLove);
        Assert.Equal(17, w.Data.TotalPower);
        Assert.Equal(99, w.Data.TotalDiamond);
        Assert.Equal(QualityGrade.Low, w.Data.CurrentQuality);
        Assert.Equal(0.6f, Hearth.Platform.Engine.Require().Backend.RenderScale, 3);
        Assert.False(w.Data.PushOption);
        Assert.True(GameData.IsGuideDone);
        // Low renders at 0.6 of the 540 × 960 window: 324 × 576.
        Assert.Equal((324, 576), GameData.RenderResolution);
        // The exact text pins the save format, key order included. Coins and love are strings
        // because they can outgrow any JSON number type, while power and diamonds are plain
        // numbers. QuitTime equals Now since the clock was not moved.
        Assert.Equal(
            """{"TotalCoin":"123456789012345678901234567890","TotalLove":"42","TotalPower":17,"TotalDiamond":99,"QualityGrade":60,"PushOption":false,"QuitTime":""" + w.Now.ToUnixTimeSeconds() + ""","IsGuideDone":true,"QualityTip":false}""",
            PlayerPrefsAES.GetString("DataJson", ""));
    }

    /// <summary>
    /// Each row gives a table, the text to replace and its replacement, then the module that must
    /// report and a word its reason must contain. The ProduceData row has no space after the colon
    /// because that table is generated rather than typed. The last row breaks the JSON itself and
    /// names no field, so only its module is really checked.
    /// </summary>
    [Theory]
    [InlineData("Config", "\"LandMaxLevel\": 10,", "", "GameData", "LandMaxLevel")]
    [InlineData("Config", "\"LoveInterval\": 3.7,", "", "GameData", "LoveInterval")]
    [InlineData("LandData", "\"EarningInterval\": 5,", "", "LandMod", "EarningInterval")]
    [InlineData("LandData", "\"EarningP1\": \"10\"", "\"EarningP1\": \"ten\"", "LandMod", "EarningP1")]
    [InlineData("LandEvolve", "\"Land_Cost_1\": \"200\",", "", "LandMod", "Land_Cost_1")]
    [InlineData("LandLimit", "{ \"LandID\": 2, \"PartID\": 0, \"ItemID\": \"\", \"Level\": 1 }", "{ \"LandID\": 9, \"PartID\": 0, \"ItemID\": \"\", \"Level\": 1 }", "LandMod", "land 9")]
    [InlineData("AnimalData", "\"MaxAmount\": 1,", "", "LandMod", "MaxAmount")]
    [InlineData("AnimalData", "{ \"LandID\": 2, \"PartID\": 0, \"AnimalID\": 1201, \"MaxAmount\": 1, \"Limit\": 1 }", "{ \"LandID\": 0, \"PartID\": 0, \"AnimalID\": 1201, \"MaxAmount\": 1, \"Limit\": 1 }", "LandMod", "Land 2 has no animal")]
    [InlineData("ProduceData", "\"UpCost_9\":20,", "", "ProduceMod", "UpCost_9")]
    [InlineData("TaskData", "\"Target\": 3,", "", "DailyTask", "Target")]
    [InlineData("AchievementData", "\"Param\": 9,", "", "AchievementMod", "Param")]
    [InlineData("AchievementData", "[", "[ {", "AchievementMod", "")]
    public void ABrokenTableStopsItsModuleAndTellsThePlayerWithoutTouchingTheSave(string table, string from, string to, string module, string named)
    {
        string kept;
        using (var w = new EconomyWorld(keepDataDir: true))
        {
            Assert.Equal(OperateState.CanDo, w.Land(0).Unlock());
            w.Data.TotalCoin = 777;
            kept = w.Host.DataDir;
        }

        string dir;
        using (var broken = new EconomyWorld(tables: t =>
        {
            string before = t[table];
            t[table] = before.Replace(from, to);
            // Replace returns the text unchanged when it finds no match. Without this check, an
            // edit to the tables in EconomyWorld could leave a row testing an intact table.
            Assert.NotEqual(before, t[table]);
        }, dataDir: kept))
        {
            var report = Assert.Single(GameLoadError.Reports);
            Assert.Equal(module, report.Module);
            Assert.Contains(named, report.Reason);
            Assert.Contains(module, GameLoadError.Message);
            dir = broken.Host.DataDir;
        }

        try
        {
            // Good tables on the same folder: the unlocked land and the 777 coins are back, so the
            // run with the broken table, including its quit, saved nothing over them.
            using var again = new EconomyWorld(dataDir: dir);
            Assert.True(again.Land(0).IsUnlock);
            Assert.Equal(new BigInteger(777), again.Data.TotalCoin);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheQualityCheckAtAGoodFrameRateSuggestsNothingAndRunsAgainNextTime()
    {
        using var w = new EconomyWorld();
        w.FinishLoading();
        w.Host.StepSeconds(3f);
        Assert.DoesNotContain(w.Calls, c => c.StartsWith("QualityDialog"));
        var line = Assert.Single(w.Engine.Log.Lines, l => l.Text.StartsWith("平均帧率=>"));
        Assert.InRange(float.Parse(line.Text["平均帧率=>".Length..], System.Globalization.CultureInfo.InvariantCulture), 55f, 65f);
        // With about 60 frames a second no lower quality is suggested and the flag stays false, so
        // the measurement is expected again after the restart.
        Assert.False(w.Data.QualityTip);
        w.Restart();
        w.FinishLoading();
        w.Host.StepSeconds(3f);
        Assert.Single(w.Engine.Log.Lines, l => l.Text.StartsWith("平均帧率=>"));
    }

    /// <summary>
    /// Pairs of a save key and a stored text that must be refused. Some are malformed or of the
    /// wrong type; others are well formed but out of range. 2147483648 is one above the largest
    /// int, and 4294967297 is 2^32 + 1, which would wrap to a harmless-looking 1 in 32 bits. Level
    /// 11 exceeds LandMaxLevel 10, and an Amount of 4 exceeds the 3 allowed for animal 1001.
    /// </summary>
    public static TheoryData<string, string> DamagedValues => new()
    {
        { "LandInfo", "{ not json" },
        { "DataJson", "{\"TotalCoin\":\"12x\"}" },
        // Values that were once quietly reset to a default and saved over.
        { "DataJson", "{\"TotalDiamond\":2147483648}" },
        { "DataJson", "{\"TotalCoin\":\"-500\"}" },
        { "DataJson", "{\"TotalCoin\":\"" + new string('7', 5000) + "\"}" },
        { "DataJson", "{\"TotalPower\":\"12\"}" },
        { "DataJson", "{\"QualityGrade\":55}" },
        { "DataJson", "[1,2]" },
        { "LandInfo", "{\"0\":{\"IsUnlock\":true,\"Level\":4294967297}}" },
        { "LandInfo", "{\"0\":{\"IsUnlock\":true,\"Level\":\"five\"}}" },
        { "LandInfo", "{\"0\":{\"IsUnlock\":true,\"Level\":11}}" },
        { "LandInfo", "{\"0\":true}" },
        { "AnimalInfo", "{\"1001\":{\"Amount\":4}}" },
        { "ProduceInfo", "{\"LandEarning\":{\"Level\":-1}}" },
        { "AchievementInfo", "{\"BuyAnimal1001\":{\"Progress\":2,\"Level\":null}}" },
        { "SignDayNum", "five" },
        { "LastSignTime", "-3" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void ADamagedSaveIsTheSaveNoticesToTellAndIsNotOverwritten(string key, string damaged)
    {
        string dir;
        using (var w = new EconomyWorld(keepDataDir: true))
        {
            w.Give(1000);
            w.Land(0).Unlock();
            dir = w.Host.DataDir;
        }

        using (new Hearth.Platform.Engine(new Hearth.Platform.EngineOptions { DataDir = dir }))
        {
            BriskPlugin.Security.PlayerPrefsAES.SetString(key, damaged);
        }

        try
        {
            using (var w = new EconomyWorld(dataDir: dir))
            {
                // The module owning the key must refuse to load, and the problem counts as save
                // damage, not as a table error: one report, naming the key and pointing to a copy
                // on disk.
                Assert.False(IsLoaded(key));
                Assert.Empty(GameLoadError.Reports);
                var report = Assert.Single(SaveDamage.Reports);
                Assert.Equal(key, report.Key);
                Assert.True(File.Exists(report.CopyPath));
            }

            using var again = new EconomyWorld(dataDir: dir);
            // By now one world has started and quit on the damaged save and another has started,
            // and the stored text is still the same, character for character.
            Assert.Equal(damaged, BriskPlugin.Security.PlayerPrefsAES.GetString(key, ""));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Maps a save key to the module that loads it; lands and animals share LandMod. Any key
    /// without an arm falls through to DailySign, so a row in DamagedValues for another module
    /// needs its own arm here.
    /// </summary>
    private static bool IsLoaded(string key) => key switch
    {
        "DataJson" => GameData.Ins.IsLoad,
        "LandInfo" or "AnimalInfo" => LandMod.Ins.IsLoad,
        "ProduceInfo" => ProduceMod.Ins.IsLoad,
        "AchievementInfo" => AchievementMod.Ins.IsLoad,
        _ => DailySign.Ins.IsLoad,
    };
}
