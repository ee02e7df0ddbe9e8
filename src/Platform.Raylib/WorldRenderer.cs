using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Draws the world pass: meshes prepared and uploaded once per (Id, Version), lit by <see cref="WorldShaders"/>.
/// Opaque meshes come first, what usually stands in front first, so the depth test spares the shading of what
/// it hides: small ones (animals, props, clouds) merged into shared buffers, then big ones near to far by their
/// far side (the sea, round the whole view, last). Then transparent ones back to front with blending. A mesh
/// whose bounding sphere lies outside the view is skipped. On the software renderer the cost follows the pixels
/// shaded and the vertices: flat triangles are lit once per vertex, faceted ones share their vertices (see
/// <see cref="PreparedMesh"/>), and small meshes cost a few draw calls however many there are.
/// </summary>
public sealed unsafe partial class WorldRenderer : IDisposable
{

    /// <summary>Meshes up to this many vertices are merged into the per-frame batch instead of drawn alone.</summary>
    public const int BatchVertexLimit = 1024;

    private const int MaxChunkVertices = 65535;
    private const int EvictAfterFrames = 600;

    /// <summary>
    /// The plain smooth world shader, the fog worked out at each pixel (public so the frame-time benchmark draws
    /// its baseline with it); the world pass draws with its fog worked out at each vertex instead.
    /// </summary>
    public const string VertexShader = WorldShaders.SmoothVertex;

    public const string FragmentShader = WorldShaders.SmoothFragment;

    private readonly Dictionary<int, Entry> _cache = new();
    private readonly MeshBatch _smoothBatch = new(faceted: false);
    private readonly MeshBatch _planarBatch = new(faceted: false);
    private readonly MeshBatch _facetBatch = new(faceted: true);
    private readonly List<(MeshDrawCommand Cmd, Entry E)> _opaqueSmall = new();
    private readonly List<(MeshDrawCommand Cmd, Entry E, float Key)> _opaqueBig = new();
    private readonly List<(MeshDrawCommand Cmd, Entry E, float Key)> _transparent = new();
    private readonly Action<string> _warn;
    private readonly Action<RlMesh> _drawSmooth, _drawPlanar, _drawFaceted;
    private readonly List<(Hearth.Platform.Mesh Mesh, Entry E)> _outOfSight = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private Program _smooth, _planar, _faceted;
    private (Program Smooth, Program Planar, Program Faceted) _byVertex, _byPixel;
    private bool _fogPerPixel, _byPixelLoaded;
    private long _frame;
    private bool _flatFaces = true;

    public WorldRenderer(Action<string> warn)
    {
        _warn = warn;
        _smooth = new Program(WorldShaders.VertexFog.SmoothVertex, WorldShaders.VertexFog.SmoothFragment);
        _planar = new Program(WorldShaders.VertexFog.PlanarVertex, WorldShaders.VertexFog.PlanarFragment);
        _faceted = new Program(WorldShaders.VertexFog.FacetedVertex, WorldShaders.VertexFog.FacetedFragment);
        _byVertex = (_smooth, _planar, _faceted);
        if (!_smooth.Valid) _warn("The world shader did not compile; the world is drawn without light and fog.");
        if (!_planar.Valid || !_faceted.Valid)
        {
            _warn("The flat-face world shaders did not compile; every face is lit per pixel.");
            _flatFaces = false;
        }

        _drawSmooth = m => DrawBatch(m, _smooth);
        _drawPlanar = m => DrawBatch(m, _planar);
        _drawFaceted = m => DrawBatch(m, _faceted);
    }

    /// <summary>Draw calls issued by the last world pass (for the benchmark and tests).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Vertices sent to the renderer by the last world pass.</summary>
    public int LastVertices { get; private set; }

    /// <summary>Meshes of the last world pass skipped because they lay outside the view.</summary>
    public int LastCulled { get; private set; }

    public int CachedMeshes => _cache.Count;

    /// <summary>Vertices the last world pass prepared or uploaded on finding them not ready (0 in a steady frame).</summary>
    public int LastReadied { get; private set; }

    /// <summary>
    /// Whether the world is drawn only where the interface's opaque bars leave it in sight (see
    /// <see cref="WorldViewport"/>; on unless a check compares with the whole window drawn).
    /// </summary>
    public bool SkipCovered { get; set; } = true;

