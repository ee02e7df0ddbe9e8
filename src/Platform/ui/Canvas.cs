namespace Hearth.Platform;

/// <summary>
/// A draw layer: the object and its subtree draw (and take the pointer) in the order of <see cref="SortOrder"/>
/// among all layers, over lower orders, whatever their place in the tree. A canvas inside another overrides it.
/// Elements outside any canvas are on layer 0.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }
}
