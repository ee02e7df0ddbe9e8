using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearth.Platform.Raylib;
using Hearth.Testing;
using Raylib_cs;
using UI;
using Rl = Raylib_cs.Raylib;

namespace Hearthlands.Bench;

/// <summary>
/// What an idle game costs, paced at 60 fps in the window: the CPU time of the whole process per frame (every
/// thread, the software renderer's too) and its peak memory, for
///   (a) the game on its board with nothing happening and the world hidden, so only the interface shows;
///   (b) a plain Raylib window drawing a static screen of the same shapes and texts as (a)'s last frame;
///   (c) the game on its board with every land grown and the whole zoo walking about (its frame rate too), and
///   (c') the same with the interface kept in a texture and laid over the world each frame, to weigh that against
///        drawing the interface afresh.
/// Each case runs in a child process of its own so that peaks do not mix, and the cases take turns for several
/// rounds so that all of them see the same machine. Prints medians and the ratio (a)/(b).
/// Our own update alone (the same boards headless, paced the same) is measured beside them, with what it allocates.
/// dotnet run -c Release --project bench -- idle [--seconds S] [--rounds N] [--size WxH] [--memory] [--changes] [--compare DIR]
/// (--memory shows where each case's memory is at its end and where it grew on the way in, frame by frame; --changes lists which interface elements still change from one idle
/// frame to the next; --compare DIR captures the kept interface and the same frame drawn afresh, and counts differing pixels.)
/// </summary>
public static unsafe class IdleBench
{
    private const double WarmUpSeconds = 2;
    private static bool _memory;

    public static int Run(string[] args)
    {
        double seconds = DoubleArg(args, "--seconds", 6);
        int rounds = (int)DoubleArg(args, "--rounds", 3);
        var (w, h) = SizeArg(args);
        _memory = args.Contains("--memory");
        using var display = VirtualDisplay.Ensure(out var why);
        if (display == null)
        {
            Console.Error.WriteLine($"idle: no window possible: {why}");
            return 2;
        }

        if (LateGame.StrArg(args, "--case") is { } one) return Child(one, seconds, w, h, LateGame.StrArg(args, "--shapes"));
        if (args.Contains("--changes")) return Changes(w, h);
        if (LateGame.StrArg(args, "--compare") is { } dir) return Compare(w, h, dir);

        var shapes = Path.Combine(Path.GetTempPath(), $"hearth-idle-{Environment.ProcessId}.txt");
        var runs = new Dictionary<string, List<Figures>>
        {
            ["game-ui"] = new(), ["plain"] = new(), ["game-world"] = new(), ["game-world-kept"] = new(),
            ["update-ui"] = new(), ["update-world"] = new(),
        };
        Console.WriteLine($"idle cost at {w}x{h}, paced at 60 fps, {seconds:F0} s measured after {WarmUpSeconds:F0} s, {rounds} rounds; each case in its own process");
        try
        {
            for (int r = 0; r < rounds; r++)
            {
                foreach (var name in runs.Keys)
                {
                    var f = Spawn(name, seconds, w, h, shapes);
                    if (f == null) return 1;
                    runs[name].Add(f);
                    Console.WriteLine($"  round {r + 1} {name,-15}: {f.CpuMsPerFrame,6:F2} ms CPU a frame, {f.Fps,5:F1} fps, peak {f.PeakMiB,5:F0} MiB (load {f.Load}){(f.Notes.Length > 0 ? "; " : "")}{string.Join("; ", f.Notes.Where(n => !n.StartsWith(' ') && !n.StartsWith("memory", StringComparison.Ordinal)))}");
                    foreach (var n in f.Notes.Where(n => n.StartsWith(' ') || n.StartsWith("memory", StringComparison.Ordinal))) Console.WriteLine("    " + n);
                }
            }
        }
        finally
        {
            File.Delete(shapes);
        }

        double a = Median(runs["game-ui"].Select(f => f.CpuMsPerFrame)), b = Median(runs["plain"].Select(f => f.CpuMsPerFrame));
        double c = Median(runs["game-world"].Select(f => f.CpuMsPerFrame));
        var ratios = runs["game-ui"].Zip(runs["plain"], (x, y) => x.CpuMsPerFrame / y.CpuMsPerFrame).ToList();
        Console.WriteLine("medians:");
        Console.WriteLine($"  (a) game, idle board, interface only : {a,6:F2} ms CPU a frame, peak {Median(runs["game-ui"].Select(f => f.PeakMiB)):F0} MiB");
        Console.WriteLine($"  (b) plain Raylib window, static screen: {b,6:F2} ms CPU a frame, peak {Median(runs["plain"].Select(f => f.PeakMiB)):F0} MiB");
        Console.WriteLine($"  (c) game, grown world, animals moving : {c,6:F2} ms CPU a frame, {Median(runs["game-world"].Select(f => f.Fps)):F1} fps, peak {Median(runs["game-world"].Select(f => f.PeakMiB)):F0} MiB");
        Console.WriteLine($"  (c') the same with the interface kept and laid over: {Median(runs["game-world-kept"].Select(f => f.CpuMsPerFrame)),6:F2} ms CPU a frame, {Median(runs["game-world-kept"].Select(f => f.Fps)):F1} fps");
        Console.WriteLine($"  our own update, no window: board {Median(runs["update-ui"].Select(f => f.CpuMsPerFrame)):F2} ms, grown world {Median(runs["update-world"].Select(f => f.CpuMsPerFrame)):F2} ms CPU a frame");
        Console.WriteLine($"  idle ratio (a)/(b): {a / b:F2} (per round: {string.Join(", ", ratios.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))})");
        return 0;
    }

