namespace Hearth.Platform;

/// <summary>
/// A coloured rectangle or a tinted sprite: rounded corners, a soft shadow, an outline, and a partial fill
/// (progress bars, cool-down rings). Without a sprite it draws a plain filled shape.
/// </summary>
public class Image : UiElement, IHasFill
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public FillMethod Fill { get; set; }

    /// <summary>How much of the fill is shown, 0..1 (drawn only when <see cref="Fill"/> is set).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fills from the right (or top) instead of the left (or bottom).</summary>
    public bool FillReverse { get; set; }

    public float CornerRadius { get; set; }
    public float ShadowSize { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.25f);
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public override float DrawMargin => ShadowSize + OutlineWidth;

    /// <summary>Makes an image on a new interface object under the parent.</summary>
    public static Image Create(SceneObject? parent, string name, Color color, float width = 100, float height = 100)
    {
        var o = UiRoot.NewObject(name, parent);
        o.Rect!.SizeDelta = new System.Numerics.Vector2(width, height);
        var img = o.AddBehaviour<Image>();
        img.Color = color;
        return img;
    }

    protected internal override void Emit(UiPaint paint)
    {
        var color = Color;
        float a = color.A * paint.Alpha;
        bool outline = OutlineWidth > 0 && OutlineColor.A > 0;
        if (a <= 0f && !outline) return;
        if (Fill != FillMethod.None && _fillAmount <= 0f && !outline) return;
        var rect = paint.Pixels;
        if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } sp && rect.W > 0 && rect.H > 0)
        {
            float k = MathF.Min(rect.W / sp.Width, rect.H / sp.Height);
            float w = sp.Width * k, h = sp.Height * k;
            rect = new RectF(rect.X + (rect.W - w) / 2f, rect.Y + (rect.H - h) / 2f, w, h);
        }

        float s = paint.Scale;
        var c = paint.Rent();
        c.Kind = Sprite != null ? UiDrawKind.Image : UiDrawKind.Rect;
        c.Rect = rect;
        c.Color = color.WithAlpha(a);
        c.Sprite = Sprite;
        c.CornerRadius = CornerRadius * s;
        c.ShadowSize = ShadowSize * s;
        c.ShadowColor = ShadowColor.WithAlpha(ShadowColor.A * paint.Alpha);
        c.OutlineWidth = OutlineWidth * s;
        c.OutlineColor = OutlineColor.WithAlpha(OutlineColor.A * paint.Alpha);
        c.Fill = Fill;
        c.FillAmount = _fillAmount;
        c.FillReverse = FillReverse;
        c.Grey = Grey;
        paint.Add(c);
    }
}
