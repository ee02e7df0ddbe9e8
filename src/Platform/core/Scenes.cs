namespace Hearth.Platform;

/// <summary>A loaded scene: its root objects. Inactive while its activation is held back.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }
    public List<SceneObject> Roots { get; } = new();
    public bool IsActive { get; internal set; }

    internal void AddRoot(SceneObject o)
    {
        if (!Roots.Contains(o)) Roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => Roots.Remove(o);

    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in Roots)
        {
            if (r.Name != parts[0] || r.IsDestroyed) continue;
            if (parts.Length == 1) return r;
            var found = r.Find(parts[1]);
            if (found != null) return found;
        }

        return null;
    }
}

/// <summary>The progress of a scene load; the scene activates once <see cref="AllowActivation"/> is true.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(Scene scene, Func<Scene, IEnumerable<float>> build)
    {
        Scene = scene;
        Build = build;
    }

    public Scene Scene { get; }
    internal Func<Scene, IEnumerable<float>> Build { get; }
    internal IEnumerator<float>? Steps;
    internal float StepProgress;
    internal int StepsDone;
    internal bool Built;

    public bool AllowActivation { get; set; } = true;

    /// <summary>
    /// Up to 0.9 while building (as far as a scene built in steps has got), 0.9 once built and waiting for
    /// activation, 1 when active (the usual loader convention).
    /// </summary>
    public float Progress => IsDone ? 1f : Built ? 0.9f : 0.9f * Math.Clamp(StepProgress, 0f, 1f);

    public bool IsDone { get; internal set; }

    /// <summary>True once every object of the scene is built (it may still wait for activation).</summary>
    public bool IsBuilt => Built;

    public event Action<Scene>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(Scene);
}

