namespace Hearth.Platform;

/// <summary>A card: a rounded, softly shadowed image. Its colour is the caller's; white until set.</summary>
public class Panel : Image
{
    public Panel()
    {
        Color = Color.White;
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
