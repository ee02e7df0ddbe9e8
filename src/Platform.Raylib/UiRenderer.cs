using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Draws the interface commands at full window resolution: rounded panels with soft shadows and outlines,
/// sprites (cached as textures by Id and Version, with a grey twin for the disabled look) with horizontal,
/// vertical and radial fills, nested clipping, and aligned, wrapped text.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{

    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];
    private readonly RaylibText _text;
    private const int MaxAtlasSprite = 256;
    private readonly Dictionary<(int Id, bool Grey), SpriteEntry> _sprites = new();
    private readonly List<RectF> _clips = new();
    private readonly List<(string Line, Vector2 At)> _placed = new();
    private readonly List<string> _split = new();
    private readonly Dictionary<(int Radius, int Blur), Vector2> _shadows = new();
    private readonly UiAtlas _atlas;
    private int _shadowGeneration;
    private long _frame;
    private RectF? _region;
    private bool _incomplete;
    private int _textBuilds;

    internal UiRenderer(RaylibText text, UiAtlas atlas)
    {
        _text = text;
        _atlas = atlas;
        _shadowGeneration = atlas.Generation;
        // Shapes sample a white patch of the same texture the shadows live in, so a panel, its shadow and
        // its outline stay in one batch (on a software renderer every texture change is a draw call).
        Rl.SetShapesTexture(_atlas.Texture, _atlas.White);
    }

    /// <summary>Counts the frames for keeping textures of sprites no longer shown; the window calls it once a frame.</summary>
    public void BeginFrame()
    {
        _frame++;
        // Before anything of the frame is drawn, writing into the texture waits for nothing.
        if (_wantedShadows.Count > 0)
        {
            foreach (var (radius, blur) in _wantedShadows) ShadowPiece(radius, blur, mayBorrow: false);
            _wantedShadows.Clear();
        }
        if (_frame % 300 == 0) EvictTextures();
    }

    /// <summary>
    /// Set when something could not be drawn as asked (no room yet for a shadow piece) or the pieces text is drawn
    /// from were made again since this was last cleared: a picture of the interface kept from then may be
    /// out of date even where its commands did not change.
    /// </summary>
    public bool TakeStale()
    {
        bool stale = _incomplete || _textBuilds != _text.Builds;
        _incomplete = false;
        _textBuilds = _text.Builds;
        return stale;
    }

    /// <summary>Keeps a shown sprite's texture from being let go while its picture is kept rather than drawn.</summary>
    public void Touch(UiDrawCommand c)
    {
        if (c.Sprite is { } s && _sprites.TryGetValue((s.Id, c.Grey), out var e)) e.LastUsed = _frame;
    }

    /// <summary>
    /// Draws all the frame's interface commands; of the bars the window's clear painted (see
    /// <see cref="PlainBars"/>), only the shadows.
    /// </summary>
    public void Draw(DrawList frame, int height, IReadOnlyDictionary<int, PixelRect>? plainBars = null) => Draw(frame.Ui, null, default, plainBars);

    /// <summary>
    /// Draws the commands, or with a region only those whose bounds (one a command, in order) touch it, clipped
    /// to it; clip commands always apply.
    /// </summary>
    public void Draw(List<UiDrawCommand> commands, RectF? region, ReadOnlySpan<RectF> bounds, IReadOnlyDictionary<int, PixelRect>? plainBars = null)
    {
        _region = region;
        _clips.Clear();
        if (region != null) ApplyClip();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (region is { } rg && c.Kind is UiDrawKind.Rect or UiDrawKind.Image or UiDrawKind.Text && !bounds[i].Overlaps(rg)) continue;
            if (plainBars != null && plainBars.TryGetValue(i, out var rest))
            {
                DrawPlainBar(c, rest);
                continue;
            }

            // A turned element (a spinner, a sun's rays) turns its drawing about its centre; rlgl applies the
            // matrix to the batched vertices, so it stays in the same batch.
            bool turned = c.Rotation != 0f && c.Kind is UiDrawKind.Rect or UiDrawKind.Image or UiDrawKind.Text;
            if (turned)
            {
                var centre = c.Rect.Center;
                Rlgl.PushMatrix();
                Rlgl.Translatef(centre.X, centre.Y, 0);
                Rlgl.Rotatef(c.Rotation, 0, 0, 1);
                Rlgl.Translatef(-centre.X, -centre.Y, 0);
            }

            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    DrawRect(c);
                    break;
                case UiDrawKind.Image:
                    DrawImage(c);
                    break;
                case UiDrawKind.Text:
                    DrawText(c);
                    break;
                case UiDrawKind.ClipPush:
                    var r = c.Rect;
                    if (_clips.Count > 0) r = Intersect(_clips[^1], r);
                    _clips.Add(r);
                    ApplyClip();
                    break;
                case UiDrawKind.ClipPop:
                    if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
                    ApplyClip();
                    break;
            }

            if (turned) Rlgl.PopMatrix();
        }

        if (_clips.Count > 0 || region != null)
        {
            _clips.Clear();
            _region = null;
            ApplyClip();
        }
    }

    /// <summary>
    /// The window pixels a command may touch: its rectangle with its shadow, outline and, for text, the lines as
    /// laid out (text may run past its rectangle), turned with it. Clip commands give their rectangle.
    /// </summary>
    public RectF Bounds(UiDrawCommand c)
    {
        var r = c.Rect;
        float m = 1;
        switch (c.Kind)
        {
            case UiDrawKind.Text:
            {
                if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return default;
                var (block, _) = Layout(c, measureOnly: true);
                r = block;
                // Glyphs may reach past their advance (and above or below the line box) by a fraction of the size.
                m = c.FontSize * 0.5f + Math.Max(0, c.OutlineWidth) + 1;
                break;
            }
            case UiDrawKind.Rect or UiDrawKind.Image:
                if (c.ShadowSize > 0 && c.ShadowColor.A > 0)
                {
                    float blur = Math.Clamp(MathF.Round(c.ShadowSize), 1, 64);
                    m += blur + c.ShadowSize * 0.35f;
                }

                m += Math.Max(0, c.OutlineWidth);
                break;
            default:
                return r;
        }

        r = new RectF(r.X - m, r.Y - m, r.W + 2 * m, r.H + 2 * m);
        if (c.Rotation == 0f) return r;
        // Turned about the command's own centre: whatever the angle, within the circle through the corners.
        var centre = c.Rect.Center;
        float reach = 0;
        foreach (var (x, y) in new[] { (r.X, r.Y), (r.Right, r.Y), (r.X, r.Bottom), (r.Right, r.Bottom) })
            reach = Math.Max(reach, Vector2.Distance(centre, new Vector2(x, y)));
        return new RectF(centre.X - reach, centre.Y - reach, 2 * reach, 2 * reach);
    }

    /// <summary>
    /// A bar the window's clear has painted already (see <see cref="PlainBars"/>): only its shadow, limited to the
    /// rest of the window, where the bar's fill would not cover it.
    /// </summary>
    private void DrawPlainBar(UiDrawCommand c, PixelRect rest)
    {
        if (rest.IsEmpty || c.ShadowSize <= 0 || c.ShadowColor.A <= 0) return;
        _clips.Add(new RectF(rest.X, rest.Y, rest.W, rest.H));
        ApplyClip();
        DrawShadow(c);
        _clips.RemoveAt(_clips.Count - 1);
        ApplyClip();
    }

    private void ApplyClip()
    {
        if (_clips.Count == 0 && _region == null)
        {
            Rl.EndScissorMode();
            return;
        }

        var r = _clips.Count == 0 ? _region!.Value : _region is { } rg ? Intersect(_clips[^1], rg) : _clips[^1];
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        Rl.BeginScissorMode(x, y, w, h);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.Right, b.Right), y1 = Math.Min(a.Bottom, b.Bottom);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static RlColor Col(Color c, bool grey) => WorldRenderer.ToRl(grey ? c.Grey() : c);

    private static float Roundness(RectF r, float radius)
    {
        float m = Math.Min(r.W, r.H);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0f, 1f);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2.5f), 4, 16);

    private static void FillRounded(RectF r, float radius, RlColor col)
    {
        if (r.W <= 0 || r.H <= 0 || col.A == 0) return;
        var rec = new Rectangle(r.X, r.Y, r.W, r.H);
        if (radius <= 0.5f) Rl.DrawRectangleRec(rec, col);
        else Rl.DrawRectangleRounded(rec, Roundness(r, radius), Segments(radius), col);
    }

    /// <summary>
    /// A soft shadow from a small texture of a blurred rounded corner, stretched as eight border pieces around
    /// the panel (nine when the panel is see-through): one layer of pixels, not several expanding ones.
    /// </summary>
    private void DrawShadow(UiDrawCommand c)
    {
        if (c.ShadowSize <= 0 || c.ShadowColor.A <= 0 || c.Rect.W <= 0 || c.Rect.H <= 0) return;
        int blur = Math.Clamp((int)MathF.Round(c.ShadowSize), 1, 64);
        int radius = Math.Clamp((int)MathF.Round(Math.Min(c.CornerRadius, Math.Min(c.Rect.W, c.Rect.H) / 2)), 0, 128);
        // No room even after starting the texture over this frame: this shadow waits for the next one.
        if (ShadowPiece(radius, blur) is not var (at, pb))
        {
            _incomplete = true;
            return;
        }
        var tex = _atlas.Texture;
        int b = radius + blur;
        float drop = c.ShadowSize * 0.35f;
        var d = new RectF(c.Rect.X - blur, c.Rect.Y - blur + drop, c.Rect.W + 2 * blur, c.Rect.H + 2 * blur);
        // Border pieces keep their size unless the panel is too small for them.
        float bx = Math.Min(b, d.W / 2), by = Math.Min(b, d.H / 2);
        float[] xs = [d.X, d.X + bx, d.Right - bx, d.Right];
        float[] ys = [d.Y, d.Y + by, d.Bottom - by, d.Bottom];
        // The piece's own border (a near one stands in for a piece not made yet) is stretched to this shadow's.
        float[] us = [at.X, at.X + pb, at.X + pb + 2, at.X + 2 * pb + 2];
        float[] vs = [at.Y, at.Y + pb, at.Y + pb + 2, at.Y + 2 * pb + 2];
        var tint = Col(c.ShadowColor, c.Grey);
        bool centre = c.Color.A < 0.99f || c.Kind == UiDrawKind.Image;
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (i == 1 && j == 1 && !centre) continue;
            var dst = new Rectangle(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
            if (dst.Width <= 0 || dst.Height <= 0) continue;
            var src = new Rectangle(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]);
            Rl.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
        }
    }

    /// <summary>
    /// Set while drawing an interface ahead of its showing: every piece it needs is made then, however many.
    /// </summary>
    internal bool DrawingAhead { get; set; }

    // Writing into the interface texture holds the frame up until the drawing queued before it is done (the
    // whole world, under the interface), so a new size (a panel scaling in asks for one a frame) borrows the
    // nearest piece made, stretched, and its own is made at the start of the next frame.
    private readonly HashSet<(int Radius, int Blur)> _wantedShadows = new();

    /// <summary>
    /// The shadow's falloff around a rounded square of the corner radius, white with alpha, in the shared
    /// interface texture. Returns where it lies (top-left) in that texture and its border (radius and blur).
    /// </summary>
    private (Vector2 At, int Border)? ShadowPiece(int radius, int blur, bool mayBorrow = true)
    {
        if (_shadowGeneration != _atlas.Generation)
        {
            _shadows.Clear();
            _shadowGeneration = _atlas.Generation;
        }

        if (_shadows.TryGetValue((radius, blur), out var at)) return (at, radius + blur);
        if (mayBorrow && !DrawingAhead && Nearest(radius, blur) is { } near)
        {
            // Drawn again once its own piece is made, where the picture is kept.
            _wantedShadows.Add((radius, blur));
            _incomplete = true;
            return near;
        }

        // Drawing ahead meets the search for a stand-in too, so its code is compiled before a frame needs it.
        if (DrawingAhead) Nearest(radius, blur);
        int b = radius + blur, size = 2 * b + 2;
        if (!_atlas.Place(size, size, out at)) return null;
        if (_shadowGeneration != _atlas.Generation)
        {
            _shadows.Clear();
            _shadowGeneration = _atlas.Generation;
        }

        var px = new byte[size * size * 4];
        float lo = blur, hi = size - blur;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Distance from the pixel centre to the rounded square (negative inside).
            float cx = x + 0.5f, cy = y + 0.5f;
            float qx = Math.Max(Math.Max(lo + radius - cx, cx - (hi - radius)), 0);
            float qy = Math.Max(Math.Max(lo + radius - cy, cy - (hi - radius)), 0);
            float dist = MathF.Sqrt(qx * qx + qy * qy) - radius;
            float k = Math.Clamp(1f - (dist + 1f) / (blur + 1f), 0f, 1f);
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(k * k * 255);
        }

        _atlas.Upload(at, size, size, px);
        _shadows[(radius, blur)] = at;
        return (at, b);
    }

    private (Vector2 At, int Border)? Nearest(int radius, int blur)
    {
        (Vector2, int)? best = null;
        int bestDistance = int.MaxValue;
        foreach (var ((r, bl), at) in _shadows)
        {
            int d = Math.Abs(r - radius) + 2 * Math.Abs(bl - blur);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = (at, r + bl);
        }

        return best;
    }

    private void DrawRect(UiDrawCommand c)
    {
        DrawShadow(c);
        var col = Col(c.Color, c.Grey);
        if (c.Fill != FillMethod.None && c.FillAmount < 1f) DrawFilled(c, null, col);
        else FillRounded(c.Rect, c.CornerRadius, col);
        DrawOutline(c);
    }

    private static void DrawOutline(UiDrawCommand c)
    {
        if (c.OutlineWidth <= 0 || c.OutlineColor.A <= 0) return;
        var col = Col(c.OutlineColor, c.Grey);
        var rec = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.W, c.Rect.H);
        if (c.CornerRadius <= 0.5f) Rl.DrawRectangleLinesEx(rec, c.OutlineWidth, col);
        else Rl.DrawRectangleRoundedLinesEx(rec, Roundness(c.Rect, c.CornerRadius), Segments(c.CornerRadius), c.OutlineWidth, col);
    }

    private void DrawImage(UiDrawCommand c)
    {
        if (c.Sprite == null)
        {
            DrawRect(c);
            return;
        }

        DrawShadow(c);

        var pic = Picture(c.Sprite, c.Grey);
        var tint = Col(c.Color, c.Grey);
        if (c.Fill != FillMethod.None && c.FillAmount < 1f) DrawFilled(c, pic, tint);
        else Rl.DrawTexturePro(pic.Tex, pic.Src, new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.W, c.Rect.H), Vector2.Zero, 0, tint);

        DrawOutline(c);
    }

    /// <summary>Part of the rectangle (and of the texture when there is one) by the fill method and amount.</summary>
    private void DrawFilled(UiDrawCommand c, Pic? pic, RlColor col)
    {
        float t = Math.Clamp(c.FillAmount, 0f, 1f);
        if (t <= 0) return;
        var r = c.Rect;
        var whole = pic?.Src ?? new Rectangle(0, 0, 1, 1);
        float sx = whole.X, sy = whole.Y, tw = whole.Width, th = whole.Height;
        switch (c.Fill)
        {
            case FillMethod.Horizontal:
            {
                float w = r.W * t;
                float x = c.FillReverse ? r.Right - w : r.X;
                float u0 = c.FillReverse ? 1 - t : 0;
                DrawPart(pic, new RectF(x, r.Y, w, r.H), new Rectangle(sx + u0 * tw, sy, t * tw, th), col, c.CornerRadius);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.H * t;
                // Not reversed fills from the bottom up, like a bar that rises.
                float y = c.FillReverse ? r.Y : r.Bottom - h;
                float v0 = c.FillReverse ? 0 : 1 - t;
                DrawPart(pic, new RectF(r.X, y, r.W, h), new Rectangle(sx, sy + v0 * th, tw, t * th), col, c.CornerRadius);
                break;
            }
            case FillMethod.Radial360:
                DrawRadial(r, pic, col, t, c.FillReverse);
                break;
            default:
                DrawPart(pic, r, whole, col, c.CornerRadius);
                break;
        }
    }

    private static void DrawPart(Pic? pic, RectF dst, Rectangle src, RlColor col, float radius)
    {
        if (pic is { } p)
        {
            Rl.DrawTexturePro(p.Tex, src, new Rectangle(dst.X, dst.Y, dst.W, dst.H), Vector2.Zero, 0, col);
        }
        else
        {
            FillRounded(dst, Math.Min(radius, Math.Min(dst.W, dst.H) / 2), col);
        }
    }

    /// <summary>
    /// A clock-wise sweep from twelve o'clock (counter-clockwise when reversed) as a triangle fan whose outer
    /// points run along the rectangle's edges, split at the corners so every triangle stays inside.
    /// </summary>
    private void DrawRadial(RectF r, Pic? pic, RlColor col, float amount, bool reverse)
    {
        // Without a sprite the fan samples the white patch of the shapes texture.
        var tex = pic?.Tex ?? _atlas.Texture;
        var w = pic?.Src ?? new Rectangle(_atlas.White.X + _atlas.White.Width / 2, _atlas.White.Y + _atlas.White.Height / 2, 0, 0);
        float aw = tex.Width, ah = tex.Height;
        var uv = new Vector4(w.X / aw, w.Y / ah, (w.X + w.Width) / aw, (w.Y + w.Height) / ah);
        var center = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        float sweep = amount * MathF.Tau;
        // Angles measured clockwise from straight up; the corners of the rectangle in that measure.
        float ca = MathF.Atan2(r.W / 2, r.H / 2);
        float[] corners = [ca, MathF.PI - ca, MathF.PI + ca, MathF.Tau - ca];
        var angles = new List<float> { 0 };
        foreach (var a in corners) if (a < sweep) angles.Add(a);
        angles.Add(sweep);

        uint texId = tex.Id;
        Rlgl.CheckRenderBatchLimit(angles.Count * 4);
        // Quads with a repeated last corner: the same primitive as sprites use, so the batch keeps its
        // texture and mode for the commands that follow.
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            var p0 = Edge(r, center, angles[i], reverse);
            var p1 = Edge(r, center, angles[i + 1], reverse);
            // Counter-clockwise on screen is the front face.
            if (reverse) Tri(r, uv, center, p0, p1);
            else Tri(r, uv, center, p1, p0);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Tri(RectF r, Vector4 uv, Vector2 a, Vector2 b, Vector2 c)
    {
        Vert(r, uv, a);
        Vert(r, uv, b);
        Vert(r, uv, c);
        Vert(r, uv, c);
    }

    private static void Vert(RectF r, Vector4 uv, Vector2 p)
    {
        float u = (p.X - r.X) / Math.Max(1e-3f, r.W), v = (p.Y - r.Y) / Math.Max(1e-3f, r.H);
        Rlgl.TexCoord2f(uv.X + u * (uv.Z - uv.X), uv.Y + v * (uv.W - uv.Y));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where the ray from the centre at the angle (clockwise from up) leaves the rectangle.</summary>
    private static Vector2 Edge(RectF r, Vector2 c, float angle, bool reverse)
    {
        float dx = MathF.Sin(angle) * (reverse ? -1 : 1), dy = -MathF.Cos(angle);
        float hw = r.W / 2, hh = r.H / 2;
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = Math.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    private void DrawText(UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var (_, lines) = Layout(c, measureOnly: false);
        float size = c.FontSize;
        var col = Col(c.Color, c.Grey);
        foreach (var (line, at) in lines)
        {
            if (c.OutlineWidth > 0 && c.OutlineColor.A > 0)
            {
                // An outline as the text drawn around itself in eight directions under the fill.
                var oc = Col(c.OutlineColor, c.Grey);
                float o = c.OutlineWidth;
                foreach (var d in OutlineDirections) _text.DrawLine(line, at + d * o, size, c.Bold, oc);
            }

            _text.DrawLine(line, at, size, c.Bold, col);
        }
    }

    /// <summary>
    /// Where a text command's lines go: each line with the top-left corner of its glyph box, and the box of them
    /// all. Measuring only leaves the lines out.
    /// </summary>
    private (RectF Block, List<(string Line, Vector2 At)> Lines) Layout(UiDrawCommand c, bool measureOnly)
    {
        float size = c.FontSize;
        float lineH = size * RaylibText.LineHeightFactor;
        var lines = c.Wrap ? _text.Wrap(c.Text!, size, c.Bold, Math.Max(1, c.Rect.W)) : SplitLines(c.Text!);
        float blockH = lines.Count * lineH;
        float y = c.VAlign switch
        {
            TextVAlign.Top => c.Rect.Y,
            TextVAlign.Bottom => c.Rect.Bottom - blockH,
            _ => c.Rect.Y + (c.Rect.H - blockH) / 2,
        };
        // The glyph box is one font size tall, centred in its line.
        float pad = (lineH - size) / 2;
        float x0 = float.MaxValue, x1 = float.MinValue, top = y;
        _placed.Clear();
        foreach (var line in lines)
        {
            float w = _text.Measure(line, size, c.Bold).X;
            float x = c.Align switch
            {
                TextAlign.Left => c.Rect.X,
                TextAlign.Right => c.Rect.Right - w,
                _ => c.Rect.X + (c.Rect.W - w) / 2,
            };
            x0 = Math.Min(x0, x);
            x1 = Math.Max(x1, x + w);
            if (!measureOnly) _placed.Add((line, new Vector2(x, y + pad)));
            y += lineH;
        }

        if (lines.Count == 0) x0 = x1 = c.Rect.X;
        return (new RectF(x0, top, x1 - x0, blockH), _placed);
    }

    private List<string> SplitLines(string text)
    {
        _split.Clear();
        if (text.IndexOf('\n') < 0) _split.Add(text);
        else _split.AddRange(text.Split('\n'));
        return _split;
    }

    /// <summary>
    /// The sprite's pixels on the GPU: in the shared interface texture when small (so icons batch with the
    /// panels and text around them), else in a texture of its own. Kept by Id and Version.
    /// </summary>
    private Pic Picture(Sprite s, bool grey)
    {
        var key = (s.Id, grey);
        bool found = _sprites.TryGetValue(key, out var e);
        if (found && (e!.Own || e.Generation == _atlas.Generation))
        {
            e.LastUsed = _frame;
            if (e.Version == s.Version) return Current(e);
        }

        var px = s.Pixels;
        if (grey)
        {
            px = (byte[])px.Clone();
            for (int i = 0; i < px.Length; i += 4)
            {
                byte l = (byte)Math.Clamp(0.3f * px[i] + 0.59f * px[i + 1] + 0.11f * px[i + 2], 0, 255);
                px[i] = px[i + 1] = px[i + 2] = l;
            }
        }

        // A changed sprite keeps its size, so it goes back where it was.
        if (found && e!.Version != s.Version && (e.Own || e.Generation == _atlas.Generation))
        {
            if (e.Own)
            {
                fixed (byte* p = px) Rl.UpdateTexture(e.Pic.Tex, p);
            }
            else
            {
                _atlas.Upload(new Vector2(e.Pic.Src.X, e.Pic.Src.Y), s.Width, s.Height, px);
            }

            e.Version = s.Version;
            return Current(e);
        }

        if (found && e!.Own) Rl.UnloadTexture(e.Pic.Tex);
        e = new SpriteEntry { Version = s.Version, LastUsed = _frame, Generation = _atlas.Generation };
        bool small = s.Width <= MaxAtlasSprite && s.Height <= MaxAtlasSprite;
        if (small && _atlas.Place(s.Width, s.Height, out var at))
        {
            _atlas.Upload(at, s.Width, s.Height, px);
            e.Generation = _atlas.Generation;
            e.Pic = new Pic(_atlas.Texture, new Rectangle(at.X, at.Y, s.Width, s.Height));
        }
        else
        {
            Texture2D tex;
            fixed (byte* p = px)
            {
                var img = new Raylib_cs.Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Rl.LoadTextureFromImage(img);
            }

            Rl.SetTextureFilter(tex, TextureFilter.Bilinear);
            e.Own = true;
            e.Pic = new Pic(tex, new Rectangle(0, 0, s.Width, s.Height));
        }

        _sprites[key] = e;
        return e.Pic;
    }

    /// <summary>The entry's picture, from the shared texture as it is now (it may have grown since).</summary>
    private Pic Current(SpriteEntry e) => e.Own ? e.Pic : e.Pic with { Tex = _atlas.Texture };

    private void EvictTextures()
    {
        foreach (var key in _sprites.Where(kv => _frame - kv.Value.LastUsed > 600).Select(kv => kv.Key).ToList())
        {
            if (_sprites[key].Own) Rl.UnloadTexture(_sprites[key].Pic.Tex);
            _sprites.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in _sprites.Values)
        {
            if (e.Own) Rl.UnloadTexture(e.Pic.Tex);
        }

        _sprites.Clear();
        _shadows.Clear();
        var none = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rl.SetShapesTexture(none, new Rectangle(0, 0, 1, 1));
    }

    /// <summary>A picture: the texture and the rectangle of it that holds the sprite.</summary>
    private readonly record struct Pic(Texture2D Tex, Rectangle Src);

    private sealed class SpriteEntry
    {
        public int Version;
        public int Generation;
        public bool Own;
        public long LastUsed;
        public Pic Pic;
    }
}
