using RlColor = Raylib_cs.Color;

namespace Hearth.Platform.Raylib;

/// <summary>
/// The bars beside the world that are one plain colour. The window is cleared with that colour, which the software
/// renderer does a tile at a time for next to nothing, so such a bar needs no fill of its own: only its shadow is
/// drawn, where it falls outside the bar. The picture is the same as filling the bar over its shadow.
/// </summary>
internal static class PlainBars
{
    /// <summary>
    /// Finds the bars the clear can paint: plain opaque rectangles of one colour on whole pixels, outside the
    /// world's <paramref name="view"/>, over nothing drawn before them, each leaving the rest of the window as one
    /// rectangle (where its shadow may fall) and none shadowing another. Fills <paramref name="into"/> with each
    /// bar's index in the interface's commands and that rest; returns the colour, or null when no bar qualifies.
    /// </summary>
    public static RlColor? Find(IReadOnlyList<UiDrawCommand> ui, int width, int height, PixelRect view, Dictionary<int, PixelRect> into)
    {
        into.Clear();
        RlColor? colour = null;
        var picked = new List<(RectF Rect, RectF Shadow)>();
        int clips = 0;
        for (int i = 0; i < ui.Count; i++)
        {
            var c = ui[i];
            if (c.Kind == UiDrawKind.ClipPush) clips++;
            else if (c.Kind == UiDrawKind.ClipPop) clips = Math.Max(0, clips - 1);
            if (clips > 0 || !WorldViewport.Paints(c) || c.OutlineWidth > 0) continue;
            var col = WorldRenderer.ToRl(c.Grey ? c.Color.Grey() : c.Color);
            if (colour is { } k && (k.R, k.G, k.B, k.A) != (col.R, col.G, col.B, col.A)) continue;
            if (Rest(c.Rect, width, height, view) is not { } rest) continue;
            var shadow = ShadowBounds(c);
            bool clear = true;
            for (int j = 0; j < i && clear; j++)
            {
                if (ui[j].Kind is UiDrawKind.ClipPush or UiDrawKind.ClipPop) continue;
                clear = !Overlap(Bounds(ui[j]), c.Rect);
            }

            foreach (var (rect, sh) in picked)
            {
                if (Overlap(sh, c.Rect) || Overlap(shadow, rect)) clear = false;
            }

            if (!clear) continue;
            colour = col;
            picked.Add((c.Rect, shadow));
            into[i] = rest;
        }

        return colour;
    }

    /// <summary>
    /// The window outside the bar when that is one rectangle and the bar lies on whole pixels outside the view;
    /// null otherwise.
    /// </summary>
    private static PixelRect? Rest(RectF r, int width, int height, PixelRect view)
    {
        if (!Whole(r.X) || !Whole(r.Y) || !Whole(r.Right) || !Whole(r.Bottom)) return null;
        int x0 = Math.Max(0, Round(r.X)), y0 = Math.Max(0, Round(r.Y));
        int x1 = Math.Min(width, Round(r.Right)), y1 = Math.Min(height, Round(r.Bottom));
        if (x0 >= x1 || y0 >= y1) return null;
        if (x0 < view.Right && view.X < x1 && y0 < view.Bottom && view.Y < y1) return null;
        bool fullWidth = x0 == 0 && x1 == width, fullHeight = y0 == 0 && y1 == height;
        if (fullHeight && x0 == 0) return new PixelRect(x1, 0, width - x1, height);
        if (fullHeight && x1 == width) return new PixelRect(0, 0, x0, height);
        if (fullWidth && y0 == 0) return new PixelRect(0, y1, width, height - y1);
        if (fullWidth && y1 == height) return new PixelRect(0, 0, width, y0);
        return null;
    }

    /// <summary>What a command may touch: its rectangle and its shadow, turned either way when it is turned.</summary>
    private static RectF Bounds(UiDrawCommand c)
    {
        var b = ShadowBounds(c);
        if (c.Rotation == 0f) return b;
        float reach = MathF.Max(b.W, b.H);
        var centre = b.Center;
        return new RectF(centre.X - reach, centre.Y - reach, 2 * reach, 2 * reach);
    }

    private static RectF ShadowBounds(UiDrawCommand c)
    {
        var r = c.Rect;
        if (c.ShadowSize <= 0 || c.ShadowColor.A <= 0) return r;
        float blur = MathF.Min(64, MathF.Ceiling(c.ShadowSize)) + 1, drop = c.ShadowSize * 0.35f;
        return new RectF(r.X - blur, r.Y - blur, r.W + 2 * blur, r.H + 2 * blur + drop);
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static bool Whole(float v) => float.IsFinite(v) && MathF.Abs(v - MathF.Round(v)) < 1e-3f && MathF.Abs(v) < 1e6f;

    private static int Round(float v) => (int)MathF.Round(v);
}
