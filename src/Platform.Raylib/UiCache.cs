using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hearth.Platform.Raylib;

/// <summary>
/// The interface kept drawn in a texture between frames. Each frame its commands are compared with the last
/// frame's, and only where something changed (a counter ticking, a tween, a line scrolling) is the texture cleared
/// and drawn again, with every command that touches that part, in order: it then holds exactly what drawing all of
/// it afresh would. When nothing changed, nothing is drawn. Without a world the texture holds the whole frame over
/// the sky colour; over a world it holds the interface alone over transparency (premultiplied), laid over the
/// world each frame.
/// </summary>
internal sealed class UiCache : IDisposable
{
    // Blend factors of OpenGL: the interface's colours blend as on the screen, while its coverage adds up, so the
    // texture is opaque wherever the frame is and premultiplied where it lies over a world.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int MaxRegions = 6;
    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // Raylib's binding of it takes no arguments; the library's own function takes the two rectangles and the mask.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcW, int srcH, int dstX, int dstY, int dstW, int dstH, int mask);

    private readonly UiRenderer _ui;
    private readonly List<RectF> _clipStack = new();
    private readonly List<RectF> _dirty = new();
    private Kept[] _last = new Kept[128];
    private Kept[] _now = new Kept[128];
    private RectF[] _bounds = new RectF[128];
    private int _lastCount;
    private RenderTexture2D _target;
    private bool _valid;
    private bool _overWorld;
    private Color _background;

    public UiCache(UiRenderer ui) => _ui = ui;

    /// <summary>Window pixels drawn again in the last update (0 when nothing changed).</summary>
    public long LastRedrawnPixels { get; private set; }

    /// <summary>The parts of the window drawn again in the last update.</summary>
    public IReadOnlyList<RectF> LastRegions => _dirty;

    /// <summary>Forgets the kept picture: the next update draws everything.</summary>
    public void Invalidate() => _valid = _compared = false;

    /// <summary>
    /// Over a world, the interface is kept only once it has changed in at most this share of the window for
    /// <see cref="SteadyFrames"/> frames in a row, and drawn straight over the world again as soon as more of it
    /// changes: a panel sliding or scaling in changes most of it every frame, and drawing that into the texture
    /// and then laying the texture over the world costs more than drawing it over the world at once, while a
    /// dialog standing open over a world that moves under it costs only the laying over.
    /// </summary>
    public const double SteadyShare = 0.25;

    /// <summary>Frames the interface must stay steady over a world before it is kept.</summary>
    public const int SteadyFrames = 3;

    /// <summary>
    /// Over a world, the interface is kept only where its own drawing covers at least this many windows of pixels
    /// (a dialog: its dim layer, its card, rows and shadows): laying the texture over the world costs about one
    /// window-wide layer, more than drawing a few bars and buttons (the photo view's) saves.
    /// </summary>
    public const double KeepAboveWindows = 1.25;

    private int _steady;

    // Whether the last frame's commands are there to compare with (kept or not).
    private bool _compared;

    /// <summary>Whether this frame's interface is in the texture (false: it is to be drawn over the world at once).</summary>
    public bool InTexture { get; private set; }

