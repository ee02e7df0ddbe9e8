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
    public bool TryHeight(World world, Vector3 p, out float height)
    {
        if (_area is { IsActiveAndEnabled: true } last && Contains(last, _toLocal, p, out height)) return true;
        var areas = world.WalkableAreas;
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if (ReferenceEquals(a, _area) || !Matrix4x4.Invert(a.Transform.WorldMatrix, out var inv)) continue;
            if (!Contains(a, inv, p, out height)) continue;
            _area = a;
            _toLocal = inv;
            return true;
        }

        height = p.Y;
        return false;
    }

    private static bool Contains(NavArea a, Matrix4x4 toLocal, Vector3 p, out float height)
    {
        var l = Vector3.Transform(p, toLocal);
        var flat = new Vector2(l.X, l.Z);
        var shapes = a.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (!shapes[i].Contains(flat)) continue;
            height = a.Transform.TransformPoint(new Vector3(l.X, 0f, l.Z)).Y;
            return true;
        }

        height = p.Y;
        return false;
    }
}
