using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The outline of one island and how it is cut into its five parts: a round heart (part 0) and four quarters
/// around it (parts 1–4), each a terrace at its own height so that neighbouring pieces never share a surface.
/// All coordinates are on the ground plane (x, z) relative to the island's centre.
/// </summary>
internal sealed class IslandShape
{
    /// <summary>Angle samples around the whole island; every outline uses these, so neighbours share corners.</summary>
    public const int Samples = 48;
    public const int SamplesPerQuarter = Samples / 4;
    public const float BeachWidth = 1.5f;
    public const float SkirtDepth = 1.2f;

    private readonly float[] _wave = new float[10];

    public IslandShape(int area)
    {
        Area = area;
        var rnd = new Random(7100 + area * 37);
        for (int i = 0; i < _wave.Length; i++) _wave[i] = (float)(rnd.NextDouble() * Math.PI * 2);
        Turn = (float)(rnd.NextDouble() * Math.PI * 2);
        // The heart is the highest ground; the quarters alternate so that neighbours always differ.
        Heights = [1.6f, 0.85f, 1.15f, 0.95f, 1.25f];
    }

    public int Area { get; }

    /// <summary>Where the first quarter starts, so that islands do not all look cut the same way.</summary>
    public float Turn { get; }

    /// <summary>Height of each part's ground above the sea.</summary>
    public float[] Heights { get; }

    public static float AngleOf(int sample) => sample % Samples * MathF.PI * 2f / Samples;

    /// <summary>Radius of the heart at an angle.</summary>
    public float Heart(float a) => 5.0f + 0.45f * MathF.Sin(3f * a + _wave[0]) + 0.3f * MathF.Sin(5f * a + _wave[1]);

    /// <summary>Radius of the island's outer shore (grass edge) at an angle.</summary>
    public float Shore(float a) =>
        11.2f + 0.9f * MathF.Sin(2f * a + _wave[2]) + 0.6f * MathF.Sin(3f * a + _wave[3]) + 0.35f * MathF.Sin(5f * a + _wave[4]);

    public static Vector2 Polar(float r, float a) => new(r * MathF.Cos(a), r * MathF.Sin(a));

    /// <summary>The angle of sample s of quarter k (0..SamplesPerQuarter).</summary>
    public float QuarterAngle(int quarter, int s) => Turn + AngleOf((quarter - 1) * SamplesPerQuarter + s);

    /// <summary>The middle of a part on the ground plane: the origin of its land object.</summary>
    public Vector2 PartCentre(int part)
    {
        if (part == 0) return Vector2.Zero;
        float a = QuarterAngle(part, SamplesPerQuarter / 2);
        return Polar((Heart(a) + Shore(a)) * 0.5f + 0.3f, a);
    }

    /// <summary>The ground animals may walk on, as a polygon relative to the island's centre.</summary>
    public Vector2[] Walkable(int part)
    {
        var pts = new List<Vector2>();
        if (part == 0)
        {
            for (int s = 0; s < Samples; s++)
            {
                float a = Turn + AngleOf(s);
                pts.Add(Polar(Heart(a), a));
            }

            return pts.ToArray();
        }

        // Out along the shore, back along the heart: the same corners the neighbours use.
        for (int s = 0; s <= SamplesPerQuarter; s++)
        {
            float a = QuarterAngle(part, s);
            pts.Add(Polar(Shore(a) - 0.35f, a));
        }

        for (int s = SamplesPerQuarter; s >= 0; s--)
        {
            float a = QuarterAngle(part, s);
            pts.Add(Polar(Heart(a), a));
        }

        return pts.ToArray();
    }

