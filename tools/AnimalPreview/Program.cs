/*
 * Renders the animal models to PNG files and prints their vertex counts and frame times. Main
 * opens a display, a window backend and an engine with one empty scene, then hands that engine to
 * Studio, whose ground and camera stay for the whole run. A Studio shot clears the previous cast,
 * puts new animals, starts their poses, aims the camera, steps the engine by hand and captures the
 * frame. IconSheet composes its picture in memory instead of from a capture. HeadlessCost runs
 * last, on a second engine that reuses the data folder once the first is disposed.
 */
using System.Numerics;
using Hearth.Platform;
using Hearth.Platform.Raylib;
using Hearth.Testing;
using UI;
using Color = Hearth.Platform.Color;

namespace Hearthlands.AnimalPreview;

/// <summary>
/// Photographs the animal models in the window: all forty lined up on a meadow, each land's five up close,
/// one animal of each rig walking mid-stride, and a flyer on the wing. Prints each kind's vertex count.
/// dotnet run --project tools/AnimalPreview -- [--out DIR] [--width W] [--height H]
/// Runs on Xvfb when no display is set.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string outDir = Path.GetFullPath(Arg(args, "--out", "animal-preview"));
        // Text that is not a whole number throws here, before a folder or display is made.
        int width = int.Parse(Arg(args, "--width", "1280")), height = int.Parse(Arg(args, "--height", "720"));
        Directory.CreateDirectory(outDir);
        // Declared before the backend and engine, so it is disposed after them: an Xvfb started
        // here outlives the window that draws on it.
        using var display = VirtualDisplay.Ensure(out var why);
        if (display == null)
        {
            Console.Error.WriteLine($"AnimalPreview: no window possible: {why}");
            return 2;
        }

        var dataDir = Directory.CreateTempSubdirectory("hearth-preview-").FullName;
        using var backend = new RaylibBackend(width, height, "Hearthlands animals", paced: false);
        using var engine = new Engine(new EngineOptions { DataDir = dataDir, Backend = backend });
        engine.Log.ConsoleLevel = LogLevel.Warning;
        var models = AnimalModels.Register(engine);
        engine.Scenes.Register("Preview", _ => { });
        engine.Scenes.LoadNow("Preview");
        var studio = new Studio(engine);

        Console.WriteLine("kind  name               rig  area  vertices (far, tiny)  height");
        // Kinds without a design are left out of the table, as models.Design is asked for each
        // row. Name also needs ids from 1001 to 1040.
        foreach (var k in AnimalKinds.All.Where(k => AnimalDesigns.Ids.Contains(k.Id)))
        {
            var d = models.Design(k.Id);
            Console.WriteLine($"{k.Id}  {Name(k.Id),-18} {k.Rig,-4} {k.MoveArea,-5} {d.VertexCount,8} ({d.VertexCountAt(ModelDetail.Far),3}, {d.VertexCountAt(ModelDetail.Tiny),3})  {d.Height:F2} (table {k.ModelHeight:F2}, drawn {k.DrawnHeight:F2})");
        }

        IconSheet(Path.Combine(outDir, "icons.png"));
        studio.LineUp(Path.Combine(outDir, "lineup.png"));
        // Eight lands of five kinds cover the forty ids: land 0 is 1001 to 1005, land 7 is 1036 to
        // 1040.
        for (int land = 0; land < 8; land++)
        {
            studio.Land(land, Path.Combine(outDir, $"land_{land}.png"), front: false);
            studio.Land(land, Path.Combine(outDir, $"faces_{land}.png"), front: true);
        }

        studio.CloseUp(1012, Path.Combine(outDir, "rig_I_walk.png"));
        studio.CloseUp(1009, Path.Combine(outDir, "rig_II_walk.png"));
        studio.Poses(1001, Path.Combine(outDir, "poses_1001.png"));
        studio.Poses(1035, Path.Combine(outDir, "poses_1035.png"));
        studio.Poses(1010, Path.Combine(outDir, "poses_1010.png"));
        studio.Flyers(Path.Combine(outDir, "sky.png"));
        studio.Crowd(Path.Combine(outDir, "crowd.png"), 1f);
        studio.Crowd(Path.Combine(outDir, "crowd_far.png"), 2.2f);
        Console.WriteLine($"screenshots in {outDir}");
        // Disposed by hand, ahead of its using, because HeadlessCost opens another engine on the
        // same data folder and the folder is deleted right after that.
        engine.Dispose();
        HeadlessCost(dataDir);
        Directory.Delete(dataDir, true);
        return 0;
    }

    /// <summary>What 160 walking animals cost a frame with nothing drawn: their motion and the engine's frame.</summary>
    private static void HeadlessCost(string dataDir)
    {
        using var engine = new Engine(new EngineOptions { DataDir = dataDir, Backend = new HeadlessBackend() });
        engine.Log.ConsoleLevel = LogLevel.Error;
        AnimalModels.Register(engine);
        engine.Scenes.Register("Preview", _ => { });
        engine.Scenes.LoadNow("Preview");
        // One frame is run outside the timing, so the first frame after loading does not count;
        // the same is done once the animals are in.
        engine.Step();
        double empty = Median(engine, 300);
        for (int i = 0; i < 160; i++)
        {
            // Ids repeat every 40, so 160 animals are four of each kind.
            var a = engine.Resources.Instantiate(AnimalModels.PathPrefix + (1001 + i % 40));
            // Sixteen to a row, with whole-number division giving the row: animal 37 stands at
            // column 5, row 2, so (7.5, 0, 3) before the Stature factor.
            a.Transform.LocalPosition = new Vector3(i % 16 * 1.5f, 0, i / 16 * 1.5f) * AnimalKinds.Stature;
            // Two of three walk. As 40 leaves 1 when divided by 3, the four copies of a kind fall
            // on different remainders, and each kind has both standing and walking animals.
            if (i % 3 != 0) a.GetBehaviour<IAnimalAnimation>()!.PlayWalk();
        }

        engine.Step();
        double full = Median(engine, 600);
        Console.WriteLine($"headless frame: empty {empty:F3} ms, 160 animals {full:F3} ms (their share {full - empty:F3} ms)");
    }

    /// <summary>
    /// Times each Step by itself and returns the middle of the sorted times, so a few slow frames
    /// barely move the result. For an even count it is the upper of the two middle values (index
    /// 150 of 300). Zero frames would index an empty list and throw.
    /// </summary>
    private static double Median(Engine engine, int frames)
    {
        var times = new List<double>();
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            engine.Step();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>The forty list icons in the line-up's order (ten to a row), to hold beside the models.</summary>
    private static unsafe void IconSheet(string path)
    {
        const int cell = UI.IconAtlas.Size, cols = 10, rows = 4;
        // Four bytes a pixel, rows packed without padding, which is the layout the image below
        // declares.
        var sheet = new byte[cols * cell * rows * cell * 4];
        for (int i = 0; i < 40; i++)
        {
            var icon = UI.IconAtlas.Provide((1001 + i).ToString());
            // A missing icon leaves its cell at zero, fully transparent, and the later icons keep
            // their places.
            if (icon == null) continue;
            // Top left pixel of the cell: icon 23 goes to column 3, row 2.
            int ox = i % cols * cell, oy = i / cols * cell;
            for (int y = 0; y < cell; y++)
            for (int x = 0; x < cell; x++)
            {
                // Byte offsets of the same pixel in the icon, whose rows are one cell wide, and in
                // the sheet, whose rows are ten cells wide.
                int s = (y * cell + x) * 4, d = ((oy + y) * cols * cell + ox + x) * 4;
                float a = icon.Pixels[s + 3] / 255f;
                // Over the same light sky the list rows sit on.
                byte[] bg = [0xF6, 0xEE, 0xDC];
                // Mixes by the icon's alpha and drops the fraction: alpha 51 is 0.2, so a red of
                // 200 over 0xF6 (246) gives 40 + 196.8, stored as 236.
                for (int c = 0; c < 3; c++) sheet[d + c] = (byte)(icon.Pixels[s + c] * a + bg[c] * (1 - a));
                sheet[d + 3] = 255;
            }
        }

        // The image only points into the managed array, so the array must stay pinned until the
        // export returns.
        fixed (byte* px = sheet)
        {
            var image = new Raylib_cs.Image
            {
                Data = px, Width = cols * cell, Height = rows * cell, Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib_cs.Raylib.ExportImage(image, path);
        }
    }

    /// <summary>
    /// Gives the argument after the first match of the name, whatever it is; the default when the
    /// name is absent or comes last.
    /// </summary>
    private static string Arg(string[] args, string name, string def)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : def;
    }

    /// <summary>
    /// Indexed by id minus 1001, so the order must follow the ids: 1013 reads entry 12, "Owl". Used
    /// only for the printed table.
    /// </summary>
    private static readonly string[] Names =
    {
        "Bunny", "Duckling", "Lamb", "Hedgehog", "Pony", "Hen", "Piglet", "Goat", "Cow", "Horse", "Squirrel", "Fox",
        "Owl", "Deer", "Brown Bear", "Meerkat", "Fennec Fox", "Tortoise", "Ostrich", "Camel", "Snow Hare", "Penguin",
        "Seal", "Reindeer", "Polar Bear", "Tree Frog", "Parrot", "Monkey", "Toucan", "Tiger", "Warthog", "Zebra",
        "Giraffe", "Lion", "Elephant", "Fire Salamander", "Flamingo", "Red Panda", "Phoenix", "Little Dragon",
    };

    private static string Name(int id) => Names[id - 1001];

    /// <summary>A meadow, a camera, and the animals of the current shot.</summary>
    private sealed class Studio
    {
        private readonly Engine _engine;
        private readonly Camera _camera;
        /// <summary>
        /// What Put has added since the last Clear. The ground and camera are not in it, so they
        /// survive from shot to shot.
        /// </summary>
        private readonly List<SceneObject> _cast = new();

        public Studio(Engine engine)
        {
            _engine = engine;
            engine.World.SkyColor = Color.FromHex(0x9FD3F0);
            engine.World.Light.FogColor = Color.FromHex(0xBFE0F2);
            var ground = new SceneObject("Ground");
            ground.AddBehaviour<MeshRenderer>().Mesh = Meadow();
            var cam = new SceneObject("Camera");
            _camera = cam.AddBehaviour<Camera>();
            _camera.FieldOfView = 35f;
        }

        /// <summary>
        /// Builds a flat square of 48 by 48 cells, 2 units each, centred on the origin: 49 by 49
        /// shared vertices and 4608 triangles. The fixed seed repeats the same grass shades on each
        /// run with the same runtime.
        /// </summary>
        private static Mesh Meadow()
        {
            const int cells = 48;
            const float size = 96f;
            var m = new Mesh("Meadow");
            var rng = new Random(7);
            var grass = Color.FromHex(0x5FA043);
            float step = size / cells;
            for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                m.Positions.Add(new Vector3(-size / 2 + x * step, 0, -size / 2 + z * step));
                m.Normals.Add(Vector3.UnitY);
                // Brightness varies from 0.94 to just under 1.02 per vertex, so the ground is not
                // one flat colour.
                m.Colors.Add(grass.Scale(0.94f + 0.08f * (float)rng.NextDouble()));
            }

            for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * (cells + 1) + x;
                // Two triangles per cell, both wound counter-clockwise seen from above, to agree
                // with the upward normals. A row holds cells + 1 vertices, so adding that steps to
                // the next row.
                m.Indices.AddRange([i, i + cells + 1, i + 1, i + 1, i + cells + 1, i + cells + 2]);
            }

            m.MarkChanged();
            return m;
        }

        private void Clear()
        {
            foreach (var o in _cast) o.Destroy();
            _cast.Clear();
            _engine.Step();
        }

        private SceneObject Put(int id, Vector3 at, float yaw)
        {
            // An id without a design is shown as 1001, so a shot keeps its full number of animals.
            // Swapped before the lookups below, which then use the same kind for model and scale.
            if (!AnimalDesigns.Ids.Contains(id)) id = 1001;
            var a = _engine.Resources.Instantiate(AnimalModels.PathPrefix + id);
            a.Transform.LocalPosition = at;
            // At the size of the drawing: the line-ups compare the drawings, and the world shows them larger.
            a.Transform.LocalScale = new Vector3(1f / AnimalKinds.Get(id).Scale);
            a.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, yaw, 0));
            // Flyers hover where they are put, for the photograph.
            var flight = a.GetBehaviour<MoveOnSky>();
            // With its flight behaviour off, the flyer stays 0.35 above the point asked for.
            if (flight != null)
            {
                flight.Enabled = false;
                a.Transform.LocalPosition = at + new Vector3(0, 0.35f, 0);
            }

            _cast.Add(a);
            return a;
        }

        /// <summary>
        /// The position is set before LookAt, since the direction is taken from where the camera
        /// stands.
        /// </summary>
        private void Look(Vector3 from, Vector3 at, float fov)
        {
            _camera.FieldOfView = fov;
            _camera.Transform.Position = from;
            _camera.Transform.LookAt(at);
        }

        /// <summary>
        /// Runs the given frames so the poses can develop, then captures; zero frames keeps the
        /// pose the caller has reached. A failed capture is only reported, and the run goes on.
        /// </summary>
        private void Shoot(string path, int frames = 40)
        {
            for (int i = 0; i < frames; i++) _engine.Step();
            if (!_engine.Backend.Capture(path)) Console.Error.WriteLine($"could not write {path}");
        }

        private static IAnimalAnimation Rig(SceneObject a) => a.GetBehaviour<IAnimalAnimation>()!;

        public void LineUp(string path)
        {
            Clear();
            for (int i = 0; i < 40; i++)
            {
                int row = i / 10, col = i % 10;
                // Centres the grid: columns run from -6.075 to 6.075. Row 0 is farthest from the
                // camera, so the picture reads top to bottom like the icon sheet.
                var a = Put(1001 + i, new Vector3((col - 4.5f) * 1.35f, 0, (row - 1.5f) * 1.9f), 40f);
                if (col % 2 == 0) Rig(a).PlayWalk();
            }

            Look(new Vector3(0f, 7f, 11.5f), new Vector3(0, 0.1f, -0.6f), 44f);
            Shoot(path);
        }

        /// <summary>A land's five side by side: from above and aside, busy; or from the front, standing, for their faces.</summary>
        public void Land(int land, string path, bool front)
        {
            Clear();
            for (int i = 0; i < 5; i++)
            {
                var a = Put(1001 + land * 5 + i, new Vector3((i - 2) * 1.35f, 0, 0), front ? 12f : 55f);
                if (!front && i == 1) Rig(a).PlayWalk();
                if (!front && i == 3) Rig(a).PlayEat();
            }

            if (front) Look(new Vector3(0f, 1.5f, 6.8f), new Vector3(0, 0.55f, 0), 34f);
            else Look(new Vector3(0.8f, 3.4f, 5.6f), new Vector3(0, 0.45f, 0), 40f);
            Shoot(path, 60);
        }

        /// <summary>One animal walking, photographed when its legs are spread (a quarter into the stride).</summary>
        public void CloseUp(int id, string path)
        {
            Clear();
            var a = Put(id, Vector3.Zero, 60f);
            Rig(a).PlayWalk();
            var motion = a.GetBehaviour<AnimalMotion>()!;
            var h = AnimalKinds.Get(id).DrawnHeight;
            // Distances grow with the animal's height, so small and tall kinds fill the picture to
            // a similar degree.
            Look(new Vector3(1.0f * h + 0.3f, 1.2f * h + 0.3f, 2.4f * h + 0.8f), new Vector3(0, 0.5f * h, 0), 24f);
            for (int i = 0; i < 60; i++) _engine.Step();
            // Steps until the fraction of StridePhase lies between 0.2 and 0.3: 3.25 stops, 3.9
            // goes on. The limit of 400 ends the wait if that never comes, and the picture is then
            // taken as it is.
            for (int i = 0; i < 400; i++)
            {
                float f = motion.StridePhase % 1f;
                if (f is > 0.2f and < 0.3f) break;
                _engine.Step();
            }

            Shoot(path, 0);
        }

        /// <summary>The same kind standing, walking, running, grazing and hopping after a tap.</summary>
        public void Poses(int id, string path)
        {
            Clear();
            var h = AnimalKinds.Get(id).DrawnHeight;
            var cast = new List<SceneObject>();
            // Spacing follows the height but never drops below 0.84, the value for 0.6. The first
            // animal is given no pose and stands.
            for (int i = 0; i < 6; i++) cast.Add(Put(id, new Vector3((i - 2.5f) * 1.4f * MathF.Max(h, 0.6f), 0, 0), 60f));
            Rig(cast[1]).PlayWalk();
            Rig(cast[2]).PlayRun();
            Rig(cast[3]).PlayEat();
            // Nothing in the game lays an animal down, but the second rig knows how.
            cast[5].GetBehaviour<Animator>()!.SetBool(AnimalAnimation_II.DeadName, true);
            Look(new Vector3(1.0f * h, 2.0f * h + 0.6f, 7.0f * MathF.Max(h, 0.6f)), new Vector3(0, 0.45f * h, 0), 36f);
            // The held poses get 60 frames to settle; the tap comes only then, so that its hop is
            // six frames old when captured.
            for (int i = 0; i < 60; i++) _engine.Step();
            cast[4].GetBehaviour<AnimalMotion>()!.React();
            Shoot(path, 6);
        }

        /// <summary>
        /// Four of every kind, most of them walking, from the given multiple of a near distance, and the frame time
        /// of drawing them: beside the empty meadow, without their ground shadows, with them all hidden (only their
        /// motion left) and with the camera turned away (their meshes batched but nothing to fill).
        /// </summary>
        public void Crowd(string path, float distance)
        {
            Clear();
            var eye = new Vector3(0f, 14f, 17f) * distance;
            Look(eye, new Vector3(0, 0, 0.5f), 45f);
            // Timed while the cast is still empty, as the base for the other figures. Entry 150 of
            // 300 sorted times is the median.
            double ground = FrameTime(300)[150];
            for (int i = 0; i < 160; i++)
            {
                var at = new Vector3((i % 16 - 7.5f) * 1.5f, 0, (i / 16 - 4.5f) * 1.6f);
                // The turn is 20 plus (i × 37) mod 90, so neighbours face different ways in a
                // repeatable pattern: animal 5 gets 185 mod 90 = 5, so 25 degrees.
                var a = Put(1001 + i % 40, at, 20f + i * 37 % 90);
                if (i % 3 != 0) Rig(a).PlayWalk();
            }

            for (int i = 0; i < 30; i++) _engine.Step();
            var times = FrameTime(300);
            var renderers = _cast.SelectMany(a => a.GetBehavioursInChildren<MeshRenderer>()).ToList();
            int tris = renderers.Sum(r => r.Mesh?.TriangleCount ?? 0);
            int verts = renderers.Sum(r => r.Mesh?.VertexCount ?? 0);
            int far = _cast.Count(a => a.GetBehaviour<AnimalDetail>()!.Detail != ModelDetail.Full);
            var backend = (RaylibBackend)_engine.Backend;
            Console.WriteLine($"160 animals at {distance:F1}× the near distance, {far} drawn plainer ({verts} vertices, {tris} triangles, " +
                              $"{backend.LastWorldDrawCalls} world draw calls): median {times[150]:F2} ms, 95th percentile {times[285]:F2} ms");
            Shoot(path, 0);

            // Each measurement below changes one thing and is undone before the next, so the
            // medians can be compared. The picture is already taken, and thus shows the crowd
            // whole.
            foreach (var a in _cast) a.Find("Shadow")?.SetActive(false);
            double unshaded = FrameTime(300)[150];
            foreach (var a in _cast) a.Find("Shadow")?.SetActive(true);
            foreach (var r in renderers) r.Visible = false;
            double hidden = FrameTime(300)[150];
            foreach (var r in renderers) r.Visible = true;
            // Same eye, but aimed at a point far above it: at distance 1 the camera tilts about 58
            // degrees up, which takes the crowd out of view. The next shot aims the camera anew.
            Look(eye, new Vector3(0, 40f * distance, 0.5f), 45f);
            double away = FrameTime(300)[150];
            Console.WriteLine($"  medians: the meadow alone {ground:F2} ms, without shadows {unshaded:F2} ms, " +
                              $"hidden {hidden:F2} ms, out of sight {away:F2} ms");
        }

        /// <summary>
        /// Returns the times in ascending order, so an index is a percentile. Crowd's indices 150
        /// and 285 fit only a run of 300 frames.
        /// </summary>
        private List<double> FrameTime(int frames)
        {
            var times = new List<double>();
            var sw = new System.Diagnostics.Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                _engine.Step();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }

            times.Sort();
            return times;
        }

        public void Flyers(string path)
        {
            Clear();
            int[] sky = AnimalKinds.All.Where(k => k.MoveArea == MoveArea.Sky).Select(k => k.Id).ToArray();
            // Centred for odd and even counts alike: four flyers stand at -2.4, -0.8, 0.8 and 2.4.
            // Put lifts those with a flight behaviour from 0.4 to 0.75.
            for (int i = 0; i < sky.Length; i++) Put(sky[i], new Vector3((i - sky.Length / 2f + 0.5f) * 1.6f, 0.4f, 0), 40f);
            Look(new Vector3(1f, 2.2f, 5.8f), new Vector3(0, 0.9f, 0), 42f);
            Shoot(path, 23);
        }
    }
}
