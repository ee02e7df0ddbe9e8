using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>Moves its object at a constant speed along its own axes.</summary>
public sealed class Move : Behaviour
{
    /// <summary>Units per second along the object's own x, y and z.</summary>
    public Vector3 speed = new(0f, 0f, 10f);

    protected override void Update() => Transform.LocalPosition += Vector3.Transform(speed * Engine.Time.DeltaTime, Transform.LocalRotation);
}
