namespace Hearth.Platform;

/// <summary>
/// Clips the object's children to its rectangle (the viewport of a scroll view): they draw and take the pointer
/// only inside it, and those wholly outside are not drawn at all.
/// </summary>
public sealed class RectMask : Behaviour
{
    protected internal override void Awake()
    {
        if (GameObject.Rect == null) _ = new RectTransform(GameObject);
    }
}