    /// <summary>
    /// The ground of one part, relative to its land object (the part's centre at its ground height): a
    /// patchwork top, a cliff down to the beach and a sandy slope into the sea. Quarters also have their
    /// straight cut sides, which show only while the neighbour has not risen yet.
    /// </summary>
    public Mesh GroundMesh(int part, IslandPalette pal)
    {
        var kit = new MeshKit($"Ground {Area}/{part}");
        float h = Heights[part];
        var c = PartCentre(part);
        Vector3 P(Vector2 p, float y) => new(p.X - c.X, y, p.Y - c.Y);
        int seed = Area * 100 + part;
        int face = 0;
        // Each part a slightly different field of the same land: a patchwork that shows where pieces join.
        var grass = Color.Lerp(pal.Grass, pal.Grass2, 0.45f * Facets.Hash01(seed * 5 + 1)).Scale(0.96f + 0.08f * Facets.Hash01(seed * 7 + 2));
        Color Top(Vector2 at)
        {
            float n = 0.5f + 0.5f * MathF.Sin(at.X * 0.55f + _wave[5]) * MathF.Cos(at.Y * 0.45f + _wave[6]);
            var col = Color.Lerp(grass, pal.Grass2, n * n * 0.7f);
            return Facets.Shade(col, 0.045f, seed, face++);
        }

        float sea = -h;
        if (part == 0)
        {
            var rings = new[] { 0f, 0.42f, 0.76f, 1f };
            for (int s = 0; s < Samples; s += 2)
            {
                float a0 = Turn + AngleOf(s), a1 = Turn + AngleOf(s + 2);
                for (int r = 0; r < rings.Length - 1; r++)
                {
                    var p00 = Polar(Heart(a0) * rings[r], a0);
                    var p01 = Polar(Heart(a1) * rings[r], a1);
                    var p10 = Polar(Heart(a0) * rings[r + 1], a0);
                    var p11 = Polar(Heart(a1) * rings[r + 1], a1);
                    if (r == 0) kit.Tri(P(p00, 0), P(p10, 0), P(p11, 0), Top((p10 + p11) / 3f), Vector3.UnitY);
                    else
                    {
                        kit.Tri(P(p00, 0), P(p10, 0), P(p11, 0), Top((p00 + p10 + p11) / 3f), Vector3.UnitY);
                        kit.Tri(P(p00, 0), P(p11, 0), P(p01, 0), Top((p00 + p11 + p01) / 3f), Vector3.UnitY);
                    }
                }
            }

            for (int s = 0; s < Samples; s += 2)
            {
                float a0 = Turn + AngleOf(s), a1 = Turn + AngleOf(s + 2);
                Edge(kit, a0, a1, Heart, sea, pal, seed, s, P);
            }

            return kit.Build();
        }

        // A quarter: strips between the heart (hidden under it) and the shore.
        var fracs = new[] { -0.12f, 0.35f, 0.7f, 1f };
        float Radius(float a, float f) => f < 0 ? Heart(a) * (1f + f) : f >= 1f ? Shore(a) : Heart(a) + (Shore(a) - Heart(a)) * f;
        for (int s = 0; s < SamplesPerQuarter; s++)
        {
            float a0 = QuarterAngle(part, s), a1 = QuarterAngle(part, s + 1);
            for (int r = 0; r < fracs.Length - 1; r++)
            {
                var p00 = Polar(Radius(a0, fracs[r]), a0);
                var p01 = Polar(Radius(a1, fracs[r]), a1);
                var p10 = Polar(Radius(a0, fracs[r + 1]), a0);
                var p11 = Polar(Radius(a1, fracs[r + 1]), a1);
                kit.Tri(P(p00, 0), P(p10, 0), P(p11, 0), Top((p00 + p10 + p11) / 3f), Vector3.UnitY);
                kit.Tri(P(p00, 0), P(p11, 0), P(p01, 0), Top((p00 + p11 + p01) / 3f), Vector3.UnitY);
            }

            Edge(kit, a0, a1, Shore, sea, pal, seed, s, P);
        }

        CutSide(kit, QuarterAngle(part, 0), -1f, sea, pal, P, fracs, Radius);
        CutSide(kit, QuarterAngle(part, SamplesPerQuarter), 1f, sea, pal, P, fracs, Radius);
        return kit.Build();
    }

