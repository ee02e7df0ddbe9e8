using System.Numerics;

namespace Hearth.Platform;

/// <summary>A half line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} → {Direction})";
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Ray casts against the colliders of the running engine's world.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Engine.Require().World.Raycast(ray, out hit, maxDistance, layerMask);

    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Engine.Require().World.RaycastAll(ray, maxDistance, layerMask);

    /// <summary>The collider under a window pixel as the main camera sees it, or null.</summary>
    public static Collider? TapTest(Vector2 screenPoint, int layerMask = AllLayers)
    {
        var w = Engine.Require().World;
        var cam = w.MainCamera;
        if (cam == null) return null;
        return w.Raycast(cam.ScreenPointToRay(screenPoint), out var hit, cam.Far, layerMask) ? hit.Collider : null;
    }
}
