using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hearth.Platform;

namespace Hearthlands.Bench;

/// <summary>
/// What the host layer costs a frame: one headless frame with 1 000 objects carrying one behaviour each (and,
/// separately, one running tween each), as a ratio to an empty frame measured in the same run.
/// dotnet run -c Release --project bench -- --filter '*FrameBench*' --inProcess
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private const int Objects = 1000;
    private string _dir = "";
    private Engine _engine = null!;

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(0.001f, 0f, 0f);
    }

    private void Boot()
    {
        _dir = Directory.CreateTempSubdirectory("hearth-bench-").FullName;
        _engine = new Engine(new EngineOptions { DataDir = _dir, Backend = new HeadlessBackend() });
        _engine.Log.ConsoleLevel = LogLevel.Error;
        _engine.Step();
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Boot();

    [GlobalSetup(Target = nameof(ThousandBehaviours))]
    public void SetupBehaviours()
    {
        Boot();
        for (int i = 0; i < Objects; i++) new SceneObject("Obj" + i).AddBehaviour<Spinner>();
        _engine.Step();
    }

    [GlobalSetup(Target = nameof(ThousandTweens))]
    public void SetupTweens()
    {
        Boot();
        for (int i = 0; i < Objects; i++)
        {
            new SceneObject("Obj" + i).Transform.TweenLocalMoveY(1f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _engine.Step();

    [Benchmark]
    public void ThousandBehaviours() => _engine.Step();

    [Benchmark]
    public void ThousandTweens() => _engine.Step();
}
