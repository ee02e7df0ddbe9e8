using System.Numerics;

namespace Hearth.Platform.Raylib;

/// <summary>
/// A mesh made ready for the world pass, once per version. Its triangles are split in two sets:
/// <list type="bullet">
/// <item><b>Faceted</b>: one colour and a vertex normal equal to the face's own normal at all three corners (the
/// faceted ground, boxes, props). These are drawn by the faceted shader, which takes the normal from the
/// face itself and the colour from the triangle's last corner, so corners at the same place can share one
/// vertex whatever the faces around them look like: a faceted grid needs about a third of the vertices.</item>
/// <item><b>Smooth</b>: everything else (round shapes, colour gradients), drawn as they are.</item>
/// </list>
/// See-through drawing uses the whole mesh as it is (<see cref="Whole"/>), since both sides of a face may show.
/// </summary>
internal sealed class PreparedMesh
{
    /// <summary>How close (cosine) vertex normals must be to the face's normal for a triangle to count as faceted.</summary>
    private const float FacetCosine = 0.99995f;

    private readonly Hearth.Platform.Mesh _source;
    private MeshPart? _whole;

    private PreparedMesh(Hearth.Platform.Mesh source, MeshPart smooth, MeshPart faceted, Vector3 centre, float radius)
    {
        _source = source;
        Version = source.Version;
        Smooth = smooth;
        Faceted = faceted;
        Centre = centre;
        Radius = radius;
    }

    public int Version { get; }
    public MeshPart Smooth { get; }

    /// <summary>The faceted triangles with shared vertices; the last corner of each carries its colour. No normals.</summary>
    public MeshPart Faceted { get; }

    /// <summary>A sphere round every vertex, in the mesh's own space.</summary>
    public Vector3 Centre { get; }

    public float Radius { get; }

    /// <summary>Every triangle as given, for see-through drawing (made on first use).</summary>
    public MeshPart Whole => _whole ??= Faceted.TriangleCount == 0 ? Smooth : WholeOf(_source);

    public static PreparedMesh From(Hearth.Platform.Mesh mesh, bool shareFacets)
    {
        var src = Source.Of(mesh);
        var (centre, radius) = Sphere(src.Pos);
        var smoothTris = new List<int>();
        var facetTris = new List<int>();
        for (int t = 0; t < src.Idx.Length; t += 3)
        {
            (shareFacets && IsFacet(src, t) ? facetTris : smoothTris).Add(t);
        }

        var smooth = smoothTris.Count * 3 == src.Idx.Length ? src.AsPart() : src.Subset(smoothTris);
        var faceted = ShareFacets(src, facetTris);
        return new PreparedMesh(mesh, smooth, faceted, centre, radius);
    }

    private static MeshPart WholeOf(Hearth.Platform.Mesh mesh) => Source.Of(mesh).AsPart();

    private static bool IsFacet(Source src, int t)
    {
        int a = src.Idx[t], b = src.Idx[t + 1], c = src.Idx[t + 2];
        if (src.Col[a] != src.Col[b] || src.Col[a] != src.Col[c]) return false;
        var face = Vector3.Cross(src.Pos[b] - src.Pos[a], src.Pos[c] - src.Pos[a]);
        float len = face.Length();
        if (!(len > 1e-12f)) return false;
        face /= len;
        return Agrees(src.Nrm[a], face) && Agrees(src.Nrm[b], face) && Agrees(src.Nrm[c], face);
    }

    private static bool Agrees(Vector3 n, Vector3 face)
    {
        float len = n.Length();
        return len > 1e-6f && Vector3.Dot(n, face) >= FacetCosine * len;
    }

    /// <summary>
    /// Faceted triangles over shared vertices. A vertex is a place and a colour; each triangle's last corner must
    /// carry the triangle's colour, its other two corners may be any vertex at their place.
    /// </summary>
    private static MeshPart ShareFacets(Source src, List<int> tris)
    {
        var pos = new List<Vector3>();
        var col = new List<uint>();
        var idx = new int[tris.Count * 3];
        var exact = new Dictionary<(PlaceKey, uint), int>();
        var anyAt = new Dictionary<PlaceKey, int>();
        Span<int> corner = stackalloc int[3];
        Span<PlaceKey> key = stackalloc PlaceKey[3];

        int Add(Vector3 p, PlaceKey k, uint c)
        {
            int v = pos.Count;
            pos.Add(p);
            col.Add(c);
            exact[(k, c)] = v;
            anyAt.TryAdd(k, v);
            return v;
        }

        int o = 0;
        foreach (int t in tris)
        {
            uint c = src.Col[src.Idx[t]];
            for (int k = 0; k < 3; k++)
            {
                corner[k] = src.Idx[t + k];
                key[k] = new PlaceKey(src.Pos[corner[k]]);
            }

            // The corner that carries the colour: one where that place and colour already exist, else one at a place
            // with no vertex yet (it needs a new vertex anyway), else the last.
            int lead = -1;
            for (int k = 0; k < 3 && lead < 0; k++)
            {
                if (exact.ContainsKey((key[k], c))) lead = k;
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
                int v;
                if (k == lead)
                {
                    if (!exact.TryGetValue((key[k], c), out v)) v = Add(src.Pos[corner[k]], key[k], c);
                }
                else if (!anyAt.TryGetValue(key[k], out v))
                {
                    v = Add(src.Pos[corner[k]], key[k], c);
                }

                idx[o++] = v;
            }
        }

        return new MeshPart(pos.ToArray(), null, col.ToArray(), idx);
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

    /// <summary>A place compared bit for bit (with −0 taken as 0), so shared corners never move.</summary>
    private readonly record struct PlaceKey(float X, float Y, float Z)
    {
        public PlaceKey(Vector3 p) : this(p.X + 0f, p.Y + 0f, p.Z + 0f)
        {
        }
    }

    /// <summary>The mesh's lists as flat arrays, with triangles that point past the vertices dropped.</summary>
    private sealed class Source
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
        public MeshPart Subset(List<int> tris)
        {
            var remap = new Dictionary<int, int>();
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

/// <summary>Vertices (positions, normals unless faceted, packed colours) and triangle indices.</summary>
internal sealed record MeshPart(Vector3[] Pos, Vector3[]? Nrm, uint[] Col, int[] Idx)
{
    public int VertexCount => Pos.Length;
    public int TriangleCount => Idx.Length / 3;
}
