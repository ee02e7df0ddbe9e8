/*
 * Times the same frames drawn by the Hearthlands backend and by direct Raylib calls, and checks
 * how closely the pictures agree. Run builds the animal meshes, the ground and the interface
 * commands once, then gives them to both sides: Fill turns them into a draw list for the backend,
 * while Direct uploads its own copies and issues the calls itself. Place and PartWorld are pure
 * functions of model and frame number, so equal frame numbers give equal poses on every path.
 * Direct draws in the window the backend opens, so it is created after the backend and disposed
 * before it. Within a scene the order is warm-up, picture comparison, timed blocks, printed
 * results.
 */
using Hearth.Testing;
using System.Diagnostics;
using System.Numerics;
using Hearth.Platform;
using Hearth.Platform.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Color = Hearth.Platform.Color;
using Mesh = Hearth.Platform.Mesh;
using Image = Raylib_cs.Image;

namespace Hearthlands.Bench;

/// <summary>
/// The window's frame time: 400 animals of six parts each (body, head, four swinging legs) walking about on a
/// ground, and 200 interface elements (panels with soft shadows and labels), drawn through our backend and, in
/// the same run, with Raylib directly doing the same drawing:
/// <list type="bullet">
/// <item>models part by part, one DrawMesh per part with the part's own matrix, exactly the commands our backend
/// receives; and, since our backend batches small meshes, also one DrawMesh per animal of a pre-merged mesh
/// (legs at rest). Each mesh is lit by the shader our backend picks for its triangles.</item>
/// <item>the interface from one texture holding a white patch for the shapes, the same blurred-corner shadow piece
/// stretched in the same eight border pieces around each panel, and the glyphs of the same font file at the same
/// size, so it batches as ours does; rounded panels with the same roundness and segments; the same labels.</item>
/// </list>
/// Three scenes (the models alone, the interface alone, both) each alternate blocks of frames between the paths,
/// so all see the same machine. Prints the median frame times and ratios, and how many pixels of each baseline's
/// picture differ from ours (the interface's differ at the glyphs: Raylib's rasteriser and advances place letters
/// a pixel or so apart from ours). --shots DIR writes the pictures.
/// dotnet run -c Release --project bench -- frametime [--frames N] [--models N] [--ui N] [--shots DIR]
/// </summary>
public static unsafe class FrameTime
{
    /// <summary>
    /// Block is how many frames one path draws before the next takes over. The timed loop runs
    /// whole blocks, so --frames 120 times 150 frames a path. WarmUp also serves as the frame
    /// number of the compared pictures.
    /// </summary>
    private const int Width = 540, Height = 960, Block = 50, WarmUp = 20;
    /// <summary>
    /// Used in the printed text and the draw call count, not to build anything, so it has to equal
    /// the length of what Animal returns: body, head and four legs.
    /// </summary>
    private const int PartsPerAnimal = 6;

    /// <summary>
    /// Returns 2 when there is no display to open a window on, and 0 once the scenes have been
    /// timed; differing pictures or slow paths do not change the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = Arg(args, "--frames", 600), models = Arg(args, "--models", 400), ui = Arg(args, "--ui", 200);
        int at = Array.IndexOf(args, "--shots");
        // When --shots is the last argument there is no folder to take, so the run goes on without
        // writing pictures.
        string? shots = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        // Comes before the backend because a window needs a display. The using declarations unwind
        // in reverse order: Direct, then the backend, then the display.
        using var display = VirtualDisplay.Ensure(out var why);
        if (display == null)
        {
            Console.Error.WriteLine($"frametime: no window possible: {why}");
            return 2;
        }

        using var backend = new RaylibBackend(Width, Height, "Hearthlands frame time", paced: false);
        // Model i takes kind i % 8 on both sides, so neighbours differ in mesh and colour and a
        // batch cannot consist of one repeated mesh.
        var kinds = Enumerable.Range(0, 8).Select(Animal).ToArray();
        var ground = Ground();
        var camera = new CameraState { Position = new Vector3(0, 18, -26), Target = new Vector3(0, 0, 2), FieldOfView = 50 };
        var frame = new DrawList();
        // Built once and shared: Fill copies the commands into each frame, and Direct keeps this
        // very list.
        var uiCommands = Interface(ui);
        var font = FontLocator.Chain(false).FirstOrDefault();
        // Takes the light of the draw list that Fill reuses. Direct writes it into its shaders
        // here once, so changing frame.Light later would light the two sides differently.
        using var direct = new Direct(kinds, ground, frame.Light, uiCommands, font, backend.World.FlatFaces);

