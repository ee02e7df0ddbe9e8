/*
 * Rasterises shapes into four float planes and turns them into a sprite at the end. Curved shapes
 * and lines pass FillSdf a signed distance, while polygons count sub-samples with Inside; both
 * paths reduce a pixel to a coverage that Blend composites over what is there, so call order is
 * layer order. Star only computes points, to be passed to Polygon. Colours stay premultiplied by
 * alpha until ToSprite divides it out, without clearing the planes.
 */
using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// A tiny anti-aliased rasteriser for drawing icons into RGBA pixel buffers: circles, ellipses, rounded
/// rectangles, rings and polygons, blended over what is already there.
/// </summary>
public sealed class VectorPainter
{
    /// <summary>
    /// One entry a pixel at y * Width + x. The colour planes hold values already multiplied by
    /// alpha, and a new painter is fully transparent because the arrays start at zero.
    /// </summary>
    private readonly float[] _r, _g, _b, _a;

    public VectorPainter(int width, int height)
    {
        Width = width;
        Height = height;
        int n = width * height;
        _r = new float[n];
        _g = new float[n];
        _b = new float[n];
        _a = new float[n];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Blends a colour into one pixel with the given coverage (0..1), premultiplied internally.</summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        // As uint a negative coordinate becomes huge, so one comparison rejects both sides of the
        // range.
        if (coverage <= 0f || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        // Source-over: an opaque colour at coverage 0.5 over an opaque pixel gives half of each,
        // and alpha 0.5 + 1 * 0.5 = 1.
        float a = c.A * MathF.Min(1f, coverage);
        int i = y * Width + x;
        float k = 1f - a;
        _r[i] = c.R * a + _r[i] * k;
        _g[i] = c.G * a + _g[i] * k;
        _b[i] = c.B * a + _b[i] * k;
        _a[i] = a + _a[i] * k;
    }

    /// <summary>Fills the shape whose signed distance (in pixels, negative inside) the function gives.</summary>
    private void FillSdf(float x0, float y0, float x1, float y1, Func<float, float, float> sdf, Color c)
    {
        // The box grows by a pixel because the soft edge reaches half a pixel outside the shape,
        // then is cut to the picture. A shape wholly outside leaves an empty loop.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y <= iy1; y++)
        {
            for (int x = ix0; x <= ix1; x++)
            {
                float d = sdf(x + 0.5f, y + 0.5f);
                // The distance at the pixel's centre becomes coverage: -0.5 or less is full, 0 on
                // the edge is half, 0.5 or more is nothing.
                Blend(x, y, c, Math.Clamp(0.5f - d, 0f, 1f));
            }
        }
    }

    public void Circle(float cx, float cy, float r, Color c) =>
        FillSdf(cx - r, cy - r, cx + r, cy + r, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, c);

    /// <summary>
    /// The radius is the middle of the band, with half the width on either side: r 21 and width 2.5
    /// cover 19.75 to 22.25.
    /// </summary>
    public void Ring(float cx, float cy, float r, float width, Color c) =>
        FillSdf(cx - r - width, cy - r - width, cx + r + width, cy + r + width,
            (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width / 2f, c);

    public void Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        // Distance approximated by scaling to a unit circle; good enough at icon sizes.
        float m = MathF.Min(rx, ry);
        // Both radii must be above zero, since they divide. The unit-circle distance is scaled
        // back to pixels by the smaller radius.
        FillSdf(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * m;
        }, c);
    }

