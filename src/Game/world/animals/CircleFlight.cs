using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Keeps a flyer circling over the spot it was put on: round a circle of <see cref="Radius"/> at
/// <see cref="Height"/> above that spot, at <see cref="Speed"/> units a second, banking into the turn and rising
/// and falling a little. Placing the object somewhere else (in its parent's space) makes that the new spot.
/// </summary>
public sealed class CircleFlight : Behaviour
{
    private Vector3 _spot, _placed;
    private bool _hasSpot;
    // Double: the bird circles for as long as the game runs.
    private double _angle;

    public float Radius { get; set; } = 3f;
    public float Height { get; set; } = 3f;
    public float Speed { get; set; } = 1.5f;

    /// <summary>The ground spot the flyer circles over, in its parent's space.</summary>
    public Vector3 Spot => _spot;

    protected override void Update()
    {
        var here = Transform.LocalPosition;
        if (!_hasSpot || Vector3.DistanceSquared(here, _placed) > 1e-8f)
        {
            _spot = here;
            _hasSpot = true;
            _angle = 0f;
        }

        float r = MathF.Max(Radius, 0.1f);
        _angle += Speed / r * Engine.Time.DeltaTime;
        float bob = 0.25f * (float)Math.Sin(_angle * 2.3);
        float cos = (float)Math.Cos(_angle), sin = (float)Math.Sin(_angle);
        var offset = new Vector3(cos * r, Height + bob, sin * r);
        var heading = new Vector3(-sin, 0f, cos);
        _placed = _spot + offset - new Vector3(r, 0f, 0f);
        Transform.LocalPosition = _placed;
        // Face along the circle, leaning in toward its middle.
        var face = Transform.LookRotation(heading, Vector3.UnitY);
        Transform.LocalRotation = face * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
    }
}