        Console.WriteLine($"frame time at {Width}x{Height}, {frames} frames a path, medians in ms (load {Load()}):");
        Console.WriteLine($"  models    : {models} animals of {PartsPerAnimal} parts on a ground, no interface");
        Console.WriteLine($"  interface : {ui} commands ({ui / 2} panels with shadows, {ui / 2} labels{(font == null ? ", Raylib's built-in font" : "")}), no world");
        Console.WriteLine("  whole     : both");
        foreach (var (name, world, iface) in new[] { ("models", true, false), ("interface", false, true), ("whole", true, true) })
        {
            // Without a world the scene has no models and the paths also get a null camera, which
            // leaves out the ground as well.
            var scene = new Scene(world ? models : 0, iface);
            // The order matters: the code below takes index 0 as ours, 1 as direct drawing and 2
            // as the pre-merged meshes, both for choosing the picture and for counting draw calls.
            var paths = new List<(string Name, Action<int> Draw, List<double> Times)>
            {
                ("Hearthlands backend", f =>
                {
                    // Filling the draw list is inside the timed delegate, so our time includes
                    // working out the matrices, just as the direct paths compute theirs while
                    // drawing.
                    Fill(frame, world ? camera : null, kinds, ground, scene.Models, f, iface ? uiCommands : null);
                    backend.Render(frame);
                }, new()),
                (world ? "Raylib, part by part" : "Raylib directly", f => direct.Draw(world ? camera : null, scene, f, merged: false), new()),
            };
            // One culled count per path, because both direct paths write the same LastCulled and
            // the later one would overwrite the earlier.
            var culled = new int[3];
            if (world) paths.Add(("Raylib, pre-merged", f => direct.Draw(camera, scene, f, merged: true), new()));
            for (int k = 1; k < paths.Count; k++)
            {
                // Both locals are needed by the closure. The loop variable k is shared by all
                // iterations and would hold its final value when called, and reading paths[k].Draw
                // inside the wrapper would call the wrapper itself without end.
                var draw = paths[k].Draw;
                int slot = k;
                paths[k] = (paths[k].Name, f =>
                {
                    draw(f);
                    culled[slot] = direct.LastCulled;
                }, paths[k].Times);
            }

            // Warm up every path (uploads, atlases, shader compilation), then alternate blocks.
            foreach (var p in paths)
            {
                // These times are not recorded, so the cost of first use stays out of the medians.
                for (int i = 0; i < WarmUp; i++) p.Draw(i);
            }

            // The same picture, or near it: ours captured from its last frame, each baseline drawn into a texture.
            var same = new string[paths.Count];
            // Draws frame number WarmUp, the same number Picture gets below; another number would
            // move the animals and count as differing pixels.
            backend.Render(Fill(frame, world ? camera : null, kinds, ground, scene.Models, WarmUp, iface ? uiCommands : null));
            // The process id in the name keeps two benchmarks running at once from overwriting
            // each other's capture.
            string shot = Path.Combine(Path.GetTempPath(), $"hearth-frametime-{Environment.ProcessId}.png");
            // A failed capture leaves a default image whose Width is 0. The code below tests for
            // that and then leaves out the comparison, our exported picture and the unload.
            var oursPicture = backend.Capture(shot) ? Rl.LoadImage(shot) : default;
            File.Delete(shot);
            for (int k = 1; k < paths.Count; k++)
            {
                var theirs = direct.Picture(world ? camera : null, scene, WarmUp, merged: k == 2);
                if (shots != null)
                {
                    Directory.CreateDirectory(shots);
                    Rl.ExportImage(theirs, Path.Combine(shots, $"{name}-{(k == 1 ? "direct" : "merged")}.png"));
                    // Our picture is the same for each baseline of a scene, so it is written just
                    // once, beside the first.
                    if (k == 1 && oursPicture.Width != 0) Rl.ExportImage(oursPicture, Path.Combine(shots, $"{name}-ours.png"));
                }

                same[k] = oursPicture.Width == 0 ? "" : $", {Differing(oursPicture, theirs):P1} of pixels differ from ours";
                Rl.UnloadImage(theirs);
            }

            if (oursPicture.Width != 0) Rl.UnloadImage(oursPicture);
            var sw = new Stopwatch();
            // Every path draws the same frame numbers in a round, done to done + 49, so each times
            // the same poses. Short blocks spread a passing load on the machine over all paths.
            for (int done = 0; done < frames; done += Block)
            {
                foreach (var p in paths)
                {
                    for (int i = 0; i < Block; i++)
                    {
                        sw.Restart();
                        p.Draw(done + i);
                        // The elapsed time is read before Add runs, so growth of the list is not
                        // part of the measured frame.
                        p.Times.Add(sw.Elapsed.TotalMilliseconds);
                    }
                }
            }

            // Counts from the last frame each path drew. The timed loop ends every path on the
            // same frame number, so the culled counts describe the same view.
            int ourCalls = backend.LastWorldDrawCalls, ourCulled = backend.World.LastCulled;
            double ours = Median(paths[0].Times);
            Console.WriteLine($"{name}:");
            for (int k = 0; k < paths.Count; k++)
            {
                double m = Median(paths[k].Times);
                // For direct drawing the count is worked out: one call for the ground, which is
                // not tested against the view, plus one per part or per animal, less the culled.
                // With 400 animals and 100 parts culled that is 1 + 2400 - 100 = 2301.
                string calls = !world ? "" : k switch
                {
                    0 => $", {ourCalls} world draw calls, {ourCulled} meshes culled",
                    1 => $", {1 + scene.Models * PartsPerAnimal - culled[1]} world draw calls, {culled[1]} culled",
                    _ => $", {1 + scene.Models - culled[2]} world draw calls, {culled[2]} culled",
                };
                // Below 1 means our backend is faster: 2 ms against 4 ms prints 0.50.
                string ratio = k == 0 ? "" : $"   ours / this = {ours / m:F2}";
                Console.WriteLine($"  {paths[k].Name,-22}: {m,6:F2}{calls}{ratio}{same[k]}");
            }
        }

        Console.WriteLine($"load after: {Load()}");
        return 0;
    }

