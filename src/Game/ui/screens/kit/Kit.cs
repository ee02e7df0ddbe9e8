using System.Numerics;
using BriskPlugin.Localization;
using Hearth.Platform;

namespace UI;

/// <summary>The game's palette: warm cream panels, green "can do", grey "cannot afford", currency colours.</summary>
public static class Palette
{
    public static readonly Color Cream = Color.FromHex(0xFFF6E4);
    public static readonly Color CreamDark = Color.FromHex(0xF3E3C3);
    public static readonly Color Ink = Color.FromHex(0x4A3B2A);
    public static readonly Color InkSoft = Color.FromHex(0x8A7560);
    public static readonly Color Green = Color.FromHex(0x5DBB46);
    public static readonly Color GreenDark = Color.FromHex(0x3F8F2E);
    public static readonly Color Grey = Color.FromHex(0xB9B0A5);
    public static readonly Color Orange = Color.FromHex(0xFF9F3A);
    public static readonly Color Purple = Color.FromHex(0xA77BF0);
    public static readonly Color Gold = Color.FromHex(0xF5B82E);
    public static readonly Color Pink = Color.FromHex(0xFF5E8A);
    public static readonly Color Blue = Color.FromHex(0x4FB3FF);
    public static readonly Color Yellow = Color.FromHex(0xFFD23B);
    public static readonly Color Red = Color.FromHex(0xF2463C);
    public static readonly Color White = Color.FromHex(0xFFFDF8);
    public static readonly Color Dim = new(0.12f, 0.09f, 0.06f, 0.55f);
    public static readonly Color Bar = Color.FromHex(0x2E4A5C);
    public static readonly Color BarRim = Color.FromHex(0x4F7488);
}

/// <summary>
/// Small builders every screen template uses, so that screens are short and look alike. Positions are reference
/// units from the anchor, with y growing downward as the interface measures it.
/// </summary>
public static class Kit
{
    /// <summary>The localized text of a key (the key itself when the tables lack it).</summary>
    public static string T(string key, params object?[] args) => LocalizedDict.Localized(key, args);

    public static SceneObject Node(SceneObject? parent, string name, float w = 100, float h = 100)
    {
        var o = UiRoot.NewObject(name, parent);
        o.Rect!.SizeDelta = new Vector2(w, h);
        return o;
    }

    /// <summary>An element stretched over its parent with insets.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float l = 0, float t = 0, float r = 0, float b = 0)
    {
        var o = UiRoot.NewObject(name, parent);
        o.Rect!.Stretch(l, t, r, b);
        return o;
    }

    /// <summary>Anchors (and pivots) the element at a point of its parent and offsets it.</summary>
    public static T At<T>(this T b, float ax, float ay, float x = 0, float y = 0) where T : Behaviour
    {
        At(b.GameObject, ax, ay, x, y);
        return b;
    }

