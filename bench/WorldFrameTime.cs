using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearth.Platform.Raylib;
using Hearth.Testing;
using Raylib_cs;
using UI;
using Rl = Raylib_cs.Raylib;
using Mesh = Hearth.Platform.Mesh;

namespace Hearthlands.Bench;

/// <summary>
/// The real game's frame with the whole world grown: every land at its last level and evolve step, every animal
/// kind at its most, the guide done. For each window size it plays the game for the given frames and, in the same
/// run, draws the very meshes of the game's last frame the plain Raylib way (one DrawMesh per part, the game's plain smooth shader, its fog worked out per pixel),
/// alternating blocks so both see the same machine. The game keeps its still world drawn between frames; the same
/// frames with it drawn afresh every frame are timed in blocks of their own, and the world alone is drawn afresh,
/// so the baselines' work is always matched by a figure of ours doing all of it. Then the same world headless, for the cost of our own update,
/// and the process's peak memory.
/// dotnet run -c Release --project bench -- world [--frames N] [--sizes 1280x720,540x960] [--no-animals] [--meshes] [--shots DIR] [--probe] [--no-keep] [--photo] [--fov DEGREES] [--screen NAME]
/// (--no-animals hides the zoo to show what the islands alone cost; --meshes lists the heaviest meshes drawn;
/// --shots saves each size's frame as a picture; --probe times the world without each heavy group of meshes, with
/// the process's CPU time and the main thread's, since the software renderer works on many threads; --no-keep
/// draws the still world afresh in every frame, for the memory and the frames as they were before it was kept;
/// --photo opens the photo view instead and times its first frames and its steady ones; --fov sets the main
/// camera's field of view once on the board, as the photo view leaves it at 90 on closing, the whole archipelago
/// in sight; --screen opens the dialog of that button of the board's row (Shop, Task, Achievement, Setting) at the
/// end and times its frame whole and without each kind of its interface, the world kept.)
/// </summary>
public static unsafe class WorldFrameTime
{
    private const int Block = 50;
    private const int WarmUp = 60;

    private static bool _noAnimals;
    private static bool _listMeshes;
    private static string? _shots;
    private static bool _probe;
    private static bool _noKeep;
    private static bool _photo;
    private static float _fov;
    private static string? _screen;

    public static int Run(string[] args)
    {
        int frames = LateGame.IntArg(args, "--frames", 600);
        _noAnimals = args.Contains("--no-animals");
        _listMeshes = args.Contains("--meshes");
        _shots = LateGame.StrArg(args, "--shots");
        _probe = args.Contains("--probe");
        _noKeep = args.Contains("--no-keep");
        _photo = args.Contains("--photo");
        _screen = LateGame.StrArg(args, "--screen");
        _fov = LateGame.StrArg(args, "--fov") is { } fov ? float.Parse(fov, CultureInfo.InvariantCulture) : 0f;
        var sizes = (LateGame.StrArg(args, "--sizes") ?? "1280x720,540x960").Split(',').Select(s =>
        {
            var wh = s.Split('x');
            return (W: int.Parse(wh[0], CultureInfo.InvariantCulture), H: int.Parse(wh[1], CultureInfo.InvariantCulture));
        }).ToArray();

        using var display = VirtualDisplay.Ensure(out var why);
        if (display == null)
        {
            Console.Error.WriteLine($"world: no window possible: {why}");
            return 2;
        }

        if (!args.Contains("--quiet-header")) Console.WriteLine($"world frame time: every land grown, every animal at its most, {frames} frames a size");
        if (sizes.Length == 1 || args.Contains("--one-process"))
        {
            foreach (var (w, h) in sizes) Window(w, h, frames);
        }
        else
        {
            // A size a process: a closed window leaves the driver's freed memory with the process, so a second
            // window in the same one would be charged for the first.
            foreach (var (w, h) in sizes)
            {
                if (OneSize(args, w, h) is var code and not 0) return code;
            }
        }

        if (args.Contains("--no-headless")) return 0;
        Headless(frames);
        return 0;
    }

