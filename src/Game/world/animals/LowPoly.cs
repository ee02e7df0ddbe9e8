using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Lean shapes for the animal models: spheres with single-vertex poles and no seam, tubes and cones without
/// doubled edges. A model's parts are many small round shapes, and the world holds a great many models, so every
/// vertex saved here is saved a hundred times over. Shapes come in white; the builder tints them.
/// </summary>
internal static class LowPoly
{
    private static readonly Dictionary<int, Mesh> Spheres = new();

    /// <summary>A unit sphere of the given segments round (half as many rings), smooth-shaded.</summary>
    public static Mesh Sphere(int segments)
    {
        segments = Math.Max(4, segments);
        lock (Spheres)
        {
            if (Spheres.TryGetValue(segments, out var cached)) return cached;
            int rings = Math.Max(2, segments / 2);
            var m = new Mesh("Sphere" + segments);
            void V(Vector3 n)
            {
                m.Positions.Add(n);
                m.Normals.Add(n);
                m.Colors.Add(Color.White);
            }

            V(Vector3.UnitY);
            for (int r = 1; r < rings; r++)
            {
                float phi = MathF.PI * r / rings;
                for (int s = 0; s < segments; s++)
                {
                    // Every other ring turns half a step, so the facets sit like bricks instead of stacking.
                    float th = 2f * MathF.PI * (s + 0.5f * (r % 2)) / segments;
                    V(new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)));
                }
            }

            V(-Vector3.UnitY);
            int bottom = m.Positions.Count - 1;
            int Ring(int r, int s) => 1 + (r - 1) * segments + (s % segments);
            for (int s = 0; s < segments; s++) m.Indices.AddRange([0, Ring(1, s + 1), Ring(1, s)]);
            for (int r = 1; r < rings - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                // Rings r and r + 1 are offset by half a step one way or the other.
                int a = Ring(r, s), b = Ring(r, s + 1), c = Ring(r + 1, s), d = Ring(r + 1, s + 1);
                if (r % 2 == 0)
                {
                    m.Indices.AddRange([a, b, c]);
                    m.Indices.AddRange([b, d, c]);
                }
                else
                {
                    m.Indices.AddRange([a, d, c]);
                    m.Indices.AddRange([a, b, d]);
                }
            }

            for (int s = 0; s < segments; s++) m.Indices.AddRange([bottom, Ring(rings - 1, s), Ring(rings - 1, s + 1)]);
            m.MarkChanged();
            Spheres[segments] = m;
            return m;
        }
    }

    /// <summary>
    /// A tube standing on y = 0 up to height, from one radius to another (0 at the top makes a cone), with a flat
    /// cap at each end that has a radius.
    /// </summary>
    public static Mesh Tube(float bottom, float top, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var m = new Mesh("Tube");
        float slope = (bottom - top) / MathF.Max(height, 1e-6f);
        void V(Vector3 p, Vector3 n)
        {
            m.Positions.Add(p);
            m.Normals.Add(n);
            m.Colors.Add(Color.White);
        }

        bool cone = top <= 0f;
        for (int s = 0; s < segments; s++)
        {
            float th = 2f * MathF.PI * s / segments;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(th), slope, MathF.Sin(th)));
            V(new Vector3(MathF.Cos(th) * bottom, 0, MathF.Sin(th) * bottom), n);
        }

        int topStart = m.Positions.Count;
        for (int s = 0; s < segments; s++)
        {
            // A cone's point has one vertex per facet, so each side keeps its own shading.
            float th = 2f * MathF.PI * (s + (cone ? 0.5f : 0f)) / segments;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(th), slope, MathF.Sin(th)));
            V(new Vector3(MathF.Cos(th) * top, height, MathF.Sin(th) * top), n);
        }

        for (int s = 0; s < segments; s++)
        {
            int a = s, b = (s + 1) % segments, c = topStart + s, d = topStart + (s + 1) % segments;
            if (cone) m.Indices.AddRange([a, c, b]);
            else
            {
                m.Indices.AddRange([a, c, b]);
                m.Indices.AddRange([b, c, d]);
            }
        }

        void Cap(float radius, float y, Vector3 n)
        {
            int start = m.Positions.Count;
            for (int s = 0; s < segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                V(new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius), n);
            }

            for (int s = 1; s < segments - 1; s++) m.Indices.AddRange([start, start + s, start + s + 1]);
        }

        if (bottom > 0f) Cap(bottom, 0f, -Vector3.UnitY);
        if (!cone) Cap(top, height, Vector3.UnitY);
        m.MarkChanged();
        return m;
    }
}
