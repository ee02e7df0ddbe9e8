using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Finds the height of the walkable ground under a walking animal. The islands are terraces at different
/// heights, and the navigation agent only runs straight lines between its corners, so the animal steps up and
/// down by what this says. The area it stood on last is asked first; only when it has left that one are the
/// others searched. Nothing is allocated.
/// </summary>
internal struct GroundProbe
{
    private NavArea? _area;
    private Matrix4x4 _toLocal;

    /// <summary>The ground height under the point (its height ignored), or false when no walkable area is there.</summary>
    public bool TryHeight(World world, Vector3 p, out float height) => TryHeight(world, p, holes: true, out height);

    /// <summary>As above; without holes, the ground a prop stands on counts as ground too.</summary>
    private bool TryHeight(World world, Vector3 p, bool holes, out float height)
    {
        if (_area is { IsActiveAndEnabled: true } last && Contains(last, _toLocal, p, holes, out height)) return true;
        var areas = world.WalkableAreas;
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if (ReferenceEquals(a, _area) || !Matrix4x4.Invert(a.Transform.WorldMatrix, out var inv)) continue;
            if (!Contains(a, inv, p, holes, out height)) continue;
            _area = a;
            _toLocal = inv;
            return true;
        }

        height = p.Y;
        return false;
    }

    /// <summary>How far apart the checks along a path lie, and how far to each side of it the ground must reach.</summary>
    public const float PathStep = 0.1f;
    public const float PathMargin = 0.15f;

    /// <summary>
    /// Whether a walk along the path keeps to the ground all the way, with a little ground to either side: the
    /// walkable areas join at corners and seams, and a straight way that grazes one would step over the water.
    /// The ground to the sides may be a prop's (a way round a pond hugs it, and the room it keeps round the
    /// water is the body's).
    /// </summary>
    public static bool PathHolds(World world, IReadOnlyList<Vector3> path)
    {
        var probe = new GroundProbe();
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var flat = new Vector2(b.X - a.X, b.Z - a.Z);
            float length = flat.Length();
            if (length < 1e-5f) continue;
            var side = new Vector3(-flat.Y, 0f, flat.X) / length * PathMargin;
            int n = (int)MathF.Ceiling(length / PathStep);
            for (int k = 0; k <= n; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)n);
                // The ends need only be walkable themselves: a target may lie near the edge of its zone's ground.
                bool end = (i == 1 && k == 0) || (i == path.Count - 1 && k == n);
                if (!probe.TryHeight(world, p, out _)) return false;
                if (end) continue;
                if (!probe.TryHeight(world, p + side, holes: false, out _) || !probe.TryHeight(world, p - side, holes: false, out _)) return false;
            }
        }

        return true;
    }

    private static bool Contains(NavArea a, Matrix4x4 toLocal, Vector3 p, bool holes, out float height)
    {
        var l = Vector3.Transform(p, toLocal);
        if (!(holes ? a.ContainsLocal(new Vector2(l.X, l.Z)) : a.OnShapes(new Vector2(l.X, l.Z))))
        {
            height = p.Y;
            return false;
        }

        height = a.Transform.TransformPoint(new Vector3(l.X, 0f, l.Z)).Y;
        return true;
    }
}
