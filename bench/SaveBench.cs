using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameClient;
using Hearth.Platform;

namespace Hearthlands.Bench;

/// <summary>
/// An autosave of a late game on the shipped tables: every land unlocked and raised, every animal bought, every
/// boost and achievement advanced, and all six modules dirty. Against the baseline of writing a file of the same
/// size with the same flush to disk, it shows what the saving itself adds to the write the disk needs anyway.
/// The goal is under 2 ms for the whole autosave.
/// dotnet run -c Release --project bench -- --filter '*SaveBench*'
/// </summary>
[InProcess]
[MemoryDiagnoser]
public class SaveBench
{
    private Engine _engine = null!;
    private string _dir = "";
    private byte[] _sameSize = [];
    private string _plainFile = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("hearth-bench-").FullName;
        _engine = new Engine(new EngineOptions { DataDir = _dir });
        GameBoot.BuildGameModules();
        _engine.Step();
        if (!AchievementMod.Ins.IsLoad) throw new InvalidOperationException(GameLoadError.Message ?? "the game did not load");

        var data = GameData.Ins;
        data.TotalCoin = BigInteger.Pow(10, 200);
        data.TotalLove = BigInteger.Pow(10, 150);
        data.ChangePower(int.MaxValue / 2);
        data.ChangeDiamond(int.MaxValue / 2);
        foreach (var land in LandMod.Ins.LandInfos.Values) land.Unlock();
        foreach (var land in LandMod.Ins.LandInfos.Values)
        {
            while (land.Evolve() == OperateState.CanDo) { }
            while (land.Upgrade() == OperateState.CanDo) { }
            foreach (var animal in land.AnimalInfos)
            {
                while (animal.Buy() == OperateState.CanDo) { }
            }
        }

        foreach (var info in ProduceMod.Ins.ProduceInfos)
        {
            while (info.Upgrade() == OperateState.CanDo) { }
        }

        _engine.Step();
        _sameSize = File.ReadAllBytes(_engine.Prefs.FilePath);
        _plainFile = Path.Combine(_dir, "plain.json");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public void WriteAFileOfTheSameSizeToDisk()
    {
        using var fs = new FileStream(_plainFile, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(_sameSize);
        fs.Flush(flushToDisk: true);
    }

    [Benchmark]
    public bool AutosaveOfEveryModule()
    {
        // One coin more, so the save has something new to write, and every module dirty.
        GameData.Ins.ChangeCoin(1);
        LandMod.Ins.MarkDirty();
        ProduceMod.Ins.MarkDirty();
        DailyTask.Ins.MarkDirty();
        AchievementMod.Ins.MarkDirty();
        DailySign.Ins.MarkDirty();
        return _engine.Prefs.Flush();
    }

    [Benchmark]
    public void EveryModuleSavesIntoTheStoreWithoutADiskWrite()
    {
        GameData.Ins.Save();
        LandMod.Ins.Save();
        ProduceMod.Ins.Save();
        DailyTask.Ins.Save();
        AchievementMod.Ins.Save();
    }
}