    /// <summary>Runs the bench for one window size in a process of its own, its report passed through.</summary>
    private static int OneSize(string[] args, int w, int h)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("No path to the bench"));
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet")
        {
            // Started through the dotnet host: run the same assembly again.
            psi.ArgumentList.Add(typeof(WorldFrameTime).Assembly.Location);
        }

        psi.ArgumentList.Add("world");
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--sizes") i++;
            else psi.ArgumentList.Add(args[i]);
        }

        foreach (var a in new[] { "--sizes", $"{w}x{h}", "--no-headless", "--quiet-header" }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("The bench could not start itself");
        child.WaitForExit();
        return child.ExitCode;
    }

    private static void Window(int width, int height, int frames)
    {
        if (_photo)
        {
            Photo(width, height, frames);
            return;
        }

        var timed = new TimedBackend(new RaylibBackend(width, height, "Hearthlands world frame time", paced: false));
        timed.Inner.World.KeepStill = !_noKeep;
        using var game = Grown(timed, out string animals);
        var ours = new List<double>();
        var fresh = new List<double>();
        var keptShare = new List<double>();
        var keptModels = new List<double>();
        var redrawing = new List<double>();
        var liveVertices = new List<double>();
        var update = new List<double>();
        var windowPart = new List<double>();
        var worldOnly = new List<double>();
        var worldKept = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < WarmUp; i++) game.Step();
        long gamePeak = Process.GetCurrentProcess().PeakWorkingSet64;
        var gc = GC.GetGCMemoryInfo();
        long heapPeak = GC.GetTotalMemory(false), committed = gc.TotalCommittedBytes, nowSet = Environment.WorkingSet;
        var view = WorldViewport.Uncovered(game.LastFrame.Ui, width, height);
        var whole = new PixelRect(0, 0, width, height);
        using var perPart = new PerPartBaseline();
        using var merged = new MergedBaseline(game);
        // Each baseline over the whole window, as a plain game draws it, and clipped to the part the interface
        // leaves in sight, as we draw it, when that is less.
        var baselines = new List<(string Name, Baseline Scene, PixelRect View, List<double> Times)>();
        foreach (var (name, scene) in new (string, Baseline)[] { ("per part", perPart), ("pre-merged", merged) })
        {
            baselines.Add(($"Raylib {name}, whole window", scene, whole, new()));
            if (view != whole) baselines.Add(($"Raylib {name}, same view", scene, view, new()));
        }

        for (int i = 0; i < WarmUp; i++)
        {
            game.Step();
            foreach (var bl in baselines) bl.Scene.Draw(game.LastFrame, bl.View);
        }

        for (int done = 0; done < frames; done += Block)
        {
            for (int i = 0; i < Block; i++)
            {
                sw.Restart();
                game.Step();
                double total = sw.Elapsed.TotalMilliseconds;
                ours.Add(total);
                update.Add(total - timed.LastRenderMs);
                windowPart.Add(timed.LastWindowMs);
                keptShare.Add(timed.Inner.World.LastUsedKept ? 1 : 0);
                keptModels.Add(timed.Inner.World.LastKept);
                if (timed.Inner.World.LastRedrew) redrawing.Add(total);
                liveVertices.Add(timed.Inner.World.LastVertices);
            }

            // The same frames with the still world drawn afresh every frame, as before it was kept.
            timed.Inner.World.KeepStill = false;
            for (int i = 0; i < Block; i++)
            {
                sw.Restart();
                game.Step();
                fresh.Add(sw.Elapsed.TotalMilliseconds);
            }

            timed.Inner.World.KeepStill = !_noKeep;

            foreach (var bl in baselines)
            {
                for (int i = 0; i < Block; i++)
                {
                    sw.Restart();
                    bl.Scene.Draw(game.LastFrame, bl.View);
                    bl.Times.Add(sw.Elapsed.TotalMilliseconds);
                }
            }

            // Our backend drawing the same world without the interface (but its bars): where our frame's drawing
            // goes. Drawn afresh each time, as the baselines draw it.
            var world = WorldOnly(game.LastFrame);
            timed.Inner.World.KeepStill = false;
            for (int i = 0; i < Block; i++)
            {
                sw.Restart();
                timed.Inner.Render(world);
                worldOnly.Add(sw.Elapsed.TotalMilliseconds);
            }

            timed.Inner.World.KeepStill = !_noKeep;
            for (int i = 0; i < Block; i++)
            {
                sw.Restart();
                timed.Inner.Render(world);
                worldKept.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        if (_probe) ProbeGroups(timed.Inner, game.LastFrame);
        var last = game.LastFrame;
        if (_shots != null)
        {
            Directory.CreateDirectory(_shots);
            // The backend keeps the frame it drew last: the game's own, not the world-only copy.
            game.Step();
            timed.Inner.Capture(Path.Combine(_shots, $"world-{width}x{height}.png"));
        }

        int verts = last.Meshes.Sum(c => c.Mesh.VertexCount);
        if (_probe && last.Camera is { } pc)
        {
            // Triangles by how big their mesh shows: tiny parts cost the renderer as much a triangle as big ones.
            var bins = new SortedDictionary<int, (int Meshes, int Tris)>();
            float k = height / 2f / MathF.Tan(pc.FieldOfView * MathF.PI / 360f);
            foreach (var c in last.Meshes)
            {
                var p = c.Mesh.Positions;
                if (p.Count == 0) continue;
                var min = p.Aggregate(Vector3.Min); var max = p.Aggregate(Vector3.Max);
                float r = (max - min).Length() / 2 * MathF.Sqrt(MathF.Max(c.World.M11 * c.World.M11 + c.World.M12 * c.World.M12 + c.World.M13 * c.World.M13, c.World.M22 * c.World.M22 + c.World.M21 * c.World.M21 + c.World.M23 * c.World.M23));
                var centre = Vector3.Transform((min + max) / 2, c.World);
                float px = r * k / MathF.Max(0.1f, Vector3.Distance(centre, pc.Position));
                int bin = px < 1 ? 1 : px < 2 ? 2 : px < 4 ? 4 : px < 8 ? 8 : px < 16 ? 16 : px < 64 ? 64 : 9999;
                var b = bins.GetValueOrDefault(bin);
                bins[bin] = (b.Meshes + 1, b.Tris + c.Mesh.Indices.Count / 3);
            }

            foreach (var (bin, (n, t)) in bins) Console.WriteLine($"    probe: meshes under {bin,4} px across (radius): {n,5} meshes, {t,6} triangles");
        }

        if (_listMeshes)
            foreach (var g in last.Meshes.GroupBy(c => (c.Mesh.Transparent ? "~" : "") + c.Mesh.Name).OrderByDescending(g => g.Sum(c => c.Mesh.VertexCount)).Take(40))
                Console.WriteLine($"      {g.Key,-30} x{g.Count(),4} {g.Sum(c => c.Mesh.VertexCount),8}");
        double a = Median(ours), alone = Median(worldOnly), up = Median(update);
        Console.WriteLine($"  {width}x{height}: {last.Meshes.Count} meshes ({verts} vertices, {animals}), {last.Ui.Count} interface commands; the world in sight: {view.W}x{view.H} at {view.X},{view.Y}");
        Console.WriteLine($"    {"Hearthlands, the game's frame",-34}: median {a,6:F2} ms, p95 {P95(ours),6:F2} ms ({timed.Inner.LastWorldDrawCalls} world draw calls)");
        Console.WriteLine($"    {"the same, still world drawn afresh",-34}: median {Median(fresh),6:F2} ms, p95 {P95(fresh),6:F2} ms (the still world kept in {100 * keptShare.Average():F0}% of the frames above, a median {Median(keptModels):F0} models of it, {Median(liveVertices):F0} vertices drawn)");
        if (redrawing.Count > 0)
            Console.WriteLine($"    {"of them drawing the still world again",-34}: median {Median(redrawing),6:F2} ms, the worst {redrawing.Max(),6:F2} ms ({redrawing.Count} frames, a slice each; {timed.Inner.World.KeptDropped} kept pictures dropped as a model in them moved)");
        Console.WriteLine($"    {"our backend, the world alone, afresh",-34}: median {alone,6:F2} ms, p95 {P95(worldOnly),6:F2} ms");
        Console.WriteLine($"    {"the world alone, still part kept",-34}: median {Median(worldKept),6:F2} ms, p95 {P95(worldKept),6:F2} ms");
        foreach (var bl in baselines)
            Console.WriteLine($"    {bl.Name,-34}: median {Median(bl.Times),6:F2} ms, p95 {P95(bl.Times),6:F2} ms ({bl.Scene.LastDrawCalls} DrawMesh calls, world only)");
        string Ratios(double ms) => string.Join(", ", baselines.Select(bl => $"{bl.Name["Raylib ".Length..]} {ms / Median(bl.Times):F2}"));
        Console.WriteLine($"    ratio, the game's frame / baseline: {Ratios(a)}");
        Console.WriteLine($"    ratio, the same drawn afresh / baseline: {Ratios(Median(fresh))}");
        Console.WriteLine($"    ratio, the world alone / baseline : {Ratios(alone)}");
        Console.WriteLine($"    our update {up:F2} ms ({100 * up / a:F0}% of our frame; of it the window's frame start and input {Median(windowPart):F2} ms); drawn afresh, the interface and the rest {Median(fresh) - up - alone:F2} ms");
        Console.WriteLine($"    peak memory of the process with the game running (before the baselines' meshes): {gamePeak / (1024 * 1024)} MB (now {nowSet / (1024 * 1024)} MB, of it the managed heap's {heapPeak / (1024 * 1024)} MB in use, {committed / (1024 * 1024)} MB held)");
        if (_screen != null) ProbeScreen(timed.Inner, game, width, height);
    }

    /// <summary>The photo view opened on the grown world: its first frames one by one, then its steady frames.</summary>
    private static void Photo(int width, int height, int frames)
    {
        var timed = new TimedBackend(new RaylibBackend(width, height, "Hearthlands world frame time", paced: false));
        timed.Inner.World.KeepStill = !_noKeep;
        using var game = Grown(timed, out string animals);
        for (int i = 0; i < WarmUp; i++) game.Step();
        var world = timed.Inner.World;
        PhotoDialog.Show();
        var sw = new Stopwatch();
        var steady = new List<double>();
        var updates = new List<double>();
        var passes = new List<double>();
        int kept = 0;
        Console.WriteLine($"  {width}x{height}, the photo view ({animals}):");
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            game.Step();
            double ms = sw.Elapsed.TotalMilliseconds;
            if (i < 4 || (i < 60 && ms > 1000.0 / 60))
            {
                Console.WriteLine($"    frame {i,3}: {ms,6:F1} ms (draw {timed.LastRenderMs:F1}, of it the world pass {world.LastPassMs:F1}); world {(world.LastUsedKept ? "kept" : "afresh")}, {world.LastVertices} vertices drawn, {world.LastSpared} spared by plainer builds, {world.LastReadied} got ready");
            }

            if (i < 60) continue;
            steady.Add(ms);
            updates.Add(ms - timed.LastRenderMs);
            passes.Add(world.LastPassMs);
            if (world.LastUsedKept) kept++;
        }

        if (steady.Count > 0)
            Console.WriteLine($"    steady (after frame 60): median {Median(steady):F2} ms, p95 {P95(steady):F2} ms, over 16.7 ms: {steady.Count(t => t > 1000.0 / 60)} of {steady.Count}; the still world kept in {kept} of them; of the frame our update {Median(updates):F2} ms, the world pass {Median(passes):F2} ms (medians)");
        Console.WriteLine($"    peak memory of the process: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
    }

    private const int Rounds = 15;

    private static void ProbeGroups(RaylibBackend backend, DrawList frame)
    {
        DrawList Without(Func<MeshDrawCommand, bool> drop)
        {
            var copy = new DrawList { Camera = frame.Camera, Light = frame.Light, ClearColor = frame.ClearColor };
            copy.Meshes.AddRange(frame.Meshes.Where(c => !drop(c)));
            copy.Ui.AddRange(frame.Ui.Where(u => u.Source != null && u.Source.Contains("Edge")));
            return copy;
        }

        var bare = new DrawList { Camera = frame.Camera, Light = frame.Light, ClearColor = frame.ClearColor };
        var variants = new List<(string Name, DrawList Frame)>
        {
            ("the world in sight", Without(_ => false)), ("the same, its still part kept", Without(_ => false)),
            ("at render scale 0.75", Without(_ => false)),
            ("at render scale 0.5", Without(_ => false)), ("the same, fog worked out per pixel", Without(_ => false)),
            ("the same, no plainer builds", Without(_ => false)), ("no meshes", Without(_ => true)), ("no meshes, no bars", bare),
        };
        foreach (var g in frame.Meshes.GroupBy(c => c.Mesh.Transparent ? "(transparent)" : c.Mesh.VertexCount > WorldRenderer.BatchVertexLimit ? c.Mesh.Name : "(small) " + (c.Mesh.Name.Contains('_') ? c.Mesh.Name[..c.Mesh.Name.IndexOf('_')] : c.Mesh.Name)).OrderByDescending(g => g.Sum(c => c.Mesh.VertexCount)).Take(14))
        {
            var names = g.Select(c => c.Mesh).ToHashSet();
            variants.Add(("without " + g.Key + " x" + g.Count(), Without(c => names.Contains(c.Mesh))));
        }

        var wall = variants.Select(_ => new List<double>()).ToArray();
        var cpu = variants.Select(_ => 0.0).ToArray();
        var main = variants.Select(_ => 0.0).ToArray();
        var proc = Process.GetCurrentProcess();
        for (int round = 0; round < Rounds; round++)
        {
            for (int v = 0; v < variants.Count; v++)
            {
                // Every variant draws the whole world afresh but the one that keeps its still part.
                backend.World.KeepStill = variants[v].Name.EndsWith("kept", StringComparison.Ordinal);
                backend.World.FogPerPixel = variants[v].Name.EndsWith("fog worked out per pixel", StringComparison.Ordinal);
                backend.World.Detail = !variants[v].Name.EndsWith("no plainer builds", StringComparison.Ordinal);
                backend.RenderScale = variants[v].Name.StartsWith("at render scale ", StringComparison.Ordinal)
                    ? float.Parse(variants[v].Name["at render scale ".Length..], CultureInfo.InvariantCulture) : 1f;
                // The variants that change the shading drop the kept picture: it settles again untimed.
                if (backend.World.KeepStill) for (int i = 0; i < WorldRenderer.SettleFrames + WorldRenderer.RedrawFrames + 2; i++) backend.Render(variants[v].Frame);
                TimeFrames(backend, variants[v].Frame, proc, wall[v], ref cpu[v], ref main[v]);
            }
        }

        backend.RenderScale = 1f;
        backend.World.FogPerPixel = false;
        backend.World.Detail = true;
        backend.World.KeepStill = false;
        backend.Render(variants[0].Frame);
        backend.World.KeepStill = !_noKeep;
        Console.WriteLine($"    probe: {backend.World.LastVertices} vertices drawn, {backend.World.LastSpared} spared by plainer builds ({backend.World.DetailBuilt} made), {backend.World.LastCulled} culled, {backend.World.LastDrawCalls} calls");
        for (int v = 0; v < variants.Count; v++) Console.WriteLine($"    probe {variants[v].Name,-40}: wall {Median(wall[v]):F2} ms, cpu {cpu[v] / Rounds:F2} ms, main thread {main[v] / Rounds:F2} ms");
    }

    /// <summary>
    /// A dialog open over the board (the button of the row of that name pressed, its opening played out): its
    /// frame drawn again and again, the world kept as the game keeps it, whole and without parts of its interface,
    /// with the process's CPU time and the main thread's (the software renderer shades on many threads), to show
    /// where the drawing of a screen goes.
    /// </summary>
    private static void ProbeScreen(RaylibBackend backend, Engine game, int width, int height)
    {
        var board = MainBoard.Ins ?? throw new InvalidOperationException("no board");
        if (!board.ScreenButtons.TryGetValue(_screen!, out var button)) throw new InvalidOperationException($"no screen button {_screen}");
        new InputDriver(game).TapOn(button);
        for (int i = 0; i < 90; i++) game.Step();
        var frame = game.LastFrame;
        DrawList With(Func<UiDrawCommand, bool> keep, bool meshes = true)
        {
            var copy = new DrawList { Camera = frame.Camera, Light = frame.Light, ClearColor = frame.ClearColor };
            if (meshes) copy.Meshes.AddRange(frame.Meshes);
            copy.Ui.AddRange(frame.Ui.Where(keep));
            return copy;
        }

        float window = width * height;
        bool Edge(UiDrawCommand u) => u.Source != null && u.Source.EndsWith("Edge", StringComparison.Ordinal);
        bool Veil(UiDrawCommand u) => u.Kind == UiDrawKind.Rect && u.Color.A < 0.999f && u.Rect.W * u.Rect.H >= 0.9f * window;
        var shadowed = frame.Ui.Where(u => u.ShadowSize > 0 && u.ShadowColor.A > 0).Select(u => (u, u.ShadowSize)).ToList();
        var rounded = frame.Ui.Where(u => u.CornerRadius > 0).Select(u => (u, u.CornerRadius)).ToList();
        // A change made to the frame's own commands for a variant's rounds, and undone after them.
        var variants = new List<(string Name, DrawList Frame, Action<bool>? Change)>
        {
            ("the frame", With(_ => true), null),
            ("the world alone (and the bars)", With(Edge), null),
            ("the interface drawn afresh each frame", With(_ => true), on => backend.CacheInterface = !on),
            ("without window-wide see-through layers", With(u => !Veil(u)), null),
            ("without shadows", With(_ => true), on => shadowed.ForEach(t => t.u.ShadowSize = on ? 0 : t.ShadowSize)),
            ("rounded corners squared", With(_ => true), on => rounded.ForEach(t => t.u.CornerRadius = on ? 0 : t.CornerRadius)),
            ("without text", With(u => u.Kind != UiDrawKind.Text), null),
            ("without images", With(u => u.Kind != UiDrawKind.Image), null),
            ("without rectangles", With(u => u.Kind != UiDrawKind.Rect), null),
            ("without rounded rectangles", With(u => u.Kind != UiDrawKind.Rect || u.CornerRadius <= 0.5f), null),
            ("the interface over the sky, no meshes", With(_ => true, meshes: false), null),
            ("nothing but the sky", With(_ => false, meshes: false), null),
        };
        Console.WriteLine($"  {width}x{height}, screen {_screen} open: {frame.Ui.Count} interface commands ({shadowed.Count} with shadows), {frame.Meshes.Count} meshes");
        foreach (var g in frame.Ui.Where(u => u.Kind is not (UiDrawKind.ClipPush or UiDrawKind.ClipPop)).GroupBy(u => u.Kind))
            Console.WriteLine($"    {g.Key} x{g.Count()}: {g.Sum(u => u.Rect.W * u.Rect.H) / window:F2} windows of pixels before clipping ({g.Count(u => u.CornerRadius > 0.5f)} rounded, {g.Count(u => u.Color.A < 0.999f)} see-through)");
        var wall = variants.Select(_ => new List<double>()).ToArray();
        var cpu = new double[variants.Count];
        var main = new double[variants.Count];
        var proc = Process.GetCurrentProcess();
        for (int round = 0; round < Rounds; round++)
        {
            for (int v = 0; v < variants.Count; v++)
            {
                variants[v].Change?.Invoke(true);
                // The kept world settles first, as the game's frames find it.
                for (int i = 0; i < WorldRenderer.SettleFrames + WorldRenderer.RedrawFrames + 2; i++) backend.Render(variants[v].Frame);
                TimeFrames(backend, variants[v].Frame, proc, wall[v], ref cpu[v], ref main[v]);
                variants[v].Change?.Invoke(false);
            }
        }

        if (_shots != null)
        {
            // The same frame as the game shows it, and with its interface drawn afresh, to compare.
            Directory.CreateDirectory(_shots);
            for (int i = 0; i < WorldRenderer.SettleFrames + WorldRenderer.RedrawFrames + 2; i++) backend.Render(variants[0].Frame);
            backend.Capture(Path.Combine(_shots, $"screen-{_screen}-{width}x{height}.png"));
            backend.CacheInterface = false;
            backend.Render(variants[0].Frame);
            backend.Capture(Path.Combine(_shots, $"screen-{_screen}-{width}x{height}-afresh.png"));
            backend.CacheInterface = true;
        }

        for (int v = 0; v < variants.Count; v++) Console.WriteLine($"    screen probe {variants[v].Name,-40}: wall {Median(wall[v]):F2} ms, cpu {cpu[v] / Rounds:F2} ms, main thread {main[v] / Rounds:F2} ms");
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec ts);

    private struct TimeSpec
    {
        public long Sec, Nsec;
    }

    /// <summary>Draws a frame 20 times: each one's wall time, and the process's and the main thread's CPU a frame added.</summary>
    private static void TimeFrames(RaylibBackend backend, DrawList frame, Process proc, List<double> wall, ref double cpu, ref double main)
    {
        var sw = new Stopwatch();
        proc.Refresh();
        var c0 = proc.TotalProcessorTime;
        double m0 = ThreadCpuMs();
        for (int i = 0; i < 20; i++)
        {
            sw.Restart();
            backend.Render(frame);
            wall.Add(sw.Elapsed.TotalMilliseconds);
        }

        proc.Refresh();
        cpu += (proc.TotalProcessorTime - c0).TotalMilliseconds / 20;
        main += (ThreadCpuMs() - m0) / 20;
    }

    private static double ThreadCpuMs()
    {
        clock_gettime(3, out var ts);
        return ts.Sec * 1000.0 + ts.Nsec / 1e6;
    }

    private static void Headless(int frames)
    {
        using var game = Grown(new HeadlessBackend(1280, 720), out string animals);
        // Long enough for the runtime to have compiled the hot code fully, as in a game played for a while.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) game.Step();
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            game.Step();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }

        Console.WriteLine($"  headless (update and the draw lists, nothing drawn; {animals}): median {Median(times):F3} ms, p95 {P95(times):F3} ms");
    }

    /// <summary>The frame's world with only the bars beside the game area, which decide where the world is in sight.</summary>
    private static DrawList WorldOnly(DrawList frame)
    {
        var copy = new DrawList { Camera = frame.Camera, Light = frame.Light, ClearColor = frame.ClearColor };
        copy.Meshes.AddRange(frame.Meshes);
        copy.Ui.AddRange(frame.Ui.Where(u => u.Source != null && u.Source.EndsWith("Edge", StringComparison.Ordinal)));
        return copy;
    }

    /// <summary>The game on a fresh folder with the grown save, through the loading screen to the board, dialogs closed.</summary>
    private static Engine Grown(IBackend backend, out string animals)
    {
        var dir = Directory.CreateTempSubdirectory("hearth-bench-").FullName;
        var engine = new Engine(new EngineOptions { AppName = "Hearthlands", DataDir = dir, Backend = backend });
        GameBoot.Register(engine);
        LateGame.WriteGrownSave(engine);
        var animalTable = LateGame.AnimalTable(engine);
        LateGame.EnterBoard(engine);

        animals = PlaceAnimals(engine, animalTable);
        if (_fov > 0 && engine.World.MainCamera is { } camera) camera.FieldOfView = _fov;
        if (_noAnimals)
        {
            foreach (var b in engine.LiveBehaviours.OfType<AnimalModel>().ToList()) b.GameObject.SetActive(false);
            animals += ", hidden";
        }

        return engine;
    }

    /// <summary>
    /// The animals the world holds. Where the world's animal controller puts no models of its own, the bench puts
    /// every owned animal's model on a spawn zone of its land, so the frame holds the whole zoo all the same.
    /// </summary>
    private static string PlaceAnimals(Engine engine, List<(int Id, int Land, int Part, int Max)> table)
    {
        int models = engine.LiveBehaviours.Count(b => b is AnimalModel);
        if (models > 0) return $"{models} animals of the game";
        int placed = 0;
        foreach (var (id, land, partId, max) in table)
        {
            var part = MapController.Ins.GetHigherPart((MapArea)land, partId);
            for (int i = 0; i < max && part != null; i++)
            {
                var o = engine.Resources.Instantiate(AnimalModels.PathPrefix + id.ToString(CultureInfo.InvariantCulture));
                var zone = part.GetSpawnPoint();
                if (zone != null) o.Transform.Position = zone.GetRandomSpawnPoint();
                placed++;
            }
        }

        for (int i = 0; i < 10; i++) engine.Step();
        return $"{placed} animals placed by the bench";
    }

    private static double Median(List<double> xs) => Quantile(xs, 0.5);

    private static double P95(List<double> xs) => Quantile(xs, 0.95);

    private static double Quantile(List<double> xs, double q)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[Math.Min(s.Count - 1, (int)(s.Count * q))];
    }

    /// <summary>The window backend, with the time of each frame's drawing kept apart from the rest.</summary>
    private sealed class TimedBackend(RaylibBackend inner) : WrappedBackend(inner)
    {
        private readonly Stopwatch _sw = new();

        public double LastRenderMs { get; private set; }

        /// <summary>The last frame's start and input reading, part of the update.</summary>
        public double LastWindowMs { get; private set; }

        public override float BeginFrame()
        {
            _sw.Restart();
            float dt = Inner.BeginFrame();
            LastWindowMs = _sw.Elapsed.TotalMilliseconds;
            return dt;
        }

        public override void PollInput(RawInput raw)
        {
            _sw.Restart();
            Inner.PollInput(raw);
            LastWindowMs += _sw.Elapsed.TotalMilliseconds;
        }

        public override void Render(DrawList frame)
        {
            _sw.Restart();
            Inner.Render(frame);
            LastRenderMs = _sw.Elapsed.TotalMilliseconds;
        }
    }

    /// <summary>
    /// A plain Raylib world scene with the game's own smooth shader and light: cleared, then each mesh drawn with
    /// one DrawMesh, clipped to a rectangle of the window the plain Raylib way when asked.
    /// </summary>
    private abstract class Baseline : IDisposable
    {
        protected readonly Shader Shader;
        protected Material Material;

        protected Baseline()
        {
            Shader = Rl.LoadShaderFromMemory(WorldRenderer.VertexShader, WorldRenderer.FragmentShader);
            Material = Rl.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public int LastDrawCalls { get; protected set; }

        public void Draw(DrawList frame, PixelRect view)
        {
            var light = frame.Light;
            Set("lightDir", Vector3.Normalize(light.Direction));
            Set("lightColor", new Vector3(light.LightColor.R, light.LightColor.G, light.LightColor.B));
            Set("ambient", new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
            Set("fogColor", new Vector3(light.FogColor.R, light.FogColor.G, light.FogColor.B));
            var range = new Vector2(light.FogStart, light.FogEnd);
            Rl.SetShaderValue(Shader, Rl.GetShaderLocation(Shader, "fogRange"), &range, ShaderUniformDataType.Vec2);
            Rl.BeginDrawing();
            var c = frame.ClearColor;
            Rl.ClearBackground(new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255));
            if (frame.Camera is { } cam)
            {
                bool part = view.W < Rl.GetScreenWidth() || view.H < Rl.GetScreenHeight();
                if (part) Rl.BeginScissorMode(view.X, view.Y, view.W, view.H);
                var c3 = new Camera3D { Position = cam.Position, Target = cam.Target, Up = cam.Up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective };
                Rl.BeginMode3D(c3);
                var eye = cam.Position;
                Rl.SetShaderValue(Shader, Rl.GetShaderLocation(Shader, "viewPos"), &eye, ShaderUniformDataType.Vec3);
                LastDrawCalls = 0;
                DrawWorld(frame);
                Rl.EndMode3D();
                if (part) Rl.EndScissorMode();
            }

            Rl.EndDrawing();
        }

        protected abstract void DrawWorld(DrawList frame);

        protected void DrawOne(Raylib_cs.Mesh mesh, Matrix4x4 world)
        {
            Rl.DrawMesh(mesh, Material, Matrix4x4.Transpose(world));
            LastDrawCalls++;
        }

        private void Set(string name, Vector3 v) => Rl.SetShaderValue(Shader, Rl.GetShaderLocation(Shader, name), &v, ShaderUniformDataType.Vec3);

        /// <summary>Uploads vertices (placed by a matrix, colours tinted) as meshes of at most 65 535 vertices each.</summary>
        protected static List<Raylib_cs.Mesh> Upload(IEnumerable<(Mesh Mesh, Matrix4x4 Place, Hearth.Platform.Color Tint)> parts)
        {
            var done = new List<Raylib_cs.Mesh>();
            var pos = new List<Vector3>();
            var nrm = new List<Vector3>();
            var col = new List<Hearth.Platform.Color>();
            var idx = new List<int>();
            void Flush()
            {
                if (idx.Count > 0) done.Add(Make(pos, nrm, col, idx));
                pos.Clear();
                nrm.Clear();
                col.Clear();
                idx.Clear();
            }

            foreach (var (src, place, tint) in parts)
            {
                if (src.VertexCount > ushort.MaxValue) throw new InvalidOperationException($"{src.Name} is too big to merge");
                if (pos.Count + src.VertexCount > ushort.MaxValue) Flush();
                Matrix4x4.Invert(place, out var inv);
                var normalM = Matrix4x4.Transpose(inv);
                int at = pos.Count;
                for (int i = 0; i < src.VertexCount; i++)
                {
                    pos.Add(Vector3.Transform(src.Positions[i], place));
                    nrm.Add(Vector3.Normalize(Vector3.TransformNormal(i < src.Normals.Count ? src.Normals[i] : Vector3.UnitY, normalM)));
                    var cc = i < src.Colors.Count ? src.Colors[i] : Hearth.Platform.Color.White;
                    col.Add(new Hearth.Platform.Color(cc.R * tint.R, cc.G * tint.G, cc.B * tint.B, cc.A * tint.A));
                }

                bool mirrored = place.GetDeterminant() < 0;
                for (int i = 0; i + 2 < src.Indices.Count; i += 3)
                {
                    idx.Add(at + src.Indices[i]);
                    idx.Add(at + src.Indices[mirrored ? i + 2 : i + 1]);
                    idx.Add(at + src.Indices[mirrored ? i + 1 : i + 2]);
                }
            }

            Flush();
            return done;
        }

        protected static Raylib_cs.Mesh Make(IReadOnlyList<Vector3> pos, IReadOnlyList<Vector3> nrm, IReadOnlyList<Hearth.Platform.Color> col, IReadOnlyList<int> idx)
        {
            // Raylib's indices are 16-bit: a bigger mesh goes up as plain triangles.
            bool indexed = pos.Count <= ushort.MaxValue;
            int n = indexed ? pos.Count : idx.Count;
            var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = idx.Count / 3 };
            m.Vertices = (float*)Rl.MemAlloc((uint)(n * 12));
            m.Normals = (float*)Rl.MemAlloc((uint)(n * 12));
            m.Colors = (byte*)Rl.MemAlloc((uint)(n * 4));
            for (int k = 0; k < n; k++)
            {
                int i = indexed ? k : idx[k];
                var p = pos[i];
                var nn = i < nrm.Count ? nrm[i] : Vector3.UnitY;
                var cc = i < col.Count ? col[i] : Hearth.Platform.Color.White;
                m.Vertices[k * 3] = p.X;
                m.Vertices[k * 3 + 1] = p.Y;
                m.Vertices[k * 3 + 2] = p.Z;
                m.Normals[k * 3] = nn.X;
                m.Normals[k * 3 + 1] = nn.Y;
                m.Normals[k * 3 + 2] = nn.Z;
                m.Colors[k * 4] = (byte)(Math.Clamp(cc.R, 0, 1) * 255);
                m.Colors[k * 4 + 1] = (byte)(Math.Clamp(cc.G, 0, 1) * 255);
                m.Colors[k * 4 + 2] = (byte)(Math.Clamp(cc.B, 0, 1) * 255);
                m.Colors[k * 4 + 3] = (byte)(Math.Clamp(cc.A, 0, 1) * 255);
            }

            if (indexed)
            {
                m.Indices = (ushort*)Rl.MemAlloc((uint)(idx.Count * 2));
                for (int i = 0; i < idx.Count; i++) m.Indices[i] = (ushort)idx[i];
            }

            Rl.UploadMesh(ref m, false);
            return m;
        }

        protected static Raylib_cs.Mesh Make(Mesh src) => Make(src.Positions, src.Normals, src.Colors, src.Indices);

        public virtual void Dispose()
        {
            Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Rl.UnloadMaterial(Material);
            Rl.UnloadShader(Shader);
        }
    }

    /// <summary>The game's world meshes drawn the plain way: each uploaded once, then one DrawMesh per part a frame.</summary>
    private sealed class PerPartBaseline : Baseline
    {
        private readonly Dictionary<Mesh, Raylib_cs.Mesh> _meshes = new(ReferenceEqualityComparer.Instance);

        protected override void DrawWorld(DrawList frame)
        {
            foreach (var m in frame.Meshes)
            {
                if (!_meshes.TryGetValue(m.Mesh, out var up)) _meshes[m.Mesh] = up = Make(m.Mesh);
                DrawOne(up, m.World);
            }
        }

        public override void Dispose()
        {
            foreach (var m in _meshes.Values) Rl.UnloadMesh(m);
            base.Dispose();
        }
    }

    /// <summary>
    /// The same world as a careful plain Raylib game would draw it: everything that stays put merged once into a
    /// few big meshes, each animal merged once into one mesh drawn where the animal is, and only what moves on its
    /// own (clouds, boats, effects) drawn part by part; see-through parts last.
    /// </summary>
    private sealed class MergedBaseline : Baseline
    {
        private readonly List<Raylib_cs.Mesh> _still;
        private readonly List<(Hearth.Platform.Transform Root, List<Raylib_cs.Mesh> Meshes)> _animals = new();
        private readonly HashSet<MeshRenderer> _merged = new();
        private readonly Engine _engine;
        private readonly Dictionary<Mesh, Raylib_cs.Mesh> _loose = new(ReferenceEqualityComparer.Instance);

        public MergedBaseline(Engine engine)
        {
            _engine = engine;
            foreach (var animal in engine.LiveBehaviours.OfType<AnimalModel>().Where(a => a.GameObject.ActiveInHierarchy))
            {
                var root = animal.GameObject.Transform;
                Matrix4x4.Invert(root.WorldMatrix, out var toRoot);
                var parts = animal.GameObject.GetBehavioursInChildren<MeshRenderer>().Where(Shown).ToList();
                _animals.Add((root, Upload(parts.Select(r => (r.Mesh!, r.Transform.WorldMatrix * toRoot, r.Tint)))));
                _merged.UnionWith(parts);
            }

            // What keeps its place over half a second of play is merged where it stands.
            var before = Renderers().Where(r => !_merged.Contains(r) && !r.Mesh!.Transparent).ToDictionary(r => r, r => r.Transform.WorldMatrix);
            for (int i = 0; i < 30; i++) engine.Step();
            var still = Renderers().Where(r => before.TryGetValue(r, out var m) && m == r.Transform.WorldMatrix && r.Mesh!.VertexCount <= ushort.MaxValue).ToList();
            _still = Upload(still.Select(r => (r.Mesh!, r.Transform.WorldMatrix, r.Tint)));
            _merged.UnionWith(still);
        }

        public int StillMeshes => _still.Count;

        private static bool Shown(MeshRenderer r) => r.Mesh is { VertexCount: > 0 } && r.Visible && r.GameObject.ActiveInHierarchy;

        private IEnumerable<MeshRenderer> Renderers() => _engine.World.ActiveRenderers.Where(Shown);

        protected override void DrawWorld(DrawList frame)
        {
            foreach (var m in _still) DrawOne(m, Matrix4x4.Identity);
            foreach (var (root, meshes) in _animals)
            {
                if (!root.Owner.ActiveInHierarchy) continue;
                foreach (var m in meshes) DrawOne(m, root.WorldMatrix);
            }

            foreach (bool transparent in new[] { false, true })
            {
                foreach (var r in Renderers())
                {
                    if (_merged.Contains(r) || r.Mesh!.Transparent != transparent) continue;
                    if (!_loose.TryGetValue(r.Mesh, out var up)) _loose[r.Mesh] = up = Make(r.Mesh);
                    DrawOne(up, r.Transform.WorldMatrix);
                }
            }
        }

        public override void Dispose()
        {
            foreach (var m in _still) Rl.UnloadMesh(m);
            foreach (var (_, meshes) in _animals)
                foreach (var m in meshes) Rl.UnloadMesh(m);
            foreach (var m in _loose.Values) Rl.UnloadMesh(m);
            base.Dispose();
        }
    }
}
