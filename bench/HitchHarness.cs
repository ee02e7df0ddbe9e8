using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearth.Platform.Raylib;
using Hearth.Testing;
using UI;

namespace Hearthlands.Bench;

/// <summary>
/// A scripted play session in the real window, through the real input path, on a late-game save (every land grown,
/// the whole zoo): start, tap to start, enter the game, open each list and each of its tabs, each dialog, close
/// them, then a few seconds of plain play. Prints the time from process start to the first frame and to the first
/// loading-screen frame (when each was handed to the window, as the player sees it), and the worst frames of each
/// step with how they split between our update and the drawing.
/// Each window size runs in a fresh process of its own, so start-up is measured cold.
/// With --profile, each of the worst frames also says what ran in it: the frame's phases, and the behaviours,
/// routines, timed calls and scene build steps that took the most of it. With --until-board the session ends once
/// the start-up dialogs are closed (the loading screen and the way into the game, timed alone); with --start, once
/// the loading screen offers its start button (the start alone).
/// From the tap on it also counts what does not depend on how busy the machine is: the frames the still world was
/// kept in and drawn afresh in, the code compiled on the main thread and the collections' pauses.
/// With --timeline, every frame from the tap on gets a line of its own: its time, whether the world was kept, and with
/// --profile the costliest work in it, and with --jit the methods compiled in it.
/// dotnet run -c Release --project bench -- hitch [--sizes 540x960,1280x720] [--runs N] [--top N] [--profile] [--until-board] [--start] [--timeline [--jit]]
/// </summary>
public static class HitchHarness
{
    private const double Budget = 1000.0 / 60;

    public static int Run(string[] args)
    {
        var options = new Options(LateGame.IntArg(args, "--top", 8), args.Contains("--profile"), args.Contains("--until-board"), args.Contains("--start"),
            args.Contains("--timeline"), args.Contains("--jit"));
        if (LateGame.StrArg(args, "--child") is { } size) return Child(size, LateGame.StrArg(args, "--dir")!, options);
        var sizes = (LateGame.StrArg(args, "--sizes") ?? "540x960,1280x720").Split(',');
        int runs = LateGame.IntArg(args, "--runs", 1);
        // The display and the save are made here, so the timed process starts as the game does on a player's desktop.
        using var display = VirtualDisplay.Ensure(out var why);
        if (display == null)
        {
            Console.Error.WriteLine($"hitch: no window possible: {why}");
            return 2;
        }

        Console.WriteLine($"hitch harness: a late-game save, {runs} run(s) a size; frames over {Budget:F1} ms are hitches");
        foreach (var s in sizes)
        for (int r = 0; r < runs; r++)
        {
            var dir = Directory.CreateTempSubdirectory("hearth-hitch-").FullName;
            try
            {
                WriteGrownSave(dir);
                int code = Spawn(s, dir, options);
                if (code != 0) return code;
            }
            finally
            {
                try
                {
                    Directory.Delete(dir, true);
                }
                catch (IOException)
                {
                }
            }
        }

        return 0;
    }

