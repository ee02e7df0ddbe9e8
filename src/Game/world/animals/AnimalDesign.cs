using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// One finished part of a design: its pivot, role, and its mesh at each level of detail (shared by every animal
/// of the kind).
/// </summary>
public sealed record DesignPart(string Name, PartRole Role, Vector3 Pivot, float Phase, float Side, Mesh[] Meshes)
{
    public Mesh Mesh => Meshes[0];

    public Mesh MeshAt(ModelDetail detail) => Meshes[(int)detail];
}

/// <summary>
/// A kind's finished model: the meshes of its parts, built once and shared by every animal of that kind, with
/// how it moves and how big it is. The drawing is built at the size it stands in the world (scale times as
/// large), with its stride and bounce grown alike.
/// </summary>
public sealed class AnimalDesign
{
    public AnimalDesign(AnimalSketch sketch, float scale = 1f)
    {
        Id = sketch.Id;
        Scale = scale;
        Gait = sketch.Gait;
        Stride = sketch.Stride * scale;
        Bounce = sketch.Bounce * scale;
        Swing = sketch.Swing;
        GrazeBow = sketch.GrazeBow;
        TailWag = sketch.TailWag;
        TailWagsUpDown = sketch.TailWagsUpDown;
        Flap = sketch.Flap;
        FlapRate = sketch.FlapRate;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in sketch.Parts)
        {
            var meshes = Enum.GetValues<ModelDetail>().Select(d => Scaled(p.Build(d), scale)).ToArray();
            var mesh = meshes[0];
            var pivot = p.Pivot * scale;
            Parts.Add(new DesignPart(p.Name, p.Role, pivot, p.Phase, p.Side, meshes));
            for (int i = 0; i < meshes.Length; i++) _vertices[i] += meshes[i].VertexCount;
            var (lo, hi) = mesh.Bounds();
            min = Vector3.Min(min, lo + pivot);
            max = Vector3.Max(max, hi + pivot);
        }

        Min = min;
        Max = max;
        if (Gait != Gait.Fly) Shadow = ShadowDisc(0.5f * (max.X - min.X) * 1.05f, 0.5f * (max.Z - min.Z) * 0.95f);
    }

    /// <summary>A part's mesh grown about its pivot (a uniform scale keeps the normals as they are).</summary>
    private static Mesh Scaled(Mesh mesh, float scale)
    {
        if (scale == 1f) return mesh;
        var positions = mesh.Positions;
        for (int i = 0; i < positions.Count; i++) positions[i] *= scale;
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// A soft dark patch on the ground under a walking kind: darkest in the middle and fading to nothing at the
    /// rim, so the animal stands on the ground instead of floating over it.
    /// </summary>
    private static Mesh ShadowDisc(float rx, float rz)
    {
        const int seg = 12;
        var m = new Mesh("Shadow") { Transparent = true };
        var shade = Color.FromHex(0x24301E);
        void Add(float x, float z, float alpha)
        {
            m.Positions.Add(new Vector3(x, 0f, z));
            m.Normals.Add(Vector3.UnitY);
            m.Colors.Add(shade.WithAlpha(alpha));
        }

        Add(0f, 0f, 0.34f);
        for (int ring = 1; ring <= 2; ring++)
        for (int i = 0; i < seg; i++)
        {
            float a = 6.2831855f * i / seg, k = ring == 1 ? 0.62f : 1f;
            Add(MathF.Cos(a) * rx * k, MathF.Sin(a) * rz * k, ring == 1 ? 0.24f : 0f);
        }

        for (int i = 0; i < seg; i++)
        {
            int j = (i + 1) % seg;
            // Counter-clockwise seen from above.
            m.Indices.AddRange([0, 1 + j, 1 + i]);
            m.Indices.AddRange([1 + i, 1 + j, 1 + seg + j]);
            m.Indices.AddRange([1 + i, 1 + seg + j, 1 + seg + i]);
        }

        m.MarkChanged();
        return m;
    }

    /// <summary>The patch under the animal, or null for flyers.</summary>
    public Mesh? Shadow { get; }

    public int Id { get; }

    /// <summary>How much larger than drawn the model is built.</summary>
    public float Scale { get; }

    public List<DesignPart> Parts { get; } = new();
    private readonly int[] _vertices = new int[3];

    /// <summary>Vertices of the full build.</summary>
    public int VertexCount => _vertices[0];

    public int VertexCountAt(ModelDetail detail) => _vertices[(int)detail];

    /// <summary>Corners of the model's box at rest, in its own space.</summary>
    public Vector3 Min { get; }

    public Vector3 Max { get; }
    public float Height => Max.Y;

    public Gait Gait { get; }
    public float Stride { get; }
    public float Bounce { get; }
    public float Swing { get; }
    public float GrazeBow { get; }
    public float TailWag { get; }
    public bool TailWagsUpDown { get; }
    public float Flap { get; }
    public float FlapRate { get; }
}
