namespace Hearth.Platform.Raylib;

/// <summary>A rectangle of window pixels, origin at the top left.</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public bool IsEmpty => W <= 0 || H <= 0;
    public int Right => X + W;
    public int Bottom => Y + H;
}

/// <summary>
/// The part of the window where the world can be seen: what is left once the interface's opaque bars along the
/// window's sides are taken away (the bezels beside the game area of a wide window, a curtain over everything).
/// The world is drawn only there; the bars paint every pixel they cover anyway. On the software renderer every
/// pixel filled costs, so a 1280×720 window with its side bars draws well under half the world.
/// </summary>
public static class WorldViewport
{
    /// <summary>The uncovered rectangle; empty when the interface hides the whole window.</summary>
    public static PixelRect Uncovered(IReadOnlyList<UiDrawCommand> ui, int width, int height)
    {
        int x0 = 0, y0 = 0, x1 = width, y1 = height;
        bool changed = true;
        // A bar may only touch what is left once another bar is gone (a top bar inside two side bars).
        while (changed && x0 < x1 && y0 < y1)
        {
            changed = false;
            int clips = 0;
            foreach (var c in ui)
            {
                if (c.Kind == UiDrawKind.ClipPush) clips++;
                else if (c.Kind == UiDrawKind.ClipPop) clips = Math.Max(0, clips - 1);
                if (clips > 0 || !Paints(c)) continue;
                // Only pixels lying wholly inside: an edge pixel may be left half drawn.
                var r = c.Rect;
                int cx0 = Ceil(r.X), cy0 = Ceil(r.Y), cx1 = Floor(r.Right), cy1 = Floor(r.Bottom);
                if (cx0 >= cx1 || cy0 >= cy1) continue;
                if (cy0 <= y0 && cy1 >= y1)
                {
                    if (cx0 <= x0 && cx1 > x0) (x0, changed) = (Math.Min(cx1, x1), true);
                    if (cx1 >= x1 && cx0 < x1) (x1, changed) = (Math.Max(cx0, x0), true);
                }

                if (cx0 <= x0 && cx1 >= x1)
                {
                    if (cy0 <= y0 && cy1 > y0) (y0, changed) = (Math.Min(cy1, y1), true);
                    if (cy1 >= y1 && cy0 < y1) (y1, changed) = (Math.Max(cy0, y0), true);
                }
            }
        }

        return x0 < x1 && y0 < y1 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>A plain opaque rectangle that overwrites every pixel inside it.</summary>
    internal static bool Paints(UiDrawCommand c) =>
        (c.Kind == UiDrawKind.Rect || (c.Kind == UiDrawKind.Image && c.Sprite == null))
        && c.Color.A >= 1f && c.CornerRadius <= 0.5f && c.Rotation == 0f
        && (c.Fill == FillMethod.None || c.FillAmount >= 1f);

    // Pixel centres decide what a rectangle paints, so a thousandth of a pixel of slack never uncovers one.
    private static int Ceil(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Ceiling(v - 1e-3f), -1e6f, 1e6f) : 0;

    private static int Floor(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Floor(v + 1e-3f), -1e6f, 1e6f) : 0;
}
