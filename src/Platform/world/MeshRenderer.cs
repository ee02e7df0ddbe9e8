using System.Numerics;

namespace Hearth.Platform;

/// <summary>Draws a mesh with its object's world matrix and a tint, while enabled.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Color Tint { get; set; } = Color.White;

    /// <summary>Hides the model without disabling the object (its behaviours go on).</summary>
    public bool Visible { get; set; } = true;

    protected internal override void OnEnable() => Engine.World.Renderers.Add(this);
    protected internal override void OnDisable() => Engine.World.Renderers.Remove(this);
}
