using System.Numerics;
using Hearth.Platform;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>The world pass's savings draw the same picture as drawing everything plainly.</summary>
public sealed class WorldPassTests : IClassFixture<WindowHostFixture>
{
    private readonly WindowHostFixture _fx;

    public WorldPassTests(WindowHostFixture fx) => _fx = fx;

    private WindowHost Host => _fx.Host;

    /// <summary>A rolling ground of single triangles, each with its own normal and a slightly different shade.</summary>
    private static Mesh FacetedHills(float size, int cells, Color color)
    {
        var m = new Mesh("hills");
        float step = size / cells;
        Vector3 P(int x, int z)
        {
            float px = -size / 2 + x * step, pz = -size / 2 + z * step;
            return new Vector3(px, 0.6f * MathF.Sin(px * 0.7f) * MathF.Cos(pz * 0.5f), pz);
        }

        void Tri(Vector3 a, Vector3 b, Vector3 c, int face)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int i = m.Positions.Count;
            m.Positions.AddRange([a, b, c]);
            m.Normals.AddRange([n, n, n]);
            var shade = color.Scale(0.9f + 0.2f * (face * 7919 % 13) / 12f);
            m.Colors.AddRange([shade, shade, shade]);
            m.Indices.AddRange([i, i + 1, i + 2]);
        }

