using Hearth.Platform;

namespace BriskUI;

/// <summary>
/// An instance's own draw layer as the stack sees it: overridden sorting, a sorting layer and an order.
/// </summary>
public sealed class DrawLayer : Behaviour
{
    public bool OverrideSorting { get; set; }
    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }

    public static DrawLayer? Find(SceneObject o) => o.GetBehaviour<DrawLayer>();

    public static DrawLayer GetOrAdd(SceneObject o) => o.GetOrAddBehaviour<DrawLayer>();

    public static void EnsureHitTest(SceneObject o) { }
}
