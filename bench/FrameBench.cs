using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Hearth.Platform;

namespace Hearthlands.Bench;

/// <summary>
/// What the host layer costs a frame: one headless frame with 1 000 objects carrying one behaviour each (and,
/// separately, one running tween each), each against a plain loop doing the same work with no engine around it:
/// 1 000 objects whose virtual update moves a position through a transform setter that marks it moved, and
/// 1 000 yoyo in-out-sine easings of the same heights written the same way. The empty frame is shown beside the
/// behaviours for the engine's fixed cost.
/// dotnet run -c Release --project bench -- --filter '*FrameBench*' --inProcess
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FrameBench
{
    private const int Objects = 1000;
    private const float Step = 1f / 60f;
    private string _dir = "";
    private Engine? _engine;
    private readonly List<PlainBehaviour> _plain = new();
    private readonly List<PlainTween> _plainTweens = new();

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(0.001f, 0f, 0f);
    }

    private sealed class Idle : Behaviour
    {
    }

    /// <summary>A transform as a plain program keeps one: a position, and a moved mark passed to the children.</summary>
    private sealed class PlainTransform
    {
        private readonly List<PlainTransform> _children = new();
        private Vector3 _localPosition;
        private bool _dirty;
        private int _version;

        public Vector3 LocalPosition
        {
            get => _localPosition;
            set
            {
                _localPosition = value;
                MarkDirty();
            }
        }

        public bool Dirty => _dirty && _version > 0;

        private void MarkDirty()
        {
            _dirty = true;
            _version++;
            for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
        }
    }

    private abstract class PlainBehaviour
    {
        public bool Enabled = true;
        public readonly PlainTransform Transform = new();

        public abstract void Update();
    }

    private sealed class PlainSpinner : PlainBehaviour
    {
        public override void Update() => Transform.LocalPosition += new Vector3(0.001f, 0f, 0f);
    }

    /// <summary>A height eased from where it starts to one unit and back, over and over.</summary>
    private sealed class PlainTween(PlainTransform target, float from, float to, float duration)
    {
        private float _elapsed;

        public void Tick(float dt)
        {
            _elapsed += dt;
            float cycle = _elapsed / duration;
            int loop = (int)cycle;
            float t = cycle - loop;
            if (loop % 2 == 1) t = 1f - t;
            float eased = -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            target.LocalPosition = target.LocalPosition with { Y = from + (to - from) * eased };
        }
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
        _engine!.Step();
    }

    [GlobalSetup(Target = nameof(ThousandObjectsWithoutBehaviours))]
    public void SetupObjects()
    {
        Boot();
        for (int i = 0; i < Objects; i++) _ = new SceneObject("Obj" + i);
        _engine!.Step();
    }

    [GlobalSetup(Target = nameof(ThousandIdleBehaviours))]
    public void SetupIdle()
    {
        Boot();
        for (int i = 0; i < Objects; i++) new SceneObject("Obj" + i).AddBehaviour<Idle>();
        _engine!.Step();
    }

    [GlobalSetup(Target = nameof(ThousandTweens))]
    public void SetupTweens()
    {
        Boot();
        for (int i = 0; i < Objects; i++)
        {
            new SceneObject("Obj" + i).Transform.TweenLocalMoveY(1f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        _engine!.Step();
    }

    [GlobalSetup(Target = nameof(PlainLoopOfBehaviours))]
    public void SetupPlainBehaviours()
    {
        for (int i = 0; i < Objects; i++) _plain.Add(new PlainSpinner());
    }

    [GlobalSetup(Target = nameof(PlainLoopOfEasings))]
    public void SetupPlainTweens()
    {
        for (int i = 0; i < Objects; i++) _plainTweens.Add(new PlainTween(new PlainTransform(), 0f, 1f, 1f));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine?.Dispose();
        _engine = null;
        if (_dir != "") Directory.Delete(_dir, true);
        _dir = "";
        _plain.Clear();
        _plainTweens.Clear();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Behaviours")]
    public int PlainLoopOfBehaviours()
    {
        var list = _plain;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Enabled) list[i].Update();
        }

        return list.Count;
    }

    [Benchmark, BenchmarkCategory("Behaviours")]
    public void ThousandBehaviours() => _engine!.Step();

    // Where the engine's share goes: the frame itself, the objects alone, behaviours that do nothing.
    [Benchmark, BenchmarkCategory("Behaviours")]
    public void EmptyFrame() => _engine!.Step();

    [Benchmark, BenchmarkCategory("Behaviours")]
    public void ThousandObjectsWithoutBehaviours() => _engine!.Step();

    [Benchmark, BenchmarkCategory("Behaviours")]
    public void ThousandIdleBehaviours() => _engine!.Step();

    [Benchmark(Baseline = true), BenchmarkCategory("Tweens")]
    public int PlainLoopOfEasings()
    {
        var list = _plainTweens;
        for (int i = 0; i < list.Count; i++) list[i].Tick(Step);
        return list.Count;
    }

    [Benchmark, BenchmarkCategory("Tweens")]
    public void ThousandTweens() => _engine!.Step();
}
