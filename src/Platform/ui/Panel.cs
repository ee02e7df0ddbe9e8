namespace Hearth.Platform;

/// <summary>The game's card look: a rounded, softly shadowed cream panel. An image with other defaults.</summary>
public class Panel : Image
{
    public static readonly Color Cream = Color.FromHex(0xFFF6E4);

    public Panel()
    {
        Color = Cream;
        CornerRadius = 28f;
        ShadowSize = 12f;
    }

    /// <summary>Makes a panel on a new interface object under the parent.</summary>
    public static Panel Create(SceneObject? parent, string name, float width, float height)
    {
        var o = UiRoot.NewObject(name, parent);
        o.Rect!.SizeDelta = new System.Numerics.Vector2(width, height);
        return o.AddBehaviour<Panel>();
    }
}
