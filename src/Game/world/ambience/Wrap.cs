using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Keeps a drifting object (a cloud, a patch of swell) inside a band of the world: what leaves on one side
/// comes back on the other, out where the haze hides the jump.
/// </summary>
public sealed class Wrap : Behaviour
{
    public float xMin = -100f, xMax = 100f, zMin = -100f, zMax = 100f;

    protected override void LateUpdate()
    {
        var p = Transform.LocalPosition;
        float w = xMax - xMin, d = zMax - zMin;
        if (w > 0 && p.X > xMax) p.X -= w;
        else if (w > 0 && p.X < xMin) p.X += w;
        if (d > 0 && p.Z > zMax) p.Z -= d;
        else if (d > 0 && p.Z < zMin) p.Z += d;
        Transform.LocalPosition = p;
    }
}
