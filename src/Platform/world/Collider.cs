/*
 * Tests rays against spheres and boxes that may be moved, turned or scaled. Enabled shapes sit in
 * the world's Colliders list. Raycast carries the ray into the shape's local space with the
 * inverse world matrix and lets IntersectLocal solve for the ray parameter t there, so the
 * subclasses deal only with an untransformed shape.
 */
using System.Numerics;

namespace Hearth.Platform;

/// <summary>A shape a ray can hit. Its object's layer decides which ray casts see it.</summary>
public abstract class Collider : Behaviour
{
    public int Layer => GameObject.Layer;

    protected internal override void OnEnable() => Engine.World.Colliders.Add(this);
    protected internal override void OnDisable() => Engine.World.Colliders.Remove(this);

    /// <summary>Distance along the ray to where it enters the shape. A ray starting inside does not hit.</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var inv)) return false;
        // In the shape's own space the ray keeps its parameter, so t is the world distance.
        var o = Vector3.Transform(ray.Origin, inv);
        // The direction must stay unnormalised. At scale 2, a ray from z = -3 along +z becomes
        // origin -1.5, direction 0.5; a 0.5 sphere then gives t = 2, matching the scaled radius of
        // 1.
        var d = Vector3.TransformNormal(ray.Direction, inv);
        return IntersectLocal(o, d, out distance) && distance >= 0f;
    }

    protected abstract bool IntersectLocal(Vector3 o, Vector3 d, out float t);
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    protected override bool IntersectLocal(Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        var oc = o - Center;
        float a = Vector3.Dot(d, d);
        float b = 2f * Vector3.Dot(oc, d);
        float c = Vector3.Dot(oc, oc) - Radius * Radius;
        // An origin inside or on the surface misses, so the smaller root below is the entry point.
        if (c <= 0f) return false;
        float disc = b * b - 4f * a * c;
        if (disc < 0f || a <= 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / (2f * a);
        return t >= 0f;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool IntersectLocal(Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        var min = Center - Size / 2f;
        var max = Center + Size / 2f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to this pair of faces never crosses them, so dividing is avoided
                // and only its position counts.
                if (oi < lo || oi > hi) return false;
                continue;
            }

            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }

        // Negative entry means the ray starts inside or the box lies behind it.
        if (tmin < 0f) return false;
        t = tmin;
        return true;
    }
}