        int f = 0;
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            Tri(P(x, z), P(x, z + 1), P(x + 1, z), f++);
            Tri(P(x + 1, z), P(x, z + 1), P(x + 1, z + 1), f++);
        }

        m.MarkChanged();
        return m;
    }

    private (byte[] Px, int Vertices, int Culled) Shot(string name)
    {
        // Long enough for an interface that stands still over the world to be kept, as in every shot.
        Host.Engine.Run(UiCache.SteadyFrames + 2);
        var path = Path.Combine(Path.GetTempPath(), "hearth-window-shots", name + ".png");
        Assert.True(Host.Backend.Capture(path));
        var world = Host.Backend.World;
        return (Png.Read(path).Rgba, world.LastVertices, world.LastCulled);
    }

    private static (int Max, int Over) Compare(byte[] a, byte[] b, int tolerance)
    {
        Assert.Equal(a.Length, b.Length);
        int max = 0, over = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = 0;
            for (int k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(a[i + k] - b[i + k]));
            max = Math.Max(max, d);
            if (d > tolerance) over++;
        }

        return (max, over);
    }

    private static void Camera(Vector3 from, Vector3 at, float fov)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = from;
        cam.Transform.LookAt(at);
        cam.AddBehaviour<Camera>().FieldOfView = fov;
    }

    [WindowFact]
    public void Flat_faces_lit_per_vertex_and_shared_facets_look_the_same_as_drawn_plainly()
    {
        Host.Clear();
        var world = Host.Backend.World;
        Camera(new Vector3(0, 8, -12), new Vector3(0, 0.5f, 0), 50);
        // Faceted: drawn alone (big), merged into the batch (small), turned inside out by a mirror, tinted, and
        // beside a smooth ball and a box whose faces share corners.
        TestScene.Model("Hills", FacetedHills(30, 40, TestScene.Grass), Vector3.Zero, Vector3.One);
        var gem = FacetedHills(2, 6, Color.FromHex(0xE8A33C));
        TestScene.Model("Gem", gem, new Vector3(-2.5f, 1.2f, 0), new Vector3(1, 3, 1)).Transform.LocalRotation = Transform.FromEuler(new Vector3(-70, 20, 0));
        TestScene.Model("Mirrored gem", gem, new Vector3(2.5f, 1.2f, 0), new Vector3(-1, 3, 1)).Transform.LocalRotation = Transform.FromEuler(new Vector3(-70, -20, 0));
        TestScene.Model("Box", TestScene.Box("box", Color.White), new Vector3(0, 1.2f, 2), new Vector3(1.4f), TestScene.Blue);
        TestScene.Model("Ball", MeshBuilder.CreateSphere(0.8f, TestScene.Red), new Vector3(0, 1.2f, -2), Vector3.One);
        // Flat panels with graded colours (bright enough for the roll-off), one batched and one drawn alone.
        var cream = Color.FromHex(0xFFF4D8);
        TestScene.Model("Small panel", TestScene.Ground(cream, 2, 6), new Vector3(-1.5f, 3.2f, 3), Vector3.One).Transform.LocalRotation = Transform.FromEuler(new Vector3(-30, 0, 0));
        TestScene.Model("Big panel", TestScene.Ground(cream, 2.5f, 40), new Vector3(1.8f, 3.2f, 3), Vector3.One).Transform.LocalRotation = Transform.FromEuler(new Vector3(-30, 10, 0));
        try
        {
            world.FlatFaces = false;
            var plain = Shot("facets-plain");
            world.FlatFaces = true;
            var shared = Shot("facets-shared");

            var (max, over) = Compare(shared.Px, plain.Px, tolerance: 3);
            Assert.True(over <= 20, $"{over} pixels differ by more than 3 (at most {max})");
            // The hills' 3 200 faces of three vertices each come down to about one vertex a face.
            Assert.True(shared.Vertices * 2 < plain.Vertices, $"{shared.Vertices} vertices shared against {plain.Vertices} plain");
        }
        finally
        {
            world.FlatFaces = true;
        }
    }

    [WindowFact]
    public void Meshes_got_ready_ahead_behind_a_screen_without_a_camera_draw_the_same_picture_later()
    {
        var world = Host.Backend.World;
        var cream = Color.FromHex(0xFFF4D8);
        (Mesh Hills, Mesh Box, Mesh Panel, Mesh Glass) Meshes()
        {
            var glass = MeshBuilder.CreateSphere(1.2f, TestScene.Blue.WithAlpha(0.5f));
            glass.Transparent = true;
            return (FacetedHills(30, 40, TestScene.Grass), TestScene.Box("box", Color.White), TestScene.Ground(cream, 2.5f, 40), glass);
        }

        void Place((Mesh Hills, Mesh Box, Mesh Panel, Mesh Glass) m)
        {
            Camera(new Vector3(0, 8, -12), new Vector3(0, 0.5f, 0), 50);
            TestScene.Model("Hills", m.Hills, Vector3.Zero, Vector3.One);
            TestScene.Model("Box", m.Box, new Vector3(0, 1.2f, 2), new Vector3(1.4f), TestScene.Blue);
            TestScene.Model("Panel", m.Panel, new Vector3(1.8f, 3.2f, 3), Vector3.One).Transform.LocalRotation = Transform.FromEuler(new Vector3(-30, 10, 0));
            TestScene.Model("Glass", m.Glass, new Vector3(-2, 1.5f, 0), Vector3.One);
        }

        Host.Clear();
        Place(Meshes());
        var plain = Shot("ahead-plain");

        // A loading screen shows, no camera: the models are offered and got ready over its frames.
        Host.Clear();
        var ahead = Meshes();
        int cached = world.CachedMeshes;
        Host.Engine.World.GetReady([ahead.Hills, ahead.Box, ahead.Panel, ahead.Glass]);
        for (int i = 0; i < 20 && (i == 0 || world.WaitingAhead > 0); i++) Host.Engine.Run(1);
        Assert.Equal(0, world.WaitingAhead);
        Assert.True(world.CachedMeshes >= cached + 4, $"{world.CachedMeshes} meshes ready, {cached} before");

        Place(ahead);
        var shown = Shot("ahead-ready");
        var (max, over) = Compare(shown.Px, plain.Px, tolerance: 3);
        Assert.True(over <= 20, $"{over} pixels differ by more than 3 (at most {max})");
    }

    [WindowFact]
    public void Meshes_out_of_view_are_skipped_and_nothing_in_view_goes_missing()
    {
        Host.Clear();
        var e = Host.Engine;
        var world = Host.Backend.World;
        Camera(new Vector3(0, 6, -10), new Vector3(0, 0, 0), 45);
        TestScene.Model("Ground", TestScene.Ground(TestScene.Grass, 40, 40), Vector3.Zero, Vector3.One);
        // Boxes all round the camera, many of them just inside or just outside an edge of the view, some turned,
        // stretched or large (a long bar reaching into view from outside it).
        var box = TestScene.Box("box", Color.White);
        var rng = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            var at = new Vector3(rng.NextSingle() * 60 - 30, rng.NextSingle() * 14 - 2, rng.NextSingle() * 60 - 30);
            var size = new Vector3(0.2f + rng.NextSingle() * 1.5f, 0.2f + rng.NextSingle(), 0.2f + rng.NextSingle());
            var o = TestScene.Model($"B{i}", box, at, size, i % 2 == 0 ? TestScene.Red : TestScene.Blue);
            o.Transform.LocalRotation = Transform.FromEuler(new Vector3(rng.Next(360), rng.Next(360), 0));
        }

        TestScene.Model("Bar", TestScene.Box("bar", TestScene.Red), new Vector3(-14, 1, 2), new Vector3(24, 0.4f, 0.4f));
        TestScene.Model("Glass", TestScene.Box("glass", Color.FromHex(0x9FD8F0, 0.5f), transparent: true), new Vector3(9, 1, 6), new Vector3(8, 2, 2));
        try
        {
            foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
            {
                Raylib_cs.Raylib.SetWindowSize(w, h);
                for (int i = 0; i < 30 && Host.Backend.ScreenSize != new Vector2(w, h); i++) e.Step();
                world.Culling = false;
                var all = Shot($"cull-off-{w}x{h}");
                world.Culling = true;
                var culled = Shot($"cull-on-{w}x{h}");
                Assert.Equal(0, all.Culled);
                Assert.True(culled.Culled > 100, $"only {culled.Culled} of 400 boxes skipped at {w}x{h}");
                var (max, over) = Compare(culled.Px, all.Px, tolerance: 0);
                Assert.True(over == 0, $"{over} pixels changed at {w}x{h} (by up to {max})");
            }
        }
        finally
        {
            world.Culling = true;
            Raylib_cs.Raylib.SetWindowSize(540, 960);
            for (int i = 0; i < 30 && Host.Backend.ScreenSize != new Vector2(540, 960); i++) e.Step();
        }
    }

    [WindowFact]
    public void Under_opaque_side_bars_the_world_is_left_undrawn_and_the_picture_stays_the_same()
    {
        Host.Clear();
        var e = Host.Engine;
        var backend = Host.Backend;
        var world = backend.World;
        Camera(new Vector3(0, 6, -10), new Vector3(0, 0, 0), 45);
        TestScene.Model("Ground", TestScene.Ground(TestScene.Grass, 40, 40), Vector3.Zero, Vector3.One);
        var box = TestScene.Box("box", Color.White);
        var rng = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3(rng.NextSingle() * 30 - 15, rng.NextSingle() * 6, rng.NextSingle() * 20 - 6);
            TestScene.Model($"B{i}", box, at, new Vector3(0.3f + rng.NextSingle()), i % 2 == 0 ? TestScene.Red : TestScene.Blue);
        }

        TestScene.Model("Glass", TestScene.Box("glass", Color.FromHex(0x9FD8F0, 0.5f), transparent: true), new Vector3(0, 1.1f, 3), new Vector3(12, 2, 2));
        // (The glass stands a little off the ground: faces on one plane would fight over their pixels.)
        // Two opaque bars at the sides, with a shadow falling onto the world; a see-through strip and a rounded
        // panel between them hide nothing.
        var root = UiRoot.NewObject("UI");
        root.Rect!.Stretch();
        Image Bar(string name, float x0, float y0, float x1, float y1, Color color)
        {
            var img = Image.Create(root, name, color);
            var r = img.GameObject.Rect!;
            r.AnchorMin = new Vector2(x0, y0);
            r.AnchorMax = new Vector2(x1, y1);
            r.SizeDelta = Vector2.Zero;
            r.AnchoredPosition = Vector2.Zero;
            return img;
        }

        // A badge drawn before the left bar, hidden by it; the right bar has nothing under it.
        Bar("Hidden", 0.1f, 0.4f, 0.2f, 0.6f, TestScene.Red);
        Bar("Left", 0, 0, 0.3f, 1, Color.FromHex(0x2E4A5C)).ShadowSize = 30;
        Bar("Right", 0.7f, 0, 1, 1, Color.FromHex(0x2E4A5C)).ShadowSize = 30;
        Bar("Strip", 0.3f, 0, 0.7f, 0.1f, Color.FromHex(0xFFFFFF, 0.5f));
        Bar("Rounded", 0.3f, 0.9f, 0.7f, 1, Color.FromHex(0xFFF4D8)).CornerRadius = 20;
        try
        {
            Raylib_cs.Raylib.SetWindowSize(1280, 720);
            for (int i = 0; i < 30 && backend.ScreenSize != new Vector2(1280, 720); i++) e.Step();
            foreach (float scale in new[] { 1f, 0.5f })
            {
                backend.RenderScale = scale;
                world.SkipCovered = false;
                var whole = Shot($"covered-off-{scale}");
                world.SkipCovered = true;
                var skipped = Shot($"covered-on-{scale}");
                Assert.True(skipped.Culled > whole.Culled + 50, $"at scale {scale} only {skipped.Culled - whole.Culled} more boxes skipped under the bars");
                var (max, over) = Compare(skipped.Px, whole.Px, tolerance: 0);
                Assert.True(over == 0, $"{over} pixels changed at scale {scale} (by up to {max})");
            }

            // Kept between frames, the world between the bars looks as drawn afresh: its sky, its shadows.
            backend.RenderScale = 1f;
            e.Run(WorldRenderer.StillFrames + WorldRenderer.SettleFrames + WorldRenderer.RedrawFrames + 4);
            var kept = Shot("covered-kept");
            Assert.True(world.LastUsedKept, "the still world under the bars was not kept");
            world.KeepStill = false;
            var fresh = Shot("covered-afresh");
            // The kept picture's light may lag the turning sun by a shade.
            var (keptMax, keptOver) = Compare(kept.Px, fresh.Px, tolerance: 1);
            Assert.True(keptOver == 0, $"{keptOver} pixels differ between the kept world and the world drawn afresh (by up to {keptMax})");
        }
        finally
        {
            world.KeepStill = true;
            world.SkipCovered = true;
            backend.RenderScale = 1f;
            Raylib_cs.Raylib.SetWindowSize(540, 960);
            for (int i = 0; i < 30 && backend.ScreenSize != new Vector2(540, 960); i++) e.Step();
        }
    }
    /// <summary>
    /// Draws hand-made frames with a world pass of its own into the window's back buffer or into a texture, and
    /// reads back the last one.
    /// </summary>
    private static byte[] DrawFrames(WorldRenderer world, bool toTexture, IEnumerable<DrawList> frames, bool panel = false)
    {
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        // Bars down the left and along the top, as the interface leaves the world a part of the window, and a
        // panel over the bottom third when asked.
        var view = new PixelRect(w / 5, h / 8, w - w / 5, (panel ? h * 2 / 3 : h) - h / 8);
        var target = toTexture ? Raylib_cs.Raylib.LoadRenderTexture(w, h) : default;
        byte[] px = [];
        try
        {
            foreach (var frame in frames)
            {
                Raylib_cs.Raylib.BeginDrawing();
                if (toTexture) Raylib_cs.Raylib.BeginTextureMode(target);
                Raylib_cs.Raylib.ClearBackground(WorldRenderer.ToRl(frame.ClearColor));
                world.Draw(frame, w, h, view);
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                unsafe
                {
                    if (toTexture)
                    {
                        Raylib_cs.Raylib.EndTextureMode();
                        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
                        px = new ReadOnlySpan<byte>(image.Data, w * h * 4).ToArray();
                        Raylib_cs.Raylib.UnloadImage(image);
                    }
                    else
                    {
                        byte* read = Raylib_cs.Rlgl.ReadScreenPixels(w, h);
                        px = new ReadOnlySpan<byte>(read, w * h * 4).ToArray();
                        Raylib_cs.Raylib.MemFree(read);
                    }
                }

                Raylib_cs.Raylib.EndDrawing();
            }
        }
        finally
        {
            if (toTexture) Raylib_cs.Raylib.UnloadRenderTexture(target);
        }

        return px;
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_still_world_kept_between_frames_looks_the_same_as_drawn_afresh(bool toTexture)
    {
        Host.Clear();
        using var world = new WorldRenderer(_ => { });
        var hills = FacetedHills(30, 40, TestScene.Grass);
        var box = TestScene.Box("box", Color.White);
        var glass = TestScene.Box("glass", Color.FromHex(0x9FD8F0, 0.5f), transparent: true);
        var boxes = Enumerable.Range(0, 60).Select(i => Matrix4x4.CreateScale(0.8f + i % 3 * 0.3f) * Matrix4x4.CreateTranslation(i % 10 * 1.6f - 8, 0.8f, i / 10 * 1.6f - 3)).ToArray();
        var camera = new CameraState { Position = new Vector3(0, 8, -12), Target = new Vector3(0, 0.5f, 0), FieldOfView = 50 };

        // Every box and the hills stand still; one box walks through the others (behind some, in front of others),
        // a see-through pane stands over all, and one still box may be moved away.
        DrawList Frame(float walked, bool moveOne)
        {
            var f = new DrawList { Camera = camera };
            f.Meshes.Add(new MeshDrawCommand(hills, Matrix4x4.Identity, Color.White));
            for (int i = 0; i < boxes.Length; i++)
            {
                var at = moveOne && i == 23 ? boxes[i] * Matrix4x4.CreateTranslation(0, 2.5f, 0) : boxes[i];
                f.Meshes.Add(new MeshDrawCommand(box, at, i % 2 == 0 ? TestScene.Red : TestScene.Blue));
            }

            f.Meshes.Add(new MeshDrawCommand(box, Matrix4x4.CreateTranslation(-8 + walked, 1.1f, 0.4f), Color.White));
            f.Meshes.Add(new MeshDrawCommand(glass, Matrix4x4.CreateScale(12, 2, 0.3f) * Matrix4x4.CreateTranslation(0, 1, -5), Color.White));
            return f;
        }

        IEnumerable<DrawList> Walk(int frames, float from, bool moveOne) =>
            Enumerable.Range(0, frames).Select(i => Frame(from + i * 0.1f, moveOne));

        // Long enough for the still world to be kept and shown.
        int settle = WorldRenderer.StillFrames + WorldRenderer.RedrawFrames + 4;
        world.KeepStill = true;
        var kept = DrawFrames(world, toTexture, Walk(settle, 0, moveOne: false));
        Assert.True(world.LastUsedKept, "the still world was not kept");
        Assert.True(world.LastKept > 20, $"only {world.LastKept} models taken from the kept picture");
        world.KeepStill = false;
        var fresh = DrawFrames(world, toTexture, Walk(1, (settle - 1) * 0.1f, moveOne: false));
        var (max, over) = Compare(kept, fresh, tolerance: 0);
        Assert.True(over == 0, $"{over} pixels differ from the world drawn afresh (by up to {max})");

        // A panel comes up over the world: the kept picture still serves what is left in sight.
        world.KeepStill = true;
        var covered = DrawFrames(world, toTexture, Walk(2, settle * 0.1f, moveOne: false), panel: true);
        Assert.True(world.LastUsedKept, "the kept picture was dropped when less of the world was in sight");
        world.KeepStill = false;
        var coveredFresh = DrawFrames(world, toTexture, Walk(1, (settle + 1) * 0.1f, moveOne: false), panel: true);
        (max, over) = Compare(covered, coveredFresh, tolerance: 0);
        Assert.True(over == 0, $"{over} pixels differ under the panel's edge (by up to {max})");

        // A kept box moves: the very next frame shows it where it went, and nothing where it stood.
        world.KeepStill = true;
        var moved = DrawFrames(world, toTexture, Walk(1, settle * 0.1f, moveOne: true));
        world.KeepStill = false;
        var movedFresh = DrawFrames(world, toTexture, Walk(1, settle * 0.1f, moveOne: true));
        (max, over) = Compare(moved, movedFresh, tolerance: 0);
        Assert.True(over == 0, $"{over} pixels differ once a kept box moved (by up to {max})");
    }

    /// <summary>The mean colour of each block of the picture, so two pictures can be compared as a player sees them.</summary>
    private static (int Max, int Over) CompareBlocks(byte[] a, byte[] b, int width, int block, int tolerance)
    {
        int height = a.Length / 4 / width, max = 0, over = 0;
        for (int by = 0; by + block <= height; by += block)
        for (int bx = 0; bx + block <= width; bx += block)
        {
            int d = 0;
            for (int k = 0; k < 3; k++)
            {
                long sa = 0, sb = 0;
                for (int y = by; y < by + block; y++)
                for (int x = bx; x < bx + block; x++)
                {
                    sa += a[(y * width + x) * 4 + k];
                    sb += b[(y * width + x) * 4 + k];
                }

                d = Math.Max(d, (int)(Math.Abs(sa - sb) / (block * block)));
            }

            max = Math.Max(max, d);
            if (d > tolerance) over++;
        }

        return (max, over);
    }

    [WindowFact]
    public void Fog_worked_out_per_vertex_looks_the_same_as_per_pixel()
    {
        Host.Clear();
        using var world = new WorldRenderer(_ => { });
        // Thick fog from near to far over rolling ground that runs off into it, a round ball and a graded panel
        // (each way of shading), some of each half in the fog.
        var light = new LightState { FogStart = 8f, FogEnd = 45f, FogColor = new Color(0.9f, 0.8f, 0.95f) };
        var hills = FacetedHills(60, 80, TestScene.Grass);
        var ball = MeshBuilder.CreateSphere(1.5f, TestScene.Red);
        var panel = TestScene.Ground(Color.FromHex(0xFFF4D8), 6f, 40);
        var frame = new DrawList { Camera = new CameraState { Position = new Vector3(0, 5, -28), Target = new Vector3(0, 0, 0), FieldOfView = 55 }, Light = light };
        frame.Meshes.Add(new MeshDrawCommand(hills, Matrix4x4.Identity, Color.White));
        frame.Meshes.Add(new MeshDrawCommand(ball, Matrix4x4.CreateTranslation(-4, 2, -12), Color.White));
        frame.Meshes.Add(new MeshDrawCommand(ball, Matrix4x4.CreateTranslation(5, 2, 8), Color.White));
        frame.Meshes.Add(new MeshDrawCommand(panel, Matrix4x4.CreateRotationX(-1.2f) * Matrix4x4.CreateTranslation(2, 3, -6), Color.White));
        world.KeepStill = false;
        world.FogPerPixel = true;
        var pixel = DrawFrames(world, false, [frame, frame]);
        world.FogPerPixel = false;
        var vertex = DrawFrames(world, false, [frame, frame]);
        var (max, over) = Compare(vertex, pixel, tolerance: 2);
        Assert.True(over <= 40, $"{over} pixels differ by more than 2 (at most {max})");
        // The fog is there at all: the far ground shows the fog's colour, not the grass's.
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        var hazy = Compare(vertex, DrawFrames(world, false, [new DrawList { Camera = frame.Camera, Light = new LightState { FogStart = 1000, FogEnd = 2000 }, Meshes = { frame.Meshes[0] } }]), tolerance: 20);
        Assert.True(hazy.Over > w * h / 20, $"only {hazy.Over} pixels fogged");
    }

    [WindowFact]
    public void Plainer_builds_of_far_meshes_are_made_between_frames_and_look_the_same()
    {
        Host.Clear();
        using var world = new WorldRenderer(_ => { });
        var camera = new CameraState { Position = new Vector3(0, 50, -120), Target = new Vector3(0, 0, 10), FieldOfView = 50 };
        // Fine faceted islands strewn with small boxes (pebbles, posts), merged as a part is; a near one and far ones.
        Mesh Island(int seed)
        {
            var m = FacetedHills(6, 60, TestScene.Grass);
            var box = TestScene.Box("post", TestScene.Red);
            var rng = new Random(seed);
            for (int i = 0; i < 120; i++)
            {
                var at = new Vector3(rng.NextSingle() * 5 - 2.5f, 0.8f, rng.NextSingle() * 5 - 2.5f);
                var size = new Vector3(0.08f + rng.NextSingle() * 0.3f, 0.1f + rng.NextSingle(), 0.08f + rng.NextSingle() * 0.3f);
                int b = m.Positions.Count;
                foreach (var p in box.Positions) m.Positions.Add(at + p * size);
                m.Normals.AddRange(box.Normals);
                m.Colors.AddRange(box.Colors);
                foreach (var k in box.Indices) m.Indices.Add(b + k);
            }

            m.MarkChanged();
            return m;
        }

        var places = new[] { new Vector3(0, 0, -40), new Vector3(-20, 0, 20), new Vector3(18, 0, 35), new Vector3(-8, 0, 60), new Vector3(10, 0, 0) };
        var frame = new DrawList { Camera = camera };
        for (int i = 0; i < places.Length; i++) frame.Meshes.Add(new MeshDrawCommand(Island(i), Matrix4x4.CreateTranslation(places[i]), Color.White));
        world.KeepStill = false;
        world.Detail = false;
        var full = DrawFrames(world, false, [frame, frame]);
        int fullVertices = world.LastVertices;

        world.Detail = true;
        // Nothing plainer is drawn on the spot: the first frame draws the full meshes and asks for builds.
        var first = DrawFrames(world, false, [frame]);
        Assert.Equal(0, world.LastSpared);
        Assert.True(world.DetailWaiting > 0, "no plainer builds were asked for");
        Assert.Equal(0, Compare(first, full, tolerance: 0).Over);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (world.DetailWaiting > 0 && sw.Elapsed.TotalSeconds < 20) DrawFrames(world, false, [frame]);
        var plain = DrawFrames(world, false, [frame]);
        Assert.True(world.LastSpared > 0 && world.LastVertices < fullVertices, $"{world.LastVertices} vertices drawn, {fullVertices} in full, {world.LastSpared} spared");
        Assert.True(world.DetailBuilt >= 2, $"{world.DetailBuilt} plainer builds");

        // Pixel for pixel a facet may shade a neighbour's pixel, but over blocks of 4 the picture is the same,
        // no post or island missing.
        int w = Raylib_cs.Raylib.GetScreenWidth();
        var (max, over) = CompareBlocks(plain, full, w, 4, tolerance: 12);
        Assert.True(over <= 10, $"{over} blocks of 4 differ by more than 12 (at most {max})");

        // The near island is drawn in full: a camera close to all of them spares nothing.
        var near = new DrawList { Camera = new CameraState { Position = new Vector3(0, 5, -48), Target = new Vector3(0, 0, -40), FieldOfView = 50 } };
        near.Meshes.Add(frame.Meshes[0]);
        DrawFrames(world, false, [near]);
        Assert.Equal(0, world.LastSpared);
    }

    [WindowFact]
    public void Ground_that_stays_where_it_is_drawn_is_kept_once_the_camera_rests_and_more_of_it_coming_is_taken_in()
    {
        Host.Clear();
        using var world = new WorldRenderer(_ => { });
        var ground = FacetedHills(30, 40, TestScene.Grass);
        ground.Still = true;
        // Islands merged later, each a mesh of its own that stays; boxes that might yet move.
        var islands = Enumerable.Range(0, 2).Select(_ =>
        {
            var m = FacetedHills(8, 20, TestScene.Blue);
            m.Still = true;
            return m;
        }).ToArray();
        var box = TestScene.Box("box", Color.White);
        var camera = new CameraState { Position = new Vector3(0, 10, -14), Target = new Vector3(0, 0.5f, 0), FieldOfView = 50 };

        DrawList Frame(bool islandsIn)
        {
            var f = new DrawList { Camera = camera };
            f.Meshes.Add(new MeshDrawCommand(ground, Matrix4x4.Identity, Color.White));
            for (int i = 0; i < 10; i++) f.Meshes.Add(new MeshDrawCommand(box, Matrix4x4.CreateTranslation(i * 1.6f - 8, 0.8f, 0), TestScene.Red));
            if (!islandsIn) return f;
            for (int i = 0; i < islands.Length; i++) f.Meshes.Add(new MeshDrawCommand(islands[i], Matrix4x4.CreateTranslation(i * 10 - 5, 1.5f, 6), Color.White));
            return f;
        }

        // Well before a model that may move is trusted: only the ground is taken from the kept picture.
        int soon = WorldRenderer.SettleFrames * 2 + WorldRenderer.RedrawFrames + 2;
        Assert.True(soon < WorldRenderer.StillFrames);
        DrawFrames(world, false, Enumerable.Range(0, soon).Select(_ => Frame(false)));
        Assert.True(world.LastUsedKept, "the ground was not kept once the camera rested");
        Assert.Equal(1, world.LastKept);

        // The islands come in while the kept picture is shown: it is drawn again with them behind it.
        var kept = DrawFrames(world, false, Enumerable.Range(0, soon).Select(_ => Frame(true)));
        Assert.True(world.LastUsedKept, "the kept picture was not shown once the islands came");
        Assert.True(world.LastKept >= 1 + islands.Length, $"only {world.LastKept} models kept once the islands came");
        world.KeepStill = false;
        var fresh = DrawFrames(world, false, [Frame(true)]);
        var (max, over) = Compare(kept, fresh, tolerance: 0);
        Assert.True(over == 0, $"{over} pixels differ from the world drawn afresh (by up to {max})");
    }

    [WindowFact]
    public void A_kept_picture_in_the_targets_made_behind_the_loading_screen_looks_the_same_as_drawn_afresh()
    {
        Host.Clear();
        using var world = new WorldRenderer(_ => { });
        var ground = FacetedHills(30, 40, TestScene.Grass);
        ground.Still = true;
        var box = TestScene.Box("box", Color.White);
        // Boxes drawn afresh over the kept ground, clear of it: where two surfaces meet, the copied depth may
        // settle their shared pixels a shade apart from a fresh drawing's.
        var boxes = Enumerable.Range(0, 60).Select(i => Matrix4x4.CreateScale(0.8f + i % 3 * 0.3f) * Matrix4x4.CreateTranslation(i % 10 * 1.6f - 8, 2.2f, i / 10 * 1.6f - 3)).ToArray();
        var camera = new CameraState { Position = new Vector3(0, 8, -12), Target = new Vector3(0, 0.5f, 0), FieldOfView = 50 };

        // Got ready ahead, then rehearsed a step a call, as the loading screen's frames do before the world shows:
        // the kept picture's targets are then as big as the window, more than the area of it the world is drawn in.
        world.RehearseOnScreen = true;
        world.GetReady([ground, box], 1000);
        for (int i = 0; i < 24; i++) world.GetReady([], 1000);

        DrawList Frame()
        {
            var f = new DrawList { Camera = camera };
            f.Meshes.Add(new MeshDrawCommand(ground, Matrix4x4.Identity, Color.White));
            for (int i = 0; i < boxes.Length; i++) f.Meshes.Add(new MeshDrawCommand(box, boxes[i], i % 2 == 0 ? TestScene.Red : TestScene.Blue));
            return f;
        }

        int soon = WorldRenderer.SettleFrames * 2 + WorldRenderer.RedrawFrames + 2;
        var kept = DrawFrames(world, false, Enumerable.Range(0, soon).Select(_ => Frame()));
        Assert.True(world.LastUsedKept, "the ground was not kept");
        world.KeepStill = false;
        var fresh = DrawFrames(world, false, [Frame()]);
        var (max, over) = Compare(kept, fresh, tolerance: 0);
        Assert.True(over == 0, $"{over} pixels differ from the world drawn afresh (by up to {max})");
    }
}
