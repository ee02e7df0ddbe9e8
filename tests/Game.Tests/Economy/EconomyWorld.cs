using System.Numerics;
using BriskPlugin.Data.Json;
using GameClient;
using Hearth.Platform;
using Hearth.Testing;
using Hearthlands.Tests.Clients;
using UI;

namespace Hearthlands.Tests.Economy;

/// <summary>
/// The game's modules on a headless engine with small tables that show each rule, a settable clock and dice,
/// and, in the scene beside them, stand-ins for the screens and the world that log every call the economy makes. Restart quits and starts again on
/// the same save, as a player closing and reopening the game.
/// </summary>
public sealed class EconomyWorld : IDisposable
{
    public const string Config = """
        {
          "AnimalCostRate": 1.5, "AnimalBaseCost": 100, "LandMaxLevel": 10, "BaseAnimalGain": 1.25,
          "AdReward": 10, "AdExtraReward": 30,
          "AnimalLove": { "LoveInterval": 3.7, "DoubleLoveInterval": 20.0, "DoubleLoveProb": 10.0,
                          "LoveEarningP1": 4.0, "LoveEarningP2": 1.5 },
          "SignReward": [20, 30, 40, 50, 60, 80, 120]
        }
        """;

    // Land 0 pays 10 every second at every level (exponent 0); land 1 every 5 s; land 2 has real curves.
    public const string LandData = """
        [
          { "ID": 0, "EarningInterval": 1, "UnlockCost": "100", "EarningP1": "10", "EarningP2": 0,
            "UpgradeCostP1": "50", "UpgradeCostP2": 0 },
          { "ID": 1, "EarningInterval": 5, "UnlockCost": "1000", "EarningP1": "10", "EarningP2": 0,
            "UpgradeCostP1": "50", "UpgradeCostP2": 0 },
          { "ID": 2, "EarningInterval": 3, "UnlockCost": "5000", "EarningP1": "20", "EarningP2": 0.5,
            "UpgradeCostP1": "100", "UpgradeCostP2": 0.25 }
        ]
        """;

    public const string LandEvolve = """
        [
          { "Land_Cost_0": "100", "Land_EarningP_0": 1.0, "Land_Cost_1": "100", "Land_EarningP_1": 1.0,
            "Land_Cost_2": "10", "Land_EarningP_2": 1.0 },
          { "Land_Cost_0": "200", "Land_EarningP_0": 1.0, "Land_Cost_1": "200", "Land_EarningP_1": 1.25,
            "Land_Cost_2": "20", "Land_EarningP_2": 1.2 },
          { "Land_Cost_0": "300", "Land_EarningP_0": 1.0, "Land_Cost_1": "300", "Land_EarningP_1": 2.0,
            "Land_Cost_2": "30", "Land_EarningP_2": 1.0 }
        ]
        """;

    // Land 0: part 0 at evolve 1, part 2 at evolve 3; items of part 0 at level 2, of part 2 at level 5
    // (waiting for part 2); a second part at evolve 1 is a duplicate threshold and is dropped.
    public const string LandLimit = """
        [
          { "LandID": 0, "PartID": 0, "ItemID": "", "Level": 1 },
          { "LandID": 0, "PartID": 1, "ItemID": "", "Level": 1 },
          { "LandID": 0, "PartID": 2, "ItemID": "", "Level": 3 },
          { "LandID": 0, "PartID": 0, "ItemID": "1,2", "Level": 2 },
          { "LandID": 0, "PartID": 2, "ItemID": "7", "Level": 5 },
          { "LandID": 1, "PartID": 0, "ItemID": "", "Level": 1 },
          { "LandID": 2, "PartID": 0, "ItemID": "", "Level": 1 }
        ]
        """;

    public const string AnimalData = """
        [
          { "LandID": 0, "PartID": 0, "AnimalID": 1001, "MaxAmount": 3, "Limit": 1 },
          { "LandID": 0, "PartID": 1, "AnimalID": 1002, "MaxAmount": 2, "Limit": 3 },
          { "LandID": 1, "PartID": 0, "AnimalID": 1101, "MaxAmount": 100, "Limit": 1 },
          { "LandID": 2, "PartID": 0, "AnimalID": 1201, "MaxAmount": 1, "Limit": 1 }
        ]
        """;

    public const string TaskData = """
        [
          { "Type": 0, "Target": 1, "RewardType": 2, "RewardAmount": 10 },
          { "Type": 1, "Target": 2, "RewardType": 2, "RewardAmount": 10 },
          { "Type": 2, "Target": 1, "RewardType": 3, "RewardAmount": 5 },
          { "Type": 3, "Target": 2, "RewardType": 3, "RewardAmount": 5 },
          { "Type": 4, "Target": 3, "RewardType": 2, "RewardAmount": 10 },
          { "Type": 5, "Target": 1, "RewardType": 2, "RewardAmount": 10 },
          { "Type": 6, "Target": 1, "RewardType": 2, "RewardAmount": 10 },
          { "Type": 7, "Target": 1, "RewardType": 2, "RewardAmount": 10 },
          { "Type": 8, "Target": 2, "RewardType": 3, "RewardAmount": 20 }
        ]
        """;

    public const string AchievementData = """
        [
          { "Type": 0, "Param": 1001, "Target": 1, "RewardType": 3, "RewardAmount": 1 },
          { "Type": 0, "Param": 1001, "Target": 5, "RewardType": 3, "RewardAmount": 2 },
          { "Type": 0, "Param": 1001, "Target": 10, "RewardType": 3, "RewardAmount": 3 },
          { "Type": 2, "Param": 2, "Target": 1, "RewardType": 3, "RewardAmount": 5 },
          { "Type": 3, "Param": 2, "Target": 1, "RewardType": 3, "RewardAmount": 5 },
          { "Type": 6, "Param": 2, "Target": 1, "RewardType": 3, "RewardAmount": 5 },
          { "Type": 1, "Param": 9, "Target": 1, "RewardType": 2, "RewardAmount": 5 },
          { "Type": 7, "Param": -1, "Target": 2, "RewardType": 2, "RewardAmount": 5 }
        ]
        """;

