using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>Spins its object at a constant rate: windmill sails, a weathervane, a turning star.</summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Degrees per second about the object's own axes.</summary>
    public Vector3 eulerAngle;

    /// <summary>Turn with the game's scaled time (stops when the world is frozen); else with real time.</summary>
    public bool timeScale = true;

    protected override void Update()
    {
        float dt = timeScale ? Engine.Time.DeltaTime : Engine.Time.UnscaledDeltaTime;
        Transform.Rotate(eulerAngle * dt);
    }
}
