/*
 * Pins down the order in which an Engine calls its behaviours, from creation through frames to
 * destruction and quit. Probe writes each callback as "tag:event" into one shared list, which
 * tests clear and then compare with the exact sequence expected. Runner does the same for
 * routines, noting the frame in which each wait ended. Frames advance only through Step and
 * StepSeconds, so the results do not depend on the real clock. Each test gets its own engine and
 * folder.
 */
using System.Collections;
using Hearth.Platform;

namespace Hearth.Platform.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-").FullName;
    private readonly Engine _engine;

    public LifecycleTests() => _engine = new Engine(new EngineOptions { DataDir = _dir });

    public void Dispose()
    {
        // The engine goes first because it works in the folder deleted next. This also runs after
        // the test that has already called Quit.
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a test and carries entries from one to the next. A test has to
        /// clear it before the calls it wants to compare.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Tag = "";
        protected internal override void Awake() => Calls.Add(Tag + ":awake");
        protected internal override void OnEnable() => Calls.Add(Tag + ":enable");
        protected internal override void Start() => Calls.Add(Tag + ":start");
        protected internal override void Update() => Calls.Add(Tag + ":update");
        protected internal override void LateUpdate() => Calls.Add(Tag + ":late");
        protected internal override void OnDisable() => Calls.Add(Tag + ":disable");
        protected internal override void OnDestroy() => Calls.Add(Tag + ":destroy");
        protected internal override void OnApplicationPause(bool p) => Calls.Add(Tag + ":pause=" + p);
        protected internal override void OnApplicationQuit() => Calls.Add(Tag + ":quit");
    }

    /// <summary>
    /// Sets the tag before the behaviour is added, because Awake runs inside AddBehaviour and would
    /// otherwise be recorded with an empty tag.
    /// </summary>
    private static Probe Attach(SceneObject o, string tag)
    {
        var p = new Probe { Tag = tag };
        o.AddBehaviour(p);
        return p;
    }

    public static TheoryData<string, int[][]> DestroyWaves => new()
    {
        // Each wave is destroyed in one frame; the survivors go on updating in the order they were made.
        { "every other one", [[0, 2, 4, 6, 8]] },
        { "from the back, then the front", [[9, 8, 7], [0, 1]] },
        { "one by one over frames", [[5], [3], [7], [0], [9]] },
        { "all of them", [[0, 1, 2, 3, 4, 5, 6, 7, 8, 9]] },
    };

    [Theory]
    [MemberData(nameof(DestroyWaves))]
    public void DestroyedBehavioursLeaveTheRestUpdatingInOrder(string pattern, int[][] waves)
    {
        var objects = Enumerable.Range(0, 10).Select(i =>
        {
            var o = new SceneObject("o" + i);
            Attach(o, "p" + i);
            return o;
        }).ToList();
        // Lets all ten start before the first wave, so the waves hit behaviours that are already
        // updating.
        _engine.Step();
        var alive = Enumerable.Range(0, 10).ToList();
        // Serves as the number of the next late object and as its index in the objects list; the
        // two agree because objects are only appended.
        int made = 10;
        foreach (var wave in waves)
        {
            foreach (var i in wave) objects[i].Destroy();
            // For the first pattern this leaves 1, 3, 5, 7, 9; the late object then makes it 1, 3,
            // 5, 7, 9, 10, which is the update order expected below.
            alive.RemoveAll(wave.Contains);
            // Destroy only marks the objects; this frame still updates them and removes them at
            // its end.
            _engine.Step();
            // One made after the wave updates after every survivor.
            var late = new SceneObject("late" + made);
            Attach(late, "p" + made);
            objects.Add(late);
            alive.Add(made++);
            // Drops the calls of the destroying frame and the awake of the late object, so only
            // the next frame is compared.
            Probe.Calls.Clear();
            _engine.Step();
            Assert.True(alive.Select(i => $"p{i}:update").SequenceEqual(Probe.Calls.Where(c => c.EndsWith(":update"))), pattern);
            // Checks the engine's own list too, since a destroyed behaviour could stay in it
            // without being updated.
            Assert.Equal(alive.Count, _engine.LiveBehaviours.Count(b => b is Probe));
        }
    }

    [Fact]
    public void LifecycleRunsInOrderAndDestroyIsDeferred()
    {
        Probe.Calls.Clear();
        var root = new SceneObject("root");
        Attach(root, "a");
        // Awake and enable come at once on adding, before a frame has run; start waits for the
        // first step.
        Assert.Equal(new[] { ":awake", ":enable" }.Select(s => "a" + s), Probe.Calls);
        _engine.Step();
        Assert.Equal(new[] { "a:awake", "a:enable", "a:start", "a:update", "a:late" }, Probe.Calls);

        Probe.Calls.Clear();
        root.Destroy();
        // Destroy calls nothing by itself, and the object still counts as alive until the frame
        // ends.
        Assert.Empty(Probe.Calls);
        Assert.False(root.IsDestroyed);
        _engine.Step();
        // The object gets one last full frame, and disable comes before destroy.
        Assert.Equal(new[] { "a:update", "a:late", "a:disable", "a:destroy" }, Probe.Calls);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void HidingAParentDisablesChildrenAndShowingEnablesParentFirst()
    {
        Probe.Calls.Clear();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        Attach(parent, "p");
        Attach(child, "c");
        _engine.Step();
        Probe.Calls.Clear();

        parent.SetActive(false);
        // Hiding runs from the child up and showing from the parent down, so a child's callbacks
        // run while its parent is still enabled.
        Assert.Equal(new[] { "c:disable", "p:disable" }, Probe.Calls);
        // The child keeps its own flag, which is how it comes back when only the parent is shown
        // again.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Probe.Calls.Clear();
        _engine.Step();
        Assert.Empty(Probe.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "p:enable", "c:enable" }, Probe.Calls);
    }

    [Fact]
    public void InactiveBehaviourStartsOnlyWhenFirstShown()
    {
        Probe.Calls.Clear();
        var o = new SceneObject("o");
        o.SetActive(false);
        Attach(o, "x");
        _engine.Step();
        // Awake does not wait for the object to be shown, but enable, start and the updates do.
        Assert.Equal(new[] { "x:awake" }, Probe.Calls);
        o.SetActive(true);
        _engine.Step();
        Assert.Equal(new[] { "x:awake", "x:enable", "x:start", "x:update", "x:late" }, Probe.Calls);
    }

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Passes through each kind of wait in turn. The number of log entries therefore tells how
        /// far a routine got: one means it never resumed, two means it is held in the scaled wait.
        /// </summary>
        public IEnumerator Waits()
        {
            Log.Add("begin@" + Engine.Time.FrameCount);
            yield return null;
            Log.Add("next@" + Engine.Time.FrameCount);
            yield return new WaitForSeconds(0.5f);
            Log.Add("scaled@" + Engine.Time.FrameCount);
            yield return new WaitForSecondsRealtime(0.5f);
            Log.Add("real@" + Engine.Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            Log.Add("eof@" + Engine.Time.FrameCount);
        }
    }

    [Fact]
    public void RoutinesWaitAndStopWithTheirOwner()
    {
        var o = new SceneObject("o");
        var r = o.AddBehaviour<Runner>();
        _engine.Step(); // frame 1
        // The routine runs up to its first yield inside this call, so "begin" carries the frame
        // already reached, 1.
        r.StartRoutine(r.Waits(), "w");
        Assert.Equal(new[] { "begin@1" }, r.Log);
        // Long enough for the one-frame wait and then the scaled half second.
        _engine.StepSeconds(0.6f);
        Assert.Contains("next@2", r.Log);
        Assert.Contains(r.Log, l => l.StartsWith("scaled@"));

        // Time scale 0 freezes scaled waits but not real-time ones.
        var r2 = new SceneObject("o2").AddBehaviour<Runner>();
        _engine.Step();
        _engine.Time.TimeScale = 0f;
        r2.StartRoutine(r2.Waits());
        _engine.StepSeconds(2f);
        // "begin" and "next" only: a plain one-frame wait still ends at time scale 0, while the
        // scaled wait after it does not.
        Assert.Equal(2, r2.Log.Count);
        // Must be set back, or the routines below would be held by the frozen time and not by what
        // they test.
        _engine.Time.TimeScale = 1f;

        var r3 = new SceneObject("o3").AddBehaviour<Runner>();
        _engine.Step();
        r3.StartRoutine(r3.Waits(), "named");
        r3.StopRoutine("named");
        _engine.StepSeconds(2f);
        // Only "begin" is there, although two seconds are more than the waits need together.
        Assert.Single(r3.Log);

        var r4 = new SceneObject("o4").AddBehaviour<Runner>();
        _engine.Step();
        r4.StartRoutine(r4.Waits());
        // Hiding the owner ends its routine just as stopping it by name does.
        r4.GameObject.SetActive(false);
        _engine.StepSeconds(2f);
        Assert.Single(r4.Log);
    }

    [Fact]
    public void PauseAndQuitReachEveryBehaviour()
    {
        Probe.Calls.Clear();
        var o = new SceneObject("o");
        Attach(o, "a");
        var hidden = new SceneObject("h");
        hidden.SetActive(false);
        Attach(hidden, "h");
        _engine.Step();
        Probe.Calls.Clear();
        _engine.SetPaused(true);
        _engine.SetPaused(false);
        _engine.Quit();
        // The hidden behaviour hears pause and quit too, but has no "h:disable" because it was
        // never enabled. Quit reaches both before the first of them is torn down.
        Assert.Equal(new[] { "a:pause=True", "h:pause=True", "a:pause=False", "h:pause=False", "a:quit", "h:quit", "a:disable", "a:destroy", "h:destroy" }, Probe.Calls);
    }
}
