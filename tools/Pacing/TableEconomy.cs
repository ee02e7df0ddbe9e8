/*
 * Models the economy from the tables alone, holding balances, levels and animal counts in its own
 * fields. The constructor reads the tables once; after that costs and earnings are computed from
 * the current levels at each call, with nothing cached. Formulas work in double and pass through
 * Trunc to become whole BigInteger amounts. Actions check their conditions, take the price and
 * then raise the level, in that order, because prices depend on the level. Tick advances one
 * second, while Offline and the boxes credit a span at once.
 */
using System.Globalization;
using System.Numerics;
using BriskPlugin.Data.Json;

namespace Hearthlands.Pacing;

/// <summary>
/// The game's economy rules evaluated straight from the shipped tables, for when the pacing run is asked to check
/// a table edit without the game modules (--model tables).
/// </summary>
public sealed class TableEconomy : IEconomy
{
    /// <summary>
    /// P1 and P2 shape the earnings and C1 and C2 the upgrade price, both as first × e^(level ×
    /// second).
    /// </summary>
    private sealed record LandRow(int Interval, BigInteger Unlock, double P1, double P2, double C1, double C2);
    /// <summary>
    /// Limit is the evolve level the land needs before this animal can be bought, and Max is how
    /// many of it can be owned.
    /// </summary>
    private sealed record AnimalRow(int Id, int Land, int Max, int Limit);

    private readonly List<LandRow> _lands = new();
    /// <summary>
    /// Outer index is the land and inner index is the evolve level minus 1, the same as in the
    /// factors below.
    /// </summary>
    private readonly List<double[]> _evolveCost = new();
    private readonly List<double[]> _evolveFactor = new();
    /// <summary>
    /// The evolve level a land needs before it can reach a given level; a pair that is missing
    /// needs none.
    /// </summary>
    private readonly Dictionary<(int Land, int Level), int> _gate = new();
    private readonly List<AnimalRow> _animals = new();
    /// <summary>
    /// Boost rows by level: the gain in force is at level minus 1, and the price of the next step
    /// is at the level itself.
    /// </summary>
    private readonly Dictionary<int, (float Gain, int Type, int Cost)[]> _produce = new();
    private readonly JArray _sign;
    private readonly double _animalCostRate, _animalBaseCost, _baseAnimalGain, _loveP1, _loveP2;
    private readonly float _loveInterval, _doubleInterval, _doubleProb;

    private readonly bool[] _unlocked;
    private readonly int[] _level, _evolve, _timer;
    private readonly Dictionary<int, int> _amount = new();
    private readonly Dictionary<int, int> _produceLevel = new();
    private long _clock;
    private double _heartCarry;

