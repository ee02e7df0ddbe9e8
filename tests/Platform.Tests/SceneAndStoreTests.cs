/*
 * Drives the engine one frame at a time through a headless host and checks scene loading, timed
 * destruction, frame budgets, profiling, quitting, coroutines and the preference store. xUnit
 * builds a new instance of the class for each test case, so the cases share no engine and Dispose
 * ends the one they used. Small behaviours note their callbacks in lists; a test sets up objects,
 * steps frames, then compares those lists with what it expects. The two store tests step no frames
 * and use the host only for its data directory.
 */
using System.Collections;
using Hearth.Testing;

namespace Hearth.Platform.Tests;

public sealed class SceneAndStoreTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keeps the order in which the engine shuts a behaviour down. The list is an ordinary field,
    /// so it can still be read once the object is destroyed.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    /// <summary>
    /// The delay of 0.5 runs on scaled time: 0.4 s count in full, the next 1 s counts for nothing
    /// at scale 0, and 0.15 s more make 0.55, past the limit. Had the frozen second counted, the
    /// object would be gone at the second check.
    /// </summary>
    [Fact]
    public void DelayedDestroyWaitsItsScaledTime()
    {
        var o = new SceneObject("puff");
        var p = o.AddBehaviour<Probe>();
        o.Destroy(0.5f);
        _host.StepSeconds(0.4f);
        Assert.False(o.IsDestroyed);
        _host.Engine.Time.TimeScale = 0f;
        _host.StepSeconds(1f);
        Assert.False(o.IsDestroyed);
        _host.Engine.Time.TimeScale = 1f;
        _host.StepSeconds(0.15f);
        Assert.True(o.IsDestroyed);
        // An object that was active is disabled before it is destroyed. The held scene in the quit
        // test shows the other case, where no disable comes.
        Assert.Equal(new[] { "disable", "destroy" }, p.Calls);
    }

    /// <summary>
    /// Follows two scenes through a held load: the new one is built but inactive, the old one stays
    /// alive, and both change over in the single frame after activation is allowed.
    /// </summary>
    [Fact]
    public void KeptObjectsOutliveSceneChangesAndHeldLoadsWaitForActivation()
    {
        var e = _host.Engine;
        e.Scenes.Register("Loading", _ => new SceneObject("LoadingPanel"));
        e.Scenes.Register("Game", _ => new SceneObject("Map").AddBehaviour<Probe>());
        e.Scenes.LoadNow("Loading");
        var menu = new SceneObject("ModMenu");
        var menuProbe = menu.AddBehaviour<Probe>();
        // The menu is created while Loading is the active scene, so this call is what lets it
        // outlive that scene; the panel, which gets no such call, is destroyed.
        e.Scenes.DontDestroyOnLoad(menu);
        var panel = e.Scenes.Find("LoadingPanel")!;

        var load = e.Scenes.Load("Game", allowActivation: false);
        _host.Step(3);
        // The last tenth of the progress belongs to activation, so a held load stops at 0.9
        // however many frames pass. Code that waits for 1 before allowing activation would wait
        // for ever.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.False(panel.IsDestroyed);
        // The held scene can already be searched through the load, although its objects count as
        // inactive and their behaviours as not enabled.
        var map = load.Scene.Find("Map")!;
        Assert.False(map.ActiveInHierarchy);
        Assert.False(map.GetBehaviour<Probe>()!.IsActiveAndEnabled);

        Scene? completed = null;
        // Subscribed while the load is still held, so the event cannot have fired before the
        // handler is there.
        load.Completed += s => completed = s;
        load.AllowActivation = true;
        _host.Step();
        Assert.True(load.IsDone);
        Assert.Same(load.Scene, completed);
        Assert.True(panel.IsDestroyed);
        Assert.True(map.ActiveInHierarchy);
        Assert.Same(menu, e.Scenes.Find("ModMenu"));
        // An empty list shows that the kept menu was not even disabled and enabled again on the
        // way.
        Assert.Empty(menuProbe.Calls);
        Assert.True(menuProbe.IsActiveAndEnabled);
    }

    /// <summary>
    /// Builds one island per step. As an iterator it runs no code until it is enumerated, and each
    /// yield is a point where the loader may stop for the frame. The 2 ms sleep makes a step
    /// outlast the 1 ms budget the tests set, so a budgeted frame gets through exactly one.
    /// </summary>
    private static IEnumerable<float> Islands(Scene _, int count, List<string> built)
    {
        for (int i = 0; i < count; i++)
        {
            built.Add(new SceneObject("Island" + i).Name);
            global::System.Threading.Thread.Sleep(2);
            // Yields the share done so far: with a count of 6 the first step gives 1/6 and the
            // last gives 1. A count of 0 would yield nothing.
            yield return (i + 1f) / count;
        }
    }

    [Fact]
    public void AStepwiseSceneSpreadsOverFramesWithinItsBudgetAndBuildsAtOnceWithout()
    {
        var e = _host.Engine;
        var built = new List<string>();
        e.Scenes.RegisterInSteps("Game", s => Islands(s, 6, built));

        // Without a budget, as headless runs go, one frame builds it all.
        var whole = e.Scenes.Load("Game", allowActivation: false);
        _host.Step();
        Assert.True(whole.IsBuilt);
        Assert.Equal(6, built.Count);

        // With one, each frame builds until its share is spent (every step here outlasts it), activation still waits.
        whole.AllowActivation = true;
        // Lets the first load finish before the list is cleared and the budget set, so that only
        // the second load is measured below.
        _host.Step();
        built.Clear();
        e.Scenes.BuildBudgetMs = 1;
        var load = e.Scenes.Load("Game", allowActivation: false);
        var progress = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            _host.Step();
            progress.Add(load.Progress);
        }

        // Progress is the yielded share times 0.9: 1/6 gives 0.15, 2/6 gives 0.3, and 6/6 gives
        // 0.9 in the sixth frame. The last two frames add nothing because activation is held.
        // Rounding takes out the float error of the thirds and sixths.
        Assert.Equal(new[] { 0.15f, 0.3f, 0.45f, 0.6f, 0.75f, 0.9f, 0.9f, 0.9f }, progress.Select(p => MathF.Round(p, 2)));
        Assert.True(load.IsBuilt);
        Assert.False(load.IsDone);
        Assert.False(load.Scene.Find("Island5")!.ActiveInHierarchy);
        load.AllowActivation = true;
        _host.Step();
        Assert.True(load.Scene.Find("Island0")!.ActiveInHierarchy);

        // Loading at once ignores the budget.
        built.Clear();
        // The budget of 1 ms is still set here, yet all six islands are there when the call
        // returns, without a frame being stepped.
        var now = e.Scenes.LoadNow("Game");
        Assert.Equal(6, built.Count);
        Assert.Same(now, e.Scenes.ActiveScene);
    }

    // Looks, after the frame's updates, whether the frame's build budget has time left.
    private sealed class BudgetWatch : Behaviour
    {
        public readonly List<bool> Left = new();
        /// <summary>
        /// Adds one entry per frame, so positions in the list match the frames stepped since it was
        /// last cleared.
        /// </summary>
        protected internal override void LateUpdate() => Left.Add(Engine.Scenes.HasBuildTime);
    }

    [Fact]
    public void WhatBuildsALittleAFrameSharesTheSceneStepsBudget()
    {
        var e = _host.Engine;
        var built = new List<string>();
        e.Scenes.RegisterInSteps("Game", s => Islands(s, 2, built));
        var watch = new SceneObject("Watch").AddBehaviour<BudgetWatch>();
        e.Scenes.DontDestroyOnLoad(watch.GameObject);
        // One frame passes before the list is cleared, so the entries compared below start with
        // the first load.
        _host.Step();
        watch.Left.Clear();

        // Without a budget there is always time; with one, a frame whose step used it up leaves none to the rest,
        // and the next frame that builds nothing has its whole budget.
        e.Scenes.Load("Game", allowActivation: false);
        _host.Step();
        e.Scenes.BuildBudgetMs = 1;
        e.Scenes.Load("Game", allowActivation: false);
        _host.Step(3);
        // The first entry is the frame without a budget. The second load has two islands of 2 ms
        // against 1 ms a frame, so it uses up two frames, and the fourth frame has nothing left to
        // build.
        Assert.Equal(new[] { true, false, false, true }, watch.Left);

        // Work spread the same way counts against it too.
        watch.Left.Clear();
        // The stamp is taken before the work and handed over after it; the time between the two is
        // charged to the budget. Here 2 ms of sleep overdraw 1 ms, and the next frame starts with
        // a full share again.
        long started = FrameProfile.Now;
        global::System.Threading.Thread.Sleep(2);
        e.Scenes.SpendBuildTime(started);
        Assert.False(e.Scenes.HasBuildTime);
        _host.Step();
        Assert.Equal(new[] { true }, watch.Left);
    }

    /// <summary>
    /// Sleeps so that the profile has a cost with a known lower bound; the checks ask for at least
    /// 3 ms and set no upper limit, as a sleep may run longer.
    /// </summary>
    private sealed class Slow : Behaviour
    {
        protected internal override void Update() => global::System.Threading.Thread.Sleep(3);
    }

    [Fact]
    public void AProfiledFrameSaysWhatRanInItAndAnUnprofiledOneKeepsNothing()
    {
        var e = _host.Engine;
        new SceneObject("Slow").AddBehaviour<Slow>();
        var profile = new FrameProfile();
        e.Profile = profile;
        _host.Step();
        // Single with a condition returns the one match and fails on none or on several, so it
        // also proves that the behaviour's update is entered once.
        var update = Assert.Single(profile.Work, w => w.What == "Update" && w.Who == nameof(Slow));
        Assert.True(update.Cost.Ms >= 3, $"{update.Cost.Ms} ms");
        Assert.Equal(1, update.Cost.Calls);
        Assert.True(profile.Phases.Single(p => p.Phase == "updates").Ms >= 3);

        // Each frame starts afresh; without a profile the engine records nowhere.
        _host.Step();
        // Still one entry after a second profiled frame, where a profile that kept adding entries
        // would hold two.
        Assert.Single(profile.Work, w => w.What == "Update" && w.Who == nameof(Slow));
        e.Profile = null;
        _host.Step();
        // With the profile detached, its last frame's entry stays readable, since the engine no
        // longer touches it.
        Assert.Single(profile.Work, w => w.What == "Update" && w.Who == nameof(Slow));
    }

    /// <summary>
    /// A held scene is built but never activated, so quitting must reach it as well. Its behaviour
    /// was never enabled, which is why destroy comes without a disable before it.
    /// </summary>
    [Fact]
    public void QuitTearsDownAHeldSceneToo()
    {
        var e = _host.Engine;
        // Filled by the scene's builder, which runs during the step below and not at registration.
        Probe? held = null;
        e.Scenes.Register("Game", _ => held = new SceneObject("Map").AddBehaviour<Probe>());
        e.Scenes.Load("Game", allowActivation: false);
        _host.Step();
        Assert.NotNull(held);
        e.Quit();
        Assert.True(held!.IsDestroyed);
        Assert.Equal(new[] { "destroy" }, held.Calls);
    }

    /// <summary>
    /// Waits in three ways in turn: on a bare enumerator, on a routine started by itself, and on a
    /// condition. The log shows where each wait let go.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Go;

        public IEnumerator Outer()
        {
            Log.Add("outer");
            yield return Inner("a");
            Log.Add("between");
            yield return StartRoutine(Inner("b"));
            Log.Add("until");
            yield return new WaitUntil(() => Go);
            Log.Add("go@" + Engine.Time.FrameCount);
        }

        private IEnumerator Inner(string tag)
        {
            Log.Add(tag + "1");
            yield return new WaitForSeconds(0.1f);
            Log.Add(tag + "2");
        }
    }

    /// <summary>
    /// Starting a routine runs it at once up to its first real wait, through the nested enumerator
    /// too, so the log holds two entries before a frame is stepped. The 0.5 s then cover both inner
    /// waits of 0.1 s and leave it at the condition.
    /// </summary>
    [Fact]
    public void NestedRoutinesRunToTheirEndAndWaitUntilChecksEveryFrame()
    {
        var r = new SceneObject("r").AddBehaviour<Runner>();
        _host.Step();
        var routine = r.StartRoutine(r.Outer());
        Assert.Equal(new[] { "outer", "a1" }, r.Log);
        _host.StepSeconds(0.5f);
        Assert.Equal(new[] { "outer", "a1", "a2", "between", "b1", "b2", "until" }, r.Log);
        Assert.False(routine.IsDone);
        r.Go = true;
        // Read before the step, so the routine has to go on in the very next frame after the flag
        // is set.
        long frame = _host.Engine.Time.FrameCount;
        _host.Step();
        Assert.Equal("go@" + (frame + 1), r.Log[^1]);
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// A flush writes a temporary file and then renames it over the store. When the rename fails,
    /// the old file must still be whole and the new value must not be lost from memory.
    /// </summary>
    [Fact]
    public void StoreSurvivesACrashBetweenWriteAndRename()
    {
        var path = Path.Combine(_host.DataDir, "store.json");
        var log = new Log(null);
        var files = new PowerCutBeforeRename();
        var store = new PrefsStore(path, log, files);
        store.SetString("TotalCoin", "100");
        Assert.True(store.Flush());

        store.SetString("TotalCoin", "999");
        files.Cut = true;
        Assert.False(store.Flush());
        Assert.True(File.Exists(store.TempPath));

        // Opened with the ordinary file services, as a restart would. It reads the last complete
        // value, 100, and the leftover temporary file is gone afterwards.
        var reopened = new PrefsStore(path, log);
        Assert.Equal("100", reopened.GetString("TotalCoin"));
        Assert.Null(reopened.LoadError);
        Assert.False(File.Exists(reopened.TempPath));

        // The failed write is kept and goes out on the next try.
        files.Cut = false;
        // Nothing is set again before this flush, so the 999 can only come from the change the
        // failed one left pending.
        Assert.True(store.Flush());
        Assert.Equal("999", new PrefsStore(path, log).GetString("TotalCoin"));
    }

    /// <summary>
    /// The file holds JSON cut off in the middle of a value. Opening it does not throw: the store
    /// starts empty, reports the error and keeps a copy of the damaged text.
    /// </summary>
    [Fact]
    public void BrokenStoreIsKeptAsideAndNotOverwrittenUnread()
    {
        var path = Path.Combine(_host.DataDir, "store.json");
        File.WriteAllText(path, "{\"TotalCoin\": \"12");
        var store = new PrefsStore(path, new Log(null));
        Assert.NotNull(store.LoadError);
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.DamagedCopy);
        Assert.Equal("{\"TotalCoin\": \"12", File.ReadAllText(store.DamagedCopy!));

        // Whatever the run changes stays in memory: the unreadable file itself is left in place.
        Assert.True(store.SetString("UDID", "abc"));
        Assert.Equal("abc", store.GetString("UDID"));
        // False here means the store declines to write. Code that relies on a flush must look at
        // its result, since the values set in this state exist in memory only.
        Assert.False(store.Flush());
        Assert.Equal("{\"TotalCoin\": \"12", File.ReadAllText(path));
    }
}

/// <summary>The desktop's file writes with the power going out after the temporary file is on disk.</summary>
internal sealed class PowerCutBeforeRename : HostServices
{
    public bool Cut { get; set; }

    protected override void Replace(string temp, string path)
    {
        // Thrown before the base call, so the temporary file exists and the target is untouched.
        // The store turns the exception into a false result from its flush.
        if (Cut) throw new IOException("power cut");
        base.Replace(temp, path);
    }
}
