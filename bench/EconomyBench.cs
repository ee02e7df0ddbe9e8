using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using GameClient;
using Hearth.Platform;

namespace Hearthlands.Bench;

/// <summary>
/// The per-second economy and the offline earnings on the shipped tables, every land unlocked and fifty animals
/// owned, each against a plain loop of the same run doing the same sums: the lands' base earnings, intervals and
/// boosts copied into arrays, each payout worked out with the same formula (the animal gain to the power of the
/// animals owned, times the base earning and the boosts, cut to a whole number) and added to a big integer.
/// Offline earnings should cost the same for a minute or a year away. The short notation is set against the same
/// notation written plainly (print, cut, add the unit from a table), with printing the number alone beside it.
/// dotnet run -c Release --project bench -- --filter '*EconomyBench*'
/// </summary>
[InProcess]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EconomyBench
{
    private Engine _engine = null!;
    private string _dir = "";
    private BigInteger _a;
    private BigInteger _b;
    private BigInteger _ninetyDigits;
    private double[] _baseEarning = [];
    private int[] _interval = [];
    private int[] _countdown = [];
    private double _animalBase, _animalExtra, _landBoost;
    private int _people;
    private BigInteger _plainCoin;
    private static readonly string[] Units = [.. Enumerable.Range(0, 40).Select(Utils.GetA_Z)];

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("hearth-bench-").FullName;
        _engine = new Engine(new EngineOptions { DataDir = _dir });
        GameBoot.BuildGameModules();
        _engine.Step();
        if (!LandMod.Ins.IsLoad) throw new InvalidOperationException(GameLoadError.Message ?? "the lands did not load");
        GameData.Ins.TotalCoin = BigInteger.Pow(10, 60);
        foreach (var land in LandMod.Ins.LandInfos.Values) land.Unlock();
        LandMod.Ins.TotalPeople = 50;
        _a = BigInteger.Pow(7, 60);
        _b = BigInteger.Pow(3, 80);
        _ninetyDigits = BigInteger.Parse(new string('9', 90));

        var lands = LandMod.Ins.UnlockedLands.ToArray();
        _baseEarning = lands.Select(l => l.Data.BaseEarning).ToArray();
        _interval = lands.Select(l => l.Data.EarningInterval).ToArray();
        _countdown = lands.Select(l => l.EarningTime).ToArray();
        _animalBase = GameData.BaseAnimalGain;
        _animalExtra = ProduceMod.Ins.GetFinalGain(ProduceType.AnimalExtraGain, true);
        _landBoost = ProduceMod.Ins.GetFinalGain(ProduceType.LandEarning, true);
        _people = LandMod.Ins.TotalPeople;
        _plainCoin = GameData.Ins.TotalCoin;
        if (PlainEarnings(7 * 86400) != LandMod.Ins.GetEarningByTime(7 * 86400, 1))
            throw new InvalidOperationException("The plain sum of offline earnings does not match the game's.");
        if (PlainShortNotation() != FormatBigInt()) throw new InvalidOperationException("The plain short notation does not match the game's.");
    }

    /// <summary>One payout as a plain program works it out.</summary>
    private BigInteger Payout(int land, float gain) =>
        new(Math.Pow(_animalBase * _animalExtra, _people) * _baseEarning[land] * _landBoost * gain);

    private BigInteger PlainEarnings(long seconds)
    {
        var sum = BigInteger.Zero;
        for (int i = 0; i < _baseEarning.Length; i++) sum += Payout(i, 1) * (seconds / _interval[i]);
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Payout")]
    public BigInteger PlainPayoutTick()
    {
        for (int i = 0; i < _countdown.Length; i++)
        {
            if (--_countdown[i] > 0) continue;
            _plainCoin += Payout(i, 1);
            _countdown[i] = _interval[i];
        }

        return _plainCoin;
    }

    [Benchmark, BenchmarkCategory("Payout")]
    public BigInteger AddBigIntegers() => _a + _b;

    [Benchmark, BenchmarkCategory("Payout")]
    public BigInteger PayoutTickOfAllLands()
    {
        LandMod.Ins.CheckEarning();
        return GameData.Ins.TotalCoin;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Offline")]
    public BigInteger PlainEarningsForSevenDays() => PlainEarnings(7 * 86400);

    [Benchmark, BenchmarkCategory("Offline")]
    public BigInteger EarningsForOneMinute() => LandMod.Ins.GetEarningByTime(60, 1);

    [Benchmark, BenchmarkCategory("Offline")]
    public BigInteger EarningsForSevenDays() => LandMod.Ins.GetEarningByTime(7 * 86400, 1);

    [Benchmark, BenchmarkCategory("Offline")]
    public BigInteger EarningsForOneYear() => LandMod.Ins.GetEarningByTime(365L * 86400, 1);

    [Benchmark(Baseline = true), BenchmarkCategory("Format")]
    public string PlainShortNotation()
    {
        string s = _ninetyDigits.ToString(CultureInfo.InvariantCulture);
        int lead = (s.Length - 1) % 3 + 1;
        return s[..lead] + "." + s.Substring(lead, 2) + Units[(s.Length - 1) / 3];
    }

    [Benchmark, BenchmarkCategory("Format")]
    public string PrintBigInteger() => _ninetyDigits.ToString();

    [Benchmark, BenchmarkCategory("Format")]
    public string FormatBigInt() => Utils.FormatBigInt(_ninetyDigits);
}