    public TableEconomy(Func<string, JToken> table)
    {
        var config = table("Config");
        _animalCostRate = config["AnimalCostRate"].AsDouble();
        _animalBaseCost = config["AnimalBaseCost"].AsDouble();
        LandMaxLevel = config["LandMaxLevel"].AsInt();
        _baseAnimalGain = config["BaseAnimalGain"].AsDouble();
        AdReward = config["AdReward"].AsInt();
        AdExtraReward = config["AdExtraReward"].AsInt();
        var love = config["AnimalLove"];
        _loveInterval = love["LoveInterval"].AsFloat();
        _doubleInterval = love["DoubleLoveInterval"].AsFloat();
        _doubleProb = love["DoubleLoveProb"].AsFloat();
        _loveP1 = love["LoveEarningP1"].AsDouble();
        _loveP2 = love["LoveEarningP2"].AsDouble();
        _sign = config["SignReward"].AsArray();

        foreach (var e in table("LandData").AsArray())
            _lands.Add(new LandRow(e["EarningInterval"].AsInt(), BigInteger.Parse(e["UnlockCost"].AsString()!, CultureInfo.InvariantCulture),
                Num(e["EarningP1"].AsString()!), e["EarningP2"].AsDouble(), Num(e["UpgradeCostP1"].AsString()!), e["UpgradeCostP2"].AsDouble()));
        var rows = table("LandEvolve").AsArray();
        EvolveMaxLevel = rows.Count;
        for (var i = 0; i < _lands.Count; i++)
        {
            var cost = new double[rows.Count];
            var factor = new double[rows.Count];
            var f = 1.0;
            for (var r = 0; r < rows.Count; r++)
            {
                cost[r] = Num(rows[r]["Land_Cost_" + i].AsString()!);
                // The table's factors are steps, so they are multiplied up here: steps of 1, 2 and
                // 3 are stored as 1, 2 and 6.
                f *= rows[r]["Land_EarningP_" + i].AsDouble();
                factor[r] = f;
            }
            _evolveCost.Add(cost);
            _evolveFactor.Add(factor);
        }
        // Two passes over the same rows: those without an item give the evolve level of a part,
        // then those with an item set the gate of their land level to that of their part. A part
        // at 2 holding an item at level 10 means level 10 needs evolve level 2. The first row wins
        // for a repeated key, and a part with no such row gives 0, an open gate.
        var partLevel = new Dictionary<(int, int), int>();
        var pieces = table("LandLimit").AsArray();
        foreach (var p in pieces)
            if (p["ItemID"].AsString()!.Length == 0) partLevel.TryAdd((p["LandID"].AsInt(), p["PartID"].AsInt()), p["Level"].AsInt());
        foreach (var p in pieces)
            if (p["ItemID"].AsString()!.Length > 0)
                _gate.TryAdd((p["LandID"].AsInt(), p["Level"].AsInt()), partLevel.GetValueOrDefault((p["LandID"].AsInt(), p["PartID"].AsInt())));
        foreach (var a in table("AnimalData").AsArray())
        {
            _animals.Add(new AnimalRow(a["AnimalID"].AsInt(), a["LandID"].AsInt(), a["MaxAmount"].AsInt(), a["Limit"].AsInt()));
            _amount[a["AnimalID"].AsInt()] = 0;
        }
        var produceRows = table("ProduceData").AsArray();
        // These numbers are the endings of the table's column names, and 6 is not among them.
        foreach (var t in new[] { 1, 2, 3, 4, 5, 7, 8, 9, 10 })
        {
            _produce[t] = produceRows.Select(r => (r["GainVal_" + t].AsFloat(), r["UpType_" + t].AsInt(), r["UpCost_" + t].AsInt())).ToArray();
            _produceLevel[t] = 0;
        }

        _unlocked = new bool[_lands.Count];
        // Levels and evolve levels count from 1, even on locked lands, while boosts count from 0.
        _level = Enumerable.Repeat(1, _lands.Count).ToArray();
        _evolve = Enumerable.Repeat(1, _lands.Count).ToArray();
        _timer = _lands.Select(l => l.Interval).ToArray();
        Coins = 150;
        Love = 1000;
    }

