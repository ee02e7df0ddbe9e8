namespace Hearth.Platform;

/// <summary>
/// Something drawn in the interface: a panel, an image, a label. It lives on an object with a rectangle (one is
/// made when missing) and draws itself each frame through <see cref="Emit"/>. Subclasses that override
/// <see cref="Awake"/> call the base first.
/// </summary>
public abstract class UiElement : Behaviour, IHasAlpha, IHasColor
{
    /// <summary>Tint (images) or text colour (labels); its alpha multiplies with the alpha groups above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether the element takes the pointer (and so blocks what lies below it).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>The grey look of something that cannot be used now.</summary>
    public bool Grey { get; set; }

    /// <summary>The grey look for this element and everything under it.</summary>
    public bool GreyChildren { get; set; }

    /// <summary>How far (reference units) the drawing reaches beyond the rectangle (a shadow), for skipping what is off view.</summary>
    public virtual float DrawMargin => 0f;

    /// <summary>Sets the grey look on this element, and on the whole subtree when asked.</summary>
    public void SetGrey(bool grey, bool includeChildren = false)
    {
        Grey = grey;
        GreyChildren = grey && includeChildren;
    }

    protected internal override void Awake()
    {
        if (GameObject.Rect == null) _ = new RectTransform(GameObject);
    }

    /// <summary>Adds this frame's draw commands (rectangles in window pixels) through the paint.</summary>
    protected internal abstract void Emit(UiPaint paint);
}
