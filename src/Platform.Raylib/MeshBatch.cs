using System.Numerics;
using System.Runtime.InteropServices;
using BitOperations = System.Numerics.BitOperations;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Small meshes gathered into shared buffers: each one's vertices are placed in the world on the CPU and
/// appended, and a full buffer is drawn in one call. Three sets of buffers are used in turn, and every draw of a frame gets its own buffer, so
/// refilling one never waits for a frame still drawing from it.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    public const int MaxVertices = 65535;
    private const int IndexCapacity = MaxVertices * 3;
    private const int EvictAfterFrames = 600;

    private readonly bool _faceted;
    // Two megabytes a batch, taken when the first part is added (a game that never shows its world never needs
    // them), outside the collector's heap: taking them then starts no collection, and only the pages written to
    // are ever memory.
    private Vector3* _pos;
    private Vector3* _nrm;
    private uint* _col;
    private ushort* _idx;
    private readonly List<Buffer>[] _sets = [new(), new(), new()];
    private List<Buffer> _buffers = new();
    private int _vertCount, _idxCount, _bufferIndex;
    private long _frame;

    /// <param name="faceted">Triangles whose last corner carries the face: turning one keeps that corner last.</param>
    public MeshBatch(bool faceted) => _faceted = faceted;

    public void BeginFrame(long frame)
    {
        _frame = frame;
        _buffers = _sets[frame % _sets.Length];
        _bufferIndex = 0;
        _vertCount = 0;
        _idxCount = 0;
    }

    /// <summary>
    /// Appends a part placed by the world matrix with its colours tinted. Mirrored parts of culled drawing
    /// have their triangles turned so their outside still faces out (a faceted triangle keeps its colour corner last).
    /// </summary>
    public void Add(MeshPart part, in Matrix4x4 world, Color tint, bool turn, Action<RlMesh> draw)
    {
        int nv = part.VertexCount;
        if (nv == 0) return;
        if (_pos == null)
        {
            _pos = (Vector3*)NativeMemory.Alloc(MaxVertices, (nuint)sizeof(Vector3));
            _nrm = (Vector3*)NativeMemory.Alloc(MaxVertices, (nuint)sizeof(Vector3));
            _col = (uint*)NativeMemory.Alloc(MaxVertices, sizeof(uint));
            _idx = (ushort*)NativeMemory.Alloc(IndexCapacity, sizeof(ushort));
        }

        if (_vertCount + nv > MaxVertices || _idxCount + part.Idx.Length > IndexCapacity) Flush(draw);
        int baseV = _vertCount;
        var pos = new Span<Vector3>(_pos + baseV, nv);
        var sp = part.Pos;
        for (int i = 0; i < nv; i++) pos[i] = Vector3.Transform(sp[i], world);
        Matrix4x4.Invert(world, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        var nrm = new Span<Vector3>(_nrm + baseV, nv);
        var sn = part.Nrm;
        // Normals are left unnormalised: the shaders normalise them anyway.
        for (int i = 0; i < nv; i++) nrm[i] = Vector3.TransformNormal(sn[i], normalM);

        var col = new Span<uint>(_col + baseV, nv);
        if (tint == Color.White) part.Col.AsSpan().CopyTo(col);
        else
        {
            uint tr = PreparedMesh.ToByte(tint.R), tg = PreparedMesh.ToByte(tint.G), tb = PreparedMesh.ToByte(tint.B), ta = PreparedMesh.ToByte(tint.A);
            var sc = part.Col;
            for (int i = 0; i < nv; i++)
            {
                uint v = sc[i];
                uint r = (v & 0xFF) * tr / 255, g = ((v >> 8) & 0xFF) * tg / 255, b = ((v >> 16) & 0xFF) * tb / 255, a = (v >> 24) * ta / 255;
                col[i] = r | g << 8 | b << 16 | a << 24;
            }
        }

        var sIdx = part.Idx;
        var idx = new Span<ushort>(_idx + _idxCount, sIdx.Length);
        if (!turn)
        {
            for (int i = 0; i < sIdx.Length; i++) idx[i] = (ushort)(sIdx[i] + baseV);
        }
        else if (_faceted)
        {
            for (int i = 0; i < sIdx.Length; i += 3)
            {
                idx[i] = (ushort)(sIdx[i + 1] + baseV);
                idx[i + 1] = (ushort)(sIdx[i] + baseV);
                idx[i + 2] = (ushort)(sIdx[i + 2] + baseV);
            }
        }
        else
        {
            for (int i = 0; i < sIdx.Length; i += 3)
            {
                idx[i] = (ushort)(sIdx[i] + baseV);
                idx[i + 1] = (ushort)(sIdx[i + 2] + baseV);
                idx[i + 2] = (ushort)(sIdx[i + 1] + baseV);
            }
        }

        _vertCount += nv;
        _idxCount += sIdx.Length;
    }

    /// <summary>Uploads what was gathered into a buffer of its own and draws it.</summary>
    public void Flush(Action<RlMesh> draw)
    {
        if (_idxCount == 0)
        {
            _vertCount = 0;
            return;
        }

        if (_bufferIndex >= _buffers.Count) _buffers.Add(new Buffer(_vertCount, _idxCount));
        else if (!_buffers[_bufferIndex].Holds(_vertCount, _idxCount))
        {
            // Buffers are only as big as their draws have needed, so a few small draws keep little memory.
            _buffers[_bufferIndex].Dispose();
            _buffers[_bufferIndex] = new Buffer(_vertCount, _idxCount);
        }

        var buf = _buffers[_bufferIndex++];
        buf.LastUsed = _frame;
        var m = buf.Mesh;
        Rl.UpdateMeshBuffer(m, 0, _pos, _vertCount * 12, 0);
        Rl.UpdateMeshBuffer(m, 2, _nrm, _vertCount * 12, 0);
        Rl.UpdateMeshBuffer(m, 3, _col, _vertCount * 4, 0);
        Rl.UpdateMeshBuffer(m, 6, _idx, _idxCount * 2, 0);

        m.VertexCount = _vertCount;
        m.TriangleCount = _idxCount / 3;
        draw(m);
        _vertCount = 0;
        _idxCount = 0;
    }

    /// <summary>Keeps a few spare buffers; frees the rest after a busy moment.</summary>
    public void Evict()
    {
        foreach (var set in _sets)
        {
            for (int i = set.Count - 1; i >= 2; i--)
            {
                if (_frame - set[i].LastUsed <= EvictAfterFrames) continue;
                set[i].Dispose();
                set.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var set in _sets)
        {
            foreach (var b in set) b.Dispose();
            set.Clear();
        }

        NativeMemory.Free(_pos);
        NativeMemory.Free(_nrm);
        NativeMemory.Free(_col);
        NativeMemory.Free(_idx);
        _pos = _nrm = null;
        _col = null;
        _idx = null;
    }

    /// <summary>One dynamic mesh with room for a draw of the given size, rounded up to a power of two.</summary>
    private sealed class Buffer : IDisposable
    {
        private const int Smallest = 4096;
        private readonly int _vertices, _indices;
        public RlMesh Mesh;
        public long LastUsed;

        public Buffer(int vertices, int indices)
        {
            _vertices = Room(vertices, MaxVertices);
            // A whole number of triangles: still room for the draw, whose indices come in threes.
            _indices = Room(indices, IndexCapacity) / 3 * 3;
            var m = new RlMesh { VertexCount = _vertices, TriangleCount = _indices / 3 };
            m.Vertices = (float*)Rl.MemAlloc((uint)_vertices * 12);
            m.Normals = (float*)Rl.MemAlloc((uint)_vertices * 12);
            m.Colors = (byte*)Rl.MemAlloc((uint)_vertices * 4);
            m.Indices = (ushort*)Rl.MemAlloc((uint)_indices * 2);
            Rl.UploadMesh(ref m, true);
            Rl.MemFree(m.Vertices);
            Rl.MemFree(m.Normals);
            Rl.MemFree(m.Colors);
            m.Vertices = null;
            m.Normals = null;
            m.Colors = null;
            Mesh = m;
        }

        public bool Holds(int vertices, int indices) => vertices <= _vertices && indices <= _indices;

        private static int Room(int n, int most) => Math.Min(most, Math.Max(Smallest, (int)BitOperations.RoundUpToPowerOf2((uint)n)));

        public void Dispose() => Rl.UnloadMesh(Mesh);
    }
}
