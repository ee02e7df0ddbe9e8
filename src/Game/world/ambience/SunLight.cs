using Hearth.Platform;

namespace UI;

/// <summary>Points the world's light along its object's forward, so a turning sun turns the light.</summary>
public sealed class SunLight : Behaviour
{
    protected override void LateUpdate() => Engine.World.Light.Direction = Transform.Forward;
}
