using System.Globalization;
using System.Numerics;
using BriskPlugin.Data.Json;
using Hearth.Platform;
using UI;

namespace GameClient;

/// <summary>
/// Every land and animal: built from the shipped tables and the saved state, paid out once a second, and asked
/// by the screens, the world and the daily tasks what is owned and what can still be done.
/// </summary>
public sealed class LandMod : BaseMod<LandMod>
{
    public const string LandKey = "LandInfo";
    public const string AnimalKey = "AnimalInfo";

    private readonly List<LandInfo> _unlockLand = new();
    private int _totalPeople;
    private double _baseAnimalCost;
    private Routine? _earningLoop;

    public Dictionary<int, LandInfo> LandInfos { get; } = new();

    /// <summary>Id of the most recently unlocked land; −1 when none.</summary>
    public int HighestLand { get; set; } = -1;

    public event Action<int>? PeopleChange;
    public event Action? AnimalCostChange;

    /// <summary>Animals owned in all lands. Setting it reprices the next animal and tells the listeners.</summary>
    public int TotalPeople
    {
        get => _totalPeople;
        set
        {
            _totalPeople = value;
            PeopleChange?.Invoke(value);
            _baseAnimalCost = GameData.AnimalBaseCost * Math.Pow(GameData.AnimalCostRate, value);
            AnimalCostChange?.Invoke();
        }
    }

    /// <summary>The factor every land payout is multiplied by for the animals owned.</summary>
    public double AnimalGain => _totalPeople == 0
        ? 1
        : Math.Pow(GameData.BaseAnimalGain * (double)ProduceMod.Ins.GetFinalGain(ProduceType.AnimalExtraGain, true), _totalPeople);

    /// <summary>Price of the next animal, of any kind.</summary>
    public BigInteger AnimalCost => LandData.Truncate(_baseAnimalCost * (double)ProduceMod.Ins.GetFinalGain(ProduceType.AnimalCost, false));

    /// <summary>Coins per second of all unlocked lands.</summary>
    public BigInteger EarningPer
    {
        get
        {
            var sum = BigInteger.Zero;
            foreach (var land in _unlockLand) sum += land.EarningPer;
            return sum;
        }
    }

    public IReadOnlyList<LandInfo> UnlockedLands => _unlockLand;

    // ---- load and save ----------------------------------------------------------------------

    public override void Load() => GameLoadError.Guard(nameof(LandMod), LoadLands);

    private void LoadLands()
    {
        var animalRows = GetLocalJson("AnimalData").AsArray();
        var landRows = GetLocalJson("LandData").AsArray();
        var evolveRows = GetLocalJson("LandEvolve").AsArray();
        var limitRows = GetLocalJson("LandLimit").AsArray();
        var maxAmount = new Dictionary<string, int>();
        foreach (var row in animalRows) maxAmount[Key(row["AnimalID"].AsInt())] = row["MaxAmount"].AsInt();
        // Without the game state's configuration (it did not load) the levels are not bounded by it.
        int maxLevel = GameData.LandMaxLevel > 0 ? GameData.LandMaxLevel : int.MaxValue;
        var limits = new SaveLimits { LandMaxLevel = maxLevel, AnimalMaxAmount = maxAmount };
        var savedAnimals = GetJson(AnimalKey, limits);
        var savedLands = GetJson(LandKey, limits);

        var groups = new Dictionary<int, List<AnimalInfo>>();
        var animalIds = new HashSet<int>();
        int people = 0;
        foreach (var row in animalRows)
        {
            var data = new AnimalData(row);
            if (!animalIds.Add(data.AnimalID)) throw new JsonException($"Animal {data.AnimalID} appears twice in \"AnimalData\"");
            var info = new AnimalInfo(data, savedAnimals[Key(data.AnimalID)].OptObject());
            if (!groups.TryGetValue(data.LandID, out var list)) groups[data.LandID] = list = new List<AnimalInfo>();
            list.Add(info);
            people += info.Amount;
        }

        var lands = new Dictionary<int, LandInfo>();
        var unlocked = new List<LandInfo>();
        int highest = -1;
        foreach (var row in landRows)
        {
            var data = new LandData(row, evolveRows);
            if (lands.ContainsKey(data.ID)) throw new JsonException($"Land {data.ID} appears twice in \"LandData\"");
            if (!groups.TryGetValue(data.ID, out var animals))
            {
                throw new JsonException($"Land {data.ID} has no animal in \"AnimalData\"");
            }

            var info = new LandInfo(savedLands[Key(data.ID)].OptObject(), data, animals);
            lands[data.ID] = info;
            if (info.IsUnlock)
            {
                unlocked.Add(info);
                highest = data.ID;
            }
        }

        foreach (var row in limitRows)
        {
            int landId = row["LandID"].AsInt();
            int part = row["PartID"].AsInt();
            string items = row["ItemID"].AsString();
            int level = row["Level"].AsInt();
            if (!lands.TryGetValue(landId, out var land)) throw new JsonException($"\"LandLimit\" names land {landId}, which does not exist");
            var piece = new LandPiece(landId, part, items.Length == 0 ? null : ParseItems(items, landId));
            land.Data.SetLimit(level, piece);
        }

        // Everything read: only now does the module take the new state.
        LandInfos.Clear();
        foreach (var (id, info) in lands) LandInfos[id] = info;
        _unlockLand.Clear();
        _unlockLand.AddRange(unlocked);
        HighestLand = highest;
        _totalPeople = people;
        TotalPeople = people;

        LoadingPanel.LoadingDone += ShowUnlockBtn;
    }

