/*
 * Each frame the two speeds, in units per second, become a step that is turned by the object's
 * local rotation before it moves the position.
 */
using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>Drifts a cloud along its own x and z.</summary>
public sealed class CloudsControl : Behaviour
{
    public float cloudsMoveSpeed_x;
    public float cloudsMoveSpeed_z;

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        var step = new Vector3(cloudsMoveSpeed_x * dt, 0f, cloudsMoveSpeed_z * dt);
        Transform.LocalPosition += Vector3.Transform(step, Transform.LocalRotation);
    }
}