    public void RoundRect(float x, float y, float w, float h, float radius, Color c)
    {
        float hx = w / 2f, hy = h / 2f, cx = x + hx, cy = y + hy;
        // Capped at half the shorter side, so a larger radius gives a pill.
        radius = MathF.Min(radius, MathF.Min(hx, hy));
        FillSdf(x, y, x + w, y + h, (px, py) =>
        {
            // Folds the point into one quadrant, measured from the corner arc's centre. For 20 by
            // 10 with radius 4, the middle gives qx -6 and qy -1, hence -1 - 4 = -5: five pixels
            // inside the nearest edge.
            float qx = MathF.Abs(px - cx) - hx + radius, qy = MathF.Abs(py - cy) - hy + radius;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }, c);
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        float r = width / 2f;
        var ab = b - a;
        // Keeps the division defined when both ends coincide; the line is then a dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        FillSdf(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r, (x, y) =>
        {
            var p = new Vector2(x, y) - a;
            // The nearest point's place along the segment; clamping it to the ends is what rounds
            // them.
            float t = Math.Clamp(Vector2.Dot(p, ab) / len2, 0f, 1f);
            return (p - ab * t).Length() - r;
        }, c);
    }

    /// <summary>Fills a polygon (even-odd), anti-aliased by 4×4 samples a pixel.</summary>
    public void Polygon(IReadOnlyList<Vector2> pts, Color c)
    {
        if (pts.Count < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        int ix0 = Math.Max(0, (int)minX), iy0 = Math.Max(0, (int)minY);
        int ix1 = Math.Min(Width - 1, (int)maxX), iy1 = Math.Min(Height - 1, (int)maxY);
        for (int y = iy0; y <= iy1; y++)
        {
            for (int x = ix0; x <= ix1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        // Samples sit at 1/8, 3/8, 5/8 and 7/8 of the pixel each way; 8 hits of 16
                        // give half coverage.
                        if (Inside(pts, x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) hits++;
                    }
                }

                Blend(x, y, c, hits / 16f);
            }
        }
    }

    private static bool Inside(IReadOnlyList<Vector2> pts, float x, float y)
    {
        bool inside = false;
        // j trails i and starts at the last point, so the outline closes without repeating its
        // first point.
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            // Toggles for each edge crossed to the right of the sample. The uneven > test skips
            // horizontal edges, which would divide by zero, and counts a shared corner once.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }

        return inside;
    }

    /// <summary>A regular star or polygon: points alternate between the outer and inner radius.</summary>
    public static Vector2[] Star(float cx, float cy, float outer, float inner, int points, float rotation = -MathF.PI / 2)
    {
        // Five points give ten vertices 36 degrees apart; the default rotation puts the first at
        // the top, as y grows downward.
        var list = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = rotation + i * MathF.PI / points;
            list[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }

        return list;
    }

    /// <summary>A heart filling the box (cx, cy) ± size.</summary>
    public void Heart(float cx, float cy, float size, Color c)
    {
        // Two lobes reach 0.47 + 0.52 = 0.99 of the size sideways, and a triangle below them forms
        // the tip.
        float r = size * 0.52f;
        Circle(cx - size * 0.47f, cy - size * 0.28f, r, c);
        Circle(cx + size * 0.47f, cy - size * 0.28f, r, c);
        Polygon(new[]
        {
            new Vector2(cx - size * 0.98f, cy - size * 0.12f), new Vector2(cx + size * 0.98f, cy - size * 0.12f),
            new Vector2(cx, cy + size * 0.95f),
        }, c);
    }

    /// <summary>The picture as an engine sprite (unpremultiplied RGBA8).</summary>
    public Sprite ToSprite(string name)
    {
        var px = new byte[Width * Height * 4];
        for (int i = 0; i < _a.Length; i++)
        {
            float a = _a[i];
            // Skipped pixels keep their four zero bytes, which also avoids dividing by zero.
            if (a <= 0f) continue;
            // Dividing by alpha restores the plain colour, and adding 0.5 makes the truncating
            // cast round: 0.25 at alpha 0.5 gives 128.
            px[i * 4] = (byte)Math.Clamp(_r[i] / a * 255f + 0.5f, 0, 255);
            px[i * 4 + 1] = (byte)Math.Clamp(_g[i] / a * 255f + 0.5f, 0, 255);
            px[i * 4 + 2] = (byte)Math.Clamp(_b[i] / a * 255f + 0.5f, 0, 255);
            px[i * 4 + 3] = (byte)Math.Clamp(a * 255f + 0.5f, 0, 255);
        }

        return new Sprite(name, Width, Height, px);
    }
}