    protected override void Begin() => _earningLoop = Timer.LoopTask(CheckEarning, 1f);

    private static int[] ParseItems(string text, int landId)
    {
        try
        {
            return Utils.Str2IntArr(text);
        }
        catch (FormatException)
        {
            throw new FormatException($"\"ItemID\" of land {landId} is not a list of numbers: \"{text}\"");
        }
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    public override void Save()
    {
        var lands = new JObject();
        var animals = new JObject();
        foreach (var (id, land) in LandInfos)
        {
            lands[Key(id)] = land.ToJson();
            foreach (var animal in land.AnimalInfos) animals[Key(animal.Data.AnimalID)] = animal.ToJson();
        }

        SaveJson(LandKey, lands);
        SaveJson(AnimalKey, animals);
    }

    protected override void OnDestroy()
    {
        LoadingPanel.LoadingDone -= ShowUnlockBtn;
        Timer.Stop(_earningLoop);
        _earningLoop = null;
        base.OnDestroy();
    }

    // ---- earnings ---------------------------------------------------------------------------

    /// <summary>One payout tick of every unlocked land (once a second).</summary>
    public void CheckEarning()
    {
        foreach (var land in _unlockLand.ToArray()) land.CheckEarning();
    }

    /// <summary>Coins all unlocked lands earn over a span: whole payout intervals only.</summary>
    public BigInteger GetEarningByTime(long seconds, float gain)
    {
        var sum = BigInteger.Zero;
        foreach (var land in _unlockLand)
        {
            long interval = land.Data.EarningInterval;
            long payouts = interval == 0 ? 0 : seconds / interval;
            sum += land.Data.FinalEarning(land.Data.BaseEarning, gain) * payouts;
        }

        return sum;
    }

    // ---- questions --------------------------------------------------------------------------

    public void UnlockLand(LandInfo info) => _unlockLand.Add(info);

    /// <summary>Puts the world's unlock button on the next land, or hides it when every land is unlocked.</summary>
    public void ShowUnlockBtn()
    {
        int next = _unlockLand.Count == 0 ? 0 : _unlockLand[^1].Data.ID + 1;
        if (LandInfos.TryGetValue(next, out var land)) LandUnlockBtn.Show(land);
        else LandUnlockBtn.Ins?.Hide();
    }

    /// <summary>The cheapest land to upgrade now (earliest unlocked on a tie), else the first unlocked land.</summary>
    public LandInfo? GetSpentLeastLand()
    {
        LandInfo? best = null;
        foreach (var land in _unlockLand)
        {
            if (land.UpgradeState() != OperateState.CanDo) continue;
            if (best == null || land.Data.UpgradeCost < best.Data.UpgradeCost) best = land;
        }

        return best ?? (_unlockLand.Count > 0 ? _unlockLand[0] : null);
    }

    /// <summary>No unlocked land offers an animal kind below its maximum.</summary>
    public bool AnimalIsAllMax()
    {
        foreach (var land in _unlockLand)
        {
            foreach (var animal in land.AnimalInfos)
            {
                if (animal.IsUnlock(land.EvolveLevel) && !animal.IsMaxAmount) return false;
            }
        }

        return true;
    }

    /// <summary>At least target land upgrades are still possible in all lands together.</summary>
    public bool CanUpLandTask(int target)
    {
        long sum = 0;
        foreach (var land in LandInfos.Values)
        {
            sum += GameData.LandMaxLevel - land.Level;
            if (sum >= target) return true;
        }

        return false;
    }

    /// <summary>At least target evolve steps are still possible in all lands together.</summary>
    public bool CanEvolveLandTask(int target)
    {
        long sum = 0;
        foreach (var land in LandInfos.Values)
        {
            sum += EvolveData.MaxLevel - land.EvolveLevel;
            if (sum >= target) return true;
        }

        return false;
    }

    /// <summary>Every piece the world builds at start: those of each unlocked land, in unlock order.</summary>
    public List<LandPiece> GetAllLandPieces()
    {
        var list = new List<LandPiece>();
        foreach (var land in _unlockLand) list.AddRange(land.GetPieces());
        return list;
    }

    /// <summary>The animal kinds of the unlocked lands, locked kinds included.</summary>
    public List<AnimalInfo> GetAllAnimal()
    {
        var list = new List<AnimalInfo>();
        foreach (var land in _unlockLand) list.AddRange(land.AnimalInfos);
        return list;
    }
}
