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
/// run, draws the very meshes of the game's last frame the plain Raylib way (one DrawMesh per part, the same shader),
/// alternating blocks so both see the same machine. Then the same world headless, for the cost of our own update,
/// and the process's peak memory.
/// dotnet run -c Release --project bench -- world [--frames N] [--sizes 1280x720,540x960] [--no-animals] [--meshes] [--shots DIR]
/// (--no-animals hides the zoo to show what the islands alone cost; --meshes lists the heaviest meshes drawn.)
/// </summary>
public static unsafe class WorldFrameTime
{
    private const int Block = 50;
    private const int WarmUp = 60;

    private static bool _noAnimals;
    private static bool _listMeshes;
    private static string? _shots;

    public static int Run(string[] args)
    {
        int frames = IntArg(args, "--frames", 600);
        _noAnimals = args.Contains("--no-animals");
        _listMeshes = args.Contains("--meshes");
        _shots = StrArg(args, "--shots");
        var sizes = (StrArg(args, "--sizes") ?? "1280x720,540x960").Split(',').Select(s =>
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

        Console.WriteLine($"world frame time: every land grown, every animal at its most, {frames} frames a size");
        foreach (var (w, h) in sizes) Window(w, h, frames);
        Headless(frames);
        Console.WriteLine($"peak memory of the whole bench process: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        return 0;
    }

    private static void Window(int width, int height, int frames)
    {
        var timed = new TimedBackend(new RaylibBackend(width, height, "Hearthlands world frame time", paced: false));
        using var game = Grown(timed, out string animals);
        var ours = new List<double>();
        var update = new List<double>();
        var direct = new List<double>();
        var worldOnly = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < WarmUp; i++) game.Step();
        long gamePeak = Process.GetCurrentProcess().PeakWorkingSet64;
        using var baseline = new Baseline();
        for (int i = 0; i < WarmUp; i++)
        {
            game.Step();
            baseline.Draw(game.LastFrame);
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
            }

            for (int i = 0; i < Block; i++)
            {
                sw.Restart();
                baseline.Draw(game.LastFrame);
                direct.Add(sw.Elapsed.TotalMilliseconds);
            }

            // Our backend drawing the same world without the interface: where our frame's drawing goes.
            var world = WorldOnly(game.LastFrame);
            for (int i = 0; i < Block; i++)
            {
                sw.Restart();
                timed.Inner.Render(world);
                worldOnly.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        if (Environment.GetEnvironmentVariable("WORLD_PROBE") is "1" or "2") ProbeGroups(timed.Inner, game.LastFrame);
        var last = game.LastFrame;
        if (_shots != null)
        {
            Directory.CreateDirectory(_shots);
            // The backend keeps the frame it drew last: the game's own, not the world-only copy.
            game.Step();
            timed.Inner.Capture(Path.Combine(_shots, $"world-{width}x{height}.png"));
        }

        int verts = last.Meshes.Sum(c => c.Mesh.VertexCount);
        if (_listMeshes)
            foreach (var g in last.Meshes.GroupBy(c => (c.Mesh.Transparent ? "~" : "") + c.Mesh.Name).OrderByDescending(g => g.Sum(c => c.Mesh.VertexCount)).Take(40))
                Console.WriteLine($"      {g.Key,-30} x{g.Count(),4} {g.Sum(c => c.Mesh.VertexCount),8}");
        double a = Median(ours), b = Median(direct);
        Console.WriteLine($"  {width}x{height}: {last.Meshes.Count} meshes ({verts} vertices, {animals}), {last.Ui.Count} interface commands");
        Console.WriteLine($"    Hearthlands  : median {a:F2} ms, p95 {P95(ours):F2} ms ({timed.Inner.LastWorldDrawCalls} world draw calls)");
        Console.WriteLine($"    Raylib direct: median {b:F2} ms, p95 {P95(direct):F2} ms ({last.Meshes.Count} DrawMesh calls, world only)");
        Console.WriteLine($"    ratio (ours / direct): {a / b:F2}; our update {Median(update):F2} ms, {100 * Median(update) / a:F0}% of our frame");
        Console.WriteLine($"    our backend, the world alone: median {Median(worldOnly):F2} ms (ratio to direct {Median(worldOnly) / b:F2}); the interface and the rest {a - Median(update) - Median(worldOnly):F2} ms");
        Console.WriteLine($"    peak memory of the process with the game running (before the baseline's meshes): {gamePeak / (1024 * 1024)} MB");
    }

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
        var variants = new List<(string Name, DrawList Frame)> { ("all", Without(_ => false)), ("nothing", Without(_ => true)), ("nothing, no bars", bare) };
        foreach (var g in frame.Meshes.GroupBy(c => c.Mesh.Transparent ? "(transparent)" : c.Mesh.VertexCount > WorldRenderer.BatchVertexLimit ? c.Mesh.Name : "(small) " + (c.Mesh.Name.Contains('_') ? c.Mesh.Name[..c.Mesh.Name.IndexOf('_')] : c.Mesh.Name)).OrderByDescending(g => g.Sum(c => c.Mesh.VertexCount)).Take(Environment.GetEnvironmentVariable("WORLD_PROBE") == "2" ? 14 : 0))
        {
            var names = g.Select(c => c.Mesh).ToHashSet();
            variants.Add(("without " + g.Key + " x" + g.Count(), Without(c => names.Contains(c.Mesh))));
        }

        var wall = variants.Select(_ => new List<double>()).ToArray();
        var cpu = variants.Select(_ => 0.0).ToArray();
        var main = variants.Select(_ => 0.0).ToArray();
        var sw = new Stopwatch();
        var proc = Process.GetCurrentProcess();
        for (int round = 0; round < 6; round++)
        {
            for (int v = 0; v < variants.Count; v++)
            {
                proc.Refresh();
                var c0 = proc.TotalProcessorTime;
                double m0 = ThreadCpuMs();
                for (int i = 0; i < 20; i++)
                {
                    sw.Restart();
                    backend.Render(variants[v].Frame);
                    wall[v].Add(sw.Elapsed.TotalMilliseconds);
                }

                proc.Refresh();
                cpu[v] += (proc.TotalProcessorTime - c0).TotalMilliseconds / 20;
                main[v] += (ThreadCpuMs() - m0) / 20;
            }
        }

        backend.Render(variants[0].Frame);
        Console.WriteLine($"    probe: {backend.World.LastVertices} vertices drawn, {backend.World.LastCulled} culled, {backend.World.LastDrawCalls} calls");
        for (int v = 0; v < variants.Count; v++) Console.WriteLine($"    probe {variants[v].Name,-40}: wall {Median(wall[v]):F2} ms, cpu {cpu[v] / 6:F2} ms, main thread {main[v] / 6:F2} ms");
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec ts);

    private struct TimeSpec
    {
        public long Sec, Nsec;
    }

    private static double ThreadCpuMs()
    {
        clock_gettime(3, out var ts);
        return ts.Sec * 1000.0 + ts.Nsec / 1e6;
    }

    private static void Headless(int frames)
    {
        using var game = Grown(new HeadlessBackend(1280, 720), out string animals);
        for (int i = 0; i < WarmUp; i++) game.Step();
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

    private static DrawList WorldOnly(DrawList frame)
    {
        var copy = new DrawList { Camera = frame.Camera, Light = frame.Light, ClearColor = frame.ClearColor };
        copy.Meshes.AddRange(frame.Meshes);
        return copy;
    }

    /// <summary>The game on a fresh folder with the grown save, through the loading screen to the board, dialogs closed.</summary>
    private static Engine Grown(IBackend backend, out string animals)
    {
        var dir = Directory.CreateTempSubdirectory("hearth-bench-").FullName;
        var engine = new Engine(new EngineOptions { AppName = "Hearthlands", DataDir = dir, Backend = backend });
        GameBoot.Register(engine);
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        PlayerPrefsAES.SetString(GameData.SaveKey,
            $$"""{"IsGuideDone": true, "TotalCoin": "900000000000000000000", "TotalLove": "90000000000", "TotalDiamond": 50, "QuitTime": {{now}}}""");
        PlayerPrefsAES.SetString("LandInfo", "{" + string.Join(",", Enumerable.Range(0, 8).Select(i =>
            $$"""
            "{{i}}":{"IsUnlock":true,"Level":50,"EvolveLevel":5}
            """)) + "}");
        var animalTable = JsonTable(engine, "AnimalData");
        PlayerPrefsAES.SetString("AnimalInfo", "{" + string.Join(",", animalTable.Select(a =>
            $$"""
            "{{a.Id}}":{"Amount":{{a.Max}}}
            """)) + "}");
        engine.Scenes.Load(GameBoot.StartScene);

        var input = new InputDriver(engine);
        LoadingPanel? panel = null;
        for (int i = 0; i < 600 && (panel == null || !panel.btnObj.ActiveInHierarchy); i++)
        {
            engine.Step();
            panel = ModMenu.Ins?.Top<LoadingPanel>();
        }

        input.TapOn(panel!.btnObj);
        for (int i = 0; i < 600 && MainBoard.Ins == null; i++) engine.Step();
        for (int i = 0; i < 120; i++)
        {
            engine.Step();
            if (ModMenu.Ins is { IsDialogShowed: true } menu) menu.Back(true);
        }

        animals = PlaceAnimals(engine, animalTable);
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

    private static List<(int Id, int Land, int Part, int Max)> JsonTable(Engine engine, string name)
    {
        var text = engine.Resources.LoadText(name) ?? throw new InvalidOperationException($"No {name} table");
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return doc.RootElement.EnumerateArray().Select(e => (
            e.GetProperty("AnimalID").GetInt32(), e.GetProperty("LandID").GetInt32(), e.GetProperty("PartID").GetInt32(),
            e.GetProperty("MaxAmount").GetInt32())).ToList();
    }

    private static int IntArg(string[] args, string name, int def)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : def;
    }

    private static string? StrArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static double Median(List<double> xs) => Quantile(xs, 0.5);

    private static double P95(List<double> xs) => Quantile(xs, 0.95);

    private static double Quantile(List<double> xs, double q)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[Math.Min(s.Count - 1, (int)(s.Count * q))];
    }

    /// <summary>The window backend, with the time of each frame's drawing kept apart from the rest.</summary>
    private sealed class TimedBackend(RaylibBackend inner) : IBackend
    {
        private readonly Stopwatch _sw = new();

        public RaylibBackend Inner => inner;
        public double LastRenderMs { get; private set; }

        public string Name => inner.Name;
        public Vector2 ScreenSize => inner.ScreenSize;

        public float RenderScale
        {
            get => inner.RenderScale;
            set => inner.RenderScale = value;
        }

        public bool CloseRequested => inner.CloseRequested;
        public bool IsInBackground => inner.IsInBackground;
        public ITextMeasurer Text => inner.Text;
        public IAudioOutput AudioOutput => inner.AudioOutput;
        public HostServices Services => inner.Services;
        public void Attach(Engine engine) => inner.Attach(engine);
        public float BeginFrame() => inner.BeginFrame();
        public void PollInput(RawInput raw) => inner.PollInput(raw);

        public void Render(DrawList frame)
        {
            _sw.Restart();
            inner.Render(frame);
            LastRenderMs = _sw.Elapsed.TotalMilliseconds;
        }

        public bool Capture(string path) => inner.Capture(path);
        public void Dispose() => inner.Dispose();
    }

    /// <summary>The game's world meshes drawn the plain way: each uploaded once, then one DrawMesh per part a frame.</summary>
    private sealed class Baseline : IDisposable
    {
        private readonly Dictionary<Mesh, Raylib_cs.Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
        private readonly Shader _shader;
        private readonly Material _material;

        public Baseline()
        {
            _shader = Rl.LoadShaderFromMemory(WorldRenderer.VertexShader, WorldRenderer.FragmentShader);
            _material = Rl.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        public void Draw(DrawList frame)
        {
            var light = frame.Light;
            Set("lightDir", Vector3.Normalize(light.Direction));
            Set("lightColor", new Vector3(light.LightColor.R, light.LightColor.G, light.LightColor.B));
            Set("ambient", new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
            Set("fogColor", new Vector3(light.FogColor.R, light.FogColor.G, light.FogColor.B));
            var range = new Vector2(light.FogStart, light.FogEnd);
            Rl.SetShaderValue(_shader, Rl.GetShaderLocation(_shader, "fogRange"), &range, ShaderUniformDataType.Vec2);
            Rl.BeginDrawing();
            var c = frame.ClearColor;
            Rl.ClearBackground(new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255));
            if (frame.Camera is { } cam)
            {
                var c3 = new Camera3D { Position = cam.Position, Target = cam.Target, Up = cam.Up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective };
                Rl.BeginMode3D(c3);
                var view = cam.Position;
                Rl.SetShaderValue(_shader, Rl.GetShaderLocation(_shader, "viewPos"), &view, ShaderUniformDataType.Vec3);
                foreach (var m in frame.Meshes) Rl.DrawMesh(Upload(m.Mesh), _material, Matrix4x4.Transpose(m.World));
                Rl.EndMode3D();
            }

            Rl.EndDrawing();
        }

        private void Set(string name, Vector3 v) => Rl.SetShaderValue(_shader, Rl.GetShaderLocation(_shader, name), &v, ShaderUniformDataType.Vec3);

        private Raylib_cs.Mesh Upload(Mesh src)
        {
            if (_meshes.TryGetValue(src, out var done)) return done;
            // Raylib's indices are 16-bit: a bigger mesh goes up as plain triangles.
            bool indexed = src.VertexCount <= ushort.MaxValue;
            int n = indexed ? src.VertexCount : src.Indices.Count;
            var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = src.Indices.Count / 3 };
            m.Vertices = (float*)Rl.MemAlloc((uint)(n * 12));
            m.Normals = (float*)Rl.MemAlloc((uint)(n * 12));
            m.Colors = (byte*)Rl.MemAlloc((uint)(n * 4));
            for (int k = 0; k < n; k++)
            {
                int i = indexed ? k : src.Indices[k];
                var p = src.Positions[i];
                var nn = src.Normals.Count > i ? src.Normals[i] : Vector3.UnitY;
                var col = src.Colors.Count > i ? src.Colors[i] : Hearth.Platform.Color.White;
                m.Vertices[k * 3] = p.X;
                m.Vertices[k * 3 + 1] = p.Y;
                m.Vertices[k * 3 + 2] = p.Z;
                m.Normals[k * 3] = nn.X;
                m.Normals[k * 3 + 1] = nn.Y;
                m.Normals[k * 3 + 2] = nn.Z;
                m.Colors[k * 4] = (byte)(Math.Clamp(col.R, 0, 1) * 255);
                m.Colors[k * 4 + 1] = (byte)(Math.Clamp(col.G, 0, 1) * 255);
                m.Colors[k * 4 + 2] = (byte)(Math.Clamp(col.B, 0, 1) * 255);
                m.Colors[k * 4 + 3] = (byte)(Math.Clamp(col.A, 0, 1) * 255);
            }

            if (indexed)
            {
                m.Indices = (ushort*)Rl.MemAlloc((uint)(src.Indices.Count * 2));
                for (int i = 0; i < src.Indices.Count; i++) m.Indices[i] = (ushort)src.Indices[i];
            }

            Rl.UploadMesh(ref m, false);
            _meshes[src] = m;
            return m;
        }

        public void Dispose()
        {
            foreach (var m in _meshes.Values) Rl.UnloadMesh(m);
            Rl.UnloadShader(_shader);
        }
    }
}