    /// <summary>
    /// The first three fields of /proc/loadavg are the load averages over 1, 5 and 15 minutes.
    /// Where the file does not exist the read throws a kind of IOException, and the text becomes
    /// "unknown".
    /// </summary>
    private static string Load()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Falls back to the default when the name is absent, has no value after it, or the value is
    /// not a whole number above zero. So --ui 0 gives 200, and the interface list has at least one
    /// panel, which Direct relies on.
    /// </summary>
    private static int Arg(string[] args, string name, int def)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : def;
    }

    /// <summary>
    /// Takes the upper of the two middle values when the count is even: 1, 2, 3, 4 gives 3. An
    /// empty list gives 0.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    /// <summary>What one scene draws.</summary>
    private sealed record Scene(int Models, bool Interface);

    /// <summary>One part of an animal: its mesh, where it hangs on the body, and whether it swings as a leg.</summary>
    private sealed record Part(Mesh Mesh, Vector3 Pivot, int Leg);

    /// <summary>Where model i stands in frame f: on a grid, walking in small circles.</summary>
    private static Matrix4x4 Place(int i, int f)
    {
        // Adding i sets each animal at its own point of the circle. The grid has 20 columns 1.6
        // apart and grows in z: model 25 is in column 5, row 1, so it circles around x = -8, z =
        // -14.4. Both divisions by 20 must stay whole-number ones.
        float t = f * 0.05f + i;
        var p = new Vector3((i % 20 - 10) * 1.6f + MathF.Sin(t) * 0.4f, 0, (i / 20 - 10) * 1.6f + MathF.Cos(t) * 0.4f);
        // System.Numerics applies the leftmost matrix first: shrink, turn on the spot, then move.
        // With the translation earlier, the turn would swing the animal around the world's origin.
        return Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationY(t) * Matrix4x4.CreateTranslation(p);
    }

    /// <summary>A part's matrix in the world: legs swing about their hips, in opposite pairs.</summary>
    private static Matrix4x4 PartWorld(Part p, in Matrix4x4 model, int i, int f)
    {
        // Body and head carry Leg -1 and hang rigidly on the model.
        if (p.Leg < 0) return Matrix4x4.CreateTranslation(p.Pivot) * model;
        // Legs 0 and 3 stand at diagonal corners and swing against 1 and 2, by at most half a
        // radian either way.
        float swing = MathF.Sin(f * 0.3f + i) * 0.5f * (p.Leg is 0 or 3 ? 1 : -1);
        // The rotation comes before the move to the pivot, which works because a leg's mesh has
        // its hip at the origin.
        return Matrix4x4.CreateRotationX(swing) * Matrix4x4.CreateTranslation(p.Pivot) * model;
    }

    /// <summary>The share of pixels whose colour differs by more than a few steps in some channel.</summary>
    private static double Differing(Image a, Image b)
    {
        // Pictures of different size cannot be compared pixel by pixel and count as wholly
        // different.
        if (a.Width != b.Width || a.Height != b.Height) return 1;
        // Both are brought to four bytes a pixel, which the pointer arithmetic below depends on.
        Rl.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
        Rl.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
        byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
        int n = a.Width * a.Height, diff = 0;
        for (int i = 0; i < n; i++)
        {
            // Compares red, green and blue and ignores alpha. The break counts a pixel once
            // however many channels differ, and a difference of exactly 8 still passes.
            for (int c = 0; c < 3; c++)
            {
                if (Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]) <= 8) continue;
                diff++;
                break;
            }
        }

        return diff / (double)n;
    }

    /// <summary>
    /// Empties and refills the one draw list, so its buffers are reused from frame to frame.
    /// Returning the list lets a caller pass the result straight to Render. A null camera or null
    /// ui leaves that half of the frame empty.
    /// </summary>
    private static DrawList Fill(DrawList frame, CameraState? camera, Part[][] kinds, Mesh ground, int models, int f, List<UiDrawCommand>? ui)
    {
        frame.Camera = camera;
        frame.Meshes.Clear();
        if (camera != null)
        {
            frame.Meshes.Add(new MeshDrawCommand(ground, Matrix4x4.Identity, Color.White));
            for (int i = 0; i < models; i++)
            {
                var model = Place(i, f);
                foreach (var p in kinds[i % kinds.Length]) frame.Meshes.Add(new MeshDrawCommand(p.Mesh, PartWorld(p, model, i, f), Color.White));
            }
        }

        frame.Ui.Clear();
        if (ui != null) frame.Ui.AddRange(ui);
        return frame;
    }

    private static List<UiDrawCommand> Interface(int count)
    {
        var list = new List<UiDrawCommand>();
        // Adds a panel and its label together, so an odd count is rounded up: 5 gives 6 commands.
        for (int i = 0; list.Count < count; i++)
        {
            // Four columns 132 wide, rows 36 apart, wrapping to the top after 25 rows. The default
            // 200 commands make 100 panels, which just fill those rows, the last ending at y =
            // 904; panel 100 would land on panel 0 again.
            var r = new RectF(10 + i % 4 * 132, 10 + i / 4 * 36 % 900, 124, 30);
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = r, Color = Color.FromHex(0xFFF6E4), CornerRadius = 8, ShadowSize = 4 });
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = r, Text = $"Coins {i * 37}", FontSize = 18, Color = Color.FromHex(0x4A3B2A) });
        }

        return list;
    }

    private static Part[] Animal(int kind)
    {
        var body = Color.FromHex((uint)(0x806040 + kind * 0x151009));
        var parts = new List<Part>
        {
            new(Box($"animal{kind}.body", Vector3.Zero, new Vector3(0.8f, 0.6f, 1.2f), body), new Vector3(0, 0.9f, 0), -1),
            new(Box($"animal{kind}.head", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), body.Scale(1.1f)), new Vector3(0, 1.3f, 0.75f), -1),
        };
        // A leg hangs from its hip: its box reaches down from the pivot.
        for (int l = 0; l < 4; l++)
        {
            // The hip is 0.6 up, level with the underside of the body (0.9 - 0.3), and the leg is
            // 0.6 long, so at rest the feet touch y = 0. The index l goes in as Leg and picks the
            // direction of swing.
            parts.Add(new(Box($"animal{kind}.leg{l}", new Vector3(0, -0.3f, 0), new Vector3(0.2f, 0.6f, 0.2f), body.Scale(0.7f)),
                new Vector3(l % 2 == 0 ? -0.25f : 0.25f, 0.6f, l < 2 ? -0.4f : 0.4f), l));
        }

        return parts.ToArray();
    }

    /// <summary>
    /// Builds a box of size s around c with four vertices of its own for each face, 24 in all.
    /// Sharing corners between faces would leave one normal for three directions and round off the
    /// lighting.
    /// </summary>
    private static Mesh Box(string name, Vector3 c, Vector3 s, Color col)
    {
        var m = new Mesh(name);
        // In each row U cross V equals N. That makes the triangles run counter-clockwise seen from
        // outside; swapping U and V would turn the face inward, and backface culling would drop
        // it.
        var faces = new (Vector3 N, Vector3 U, Vector3 V)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            int b = m.Positions.Count;
            foreach (var (su, sv) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                // The offset is worked out on a unit cube and then scaled by axis: for the body,
                // 0.8 by 0.6 by 1.2, the top face lies at y = 0.3.
                m.Positions.Add(c + (n * 0.5f + u * (0.5f * su) + v * (0.5f * sv)) * s);
                m.Normals.Add(n);
                m.Colors.Add(col);
            }

            m.Indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }

        return m;
    }

    /// <summary>An animal's parts at rest merged into one mesh, for the pre-merged baseline.</summary>
    private static Mesh Merge(Part[] parts)
    {
        // Adding the pivot to each position is what PartWorld does for a leg that is not swinging,
        // so the merged animal differs from the separate parts in the pose of its legs alone.
        var m = new Mesh("merged");
        foreach (var p in parts)
        {
            int b = m.Positions.Count;
            m.Positions.AddRange(p.Mesh.Positions.Select(v => v + p.Pivot));
            m.Normals.AddRange(p.Mesh.Normals);
            m.Colors.AddRange(p.Mesh.Colors);
            // Each part's indices count from its own first vertex, so they are shifted by the
            // vertices already merged.
            m.Indices.AddRange(p.Mesh.Indices.Select(i => i + b));
        }

        return m;
    }

    /// <summary>
    /// A flat square from -40 to 40 on both axes, in 40 by 40 cells 2 units wide: 41 * 41 = 1681
    /// vertices and 3200 triangles. Vertices are shared between cells, so the two greens blend
    /// across each cell instead of forming hard squares.
    /// </summary>
    private static Mesh Ground()
    {
        var m = new Mesh("ground");
        const int cells = 40;
        const float size = 80;
        float step = size / cells;
        var grass = Color.FromHex(0x6AAE5A);
        for (int z = 0; z <= cells; z++)
        for (int x = 0; x <= cells; x++)
        {
            m.Positions.Add(new Vector3(-size / 2 + x * step, 0, -size / 2 + z * step));
            m.Normals.Add(Vector3.UnitY);
            m.Colors.Add((x + z) % 2 == 0 ? grass : grass.Scale(0.95f));
        }

        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            int i = z * (cells + 1) + x;
            // A row holds cells + 1 vertices, so i + cells + 1 is the neighbour in z. This order
            // makes both triangles face up; reversed, the ground would be culled from above.
            m.Indices.AddRange([i, i + cells + 1, i + 1, i + 1, i + cells + 1, i + cells + 2]);
        }

        return m;
    }

    /// <summary>The same frame drawn the plain Raylib way.</summary>
    private sealed class Direct : IDisposable
    {
        // Where the pieces lie in the interface texture: the white patch, the shadow piece, then the glyphs.
        private const int TexSize = 1024, WhiteSize = 8, ShadowAt = 16, GlyphsAt = 64;

        /// <summary>
        /// Kept beside the uploaded meshes for each part's pivot and leg number, which PartWorld
        /// needs. The arrays _parts and _partSpheres run parallel to it, by kind and then by part.
        /// </summary>
        private readonly Part[][] _kinds;
        private readonly Raylib_cs.Mesh[][] _parts;
        private readonly Raylib_cs.Mesh[] _merged;
        private readonly Raylib_cs.Mesh _ground;
        private readonly Shader _flat, _graded;
        private readonly Material _flatMaterial, _gradedMaterial;
        private readonly Texture2D _texture;
        /// <summary>
        /// A changed copy of the loaded font: its rectangles and texture point into the shared
        /// interface texture. The next two fields keep the loaded values so that Dispose can
        /// release them.
        /// </summary>
        private readonly Font _font;
        private readonly Texture2D _fontTexture;
        private readonly Rectangle* _fontRecs;
        private readonly List<UiDrawCommand> _ui;
        private readonly (Vector3 Centre, float Radius)[][] _partSpheres;
        private readonly (Vector3 Centre, float Radius)[] _mergedSpheres;
        /// <summary>
        /// Filled by SetPlanes at the start of each world and read by InView, so no mesh may be
        /// tested before SetPlanes has run for the current camera.
        /// </summary>
        private readonly Vector4[] _planes = new Vector4[6];

        /// <summary>Meshes of the last frame skipped as outside the view (ours skips them too).</summary>
        public int LastCulled { get; private set; }

        /// <summary>
        /// Needs an open window, since it uploads meshes, shaders and textures. The interface
        /// texture is made before anything is Put into it, and the font's glyphs are copied before
        /// the font is pointed at that texture.
        /// </summary>
        public Direct(Part[][] kinds, Mesh ground, LightState light, List<UiDrawCommand> ui, string? fontPath, bool flatFaces)
        {
            _kinds = kinds;
            _parts = kinds.Select(k => k.Select(p => Upload(p.Mesh)).ToArray()).ToArray();
            _merged = kinds.Select(k => Upload(Merge(k))).ToArray();
            _ground = Upload(ground);
            // Spheres are kept in the mesh's own space, and InView moves them with each part's
            // matrix.
            _partSpheres = kinds.Select(k => k.Select(p => Sphere(p.Mesh)).ToArray()).ToArray();
            _mergedSpheres = kinds.Select(k => Sphere(Merge(k))).ToArray();
            // The shaders our backend picks: boxes have one colour and normal a face, the ground's colours are graded.
            _flat = flatFaces ? Load(WorldShaders.FacetedVertex, WorldShaders.FacetedFragment, light) : Load(WorldShaders.SmoothVertex, WorldShaders.SmoothFragment, light);
            _graded = flatFaces ? Load(WorldShaders.PlanarVertex, WorldShaders.PlanarFragment, light) : Load(WorldShaders.SmoothVertex, WorldShaders.SmoothFragment, light);
            _flatMaterial = Rl.LoadMaterialDefault();
            _flatMaterial.Shader = _flat;
            _gradedMaterial = Rl.LoadMaterialDefault();
            _gradedMaterial.Shader = _graded;
            _ui = ui;

            // Transparent but white, so that filtering at the edge of a piece mixes in no dark
            // colour.
            var blank = Rl.GenImageColor(TexSize, TexSize, new Raylib_cs.Color(255, 255, 255, 0));
            _texture = Rl.LoadTextureFromImage(blank);
            Rl.UnloadImage(blank);
            Rl.SetTextureFilter(_texture, TextureFilter.Bilinear);
            var white = new byte[WhiteSize * WhiteSize * 4];
            Array.Fill(white, (byte)255);
            Put(0, 0, WhiteSize, WhiteSize, white);
            // The one shadow piece is made for the first panel, so all panels must share its
            // corner radius and shadow size, as those from Interface do. Otherwise the drawing
            // code would cut the piece at the wrong places.
            var first = ui.First(u => u.Kind == UiDrawKind.Rect);
            Shadow(Radius(first), Blur(first));

            // The same font file at the size our text draws 18 px labels from (its 20 px glyphs scaled), its glyphs
            // moved into the one texture.
            _font = fontPath != null ? Rl.LoadFontEx(fontPath, 20, null, 0) : Rl.GetFontDefault();
            _fontTexture = _font.Texture;
            _fontRecs = _font.Recs;
            // A separate array from Raylib's allocator, so the loaded rectangles stay untouched
            // for unloading. Dispose frees this one.
            var recs = (Rectangle*)Rl.MemAlloc((uint)(_font.GlyphCount * sizeof(Rectangle)));
            var atlas = Rl.LoadImageFromTexture(_font.Texture);
            Rl.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
            var src = (byte*)atlas.Data;
            // The glyphs start 64 rows down, so their image may be at most 1024 wide and 960 tall.
            if (atlas.Width > TexSize || atlas.Height + GlyphsAt > TexSize) throw new InvalidOperationException("The font's glyphs do not fit the interface texture.");
            var rows = new byte[atlas.Width * atlas.Height * 4];
            new Span<byte>(src, rows.Length).CopyTo(rows);
            Put(0, GlyphsAt, atlas.Width, atlas.Height, rows);
            Rl.UnloadImage(atlas);
            for (int i = 0; i < _font.GlyphCount; i++)
            {
                var r = _fontRecs[i];
                // The glyph image was placed at x = 0, so only y moves.
                recs[i] = new Rectangle(r.X, r.Y + GlyphsAt, r.Width, r.Height);
            }

            _font.Recs = recs;
            _font.Texture = _texture;
        }

        /// <summary>
        /// Light and fog stay the same for the whole run and are set once here; viewPos, which
        /// follows the camera, is set by World in each frame.
        /// </summary>
        private static Shader Load(string vertex, string fragment, LightState light)
        {
            var s = Rl.LoadShaderFromMemory(vertex, fragment);
            void Set(string name, Vector3 v) => Rl.SetShaderValue(s, Rl.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec3);
            Set("lightDir", Vector3.Normalize(light.Direction));
            Set("lightColor", new Vector3(light.LightColor.R, light.LightColor.G, light.LightColor.B));
            Set("ambient", new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
            Set("fogColor", new Vector3(light.FogColor.R, light.FogColor.G, light.FogColor.B));
            var range = new Vector2(light.FogStart, light.FogEnd);
            Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "fogRange"), &range, ShaderUniformDataType.Vec2);
            return s;
        }

        private void Put(int x, int y, int w, int h, byte[] rgba)
        {
            // Expects w * h * 4 bytes in tightly packed rows. The array is pinned while Raylib
            // reads it through the pointer.
            fixed (byte* p = rgba) Rl.UpdateTextureRec(_texture, new Rectangle(x, y, w, h), p);
        }

        /// <summary>
        /// Blur and Radius serve both for making the shadow piece and for cutting it up, so the two
        /// agree on where its corners end.
        /// </summary>
        private static int Blur(UiDrawCommand c) => Math.Clamp((int)MathF.Round(c.ShadowSize), 1, 64);

        /// <summary>
        /// At most half the panel's shorter side: 8 on a panel 124 by 30 stays 8, since half the
        /// side is 15.
        /// </summary>
        private static int Radius(UiDrawCommand c) => Math.Clamp((int)MathF.Round(Math.Min(c.CornerRadius, Math.Min(c.Rect.W, c.Rect.H) / 2)), 0, 128);

        /// <summary>A blurred rounded corner, white with falling alpha, as every shadow of a toolkit is drawn from.</summary>
        private void Shadow(int radius, int blur)
        {
            // Two corners of radius + blur each, with two texels between them to stretch along the
            // edges. Radius 8 and blur 4 give 26, which from x = 16 ends at 42 and stays above the
            // glyphs.
            int size = 2 * (radius + blur) + 2;
            var px = new byte[size * size * 4];
            float lo = blur, hi = size - blur;
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                // How far the texel lies beyond the centres of the corner arcs, and 0 between
                // them. With the numbers above the centres are at 12 and 14.
                float qx = Math.Max(Math.Max(lo + radius - cx, cx - (hi - radius)), 0);
                float qy = Math.Max(Math.Max(lo + radius - cy, cy - (hi - radius)), 0);
                // Full strength up to one texel inside the rounded edge, falling to 0 at blur
                // texels outside it. For radius 8 and blur 4, a distance of 9.5 gives 1 - 2.5 / 5
                // = 0.5, and squaring it below makes the alpha 63.
                float k = Math.Clamp(1f - (MathF.Sqrt(qx * qx + qy * qy) - radius + 1f) / (blur + 1f), 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(k * k * 255);
            }

            Put(ShadowAt, 0, size, size, px);
        }

        /// <summary>
        /// Centred on the bounding box, with the farthest vertex as radius, which is never larger
        /// than half the box's diagonal. The mesh must have at least one vertex.
        /// </summary>
        private static (Vector3 Centre, float Radius) Sphere(Mesh m)
        {
            var (min, max) = m.Bounds();
            var centre = (min + max) / 2;
            return (centre, m.Positions.Max(p => Vector3.Distance(p, centre)));
        }

        /// <summary>The view's planes, pointing inward, for the camera as Raylib sets it up.</summary>
        private void SetPlanes(CameraState cam)
        {
            // The same limits World hands to SetClipPlanes; if the two drift apart, meshes could
            // be culled that would have been drawn.
            float near = (float)Math.Max(0.001, cam.Near), far = (float)Math.Max(cam.Near + 0.01, cam.Far);
            var view = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up);
            var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.FieldOfView * MathF.PI / 180f, Rl.GetScreenWidth() / (float)Math.Max(1, Rl.GetScreenHeight()), near, far);
            var m = view * proj;
            // With row vectors a clip coordinate is the point times a column of the matrix, so the
            // planes are built from columns: x >= -w becomes c4 + c1, and x <= w becomes c4 - c1.
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            _planes[0] = c4 + c1;
            _planes[1] = c4 - c1;
            _planes[2] = c4 + c2;
            _planes[3] = c4 - c2;
            // The near plane is c3 alone because System.Numerics projects depth to the range 0 to
            // w, not -w to w.
            _planes[4] = c3;
            _planes[5] = c4 - c3;
            // Makes the plane equation give a distance in world units, which InView compares with
            // a radius.
            for (int i = 0; i < 6; i++) _planes[i] /= new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
        }

        private bool InView((Vector3 Centre, float Radius) sphere, in Matrix4x4 world)
        {
            var c = Vector3.Transform(sphere.Centre, world);
            // The longest of the three transformed axes, so the sphere still encloses the mesh if
            // the scale is uneven. The animals give 0.6.
            float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            // A little slack, so that rounding does not drop a mesh that just touches the view.
            float r = sphere.Radius * scale * 1.01f + 0.01f;
            foreach (var p in _planes)
            {
                // Wholly behind one plane is enough to skip it. A sphere outside near a corner of
                // the view may pass all six and be drawn, which costs a call but loses nothing.
                if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r)
                {
                    LastCulled++;
                    return false;
                }
            }

            return true;
        }

        private static Raylib_cs.Mesh Upload(Mesh src)
        {
            var m = new Raylib_cs.Mesh { VertexCount = src.VertexCount, TriangleCount = src.TriangleCount };
            // The arrays come from Raylib's allocator because UnloadMesh frees them with it. Sizes
            // are in bytes: 12 for three floats, 4 for a colour, 2 for an index.
            m.Vertices = (float*)Rl.MemAlloc((uint)(src.VertexCount * 12));
            m.Normals = (float*)Rl.MemAlloc((uint)(src.VertexCount * 12));
            m.Colors = (byte*)Rl.MemAlloc((uint)(src.VertexCount * 4));
            m.Indices = (ushort*)Rl.MemAlloc((uint)(src.Indices.Count * 2));
            for (int i = 0; i < src.VertexCount; i++)
            {
                m.Vertices[i * 3] = src.Positions[i].X;
                m.Vertices[i * 3 + 1] = src.Positions[i].Y;
                m.Vertices[i * 3 + 2] = src.Positions[i].Z;
                m.Normals[i * 3] = src.Normals[i].X;
                m.Normals[i * 3 + 1] = src.Normals[i].Y;
                m.Normals[i * 3 + 2] = src.Normals[i].Z;
                m.Colors[i * 4] = PreparedMeshByte(src.Colors[i].R);
                m.Colors[i * 4 + 1] = PreparedMeshByte(src.Colors[i].G);
                m.Colors[i * 4 + 2] = PreparedMeshByte(src.Colors[i].B);
                m.Colors[i * 4 + 3] = 255;
            }

            // Indices are 16 bits wide and the cast does not check, so a mesh must stay within
            // 65,536 vertices. The largest here is the ground with 1681.
            for (int i = 0; i < src.Indices.Count; i++) m.Indices[i] = (ushort)src.Indices[i];
            // Fills in the graphics handles in m, which is why the struct is returned after this
            // call. False marks the data as not meant to change.
            Rl.UploadMesh(ref m, false);
            return m;
        }

        /// <summary>
        /// Limits to 0 to 1 first, as brightened colours can exceed 1 and would wrap around in a
        /// byte.
        /// </summary>
        private static byte PreparedMeshByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

        /// <summary>
        /// EndDrawing also presents the frame, so the measured time includes that.
        /// </summary>
        public void Draw(CameraState? cam, Scene scene, int f, bool merged)
        {
            Rl.BeginDrawing();
            Contents(cam, scene, f, merged);
            Rl.EndDrawing();
        }

        /// <summary>The same frame drawn into a texture and read back, top row first.</summary>
        public Image Picture(CameraState? cam, Scene scene, int f, bool merged)
        {
            // As large as the window, so it can be compared with our capture. The caller owns the
            // returned image and has to unload it.
            var target = Rl.LoadRenderTexture(Rl.GetScreenWidth(), Rl.GetScreenHeight());
            Rl.BeginTextureMode(target);
            Contents(cam, scene, f, merged);
            Rl.EndTextureMode();
            var image = Rl.LoadImageFromTexture(target.Texture);
            Rl.UnloadRenderTexture(target);
            // A render texture is stored bottom row first.
            Rl.ImageFlipVertical(ref image);
            return image;
        }

        private void Contents(CameraState? cam, Scene scene, int f, bool merged)
        {
            // Uses the clear colour of a fresh draw list, which Fill leaves unchanged in ours, so
            // both backgrounds match.
            Rl.ClearBackground(Rgb(new DrawList().ClearColor.WithAlpha(1)));
            if (cam != null) World(cam, scene.Models, f, merged);
            if (scene.Interface) Interface();
        }

        private void World(CameraState cam, int models, int f, bool merged)
        {
            // Must come before BeginMode3D, which builds its projection from these distances.
            Rlgl.SetClipPlanes(Math.Max(0.001, cam.Near), Math.Max(cam.Near + 0.01, cam.Far));
            var c = new Camera3D { Position = cam.Position, Target = cam.Target, Up = cam.Up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective };
            Rl.BeginMode3D(c);
            var view = cam.Position;
            Rl.SetShaderValue(_flat, Rl.GetShaderLocation(_flat, "viewPos"), &view, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(_graded, Rl.GetShaderLocation(_graded, "viewPos"), &view, ShaderUniformDataType.Vec3);
            Rlgl.EnableBackfaceCulling();
            SetPlanes(cam);
            // Reset for each world, so the count is that of one frame; InView adds to it.
            LastCulled = 0;
            for (int i = 0; i < models; i++)
            {
                var model = Place(i, f);
                if (merged)
                {
                    // System.Numerics keeps the translation in the last row and Raylib expects it
                    // in the last column, hence the transpose. The sphere test takes the matrix as
                    // it is.
                    if (InView(_mergedSpheres[i % _merged.Length], model)) Rl.DrawMesh(_merged[i % _merged.Length], _flatMaterial, Matrix4x4.Transpose(model));
                    continue;
                }

                var kind = _kinds[i % _kinds.Length];
                var meshes = _parts[i % _parts.Length];
                var spheres = _partSpheres[i % _parts.Length];
                for (int p = 0; p < kind.Length; p++)
                {
                    var world = PartWorld(kind[p], model, i, f);
                    if (InView(spheres[p], world)) Rl.DrawMesh(meshes[p], _flatMaterial, Matrix4x4.Transpose(world));
                }
            }

            // Big meshes after the small ones, as ours orders them, so the depth test spares the same pixels.
            Rl.DrawMesh(_ground, _gradedMaterial, Matrix4x4.Identity);
            Rl.EndMode3D();
        }

        private void Interface()
        {
            var shapes = Rl.GetShapesTexture();
            var shapesRect = Rl.GetShapesTextureRectangle();
            // Solid shapes are drawn from the inner 4 by 4 texels of the white patch, so filtering
            // does not reach its edge. Sharing one texture with shadows and text spares a batch
            // break at every element.
            Rl.SetShapesTexture(_texture, new Rectangle(2, 2, WhiteSize - 4, WhiteSize - 4));
            foreach (var u in _ui)
            {
                var r = new Rectangle(u.Rect.X, u.Rect.Y, u.Rect.W, u.Rect.H);
                if (u.Kind == UiDrawKind.Rect)
                {
                    // Drawn before the panel, which then covers the shadow's inner part.
                    Shadow(u);
                    float m = Math.Min(r.Width, r.Height);
                    // Raylib takes roundness as a share of half the shorter side: 2 * 8 / 30 =
                    // 0.53 gives back a radius of 8. The segments, 8 / 2.5 = 3, are raised to 4.
                    Rl.DrawRectangleRounded(r, Math.Clamp(2 * u.CornerRadius / m, 0f, 1f), Math.Clamp((int)(u.CornerRadius / 2.5f), 4, 16), Rgb(u.Color));
                }
                else if (u.Text != null)
                {
                    // Only the width is used, to centre the label; the position is rounded to
                    // whole pixels to keep the glyphs sharp.
                    var size = Rl.MeasureTextEx(_font, u.Text, u.FontSize, 0);
                    // Our labels centre a line 1.2 font sizes tall and draw the glyph box one font size tall inside it.
                    Rl.DrawTextEx(_font, u.Text, new Vector2(MathF.Round(r.X + (r.Width - size.X) / 2), MathF.Round(r.Y + (r.Height - u.FontSize) / 2)), u.FontSize, 0, Rgb(u.Color));
                }
            }

            // Puts back the shapes texture found on entry, since this is global Raylib state that
            // outlasts the call.
            Rl.SetShapesTexture(shapes, shapesRect);
        }

        /// <summary>The shadow as eight border pieces of the corner texture stretched around the panel.</summary>
        private void Shadow(UiDrawCommand c)
        {
            int blur = Blur(c), radius = Radius(c), b = radius + blur;
            float drop = c.ShadowSize * 0.35f;
            // The panel grown by the blur on each side and moved down by the drop. A panel at 10,
            // 10 sized 124 by 30 with blur 4 gives 6, 7.4 sized 132 by 38.
            var d = new RectF(c.Rect.X - blur, c.Rect.Y - blur + drop, c.Rect.W + 2 * blur, c.Rect.H + 2 * blur);
            // On a panel too small for two full corners each takes half, so they do not overlap.
            float bx = Math.Min(b, d.W / 2), by = Math.Min(b, d.H / 2);
            Span<float> xs = [d.X, d.X + bx, d.Right - bx, d.Right];
            Span<float> ys = [d.Y, d.Y + by, d.Bottom - by, d.Bottom];
            // Cuts through the shadow piece: corner, two-texel strip, corner. For radius 8 and
            // blur 4 these are 16, 28, 30 and 42, and must follow the size chosen where the piece
            // is made.
            Span<float> us = [ShadowAt, ShadowAt + b, ShadowAt + b + 2, ShadowAt + 2 * b + 2];
            Span<float> vs = [0, b, b + 2, 2 * b + 2];
            var tint = Rgb(c.ShadowColor);
            for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // The middle is left out because the panel lies over it.
                if (i == 1 && j == 1) continue;
                var dst = new Rectangle(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                // The strips between the corners vanish when the corners meet.
                if (dst.Width <= 0 || dst.Height <= 0) continue;
                Rl.DrawTexturePro(_texture, new Rectangle(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), dst, Vector2.Zero, 0, tint);
            }
        }

        private static Raylib_cs.Color Rgb(Color c) => new(PreparedMeshByte(c.R), PreparedMeshByte(c.G), PreparedMeshByte(c.B), PreparedMeshByte(c.A));

        /// <summary>
        /// Must run while the window is still open, because the unload calls need its graphics
        /// context.
        /// </summary>
        public void Dispose()
        {
            foreach (var k in _parts)
            {
                foreach (var m in k) Rl.UnloadMesh(m);
            }

            foreach (var m in _merged) Rl.UnloadMesh(m);
            Rl.UnloadMesh(_ground);
            // Frees the shifted rectangles made in the constructor; the loaded ones are put back
            // next, so UnloadFont releases the font's own array and texture and not the shared
            // one.
            Rl.MemFree(_font.Recs);
            var font = _font;
            font.Recs = _fontRecs;
            font.Texture = _fontTexture;
            // Raylib owns its built-in font and releases it with the window, so it is left alone
            // when no font file was used.
            if (font.Texture.Id != Rl.GetFontDefault().Texture.Id) Rl.UnloadFont(font);
            Rl.UnloadTexture(_texture);
            Rl.UnloadShader(_flat);
            Rl.UnloadShader(_graded);
        }
    }
}
