using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The faceted look of the world: every triangle gets its own normal and a slightly varied shade, so round
/// shapes read as cut gems and flat ground as a patchwork instead of plastic.
/// </summary>
internal static class Facets
{
    /// <summary>
    /// A flat-shaded copy of the mesh; each face's colour is shifted by up to ±jitter of its brightness. Faces
    /// that look straight down (the bottoms of things standing on the ground, which no camera above the ground
    /// sees) are left out unless keepBottoms is set.
    /// </summary>
    public static Mesh Facet(Mesh src, float jitter = 0.05f, int seed = 1, string? name = null, bool keepBottoms = false)
    {
        var kit = new MeshKit(name ?? src.Name);
        var p = src.Positions;
        for (int i = 0; i + 2 < src.Indices.Count; i += 3)
        {
            int a = src.Indices[i], b = src.Indices[i + 1], c = src.Indices[i + 2];
            if (!keepBottoms)
            {
                var n = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                if (n.LengthSquared() > 0 && Vector3.Normalize(n).Y < -0.99f) continue;
            }

            var col = src.Colors.Count > a ? src.Colors[a] : Color.White;
            kit.Tri(p[a], p[b], p[c], Shade(col, jitter, seed, i));
        }

        return kit.Build();
    }

    /// <summary>The colour a little lighter or darker, the same for the same seed and face.</summary>
    public static Color Shade(Color c, float jitter, int seed, int face)
    {
        if (jitter <= 0f) return c;
        float k = 1f + jitter * (Hash01(seed * 7919 + face * 104729) * 2f - 1f);
        return new Color(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);
    }

    /// <summary>A repeatable number in [0, 1) for an integer.</summary>
    public static float Hash01(int n)
    {
        uint x = (uint)n;
        x ^= x >> 16;
        x *= 0x7FEB352D;
        x ^= x >> 15;
        x *= 0x846CA68B;
        x ^= x >> 16;
        return (x & 0xFFFFFF) / 16777216f;
    }

    public static Color Hex(uint rgb) => Color.FromHex(rgb);

    /// <summary>Translation, then rotation about y (degrees), then scale, as props are placed.</summary>
    public static Matrix4x4 At(float x, float y, float z, float yaw = 0f, float scale = 1f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, z);

    public static Matrix4x4 At(Vector3 p, float yaw = 0f, float scale = 1f) => At(p.X, p.Y, p.Z, yaw, scale);
}

/// <summary>Flat triangles straight into a mesh: one normal per face, counter-clockwise seen from outside.</summary>
internal sealed class MeshKit
{
    private readonly Mesh _mesh;

    public MeshKit(string name) => _mesh = new Mesh(name);

    public int VertexCount => _mesh.VertexCount;

    /// <summary>A triangle as wound; its face normal follows the winding.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color col)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        int i = _mesh.Positions.Count;
        _mesh.Positions.Add(a);
        _mesh.Positions.Add(b);
        _mesh.Positions.Add(c);
        for (int k = 0; k < 3; k++)
        {
            _mesh.Normals.Add(n);
            _mesh.Colors.Add(col);
        }

        _mesh.Indices.Add(i);
        _mesh.Indices.Add(i + 1);
        _mesh.Indices.Add(i + 2);
    }

    /// <summary>A triangle with a colour at each corner (a soft gradient), facing the given side.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc, Vector3 facing)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
        }

        int first = _mesh.Positions.Count;
        Tri(a, b, c, ca);
        if (_mesh.Positions.Count == first) return;
        _mesh.Colors[first + 1] = cb;
        _mesh.Colors[first + 2] = cc;
    }

    /// <summary>A triangle turned so that it faces the given side.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color col, Vector3 facing)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0) Tri(a, c, b, col);
        else Tri(a, b, c, col);
    }

    /// <summary>A quad (corners in order) as two triangles facing the given side.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, Vector3 facing)
    {
        Tri(a, b, c, col, facing);
        Tri(a, c, d, col, facing);
    }

    /// <summary>
    /// A quad lit as if it faced the given normal rather than its true face: a steep bevel shaded like the
    /// gentle slope it stands for.
    /// </summary>
    public void QuadLitAs(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, Vector3 facing, Vector3 litNormal)
    {
        int first = _mesh.Normals.Count;
        Quad(a, b, c, d, col, facing);
        var n = Vector3.Normalize(litNormal);
        for (int i = first; i < _mesh.Normals.Count; i++) _mesh.Normals[i] = n;
    }

    /// <summary>Makes room for this many more vertices and indices at once.</summary>
    public void Reserve(int vertices, int indices)
    {
        _mesh.Positions.Capacity = _mesh.Positions.Count + vertices;
        _mesh.Normals.Capacity = _mesh.Normals.Count + vertices;
        _mesh.Colors.Capacity = _mesh.Colors.Count + vertices;
        _mesh.Indices.Capacity = _mesh.Indices.Count + indices;
    }

    /// <summary>Adds a whole mesh placed with a matrix (its own normals and colours kept).</summary>
    public void Add(Mesh m, Matrix4x4 local)
    {
        var nm = Matrix4x4.Invert(local, out var inv) ? Matrix4x4.Transpose(inv) : local;
        int baseIndex = _mesh.Positions.Count;
        for (int i = 0; i < m.Positions.Count; i++)
        {
            _mesh.Positions.Add(Vector3.Transform(m.Positions[i], local));
            var n = Vector3.TransformNormal(i < m.Normals.Count ? m.Normals[i] : Vector3.UnitY, nm);
            _mesh.Normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            _mesh.Colors.Add(i < m.Colors.Count ? m.Colors[i] : Color.White);
        }

        bool flip = local.GetDeterminant() < 0;
        for (int i = 0; i + 2 < m.Indices.Count; i += 3)
        {
            _mesh.Indices.Add(baseIndex + m.Indices[i]);
            _mesh.Indices.Add(baseIndex + m.Indices[flip ? i + 2 : i + 1]);
            _mesh.Indices.Add(baseIndex + m.Indices[flip ? i + 1 : i + 2]);
        }
    }

    public Mesh Build(bool transparent = false)
    {
        _mesh.Transparent = transparent;
        _mesh.MarkChanged();
        return _mesh;
    }
}
