namespace Hearth.Platform;

/// <summary>What the engine is started with.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for saves, logs and photos. Defaults to the per-user data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>Folder of shipped resources (JSON tables, text tables). Defaults to assets/Resources beside the program.</summary>
    public string? ResourcesDir { get; set; }

    /// <summary>The backend; a headless one when not given.</summary>
    public IBackend? Backend { get; set; }

    /// <summary>The application's name: the default data folder's, the one notifications show and the device id's salt.</summary>
    public string? AppName { get; set; }
}

/// <summary>
/// The host engine: one main thread, one frame at a time. A frame is:
/// input → queued main-thread work → scene loads → first-frame starts → timed calls and routines → updates →
/// tweens → late updates → draw → end-of-frame routines → deferred destroys.
/// Several engines may live in one process (tests side by side); each flow of work has its own current engine,
/// and everything a run keeps lives on its engine (<see cref="RunState"/>), never in statics.
/// </summary>
public sealed class Engine : IDisposable
{
    // Per flow of work, not per process: the value follows awaits and the tasks a flow starts, and a test running
    // beside another sees only its own engine.
    private static readonly AsyncLocal<Engine?> _current = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _toStart = new();
    private readonly List<(SceneObject Obj, double Due)> _toDestroy = new();
    private readonly List<Behaviour> _behavioursToDestroy = new();
    private readonly RawInput _deviceInput = new();
    private readonly DrawList[] _frames = [new(), new()];
    private int _frameIndex;
    private bool _quitting;
    private bool _paused;
    private bool _hasHoles;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        DataDir = options.DataDir ?? SystemServices.DefaultDataDir(
            options.AppName ?? throw new ArgumentException("The engine needs a data folder or an application name to place one"));
        _current.Value = this;
        Options = options;
        Backend = options.Backend ?? new HeadlessBackend();
        Directory.CreateDirectory(DataDir);
        Log = new Log(Path.Combine(DataDir, "log.txt"));
        Time = new GameTime();
        Routines = new Routines(this);
        Invokes = new TimedCalls(this);
        MainThread = new MainThread();
        Scenes = new SceneManager(this);
        Resources = new Resources(this, options.ResourcesDir ?? Resources.DefaultDir());
        Prefs = new PrefsStore(Path.Combine(DataDir, "prefs.json"), Log, Backend.Services);
        System = new SystemServices(this);
        Input = new Input(this);
        Tweens = new Tweens(this);
        Ui = new UiRoot(this);
        World = new World(this);
        Audio = new Audio(this);
        Http = new Http(this);
        Backend.Attach(this);
    }

    /// <summary>
    /// The engine of this flow of work, or null: the one last made, stepped or made current here, while it runs.
    /// Game code reaches its run through it (<c>T.Ins</c>, the texts, the clock).
    /// </summary>
    public static Engine? Current => _current.Value is { IsDisposed: false } e ? e : null;

    public static Engine Require() => Current ?? throw new InvalidOperationException("No engine is running");

    /// <summary>
    /// Makes this engine current for this flow of work and what it goes on to await or start. An engine made in
    /// another flow (a shared fixture) is made current by its first frame, or here before anything else touches it.
    /// </summary>
    public void MakeCurrent()
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(Engine));
        _current.Value = this;
    }

    /// <summary>What this run keeps that the process must not: single instances, registries, clock, texts.</summary>
    public RunState RunState { get; } = new();

    public EngineOptions Options { get; }
    public IBackend Backend { get; }
    public string DataDir { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public Routines Routines { get; }
    public TimedCalls Invokes { get; }
    public MainThread MainThread { get; }
    public SceneManager Scenes { get; }
    public Resources Resources { get; }
    public PrefsStore Prefs { get; }
    public SystemServices System { get; }
    public Input Input { get; }
    public Tweens Tweens { get; }
    public UiRoot Ui { get; }
    public World World { get; }
    public Audio Audio { get; }
    public Http Http { get; }

    public bool IsDisposed { get; private set; }
    public bool IsQuitting => _quitting;
    public bool IsPaused => _paused;

    /// <summary>
    /// Set when a quit was asked for (by the game, the window, a script or a signal); the run loop ends. A signal
    /// asks from another thread, so the flag is read afresh every frame.
    /// </summary>
    public bool QuitRequested
    {
        get => _quitRequested;
        private set => _quitRequested = value;
    }

    private volatile bool _quitRequested;

    /// <summary>
    /// Input played by a script or a test (see <see cref="InputDriver"/>). Once set, it stands in for the
    /// devices' input every frame, whichever backend runs.
    /// </summary>
    public RawInput? ScriptInput { get; set; }

    /// <summary>
    /// The frame last drawn, as recorded for tests and captures. Its lists are filled again two frames later: read
    /// it before stepping on, or copy what must outlast that.
    /// </summary>
    public DrawList LastFrame { get; private set; } = new();

    public IReadOnlyList<Behaviour> LiveBehaviours => _behaviours;

    internal void Register(Behaviour b)
    {
        b.Slot = _behaviours.Count;
        _behaviours.Add(b);
        _toStart.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        // Each behaviour knows its place in the list: a late game has thousands, and closing a screen destroys a
        // hundred or more at once, which searching the list for each cost milliseconds.
        int i = b.Slot >= 0 && b.Slot < _behaviours.Count && ReferenceEquals(_behaviours[b.Slot], b) ? b.Slot : _behaviours.IndexOf(b);
        if (i >= 0)
        {
            _behaviours[i] = null!;
            _hasHoles = true;
        }

        b.Slot = -1;
        _toStart.Remove(b);
    }

    internal void Destroy(SceneObject o, float delay)
    {
        if (o.IsDestroyed || o.DestroyPending) return;
        if (delay <= 0f) o.DestroyPending = true;
        _toDestroy.Add((o, Time.Time + delay));
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        if (!_behavioursToDestroy.Contains(b)) _behavioursToDestroy.Add(b);
    }

    /// <summary>
    /// When set, each frame records here where its time went (a bench asks, to say what ran in a slow frame).
    /// </summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Runs one frame. The backend decides how much time has passed.</summary>
    public void Step()
    {
        MakeCurrent();
        var p = Profile;
        p?.Reset();
        long t = p == null ? 0 : FrameProfile.Now;
        Time.Advance(Backend.BeginFrame());
        Input.BeginFrame();
        Backend.PollInput(_deviceInput);
        var raw = ScriptInput ?? _deviceInput;
        Input.Apply(raw);
        raw.Wheel = 0;

        UpdatePauseFromBackend();
        t = Lap(p, "input", t);
        MainThread.Drain(Log);
        t = Lap(p, "main-thread work", t);
        Scenes.Tick();
        t = Lap(p, "scene loads", t);
        RunStarts();
        t = Lap(p, "starts", t);
        Invokes.Tick();
        Routines.Tick();
        t = Lap(p, "timed calls and routines", t);
        Ui.DispatchPointer();
        World.DispatchTaps();
        t = Lap(p, "pointer", t);
        ForEachEnabled(static b => b.Update(), "Update");
        t = Lap(p, "updates", t);
        Tweens.Tick();
        t = Lap(p, "tweens", t);
        ForEachEnabled(static b => b.LateUpdate(), "LateUpdate");
        t = Lap(p, "late updates", t);
        // The frame before this one stays untouched (a capture or a test may still read it).
        _frameIndex ^= 1;
        var frame = _frames[_frameIndex];
        frame.Reset();
        World.Draw(frame);
        t = Lap(p, "world draw list", t);
        Ui.Draw(frame);
        t = Lap(p, "ui draw list", t);
        LastFrame = frame;
        Backend.Render(frame);
        t = Lap(p, "render", t);
        Routines.TickEndOfFrame();
        t = Lap(p, "end-of-frame routines", t);
        RunDestroys();
        Compact();
        t = Lap(p, "destroys", t);
        Prefs.EndFrame(Time.UnscaledTime);
        Lap(p, "saving", t);
        if (Backend.CloseRequested) QuitRequested = true;
    }

    private static long Lap(FrameProfile? p, string phase, long since) => p == null ? 0 : p.Lap(phase, since);

    /// <summary>Steps frames until a quit is requested or the given number of frames has run.</summary>
    public void Run(long maxFrames = -1)
    {
        long n = 0;
        while (!QuitRequested && (maxFrames < 0 || n < maxFrames))
        {
            Step();
            n++;
        }
    }

    /// <summary>Steps frames covering the given seconds of time (at the backend's frame step).</summary>
    public void StepSeconds(float seconds)
    {
        double end = Time.UnscaledTime + seconds - 1e-4;
        while (Time.UnscaledTime < end && !QuitRequested) Step();
    }

    public void RequestQuit() => QuitRequested = true;

    private void UpdatePauseFromBackend()
    {
        bool p = Backend.IsInBackground;
        if (p != _paused) SetPaused(p);
    }

    /// <summary>Sends the application pause (true) or resume (false) to every live behaviour.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        MakeCurrent();
        _paused = paused;
        Log.Info(paused ? "Application paused" : "Application resumed");
        foreach (var b in _behaviours.ToArray())
        {
            if (b == null || b.IsDestroyed) continue;
            Guard(() => b.OnApplicationPause(paused), b, "OnApplicationPause");
        }

        // Whatever the pause saved must be on disk before the process may be killed in the background.
        Prefs.Flush();
    }

    /// <summary>
    /// A normal quit: every behaviour hears the quit, then the scenes are torn down. Without teardown (the display
    /// went away, and nothing may touch the window any more) the quit is heard and the store written, nothing else.
    /// </summary>
    public void Quit(bool teardown = true)
    {
        if (_quitting) return;
        MakeCurrent();
        _quitting = true;
        QuitRequested = true;
        foreach (var b in _behaviours.ToArray())
        {
            if (b == null || b.IsDestroyed) continue;
            Guard(b.OnApplicationQuit, b, "OnApplicationQuit");
        }

        if (teardown) Scenes.DestroyAll();
        Prefs.Flush();
    }

    private void RunStarts()
    {
        if (_toStart.Count == 0) return;
        // Starts added while starting run in the same pass, so a spawned child is ready before its first update.
        for (int i = 0; i < _toStart.Count; i++)
        {
            var b = _toStart[i];
            if (b.IsDestroyed || b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            long t = Profile == null ? 0 : FrameProfile.Now;
            Guard(b.Start, b, "Start");
            Profile?.Add("Start", b.GetType().Name, t);
        }

        _toStart.RemoveAll(b => b.Started || b.IsDestroyed);
    }

    private void ForEachEnabled(Action<Behaviour> call, string what)
    {
        if (Profile is { } p)
        {
            ForEachEnabledProfiled(call, what, p);
            return;
        }

        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Log.Error($"{what} of {b.GetType().Name} on {b.GameObject.Path} failed: {e}");
            }
        }
    }

    private void ForEachEnabledProfiled(Action<Behaviour> call, string what, FrameProfile p)
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Started || !b.IsActiveAndEnabled) continue;
            long t = FrameProfile.Now;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Log.Error($"{what} of {b.GetType().Name} on {b.GameObject.Path} failed: {e}");
            }

            p.Add(what, b.GetType().Name, t);
        }
    }

    private void Guard(Action a, Behaviour b, string what)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Error($"{what} of {b.GetType().Name} on {(b.IsDestroyed ? "(destroyed)" : b.GameObject.Path)} failed: {e}");
        }
    }

    private void RunDestroys()
    {
        if (_behavioursToDestroy.Count > 0)
        {
            var list = _behavioursToDestroy.ToArray();
            _behavioursToDestroy.Clear();
            foreach (var b in list) b.DestroyNow();
        }

        if (_toDestroy.Count == 0) return;
        double now = Time.Time;
        // Most frames nothing is due yet (a destroy waiting out its delay): look before making any list.
        bool any = false;
        foreach (var d in _toDestroy) any |= d.Due <= now;
        if (any) DestroyDue(now);
    }

    private void DestroyDue(double now)
    {
        var due = _toDestroy.FindAll(d => d.Due <= now);
        _toDestroy.RemoveAll(d => d.Due <= now);
        foreach (var (o, _) in due) o.DestroyNow();
    }

    private void Compact()
    {
        if (!_hasHoles) return;
        _behaviours.RemoveAll(b => b == null);
        for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].Slot = i;
        _hasHoles = false;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        // The quit runs as this engine's (a fixture may dispose it from another flow); the flow's engine of
        // before comes back afterwards.
        var before = _current.Value;
        _current.Value = this;
        if (!_quitting) Quit();
        Http.Dispose();
        Audio.Dispose();
        Backend.Dispose();
        Prefs.Flush();
        Log.Dispose();
        IsDisposed = true;
        _current.Value = ReferenceEquals(before, this) ? null : before;
    }
}