/// <summary>
/// Scenes are registered by name as builder functions. Loading one builds its objects (inactive) on the next
/// frame, and once activation is allowed the previous scene is torn down and the new one activates.
/// A scene registered in steps is built a few steps a frame when <see cref="BuildBudgetMs"/> is set, so a big
/// world builds behind a loading screen that keeps moving. Objects marked with <see cref="DontDestroyOnLoad"/>
/// live in a persistent scene across changes.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> _builders = new();
    private readonly List<SceneLoad> _pending = new();

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene("DontDestroyOnLoad") { IsActive = true };
        ActiveScene = new Scene("Empty") { IsActive = true };
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }

    public void Register(string name, Action<Scene> build) => _builders[name] = scene =>
    {
        build(scene);
        return [];
    };

    /// <summary>
    /// Registers a scene built in steps: the builder yields after each step how far it has got (0 to 1).
    /// </summary>
    public void RegisterInSteps(string name, Func<Scene, IEnumerable<float>> build) => _builders[name] = build;

    /// <summary>
    /// How many milliseconds of a frame a scene registered in steps may take to build; once a step has used it up
    /// the rest waits for the next frame. Null (the default) builds a scene in one go.
    /// </summary>
    public double? BuildBudgetMs { get; set; }

    private long _budgetFrame = -1;
    private double _spentMs;

    /// <summary>
    /// Whether this frame's build budget has time left. Everything built a little a frame shares it (the scene's
    /// steps, and what the game spreads the same way: merging meshes, bringing animals in), so together they keep
    /// within it. Always true without a budget.
    /// </summary>
    public bool HasBuildTime
    {
        get
        {
            if (BuildBudgetMs is not { } budget) return true;
            RollBudget();
            return _spentMs < budget;
        }
    }

    /// <summary>Counts the time since <paramref name="started"/> (a <see cref="FrameProfile.Now"/> stamp) against this frame's build budget.</summary>
    public void SpendBuildTime(long started)
    {
        if (BuildBudgetMs == null) return;
        RollBudget();
        _spentMs += global::System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void RollBudget()
    {
        if (_budgetFrame == _engine.Time.FrameCount) return;
        _budgetFrame = _engine.Time.FrameCount;
        _spentMs = 0;
    }
    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene by name. With allowActivation false it waits, built, until the caller allows it.</summary>
    public SceneLoad Load(string name, bool allowActivation = true)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named {name}");
        var load = new SceneLoad(new Scene(name), build) { AllowActivation = allowActivation };
        _pending.Add(load);
        return load;
    }

    /// <summary>Builds and activates a scene at once, replacing the current one.</summary>
    public Scene LoadNow(string name)
    {
        var load = Load(name);
        while (!load.IsDone) Tick();
        return load.Scene;
    }

    public void DontDestroyOnLoad(SceneObject o)
    {
        if (o.Parent != null) throw new InvalidOperationException("Only root objects can outlive their scene");
        o.Scene?.RemoveRoot(o);
        o.Scene = null;
        MoveTo(o, Persistent);
        o.RefreshActive();
    }

    private static void MoveTo(SceneObject o, Scene s)
    {
        foreach (var d in o.SelfAndDescendants()) d.Scene = s;
        s.AddRoot(o);
    }

    /// <summary>Finds an object by path in the active scene, then in the persistent one.</summary>
    public SceneObject? Find(string path) => ActiveScene.Find(path) ?? Persistent.Find(path);

    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in Persistent.Roots.ToArray()) yield return r;
        foreach (var r in ActiveScene.Roots.ToArray()) yield return r;
    }

    internal void Tick()
    {
        if (_pending.Count == 0) return;
        foreach (var load in _pending.ToArray())
        {
            if (!load.Built && !BuildSome(load)) continue;

            if (!load.AllowActivation) continue;
            _pending.Remove(load);
            var old = ActiveScene;
            long t = _engine.Profile == null ? 0 : FrameProfile.Now;
            foreach (var r in old.Roots.ToArray()) r.DestroyNow();
            _engine.Profile?.Add("Scene torn down", old.Name, t);
            t = FrameProfile.Now;
            ActiveScene = load.Scene;
            load.Scene.IsActive = true;
            foreach (var r in load.Scene.Roots.ToArray()) r.RefreshActive();
            // Activating a scene is building too: what else builds a little a frame waits for a later one.
            SpendBuildTime(t);
            _engine.Profile?.Add("Scene activated", load.Scene.Name, t);
            t = _engine.Profile == null ? 0 : FrameProfile.Now;
            load.IsDone = true;
            load.RaiseCompleted();
            _engine.Profile?.Add("Scene completed", load.Scene.Name, t);
        }
    }

    /// <summary>Runs a load's build steps for this frame; true once the scene is all built.</summary>
    private bool BuildSome(SceneLoad load)
    {
        // Build with the new scene current so that new root objects land in it, inactive.
        var previous = ActiveScene;
        ActiveScene = load.Scene;
        try
        {
            load.Steps ??= load.Build(load.Scene).GetEnumerator();
            while (true)
            {
                long t = FrameProfile.Now;
                bool more = load.Steps.MoveNext();
                SpendBuildTime(t);
                if (_engine.Profile is { } profile) profile.Add("Build step", $"{load.Scene.Name} #{load.StepsDone} up to {(more ? load.Steps.Current : 1f):F3}", t);
                load.StepsDone++;
                if (!more)
                {
                    load.Steps.Dispose();
                    load.Built = true;
                    return true;
                }

                load.StepProgress = load.Steps.Current;
                if (!HasBuildTime) return false;
            }
        }
        finally
        {
            ActiveScene = previous;
        }
    }

    internal void DestroyAll()
    {
        // Scenes built but still held back die with the rest, so nothing of theirs outlives the engine.
        foreach (var load in _pending)
        {
            foreach (var r in load.Scene.Roots.ToArray()) r.DestroyNow();
        }

        _pending.Clear();
        foreach (var r in ActiveScene.Roots.ToArray()) r.DestroyNow();
        foreach (var r in Persistent.Roots.ToArray()) r.DestroyNow();
    }
}
