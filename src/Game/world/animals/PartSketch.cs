using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// One moving part of an animal model while it is being designed: the pivot it turns about and the shapes hung
/// on it. Shapes are placed in the model's own space (the ground under the animal at the origin, facing +Z) and
/// kept relative to the pivot, so a design reads as one drawing of the whole animal. The part is built at each
/// <see cref="ModelDetail"/>: in full for animals near the camera, and with fewer facets and without the smaller
/// touches for animals far off, where those would cover a pixel or less anyway.
/// </summary>
public sealed class PartSketch
{

    private readonly List<Shape> _shapes = new();

    private enum ShapeKind { Sphere, Tube, Box }

    private readonly record struct Shape(ShapeKind Kind, Matrix4x4 Local, Color Color, int Segments, float Size,
        float Bottom = 0f, float Top = 0f, float Length = 0f);

    internal PartSketch(string name, PartRole role, Vector3 pivot, float phase, float side)
    {
        Name = name;
        Role = role;
        Pivot = pivot;
        Phase = phase;
        Side = side;
    }

    public string Name { get; }
    public PartRole Role { get; }

    /// <summary>Where the part turns, in model space.</summary>
    public Vector3 Pivot { get; }

    /// <summary>For legs: where in the stride cycle (0..1) this leg is when the cycle starts.</summary>
    public float Phase { get; }

    /// <summary>For wings and paired parts: -1 on the animal's left (-X), +1 on its right (+X).</summary>
    public float Side { get; }

    /// <summary>The part's mesh at a level of detail.</summary>
    internal Mesh Build(ModelDetail detail = ModelDetail.Full)
    {
        var b = new MeshBuilder(detail == ModelDetail.Full ? Name : $"{Name}_{detail}");
        // Far off: rounder shapes get fewer facets and the smallest touches (glints, nostrils) go; at a
        // distance where the animal is a speck, only its big shapes and colours are left.
        var (smallest, round, tube) = detail switch
        {
            ModelDetail.Full => (0f, int.MaxValue, int.MaxValue),
            ModelDetail.Far => (0.016f, 5, 4),
            _ => (0.04f, 4, 3),
        };
        foreach (var s in _shapes)
        {
            if (s.Size <= smallest) continue;
            switch (s.Kind)
            {
                case ShapeKind.Sphere:
                    b.Add(LowPoly.Sphere(Math.Min(s.Segments, round)), s.Local, s.Color);
                    break;
                case ShapeKind.Tube:
                    b.Add(LowPoly.Tube(s.Bottom, s.Top, s.Length, Math.Min(s.Segments, tube)), s.Local, s.Color);
                    break;
                default:
                    b.Box(Vector3.One, s.Color, s.Local);
                    break;
            }
        }

        return b.Build();
    }

    private PartSketch Add(Shape s)
    {
        _shapes.Add(s);
        return this;
    }

    private PartSketch Sphere(Matrix4x4 m, uint color, int segments, float size) =>
        Add(new Shape(ShapeKind.Sphere, Place(m), C(color), segments, size));

    private PartSketch Tube(Matrix4x4 m, float bottom, float top, float length, uint color, int segments) =>
        Add(new Shape(ShapeKind.Tube, Place(m), C(color), segments, MathF.Max(length, MathF.Max(bottom, top)), bottom, top, length));

    private Matrix4x4 Place(Matrix4x4 local) => local * Matrix4x4.CreateTranslation(-Pivot);

    private static Color C(uint hex) => Color.FromHex(hex);

    private static Matrix4x4 Turn(Vector3 degrees) => Matrix4x4.CreateFromQuaternion(Transform.FromEuler(degrees));

    /// <summary>A rotation taking +Y onto the direction.</summary>
    private static Matrix4x4 Along(Vector3 dir)
    {
        dir = Vector3.Normalize(dir);
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        if (dot > 0.9999f) return Matrix4x4.Identity;
        if (dot < -0.9999f) return Matrix4x4.CreateRotationX(MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Matrix4x4.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    // ---- shapes -----------------------------------------------------------------------------------

    /// <summary>An ellipsoid with the given radii, turned by Euler degrees.</summary>
    public PartSketch Ball(Vector3 centre, Vector3 radii, uint color, int segments = 8, Vector3 turn = default)
    {
        var m = Matrix4x4.CreateScale(radii) * Turn(turn) * Matrix4x4.CreateTranslation(centre);
        return Sphere(m, color, segments, MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z)));
    }

    public PartSketch Ball(Vector3 centre, float radius, uint color, int segments = 8) =>
        Ball(centre, new Vector3(radius), color, segments);

    /// <summary>A rod (or a tapering one) from a to b.</summary>
    public PartSketch Stick(Vector3 a, Vector3 b, float radiusA, float radiusB, uint color, int segments = 6)
    {
        var d = b - a;
        return Tube(Along(d) * Matrix4x4.CreateTranslation(a), radiusA, radiusB, d.Length(), color, segments);
    }

