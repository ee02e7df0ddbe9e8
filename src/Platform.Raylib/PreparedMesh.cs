using System.Numerics;

namespace Hearth.Platform.Raylib;

/// <summary>
/// A mesh made ready for the world pass, once per version. Its triangles are sorted by how they may be lit
/// (see <see cref="WorldShaders"/>):
/// <list type="bullet">
/// <item><b>Faceted</b>: one normal and one colour at all three corners (the faceted ground, boxes, props). The
/// colour and normal are read from each triangle's last corner only, so the other two corners can share any
/// vertex at their place: a faceted grid needs about a third of the vertices.</item>
/// <item><b>Planar</b>: one normal, colours graded across (the sea), drawn as given.</item>
/// <item><b>Smooth</b>: everything else (round shapes), drawn as given.</item>
/// </list>
/// See-through drawing uses the whole mesh as it is (<see cref="WholeOf"/>).
/// </summary>
internal sealed class PreparedMesh
{
    /// <summary>How close (cosine) a triangle's three normals must be to count as one.</summary>
    private const float SameNormal = 0.99995f;

    /// <summary>Shared corners carry their face's normal rounded to this step (far below a visible change of light).</summary>
    private const float NormalStep = 1f / 8192f;

    private MeshPart? _whole;

    private PreparedMesh(int version, MeshPart smooth, MeshPart planar, MeshPart faceted, Vector3 centre, float radius)
    {
        Version = version;
        Smooth = smooth;
        Planar = planar;
        Faceted = faceted;
        Centre = centre;
        Radius = radius;
    }

    public int Version { get; }
    public MeshPart Smooth { get; }
    public MeshPart Planar { get; }

    /// <summary>The faceted triangles over shared vertices; the last corner of each carries its colour and normal.</summary>
    public MeshPart Faceted { get; }

    /// <summary>A sphere round every vertex, in the mesh's own space.</summary>
    public Vector3 Centre { get; }

    public float Radius { get; }

    /// <summary>Every triangle as given, for see-through drawing (made on first use).</summary>
    /// <summary>
    /// Every triangle as one smooth part (see-through drawing), made from the mesh on first asking: the prepared
    /// arrays do not hold on to the mesh, so a mesh the game lets go of is let go of here too.
    /// </summary>
    public MeshPart WholeOf(Hearth.Platform.Mesh source) => _whole ??= Faceted.TriangleCount + Planar.TriangleCount == 0 ? Smooth : Source.Of(source).AsPart();

    /// <summary>Prepares a mesh; with flatFaces off every triangle is left smooth (the plain drawing, for checks).</summary>
    public static PreparedMesh From(Hearth.Platform.Mesh mesh, bool flatFaces) => From(mesh.Version, Source.Of(mesh), flatFaces);

    /// <summary>
    /// A plainer build of a mesh for drawing it where a cell of the given size (in the mesh's own units) shows
    /// smaller than a pixel: every corner within a cell of a grid moves to the middle of the corners there, and
    /// the triangles that shrink to a line or a point go. Each triangle left keeps its own normals and colours,
    /// so it is lit and shaded as before; the small things (tufts, pebbles, a fence's rails) fold away and the
    /// big shapes keep their outline to within a cell. Works on a copy of the mesh's arrays, away from the main
    /// thread if need be.
    /// </summary>
    public static PreparedMesh Coarse(int version, Source src, float cell, bool flatFaces)
    {
        float inv = 1f / cell;
        var cells = new Dictionary<(int, int, int), int>();
        var sum = new List<Vector3>();
        var count = new List<int>();
        var clusterOf = new int[src.Pos.Length];
        for (int i = 0; i < src.Pos.Length; i++)
        {
            var p = src.Pos[i];
            var key = ((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Y * inv), (int)MathF.Floor(p.Z * inv));
            if (!cells.TryGetValue(key, out int id))
            {
                id = sum.Count;
                cells[key] = id;
                sum.Add(Vector3.Zero);
                count.Add(0);
            }

            sum[id] += p;
            count[id]++;
            clusterOf[i] = id;
        }

        var pos = new Vector3[src.Pos.Length];
        for (int i = 0; i < pos.Length; i++) pos[i] = sum[clusterOf[i]] / count[clusterOf[i]];
        var idx = new List<int>(src.Idx.Length / 2);
        // Two triangles folded onto the same corners the same way round show as one.
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < src.Idx.Length; t += 3)
        {
            int a = src.Idx[t], b = src.Idx[t + 1], c = src.Idx[t + 2];
            int ca = clusterOf[a], cb = clusterOf[b], cc = clusterOf[c];
            if (ca == cb || cb == cc || ca == cc) continue;
            var turned = ca < cb && ca < cc ? (ca, cb, cc) : cb < cc ? (cb, cc, ca) : (cc, ca, cb);
            if (!seen.Add(turned)) continue;
            idx.Add(a);
            idx.Add(b);
            idx.Add(c);
        }

