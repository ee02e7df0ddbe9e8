using System.Globalization;
using System.Numerics;
using BriskPlugin.Data.Json;
using Hearth.Platform;

namespace GameClient;

/// <summary>A visual piece of a land: a whole part, or some decorative items of a part.</summary>
public sealed class LandPiece
{
    public LandPiece(int landArea, int landPart, int[]? landItem)
    {
        LandArea = landArea;
        LandPart = landPart;
        LandItem = landItem;
    }

    public int LandArea { get; }
    public int LandPart { get; }

    /// <summary>The items of this land part that appear; null for a piece that is the whole part.</summary>
    public int[]? LandItem { get; }

    public override string ToString() =>
        LandItem == null ? $"land {LandArea} part {LandPart}" : $"land {LandArea} part {LandPart} items {string.Join(",", LandItem)}";
}

/// <summary>Evolve prices and cumulative earning factors of one land, one row of the evolve table per step.</summary>
public sealed class EvolveData
{
    public const string CostStr = "Land_Cost_";
    public const string EarningPStr = "Land_EarningP_";

    // The table is the run's: a run on other tables has its own number of steps.
    private sealed class Steps
    {
        public int Count;
    }

    /// <summary>Number of evolve steps, shared by every land of the run.</summary>
    public static int MaxLevel
    {
        get => Hearth.Platform.RunState.Of<Steps>().Count;
        private set => Hearth.Platform.RunState.Of<Steps>().Count = value;
    }

    private readonly double[] _evolveCostArr;
    private readonly double[] _earningPArr;

    public EvolveData(JArray rows, int landId)
    {
        if (rows.Count == 0) throw new JsonException("The table \"LandEvolve\" has no rows");
        string id = landId.ToString(CultureInfo.InvariantCulture);
        _evolveCostArr = new double[rows.Count];
        _earningPArr = new double[rows.Count];
        double factor = 1;
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            _evolveCostArr[r] = LandData.ParseNumber(row[CostStr + id].AsString(), CostStr + id);
            factor *= row[EarningPStr + id].AsDouble();
            _earningPArr[r] = factor;
        }

        MaxLevel = rows.Count;
    }

    /// <summary>Love price of the step from evolve level e to e + 1.</summary>
    public double GetEvolveCost(int e) => _evolveCostArr[Math.Clamp(e, 1, _evolveCostArr.Length) - 1];

    /// <summary>Earning factor at evolve level e; levels past the last step keep the last factor.</summary>
    public double GetEarningP(int e) => _earningPArr[Math.Clamp(Math.Min(e, MaxLevel), 1, _earningPArr.Length) - 1];
}

/// <summary>The configuration of one land with its current derived values.</summary>
public sealed class LandData
{
    private readonly EvolveData _evolveData;
    private readonly double _earningP1;
    private readonly double _earningP2;
    private readonly double _upgradeCostP1;
    private readonly double _upgradeCostP2;
    private readonly Dictionary<int, LandPiece> _levelLimit = new();
    private readonly Dictionary<int, LandPiece> _evolveLimit = new();

    private double _baseNextLevelEarning;
    private double _baseNextEvolveEarning;
    private double _baseEarning;
    private double _baseEvolveCost;

    public LandData(JToken land, JArray evolve)
    {
        ID = land["ID"].AsInt();
        _evolveData = new EvolveData(evolve, ID);
        EarningInterval = land["EarningInterval"].AsInt();
        string unlock = land["UnlockCost"].AsString();
        if (!BigInteger.TryParse(unlock, NumberStyles.None, CultureInfo.InvariantCulture, out var cost))
        {
            throw new FormatException($"\"UnlockCost\" of land {ID} is not a whole number: \"{unlock}\"");
        }

        UnlockCost = cost;
        _earningP1 = ParseNumber(land["EarningP1"].AsString(), "EarningP1");
        _earningP2 = land["EarningP2"].AsDouble();
        _upgradeCostP1 = ParseNumber(land["UpgradeCostP1"].AsString(), "UpgradeCostP1");
        _upgradeCostP2 = land["UpgradeCostP2"].AsDouble();
    }