    /// <summary>This bench again, in a fresh process, for one size on the prepared folder.</summary>
    private static int Spawn(string size, string dir, Options options)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(HitchHarness).Assembly.Location);
        foreach (var a in new[] { "hitch", "--child", size, "--dir", dir, "--top", options.Top.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        if (options.Profile) psi.ArgumentList.Add("--profile");
        if (options.UntilBoard) psi.ArgumentList.Add("--until-board");
        if (options.StartOnly) psi.ArgumentList.Add("--start");
        if (options.Timeline) psi.ArgumentList.Add("--timeline");
        if (options.Jit) psi.ArgumentList.Add("--jit");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the bench again");
        p.WaitForExit();
        return p.ExitCode;
    }

    private sealed record Options(int Top, bool Profile, bool UntilBoard, bool StartOnly, bool Timeline, bool Jit);

    /// <summary>One timed frame: its step, time, drawing time, the oldest generation collected in it (-1: none), what it allocated.</summary>
    private sealed record Frame(int Index, string Step, double TotalMs, double DrawMs, int GcGen, double GcPauseMs, long AllocBytes,
        double JitMs, long JitMethods, string? Profile, string World = "")
    {
        /// <summary>What every thread allocated in the frame (the main thread's share is <see cref="AllocBytes"/>).</summary>
        public long AllAllocBytes { get; init; }

        public DateTime Began { get; init; }
        public DateTime Ended { get; init; }
    }

    private static int Child(string size, string dir, Options options)
    {
        var wh = size.Split('x');
        int width = LateGame.Digits(wh[0]), height = LateGame.Digits(wh[1]);
        using var jit = options.Jit ? new JitTrail() : null;
        var frames = Session(width, height, dir, options, out double firstFrame, out double firstLoading, out double windowOpen);
        Report(width, height, frames, firstFrame, firstLoading, windowOpen, options.Top);
        if (jit != null) Thread.Sleep(1500);
        if (options.Timeline) Timeline(frames, jit);
        return 0;
    }

    private static readonly string ProfileDir = Path.Combine(Path.GetTempPath(), "hearth-hitch-startup");

    private static List<Frame> Session(int width, int height, string dir, Options options, out double firstFrame,
        out double firstLoading, out double windowOpen)
    {
        // The window opens as the game's does: on a thread of its own while the engine and the first scene are made.
        // As the game does while its window library starts: the record of the last start (kept in a folder of the
        // bench's with what the window's libraries keep) is played, then the desktop settings are read.
        var backend = new TimedBackend(RaylibBackend.OpeningMeanwhile(() =>
        {
            StartupProfile.Start(ProfileDir);
            DesktopSettings.LoadWindow(dir);
            return (width, height);
        }, "Hearthlands hitch harness", paced: false, cacheFolder: ProfileDir));
        // When the process started, as the kernel keeps it: read aside, not before the window starts opening, as the
        // game itself has no need of it.
        var startedRead = Task.Run(() => Process.GetCurrentProcess().StartTime);
        DateTime started = default;
        // A frame is seen when its picture is handed to the window; work the frame does after that is not waited for.
        double Shown()
        {
            if (started == default) started = startedRead.Result;
            return (backend.Inner.PresentedAt > started ? backend.Inner.PresentedAt - started : DateTime.Now - started).TotalMilliseconds;
        }

        using var engine = new Engine(new EngineOptions { AppName = "Hearthlands", DataDir = dir, Backend = backend });
        GameBoot.Register(engine);
        GameBoot.PaceForWindow(engine);
        engine.Scenes.Load(GameBoot.StartScene);
        if (options.Profile) engine.Profile = new FrameProfile();

        double first = -1, loading = -1;
        var frames = new List<Frame>();
        var clock = new FrameClock(engine, backend, frames, options.Timeline, () =>
        {
            if (first < 0) first = Shown();
            if (loading < 0 && ModMenu.Ins?.Top<LoadingPanel>() != null) loading = Shown();
        });
        var input = new InputDriver(engine) { CanStep = clock.Next };

        LoadingPanel? panel = null;
        for (int i = 0; i < 900 && (panel == null || !panel.btnObj.ActiveInHierarchy); i++)
        {
            input.Wait(0.001f);
            panel = ModMenu.Ins?.Top<LoadingPanel>();
            if (panel != null) clock.Step = "loading";
        }

        clock.Flush();
        started = startedRead.Result;
        windowOpen = (backend.Inner.OpenedAt - started).TotalMilliseconds;
        firstFrame = first;
        firstLoading = loading;
        if (panel == null) throw new InvalidOperationException("the loading screen never offered its start button");
        if (options.StartOnly) return frames;

        clock.Step = "tap to start";
        input.TapOn(panel.btnObj);
        clock.Step = "enter the game";
        for (int i = 0; i < 900 && MainBoard.Ins == null; i++) input.Wait(0.001f);
        input.Wait(1.5f);
        CloseDialogs(input, clock);

        clock.Step = "steady on the board";
        input.Wait(options.UntilBoard ? 0.5f : 2f);
        if (options.UntilBoard)
        {
            clock.Flush();
            return frames;
        }

        var board = MainBoard.Ins ?? throw new InvalidOperationException("the main board never opened");
        var tabs = TabContent.Ins;
        foreach (var (name, button, order) in new[]
                 {
                     ("animal list", board.animalBtnObj, new[] { TabType.Land, TabType.Produce, TabType.Animal }),
                     ("land list", board.landBtnObj, new[] { TabType.Produce, TabType.Animal, TabType.Land }),
                     ("produce list", board.produceBtnObj, new[] { TabType.Animal, TabType.Land, TabType.Produce }),
                 })
        {
            CloseDialogs(input, clock);
            clock.Step = "open " + name;
            input.TapOn(button);
            input.Wait(1f);
            if (!tabs.IsOpen)
            {
                Console.WriteLine($"    (the {name} did not open: a dialog in the way?)");
                continue;
            }

            clock.Step = "scroll " + name;
            Scroll(input, engine, tabs);
            foreach (var t in order)
            {
                clock.Step = $"{name}: tab {t}";
                input.TapOn(TabButton(tabs, t));
                input.Wait(0.8f);
            }

            clock.Step = "close " + name;
            input.TapOn(tabs.GameObject.FindDeep("CloseBtn")!);
            input.Wait(0.8f);
        }

        foreach (var (name, button) in board.ScreenButtons)
        {
            CloseDialogs(input, clock);
            if (!button.ActiveInHierarchy || !MainBoard.ButtonScreens.ContainsKey(name)) continue;
            clock.Step = "open " + name;
            input.TapOn(button);
            input.Wait(1f);
            clock.Step = "close " + name;
            input.PressKey(Key.Escape);
            input.Wait(0.8f);
        }

        clock.Step = "steady again";
        input.Wait(2f);
        clock.Flush();
        Console.WriteLine($"    interface texture rows in use (of {backend.Inner.InterfaceTextureRows.Height}), where each 128 more were first taken: {string.Join(", ", clock.TextureRows)}");
        return frames;
    }

    /// <summary>The dialogs that came up by themselves (offline earnings, sign-in) close with the back key, as a player closes them.</summary>
    private static void CloseDialogs(InputDriver input, FrameClock clock)
    {
        string step = clock.Step;
        for (int i = 0; i < 10 && ModMenu.Ins is { IsDialogShowed: true }; i++)
        {
            clock.Step = "close start-up dialogs";
            input.PressKey(Key.Escape);
            input.Wait(0.6f);
        }

        clock.Step = step;
    }

    /// <summary>A drag up the open list and back, as a thumb would bring later rows in.</summary>
    private static void Scroll(InputDriver input, Engine engine, TabContent tabs)
    {
        var r = engine.Ui.GetScreenRect(tabs.GameObject);
        var top = new Vector2(r.Center.X, r.Y + r.H * 0.3f);
        var bottom = new Vector2(r.Center.X, r.Y + r.H * 0.75f);
        input.DragPixels(bottom, top, 0.4f);
        input.Wait(0.5f);
        input.DragPixels(top, bottom, 0.4f);
        input.Wait(0.5f);
    }

    private static SceneObject TabButton(TabContent tabs, TabType t) => t switch
    {
        TabType.Animal => tabs.tabBottom.animal.GameObject,
        TabType.Land => tabs.tabBottom.land.GameObject,
        _ => tabs.tabBottom.produce.GameObject,
    };

    private static void Report(int width, int height, List<Frame> frames, double firstFrame, double firstLoading, double windowOpen, int top)
    {
        var load = AvgLoad();
        Console.WriteLine($"  {width}x{height} (load {load}): window open {windowOpen:F0} ms, first frame {firstFrame:F0} ms, first loading-screen frame {firstLoading:F0} ms after process start; peak memory {PeakMiB()}");
        var after = frames.Skip(1).ToList();
        Console.WriteLine($"    frames {frames.Count}: first {frames[0].TotalMs:F1} ms; after it, over 16.7 ms: {after.Count(f => f.TotalMs > Budget)}, over 33 ms: {after.Count(f => f.TotalMs > 2 * Budget)}; median {Median(after):F2} ms");
        Console.WriteLine("    the first frames (update / draw): " + string.Join(", ",
            frames.Take(4).Select(f => $"{f.Index}: {f.TotalMs:F1} ms ({f.TotalMs - f.DrawMs:F1} / {f.DrawMs:F1}){Gc(f)}")));
        if (frames[0].Profile != null) Console.WriteLine($"    what ran in the first frame:\n{frames[0].Profile}");
        Console.WriteLine("    worst frame of each step (update / draw):");
        foreach (var g in frames.GroupBy(f => f.Step))
        {
            var w = g.MaxBy(f => f.TotalMs)!;
            string mark = w.Index == 0 ? " (first frame)" : w.TotalMs > 2 * Budget ? " !!" : w.TotalMs > Budget ? " !" : "";
            int afresh = g.Count(f => f.World.StartsWith("; world afresh", StringComparison.Ordinal));
            string world = afresh > 0 ? $" ({afresh} with the world drawn afresh)" : "";
            Console.WriteLine($"      {g.Key,-28} {w.TotalMs,7:F1} ms  ({w.TotalMs - w.DrawMs:F1} / {w.DrawMs:F1}){Gc(w)}  frame {w.Index}, {g.Count()} frames{world}{mark}");
        }

        // What the way into the game did, counted rather than timed, so a busy machine leaves it alone.
        var entered = frames.Where(f => f.Step is not ("start" or "loading")).ToList();
        if (entered.Count > 0)
        {
            int kept = entered.Count(f => f.World.StartsWith("; world kept", StringComparison.Ordinal));
            int afresh = entered.Count(f => f.World.StartsWith("; world afresh", StringComparison.Ordinal));
            int firstKept = entered.FindIndex(f => f.World.StartsWith("; world kept", StringComparison.Ordinal));
            Console.WriteLine($"    from the tap on, {entered.Count} frames: the world kept in {kept}, drawn afresh in {afresh}" +
                              $"{(firstKept >= 0 ? $" (first kept {firstKept} frames after the tap)" : "")}; {entered.Sum(f => f.JitMethods)} methods compiled in " +
                              $"{entered.Sum(f => f.JitMs):F1} ms on the main thread; collections paused {entered.Sum(f => f.GcPauseMs):F1} ms");
        }

        Console.WriteLine($"    the {top} worst frames after the first:");
        foreach (var f in after.OrderByDescending(f => f.TotalMs).Take(top))
        {
            Console.WriteLine($"      frame {f.Index,5}  {f.TotalMs,7:F1} ms  (update {f.TotalMs - f.DrawMs:F1}, draw {f.DrawMs:F1}){Gc(f)}, {Allocated(f)}{Jit(f)}  in {f.Step}{f.World}");
            if (f.Profile != null) Console.WriteLine(f.Profile);
        }
    }

    /// <summary>Every frame from the tap on, a line each (and what ran in it, when profiled).</summary>
    private static void Timeline(List<Frame> frames, JitTrail? jit)
    {
        Console.WriteLine("    every frame from the tap on:");
        foreach (var f in frames.Where(f => f.Step is not ("start" or "loading")))
        {
            Console.WriteLine($"      frame {f.Index,5}  {f.TotalMs,7:F1} ms  (update {f.TotalMs - f.DrawMs:F1}, draw {f.DrawMs:F1}){Gc(f)}, {Allocated(f)}{Jit(f)}  {f.Step}{f.World}");
            if (f.Profile != null) Console.WriteLine(f.Profile);
            if (jit == null) continue;
            foreach (var m in jit.Between(f.Began, f.Ended)) Console.WriteLine($"            compiled {m}");
        }
    }

    private static string Allocated(Frame f) =>
        $"{f.AllocBytes / 1024} KiB allocated{(f.AllAllocBytes > f.AllocBytes + 1024 ? $" ({f.AllAllocBytes / 1024} KiB by all threads)" : "")}";

    private static string Jit(Frame f) => f.JitMethods > 0 ? $", {f.JitMethods} methods compiled in {f.JitMs:F1} ms" : "";

    private static string Gc(Frame f) => f.GcGen >= 0 ? $" gen{f.GcGen} GC ({f.GcPauseMs:F1} ms paused)" : "";

    /// <summary>What ran in a slow frame: the phases over a millisecond, then the costliest work inside them.</summary>
    private static string Describe(FrameProfile p)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("          phases:");
        foreach (var (phase, ms) in p.Phases)
            if (ms >= 1) sb.Append(CultureInfo.InvariantCulture, $" {phase} {ms:F1}");
        foreach (var (what, who, cost) in p.Work.Where(w => w.Cost.Ms >= 0.5).OrderByDescending(w => w.Cost.Ms).Take(12))
            sb.Append(CultureInfo.InvariantCulture, $"\n            {cost.Ms,6:F1} ms  {what} {who}{(cost.Calls > 1 ? $" x{cost.Calls}" : "")}");
        return sb.ToString();
    }

    // The process's peak resident memory, as the kernel keeps it.
    private static string PeakMiB()
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line == null ? "?" : $"{long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024} MiB";
        }
        catch (IOException)
        {
            return "?";
        }
    }

    private static string AvgLoad()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    /// <summary>The late-game save the world bench plays: every land at its last level, every animal at its most.</summary>
    private static void WriteGrownSave(string dir)
    {
        // The save is written by a short-lived headless engine on the same folder, the way the game's own code writes it.
        using (var engine = new Engine(new EngineOptions { AppName = "Hearthlands", DataDir = dir, Backend = new HeadlessBackend(540, 960) }))
        {
            LateGame.WriteGrownSave(engine);
        }

        // The window as a player's earlier run left it, read at the start as the game reads it.
        DesktopSettings.SaveWindow(dir, new WindowState(540, 960, 40, 40, false));
    }

    private static double Median(List<Frame> xs)
    {
        var s = xs.Select(f => f.TotalMs).OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    /// <summary>
    /// Times the frames the input driver runs: the driver asks before each frame whether it may step, so the time
    /// from one question to the next is one frame (the harness's own look-ups between them are microseconds).
    /// </summary>
    private sealed class FrameClock(Engine engine, TimedBackend backend, List<Frame> frames, bool everyProfile, Action afterFrame)
    {
        private readonly Stopwatch _sw = new();
        private DateTime _began;
        private int _dropped;
        private bool _pending;
        private string _pendingStep = "";
        private readonly int[] _gcs = new int[3];
        private long _allocated;
        private long _allAllocated;
        private TimeSpan _paused;
        private TimeSpan _jit;
        private long _jitMethods;

        public string Step { get; set; } = "start";

        /// <summary>The interface texture's rows in use, where each 128 more were first taken.</summary>
        public List<string> TextureRows { get; } = new();

        private int _textureHeight;
        private int _textureUsed;

        public bool Next()
        {
            Flush();
            if (engine.QuitRequested) return false;
            _pending = true;
            _pendingStep = Step;
            for (int g = 0; g < 3; g++) _gcs[g] = GC.CollectionCount(g);
            _allocated = GC.GetAllocatedBytesForCurrentThread();
            _allAllocated = GC.GetTotalAllocatedBytes();
            _paused = GC.GetTotalPauseDuration();
            _jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            _jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            _began = DateTime.UtcNow;
            _sw.Restart();
            return true;
        }

        /// <summary>Closes the frame that ran since the last question, if one did.</summary>
        public void Flush()
        {
            if (!_pending) return;
            double ms = _sw.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocated;
            long allAllocated = GC.GetTotalAllocatedBytes() - _allAllocated;
            _pending = false;
            int gen = -1;
            for (int g = 0; g < 3; g++)
                if (GC.CollectionCount(g) != _gcs[g]) gen = g;
            // Only slow frames keep their profile: the session runs thousands of frames.
            string? profile = engine.Profile != null && (ms > Budget || everyProfile && _pendingStep is not ("start" or "loading"))
                ? Describe(engine.Profile)
                : null;
            double pausedMs = (GC.GetTotalPauseDuration() - _paused).TotalMilliseconds;
            double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _jit).TotalMilliseconds;
            long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _jitMethods;
            var w = backend.Inner.World;
            string world = !backend.DrewWorld ? "" : $"; world {(w.LastUsedKept ? $"kept ({w.LastKept} models)" : "afresh")}{(w.LastRedrew ? ", a slice drawn again" : "")}, {w.LastVertices} vertices drawn{(w.LastReadied > 0 ? $", {w.LastReadied} got ready" : "")}{(w.KeptDropped != _dropped ? ", kept picture dropped" : "")}";
            _dropped = w.KeptDropped;
            var rows = backend.Inner.InterfaceTextureRows;
            if (rows.Height != _textureHeight && _textureHeight > 0) world += $"; interface texture grew to {rows.Height} rows";
            _textureHeight = rows.Height;
            if (rows.Used / 128 > _textureUsed / 128) TextureRows.Add($"{rows.Used} in {_pendingStep}");
            _textureUsed = Math.Max(_textureUsed, rows.Used);
            frames.Add(new Frame(frames.Count, _pendingStep, ms, backend.LastRenderMs, gen, pausedMs, allocated, jitMs, jitMethods, profile, world)
            {
                Began = _began, Ended = DateTime.UtcNow, AllAllocBytes = allAllocated,
            });
            afterFrame();
        }
    }

    /// <summary>The window backend, with the time of each frame's drawing kept apart from the rest.</summary>
    private sealed class TimedBackend(RaylibBackend inner) : WrappedBackend(inner)
    {
        private readonly Stopwatch _sw = new();
        private ProfiledText? _text;

        /// <summary>The text measurer, each call counted in a profiled frame (a new size or glyph may build a font).</summary>
        public override ITextMeasurer Text => _text ??= new ProfiledText(Inner.Text);

        public double LastRenderMs { get; private set; }

        public override void Render(DrawList frame)
        {
            _sw.Restart();
            Inner.Render(frame);
            LastRenderMs = _sw.Elapsed.TotalMilliseconds;
            DrewWorld = frame.Camera != null;
        }

        /// <summary>Whether the last frame had a world to draw.</summary>
        public bool DrewWorld { get; private set; }
    }

    private sealed class ProfiledText(ITextMeasurer inner) : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, bool bold = false)
        {
            if (Engine.Current?.Profile is not { } p) return inner.Measure(text, fontSize, bold);
            long t = FrameProfile.Now;
            var size = inner.Measure(text, fontSize, bold);
            p.Add("Text measure", $"{fontSize:F0} px{(bold ? " bold" : "")}", t);
            return size;
        }

        public void Require(string text)
        {
            if (Engine.Current?.Profile is not { } p)
            {
                inner.Require(text);
                return;
            }

            long t = FrameProfile.Now;
            inner.Require(text);
            p.Add("Text require", text.Length > 12 ? text[..12] : text, t);
        }
    }
}
