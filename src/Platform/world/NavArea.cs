using System.Numerics;

namespace Hearth.Platform;

/// <summary>One walkable shape on the ground plane (x, z) of a <see cref="NavArea"/>'s object.</summary>
public abstract record NavShape
{
    /// <summary>Whether the local ground point lies inside.</summary>
    public abstract bool Contains(Vector2 p);

    /// <summary>Local ground bounds (min, max).</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds();

    /// <summary>The point of the shape nearest a local ground point.</summary>
    public abstract Vector2 Closest(Vector2 p);
}

public sealed record NavRect(Vector2 Center, Vector2 Size) : NavShape
{
    public override bool Contains(Vector2 p) =>
        MathF.Abs(p.X - Center.X) <= Size.X / 2f && MathF.Abs(p.Y - Center.Y) <= Size.Y / 2f;

    public override (Vector2 Min, Vector2 Max) Bounds() => (Center - Size / 2f, Center + Size / 2f);

    public override Vector2 Closest(Vector2 p) => Vector2.Clamp(p, Center - Size / 2f, Center + Size / 2f);
}

public sealed record NavDisc(Vector2 Center, float Radius) : NavShape
{
    public override bool Contains(Vector2 p) => Vector2.DistanceSquared(p, Center) <= Radius * Radius;

    public override (Vector2 Min, Vector2 Max) Bounds() => (Center - new Vector2(Radius), Center + new Vector2(Radius));

    public override Vector2 Closest(Vector2 p)
    {
        var d = p - Center;
        float l = d.Length();
        return l <= Radius ? p : Center + d / l * Radius;
    }
}

public sealed record NavPolygon(Vector2[] Points) : NavShape
{
    // Worked out once: the walkable ground asks for it at every point a path is checked at.
    private readonly (Vector2 Min, Vector2 Max) _bounds = BoundsOf(Points);

    public override bool Contains(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
        {
            var a = Points[i];
            var b = Points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }

        return inside;
    }

    public override (Vector2 Min, Vector2 Max) Bounds() => _bounds;

    private static (Vector2 Min, Vector2 Max) BoundsOf(Vector2[] points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    public override Vector2 Closest(Vector2 p)
    {
        if (Contains(p)) return p;
        var best = Points[0];
        float bestD = float.MaxValue;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
        {
            var a = Points[j];
            var ab = Points[i] - a;
            float k = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            var c = a + ab * k;
            float d = Vector2.DistanceSquared(p, c);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }

        return best;
    }
}

/// <summary>
/// Ground that agents may walk on, in its object's space (x, z of the local ground plane; its height is the
/// object's): its shapes less its holes (a pond, a house standing on it). Walkable only while enabled, so
/// revealing a piece of land opens its ground to the animals.
/// </summary>
public sealed class NavArea : Behaviour
{
    public List<NavShape> Shapes { get; } = new();

    /// <summary>Ground cut out of the shapes: nothing walks there.</summary>
    public List<NavShape> Holes { get; } = new();

    /// <summary>Whether a local ground point lies on one of the shapes, holes or not.</summary>
    public bool OnShapes(Vector2 p)
    {
        foreach (var s in Shapes)
        {
            if (!Near(s, p, 0f)) continue;
            if (s.Contains(p)) return true;
        }

        return false;
    }

    /// <summary>
    /// Whether a point lies within reach of a shape's bounds: one further off is neither in it nor within reach of
    /// it, and most points a path is checked at are far from most shapes (a house, a pond). A hair is added, so
    /// rounding at an edge never leaves out what the shape itself would count.
    /// </summary>
    private static bool Near(NavShape s, Vector2 p, float reach)
    {
        var (min, max) = s.Bounds();
        float r = reach + 1e-3f;
        return p.X >= min.X - r && p.Y >= min.Y - r && p.X <= max.X + r && p.Y <= max.Y + r;
    }

    /// <summary>
    /// Whether a local ground point is walkable here: on a shape and in no hole, nor nearer one than the
    /// clearance.
    /// </summary>
    public bool ContainsLocal(Vector2 p, float clearance = 0f)
    {
        if (!OnShapes(p)) return false;
        foreach (var h in Holes)
        {
            if (!Near(h, p, clearance)) continue;
            if (h.Contains(p)) return false;
            if (clearance > 0f && Vector2.DistanceSquared(h.Closest(p), p) < clearance * clearance) return false;
        }

        return true;
    }

    /// <summary>Cuts a polygon out of the walkable ground.</summary>
    public NavArea AddHole(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A hole in the ground needs three corners at least");
        Holes.Add(new NavPolygon(points));
        return this;
    }

    public NavArea AddRect(Vector2 center, Vector2 size)
    {
        Shapes.Add(new NavRect(center, size));
        return this;
    }

    public NavArea AddDisc(Vector2 center, float radius)
    {
        Shapes.Add(new NavDisc(center, radius));
        return this;
    }

    public NavArea AddPolygon(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A walkable polygon needs three corners at least");
        Shapes.Add(new NavPolygon(points));
        return this;
    }

    protected internal override void OnEnable() => Engine.World.NavAreas.Add(this);
    protected internal override void OnDisable() => Engine.World.NavAreas.Remove(this);

    internal Vector2 ToLocal(Vector3 world, Matrix4x4 inv)
    {
        var l = Vector3.Transform(world, inv);
        return new Vector2(l.X, l.Z);
    }

    /// <summary>The world point on the ground of this area for a local ground point.</summary>
    internal Vector3 ToWorld(Vector2 local) => Transform.TransformPoint(new Vector3(local.X, 0f, local.Y));
}