    public static SceneObject At(this SceneObject o, float ax, float ay, float x = 0, float y = 0)
    {
        var r = o.Rect!;
        r.Anchor(ax, ay);
        r.Pivot = new Vector2(ax, ay);
        r.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    /// <summary>Anchors at a point but keeps the pivot in the middle (for things that scale about their centre).</summary>
    public static SceneObject AtCentre(this SceneObject o, float ax, float ay, float x = 0, float y = 0)
    {
        var r = o.Rect!;
        r.Anchor(ax, ay);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    public static Panel Panel(SceneObject parent, string name, float w, float h, Color? color = null, float radius = 36)
    {
        var p = Hearth.Platform.Panel.Create(parent, name, w, h);
        p.Color = color ?? Palette.Cream;
        p.CornerRadius = radius;
        return p;
    }

    public static Image Box(SceneObject parent, string name, float w, float h, Color color, float radius = 0)
    {
        var i = Image.Create(parent, name, color, w, h);
        i.CornerRadius = radius;
        i.RaycastTarget = false;
        return i;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, float w, float h,
        Color? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var l = Label.Create(parent, name, text, size, w, h);
        l.Color = color ?? Palette.Ink;
        l.Align = align;
        l.Bold = bold;
        return l;
    }

    /// <summary>A white title with a soft dark outline, as on the coloured buttons and banners.</summary>
    public static Label Title(SceneObject parent, string name, string text, float size, float w, float h)
    {
        var l = Text(parent, name, text, size, w, h, Palette.White, TextAlign.Center, true);
        l.OutlineWidth = 3;
        l.OutlineColor = new Color(0.25f, 0.15f, 0.05f, 0.45f);
        return l;
    }

    public static Image Icon(SceneObject parent, string name, string sprite, float size)
    {
        var i = Image.Create(parent, name, Color.White, size, size);
        i.Sprite = parent.Engine.Resources.LoadSprite("Sprites/" + sprite);
        i.PreserveAspect = true;
        i.RaycastTarget = false;
        return i;
    }

    public static void SetIcon(Image i, string sprite) => i.Sprite = i.Engine.Resources.LoadSprite("Sprites/" + sprite);

    /// <summary>A rounded coloured button with press feedback and the click sound; the image is its click target.</summary>
    public static Button Button(SceneObject parent, string name, float w, float h, Color color, Action? onClick, string? text = null, float textSize = 44)
    {
        var b = Hearth.Platform.Button.Create(parent, name, color, w, h, onClick);
        var img = b.GetBehaviour<Image>()!;
        img.CornerRadius = MathF.Min(h * 0.42f, 44);
        img.ShadowSize = 8;
        img.ShadowColor = new Color(0.3f, 0.2f, 0.1f, 0.25f);
        b.PressedScale = 0.94f;
        b.GameObject.AddBehaviour<AutoAudioBtn>();
        if (text != null) Title(b.GameObject, "Text", text, textSize, w - 24, h - 8).GameObject.At(0.5f, 0.5f);
        return b;
    }

    /// <summary>A round icon button (the board's row of screen buttons).</summary>
    public static Button IconButton(SceneObject parent, string name, string sprite, float size, Action? onClick, string? caption = null)
    {
        var b = Hearth.Platform.Button.Create(parent, name, Palette.Cream, size, size, onClick);
        var img = b.GetBehaviour<Image>()!;
        img.CornerRadius = size / 2;
        img.ShadowSize = 8;
        img.OutlineWidth = 4;
        img.OutlineColor = Palette.CreamDark;
        b.GameObject.AddBehaviour<AutoAudioBtn>();
        Icon(b.GameObject, "Icon", sprite, size * 0.62f).GameObject.At(0.5f, 0.5f, 0, caption != null ? -8 : 0);
        if (caption != null)
        {
            // The name sits on a small dark chip under the disc: readable over the sky and in every script.
            float textSize = size >= 160 ? 32 : 28;
            var chip = Box(b.GameObject, "CaptionChip", size, textSize + 14, new Color(0.36f, 0.24f, 0.14f, 0.85f), (textSize + 14) / 2);
            chip.GameObject.At(0.5f, 1f, 0, textSize * 0.9f);
            var l = Text(chip.GameObject, "Caption", caption, textSize, size + 40, textSize + 10, Palette.White, TextAlign.Center, true);
            l.GameObject.At(0.5f, 0.5f);
            float w = Math.Clamp(l.Measure(caption).X + 30, size * 0.6f, size + 50);
            chip.GameObject.Rect!.SetWidth(w);
            l.GameObject.Rect!.SetWidth(w - 12);
        }

        return b;
    }

    /// <summary>An icon followed by an amount, the amount's box fitted to its text.</summary>
    public static Label IconAmount(SceneObject parent, string name, string sprite, string text, float size, out Image icon, Color? color = null)
    {
        var row = Node(parent, name, size * 6, size * 1.4f);
        icon = Icon(row, "Icon", sprite, size * 1.3f);
        icon.GameObject.At(0, 0.5f);
        var l = Text(row, "Amount", text, size, size * 4, size * 1.4f, color, TextAlign.Left, true);
        l.GameObject.At(0, 0.5f, size * 1.4f);
        l.FitWidth = true;
        l.MaxFitWidth = size * 4.4f;
        return l;
    }

    /// <summary>A cream pill with an icon on its left end and a number: the top bar's counters.</summary>
    public static Label Counter(SceneObject parent, string name, string sprite, float w, out SceneObject pill)
    {
        var p = Panel(parent, name, w, 76, Palette.Cream.WithAlpha(0.95f), 38);
        p.ShadowSize = 6;
        p.RaycastTarget = false;
        pill = p.GameObject;
        Icon(pill, "Icon", sprite, 88).GameObject.At(0, 0.5f, -18);
        var l = Text(pill, "Value", "0", 40, w - 90, 70, Palette.Ink, TextAlign.Center, true);
        l.GameObject.At(1, 0.5f, -12);
        return l;
    }

    /// <summary>A red dot for "something new here".</summary>
    public static Image RedDot(SceneObject parent, string name = "RedPoint")
    {
        var d = Box(parent, name, 30, 30, Palette.Red, 15);
        d.OutlineWidth = 4;
        d.OutlineColor = Palette.White;
        d.GameObject.At(1, 0, 4, -4);
        return d;
    }

    /// <summary>A list row: a cream card of the list's width.</summary>
    public static Panel Row(SceneObject parent, string name, float w, float h)
    {
        var p = Panel(parent, name, w, h, Palette.White, 30);
        p.ShadowSize = 6;
        p.ShadowColor = new Color(0.35f, 0.25f, 0.1f, 0.18f);
        p.RaycastTarget = false;
        return p;
    }

    /// <summary>A dimming background that swallows taps, under a dialog.</summary>
    public static Image DimBackground(SceneObject parent)
    {
        var o = Fill(parent, "AlphaBg", -400, -400, -400, -400);
        var img = o.AddBehaviour<Image>();
        img.Color = Palette.Dim;
        return img;
    }

    /// <summary>A dialog card with a coloured ribbon title.</summary>
    public static Panel DialogCard(SceneObject parent, string name, float w, float h, string title, Color ribbon)
    {
        var card = Panel(parent, name, w, h, Palette.Cream, 48);
        card.ShadowSize = 24;
        card.OutlineWidth = 6;
        card.OutlineColor = Palette.White;
        var rib = Panel(card.GameObject, "Ribbon", w * 0.72f, 110, ribbon, 55);
        rib.ShadowSize = 8;
        rib.GameObject.At(0.5f, 0, 0, -50);
        Title(rib.GameObject, "Title", title, 54, w * 0.66f, 96).GameObject.At(0.5f, 0.5f);
        return card;
    }

    /// <summary>A progress bar: a track and a horizontally filled bar.</summary>
    public static Image Bar(SceneObject parent, string name, float w, float h, Color fill)
    {
        var track = Box(parent, name, w, h, Palette.CreamDark, h / 2);
        var bar = Box(track.GameObject, "Fill", w, h, fill, h / 2);
        bar.GameObject.At(0, 0.5f);
        bar.Fill = FillMethod.Horizontal;
        return bar;
    }
}