    /// <summary>A cone with its base round a and its point at b (horns, spines, beaks, ears).</summary>
    public PartSketch Spike(Vector3 a, Vector3 b, float radius, uint color, int segments = 5)
    {
        var d = b - a;
        return Tube(Along(d) * Matrix4x4.CreateTranslation(a), radius, 0f, d.Length(), color, segments);
    }

    /// <summary>A flattened cone: base radii (x, z) round a, point at b, turned about its own axis by spin degrees.</summary>
    public PartSketch Flap(Vector3 a, Vector3 b, float width, float thickness, uint color, float spin = 0f, int segments = 6)
    {
        var d = b - a;
        var m = Matrix4x4.CreateScale(width, 1f, thickness) * Matrix4x4.CreateRotationY(spin * MathF.PI / 180f) *
                Along(d) * Matrix4x4.CreateTranslation(a);
        var t = new Shape(ShapeKind.Tube, Place(m), C(color), segments, MathF.Max(d.Length(), width), 1f, 0f, d.Length());
        return Add(t);
    }

    /// <summary>A box, turned by Euler degrees.</summary>
    public PartSketch Block(Vector3 centre, Vector3 size, uint color, Vector3 turn = default)
    {
        var m = Matrix4x4.CreateScale(size) * Turn(turn) * Matrix4x4.CreateTranslation(centre);
        return Add(new Shape(ShapeKind.Box, Place(m), C(color), 0, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / 2f));
    }

    /// <summary>
    /// A flat patch lying on a surface (a spot, a stripe, a marking): at a point with the surface's outward
    /// normal, stretched along the tangent's direction by length and across it by width.
    /// </summary>
    public PartSketch Patch(Vector3 point, Vector3 normal, Vector3 along, float length, float width, uint color, int segments = 5)
    {
        var n = Vector3.Normalize(normal);
        var t = along - n * Vector3.Dot(along, n);
        t = t.LengthSquared() < 1e-8f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(t);
        var b = Vector3.Cross(t, n);
        float thick = MathF.Min(length, width) * 0.22f;
        var basis = new Matrix4x4(t.X, t.Y, t.Z, 0, n.X, n.Y, n.Z, 0, b.X, b.Y, b.Z, 0, 0, 0, 0, 1);
        var at = point - n * thick * 0.4f;
        var m = Matrix4x4.CreateScale(length, thick, width) * basis * Matrix4x4.CreateTranslation(at);
        return Sphere(m, color, segments, MathF.Max(length, width));
    }

    /// <summary>A patch on the surface of an ellipsoid (centre, radii) in the given direction from its centre.</summary>
    public PartSketch Spot(Vector3 centre, Vector3 radii, Vector3 direction, float length, float width, uint color,
        Vector3 along = default, int segments = 5)
    {
        var u = Vector3.Normalize(direction);
        float k = 1f / MathF.Sqrt(u.X * u.X / (radii.X * radii.X) + u.Y * u.Y / (radii.Y * radii.Y) + u.Z * u.Z / (radii.Z * radii.Z));
        var p = u * k;
        var n = new Vector3(p.X / (radii.X * radii.X), p.Y / (radii.Y * radii.Y), p.Z / (radii.Z * radii.Z));
        return Patch(centre + p, n, along == default ? Vector3.UnitZ : along, length, width, color, segments);
    }

    /// <summary>
    /// A band round a body or limb: a thin disc across the axis, a little wider than the radii there, so that its
    /// rim shows as a stripe all the way round.
    /// </summary>
    public PartSketch Band(Vector3 at, Vector3 axis, float radiusX, float radiusY, float thickness, uint color, int segments = 8)
    {
        var m = Matrix4x4.CreateScale(radiusX, thickness, radiusY) * Along(axis) * Matrix4x4.CreateTranslation(at);
        return Sphere(m, color, segments, MathF.Max(radiusX, radiusY));
    }

    /// <summary>A band round an ellipsoid (centre, radii) across its length (z) at the given fraction of its half-length.</summary>
    public PartSketch BodyBand(Vector3 centre, Vector3 radii, float at, float thickness, uint color, float lean = 0f)
    {
        float k = MathF.Sqrt(MathF.Max(0f, 1f - at * at));
        var axis = Vector3.Transform(Vector3.UnitZ, Matrix4x4.CreateRotationX(lean * MathF.PI / 180f));
        return Band(centre + new Vector3(0, 0, at * radii.Z), axis, radii.X * k + 0.012f, radii.Y * k + 0.012f, thickness, color);
    }

    /// <summary>A shiny dark eye with a glint toward the front and up, as on the list icons.</summary>
    public PartSketch Eye(Vector3 centre, float radius, uint color = AnimalPalette.Ink)
    {
        // A touch larger than life: big eyes read from far off and look friendly.
        radius *= 1.2f;
        Ball(centre, radius, color, 6);
        var glint = centre + new Vector3(centre.X * 0.15f, radius * 0.45f, radius * 0.62f);
        return Ball(glint, radius * 0.38f, AnimalPalette.Glint, 5);
    }

    /// <summary>The same shape on both sides: the action gets x = +1 and then x = -1 to multiply with.</summary>
    public PartSketch Both(Action<float> shape)
    {
        shape(1f);
        shape(-1f);
        return this;
    }
}
