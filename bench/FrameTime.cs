using Hearth.Testing;
using System.Diagnostics;
using System.Numerics;
using Hearth.Platform;
using Hearth.Platform.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Color = Hearth.Platform.Color;
using Mesh = Hearth.Platform.Mesh;

namespace Hearthlands.Bench;

/// <summary>
/// The window's frame time: 400 composed models (six boxes each, walking about) on a ground, and 200 interface
/// elements (panels with shadows and labels), drawn for 600 frames through our backend and, in the same run,
/// with Raylib directly (one DrawMesh per model with the same shader, rounded rectangles, DrawTextEx). Prints
/// the median frame times and their ratio. Runs on Xvfb when no display is set.
/// dotnet run -c Release --project bench -- frametime [--frames N] [--models N] [--ui N]
/// </summary>
public static unsafe class FrameTime
{
    private const int Width = 540, Height = 960, Block = 50;

    public static int Run(string[] args)
    {
        int frames = Arg(args, "--frames", 600), models = Arg(args, "--models", 400), ui = Arg(args, "--ui", 200);
        using var display = VirtualDisplay.Ensure(out var why);
        if (display == null)
        {
            Console.Error.WriteLine($"frametime: no window possible: {why}");
            return 2;
        }

        using var backend = new RaylibBackend(Width, Height, "Hearthlands frame time", paced: false);
        var kinds = Enumerable.Range(0, 8).Select(Animal).ToArray();
        var ground = Ground();
        var frame = new DrawList
        {
            Camera = new CameraState { Position = new Vector3(0, 18, -26), Target = new Vector3(0, 0, 2), FieldOfView = 50 },
        };
        var uiCommands = Interface(ui);
        var direct = new Direct(kinds, ground, frame.Light, uiCommands);

        var ours = new List<double>();
        var theirs = new List<double>();
        int drawCalls = 0;
        // Warm up both paths (uploads, atlases, shader compilation), then alternate blocks so both see the same machine.
        for (int i = 0; i < 20; i++)
        {
            Fill(frame, kinds, ground, models, i, uiCommands);
            backend.Render(frame);
            direct.Draw(frame.Camera!, kinds, models, i);
        }

        var sw = new Stopwatch();
        for (int done = 0; done < frames; done += Block)
        {
            for (int i = 0; i < Block; i++)
            {
                sw.Restart();
                Fill(frame, kinds, ground, models, done + i, uiCommands);
                backend.Render(frame);
                ours.Add(sw.Elapsed.TotalMilliseconds);
                drawCalls = backend.LastWorldDrawCalls;
            }

            for (int i = 0; i < Block; i++)
            {
                sw.Restart();
                direct.Draw(frame.Camera!, kinds, models, done + i);
                theirs.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        direct.Dispose();
        double a = Median(ours), b = Median(theirs);
        Console.WriteLine($"frame time, {models} models of 6 parts + {ui} interface elements, {frames} frames at {Width}x{Height}:");
        Console.WriteLine($"  Hearthlands backend : median {a:F2} ms ({drawCalls} world draw calls)");
        Console.WriteLine($"  Raylib directly     : median {b:F2} ms ({models + 1} world draw calls)");
        Console.WriteLine($"  ratio (ours / direct): {a / b:F2}");
        return 0;
    }

    private static int Arg(string[] args, string name, int def)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : def;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    /// <summary>Where model i stands in frame f: on a grid, walking in small circles.</summary>
    private static Matrix4x4 Place(int i, int f)
    {
        float t = f * 0.05f + i;
        var p = new Vector3((i % 20 - 10) * 1.6f + MathF.Sin(t) * 0.4f, 0, (i / 20 - 10) * 1.6f + MathF.Cos(t) * 0.4f);
        return Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationY(t) * Matrix4x4.CreateTranslation(p);
    }

    private static void Fill(DrawList frame, Mesh[] kinds, Mesh ground, int models, int f, List<UiDrawCommand> ui)
    {
        frame.Meshes.Clear();
        frame.Meshes.Add(new MeshDrawCommand(ground, Matrix4x4.Identity, Color.White));
        for (int i = 0; i < models; i++) frame.Meshes.Add(new MeshDrawCommand(kinds[i % kinds.Length], Place(i, f), Color.White));
        frame.Ui.Clear();
        frame.Ui.AddRange(ui);
    }

    private static List<UiDrawCommand> Interface(int count)
    {
        var list = new List<UiDrawCommand>();
        for (int i = 0; list.Count < count; i++)
        {
            var r = new RectF(10 + i % 4 * 132, 10 + i / 4 * 36 % 900, 124, 30);
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = r, Color = Color.FromHex(0xFFF6E4), CornerRadius = 8, ShadowSize = 4 });
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = r, Text = $"Coins {i * 37}", FontSize = 18, Color = Color.FromHex(0x4A3B2A) });
        }

        return list;
    }

    private static Mesh Animal(int kind)
    {
        var m = new Mesh($"animal{kind}");
        var body = Color.FromHex((uint)(0x806040 + kind * 0x151009));
        void Box(Vector3 c, Vector3 s, Color col)
        {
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
                    m.Positions.Add(c + (n * 0.5f + u * (0.5f * su) + v * (0.5f * sv)) * s);
                    m.Normals.Add(n);
                    m.Colors.Add(col);
                }

                m.Indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            }
        }

        Box(new Vector3(0, 0.9f, 0), new Vector3(0.8f, 0.6f, 1.2f), body);
        Box(new Vector3(0, 1.3f, 0.75f), new Vector3(0.5f, 0.5f, 0.5f), body.Scale(1.1f));
        for (int l = 0; l < 4; l++) Box(new Vector3(l % 2 == 0 ? -0.25f : 0.25f, 0.3f, l < 2 ? -0.4f : 0.4f), new Vector3(0.2f, 0.6f, 0.2f), body.Scale(0.7f));
        return m;
    }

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
            m.Indices.AddRange([i, i + cells + 1, i + 1, i + 1, i + cells + 1, i + cells + 2]);
        }

        return m;
    }

    /// <summary>The same frame drawn the plain Raylib way.</summary>
    private sealed class Direct : IDisposable
    {
        private readonly Raylib_cs.Mesh[] _kinds;
        private readonly Raylib_cs.Mesh _ground;
        private readonly Shader _shader;
        private readonly Material _material;
        private readonly Font _font;
        private readonly List<UiDrawCommand> _ui;

        public Direct(Mesh[] kinds, Mesh ground, LightState light, List<UiDrawCommand> ui)
        {
            _kinds = kinds.Select(Upload).ToArray();
            _ground = Upload(ground);
            _shader = Rl.LoadShaderFromMemory(WorldRenderer.VertexShader, WorldRenderer.FragmentShader);
            Set("lightDir", Vector3.Normalize(light.Direction));
            Set("lightColor", new Vector3(light.LightColor.R, light.LightColor.G, light.LightColor.B));
            Set("ambient", new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
            Set("fogColor", new Vector3(light.FogColor.R, light.FogColor.G, light.FogColor.B));
            var range = new Vector2(light.FogStart, light.FogEnd);
            Rl.SetShaderValue(_shader, Rl.GetShaderLocation(_shader, "fogRange"), &range, ShaderUniformDataType.Vec2);
            _material = Rl.LoadMaterialDefault();
            _material.Shader = _shader;
            _font = Rl.LoadFontEx(FontLocator.Chain(false).FirstOrDefault() ?? "", 20, null, 0);
            _ui = ui;
        }

        private void Set(string name, Vector3 v) => Rl.SetShaderValue(_shader, Rl.GetShaderLocation(_shader, name), &v, ShaderUniformDataType.Vec3);

        private static Raylib_cs.Mesh Upload(Mesh src)
        {
            var m = new Raylib_cs.Mesh { VertexCount = src.VertexCount, TriangleCount = src.TriangleCount };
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
                m.Colors[i * 4] = (byte)(Math.Clamp(src.Colors[i].R, 0, 1) * 255);
                m.Colors[i * 4 + 1] = (byte)(Math.Clamp(src.Colors[i].G, 0, 1) * 255);
                m.Colors[i * 4 + 2] = (byte)(Math.Clamp(src.Colors[i].B, 0, 1) * 255);
                m.Colors[i * 4 + 3] = 255;
            }

            for (int i = 0; i < src.Indices.Count; i++) m.Indices[i] = (ushort)src.Indices[i];
            Rl.UploadMesh(ref m, false);
            return m;
        }

        public void Draw(CameraState cam, Mesh[] kinds, int models, int f)
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(140, 199, 237, 255));
            var c = new Camera3D { Position = cam.Position, Target = cam.Target, Up = cam.Up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective };
            Rl.BeginMode3D(c);
            var view = cam.Position;
            Rl.SetShaderValue(_shader, Rl.GetShaderLocation(_shader, "viewPos"), &view, ShaderUniformDataType.Vec3);
            Rl.DrawMesh(_ground, _material, Matrix4x4.Identity);
            for (int i = 0; i < models; i++) Rl.DrawMesh(_kinds[i % _kinds.Length], _material, Matrix4x4.Transpose(Place(i, f)));
            Rl.EndMode3D();
            foreach (var u in _ui)
            {
                var r = new Rectangle(u.Rect.X, u.Rect.Y, u.Rect.W, u.Rect.H);
                if (u.Kind == UiDrawKind.Rect)
                {
                    for (int s = 5; s >= 1; s--)
                    {
                        float g = u.ShadowSize * s / 5;
                        Rl.DrawRectangleRounded(new Rectangle(r.X - g, r.Y - g + 1.4f, r.Width + 2 * g, r.Height + 2 * g), 0.6f, 4, new Raylib_cs.Color(0, 0, 0, 20));
                    }

                    Rl.DrawRectangleRounded(r, 2 * u.CornerRadius / Math.Min(r.Width, r.Height), 4, new Raylib_cs.Color(255, 246, 228, 255));
                }
                else if (u.Text != null)
                {
                    var size = Rl.MeasureTextEx(_font, u.Text, u.FontSize, 0);
                    Rl.DrawTextEx(_font, u.Text, new Vector2(r.X + (r.Width - size.X) / 2, r.Y + (r.Height - size.Y) / 2), u.FontSize, 0, new Raylib_cs.Color(74, 59, 42, 255));
                }
            }

            Rl.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var k in _kinds) Rl.UnloadMesh(k);
            Rl.UnloadMesh(_ground);
            Rl.UnloadFont(_font);
        }
    }
}
