using System.Numerics;

namespace Hearth.Platform;

/// <summary>A colour with components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromHex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Color WithAlpha(float a) => this with { A = a };
    public Color Scale(float k) => new(R * k, G * k, B * k, A);
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The grey look of a disabled control: luminance, same alpha.</summary>
    public Color Grey()
    {
        float l = 0.3f * R + 0.59f * G + 0.11f * B;
        return new Color(l, l, l, A);
    }
}

public enum UiDrawKind
{
    /// <summary>A filled rectangle, optionally rounded and with a soft shadow.</summary>
    Rect,

    /// <summary>A sprite stretched over the rectangle, tinted, optionally filled partly.</summary>
    Image,

    /// <summary>A line of (possibly wrapped) text inside the rectangle.</summary>
    Text,

    /// <summary>Start clipping later commands to the rectangle (scroll views). Nested clips intersect.</summary>
    ClipPush,

    /// <summary>End the innermost clip.</summary>
    ClipPop,
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public enum TextAlign { Left, Center, Right }

public enum TextVAlign { Top, Middle, Bottom }

/// <summary>One interface draw command. Rectangles are in window pixels, already fitted and scaled.</summary>
public sealed class UiDrawCommand
{
    public UiDrawKind Kind;
    public RectF Rect;
    public Color Color = Color.White;
    public float CornerRadius;
    public float ShadowSize;
    public Color ShadowColor = new(0, 0, 0, 0.25f);
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;
    public Sprite? Sprite;
    public FillMethod Fill;
    public float FillAmount = 1f;

    /// <summary>For horizontal/vertical fills: false fills from left/bottom, true from right/top.</summary>
    public bool FillReverse;

    public bool Grey;
    public string? Text;
    public float FontSize;
    public TextAlign Align = TextAlign.Center;
    public TextVAlign VAlign = TextVAlign.Middle;
    public bool Wrap;
    public bool Bold;

    /// <summary>Font name for text ("" or null is the game's default face).</summary>
    public string? Font;

    /// <summary>Degrees clockwise about the rectangle's centre (a spinning busy icon); 0 for nearly everything.</summary>
    public float Rotation;

    /// <summary>Path of the element that drew this command, so tests can ask what was drawn where.</summary>
    public string? Source;

    /// <summary>Back to a fresh command's values, for use again in a later frame.</summary>
    internal void Reset()
    {
        Kind = UiDrawKind.Rect;
        Rect = default;
        Color = Color.White;
        CornerRadius = 0;
        ShadowSize = 0;
        ShadowColor = new Color(0, 0, 0, 0.25f);
        OutlineWidth = 0;
        OutlineColor = Color.Black;
        Sprite = null;
        Fill = FillMethod.None;
        FillAmount = 1f;
        FillReverse = false;
        Grey = false;
        Text = null;
        FontSize = 0;
        Align = TextAlign.Center;
        VAlign = TextVAlign.Middle;
        Wrap = false;
        Bold = false;
        Font = null;
        Rotation = 0;
        Source = null;
    }
}

/// <summary>One model drawn in the world: a mesh, its world matrix and a tint.</summary>
public readonly record struct MeshDrawCommand(Mesh Mesh, Matrix4x4 World, Color Tint);

/// <summary>The camera of the world pass.</summary>
public sealed class CameraState
{
    public Vector3 Position;
    public Vector3 Target;
    public Vector3 Up = Vector3.UnitY;
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
}

/// <summary>Lighting of the world pass: one directional light with ambient, and fog toward the horizon.</summary>
public sealed class LightState
{
    public Vector3 Direction = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color LightColor = new(1f, 0.97f, 0.9f);
    public Color Ambient = new(0.45f, 0.5f, 0.6f);
    public Color FogColor = new(0.7f, 0.85f, 0.95f);
    public float FogStart = 60f;
    public float FogEnd = 220f;
}

/// <summary>
/// Everything one frame draws: the world pass (opaque then transparent meshes), then the interface. The engine
/// keeps two and fills them in turn, so a frame's lists and interface commands are made once and used again
/// (the frame before stays as it was while the next one is built).
/// </summary>
public sealed class DrawList
{
    public static readonly Color DefaultClearColor = new(0.55f, 0.78f, 0.93f);

    private readonly List<UiDrawCommand> _spare = new();
    private int _rented;

    public Color ClearColor = DefaultClearColor;
    public CameraState? Camera;
    public LightState Light = new();
    public readonly List<MeshDrawCommand> Meshes = new();
    public readonly List<UiDrawCommand> Ui = new();

    /// <summary>
    /// Meshes offered this frame to be got ready for drawing without being drawn (a world built behind a loading
    /// screen), so their first drawing finds them prepared. A backend that prepares nothing ignores them.
    /// </summary>
    public readonly List<Mesh> Ahead = new();

    /// <summary>
    /// Interface commands to be drawn this frame where nobody sees them (an interface about to be shown), so its
    /// pictures, shadows and text sizes are ready at its first showing. A backend that prepares nothing ignores them.
    /// </summary>
    public readonly List<UiDrawCommand> UiAhead = new();

    /// <summary>
    /// An interface command with fresh values, from the ones this list made in earlier frames when there is one;
    /// it is the caller's to fill and add to <see cref="Ui"/>.
    /// </summary>
    public UiDrawCommand Rent()
    {
        if (_rented == _spare.Count) _spare.Add(new UiDrawCommand());
        var c = _spare[_rented++];
        c.Reset();
        return c;
    }

    /// <summary>Empties the list for the next frame it is filled for; its rented commands become free again.</summary>
    internal void Reset()
    {
        ClearColor = DefaultClearColor;
        Camera = null;
        Meshes.Clear();
        Ui.Clear();
        Ahead.Clear();
        UiAhead.Clear();
        _rented = 0;
    }

    /// <summary>The texts drawn this frame, in draw order (handy for tests).</summary>
    public IEnumerable<string> Texts
    {
        get
        {
            foreach (var c in Ui)
            {
                if (c.Kind == UiDrawKind.Text && c.Text != null) yield return c.Text;
            }
        }
    }
}