    /// <summary>The rim, cliff, beach and underwater skirt between two angles of an outline.</summary>
    private static void Edge(MeshKit kit, float a0, float a1, Func<float, float> radius, float sea, IslandPalette pal,
        int seed, int s, Func<Vector2, float, Vector3> P)
    {
        // Profile outward from the grass edge: (radius offset, height above the sea).
        float r0 = radius(a0), r1 = radius(a1);
        var profile = Profile(sea);
        var mid = Polar(r0, a0) + Polar(r1, a1);
        var outward = Vector3.Normalize(new Vector3(mid.X, 0, mid.Y));
        // The last step (the skirt) lies always under the sea: not built.
        for (int k = 0; k < profile.Length - 2; k++)
        {
            var (d0, y0, col) = profile[k];
            var (d1, y1, _) = profile[k + 1];
            var c = Facets.Shade(col(pal), 0.05f, seed + 31, s * 8 + k);
            var facing = Vector3.Normalize(outward + Vector3.UnitY * 0.6f);
            kit.Quad(P(Polar(r0 + d0, a0), y0), P(Polar(r1 + d0, a1), y0), P(Polar(r1 + d1, a1), y1), P(Polar(r0 + d1, a0), y1), c, facing);
        }
    }

    /// <summary>Steps of the shore outward from the grass edge: offset from the edge, height, colour.</summary>
    private static (float D, float Y, Func<IslandPalette, Color> Col)[] Profile(float sea) =>
    [
        (0f, 0f, p => p.Rim),
        (0.16f, -0.2f, p => p.Cliff),
        (0.26f, sea + 0.3f, p => p.Cliff),
        (BeachWidth, sea - 0.45f, p => p.Sand),
        (BeachWidth + 0.3f, sea - SkirtDepth, p => p.Sand.Scale(0.85f)),
    ];

    /// <summary>A quarter's straight side at one of its two ends, from the heart out to the end of the beach.</summary>
    private void CutSide(MeshKit kit, float a, float side, float sea, IslandPalette pal, Func<Vector2, float, Vector3> P,
        float[] fracs, Func<float, float, float> radius)
    {
        var normal2 = Polar(1f, a + side * MathF.PI / 2f);
        var facing = new Vector3(normal2.X, 0, normal2.Y);
        float inner = radius(a, fracs[0]), r = Shore(a);
        var profile = Profile(sea);
        var bottom = sea - SkirtDepth;
        // A band of grass edge along the top (through the corners the top surface has there, so no crack
        // opens between them), then a fan from the inner bottom corner over the rest: cliff, beach, skirt.
        const float band = 0.45f;
        var tops = new List<float>();
        for (int i = 0; i < fracs.Length - 1; i++) tops.Add(radius(a, fracs[i]));
        tops.Add(r);
        for (int i = 0; i < tops.Count - 1; i++)
        {
            kit.QuadLitAs(P(Polar(tops[i], a), 0f), P(Polar(tops[i + 1], a), 0f), P(Polar(tops[i + 1], a), -band), P(Polar(tops[i], a), -band), pal.Rim, facing,
                facing + Vector3.UnitY * 2f);
        }

        var (d1, y1, _) = profile[1];
        kit.Tri(P(Polar(r, a), 0f), P(Polar(r + d1, a), y1), P(Polar(r, a), -band), pal.Rim, facing);
        var corners = new List<(Vector3 At, Color Col)>();
        foreach (float t in tops) corners.Add((P(Polar(t, a), -band), pal.Cliff));
        for (int i = 1; i < profile.Length; i++)
        {
            var (d, y, col) = profile[i];
            corners.Add((P(Polar(r + d, a), y), i < 2 ? pal.Cliff : col(pal)));
        }

        var pivot = P(Polar(inner, a), bottom);
        for (int i = 0; i < corners.Count - 1; i++) kit.Tri(pivot, corners[i].At, corners[i + 1].At, corners[i + 1].Col, facing);
    }
}
