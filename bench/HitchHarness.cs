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
/// loading-screen frame, and the worst frames of each step with how they split between our update and the drawing.
/// Each window size runs in a fresh process of its own, so start-up is measured cold.
/// With --explain, each of the worst frames also tells where its time went: the frame's phases (clicks, starts and
/// routines; updates and tweens; late updates and the draw lists; the drawing; the end of the frame), the text it
/// measured and the glyphs it asked for, the methods compiled for it on the spot, what it allocated and how many
/// behaviours it made.
/// dotnet run -c Release --project bench -- hitch [--sizes 540x960,1280x720] [--runs N] [--top N] [--explain]
/// </summary>
public static class HitchHarness
{
    private const double Budget = 1000.0 / 60;

    public static int Run(string[] args)
    {
        bool explain = args.Contains("--explain");
        if (LateGame.StrArg(args, "--child") is { } size) return Child(size, LateGame.StrArg(args, "--dir")!, LateGame.IntArg(args, "--top", 8), explain);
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
                int code = Spawn(s, dir, LateGame.IntArg(args, "--top", 8), explain);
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
    private static int Spawn(string size, string dir, int top, bool explain)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(HitchHarness).Assembly.Location);
        foreach (var a in new[] { "hitch", "--child", size, "--dir", dir, "--top", top.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        if (explain) psi.ArgumentList.Add("--explain");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the bench again");
        p.WaitForExit();
        return p.ExitCode;
    }

    private sealed record Frame(int Index, string Step, double TotalMs, double DrawMs, int Gcs)
    {
        public string? Why { get; init; }
    }

    private static int Child(string size, string dir, int top, bool explain)
    {
        _explain = explain;
        var started = Process.GetCurrentProcess().StartTime;
        var wh = size.Split('x');
        int width = int.Parse(wh[0], CultureInfo.InvariantCulture), height = int.Parse(wh[1], CultureInfo.InvariantCulture);
        var frames = Session(width, height, dir, started, out double firstFrame, out double firstLoading, out double windowOpen);
        Report(width, height, frames, firstFrame, firstLoading, windowOpen, top);
        return 0;
    }

    private static bool _explain;

    private static List<Frame> Session(int width, int height, string dir, DateTime started, out double firstFrame,
        out double firstLoading, out double windowOpen)
    {
        double SinceStart() => (DateTime.Now - started).TotalMilliseconds;

        var backend = new TimedBackend(new RaylibBackend(width, height, "Hearthlands hitch harness", paced: false));
        windowOpen = SinceStart();
        using var engine = new Engine(new EngineOptions { AppName = "Hearthlands", DataDir = dir, Backend = backend });
        var phases = _explain ? FramePhases.Attach(engine, backend) : null;
        GameBoot.Register(engine);
        engine.Scenes.BuildBudgetMs = GameBoot.WindowBuildBudgetMs;
        engine.Scenes.Load(GameBoot.StartScene);

        double first = -1, loading = -1;
        var frames = new List<Frame>();
        var clock = new FrameClock(engine, backend, phases, frames, () =>
        {
            if (first < 0) first = SinceStart();
            if (loading < 0 && ModMenu.Ins?.Top<LoadingPanel>() != null) loading = SinceStart();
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
        firstFrame = first;
        firstLoading = loading;
        if (panel == null) throw new InvalidOperationException("the loading screen never offered its start button");

        clock.Step = "tap to start";
        input.TapOn(panel.btnObj);
        clock.Step = "enter the game";
        for (int i = 0; i < 900 && MainBoard.Ins == null; i++) input.Wait(0.001f);
        input.Wait(1.5f);
        CloseDialogs(input, clock);

        clock.Step = "steady on the board";
        input.Wait(2f);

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
        Console.WriteLine($"  {width}x{height} (load {load}): window open {windowOpen:F0} ms, first frame {firstFrame:F0} ms, first loading-screen frame {firstLoading:F0} ms after process start");
        var after = frames.Skip(1).ToList();
        Console.WriteLine($"    frames {frames.Count}: first {frames[0].TotalMs:F1} ms; after it, over 16.7 ms: {after.Count(f => f.TotalMs > Budget)}, over 33 ms: {after.Count(f => f.TotalMs > 2 * Budget)}; median {Median(after):F2} ms");
        Console.WriteLine("    worst frame of each step (update / draw):");
        foreach (var g in frames.GroupBy(f => f.Step))
        {
            var w = g.MaxBy(f => f.TotalMs)!;
            string mark = w.Index == 0 ? " (first frame)" : w.TotalMs > 2 * Budget ? " !!" : w.TotalMs > Budget ? " !" : "";
            Console.WriteLine($"      {g.Key,-28} {w.TotalMs,7:F1} ms  ({w.TotalMs - w.DrawMs:F1} / {w.DrawMs:F1}){Gc(w)}  frame {w.Index}, {g.Count()} frames{mark}");
            if (w.Why == null) continue;
            Console.WriteLine($"                    {w.Why}");
            // The frame whose own work (all but the drawing) was the most, when it is another.
            var u = g.MaxBy(f => f.TotalMs - f.DrawMs)!;
            if (u != w) Console.WriteLine($"                    most update: {u.TotalMs - u.DrawMs:F1} ms in frame {u.Index} ({u.TotalMs:F1} ms){Gc(u)}: {u.Why}");
        }

        Console.WriteLine($"    the {top} worst frames after the first:");
        foreach (var f in after.OrderByDescending(f => f.TotalMs).Take(top))
        {
            Console.WriteLine($"      frame {f.Index,5}  {f.TotalMs,7:F1} ms  (update {f.TotalMs - f.DrawMs:F1}, draw {f.DrawMs:F1}){Gc(f)}  in {f.Step}");
            if (f.Why != null) Console.WriteLine($"                    {f.Why}");
        }
    }

    private static string Gc(Frame f) => f.Gcs > 0 ? $" gc{f.Gcs}" : "";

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
    private sealed class FrameClock(Engine engine, TimedBackend backend, FramePhases? phases, List<Frame> frames, Action afterFrame)
    {
        private readonly Stopwatch _sw = new();
        private bool _pending;
        private string _pendingStep = "";
        private int _gcs;

        public string Step { get; set; } = "start";

        public bool Next()
        {
            Flush();
            if (engine.QuitRequested) return false;
            _pending = true;
            _pendingStep = Step;
            _gcs = GC.CollectionCount(0);
            phases?.Begin();
            _sw.Restart();
            return true;
        }

        /// <summary>Closes the frame that ran since the last question, if one did.</summary>
        public void Flush()
        {
            if (!_pending) return;
            double ms = _sw.Elapsed.TotalMilliseconds;
            _pending = false;
            frames.Add(new Frame(frames.Count, _pendingStep, ms, backend.LastRenderMs, GC.CollectionCount(0) - _gcs) { Why = phases?.End() });
            afterFrame();
        }
    }

    /// <summary>The window backend, with the time of each frame's drawing kept apart from the rest.</summary>
    private sealed class TimedBackend(RaylibBackend inner) : WrappedBackend(inner)
    {
        private readonly Stopwatch _sw = new();

        public double LastRenderMs { get; private set; }

        /// <summary>Told when the engine polls input and when it hands the frame over for drawing.</summary>
        public FramePhases? Phases { get; set; }

        public override ITextMeasurer Text => Phases?.Text ?? Inner.Text;

        public override void PollInput(RawInput raw)
        {
            Inner.PollInput(raw);
            Phases?.Mark(FramePhases.Polled);
        }

        public override void Render(DrawList frame)
        {
            Phases?.Mark(FramePhases.DrawListsMade);
            _sw.Restart();
            Inner.Render(frame);
            LastRenderMs = _sw.Elapsed.TotalMilliseconds;
            Phases?.Mark(FramePhases.Drawn);
        }
    }

    /// <summary>
    /// Where one frame's time went. The engine's frame runs in a fixed order; a behaviour made before the game's own
    /// updates first and late-updates first, and the backend sees the input poll and the drawing, so those moments
    /// split the frame without the engine knowing it is watched.
    /// </summary>
    private sealed class FramePhases
    {
        public const int Polled = 0, UpdatesBegun = 1, LateBegun = 2, DrawListsMade = 3, Drawn = 4;
        private static readonly string[] Names = ["clicks, starts, routines", "updates, tweens", "late, draw lists", "drawing", "end of frame"];
        private readonly Stopwatch _sw = new();
        private readonly double[] _at = new double[5];
        private Engine _engine = null!;
        private long _allocated;
        private int _behaviours;
        private long _jitted;
        private TimeSpan _jitTime;

        public CountingText Text { get; private set; } = null!;

        public static FramePhases Attach(Engine engine, TimedBackend backend)
        {
            var p = new FramePhases { _engine = engine, Text = new CountingText(backend.Inner.Text) };
            backend.Phases = p;
            var marker = new SceneObject("FramePhases");
            engine.Scenes.DontDestroyOnLoad(marker);
            marker.AddBehaviour<Marker>().Phases = p;
            return p;
        }

        public void Mark(int phase) => _at[phase] = _sw.Elapsed.TotalMilliseconds;

        public void Begin()
        {
            Array.Fill(_at, double.NaN);
            Text.Reset();
            _allocated = GC.GetAllocatedBytesForCurrentThread();
            _behaviours = _engine.LiveBehaviours.Count;
            _jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            _jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            _sw.Restart();
        }

        public string End()
        {
            double end = _sw.Elapsed.TotalMilliseconds, last = 0;
            var parts = new List<string>();
            for (int i = 0; i <= _at.Length; i++)
            {
                double at = i < _at.Length ? _at[i] : end;
                if (double.IsNaN(at)) continue;
                if (i > 0) parts.Add($"{Names[i - 1]} {at - last:F1}");
                last = at;
            }

            long kb = (GC.GetAllocatedBytesForCurrentThread() - _allocated) / 1024;
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _jitted;
            double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _jitTime).TotalMilliseconds;
            return $"{string.Join(", ", parts)}; text {Text.Measures} measured ({Text.MeasureMs:F1} ms), {Text.Requires} glyph asks ({Text.RequireMs:F1} ms); "
                   + $"{jitted} methods compiled ({jitMs:F1} ms); {kb} KB allocated, behaviours {_engine.LiveBehaviours.Count - _behaviours:+0;-0;0}";
        }

        private sealed class Marker : Behaviour
        {
            public FramePhases? Phases { get; set; }
            protected override void Update() => Phases?.Mark(UpdatesBegun);
            protected override void LateUpdate() => Phases?.Mark(LateBegun);
        }
    }

    /// <summary>The window's text measurer, counting and timing what it is asked.</summary>
    private sealed class CountingText(ITextMeasurer inner) : ITextMeasurer
    {
        private readonly Stopwatch _sw = new();
        public int Measures { get; private set; }
        public int Requires { get; private set; }
        public double MeasureMs { get; private set; }
        public double RequireMs { get; private set; }

        public void Reset()
        {
            Measures = Requires = 0;
            MeasureMs = RequireMs = 0;
        }

        public Vector2 Measure(string text, float fontSize, bool bold = false)
        {
            _sw.Restart();
            var v = inner.Measure(text, fontSize, bold);
            MeasureMs += _sw.Elapsed.TotalMilliseconds;
            Measures++;
            return v;
        }

        public void Require(string text)
        {
            _sw.Restart();
            inner.Require(text);
            RequireMs += _sw.Elapsed.TotalMilliseconds;
            Requires++;
        }
    }
}