    private sealed record Figures(double CpuMsPerFrame, double Fps, double PeakMiB, string Load, string[] Notes);

    /// <summary>Runs one case in a child process of this very program and reads its one line of figures.</summary>
    private static Figures? Spawn(string name, double seconds, int w, int h, string shapes)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under `dotnet Bench.dll` the program is the host, and the assembly comes first.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(IdleBench).Assembly.Location);
        foreach (var a in new[] { "idle", "--case", name, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--size", $"{w}x{h}", "--shapes", shapes })
            psi.ArgumentList.Add(a);
        if (_memory) psi.ArgumentList.Add("--memory");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("figures ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"idle: the {name} case failed (exit {p.ExitCode}): {output}{err.Result}");
            return null;
        }

        var v = line.Split(' ');
        double D(int i) => double.Parse(v[i], CultureInfo.InvariantCulture);
        // What the case said besides its figures (the game's own log lines left out).
        var notes = output.Split('\n').Where(l => l.Length > 0 && !l.StartsWith("figures ", StringComparison.Ordinal) && !char.IsDigit(l[0])).ToArray();
        return new Figures(D(1), D(2), D(3), File.ReadAllText("/proc/loadavg").Split(' ')[0], notes);
    }

    /// <summary>One case, in this process: prints "figures CPU-MS-PER-FRAME FPS PEAK-MIB".</summary>
    private static int Child(string name, double seconds, int w, int h, string? shapes)
    {
        (double Cpu, double Fps) result;
        using var trail = _memory ? new MemoryTrail() : null;
        if (trail != null) trail.Phase = "window";
        switch (name)
        {
            case "game-ui":
            case "game-world":
            case "game-world-kept":
            {
                var backend = new RaylibBackend(w, h, "Hearthlands idle", paced: true) { CacheInterfaceOverWorld = name == "game-world-kept" };
                bool ui = name == "game-ui";
                if (trail != null) trail.Phase = "to the board";
                // Interface only: the world is never drawn, from the first frame on.
                using var game = Board(ui || trail != null ? new Window(backend, ui, trail) : backend, grown: !ui);
                if (trail != null) trail.Phase = "hiding";
                if (ui)
                {
                    HideWorld(game);
                    if (shapes != null) WriteShapes(game, shapes);
                }

                if (trail != null) trail.Phase = "idle";

                long pixels = 0, frames = 0;
                result = Measure(() =>
                {
                    game.Step();
                    pixels += backend.LastInterfacePixels;
                    frames++;
                }, seconds);
                if (ui) Console.WriteLine($"interface pixels drawn a frame: {pixels / frames}, frames kept (not presented): {backend.FramesKept}");
                if (trail != null)
                {
                    MemoryReport(name, trail);
                    Console.WriteLine($"    interface texture: {backend.InterfaceTextureRows.Used} of its {backend.InterfaceTextureRows.Height} rows in use");
                }

                break;
            }
            case "update-ui":
            case "update-world":
            {
                // Our own update alone: the same boards without a window, paced all the same.
                using var game = Board(new HeadlessBackend(w, h) { Paced = true }, grown: name == "update-world");
                if (name == "update-ui") HideWorld(game);
                long bytes = 0, frames = 0;
                result = Measure(() =>
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    game.Step();
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    frames++;
                }, seconds);
                Console.WriteLine($"allocated a frame: {bytes / Math.Max(1, frames)} bytes");
                if (trail != null) MemoryReport(name, trail);
                break;
            }
            case "plain":
            {
                using var plain = new PlainWindow(w, h, shapes);
                if (trail != null) trail.Phase = "idle";
                result = Measure(() =>
                {
                    plain.Frame();
                    trail?.Frame();
                }, seconds);
                if (trail != null) MemoryReport(name, trail);
                break;
            }
            default:
                Console.Error.WriteLine($"idle: no case {name}");
                return 2;
        }

        Console.WriteLine(FormattableString.Invariant($"figures {result.Cpu:F3} {result.Fps:F2} {PeakMiB():F1}"));
        return 0;
    }

    /// <summary>Process CPU time per frame and frames a second, over the seconds after a warm-up.</summary>
    private static (double Cpu, double Fps) Measure(Action frame, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < WarmUpSeconds) frame();
        var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpu0 = self.TotalProcessorTime;
        sw.Restart();
        long frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            frame();
            frames++;
        }

        double wall = sw.Elapsed.TotalSeconds;
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpu0).TotalMilliseconds;
        return (cpu / frames, frames / wall);
    }

    /// <summary>
    /// Where the case's memory is at its end, its world and window still open: the collector's heap, resident memory
    /// by mapping, the largest anonymous mappings (textures, heaps), and the trail of its growth on the way in.
    /// </summary>
    private static void MemoryReport(string caseName, MemoryTrail trail)
    {
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine($"memory of {caseName}: managed heap {info.HeapSizeBytes >> 20} MiB ({info.TotalCommittedBytes >> 20} MiB committed), resident by mapping:");
        var byName = new Dictionary<string, long>();
        string mapping = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
            {
                mapping = parts.Length >= 6 ? Path.GetFileName(parts[5]) : "[anon]";
                continue;
            }

            if (parts.Length >= 2 && parts[0] == "Rss:") byName[mapping] = byName.GetValueOrDefault(mapping) + long.Parse(parts[1], CultureInfo.InvariantCulture);
        }

        var rss = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))[6..].Trim();
        Console.WriteLine($"    resident now {rss}");
        foreach (var (n, kb) in byName.OrderByDescending(kv => kv.Value).Take(30)) Console.WriteLine($"    {kb / 1024.0,7:F1} MiB {n}");
        Console.WriteLine("    largest anonymous mappings:");
        foreach (var l in MemoryTrail.LargestAnonymous(8)) Console.WriteLine("    " + l);
        Console.WriteLine("    on the way in:");
        foreach (var l in trail.Report()) Console.WriteLine("    " + l);
        // What of the heap is live: after a full compacting collection only that stays.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var live = GC.GetGCMemoryInfo();
        Console.WriteLine($"    after a full compacting collection: managed heap {live.HeapSizeBytes / 1048576.0:F1} MiB ({live.TotalCommittedBytes / 1048576.0:F1} MiB committed), resident {MemoryTrail.ResidentKiB() / 1024.0:F1} MiB");
    }

    /// <summary>The process's peak resident memory (VmHWM), in MiB.</summary>
    private static double PeakMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
            return double.Parse(kb, CultureInfo.InvariantCulture) / 1024;
        }

        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024);
    }

    /// <summary>Steps the idle board for two seconds and prints which interface elements changed between frames.</summary>
    private static int Changes(int w, int h)
    {
        using var game = Board(new RaylibBackend(w, h, "Hearthlands idle", paced: true), grown: false);
        HideWorld(game);
        var counts = new Dictionary<string, int>();
        var last = Snapshot(game.LastFrame);
        for (int i = 0; i < 120; i++)
        {
            game.Step();
            var now = Snapshot(game.LastFrame);
            foreach (var s in now.Except(last).Concat(last.Except(now)).Select(s => s.Split('|')[0]).Distinct())
                counts[s] = counts.GetValueOrDefault(s) + 1;
            last = now;
        }

        Console.WriteLine($"interface elements that changed in 120 idle frames ({game.LastFrame.Ui.Count} commands a frame):");
        foreach (var (source, n) in counts.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  {n,4} frames  {source}");
        if (counts.Count == 0) Console.WriteLine("  none");
        return 0;
    }

    /// <summary>
    /// Captures the idle board and the grown world after some seconds of the interface kept and partly drawn again,
    /// then the same frame drawn afresh, and counts the pixels that differ.
    /// </summary>
    private static int Compare(int w, int h, string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (bool grown in new[] { false, true })
        {
            var backend = new RaylibBackend(w, h, "Hearthlands idle", paced: true);
            using var game = Board(backend, grown);
            if (!grown) HideWorld(game);
            for (int i = 0; i < 180; i++) game.Step();
            string name = grown ? "world" : "board";
            var kept = Path.Combine(dir, $"{name}-kept.png");
            var fresh = Path.Combine(dir, $"{name}-fresh.png");
            backend.Capture(kept);
            backend.CacheInterface = false;
            backend.Render(game.LastFrame);
            backend.Capture(fresh);
            var (_, _, a) = Png.Read(kept);
            var (_, _, b) = Png.Read(fresh);
            int differ = 0, most = 0;
            for (int i = 0; i < a.Length; i += 4)
            {
                int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
                if (d > 0) differ++;
                most = Math.Max(most, d);
            }

            Console.WriteLine($"{name}: {differ} of {a.Length / 4} pixels differ, by at most {most}/255 ({kept} against {fresh})");
        }

        return 0;
    }

    private static HashSet<string> Snapshot(DrawList frame) => frame.Ui.Select(c => FormattableString.Invariant(
        $"{c.Source}|{c.Kind}|{c.Rect}|{c.Color}|{c.Text}|{c.FillAmount}|{c.Rotation}|{c.Sprite?.Id}.{c.Sprite?.Version}|{c.ShadowColor}|{c.OutlineColor}")).ToHashSet();

    // ---- the game ----------------------------------------------------------------------------------

    /// <summary>
    /// The game on a fresh folder, through the loading screen to the board with its dialogs closed: a new player's
    /// save past the guide, or (grown) every land at its last level and every animal at its most.
    /// </summary>
    private static Engine Board(IBackend backend, bool grown)
    {
        var dir = Directory.CreateTempSubdirectory("hearth-bench-").FullName;
        var engine = new Engine(new EngineOptions { AppName = "Hearthlands", DataDir = dir, Backend = backend });
        GameBoot.Register(engine);
        // The table is read for the grown world alone: the board's figures are the game's, not the bench's.
        var animalTable = grown ? LateGame.AnimalTable(engine) : null;
        if (grown) LateGame.WriteGrownSave(engine);
        else
        {
            long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            PlayerPrefsAES.SetString(GameData.SaveKey, $$"""{"IsGuideDone": true, "TotalCoin": "5000", "QuitTime": {{now}}}""");
        }

        LateGame.EnterBoard(engine);

        if (animalTable != null && !engine.LiveBehaviours.Any(b => b is AnimalModel)) PlaceAnimals(engine, animalTable);
        return engine;
    }

    /// <summary>Turns the world's objects off (camera, islands, animals), so the frame is the interface alone.</summary>
    private static void HideWorld(Engine engine)
    {
        foreach (var root in engine.Scenes.ActiveScene.Roots.ToList())
        {
            if (root.Rect == null && root.Name != "GameMods") root.SetActive(false);
        }

        for (int i = 0; i < 10; i++) engine.Step();
        if (engine.LastFrame.Camera != null || engine.LastFrame.Meshes.Count > 0)
            throw new InvalidOperationException("The world still draws with its objects turned off");
    }

    /// <summary>Where the world holds no models of its own, every owned animal goes on a spawn zone of its land.</summary>
    private static void PlaceAnimals(Engine engine, List<(int Id, int Land, int Part, int Max)> table)
    {
        foreach (var (id, land, partId, max) in table)
        {
            var part = MapController.Ins.GetHigherPart((MapArea)land, partId);
            for (int i = 0; i < max && part != null; i++)
            {
                var o = engine.Resources.Instantiate(AnimalModels.PathPrefix + id.ToString(CultureInfo.InvariantCulture));
                if (part.GetSpawnPoint() is { } zone) o.Transform.Position = zone.GetRandomSpawnPoint();
            }
        }

        for (int i = 0; i < 10; i++) engine.Step();
    }

    /// <summary>
    /// The window backend, with every frame's world left out for the game as a window of its interface alone (its
    /// models offered ahead too: a world never shown is never uploaded), and each frame told to the memory trail.
    /// </summary>
    private sealed class Window(RaylibBackend inner, bool interfaceOnly, MemoryTrail? trail) : WrappedBackend(inner)
    {
        public override void Render(DrawList frame)
        {
            if (interfaceOnly)
            {
                frame.Camera = null;
                frame.Meshes.Clear();
                frame.Ahead.Clear();
            }

            Inner.Render(frame);
            trail?.Frame();
        }
    }

    // ---- the plain window --------------------------------------------------------------------------

    /// <summary>
    /// The interface's last frame as plain shapes, one a line: "R x y w h radius rgba" for panels (and images,
    /// drawn as their rectangle), "T x y size rgba text" for each line of text.
    /// </summary>
    private static void WriteShapes(Engine engine, string path)
    {
        var lines = new List<string>();
        foreach (var c in engine.LastFrame.Ui)
        {
            var r = c.Rect;
            uint rgba = Pack(c.Grey ? c.Color.Grey() : c.Color);
            switch (c.Kind)
            {
                case UiDrawKind.Rect or UiDrawKind.Image when c.Color.A > 0:
                    lines.Add(FormattableString.Invariant($"R {r.X} {r.Y} {r.W} {r.H} {c.CornerRadius} {rgba} {c.ShadowSize} {(c.Sprite != null ? 1 : 0)}"));
                    break;
                case UiDrawKind.Text when !string.IsNullOrEmpty(c.Text):
                    float y = r.Y + (r.H - c.FontSize * 1.2f) / 2;
                    foreach (var line in c.Text.Split('\n'))
                    {
                        lines.Add(FormattableString.Invariant($"T {r.X} {y} {c.FontSize} {rgba} {line}"));
                        y += c.FontSize * 1.2f;
                    }

                    break;
            }
        }

        File.WriteAllLines(path, lines);
    }

    private static uint Pack(Hearth.Platform.Color c) =>
        (uint)(Math.Clamp(c.R, 0, 1) * 255) << 24 | (uint)(Math.Clamp(c.G, 0, 1) * 255) << 16 |
        (uint)(Math.Clamp(c.B, 0, 1) * 255) << 8 | (uint)(Math.Clamp(c.A, 0, 1) * 255);

    private static Raylib_cs.Color Unpack(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

    /// <summary>
    /// A Raylib window as the examples write one: paced at 60 fps, one font, and every frame the same shapes drawn
    /// afresh (panels with a drop shadow, images as a textured quad, texts with DrawTextEx).
    /// </summary>
    private sealed class PlainWindow : IDisposable
    {
        private readonly List<(Rectangle R, float Roundness, Raylib_cs.Color Col, float Shadow, bool Image)> _rects = new();
        private readonly List<(Vector2 At, float Size, Raylib_cs.Color Col, string Text)> _texts = new();
        private readonly Font _font;
        private readonly Texture2D _picture;

        public PlainWindow(int w, int h, string? shapes)
        {
            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
            Rl.InitWindow(w, h, "plain Raylib");
            Rl.SetTargetFPS(60);
            var face = FontLocator.Chain(false).FirstOrDefault();
            _font = face != null && !face.Contains('#') ? Rl.LoadFontEx(face, 32, null, 0) : Rl.GetFontDefault();
            var img = Rl.GenImageGradientRadial(64, 64, 0.2f, new Raylib_cs.Color(250, 200, 120, 255), new Raylib_cs.Color(90, 160, 80, 255));
            _picture = Rl.LoadTextureFromImage(img);
            Rl.UnloadImage(img);
            foreach (var line in shapes != null && File.Exists(shapes) ? File.ReadAllLines(shapes) : [])
            {
                var v = line.Split(' ', line.StartsWith('T') ? 6 : 9);
                float F(int i) => float.Parse(v[i], CultureInfo.InvariantCulture);
                if (v[0] == "R")
                {
                    var r = new Rectangle(F(1), F(2), F(3), F(4));
                    float m = Math.Min(r.Width, r.Height);
                    _rects.Add((r, m > 0 ? Math.Clamp(2 * F(5) / m, 0, 1) : 0, Unpack(uint.Parse(v[6], CultureInfo.InvariantCulture)), F(7), v[8] == "1"));
                }
                else
                {
                    _texts.Add((new Vector2(F(1), F(2)), F(3), Unpack(uint.Parse(v[4], CultureInfo.InvariantCulture)), v[5]));
                }
            }
        }

        public void Frame()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(140, 199, 237, 255));
            foreach (var (r, round, col, shadow, image) in _rects)
            {
                if (shadow > 0)
                {
                    var s = new Rectangle(r.X - shadow / 2, r.Y, r.Width + shadow, r.Height + shadow);
                    Rl.DrawRectangleRounded(s, round, 8, new Raylib_cs.Color(0, 0, 0, 50));
                }

                if (image) Rl.DrawTexturePro(_picture, new Rectangle(0, 0, 64, 64), r, Vector2.Zero, 0, col);
                else if (round > 0) Rl.DrawRectangleRounded(r, round, 8, col);
                else Rl.DrawRectangleRec(r, col);
            }

            foreach (var (at, size, col, text) in _texts) Rl.DrawTextEx(_font, text, at, size, 0, col);
            Rl.EndDrawing();
        }

        public void Dispose()
        {
            Rl.UnloadTexture(_picture);
            Rl.CloseWindow();
        }
    }

    // ---- arguments ---------------------------------------------------------------------------------

    private static double DoubleArg(string[] args, string name, double def)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : def;
    }

    private static (int W, int H) SizeArg(string[] args)
    {
        var wh = (LateGame.StrArg(args, "--size") ?? "540x960").Split('x');
        return (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
    }

    private static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