    /// <summary>
    /// The invariant culture makes texts such as 1.5E+20 read the same on every machine.
    /// </summary>
    private static double Num(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    public BigInteger Coins { get; private set; }
    public BigInteger Love { get; private set; }
    public int Power { get; private set; }
    public int Diamonds { get; private set; }
    /// <summary>
    /// Balances stop at zero, so actions have to compare the price with the balance before they
    /// subtract.
    /// </summary>
    public void AddCoins(BigInteger amount) => Coins = BigInteger.Max(0, Coins + amount);
    public void AddLove(BigInteger amount) => Love = BigInteger.Max(0, Love + amount);
    public void AddPower(int amount) => Power = Math.Max(0, Power + amount);
    public void AddDiamonds(int amount) => Diamonds = Math.Max(0, Diamonds + amount);

    public int LandCount => _lands.Count;
    public int LandMaxLevel { get; }
    public int EvolveMaxLevel { get; }
    public bool IsUnlocked(int land) => _unlocked[land];
    public int Level(int land) => _level[land];
    public int EvolveLevel(int land) => _evolve[land];
    public int Interval(int land) => _lands[land].Interval;
    public BigInteger UnlockCost(int land) => _lands[land].Unlock;
    public BigInteger UpgradeCost(int land) => Trunc(_lands[land].C1 * Math.Exp(_level[land] * _lands[land].C2));
    /// <summary>
    /// The index stays inside the array because the evolve level runs from 1 to EvolveMaxLevel,
    /// which is the number of rows.
    /// </summary>
    public BigInteger EvolveCost(int land) => Trunc(_evolveCost[land][_evolve[land] - 1] * Final(4, false));

    private float Gain(int type) => _produceLevel[type] == 0 ? 0f : _produce[type][_produceLevel[type] - 1].Gain;
    /// <summary>
    /// A boost either raises or lowers a value: a gain of 0.2 gives 1.2 when added and 0.8 as a
    /// discount.
    /// </summary>
    private double Final(int type, bool add) => add ? 1 + Gain(type) : 1 - Gain(type);
    /// <summary>
    /// Each animal multiplies the earnings of all lands, whichever land it lives on: ten animals at
    /// 1.05 give about 1.63.
    /// </summary>
    private double AnimalGain => TotalPeople == 0 ? 1 : Math.Pow(_baseAnimalGain * Final(3, true), TotalPeople);
    private double Base(int land, int level, int evolve) =>
        _lands[land].P1 * Math.Exp(level * _lands[land].P2) * _evolveFactor[land][Math.Min(evolve, EvolveMaxLevel) - 1];
    /// <summary>
    /// All factors are multiplied before the fraction is cut off, so one payout loses less than one
    /// coin.
    /// </summary>
    private BigInteger Pay(int land, double baseEarning, double gain) => Trunc(AnimalGain * baseEarning * Final(8, true) * gain);
    /// <summary>
    /// An infinite or undefined result stops the run with an exception instead of turning into an
    /// amount.
    /// </summary>
    private static BigInteger Trunc(double v) => double.IsFinite(v) ? new BigInteger(Math.Truncate(v)) : throw new OverflowException("economy overflow");

    public BigInteger Earning(int land) => Pay(land, Base(land, _level[land], _evolve[land]), 1);
    public BigInteger NextLevelEarning(int land) => Pay(land, Base(land, _level[land] + 1, _evolve[land]), 1);
    /// <summary>
    /// The order of the tests matters: the top level comes first, then coins, then the gate. A land
    /// that waits for an evolve therefore answers 1 while coins are short and 2 only once the level
    /// could be paid.
    /// </summary>
    public int UpgradeState(int land) =>
        _level[land] >= LandMaxLevel ? 3 : Coins < UpgradeCost(land) ? 1 : GateOpen(land) ? 0 : 2;
    /// <summary>
    /// Looks at the level about to be reached, not the present one.
    /// </summary>
    private bool GateOpen(int land) => _evolve[land] >= _gate.GetValueOrDefault((land, _level[land] + 1));

    public int TotalPeople { get; private set; }
    /// <summary>
    /// The price grows with the number of all animals owned, not with the number of the kind being
    /// bought.
    /// </summary>
    public BigInteger AnimalCost => Trunc(_animalBaseCost * Math.Pow(_animalCostRate, TotalPeople) * Final(9, false));
    public double AnimalGainStep => _baseAnimalGain * Final(3, true);
    public IReadOnlyList<int> BuyableAnimals =>
        _animals.Where(a => _unlocked[a.Land] && _evolve[a.Land] >= a.Limit && _amount[a.Id] < a.Max).Select(a => a.Id).ToList();
    public IReadOnlyList<int> AnimalsOf(int land) => _animals.Where(a => a.Land == land).Select(a => a.Id).ToList();

    public IReadOnlyList<int> ProduceTypes => _produce.Keys.ToList();
    public bool ProduceIsMax(int type) => _produceLevel[type] >= _produce[type].Length;
    public (int Type, int Amount) ProduceCost(int type)
    {
        // At the top level there is no next row, so the last one is given instead of reading past
        // the end.
        var row = _produce[type][Math.Min(_produceLevel[type], _produce[type].Length - 1)];
        return (row.Type, row.Cost);
    }

    public bool Unlock(int land)
    {
        // Lands open strictly in order. With none open the highest is -1, so only land 0 passes; a
        // land already open fails the same test.
        var highest = Array.LastIndexOf(_unlocked, true);
        if (land - highest != 1 || Coins < _lands[land].Unlock) return false;
        AddCoins(-_lands[land].Unlock);
        _unlocked[land] = true;
        _timer[land] = _lands[land].Interval;
        return true;
    }

    public bool Upgrade(int land)
    {
        if (!_unlocked[land] || UpgradeState(land) != 0) return false;
        // Taken before the level rises, since UpgradeCost would then give the price of the
        // following level.
        var cost = UpgradeCost(land);
        _level[land]++;
        AddCoins(-cost);
        return true;
    }

    public bool Evolve(int land)
    {
        if (!_unlocked[land] || _evolve[land] >= EvolveMaxLevel || Love < EvolveCost(land)) return false;
        // Paid before the evolve level rises, because EvolveCost reads that level.
        AddLove(-EvolveCost(land));
        _evolve[land]++;
        return true;
    }

    public bool Buy(int animal)
    {
        // Throws unless exactly one animal has this id. Land and evolve level are not tested here,
        // so callers take the id from BuyableAnimals.
        var a = _animals.Single(x => x.Id == animal);
        if (_amount[animal] >= a.Max || Coins < AnimalCost) return false;
        // The price must be taken before TotalPeople rises, as it depends on that count.
        AddCoins(-AnimalCost);
        _amount[animal]++;
        TotalPeople++;
        return true;
    }

    public bool UpgradeProduce(int type)
    {
        if (ProduceIsMax(type)) return false;
        var (t, amount) = ProduceCost(type);
        // An unknown currency counts as -1, which is below any price of zero or more, so the
        // purchase is refused and the default case below serves only type 3.
        var have = t switch { 0 => (double)Coins, 1 => (double)Love, 2 => Power, 3 => Diamonds, _ => -1 };
        if (have < amount) return false;
        switch (t)
        {
            case 0: AddCoins(-amount); break;
            case 1: AddLove(-amount); break;
            case 2: AddPower(-amount); break;
            default: AddDiamonds(-amount); break;
        }
        _produceLevel[type]++;
        return true;
    }

    /// <summary>
    /// Love that one animal gives per production; it grows with the number of all animals.
    /// </summary>
    private double LoveEarning => _loveP1 * Math.Pow(_loveP2, TotalPeople) * Final(10, true);

    public int HeartsThisTick { get; private set; }

    public void Tick()
    {
        _clock++;
        for (var i = 0; i < _lands.Count; i++)
        {
            if (!_unlocked[i]) continue;
            // With an interval of 3 the timer goes 2, 1, 0 and pays in the third second, then
            // starts again from the full interval.
            if (--_timer[i] > 0) continue;
            AddCoins(Earning(i));
            _timer[i] = _lands[i].Interval;
        }
        HeartsThisTick = 0;
        if (TotalPeople == 0) return;
        // The fraction is cut per animal before multiplying: 1.9 love with 10 animals credits 10.
        // The interval is used in whole seconds, so the table has to give at least 1.
        if (_clock % (long)_loveInterval == 0) AddLove(Trunc(LoveEarning) * TotalPeople);
        if (_clock % (long)_doubleInterval == 0)
        {
            // Every animal rolls for a bonus heart; count the expected number of hearts.
            _heartCarry += TotalPeople * _doubleProb * Final(5, true) / 100.0;
            HeartsThisTick = (int)_heartCarry;
            _heartCarry -= HeartsThisTick;
            // A bonus heart is worth twice the love of one animal, and it is credited here whether
            // or not the player taps it.
            AddLove(Trunc(2 * LoveEarning) * HeartsThisTick);
        }
    }

    public BigInteger TapHeart()
    {
        var amount = Trunc(2 * LoveEarning);
        AddLove(amount);
        return amount;
    }

    private BigInteger EarningByTime(long seconds, double gain)
    {
        BigInteger sum = 0;
        for (var i = 0; i < _lands.Count; i++)
            if (_unlocked[i]) sum += Pay(i, Base(i, _level[i], _evolve[i]), gain) * (seconds / _lands[i].Interval);
        return sum;
    }

    private BigInteger LoveByTime(long seconds, double gain)
    {
        var periods = seconds / (long)_loveInterval;
        // The fraction is cut once at the end, not per animal as in Tick: 1.9 love for 10 animals
        // over one period gives 19.
        return Trunc(LoveEarning * periods * TotalPeople * gain);
    }

    public BigInteger GiftBoxCoins(bool free)
    {
        var c = EarningByTime(1200, Final(2, true));
        AddCoins(c);
        return c;
    }

    public BigInteger LoveBoxLove()
    {
        var l = LoveByTime(1200, Final(7, true));
        AddLove(l);
        return l;
    }

    public int AdReward { get; }
    public int AdExtraReward { get; }

    public long Offline(long seconds)
    {
        // Two hours, lengthened by boost 1: a gain of 0.5 makes it 10800 seconds, and longer
        // absences earn no more than that.
        var cap = (long)(7200f * (float)Final(1, true));
        var s = Math.Min(seconds, cap);
        AddCoins(EarningByTime(s, 1));
        AddLove(LoveByTime(s, 1));
        return s;
    }

    /// <summary>
    /// Days beyond the end of the table's list pay nothing.
    /// </summary>
    public int SignReward(int day) => day < _sign.Count ? _sign[day].AsInt() : 0;
}
