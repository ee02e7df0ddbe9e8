using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>Turns the sun about its own x and y axes, degrees per second.</summary>
public sealed class SunControl : Behaviour
{
    public float sunRotationSpeed_x;
    public float sunRotationSpeed_y;

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        Transform.Rotate(new Vector3(sunRotationSpeed_x * dt, sunRotationSpeed_y * dt, 0f));
    }
}