        var coarse = new Source { Pos = pos, Nrm = src.Nrm, Col = src.Col, Idx = idx.ToArray() };
        return From(version, coarse, flatFaces);
    }

    /// <summary>Prepares a mesh from a copy of its arrays (a worker may do it).</summary>
    public static PreparedMesh From(int version, Source src, bool flatFaces)
    {
        var (centre, radius) = Sphere(src.Pos);
        var scratch = Scratch.Take();
        try
        {
            return From(version, src, flatFaces, scratch, centre, radius);
        }
        finally
        {
            Scratch.Give(scratch);
        }
    }

    private static PreparedMesh From(int version, Source src, bool flatFaces, Scratch scratch, Vector3 centre, float radius)
    {
        var smoothTris = scratch.Smooth;
        var planarTris = scratch.Planar;
        var facetTris = scratch.Facet;
        for (int t = 0; t < src.Idx.Length; t += 3)
        {
            int a = src.Idx[t], b = src.Idx[t + 1], c = src.Idx[t + 2];
            if (!flatFaces || !OneNormal(src, a, b, c)) smoothTris.Add(t);
            else if (src.Col[a] == src.Col[b] && src.Col[a] == src.Col[c]) facetTris.Add(t);
            else planarTris.Add(t);
        }

        var smooth = smoothTris.Count * 3 == src.Idx.Length ? src.AsPart() : src.Subset(smoothTris, scratch.Remap);
        var planar = planarTris.Count * 3 == src.Idx.Length ? src.AsPart() : src.Subset(planarTris, scratch.Remap);
        return new PreparedMesh(version, smooth, planar, ShareFacets(src, facetTris, scratch), centre, radius);
    }

    private static bool OneNormal(Source src, int a, int b, int c)
    {
        var na = src.Nrm[a];
        return Same(na, src.Nrm[b]) && Same(na, src.Nrm[c]);
    }

    private static bool Same(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        return la > 1e-6f && lb > 1e-6f && Vector3.Dot(a, b) >= SameNormal * la * lb;
    }

    /// <summary>
    /// Faceted triangles over shared vertices. Each triangle's last corner must be a vertex with the triangle's
    /// place, colour and normal; its other two corners may be any vertex at their place.
    /// </summary>
    private static MeshPart ShareFacets(Source src, List<int> tris, Scratch scratch)
    {
        var pos = scratch.Pos;
        var nrm = scratch.Nrm;
        var col = scratch.Col;
        var idx = new int[tris.Count * 3];
        var exact = scratch.Exact;
        var anyAt = scratch.AnyAt;
        Span<PlaceKey> key = stackalloc PlaceKey[3];

        int o = 0;
        foreach (int t in tris)
        {
            int first = src.Idx[t];
            uint c = src.Col[first];
            var n = Vector3.Normalize(src.Nrm[first]);
            var nk = new PlaceKey(Vector3.Round(n / NormalStep) * NormalStep);
            for (int k = 0; k < 3; k++) key[k] = new PlaceKey(src.Pos[src.Idx[t + k]]);

            // The corner that carries the face: one where such a vertex exists already, else one at a place with
            // no vertex yet (it needs a new one anyway), else the last.
            int lead = -1;
            for (int k = 0; k < 3 && lead < 0; k++)
            {
                if (exact.ContainsKey((key[k], c, nk))) lead = k;
            }

            for (int k = 0; k < 3 && lead < 0; k++)
            {
                if (!anyAt.ContainsKey(key[k])) lead = k;
            }

            if (lead < 0) lead = 2;
            // Turning the corners round keeps the winding and puts the lead corner last.
            for (int j = 1; j <= 3; j++)
            {
                int k = (lead + j) % 3;
                bool found = k == lead ? exact.TryGetValue((key[k], c, nk), out int v) : anyAt.TryGetValue(key[k], out v);
                if (!found)
                {
                    v = pos.Count;
                    pos.Add(src.Pos[src.Idx[t + k]]);
                    nrm.Add(nk.Vector);
                    col.Add(c);
                    exact.TryAdd((key[k], c, nk), v);
                    anyAt.TryAdd(key[k], v);
                }

                idx[o++] = v;
            }
        }

        return new MeshPart(pos.ToArray(), nrm.ToArray(), col.ToArray(), idx);
    }

    private static (Vector3 Centre, float Radius) Sphere(Vector3[] pos)
    {
        if (pos.Length == 0) return (Vector3.Zero, 0f);
        var min = pos[0];
        var max = pos[0];
        foreach (var p in pos)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var centre = (min + max) / 2f;
        float r2 = 0f;
        foreach (var p in pos) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, centre));
        return (centre, MathF.Sqrt(r2));
    }

    /// <summary>
    /// The lists and tables a preparation works in, kept for the next one: a world's meshes prepared one after
    /// another would otherwise leave the collector a megabyte of them each. Taken by whoever prepares (the frame,
    /// a worker), so each is used by one at a time; one grown very large is let go of.
    /// </summary>
    private sealed class Scratch
    {
        private const int MostKept = 1 << 15;
        private static readonly Stack<Scratch> Kept = new();

        public readonly List<int> Smooth = new(), Planar = new(), Facet = new();
        public readonly List<Vector3> Pos = new(), Nrm = new();
        public readonly List<uint> Col = new();
        public readonly Dictionary<(PlaceKey, uint, PlaceKey), int> Exact = new();
        public readonly Dictionary<PlaceKey, int> AnyAt = new();
        public readonly Dictionary<int, int> Remap = new();

        public static Scratch Take()
        {
            lock (Kept) return Kept.Count > 0 ? Kept.Pop() : new Scratch();
        }

        public static void Give(Scratch s)
        {
            if (s.Exact.Count > MostKept || s.AnyAt.Count > MostKept || s.Remap.Count > MostKept || s.Pos.Count > MostKept) return;
            s.Smooth.Clear();
            s.Planar.Clear();
            s.Facet.Clear();
            s.Pos.Clear();
            s.Nrm.Clear();
            s.Col.Clear();
            s.Exact.Clear();
            s.AnyAt.Clear();
            s.Remap.Clear();
            lock (Kept) Kept.Push(s);
        }
    }

    /// <summary>A place (or normal) compared bit for bit, with −0 taken as 0, so shared corners never move.</summary>
    private readonly record struct PlaceKey(float X, float Y, float Z)
    {
        public PlaceKey(Vector3 p) : this(p.X + 0f, p.Y + 0f, p.Z + 0f)
        {
        }

        public Vector3 Vector => new(X, Y, Z);
    }

    /// <summary>The mesh's lists as flat arrays, with triangles that point past the vertices dropped.</summary>
    internal sealed class Source
    {
        public Vector3[] Pos = [];
        public Vector3[] Nrm = [];
        public uint[] Col = [];
        public int[] Idx = [];

        public static Source Of(Hearth.Platform.Mesh mesh)
        {
            int n = mesh.Positions.Count;
            var s = new Source { Pos = mesh.Positions.ToArray(), Nrm = new Vector3[n], Col = new uint[n] };
            for (int i = 0; i < n; i++)
            {
                s.Nrm[i] = i < mesh.Normals.Count ? mesh.Normals[i] : Vector3.UnitY;
                s.Col[i] = Pack(i < mesh.Colors.Count ? mesh.Colors[i] : Color.White);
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

            s.Idx = idx.ToArray();
            return s;
        }

        public MeshPart AsPart() => new(Pos, Nrm, Col, Idx);

        /// <summary>The given triangles (by first index) with only the vertices they use.</summary>
        public MeshPart Subset(List<int> tris) => Subset(tris, new Dictionary<int, int>());

        /// <summary>As above, with an empty table to work the vertices' new places out in.</summary>
        public MeshPart Subset(List<int> tris, Dictionary<int, int> remap)
        {
            remap.Clear();
            var idx = new int[tris.Count * 3];
            int o = 0;
            foreach (int t in tris)
            {
                for (int k = 0; k < 3; k++)
                {
                    int v = Idx[t + k];
                    if (!remap.TryGetValue(v, out int nv))
                    {
                        nv = remap.Count;
                        remap[v] = nv;
                    }

                    idx[o++] = nv;
                }
            }

            var pos = new Vector3[remap.Count];
            var nrm = new Vector3[remap.Count];
            var col = new uint[remap.Count];
            foreach (var (from, to) in remap)
            {
                pos[to] = Pos[from];
                nrm[to] = Nrm[from];
                col[to] = Col[from];
            }

            return new MeshPart(pos, nrm, col, idx);
        }
    }

    /// <summary>Colours packed as the bytes R, G, B, A in memory order.</summary>
    public static uint Pack(Color c) =>
        ToByte(c.R) | (uint)ToByte(c.G) << 8 | (uint)ToByte(c.B) << 16 | (uint)ToByte(c.A) << 24;

    public static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

/// <summary>Vertices (positions, normals, packed colours) and triangle indices.</summary>
internal sealed record MeshPart(Vector3[] Pos, Vector3[] Nrm, uint[] Col, int[] Idx)
{
    public int VertexCount => Pos.Length;
    public int TriangleCount => Idx.Length / 3;
}