    /// <summary>
    /// Brings the kept picture up to date with the frame's interface. True when anything was drawn. With
    /// <paramref name="whenSteady"/> (over a world) it is kept only while it changes little (see <see cref="SteadyShare"/>):
    /// otherwise nothing is drawn into it, <see cref="InTexture"/> is false and the caller draws the interface itself.
    /// </summary>
    public bool Update(DrawList frame, int w, int h, bool overWorld, bool whenSteady = false)
    {
        var background = overWorld ? Color.Clear : frame.ClearColor.WithAlpha(1);
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0) Rl.UnloadRenderTexture(_target);
            _target = ColourTarget(w, h);
            _valid = _compared = false;
        }

        if (overWorld != _overWorld || background != _background) _valid = _compared = false;
        if (_ui.TakeStale()) _valid = _compared = false;
        _overWorld = overWorld;
        _background = background;

        var commands = frame.Ui;
        bool compared = _compared;
        FindChanges(commands, w, h);
        InTexture = true;
        if (whenSteady)
        {
            double changed = 0;
            foreach (var r in _dirty) changed += r.W * r.H;
            double drawn = 0;
            for (int i = 0; i < commands.Count; i++)
            {
                // What draws nothing (a clear catcher of taps) costs nothing either way.
                var c = commands[i];
                if (c.Kind is UiDrawKind.Rect or UiDrawKind.Image or UiDrawKind.Text && c.Color.A > 0) drawn += Area(_bounds[i].Intersect(new RectF(0, 0, w, h)));
            }

            _steady = compared && changed <= SteadyShare * w * h && drawn >= KeepAboveWindows * w * h ? _steady + 1 : 0;
            if (_steady == 0 || !_valid && _steady < SteadyFrames)
            {
                // Drawn over the world this frame: the texture falls behind and is drawn whole when kept again.
                _valid = false;
                InTexture = false;
                LastRedrawnPixels = (long)w * h;
                return true;
            }
        }

        if (!_valid)
        {
            _dirty.Clear();
            _dirty.Add(new RectF(0, 0, w, h));
        }

        LastRedrawnPixels = 0;
        if (_dirty.Count == 0) return false;
        var bg = WorldRenderer.ToRl(background);
        Rl.BeginTextureMode(_target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var r in _dirty)
        {
            Rl.BeginScissorMode((int)r.X, (int)r.Y, (int)r.W, (int)r.H);
            Rl.ClearBackground(bg);
            _ui.Draw(commands, r, _bounds);
            LastRedrawnPixels += (long)(r.W * r.H);
        }

        Rl.EndScissorMode();
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        // A shadow that found no room this time is drawn again next frame.
        _valid = !_ui.TakeStale();
        return true;
    }

    /// <summary>
    /// A render texture of colour alone: the interface never tests depth, and the depth buffer Raylib's own render
    /// textures carry would hold as many bytes again as the picture, for nothing.
    /// </summary>
    private static unsafe RenderTexture2D ColourTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("The interface's render texture could not be made");
        Rlgl.DisableFramebuffer();
        var colour = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new RenderTexture2D { Id = fbo, Texture = colour };
    }

    /// <summary>
    /// Shows the kept picture: over the world (premultiplied), or as the whole frame, into the window (copied as
    /// it is, the cheapest way on a software renderer, once that copy is ready: see <see cref="CopyReady"/>) or
    /// into the render texture being drawn.
    /// </summary>
    public void Present(int w, int h, bool toScreen)
    {
        if (!_overWorld && toScreen && _target.Texture.Width == w && _target.Texture.Height == h)
        {
            if (_copyReady)
            {
                Rlgl.DrawRenderBatchActive();
                Copy(0, 0, w, h);
                return;
            }

            // Drawn as a texture until then: that way was ready with the interface's own drawing.
            CopyWanted = true;
        }

        var t = _target.Texture;
        // Render textures are stored bottom-up: a negative source height flips them.
        var src = new Rectangle(0, 0, t.Width, -t.Height);
        var dst = new Rectangle(0, 0, w, h);
        if (_overWorld)
        {
            Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
            Rl.DrawTexturePro(t, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
            Rl.EndBlendMode();
            return;
        }

        // The whole frame, copied as it is.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(t, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The renderer makes its window copy the first time one is asked for: on a software renderer that takes tens
    /// of milliseconds, a good part of the window's first picture. So the first pictures are drawn into the window
    /// as a texture (as quick, and the same pixels), and the copy is made ready after the first of them is shown.
    /// </summary>
    public bool CopyReady => _copyReady;

    private bool _copyReady;

    /// <summary>A picture went to the window without the copy: <see cref="MakeCopyReady"/> is due once it is shown.</summary>
    public bool CopyWanted { get; private set; }

    /// <summary>
    /// Copies one pixel of the kept picture into the window's drawing buffer, where the picture just shown has it
    /// too: the window's copy is then ready for the next picture (and for the kept world's, which uses the same).
    /// </summary>
    public void MakeCopyReady()
    {
        CopyWanted = false;
        if (_copyReady || _target.Id == 0) return;
        Copy(0, 0, 1, 1);
        _copyReady = true;
    }

    private void Copy(int x, int y, int w, int h)
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(x, y, w, h, x, y, w, h, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>
    /// Compares the commands with the last frame's, one by one in order, and gathers the window pixels whose
    /// drawing may differ: where a changed command was and where it is now, within the clips it is drawn in.
    /// </summary>
    private void FindChanges(List<UiDrawCommand> commands, int w, int h)
    {
        int n = commands.Count;
        if (_now.Length < n)
        {
            Array.Resize(ref _now, Math.Max(n, _now.Length * 2));
            Array.Resize(ref _last, _now.Length);
            _bounds = new RectF[_now.Length];
        }

        _dirty.Clear();
        _clipStack.Clear();
        var screen = new RectF(0, 0, w, h);
        for (int i = 0; i < n; i++)
        {
            var c = commands[i];
            ref var k = ref _now[i];
            bool same = _compared && i < _lastCount && _last[i].Matches(c);
            RectF raw = same ? _last[i].Raw : c.Kind is UiDrawKind.ClipPop ? default : _ui.Bounds(c);
            RectF shown;
            switch (c.Kind)
            {
                case UiDrawKind.ClipPush:
                    shown = _clipStack.Count > 0 ? _clipStack[^1].Intersect(raw) : raw;
                    _clipStack.Add(shown);
                    break;
                case UiDrawKind.ClipPop:
                    if (_clipStack.Count > 0) _clipStack.RemoveAt(_clipStack.Count - 1);
                    shown = default;
                    break;
                default:
                    shown = _clipStack.Count > 0 ? _clipStack[^1].Intersect(raw) : raw;
                    if (c.Kind == UiDrawKind.Image) _ui.Touch(c);
                    break;
            }

            k.Keep(c, raw, shown);
            _bounds[i] = shown;
            if (!_compared) continue;
            if (same && _last[i].Shown == shown) continue;
            // A clip that changed changes everything drawn inside it: its old and new rectangles cover that.
            MarkDirty(shown, screen);
            if (i < _lastCount) MarkDirty(_last[i].Shown, screen);
        }

        for (int i = n; i < _lastCount && _compared; i++) MarkDirty(_last[i].Shown, screen);
        (_last, _now) = (_now, _last);
        _lastCount = n;
        _compared = true;

        // Many scattered changes cost more in passes than one larger one; most of the window is all of it.
        double area = 0;
        foreach (var r in _dirty) area += r.W * r.H;
        if (_dirty.Count > MaxRegions || area > 0.6 * w * h)
        {
            var all = _dirty[0];
            foreach (var r in _dirty) all = Union(all, r);
            _dirty.Clear();
            _dirty.Add(area > 0.6 * w * h ? screen : all);
        }
    }

    /// <summary>Adds whole pixels around the rectangle to the regions to draw again, merging ones that meet.</summary>
    private void MarkDirty(RectF r, RectF screen)
    {
        if (r.W <= 0 || r.H <= 0) return;
        float x0 = MathF.Floor(r.X) - 1, y0 = MathF.Floor(r.Y) - 1, x1 = MathF.Ceiling(r.Right) + 1, y1 = MathF.Ceiling(r.Bottom) + 1;
        var px = new RectF(x0, y0, x1 - x0, y1 - y0).Intersect(screen);
        if (px.W <= 0 || px.H <= 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            if (!Near(_dirty[i], px)) continue;
            px = Union(_dirty[i], px);
            _dirty.RemoveAt(i);
            // The grown region may now meet one it did not before.
            i = -1;
        }

        _dirty.Add(px);
    }

    private static double Area(RectF r) => r.W > 0 && r.H > 0 ? (double)r.W * r.H : 0;

    private static bool Near(RectF a, RectF b) => a.X <= b.Right + 4 && b.X <= a.Right + 4 && a.Y <= b.Bottom + 4 && b.Y <= a.Bottom + 4;

    private static RectF Union(RectF a, RectF b)
    {
        float x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        return new RectF(x0, y0, Math.Max(a.Right, b.Right) - x0, Math.Max(a.Bottom, b.Bottom) - y0);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Rl.UnloadRenderTexture(_target);
        _target = default;
    }

    /// <summary>What one command drew last frame: everything that decides its pixels, and where they lie.</summary>
    private struct Kept
    {
        private UiDrawKind _kind;
        private RectF _rect;
        private Color _color, _shadowColor, _outlineColor;
        private float _cornerRadius, _shadowSize, _outlineWidth, _fillAmount, _fontSize, _rotation;
        private Sprite? _sprite;
        private int _spriteVersion;
        private FillMethod _fill;
        private bool _fillReverse, _grey, _wrap, _bold;
        private string? _text, _font;
        private TextAlign _align;
        private TextVAlign _vAlign;

        /// <summary>The command's own bounds, and those within the clips it was drawn in.</summary>
        public RectF Raw, Shown;

        public void Keep(UiDrawCommand c, RectF raw, RectF shown)
        {
            _kind = c.Kind;
            _rect = c.Rect;
            _color = c.Color;
            _shadowColor = c.ShadowColor;
            _outlineColor = c.OutlineColor;
            _cornerRadius = c.CornerRadius;
            _shadowSize = c.ShadowSize;
            _outlineWidth = c.OutlineWidth;
            _fillAmount = c.FillAmount;
            _fontSize = c.FontSize;
            _rotation = c.Rotation;
            _sprite = c.Sprite;
            _spriteVersion = c.Sprite?.Version ?? 0;
            _fill = c.Fill;
            _fillReverse = c.FillReverse;
            _grey = c.Grey;
            _wrap = c.Wrap;
            _bold = c.Bold;
            _text = c.Text;
            _font = c.Font;
            _align = c.Align;
            _vAlign = c.VAlign;
            Raw = raw;
            Shown = shown;
        }

        public readonly bool Matches(UiDrawCommand c) =>
            _kind == c.Kind && _rect == c.Rect && _color == c.Color && _shadowColor == c.ShadowColor &&
            _outlineColor == c.OutlineColor && _cornerRadius == c.CornerRadius && _shadowSize == c.ShadowSize &&
            _outlineWidth == c.OutlineWidth && _fillAmount == c.FillAmount && _fontSize == c.FontSize &&
            _rotation == c.Rotation && ReferenceEquals(_sprite, c.Sprite) && _spriteVersion == (c.Sprite?.Version ?? 0) &&
            _fill == c.Fill && _fillReverse == c.FillReverse && _grey == c.Grey && _wrap == c.Wrap && _bold == c.Bold &&
            string.Equals(_text, c.Text, StringComparison.Ordinal) && string.Equals(_font, c.Font, StringComparison.Ordinal) &&
            _align == c.Align && _vAlign == c.VAlign;
    }
}