    public int ID { get; }
    public int EarningInterval { get; }
    public BigInteger UnlockCost { get; }
    public BigInteger UpgradeCost { get; private set; }
    public EvolveData Evolve => _evolveData;

    /// <summary>Reads a number written as text in a table (point as decimal separator).</summary>
    internal static double ParseNumber(string text, string member)
    {
        if (!NumberText.TryParseDouble(text, out var v))
        {
            throw new FormatException($"\"{member}\" is not a number: \"{text}\"");
        }

        return v;
    }

    public static double CalculateVal(double p1, double p2, int level) => p1 * Math.Exp(level * p2);

    public double GetEarning(int level, int evolveLevel) =>
        CalculateVal(_earningP1, _earningP2, level) * _evolveData.GetEarningP(evolveLevel);

    public void SetData(int level, int evolveLevel)
    {
        _baseEarning = GetEarning(level, evolveLevel);
        _baseNextLevelEarning = GetEarning(level + 1, evolveLevel);
        _baseNextEvolveEarning = GetEarning(level, evolveLevel + 1);
        _baseEvolveCost = _evolveData.GetEvolveCost(evolveLevel);
        UpgradeCost = Truncate(CalculateVal(_upgradeCostP1, _upgradeCostP2, level));
    }

    /// <summary>Truncation toward zero; an overflowed curve is clamped rather than crashing the game.</summary>
    internal static BigInteger Truncate(double value) => Utils.ToBigInt(value);

    /// <summary>Coins of one payout from a base earning, with the animal and produce boosts.</summary>
    public BigInteger FinalEarning(double baseEarning, float gain) =>
        Truncate(LandMod.Ins.AnimalGain * baseEarning * (double)ProduceMod.Ins.GetFinalGain(ProduceType.LandEarning, true) * gain);

    public BigInteger Earning(float gain) => FinalEarning(_baseEarning, gain);
    public BigInteger NextLevelEarning => FinalEarning(_baseNextLevelEarning, 1);
    public BigInteger NextEvolveEarning => FinalEarning(_baseNextEvolveEarning, 1);
    internal double BaseEarning => _baseEarning;

    /// <summary>Love for the next evolve step, less the evolve-cost boost.</summary>
    public BigInteger EvolveCost => Truncate(_baseEvolveCost * (double)ProduceMod.Ins.GetFinalGain(ProduceType.EvolveCost, false));

    public double GetEvolveRate(int evolveLevel) => _evolveData.GetEarningP(evolveLevel);

    /// <summary>Files a piece under its threshold: items under a land level, whole parts under an evolve level.</summary>
    public void SetLimit(int level, LandPiece piece)
    {
        var map = piece.LandItem != null ? _levelLimit : _evolveLimit;
        if (!map.TryAdd(level, piece)) Debug.Log($"{ID} {level} ");
    }

    public LandPiece? UpgradePiece(int level) => _levelLimit.GetValueOrDefault(level);

    public LandPiece? EvolveLandPiece(int evolveLevel) => _evolveLimit.GetValueOrDefault(evolveLevel);

    /// <summary>The evolve level that must exist before the level piece at level can be added (0 when none).</summary>
    public int UpgradeLimit(int level)
    {
        if (!_levelLimit.TryGetValue(level, out var piece)) return 0;
        foreach (var (evolveLevel, evolvePiece) in _evolveLimit)
        {
            if (evolvePiece.LandPart == piece.LandPart) return evolveLevel;
        }

        return 0;
    }

    /// <summary>Every piece a land at that level and evolve level shows: parts first, then items.</summary>
    public List<LandPiece> GetPieces(int level, int evolveLevel)
    {
        var list = new List<LandPiece>();
        foreach (var (key, piece) in _evolveLimit)
        {
            if (key <= evolveLevel) list.Add(piece);
        }

        foreach (var (key, piece) in _levelLimit)
        {
            if (key <= level) list.Add(piece);
        }

        return list;
    }
}
