using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Draws the world pass: meshes uploaded once per (Id, Version), a directional light with ambient and fog in
/// a shader of our own, opaque meshes first, then transparent ones back to front with blending. Small meshes
/// (animals, items, effects) are not drawn one call each: their vertices are transformed on the CPU into a
/// few shared dynamic buffers per frame, because on a software renderer the cost is per draw call.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>Meshes up to this many vertices are merged into the per-frame batch instead of drawn alone.</summary>
    public const int BatchVertexLimit = 1024;

    private const int MaxChunkVertices = 65535;
    private const int BatchIndexCapacity = MaxChunkVertices * 3;
    private const int EvictAfterFrames = 600;

    /// <summary>The world shader (public so the frame-time benchmark draws its baseline with the same one).</summary>
    public const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            // Bright sunlit faces roll off softly instead of clipping to flat white.
            vec3 over = max(lit - 0.8, 0.0);
            lit = min(lit, vec3(0.8)) + 0.2 * (1.0 - exp(-over / 0.2));
            float dist = length(fragWorld - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), base.a);
        }
        """;

    private readonly Dictionary<int, GpuMesh> _cache = new();
    private readonly Dictionary<int, CpuMesh> _cpuCache = new();
    // Three sets of batch buffers used in turn, so refilling one never waits for the frame still drawing from it.
    private readonly List<DynamicBuffer>[] _bufferSets = [new(), new(), new()];
    private List<DynamicBuffer> _buffers = new();
    private readonly List<MeshDrawCommand> _opaqueSingles = new();
    private readonly List<MeshDrawCommand> _opaqueBatched = new();
    private readonly List<(MeshDrawCommand Cmd, float Dist)> _transparent = new();
    private readonly Vector3[] _pos = new Vector3[MaxChunkVertices];
    private readonly Vector3[] _nrm = new Vector3[MaxChunkVertices];
    // Colours packed as the bytes R, G, B, A in memory order.
    private readonly uint[] _col = new uint[MaxChunkVertices];
    private readonly ushort[] _idx = new ushort[BatchIndexCapacity];
    private readonly Action<string> _warn;
    private Shader _shader;
    private Material _material;
    private int _locLightDir, _locLightColor, _locAmbient, _locFogColor, _locFogRange, _locViewPos;
    private int _vertCount, _idxCount, _bufferIndex;
    private long _frame;

    public WorldRenderer(Action<string> warn)
    {
        _warn = warn;
        _shader = Rl.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Rl.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            _warn("The world shader did not compile; the world is drawn without light and fog.");
        }

        _locLightDir = Rl.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Rl.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Rl.GetShaderLocation(_shader, "ambient");
        _locFogColor = Rl.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Rl.GetShaderLocation(_shader, "fogRange");
        _locViewPos = Rl.GetShaderLocation(_shader, "viewPos");
        _material = Rl.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Draw calls issued by the last world pass (for the benchmark and tests).</summary>
    public int LastDrawCalls { get; private set; }

    public int CachedMeshes => _cache.Count;

    /// <summary>Draws the frame's meshes with its camera into the current target of the given size.</summary>
    public void Draw(DrawList frame, int width, int height)
    {
        var cam = frame.Camera;
        if (cam == null) return;
        _frame++;
        LastDrawCalls = 0;
        _bufferIndex = 0;
        _buffers = _bufferSets[_frame % _bufferSets.Length];

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(0.001, cam.Near), Math.Max(cam.Near + 0.01, cam.Far));
        var camera = new Camera3D(cam.Position, cam.Target, cam.Up, cam.FieldOfView, CameraProjection.Perspective);
        Rl.BeginMode3D(camera);
        SetLight(frame.Light, cam.Position);

        _opaqueSingles.Clear();
        _opaqueBatched.Clear();
        _transparent.Clear();
        foreach (var c in frame.Meshes)
        {
            if (c.Mesh.VertexCount == 0 || c.Mesh.Indices.Count < 3) continue;
            if (c.Mesh.Transparent || c.Tint.A < 0.999f)
            {
                var p = new Vector3(c.World.M41, c.World.M42, c.World.M43);
                _transparent.Add((c, Vector3.DistanceSquared(p, cam.Position)));
            }
            else if (c.Mesh.VertexCount <= BatchVertexLimit) _opaqueBatched.Add(c);
            else _opaqueSingles.Add(c);
        }

        // Models wind counter-clockwise seen from outside, so opaque back faces are culled (half the triangles
        // for the rasteriser); see-through ones show their inside as well.
        Rlgl.EnableBackfaceCulling();
        foreach (var c in _opaqueSingles) DrawSingle(c, cull: true);
        foreach (var c in _opaqueBatched) AddToBatch(c, cull: true);
        FlushBatch();

        if (_transparent.Count > 0)
        {
            // Far to near, without writing depth, so overlapping effects blend instead of cutting each other.
            _transparent.Sort((a, b) => b.Dist.CompareTo(a.Dist));
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            foreach (var (c, _) in _transparent)
            {
                if (c.Mesh.VertexCount <= BatchVertexLimit) AddToBatch(c, cull: false);
                else
                {
                    FlushBatch();
                    DrawSingle(c, cull: false);
                }
            }

            FlushBatch();
            Rlgl.EnableDepthMask();
        }

        Rlgl.EnableBackfaceCulling();
        Rl.EndMode3D();
        Evict();
    }

    private void SetLight(LightState light, Vector3 viewPos)
    {
        var dir = light.Direction.LengthSquared() > 0 ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        SetVec3(_locLightDir, dir);
        SetVec3(_locLightColor, new Vector3(light.LightColor.R, light.LightColor.G, light.LightColor.B));
        SetVec3(_locAmbient, new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
        SetVec3(_locFogColor, new Vector3(light.FogColor.R, light.FogColor.G, light.FogColor.B));
        var range = new Vector2(light.FogStart, light.FogEnd);
        Rl.SetShaderValue(_shader, _locFogRange, &range, ShaderUniformDataType.Vec2);
        SetVec3(_locViewPos, viewPos);
    }

    private void SetVec3(int loc, Vector3 v) => Rl.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);

    private void DrawSingle(MeshDrawCommand c, bool cull)
    {
        var gpu = Upload(c.Mesh);
        _material.Maps[0].Color = ToRl(c.Tint);
        var m = Matrix4x4.Transpose(c.World);
        // A mirrored model (negative scale) turns its triangles inside out: cull the other side for it.
        bool mirrored = cull && c.World.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(0);
        foreach (var chunk in gpu.Chunks)
        {
            Rl.DrawMesh(chunk, _material, m);
            LastDrawCalls++;
        }

        if (mirrored) Rlgl.SetCullFace(1);
    }

    private GpuMesh Upload(Hearth.Platform.Mesh mesh)
    {
        if (_cache.TryGetValue(mesh.Id, out var gpu))
        {
            gpu.LastUsed = _frame;
            if (gpu.Version == mesh.Version) return gpu;
            gpu.Unload();
            _cache.Remove(mesh.Id);
        }

        gpu = new GpuMesh { Version = mesh.Version, LastUsed = _frame };
        var src = Cpu(mesh);
        var remap = new int[src.Pos.Length];
        Array.Fill(remap, -1);
        var touched = new List<int>();
        var chunkIdx = new List<ushort>();
        int start = 0;
        while (start < src.Idx.Length)
        {
            // Split into chunks of at most 65535 vertices: Raylib meshes index with 16 bits.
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
            gpu.Chunks.Add(MakeChunk(src, touched, chunkIdx));
            foreach (var v in touched) remap[v] = -1;
        }

        _cache[mesh.Id] = gpu;
        return gpu;
    }

    private static RlMesh MakeChunk(CpuMesh src, List<int> verts, List<ushort> idx)
    {
        var m = new RlMesh { VertexCount = verts.Count, TriangleCount = idx.Count / 3 };
        m.Vertices = (float*)Rl.MemAlloc((uint)(verts.Count * 12));
        m.Normals = (float*)Rl.MemAlloc((uint)(verts.Count * 12));
        m.Colors = (byte*)Rl.MemAlloc((uint)(verts.Count * 4));
        m.Indices = (ushort*)Rl.MemAlloc((uint)(idx.Count * 2));
        for (int i = 0; i < verts.Count; i++)
        {
            int v = verts[i];
            m.Vertices[i * 3] = src.Pos[v].X;
            m.Vertices[i * 3 + 1] = src.Pos[v].Y;
            m.Vertices[i * 3 + 2] = src.Pos[v].Z;
            m.Normals[i * 3] = src.Nrm[v].X;
            m.Normals[i * 3 + 1] = src.Nrm[v].Y;
            m.Normals[i * 3 + 2] = src.Nrm[v].Z;
            var c = src.Col[v];
            m.Colors[i * 4] = ToByte(c.X);
            m.Colors[i * 4 + 1] = ToByte(c.Y);
            m.Colors[i * 4 + 2] = ToByte(c.Z);
            m.Colors[i * 4 + 3] = ToByte(c.W);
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

    /// <summary>The mesh's lists as flat arrays, kept per version so batching does not walk lists every frame.</summary>
    private CpuMesh Cpu(Hearth.Platform.Mesh mesh)
    {
        if (_cpuCache.TryGetValue(mesh.Id, out var cpu) && cpu.Version == mesh.Version)
        {
            cpu.LastUsed = _frame;
            return cpu;
        }

        int n = mesh.Positions.Count;
        cpu = new CpuMesh
        {
            Version = mesh.Version,
            LastUsed = _frame,
            Pos = mesh.Positions.ToArray(),
            Nrm = new Vector3[n],
            Col = new Vector4[n],
        };
        for (int i = 0; i < n; i++)
        {
            cpu.Nrm[i] = i < mesh.Normals.Count ? mesh.Normals[i] : Vector3.UnitY;
            var c = i < mesh.Colors.Count ? mesh.Colors[i] : Color.White;
            cpu.Col[i] = new Vector4(c.R, c.G, c.B, c.A);
        }

        cpu.Packed = new uint[n];
        for (int i = 0; i < n; i++)
        {
            var c = cpu.Col[i];
            cpu.Packed[i] = ToByte(c.X) | (uint)ToByte(c.Y) << 8 | (uint)ToByte(c.Z) << 16 | (uint)ToByte(c.W) << 24;
        }

        int triCount = mesh.Indices.Count / 3 * 3;
        var idx = new List<int>(triCount);
        for (int i = 0; i < triCount; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // A bad index would crash the driver; drop the triangle instead.
            if ((uint)a >= n || (uint)b >= n || (uint)c >= n) continue;
            idx.Add(a);
            idx.Add(b);
            idx.Add(c);
        }

        cpu.Idx = idx.ToArray();
        _cpuCache[mesh.Id] = cpu;
        return cpu;
    }

    private void AddToBatch(MeshDrawCommand c, bool cull)
    {
        var src = Cpu(c.Mesh);
        int nv = src.Pos.Length;
        if (_vertCount + nv > MaxChunkVertices || _idxCount + src.Idx.Length > BatchIndexCapacity) FlushBatch();
        var world = c.World;
        Matrix4x4.Invert(world, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        int baseV = _vertCount;
        var pos = _pos.AsSpan(baseV, nv);
        var nrm = _nrm.AsSpan(baseV, nv);
        var col = _col.AsSpan(baseV, nv);
        var sp = src.Pos;
        var sn = src.Nrm;
        // Normals are left unnormalised: the shader normalises them anyway.
        for (int i = 0; i < nv; i++)
        {
            pos[i] = Vector3.Transform(sp[i], world);
            nrm[i] = Vector3.TransformNormal(sn[i], normalM);
        }

        if (c.Tint == Color.White) src.Packed.AsSpan().CopyTo(col);
        else
        {
            uint tr = ToByte(c.Tint.R), tg = ToByte(c.Tint.G), tb = ToByte(c.Tint.B), ta = ToByte(c.Tint.A);
            var sc = src.Packed;
            for (int i = 0; i < nv; i++)
            {
                uint v = sc[i];
                uint r = (v & 0xFF) * tr / 255, g = ((v >> 8) & 0xFF) * tg / 255, b = ((v >> 16) & 0xFF) * tb / 255, a = (v >> 24) * ta / 255;
                col[i] = r | g << 8 | b << 16 | a << 24;
            }
        }

        var sIdx = src.Idx;
        if (cull && world.GetDeterminant() < 0)
        {
            // Mirrored: reverse each triangle so its outside still faces out.
            for (int i = 0; i < sIdx.Length; i += 3)
            {
                _idx[_idxCount + i] = (ushort)(sIdx[i] + baseV);
                _idx[_idxCount + i + 1] = (ushort)(sIdx[i + 2] + baseV);
                _idx[_idxCount + i + 2] = (ushort)(sIdx[i + 1] + baseV);
            }
        }
        else
        {
            for (int i = 0; i < sIdx.Length; i++) _idx[_idxCount + i] = (ushort)(sIdx[i] + baseV);
        }
        _vertCount += nv;
        _idxCount += sIdx.Length;
    }

    private void FlushBatch()
    {
        if (_idxCount == 0)
        {
            _vertCount = 0;
            return;
        }

        // A separate buffer for each flush in a frame, so the driver never waits on a buffer still in use.
        if (_bufferIndex >= _buffers.Count) _buffers.Add(new DynamicBuffer());
        var buf = _buffers[_bufferIndex++];
        buf.LastUsed = _frame;
        var m = buf.Mesh;
        fixed (Vector3* pos = _pos)
        fixed (Vector3* nrm = _nrm)
        fixed (uint* col = _col)
        fixed (ushort* idx = _idx)
        {
            Rl.UpdateMeshBuffer(m, 0, pos, _vertCount * 12, 0);
            Rl.UpdateMeshBuffer(m, 2, nrm, _vertCount * 12, 0);
            Rl.UpdateMeshBuffer(m, 3, col, _vertCount * 4, 0);
            Rl.UpdateMeshBuffer(m, 6, idx, _idxCount * 2, 0);
        }

        m.VertexCount = _vertCount;
        m.TriangleCount = _idxCount / 3;
        _material.Maps[0].Color = Raylib_cs.Color.White;
        Rl.DrawMesh(m, _material, Matrix4x4.Identity);
        LastDrawCalls++;
        _vertCount = 0;
        _idxCount = 0;
    }

    private void Evict()
    {
        if (_frame % 120 != 0) return;
        foreach (var id in _cache.Where(kv => _frame - kv.Value.LastUsed > EvictAfterFrames).Select(kv => kv.Key).ToList())
        {
            _cache[id].Unload();
            _cache.Remove(id);
        }

        foreach (var id in _cpuCache.Where(kv => _frame - kv.Value.LastUsed > EvictAfterFrames).Select(kv => kv.Key).ToList())
        {
            _cpuCache.Remove(id);
        }

        // Keep a few spare batch buffers; free the rest after a busy moment.
        foreach (var set in _bufferSets)
        {
            for (int i = set.Count - 1; i >= 2; i--)
            {
                if (_frame - set[i].LastUsed <= EvictAfterFrames) continue;
                set[i].Dispose();
                set.RemoveAt(i);
            }
        }
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    internal static Raylib_cs.Color ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        foreach (var g in _cache.Values) g.Unload();
        _cache.Clear();
        foreach (var set in _bufferSets)
        {
            foreach (var b in set) b.Dispose();
            set.Clear();
        }
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Rl.UnloadMaterial(_material);
        Rl.UnloadShader(_shader);
    }

    private sealed class GpuMesh
    {
        public int Version;
        public long LastUsed;
        public readonly List<RlMesh> Chunks = new();

        public void Unload()
        {
            foreach (var c in Chunks) Rl.UnloadMesh(c);
            Chunks.Clear();
        }
    }

    private sealed class CpuMesh
    {
        public int Version;
        public long LastUsed;
        public Vector3[] Pos = [];
        public Vector3[] Nrm = [];
        public Vector4[] Col = [];
        public uint[] Packed = [];
        public int[] Idx = [];
    }

    /// <summary>One dynamic mesh with room for a full chunk of batched vertices.</summary>
    private sealed class DynamicBuffer : IDisposable
    {
        public RlMesh Mesh;
        public long LastUsed;

        public DynamicBuffer()
        {
            var m = new RlMesh { VertexCount = MaxChunkVertices, TriangleCount = BatchIndexCapacity / 3 };
            m.Vertices = (float*)Rl.MemAlloc(MaxChunkVertices * 12);
            m.Normals = (float*)Rl.MemAlloc(MaxChunkVertices * 12);
            m.Colors = (byte*)Rl.MemAlloc(MaxChunkVertices * 4);
            m.Indices = (ushort*)Rl.MemAlloc(BatchIndexCapacity * 2);
            Rl.UploadMesh(ref m, true);
            Rl.MemFree(m.Vertices);
            Rl.MemFree(m.Normals);
            Rl.MemFree(m.Colors);
            m.Vertices = null;
            m.Normals = null;
            m.Colors = null;
            Mesh = m;
        }

        public void Dispose() => Rl.UnloadMesh(Mesh);
    }
}