    public static string ProduceData => BuildProduce();

    // Three levels. AnimalCost gains 0.05/0.10/0.15, the others 0.1/0.2/0.3; prices in power 10/20/30,
    // LandEarning in diamonds 5/6/7.
    private static string BuildProduce()
    {
        var rows = new JArray();
        for (int r = 0; r < 3; r++)
        {
            var row = new JObject();
            foreach (var t in Enum.GetValues<ProduceType>())
            {
                int v = (int)t;
                row["GainVal_" + v] = t == ProduceType.AnimalCost ? 0.05f * (r + 1) : 0.1f * (r + 1);
                row["UpType_" + v] = t == ProduceType.LandEarning ? 3 : 2;
                row["UpCost_" + v] = t == ProduceType.LandEarning ? 5 + r : 10 * (r + 1);
            }

            rows.Add(row);
        }

        return rows.ToString();
    }

    private readonly Dictionary<string, string> _tables = new()
    {
        ["Config"] = Config,
        ["LandData"] = LandData,
        ["LandEvolve"] = LandEvolve,
        ["LandLimit"] = LandLimit,
        ["AnimalData"] = AnimalData,
        ["ProduceData"] = ProduceData,
        ["TaskData"] = TaskData,
        ["AchievementData"] = AchievementData,
    };

    private readonly FakeClock _clock = new();

    /// <param name="keepDataDir">Leave the save folder (<c>Host.DataDir</c>) behind on dispose, for a later world.</param>
    /// <param name="dataDir">Start on an existing save folder, which is left behind on dispose.</param>
    public EconomyWorld(bool shippedTables = false, Action<Dictionary<string, string>>? tables = null,
        bool keepDataDir = false, string? dataDir = null, int width = 540, int height = 960)
    {
        if (shippedTables) _tables.Clear();
        tables?.Invoke(_tables);
        Now = new DateTimeOffset(2026, 6, 10, 12, 0, 0, TimeSpan.Zero);
        if (keepDataDir) dataDir ??= Directory.CreateTempSubdirectory("hearth-economy-").FullName;
        Host = new HeadlessHost(Boot, dataDir: dataDir, width: width, height: height);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    /// <summary>The run's clock, in UTC; every start of the world reads this one.</summary>
    public DateTimeOffset Now
    {
        get => _clock.Time;
        set => _clock.Time = value;
    }

    /// <summary>Every call out of the economy, in order: "HideUI(False,0.5)", "Map(land 0 part 0,True)", "UnlockDone(0)"…</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The client's native layer: every local notification lands here.</summary>
    public FakeNative Native { get; private set; } = null!;

    /// <summary>Analytics events sent so far, as "event:param=value".</summary>
    public List<string> Stats
    {
        get
        {
            var path = Path.Combine(Host.DataDir, DesktopAnalytics.FileName);
            if (!File.Exists(path)) return new List<string>();
            var list = new List<string>();
            foreach (var line in File.ReadAllLines(path))
            {
                var o = JToken.Parse(line)!;
                if (o["type"].OptString() != "event") continue;
                foreach (var p in o["params"].OptObject()) list.Add($"{o["event"].OptString()}:{p.Name}={p}");
            }

            return list;
        }
    }

    /// <summary>Seconds from now of every one-off local notification asked for.</summary>
    public List<long> Notifications => Native.Calls
        .Where(c => c.Method == "localNotification" && !(bool)c.Args[3]!)
        .Select(c => ((long)c.Args[2]! - Now.ToUnixTimeMilliseconds()) / 1000)
        .ToList();

    /// <summary>Every EarningChange raised since the last start.</summary>
    public int EarningChanges { get; private set; }

    public GameData Data => GameData.Ins;
    public LandMod Lands => LandMod.Ins;
    public ProduceMod Produce => ProduceMod.Ins;
    public DailyTask Tasks => DailyTask.Ins;
    public AchievementMod Achievements => AchievementMod.Ins;
    public DailySign Sign => DailySign.Ins;

    public LandInfo Land(int id) => Lands.LandInfos[id];

    public AnimalInfo Animal(int id) => Lands.LandInfos.Values.SelectMany(l => l.AnimalInfos).First(a => a.Data.AnimalID == id);

    public void Advance(TimeSpan span) => Now += span;

    private void Boot(Engine e)
    {
        foreach (var (name, text) in _tables) e.Resources.OverrideText(name, text);
        GameClock.Use(e, _clock);
        NativeModule.Plugin = Native = new FakeNative();
        var client = Client.Create(() => new ClientConfig());
        client.Init();
        Native.Answer((int)Native.Last("init")[0]!, "{}");
        EarningChanges = 0;
        EventManage.EarningChange.Register((_, _) => EarningChanges++);
        GameBoot.BuildGameModules();
        OutsideFakes.Place(Calls);
        e.Step();
    }

    /// <summary>Quits as the player would and starts the game again on the same save.</summary>
    public void Restart() => Host.Restart();

    /// <summary>The loading screen finishes: the start-up handlers run.</summary>
    public void FinishLoading() => LoadingPanel.NotifyLoadingDone();

    public void Give(BigInteger coins, BigInteger? love = null)
    {
        Data.TotalCoin = coins;
        if (love is { } l) Data.TotalLove = l;
    }

    public void Dispose() => Host.Dispose();
}