    /// <summary>Whether meshes outside the view are skipped (on unless a check compares with everything drawn).</summary>
    public bool Culling { get; set; } = true;

    /// <summary>
    /// Whether triangles with one normal are lit per vertex and faceted ones share vertices (on unless those
    /// shaders failed, or a check compares with the plain drawing). Changing it prepares every mesh again.
    /// </summary>
    public bool FlatFaces
    {
        get => _flatFaces;
        set
        {
            value &= _planar.Valid && _faceted.Valid;
            if (value == _flatFaces) return;
            _flatFaces = value;
            DropKept();
            foreach (var e in _cache.Values) e.Unload();
            _cache.Clear();
        }
    }

    /// <summary>
    /// Whether the fog is worked out at each pixel, as the plain shaders do (off unless a check or a benchmark
    /// compares with them): the world is drawn with it worked out at each vertex, which looks the same.
    /// </summary>
    public bool FogPerPixel
    {
        get => _fogPerPixel;
        set
        {
            if (value == _fogPerPixel) return;
            if (value && !_byPixelLoaded)
            {
                _byPixel = (new Program(WorldShaders.SmoothVertex, WorldShaders.SmoothFragment),
                    new Program(WorldShaders.PlanarVertex, WorldShaders.PlanarFragment),
                    new Program(WorldShaders.FacetedVertex, WorldShaders.FacetedFragment));
                _byPixelLoaded = true;
            }

            _fogPerPixel = value;
            (_smooth, _planar, _faceted) = value ? _byPixel : _byVertex;
            // The kept pictures were shaded the other way; how long each model has stood still holds.
            _front?.Dispose();
            _back?.Dispose();
            _front = null;
            _back = null;
            _viewFrames = 0;
        }
    }

    /// <summary>Draws the frame's meshes with its camera into the current target of the given size.</summary>
    public void Draw(DrawList frame, int width, int height) => Draw(frame, width, height, new PixelRect(0, 0, width, height));

    /// <summary>
    /// Draws the frame's meshes into the current target of the given size, only within <paramref name="view"/>
    /// (target pixels from the top left): the picture there is the same as drawing the whole target, and a mesh
    /// wholly outside it is skipped.
    /// </summary>
    public void Draw(DrawList frame, int width, int height, PixelRect view) => Draw(frame, width, height, view, false);

    /// <summary>
    /// As <see cref="Draw(DrawList, int, int, PixelRect)"/>; with <paramref name="fillSky"/>, the view is first
    /// painted with the frame's sky (colour and depth cleared there), unless the kept picture is copied over it
    /// whole: every pixel of the view is then written by the copy, and filling it first would be wasted work.
    /// </summary>
    public void Draw(DrawList frame, int width, int height, PixelRect view, bool fillSky)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawPass(frame, width, height, view, fillSky);
        LastPassMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>A small opaque model joins the batches of its shading ways, each part with the model's matrix and tint.</summary>
    private void AddToBatches(MeshDrawCommand c, Entry e)
    {
        var cpu = e.Cpu(c.Mesh, _flatFaces);
        bool turn = c.World.GetDeterminant() < 0;
        _facetBatch.Add(cpu.Faceted, c.World, c.Tint, turn, _drawFaceted);
        _planarBatch.Add(cpu.Planar, c.World, c.Tint, turn, _drawPlanar);
        _smoothBatch.Add(cpu.Smooth, c.World, c.Tint, turn, _drawSmooth);
    }

    /// <summary>Time the last world pass took on this thread, the renderer's own threads not waited for.</summary>
    public double LastPassMs { get; private set; }

