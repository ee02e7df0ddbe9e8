using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Hearth.Platform;
using Hearth.Platform.Raylib;
using UI;

namespace Hearthlands.WorldPreview;

/// <summary>
/// Shows the world map as the game builds it, from the home camera or a shifted one, with all land pieces or the
/// first N of them (in the order a player earns them), and saves a screenshot.
///
///   dotnet run --project tools/WorldPreview -- [--pieces N] [--width W] [--height H] [--out FILE]
///       [--frames N] [--pan X,Z] [--fov DEG] [--rise] [--animals] [--headless]
///
/// --rise reveals the last of the N pieces with its animation (a shot taken mid-rise); --pan moves the camera
/// from its home pose by X, Z on the sea; --animals puts every kind of the shown lands in the world at its most,
/// wandering for the frames before the shot; --hearts also floats a heart over every fifth of them.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int pieces = int.MaxValue, width = 540, height = 960, frames = 120;
        string output = "world.png";
        var pan = Vector2.Zero;
        float fov = WorldLayout.HomeFieldOfView;
        bool rise = false, headless = false, animals = false, hearts = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--pieces": pieces = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--width": width = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--out": output = Next(); break;
                case "--fov": fov = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--rise": rise = true; break;
                case "--headless": headless = true; break;
                case "--animals": animals = true; break;
                case "--hearts": animals = hearts = true; break;
                case "--pan":
                {
                    var xz = Next().Split(',');
                    pan = new Vector2(float.Parse(xz[0], CultureInfo.InvariantCulture), float.Parse(xz[1], CultureInfo.InvariantCulture));
                    break;
                }
                default:
                    Console.Error.WriteLine($"WorldPreview: unknown option {args[i]}");
                    return 2;
            }
        }

        IBackend backend = headless ? new HeadlessBackend(width, height) : new RaylibBackend(width, height, "Hearthlands world", paced: false);
        var dataDir = Directory.CreateTempSubdirectory("hearth-preview-").FullName;
        Engine? engine = null;
        using var owned = engine = new Engine(new EngineOptions { Backend = backend, DataDir = dataDir });
        WorldMapScene? world = null;
        engine.Scenes.Register("Preview", scene =>
        {
            world = WorldMap.Build(scene);
            if (animals)
            {
                AnimalModels.Register(engine!);
                WorldTemplates.Register(engine!);
                new SceneObject("MapController").AddBehaviour(new MapController { _Areas = world.Areas.ToArray() });
                new SceneObject("AnimalController").AddBehaviour<AnimalController>();
            }

            var cam = new SceneObject("Main Camera");
            cam.Transform.LocalPosition = WorldLayout.HomeCameraPosition + new Vector3(pan.X, 0, pan.Y);
            cam.Transform.LocalRotation = WorldLayout.HomeCameraRotation;
            var c = cam.AddBehaviour<Camera>();
            c.FieldOfView = fov;
            c.Near = 1f;
        });
        engine.Scenes.LoadNow("Preview");
        var list = Pieces(engine);
        int n = Math.Min(pieces, list.Count);
        for (int i = 0; i < n; i++)
        {
            var (area, part, items) = list[i];
            var detail = world!.Areas[area].Details[part];
            bool tween = rise && i == n - 1;
            if (items == null) detail.InActiveMapLands(tween);
            else detail.InActiveMapItems(items, tween);
        }

        if (animals) Zoo(engine, n == 0 ? [] : list.Take(n).Select(p => p.Area).ToHashSet());
        if (hearts)
        {
            engine.Step();
            var zoo = AnimalController.Ins.Animals;
            for (int i = 0; i < zoo.Count; i += 5) AnimalHeart.Create(zoo[i], autoDestroy: false);
        }

        var times = new List<double>();
        var clock = new System.Diagnostics.Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            clock.Restart();
            engine.Step();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        var frame = engine.LastFrame;
        int verts = frame.Meshes.Sum(c => c.Mesh.VertexCount);
        string calls = backend is RaylibBackend rb ? $", {rb.LastWorldDrawCalls} world draw calls" : "";
        Console.WriteLine($"{frame.Meshes.Count} meshes, {verts} vertices{calls}; frame median {times[times.Count / 2]:F2} ms, 95% {times[(int)(times.Count * 0.95)]:F2} ms over {frames} frames");
        if (Environment.GetEnvironmentVariable("WORLD_PREVIEW_MESHES") == "1")
        {
            var rows = new List<(string Name, int Verts)>();
            foreach (var area in world!.Areas)
            foreach (var part in area.Details)
            {
                foreach (var item in part.Items.Values)
                    rows.Add((item.Name.Split('_')[0], item.GetBehavioursInChildren<MeshRenderer>(true).Sum(r => r.Mesh?.VertexCount ?? 0)));
                foreach (var land in part.LandObjects) rows.Add(("land " + area.Area, land.GetBehaviour<MeshRenderer>()!.Mesh!.VertexCount));
            }

            foreach (var g in rows.GroupBy(r => r.Name).OrderByDescending(g => g.Sum(r => r.Verts)).Take(30))
                Console.WriteLine($"  item {g.Key,-20} x{g.Count(),3} {g.Sum(r => r.Verts),8}");
            foreach (var g in frame.Meshes.GroupBy(c => c.Mesh.Name).OrderByDescending(g => g.Sum(c => c.Mesh.VertexCount)).Take(25))
                Console.WriteLine($"  {g.Key,-28} x{g.Count(),4} {g.Sum(c => c.Mesh.VertexCount),8}");
        }

        var full = Path.GetFullPath(output);
        bool ok = engine.Backend.Capture(full);
        Console.WriteLine(ok ? $"wrote {full} ({n} of {list.Count} pieces)" : $"could not write {full}");
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }

        return ok ? 0 : 1;
    }

    /// <summary>Every animal kind of the given lands, at its most, each at a walk target of its land.</summary>
    private static void Zoo(Engine engine, HashSet<int> lands)
    {
        engine.Step();
        var rows = BriskPlugin.Data.Json.JArray.Parse(engine.Resources.LoadText("AnimalData") ?? "[]") ?? [];
        foreach (var row in rows)
        {
            var data = new GameClient.AnimalData(row);
            if (!lands.Contains(data.LandID)) continue;
            for (int i = 0; i < data.MaxAmount; i++) AnimalController.Ins.SpawnAnimal(data, false);
        }
    }

    /// <summary>Every land piece of the shipped table, land by land, each part followed by the items it carries.</summary>
    private static List<(int Area, int Part, int[]? Items)> Pieces(Engine engine)
    {
        var text = engine.Resources.LoadText("LandLimit") ?? throw new InvalidOperationException("No LandLimit table");
        var rows = JsonDocument.Parse(text).RootElement.EnumerateArray().Select(r => (
            Land: r.GetProperty("LandID").GetInt32(),
            Part: r.GetProperty("PartID").GetInt32(),
            Items: r.GetProperty("ItemID").GetString() ?? "",
            Level: r.GetProperty("Level").GetInt32())).ToList();
        return rows
            .OrderBy(r => r.Land).ThenBy(r => r.Part).ThenBy(r => r.Items.Length == 0 ? 0 : 1).ThenBy(r => r.Level)
            .Select(r => (r.Land, r.Part, r.Items.Length == 0 ? null : r.Items.Split(',').Select(int.Parse).ToArray()))
            .ToList();
    }
}
