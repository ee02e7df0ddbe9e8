using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hearth.Platform.Raylib;

/// <summary>
/// The desktop window: a resizable Raylib window paced at the display's refresh rate (at most 60 fps).
/// The world renders into a texture at <see cref="RenderScale"/> of the window and is scaled up; the
/// interface draws on top at full resolution. The mouse is touch 0, Escape is the back key (it does not
/// close the window), and closing the window asks the engine to quit normally. A click or key press that is
/// released before the next frame still counts, shown pressed for one frame and released on the next.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private static readonly (Key Key, KeyboardKey Rl)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = KeyMap.ToDictionary(k => k.Rl, k => k.Key);

    private WorldRenderer? _world;
    private UiRenderer _ui = null!;
    private UiCache _uiCache = null!;
    private readonly RaylibText _text;
    private UiAtlas _atlas = null!;
    private readonly RaylibAudioOutput _audio;
    private readonly List<(LogLevel Level, string Text)> _pending = new();
    private readonly StringBuilder _typed = new();
    private Engine? _engine;
    private DrawList? _last;
    private RenderTexture2D _worldTarget;
    private float _renderScale = 1f;
    private bool _disposed;
    private double _frameSeconds;
    private (int W, int H) _asked;
    private WindowOpening? _opening;
    private ExceptionDispatchInfo? _openFailure;
    private readonly ManualResetEventSlim _textMade = new();
    private Action<RaylibBackend>? _whenOpen;
    private readonly global::System.Diagnostics.Stopwatch _clock = global::System.Diagnostics.Stopwatch.StartNew();
    private double _frameStart = -1;
    private double _lastFrameEnd;
    private (int W, int H) _presentedSize;
    private bool _mustPresent = true;

    public RaylibBackend(int width, int height, string title)
        : this(width, height, title, paced: true)
    {
    }

    /// <param name="paced">False runs frames as fast as they draw (the frame-time benchmark).</param>
    public RaylibBackend(int width, int height, string title, bool paced)
        : this(width, height, title, paced, meanwhile: false)
    {
    }

    /// <summary>
    /// The window, opening on a thread of its own while the caller goes on (building the engine and the first
    /// scene). Until it is open the frames have no input and a size of the one asked for; the first drawing, and
    /// anything else that needs the window, waits for it, and a window that could not be opened throws there.
    /// </summary>
    /// <param name="cacheFolder">A folder of the game's where the window's libraries may keep what makes the next
    /// opening quicker (the keyboard's compiled compose table); null keeps nothing.</param>
    public static RaylibBackend OpeningMeanwhile(int width, int height, string title, bool paced = true, string? cacheFolder = null) =>
        new(() => (width, height), title, paced, meanwhile: true, cacheFolder);

    /// <summary>
    /// As <see cref="OpeningMeanwhile(int, int, string, bool, string?)"/>, with the size found by the caller while the
    /// window library starts (it needs no size: its input method and the display's extensions come first).
    /// </summary>
    public static RaylibBackend OpeningMeanwhile(Func<(int Width, int Height)> size, string title, bool paced = true, string? cacheFolder = null) =>
        new(size, title, paced, meanwhile: true, cacheFolder);

    private RaylibBackend(int width, int height, string title, bool paced, bool meanwhile)
        : this(() => (width, height), title, paced, meanwhile, null)
    {
    }

    private RaylibBackend(Func<(int Width, int Height)> size, string title, bool paced, bool meanwhile, string? cacheFolder)
    {
        if (cacheFolder != null) ComposeCache.Use(cacheFolder);

        // Raylib crashes the process when its window library cannot reach the X server, so look before opening,
        // and stay connected until the window is open: an X server with no client left resets itself, and a
        // connection asked for during that reset is refused. The window's thread starts meanwhile (it finds the
        // window library's functions first) and waits for the answer before the window library starts.
        nint held = 0;
        string? unreachable = null;
        var reached = new ManualResetEventSlim();
        var sized = new ManualResetEventSlim();
        void OpenWindow()
        {
            try
            {
                // On a thread of its own the window library starts while the size is still being found.
                var init = sized.IsSet ? 0 : RaylibInside.Find("glfwInit", out _);
                reached.Wait();
                if (unreachable != null) throw new InvalidOperationException($"The game window could not be opened: {unreachable}");
                if (init != 0 && !sized.IsSet) StartWindowLibrary(init);
                sized.Wait();
                if (_asked.W < 1 || _asked.H < 1) throw new InvalidOperationException("The game window could not be opened: it has no size");
                Rl.InitWindow(_asked.W, _asked.H, title);
            }
            finally
            {
                CloseDisplay(held);
            }

            SetUp(paced);
        }

        // Raylib's own chatter stays off the console; what matters is checked and logged here.
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        _opening = meanwhile ? WindowOpening.TryStart(OpenWindow) : null;
        try
        {
            if (OperatingSystem.IsLinux() && !ConnectDisplay(out held, out var why)) unreachable = why;
        }
        finally
        {
            reached.Set();
        }

        if (unreachable != null) throw new InvalidOperationException($"The game window could not be opened: {unreachable}");
        // Where the software renderer will draw, its driver is loaded while the window library starts.
        if (_opening != null && DriverPreload.SoftwareRendering(held)) DriverPreload.Start();

        try
        {
            _asked = size();
        }
        finally
        {
            sized.Set();
        }

        // Finding the fonts takes as long as opening the window: both at once, the window started first (setting the
        // lookup off takes a while). The window's set-up waits for the text to be there.
        _text = RaylibText.FindingFonts(Warn);
        _textMade.Set();
        if (_opening == null) OpenWindow();
        // The sound device does not need the window: it opens while the window does.
        _audio = new RaylibAudioOutput(Info);
        Services = new RaylibServices(Log);
    }

    /// <summary>
    /// Starts the window library ahead of Raylib, which then finds it started: its start needs no window size. Where
    /// its start cannot be found, Raylib starts it as usual.
    /// </summary>
    private static unsafe void StartWindowLibrary(nint init) => ((delegate* unmanaged[Cdecl]<int>)init)();

    /// <summary>What opening the window does after the window library: checks, hooks, pace and the drawing's parts.</summary>
    private void SetUp(bool paced)
    {
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("The game window could not be opened: no display (set DISPLAY, or run under Xvfb) or no OpenGL 3.3 driver");
        }

        unsafe
        {
            if (!QuickClicks.Install((nint)Rl.GetWindowHandle(), out var notHooked))
            {
                Warn($"Clicks shorter than a frame may be missed: {notHooked}");
            }

            // Without it every frame is presented, changed or not.
            WindowRefresh.Install((nint)Rl.GetWindowHandle(), out _);
        }

        Rl.SetExitKey(KeyboardKey.Null);
        // Below this the 1080×1920 layout shrinks its smallest labels past reading.
        Rl.SetWindowMinSize(360, 480);
        int hz = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        int fps = paced ? (hz > 0 ? Math.Min(hz, 60) : 60) : 0;
        Rl.SetTargetFPS(fps);
        _frameSeconds = fps > 0 ? 1.0 / fps : 0;
        _atlas = new UiAtlas();
        _textMade.Wait();
        _text.UseSharedTexture(_atlas);
        _ui = new UiRenderer(_text, _atlas);
        _uiCache = new UiCache(_ui);
        OpenedAt = DateTime.Now;
    }

    /// <summary>The window, opening on its own thread, could not be opened (what it met is thrown where it is needed).</summary>
    public bool OpenFailed => _openFailure != null;

    /// <summary>When the window had opened (its drawing ready), by the local clock.</summary>
    public DateTime OpenedAt { get; private set; }

    /// <summary>
    /// True once the window is open and drawn from this thread. Without <paramref name="wait"/> a window still
    /// opening gives false at once; with it, this waits, and a window that could not open throws.
    /// </summary>
    private bool Open(bool wait = true)
    {
        _openFailure?.Throw();
        if (_opening is not { } opening) return true;
        if (!wait && !opening.IsDone) return false;
        _opening = null;
        try
        {
            opening.Finish();
        }
        catch (Exception e)
        {
            _openFailure = ExceptionDispatchInfo.Capture(e);
            throw;
        }

        // Where the window is, asked now, in the first frame's drawing, rather than in the next frame.
        TrackWindow();
        var then = _whenOpen;
        _whenOpen = null;
        then?.Invoke(this);
        return true;
    }

    /// <summary>Runs once the window is open (at once when it is): placing it, full screen.</summary>
    public void WhenOpen(Action<RaylibBackend> action)
    {
        if (_opening == null) action(this);
        else _whenOpen += action;
    }

    /// <summary>True when an X display answers (DISPLAY set and the server reachable).</summary>
    public static bool CanReachDisplay(out string why)
    {
        if (!ConnectDisplay(out var dpy, out why)) return false;
        CloseDisplay(dpy);
        return true;
    }

    /// <summary>
    /// Connects to the X display, trying again for a moment while a server that just lost its last client is
    /// resetting. The connection is the caller's to close.
    /// </summary>
    private static bool ConnectDisplay(out nint dpy, out string why)
    {
        why = "";
        dpy = 0;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "no display (set DISPLAY, or run under Xvfb)";
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open))
        {
            why = "the X11 library is missing (install libx11-6)";
            return false;
        }

        for (int attempt = 0; attempt < 10; attempt++)
        {
            unsafe
            {
                dpy = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            }

            if (dpy != 0) return true;
            Thread.Sleep(100);
        }

        why = $"cannot connect to the display {display}";
        return false;
    }

    private static void CloseDisplay(nint dpy)
    {
        if (dpy == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return;
        unsafe
        {
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(dpy);
        }
    }

    public string Name => "raylib";
    public Vector2 ScreenSize => Open(wait: false) ? new(Rl.GetScreenWidth(), Rl.GetScreenHeight()) : new(_asked.W, _asked.H);

    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.1f, 1f);
    }

    public bool CloseRequested => Open(wait: false) && Rl.WindowShouldClose();

    public bool IsInBackground => Open(wait: false) && (Rl.IsWindowMinimized() || Rl.IsWindowHidden());

    public ITextMeasurer Text => _text;

    /// <summary>The text layer itself, for code that needs wrapping or font details.</summary>
    public RaylibText Fonts => _text;

    public IAudioOutput AudioOutput => _audio;

    public HostServices Services { get; }

    /// <summary>
    /// Keeps the interface drawn in a texture and draws again only what changed (on by default). Off, every frame
    /// draws all of it afresh: what the cache is measured against.
    /// </summary>
    public bool CacheInterface
    {
        get => _cacheInterface;
        set
        {
            _cacheInterface = value;
            _uiCache?.Invalidate();
        }
    }

    private bool _cacheInterface = true;

    /// <summary>
    /// Keeps the interface in a texture also when a world is drawn under it, laid over the world each frame, however
    /// much of it changes (off by default: over a world it is kept only while it stands still, as a dialog open over
    /// the moving world does, and drawn afresh while a panel moves, see <see cref="UiCache.SteadyShare"/>). On a
    /// software renderer laying a window-sized texture over the world costs about a window-wide see-through layer,
    /// far less than a dialog's own drawing, but more than a moving panel's drawing saves; its blending rounds a few
    /// edge pixels a step differently.
    /// </summary>
    public bool CacheInterfaceOverWorld
    {
        get => _cacheOverWorld;
        set
        {
            _cacheOverWorld = value;
            _uiCache?.Invalidate();
        }
    }

    private bool _cacheOverWorld;

    // Over a world the interface is kept while it stands still (see UiCache.SteadyShare), decided each frame.
    private bool Keeps(DrawList frame) => _cacheInterface && (frame.Camera == null || _cacheOverWorld || _keptOverWorld);

    private bool _keptOverWorld;

    /// <summary>Window pixels of the interface drawn again in the last frame (all of them when it is not cached).</summary>
    public long LastInterfacePixels { get; private set; }

    /// <summary>Rows of the interface's shared texture now (it grows when more pieces come than fit).</summary>
    internal int InterfaceTextureHeight => _atlas.Texture.Height;

    /// <summary>Rows of the interface's shared texture its pieces take so far, and the rows it has (for the benches).</summary>
    public (int Used, int Height) InterfaceTextureRows => _atlas == null ? default : (_atlas.Used, _atlas.Texture.Height);

    /// <summary>Draw calls of the last world pass.</summary>
    public int LastWorldDrawCalls => _world?.LastDrawCalls ?? 0;

    /// <summary>
    /// The world's drawing, made when a world is first drawn or offered ahead: the loading screen's first picture
    /// does not wait for the world's shaders.
    /// </summary>
    private WorldRenderer WorldPass => _world ??= new WorldRenderer(Warn);

    /// <summary>The world pass itself: its figures of the last frame and its switches for checks.</summary>
    public WorldRenderer World
    {
        get
        {
            Open();
            return WorldPass;
        }
    }

    public void Attach(Engine engine)
    {
        lock (_pending)
        {
            _engine = engine;
            foreach (var (level, text) in _pending) engine.Log.Write(level, text);
            _pending.Clear();
        }
    }

    public float BeginFrame()
    {
        // Asking the desktop where the window is costs a round trip to it: a few times a second is enough while the
        // window keeps its size, and what a next start restores is asked afresh when it is read.
        if (Open(wait: false) && (Rl.IsWindowResized() || _sinceTracked.ElapsedMilliseconds >= TrackEveryMs)) TrackWindow();
        // Timed here rather than by Raylib: a frame with nothing to show is not drawn, so Raylib does not time it.
        double now = _clock.Elapsed.TotalSeconds;
        double dt = _frameStart < 0 ? 0 : now - _frameStart;
        _frameStart = now;
        return Math.Clamp((float)dt, 0f, 0.5f);
    }

    /// <summary>Frames in a row that showed nothing new and were not presented (the window kept its picture).</summary>
    public long FramesKept { get; private set; }

    public void PollInput(RawInput raw)
    {
        if (!Open(wait: false))
        {
            // No window yet, so nothing pressed in it.
            raw.PointerDown = raw.PointerTapped = false;
            raw.Wheel = 0;
            raw.KeysDown.Clear();
            raw.KeysTapped.Clear();
            raw.Typed = "";
            return;
        }

        raw.Pointer = Rl.GetMousePosition();
        bool down = Rl.IsMouseButtonDown(MouseButton.Left);
        raw.PointerDown = down;
        // A press released before this frame left no state behind; the counted press still makes it a tap.
        bool pressed = QuickClicks.Installed ? QuickClicks.TakeLeftPress() : Rl.IsMouseButtonPressed(MouseButton.Left);
        raw.PointerTapped = pressed && !down;
        raw.Wheel = Rl.GetMouseWheelMove();
        raw.KeysDown.Clear();
        foreach (var (key, rk) in KeyMap)
        {
            if (Rl.IsKeyDown(rk)) raw.KeysDown.Add(key);
        }

        // Raylib queues every key press of the frame, even one already released.
        raw.KeysTapped.Clear();
        for (var rk = (KeyboardKey)Rl.GetKeyPressed(); rk != KeyboardKey.Null; rk = (KeyboardKey)Rl.GetKeyPressed())
        {
            if (KeyOf.TryGetValue(rk, out var key) && !Rl.IsKeyDown(rk)) raw.KeysTapped.Add(key);
        }

        _typed.Clear();
        for (int cp = Rl.GetCharPressed(); cp != 0; cp = Rl.GetCharPressed())
        {
            if (cp >= 32 && Rune.IsValid(cp)) _typed.Append(char.ConvertFromUtf32(cp));
        }

        raw.Typed = _typed.ToString();
        HandleWindowKeys(raw);
    }

    /// <summary>How much of a frame getting meshes ready ahead of their drawing may take.</summary>
    public const double AheadBudgetMs = 4;

    public void Render(DrawList frame)
    {
        // While the window still opens, the glyphs of the first picture are drawn: that needs no window.
        if (_opening is { IsDone: false }) _text.RasterizeAhead(frame.Ui);
        Open();
        _last = frame;
        _atlas.BeginFrame();
        _ui.BeginFrame();
        _text.Prepare();
        _audio.Update();
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        if (IsInBackground || w < 1 || h < 1)
        {
            // Nothing to show while minimised (or sized to nothing); still end the frame so events keep coming.
            _mustPresent = true;
            Rl.BeginDrawing();
            Rl.EndDrawing();
            _lastFrameEnd = _clock.Elapsed.TotalSeconds;
            return;
        }

        // A profiled frame says which part of the drawing took its time.
        var profile = _engine?.Profile;
        long t = profile == null ? 0 : FrameProfile.Now;
        // Meshes offered ahead (a world behind the loading screen) get ready a few milliseconds a frame.
        if (_world != null || frame.Ahead.Count > 0)
        {
            WorldPass.RehearseOnScreen = _renderScale >= 0.999f;
            WorldPass.GetReady(frame.Ahead, AheadBudgetMs);
        }
        profile?.Add("Render", "meshes ahead", t);
        t = profile == null ? 0 : FrameProfile.Now;
        if (frame.UiAhead.Count > 0) DrawInterfaceAhead(frame.UiAhead);
        profile?.Add("Render", "interface ahead", t);
        t = profile == null ? 0 : FrameProfile.Now;
        bool scaled = PrepareWorld(frame, w, h);
        profile?.Add("Render", "world texture", t);
        t = profile == null ? 0 : FrameProfile.Now;
        bool changed = PrepareInterface(frame, w, h);
        profile?.Add("Render", "interface", t);
        if (WindowRefresh.TakeAsked() || _presentedSize != (w, h)) _mustPresent = true;
        if (_cacheInterface && WindowRefresh.Installed && frame.Camera == null && !changed && !_mustPresent)
        {
            KeepPicture();
            return;
        }

        FramesKept = 0;
        _mustPresent = false;
        _presentedSize = (w, h);
        Rl.BeginDrawing();
        t = profile == null ? 0 : FrameProfile.Now;
        Compose(frame, w, h, scaled, toScreen: true);
        profile?.Add("Render", "compose", t);
        t = profile == null ? 0 : FrameProfile.Now;
        Rl.EndDrawing();
        PresentedAt = DateTime.Now;
        profile?.Add("Render", "present", t);
        if (_uiCache.CopyWanted)
        {
            // Once the first picture is shown, not before it.
            t = profile == null ? 0 : FrameProfile.Now;
            _uiCache.MakeCopyReady();
            profile?.Add("Render", "window copy made ready", t);
        }

        _lastFrameEnd = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>When the last picture was handed to the window, by the local clock.</summary>
    public DateTime PresentedAt { get; private set; }

    /// <summary>
    /// A frame with nothing new to show: the window keeps the picture it has. Only the frame's pace and the input
    /// of a drawn frame remain: waiting out the frame, then reading the window's events.
    /// </summary>
    private void KeepPicture()
    {
        FramesKept++;
        double wait = _frameSeconds - (_clock.Elapsed.TotalSeconds - _lastFrameEnd);
        if (wait > 0) Rl.WaitTime(wait);
        _lastFrameEnd = _clock.Elapsed.TotalSeconds;
        Rl.PollInputEvents();
    }

    private RenderTexture2D _aheadTarget;

    /// <summary>
    /// Draws an interface about to be shown into a tiny picture nobody sees: its sprites, shadow pieces and text
    /// sizes go into the interface texture now, not in the frame that first shows it.
    /// </summary>
    private void DrawInterfaceAhead(List<UiDrawCommand> commands)
    {
        if (_aheadTarget.Id == 0) _aheadTarget = Rl.LoadRenderTexture(4, 4);
        Rl.BeginTextureMode(_aheadTarget);
        _ui.DrawingAhead = true;
        _ui.Draw(commands, null, default);
        _ui.DrawingAhead = false;
        Rl.EndTextureMode();
    }

    /// <summary>Brings the kept interface up to date, drawing only where it changed. True when anything was drawn.</summary>
    private bool PrepareInterface(DrawList frame, int w, int h)
    {
        _keptOverWorld = false;
        if (!_cacheInterface)
        {
            // Drawn afresh this frame: what is kept falls behind, so it starts over when kept again.
            _uiCache.Invalidate();
            LastInterfacePixels = (long)w * h;
            return true;
        }

        bool overWorld = frame.Camera != null;
        bool drawn = _uiCache.Update(frame, w, h, overWorld, whenSteady: overWorld && !_cacheOverWorld);
        _keptOverWorld = overWorld && _uiCache.InTexture;
        LastInterfacePixels = _uiCache.LastRedrawnPixels;
        return drawn;
    }

    /// <summary>Renders the world into its reduced-size texture when the render scale asks for one.</summary>
    private bool PrepareWorld(DrawList frame, int w, int h)
    {
        if (frame.Camera == null || _renderScale >= 0.999f) return false;
        int tw = Math.Max(1, (int)(w * _renderScale)), th = Math.Max(1, (int)(h * _renderScale));
        if (_worldTarget.Id == 0 || _worldTarget.Texture.Width != tw || _worldTarget.Texture.Height != th)
        {
            if (_worldTarget.Id != 0) Rl.UnloadRenderTexture(_worldTarget);
        if (_aheadTarget.Id != 0) Rl.UnloadRenderTexture(_aheadTarget);
            _worldTarget = Rl.LoadRenderTexture(tw, th);
            Rl.SetTextureFilter(_worldTarget.Texture, TextureFilter.Bilinear);
        }

        var view = WorldView(frame, w, h);
        Rl.BeginTextureMode(_worldTarget);
        if (!view.IsEmpty)
        {
            // A texel more round the edge, so the smoothed texture has its neighbours where it meets the bars.
            float k = tw / (float)w;
            int x0 = Math.Max(0, (int)MathF.Floor(view.X * k) - 1), y0 = Math.Max(0, (int)MathF.Floor(view.Y * th / (float)h) - 1);
            int x1 = Math.Min(tw, (int)MathF.Ceiling(view.Right * k) + 1), y1 = Math.Min(th, (int)MathF.Ceiling(view.Bottom * th / (float)h) + 1);
            Rl.ClearBackground(WorldRenderer.ToRl(frame.ClearColor.WithAlpha(1)));
            WorldPass.Draw(frame, tw, th, new PixelRect(x0, y0, x1 - x0, y1 - y0));
        }

        Rl.EndTextureMode();
        return true;
    }

    private void Compose(DrawList frame, int w, int h, bool scaled, bool toScreen)
    {
        if (_cacheInterface && frame.Camera == null)
        {
            // Without a world the kept interface is the whole frame.
            _uiCache.Present(w, h, toScreen);
            return;
        }

        // The world only where the interface leaves it in sight: its opaque bars paint the rest. The clear stays
        // whole: the software renderer clears a whole target in its tiles, but a clipped one pixel by pixel.
        var view = WorldView(frame, w, h);
        var sky = WorldRenderer.ToRl(frame.ClearColor.WithAlpha(1));
        // Bars of one plain colour cost nothing when the window is cleared with it; the world's part gets its sky.
        var bars = !view.IsEmpty && (view.W < w || view.H < h) ? PlainBars.Find(frame.Ui, w, h, view, _plainBars) : null;
        if (bars == null) _plainBars.Clear();
        Rl.ClearBackground(bars ?? sky);
        // Drawn in full size, the world pass paints its own part with the sky, only where its kept picture does not.
        if (bars != null && (scaled || view.IsEmpty))
        {
            // The smaller world's picture is drawn with blending too: it goes over the sky as before.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Rl.DrawRectangle(view.X, view.Y, view.W, view.H, sky);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        if (!view.IsEmpty && scaled)
        {
            var t = _worldTarget.Texture;
            Rlgl.DrawRenderBatchActive();
            Scissor(view, h);
            // Render textures are stored bottom-up: a negative source height flips them.
            Rl.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }

        if (!view.IsEmpty && !scaled)
        {
            long t = _engine?.Profile == null ? 0 : FrameProfile.Now;
            WorldPass.Draw(frame, w, h, view, fillSky: bars != null);
            _engine?.Profile?.Add("Render", "world", t);
        }

        long u = _engine?.Profile == null ? 0 : FrameProfile.Now;
        if (Keeps(frame)) _uiCache.Present(w, h, toScreen);
        else _ui.Draw(frame, h, _plainBars.Count > 0 ? _plainBars : null);
        _engine?.Profile?.Add("Render", "interface over the world", u);
    }

    private readonly Dictionary<int, PixelRect> _plainBars = new();

    private PixelRect WorldView(DrawList frame, int w, int h) =>
        WorldPass.SkipCovered ? WorldViewport.Uncovered(frame.Ui, w, h) : new PixelRect(0, 0, w, h);

    /// <summary>Limits drawing to a rectangle given from the top left of a target of the given height.</summary>
    private static void Scissor(PixelRect r, int targetHeight)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X, targetHeight - r.Bottom, Math.Max(0, r.W), Math.Max(0, r.H));
    }

    public bool Capture(string path)
    {
        Open();
        try
        {
            var full = global::System.IO.Path.GetFullPath(path);
            int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
            if (w < 1 || h < 1)
            {
                Log(LogLevel.Error, $"Could not write screenshot {path}: the window has no size (minimised)");
                return false;
            }

            var frame = _last ?? new DrawList();
            // The back buffer is gone after the swap, so the last frame is drawn again into a texture.
            _text.Prepare();
            bool scaled = PrepareWorld(frame, w, h);
            PrepareInterface(frame, w, h);
            var target = Rl.LoadRenderTexture(w, h);
            Rl.BeginTextureMode(target);
            Compose(frame, w, h, scaled, toScreen: false);
            Rl.EndTextureMode();
            var image = Rl.LoadImageFromTexture(target.Texture);
            Rl.UnloadRenderTexture(target);
            byte[] px;
            unsafe
            {
                Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                Rl.ImageFlipVertical(ref image);
                px = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(image.Data, px.Length).CopyTo(px);
            }

            Rl.UnloadImage(image);
            // Blending leaves partial alpha in the frame buffer; the screen shows every pixel opaque.
            for (int i = 3; i < px.Length; i += 4) px[i] = 255;
            Png.Write(full, w, h, px);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log(LogLevel.Error, $"Could not write screenshot {path}: {e.Message}");
            return false;
        }
    }

    // ---- full screen and the window's place ---------------------------------------------------------

    private WindowBounds _windowed;
    private readonly System.Diagnostics.Stopwatch _sinceTracked = System.Diagnostics.Stopwatch.StartNew();
    private const int TrackEveryMs = 250;

    /// <summary>The window covers its monitor, without borders and without changing the display's mode.</summary>
    public bool IsFullScreen => Open() && Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// The window's place and size on the desktop when it is not full screen (the last seen while it was shown as
    /// a window): what a next start restores.
    /// </summary>
    public WindowBounds WindowedBounds
    {
        get
        {
            Open();
            TrackWindow();
            return _windowed;
        }
    }

    public void SetFullScreen(bool on)
    {
        if (on == IsFullScreen) return;
        TrackWindow();
        Rl.ToggleBorderlessWindowed();
        Info(on ? "Full screen" : "Windowed");
    }

    /// <summary>Moves the window's top-left corner to a point of the desktop.</summary>
    public void MoveWindow(int x, int y)
    {
        Open();
        Rl.SetWindowPosition(x, y);
        TrackWindow();
    }

    /// <summary>Every monitor's area on the desktop, in pixels.</summary>
    public IReadOnlyList<WindowBounds> Monitors()
    {
        Open();
        var list = new List<WindowBounds>();
        int n = Rl.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Rl.GetMonitorPosition(i);
            int w = Rl.GetMonitorWidth(i), h = Rl.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new WindowBounds((int)p.X, (int)p.Y, w, h));
        }

        return list;
    }

    private void TrackWindow()
    {
        _sinceTracked.Restart();
        if (IsFullScreen || Rl.IsWindowMinimized() || Rl.IsWindowHidden()) return;
        var p = Rl.GetWindowPosition();
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        if (w > 0 && h > 0) _windowed = new WindowBounds((int)p.X, (int)p.Y, w, h);
    }

    /// <summary>F11 and Alt+Enter switch full screen (a quick press too); the keys that do it are not passed on to the game.</summary>
    private void HandleWindowKeys(RawInput raw)
    {
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        bool f11 = Rl.IsKeyPressed(KeyboardKey.F11) || raw.KeysTapped.Contains(Key.F11);
        bool enter = Rl.IsKeyPressed(KeyboardKey.Enter) || raw.KeysTapped.Contains(Key.Enter);
        if (f11 || (alt && enter)) SetFullScreen(!IsFullScreen);
        raw.KeysDown.Remove(Key.F11);
        raw.KeysTapped.Remove(Key.F11);
        if (!alt) return;
        raw.KeysDown.Remove(Key.Enter);
        raw.KeysTapped.Remove(Key.Enter);
    }

    private void Warn(string text) => Log(LogLevel.Warning, text);
    private void Info(string text) => Log(LogLevel.Info, text);

    private void Log(LogLevel level, string text)
    {
        // Lines from before the engine is attached wait for its log (or for the end, if none ever comes). The
        // window opening on its own thread may write one.
        lock (_pending)
        {
            if (_engine != null) _engine.Log.Write(level, text);
            else _pending.Add((level, text));
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        bool open;
        try
        {
            open = Open();
        }
        catch (Exception)
        {
            // A window that never opened has nothing of its own to let go; its failure was told when it was met.
            open = false;
        }

        lock (_pending)
        {
            foreach (var (_, text) in _pending) Console.Error.WriteLine(text);
            _pending.Clear();
        }

        _audio.Dispose();
        _text.Dispose();
        if (!open) return;
        _uiCache.Dispose();
        _ui.Dispose();
        _atlas.Dispose();
        _world?.Dispose();
        if (_worldTarget.Id != 0) Rl.UnloadRenderTexture(_worldTarget);
        if (_aheadTarget.Id != 0) Rl.UnloadRenderTexture(_aheadTarget);
        Rl.CloseWindow();
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Num0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}

/// <summary>A rectangle of the desktop in pixels: a window's place and size, or a monitor's area.</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height);