    private void DrawPass(DrawList frame, int width, int height, PixelRect view, bool fillSky)
    {
        var cam = frame.Camera;
        if (cam == null) return;
        view = Clip(view, width, height);
        if (view.IsEmpty) return;
        _frame++;
        LastDrawCalls = 0;
        LastVertices = 0;
        LastCulled = 0;
        LastKept = 0;
        LastUsedKept = false;
        LastRedrew = false;
        LastReadied = 0;
        LastSpared = 0;
        _smoothBatch.BeginFrame(_frame);
        _planarBatch.BeginFrame(_frame);
        _facetBatch.BeginFrame(_frame);

        Rlgl.DrawRenderBatchActive();
        double near = Math.Max(0.001, cam.Near), far = Math.Max(cam.Near + 0.01, cam.Far);
        Rlgl.SetClipPlanes(near, far);
        var camera = new Camera3D(cam.Position, cam.Target, cam.Up, cam.FieldOfView, CameraProjection.Perspective);
        Rl.BeginMode3D(camera);
        bool part = view.W < width || view.H < height;
        if (part)
        {
            // GL counts scissor rows from the bottom of the target.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(view.X, height - view.Bottom, view.W, view.H);
        }

        SetPlanes(cam, width, height, view, (float)near, (float)far);
        SetDetailView(cam, height, (float)near);
        SetLight(frame.Light, cam.Position);

        _opaqueSmall.Clear();
        _opaqueBig.Clear();
        _transparent.Clear();
        _outOfSight.Clear();
        foreach (var c in frame.Meshes)
        {
            if (c.Mesh.VertexCount == 0 || c.Mesh.Indices.Count < 3) continue;
            var e = Prepare(c.Mesh);
            var (centre, radius) = WorldSphere(e, c.World);
            if (Culling && !InView(centre, radius))
            {
                LastCulled++;
                if (c.Mesh.VertexCount > BatchVertexLimit && !(c.Mesh.Transparent ? e.HasWhole : e.Uploaded)) _outOfSight.Add((c.Mesh, e));
                continue;
            }

            float dist = Vector3.Distance(centre, cam.Position);
            if (c.Mesh.Transparent || c.Tint.A < 0.999f) _transparent.Add((c, e, dist));
            else if (c.Mesh.VertexCount <= BatchVertexLimit) _opaqueSmall.Add((c, e));
            // Sorted by the sphere's far side, so a mesh round the whole view (the sea) comes after what stands on it.
            else _opaqueBig.Add((c, e, dist + radius));
        }

        // Models wind counter-clockwise seen from outside, so opaque back faces are culled (half the triangles
        // for the rasteriser); see-through ones show their inside as well.
        Rlgl.EnableBackfaceCulling();
        bool kept = _keepStill && UseKept(frame, cam, width, height, view);
        if (fillSky && !kept)
        {
            // Within the scissor: only the view.
            Rlgl.DrawRenderBatchActive();
            var sky = ToRl(frame.ClearColor.WithAlpha(1));
            Rlgl.ClearColor(sky.R, sky.G, sky.B, sky.A);
            Rlgl.ClearScreenBuffers();
        }

        foreach (var (c, e) in _opaqueSmall) AddToBatches(c, e);

        FlushBatches();
        _opaqueBig.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        foreach (var (c, e, _) in _opaqueBig) DrawOpaque(c, e);

        if (_transparent.Count > 0)
        {
            // Far to near, without writing depth, so overlapping effects blend instead of cutting each other.
            _transparent.Sort(static (a, b) => b.Key.CompareTo(a.Key));
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            foreach (var (c, e, _) in _transparent)
            {
                if (c.Mesh.VertexCount <= BatchVertexLimit)
                {
                    _smoothBatch.Add(e.Cpu(c.Mesh, _flatFaces).WholeOf(c.Mesh), c.World, c.Tint, false, _drawSmooth);
                    continue;
                }

                _smoothBatch.Flush(_drawSmooth);
                if (!e.HasWhole) LastReadied += c.Mesh.VertexCount;
                DrawChunks(e.WholeChunks(c.Mesh), _smooth, c.World, c.Tint);
            }

            _smoothBatch.Flush(_drawSmooth);
            Rlgl.EnableDepthMask();
        }

        Rlgl.EnableBackfaceCulling();
        Rl.EndMode3D();
        if (part) Rlgl.DisableScissorTest();
        UploadOutOfSight();
        TendDetail();
        Evict();
    }

    /// <summary>How much of a frame uploading big meshes out of sight may take.</summary>
    public const double OutOfSightBudgetMs = 1.5;

    /// <summary>
    /// Uploads a few big meshes that lie out of sight, so that turning the camera to them (the photo view's wide
    /// orbit) finds them ready instead of uploading them all in its first frame. Meshes got ready ahead come first.
    /// </summary>
    private void UploadOutOfSight()
    {
        if (_outOfSight.Count == 0 || _ahead.Count > 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var (mesh, e) in _outOfSight)
        {
            if (mesh.Transparent) e.WholeChunks(mesh);
            else e.Upload(mesh, _flatFaces);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= OutOfSightBudgetMs) break;
        }

