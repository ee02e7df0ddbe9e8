using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using GameClient;
using Hearth.Platform;

namespace Hearthlands.Bench;

/// <summary>
/// The per-second economy and the offline earnings on the shipped tables, every land unlocked and fifty animals
/// owned, each against a plain big-number operation of the same run: a payout tick should cost about as much as
/// a few additions, offline earnings the same for a minute or a year away, and the short notation about as much
/// as printing the number.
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Payout")]
    public BigInteger AddBigIntegers() => _a + _b;

    [Benchmark, BenchmarkCategory("Payout")]
    public BigInteger PayoutTickOfAllLands()
    {
        LandMod.Ins.CheckEarning();
        return GameData.Ins.TotalCoin;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Offline")]
    public BigInteger AddBigIntegersOffline() => _a + _b;

    [Benchmark, BenchmarkCategory("Offline")]
    public BigInteger EarningsForOneMinute() => LandMod.Ins.GetEarningByTime(60, 1);

    [Benchmark, BenchmarkCategory("Offline")]
    public BigInteger EarningsForSevenDays() => LandMod.Ins.GetEarningByTime(7 * 86400, 1);

    [Benchmark, BenchmarkCategory("Offline")]
    public BigInteger EarningsForOneYear() => LandMod.Ins.GetEarningByTime(365L * 86400, 1);

    [Benchmark(Baseline = true), BenchmarkCategory("Format")]
    public string PrintBigInteger() => _ninetyDigits.ToString();

    [Benchmark, BenchmarkCategory("Format")]
    public string FormatBigInt() => Utils.FormatBigInt(_ninetyDigits);
}
