using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// A line (or wrapped block) of text inside its rectangle. Sizes are in reference units. It can size its width
/// to the text, shrink the font so the text never overflows, and show only the first characters (typing in).
/// Labels let the pointer through unless told otherwise.
/// </summary>
public class Label : UiElement, IHasText
{
    private string _text = "";
    private float _fontSize = 40f;
    private bool _bold;
    private bool _fitWidth;
    private bool _attached;
    private string? _fitCacheText;
    private float _fitCacheSize, _fitCacheWidth, _fitCacheHeight, _fitCacheResult;

    public override bool RaycastTarget { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            TextChanged();
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (value == _fontSize) return;
            _fontSize = value;
            TextChanged();
        }
    }

    public bool Bold
    {
        get => _bold;
        set
        {
            if (value == _bold) return;
            _bold = value;
            TextChanged();
        }
    }

    /// <summary>Font name; empty for the game's default face.</summary>
    public string Font { get; set; } = "";

    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public bool Wrap { get; set; }

    /// <summary>Width follows the text (plus <see cref="Padding"/> each side), as a content size fitter would.</summary>
    public bool FitWidth
    {
        get => _fitWidth;
        set
        {
            _fitWidth = value;
            if (value) TextChanged();
        }
    }

    /// <summary>Space left and right of the text when fitting the width.</summary>
    public float Padding { get; set; }

    /// <summary>The widest a fitted label grows (0: no limit); beyond it, <see cref="ShrinkToFit"/> takes over.</summary>
    public float MaxFitWidth { get; set; }

    /// <summary>A single line too wide for the rectangle is drawn smaller, down to <see cref="MinFontSize"/>.</summary>
    public bool ShrinkToFit { get; set; } = true;

    public float MinFontSize { get; set; } = 18f;

    /// <summary>How many characters are shown (-1: all). Typing tweens count this up.</summary>
    public int VisibleCharacters { get; set; } = -1;

    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>Text as wide as this, in reference units, one line at the current size.</summary>
    public Vector2 Measure(string text) => Engine.Backend.Text.Measure(text, _fontSize, _bold);

    /// <summary>The width the text needs on one line, including padding.</summary>
    public float PreferredWidth
    {
        get
        {
            if (_text.IndexOf('\n') < 0) return Measure(_text).X + Padding * 2;
            float widest = 0;
            foreach (var line in _text.Split('\n')) widest = MathF.Max(widest, Measure(line).X);
            return widest + Padding * 2;
        }
    }

    /// <summary>Shows the first part of a text, as a typing effect does at a fraction of its time.</summary>
    public void SetTyped(string fullText, float fraction)
    {
        Text = fullText;
        VisibleCharacters = fraction >= 1f ? -1 : (int)(Math.Clamp(fraction, 0f, 1f) * fullText.Length);
    }

    /// <summary>Makes a label on a new interface object under the parent.</summary>
    public static Label Create(SceneObject? parent, string name, string text, float fontSize = 40f, float width = 400, float height = 60)
    {
        var o = UiRoot.NewObject(name, parent);
        o.Rect!.SizeDelta = new Vector2(width, height);
        var l = o.AddBehaviour<Label>();
        l.Color = Color.Black;
        l.FontSize = fontSize;
        l.Text = text;
        return l;
    }

    protected internal override void Awake()
    {
        base.Awake();
        _attached = true;
        TextChanged();
    }

    private void TextChanged()
    {
        // Set before being attached: Awake catches up.
        if (!_attached || IsDestroyed) return;
        var o = GameObject;
        o.Engine.Backend.Text.Require(_text);
        if (!_fitWidth || o.Rect == null) return;
        float w = PreferredWidth;
        if (MaxFitWidth > 0) w = MathF.Min(w, MaxFitWidth);
        o.Rect.SetWidth(w);
    }

    /// <summary>
    /// The font size the text is drawn at: smaller when it would not fit the box (the widest line for single
    /// lines, the estimated wrapped lines against the height when wrapping).
    /// </summary>
    public float FittedFontSize(float width, float height = 0f)
    {
        if (!ShrinkToFit || _text.Length == 0 || width <= 0) return _fontSize;
        if (ReferenceEquals(_fitCacheText, _text) && _fitCacheSize == _fontSize && _fitCacheWidth == width &&
            _fitCacheHeight == height) return _fitCacheResult;
        float room = MathF.Max(1f, width - Padding * 2);
        float k = 1f;
        var lines = _text.Split('\n');
        float lineH = Measure("A").Y;
        if (!Wrap)
        {
            float widest = 0;
            foreach (var line in lines) widest = MathF.Max(widest, Measure(line).X);
            if (widest > room) k = room / widest;
            // One line may use the leading; more lines need their full line height.
            float tall = lines.Length == 1 ? _fontSize : lines.Length * lineH;
            if (height > 0 && tall > height) k = MathF.Min(k, height / tall);
        }
        else if (height > 0)
        {
            // Text measures in proportion to its size, so the wrapped line count at a smaller size is an estimate
            // from the full-size widths.
            var widths = new float[lines.Length];
            for (int i = 0; i < lines.Length; i++) widths[i] = Measure(lines[i]).X;
            float minK = MinFontSize / MathF.Max(_fontSize, 1e-3f);
            while (k > minK)
            {
                int n = 0;
                foreach (var w in widths) n += Math.Max(1, (int)MathF.Ceiling(w * k / room - 1e-4f));
                if (n * lineH * k <= height) break;
                k *= 0.95f;
            }
        }

        float size = MathF.Max(MathF.Min(MinFontSize, _fontSize), _fontSize * k);
        _fitCacheText = _text;
        _fitCacheSize = _fontSize;
        _fitCacheWidth = width;
        _fitCacheHeight = height;
        _fitCacheResult = size;
        return size;
    }

    protected internal override void Emit(UiPaint paint)
    {
        if (_text.Length == 0 || VisibleCharacters == 0) return;
        float a = Color.A * paint.Alpha;
        if (a <= 0f) return;
        float unitWidth = paint.ScaleX != 0 ? paint.Pixels.W / MathF.Abs(paint.ScaleX) : 0;
        float unitHeight = paint.ScaleY != 0 ? paint.Pixels.H / MathF.Abs(paint.ScaleY) : 0;
        float s = paint.Scale;
        string text = VisibleCharacters > 0 && VisibleCharacters < _text.Length ? _text[..VisibleCharacters] : _text;
        var rect = paint.Pixels;
        if (Padding > 0) rect = new RectF(rect.X + Padding * s, rect.Y, MathF.Max(0, rect.W - 2 * Padding * s), rect.H);
        var c = paint.Rent();
        c.Kind = UiDrawKind.Text;
        c.Rect = rect;
        c.Color = Color.WithAlpha(a);
        c.Text = text;
        c.FontSize = FittedFontSize(unitWidth, unitHeight) * s;
        c.Align = Align;
        c.VAlign = VAlign;
        c.Wrap = Wrap;
        c.Bold = _bold;
        c.Font = Font;
        c.OutlineWidth = OutlineWidth * s;
        c.OutlineColor = OutlineColor.WithAlpha(OutlineColor.A * paint.Alpha);
        c.Grey = Grey;
        paint.Add(c);
    }
}