        _outOfSight.Clear();
    }

    private Entry Prepare(Hearth.Platform.Mesh mesh)
    {
        if (_cache.TryGetValue(mesh.Id, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == mesh.Version) return e;
            e.Unload();
            _cache.Remove(mesh.Id);
        }

        LastReadied += mesh.VertexCount;
        e = new Entry(PreparedMesh.From(mesh, _flatFaces), mesh.VertexCount <= BatchVertexLimit, mesh) { LastUsed = _frame };
        _cache[mesh.Id] = e;
        return e;
    }

    private void DrawOpaque(MeshDrawCommand c, Entry e)
    {
        // A mirrored model (negative scale) turns its triangles inside out: cull the other side for it.
        bool mirrored = c.World.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(0);
        var (faceted, planar, smooth) = ChunksFor(c, e);
        DrawChunks(faceted, _faceted, c.World, c.Tint);
        DrawChunks(planar, _planar, c.World, c.Tint);
        DrawChunks(smooth, _smooth, c.World, c.Tint);
        if (mirrored) Rlgl.SetCullFace(1);
    }

    private void DrawChunks(List<RlMesh> chunks, Program program, Matrix4x4 world, Color tint)
    {
        if (chunks.Count == 0) return;
        program.Material.Maps[0].Color = ToRl(tint);
        var m = Matrix4x4.Transpose(world);
        foreach (var chunk in chunks)
        {
            Rl.DrawMesh(chunk, program.Material, m);
            LastDrawCalls++;
            LastVertices += chunk.VertexCount;
        }
    }

    private void DrawBatch(RlMesh mesh, Program program)
    {
        program.Material.Maps[0].Color = Raylib_cs.Color.White;
        Rl.DrawMesh(mesh, program.Material, Matrix4x4.Identity);
        LastDrawCalls++;
        LastVertices += mesh.VertexCount;
    }

    private static (Vector3 Centre, float Radius) WorldSphere(Entry e, in Matrix4x4 world)
    {
        var centre = Vector3.Transform(e.Centre, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return (centre, e.Radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))));
    }

    private static PixelRect Clip(PixelRect r, int width, int height)
    {
        int x0 = Math.Max(0, r.X), y0 = Math.Max(0, r.Y), x1 = Math.Min(width, r.Right), y1 = Math.Min(height, r.Bottom);
        return x0 < x1 && y0 < y1 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>
    /// The six planes (pointing inward) of the part of the view that is drawn, for the camera as Raylib sets it up
    /// for the whole target.
    /// </summary>
    private void SetPlanes(CameraState cam, int width, int height, PixelRect part, float near, float far)
    {
        var view = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up);
        float fov = Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 180f;
        float aspect = width / (float)Math.Max(1, height);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fov, Math.Max(aspect, 1e-3f), near, far);
        var m = view * proj;
        // Clip coordinates are v·column: x, y within ±w (y up), z within [0, w]; the drawn part is a narrower x, y range.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        float left = 2f * part.X / Math.Max(1, width) - 1f, right = 2f * part.Right / Math.Max(1, width) - 1f;
        float top = 1f - 2f * part.Y / Math.Max(1, height), bottom = 1f - 2f * part.Bottom / Math.Max(1, height);
        _planes[0] = c1 - left * c4;
        _planes[1] = right * c4 - c1;
        _planes[2] = c2 - bottom * c4;
        _planes[3] = top * c4 - c2;
        _planes[4] = c3;
        _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 0) _planes[i] /= len;
        }
    }

    private bool InView(Vector3 centre, float radius)
    {
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return true;
        // A little slack, so a mesh touching the edge is never dropped by rounding.
        float r = radius * 1.01f + 0.01f;
        foreach (var p in _planes)
        {
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -r) return false;
        }

        return true;
    }

    private void Evict()
    {
        if (_frame % 120 != 0) return;
        List<int>? stale = null;
        foreach (var (id, e) in _cache)
        {
            // A mesh still held by the game (a part hidden for now, a finer build of a far animal) stays ready.
            if (_frame - e.LastUsed > EvictAfterFrames && !e.Held) (stale ??= new()).Add(id);
        }

        if (stale != null)
        {
            foreach (var id in stale)
            {
                _cache[id].Unload();
                _cache.Remove(id);
            }
        }

        _smoothBatch.Evict();
        _planarBatch.Evict();
        _facetBatch.Evict();
    }

    private static byte ToByte(float v) => PreparedMesh.ToByte(v);

    internal static Raylib_cs.Color ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        DropKept();
        foreach (var e in _cache.Values) e.Unload();
        _cache.Clear();
        _smoothBatch.Dispose();
        _planarBatch.Dispose();
        _facetBatch.Dispose();
        _byVertex.Smooth.Dispose();
        _byVertex.Planar.Dispose();
        _byVertex.Faceted.Dispose();
        if (_byPixelLoaded)
        {
            _byPixel.Smooth.Dispose();
            _byPixel.Planar.Dispose();
            _byPixel.Faceted.Dispose();
        }
    }

    /// <summary>A shader with its material and the light's uniform locations.</summary>
    private struct Program : IDisposable
    {
        public Material Material;
        public readonly bool Valid;
        private readonly Shader _shader;
        private readonly int _lightDir, _lightColor, _ambient, _fogColor, _fogRange, _viewPos;

        public Program(string vertex, string fragment)
        {
            _shader = Rl.LoadShaderFromMemory(vertex, fragment);
            Valid = Rl.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
            _lightDir = Rl.GetShaderLocation(_shader, "lightDir");
            _lightColor = Rl.GetShaderLocation(_shader, "lightColor");
            _ambient = Rl.GetShaderLocation(_shader, "ambient");
            _fogColor = Rl.GetShaderLocation(_shader, "fogColor");
            _fogRange = Rl.GetShaderLocation(_shader, "fogRange");
            _viewPos = Rl.GetShaderLocation(_shader, "viewPos");
            Material = Rl.LoadMaterialDefault();
            Material.Shader = _shader;
        }

        public void SetLight(LightState light, Vector3 viewPos)
        {
            var dir = light.Direction.LengthSquared() > 0 ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
            Set(_lightDir, dir);
            Set(_lightColor, new Vector3(light.LightColor.R, light.LightColor.G, light.LightColor.B));
            Set(_ambient, new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
            Set(_fogColor, new Vector3(light.FogColor.R, light.FogColor.G, light.FogColor.B));
            var range = new Vector2(light.FogStart, light.FogEnd);
            Rl.SetShaderValue(_shader, _fogRange, &range, ShaderUniformDataType.Vec2);
            Set(_viewPos, viewPos);
        }

        private void Set(int loc, Vector3 v) => Rl.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);

        public void Dispose()
        {
            Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Rl.UnloadMaterial(Material);
            Rl.UnloadShader(_shader);
        }
    }

    /// <summary>
    /// One mesh version: its bounds, the prepared arrays while they are needed (small meshes are batched from
    /// them every frame; big ones drop them once uploaded) and the uploaded chunks.
    /// </summary>
    private sealed class Entry
    {
        private readonly bool _keepCpu;
        private PreparedMesh? _cpu;
        private bool _uploaded;
        private List<RlMesh>? _whole;

        private readonly WeakReference<Hearth.Platform.Mesh> _source;

        public Entry(PreparedMesh cpu, bool keepCpu, Hearth.Platform.Mesh source)
        {
            _source = new WeakReference<Hearth.Platform.Mesh>(source);
            _cpu = cpu;
            _keepCpu = keepCpu;
            Version = cpu.Version;
            Centre = cpu.Centre;
            Radius = cpu.Radius;
        }

        public int Version { get; }
        public Vector3 Centre { get; }
        public float Radius { get; }

        /// <summary>The plainer builds, coarsest last; null where none was asked for.</summary>
        public readonly Level?[] Levels = new Level?[DetailLevels];

        /// <summary>Vertices of the full mesh as uploaded.</summary>
        public int VertexTotal { get; private set; }

        /// <summary>Set once let go of: a build finished later is not taken.</summary>
        public bool Unloaded { get; private set; }
        public long LastUsed;
        public readonly List<RlMesh> FacetChunks = new();
        public readonly List<RlMesh> PlanarChunks = new();
        public readonly List<RlMesh> SmoothChunks = new();

        public bool Uploaded => _uploaded;

        /// <summary>Whether the mesh it was prepared from is still there.</summary>
        public bool Held => _source.TryGetTarget(out _);

        public bool HasWhole => _whole != null;

        public PreparedMesh Cpu(Hearth.Platform.Mesh mesh, bool flatFaces) => _cpu ??= PreparedMesh.From(mesh, flatFaces);

        public void Upload(Hearth.Platform.Mesh mesh, bool flatFaces)
        {
            if (_uploaded) return;
            _uploaded = true;
            var cpu = Cpu(mesh, flatFaces);
            Chunks.Split(cpu.Faceted, FacetChunks);
            Chunks.Split(cpu.Planar, PlanarChunks);
            Chunks.Split(cpu.Smooth, SmoothChunks);
            VertexTotal = cpu.Faceted.VertexCount + cpu.Planar.VertexCount + cpu.Smooth.VertexCount;
            if (!_keepCpu) _cpu = null;
        }

        public List<RlMesh> WholeChunks(Hearth.Platform.Mesh mesh)
        {
            if (_whole != null) return _whole;
            _whole = new List<RlMesh>();
            var cpu = _cpu ?? PreparedMesh.From(mesh, flatFaces: false);
            Chunks.Split(cpu.WholeOf(mesh), _whole);
            return _whole;
        }

        public void Unload()
        {
            foreach (var c in FacetChunks) Rl.UnloadMesh(c);
            foreach (var c in PlanarChunks) Rl.UnloadMesh(c);
            foreach (var c in SmoothChunks) Rl.UnloadMesh(c);
            if (_whole != null)
            {
                foreach (var c in _whole) Rl.UnloadMesh(c);
            }

            FacetChunks.Clear();
            PlanarChunks.Clear();
            SmoothChunks.Clear();
            _whole = null;
            _uploaded = false;
            for (int i = 0; i < Levels.Length; i++)
            {
                Levels[i]?.Unload();
                Levels[i] = null;
            }

            Unloaded = true;
        }
    }

    /// <summary>Uploads a part as meshes of at most 65 535 vertices each: Raylib meshes index with 16 bits.</summary>
    private static class Chunks
    {
        public static void Split(MeshPart src, List<RlMesh> into)
        {
            if (src.Idx.Length == 0) return;
            var remap = new int[src.Pos.Length];
            Array.Fill(remap, -1);
            var touched = new List<int>();
            var chunkIdx = new List<ushort>();
            int start = 0;
            while (start < src.Idx.Length)
            {
                touched.Clear();
                chunkIdx.Clear();
                int i = start;
                for (; i + 2 < src.Idx.Length; i += 3)
                {
                    int fresh = 0;
                    for (int k = 0; k < 3; k++) if (remap[src.Idx[i + k]] < 0) fresh++;
                    if (touched.Count + fresh > MaxChunkVertices) break;
                    for (int k = 0; k < 3; k++)
                    {
                        int v = src.Idx[i + k];
                        if (remap[v] < 0)
                        {
                            remap[v] = touched.Count;
                            touched.Add(v);
                        }

                        chunkIdx.Add((ushort)remap[v]);
                    }
                }

                if (i == start) break;
                start = i + 2 < src.Idx.Length ? i : src.Idx.Length;
                into.Add(Make(src, touched, chunkIdx));
                foreach (var v in touched) remap[v] = -1;
            }
        }

        private static RlMesh Make(MeshPart src, List<int> verts, List<ushort> idx)
        {
            var m = new RlMesh { VertexCount = verts.Count, TriangleCount = idx.Count / 3 };
            m.Vertices = (float*)Rl.MemAlloc((uint)(verts.Count * 12));
            m.Normals = (float*)Rl.MemAlloc((uint)(verts.Count * 12));
            m.Colors = (byte*)Rl.MemAlloc((uint)(verts.Count * 4));
            m.Indices = (ushort*)Rl.MemAlloc((uint)(idx.Count * 2));
            var pos = (Vector3*)m.Vertices;
            var nrm = (Vector3*)m.Normals;
            var col = (uint*)m.Colors;
            for (int i = 0; i < verts.Count; i++)
            {
                int v = verts[i];
                pos[i] = src.Pos[v];
                nrm[i] = src.Nrm[v];
                col[i] = src.Col[v];
            }

            for (int i = 0; i < idx.Count; i++) m.Indices[i] = idx[i];
            Rl.UploadMesh(ref m, false);
            // The GPU has its copy; the vertex arrays are not needed to draw. The index array stays: Raylib draws
            // a mesh without one as a plain triangle list.
            Rl.MemFree(m.Vertices);
            Rl.MemFree(m.Normals);
            Rl.MemFree(m.Colors);
            m.Vertices = null;
            m.Normals = null;
            m.Colors = null;
            return m;
        }
    }
}
