using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The small meshes every effect shares, built once: white, so that each particle's tint gives its colour, and
/// a few dozen vertices each, so that a whole burst goes to the window in one batch.
/// </summary>
internal static class EffectMeshes
{
    private static readonly Lazy<Mesh> _sparkle = new(() =>
        // A low sphere of four segments is an octahedron: a twinkling crystal, stretched upright.
        new MeshBuilder("FxSparkle").Sphere(0.5f, Color.White, Matrix4x4.CreateScale(0.55f, 1f, 0.55f), 4).Build());

    private static readonly Lazy<Mesh> _heart = new(() => HeartMesh("FxHeart", Color.White, 20, 3));

    private static readonly Lazy<Mesh> _leaf = new(() =>
    {
        var b = new MeshBuilder("FxLeaf");
        b.Sphere(0.5f, Color.White, Matrix4x4.CreateScale(0.5f, 0.12f, 1f), 6);
        return b.Build();
    });

    private static readonly Lazy<Mesh> _drop = new(() =>
        new MeshBuilder("FxDrop").Sphere(0.5f, Color.White, Matrix4x4.CreateScale(0.85f, 1.15f, 0.85f), 6).Build());

    private static readonly Lazy<Mesh> _puff = new(() => new MeshBuilder("FxPuff").Sphere(0.5f, Color.White, Matrix4x4.Identity, 8).Build());

    private static readonly Lazy<Mesh> _ring = new(() => Annulus("FxRing", 0.42f, 0.5f, 32));

    public static Mesh Sparkle => _sparkle.Value;
    public static Mesh Heart => _heart.Value;
    public static Mesh Leaf => _leaf.Value;
    public static Mesh Drop => _drop.Value;
    public static Mesh Puff => _puff.Value;

    /// <summary>A thin ring lying flat (its axis is y), one unit across.</summary>
    public static Mesh Ring => _ring.Value;

    /// <summary>
    /// A plump heart about one unit across, standing in the x, y plane and puffed out to both sides along z:
    /// the classic heart outline, filled with rings that bulge like a cushion, smooth all over.
    /// </summary>
    public static Mesh HeartMesh(string name, Color color, int segments = 32, int rings = 5, float depth = 0.26f)
    {
        var outline = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float t = i * MathF.PI * 2 / segments;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            outline[i] = new Vector2(x, y + 2.5f) / 32f;
        }

        var m = new Mesh(name);
        // Each side: a middle point, then rings out to the rim, where the two sides meet.
        int Ring(int side, int ring, int i) => side * (1 + rings * segments) + 1 + (ring - 1) * segments + i % segments;
        for (int side = 0; side < 2; side++)
        {
            float sign = side == 0 ? 1 : -1;
            m.Positions.Add(new Vector3(0, 0.02f, depth * sign));
            for (int ring = 1; ring <= rings; ring++)
            {
                float a = ring / (float)rings * MathF.PI / 2;
                for (int i = 0; i < segments; i++)
                {
                    var p = outline[i] * MathF.Sin(a) + new Vector2(0, 0.02f) * (1 - MathF.Sin(a));
                    m.Positions.Add(new Vector3(p.X, p.Y, depth * MathF.Cos(a) * sign));
                }
            }

            int tip = side * (1 + rings * segments);
            for (int i = 0; i < segments; i++)
            {
                Face(m, tip, Ring(side, 1, i), Ring(side, 1, i + 1), side == 1);
                for (int ring = 1; ring < rings; ring++)
                {
                    Face(m, Ring(side, ring, i), Ring(side, ring + 1, i), Ring(side, ring + 1, i + 1), side == 1);
                    Face(m, Ring(side, ring, i), Ring(side, ring + 1, i + 1), Ring(side, ring, i + 1), side == 1);
                }
            }
        }

        SmoothNormals(m);
        foreach (var _ in m.Positions) m.Colors.Add(color);
        m.MarkChanged();
        return m;
    }

    /// <summary>A flat ring lying on x, z and facing up.</summary>
    public static Mesh Annulus(string name, float inner, float outer, int segments)
    {
        var m = new Mesh(name);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2 / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            m.Positions.Add(d * inner);
            m.Positions.Add(d * outer);
        }

        for (int i = 0; i < segments; i++)
        {
            int a = i * 2, b = (i + 1) % segments * 2;
            // Counter-clockwise seen from above.
            m.Indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
        }

        foreach (var _ in m.Positions)
        {
            m.Normals.Add(Vector3.UnitY);
            m.Colors.Add(Color.White);
        }

        m.MarkChanged();
        return m;
    }

    /// <summary>Adds a triangle wound counter-clockwise seen from the front side (or from the back when flipped).</summary>
    private static void Face(Mesh m, int a, int b, int c, bool flip)
    {
        var n = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
        bool front = n.Z >= 0;
        if (front == flip) (b, c) = (c, b);
        m.Indices.AddRange([a, b, c]);
    }

    private static void SmoothNormals(Mesh m)
    {
        var sums = new Vector3[m.Positions.Count];
        for (int i = 0; i + 2 < m.Indices.Count; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            var n = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            sums[a] += n;
            sums[b] += n;
            sums[c] += n;
        }

        foreach (var n in sums) m.Normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitZ);
    }
}
