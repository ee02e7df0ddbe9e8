using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>The outcome of fitting the reference layout onto one screen size.</summary>
public readonly record struct FitLayout(
    float Scale,
    Vector2 GameAreaSize,
    float SideBar,
    float TopBottomBar,
    Vector2 SafeCenter,
    Vector2 SafeSize,
    float SafeScale,
    bool HasSafe);

/// <summary>
/// Fits the 1080×1920 layout to the window: the game area fills the screen between a tall-phone and a 4:3 tablet
/// ratio, bars cover what is left, and the safe area sits inside the game area, shrunk to fit when needed.
/// </summary>
public sealed class ScreenFit : Behaviour
{
    public static ScreenFit? Ins => Engine.Current?.RunState.Find<ScreenFit>() is { IsDestroyed: false } ins ? ins : null;

    public Vector2 Tall { get; set; } = new(1125, 2436);
    public Vector2 Wide { get; set; } = new(3, 4);
    public bool BottomMargin { get; set; } = true;
    public SceneObject? GameArea { get; set; }
    public SceneObject? SafeArea { get; set; }
    public SceneObject? LeftEdge { get; set; }
    public SceneObject? RightEdge { get; set; }
    public SceneObject? TopEdge { get; set; }
    public SceneObject? BottomEdge { get; set; }
    public Vector2 lastSize;

    /// <summary>The device's safe area in pixels, origin at the bottom-left; the whole screen when not set.</summary>
    public Func<Vector2, RectF>? DeviceSafeArea { get; set; }

    public FitLayout? Last { get; private set; }

    protected override void Awake() => Engine.RunState.Set(this);

    protected override void OnDestroy()
    {
        if (Ins != this) return;
        Engine.RunState.Remove(this);
        Engine.Ui.ScriptSpace = null;
    }

    protected override void Update() => Layout();

    /// <summary>Re-fits when the screen size changed since the last layout.</summary>
    public void Layout()
    {
        if (GameArea?.Rect == null || LeftEdge == null || RightEdge == null || TopEdge == null || BottomEdge == null) return;
        if (Tall.Y / Tall.X < Wide.Y / Wide.X)
        {
            Engine.Log.Error("ScreenFit: Tall rate < Wide rate!");
            return;
        }

        var screen = Engine.Backend.ScreenSize;
        // A minimised window may report no size; keep the last fit rather than divide by zero.
        if (screen == lastSize || !(screen.X >= 1 && screen.Y >= 1)) return;
        lastSize = screen;
        Engine.Log.Info($"ScreenFit: {screen.X} x {screen.Y}");
        RectF? safe = null;
        if (SafeArea != null)
        {
            var s = DeviceSafeArea?.Invoke(screen) ?? new RectF(0, 0, screen.X, screen.Y);
            Engine.Log.Info($"SafeArea: {s}");
            safe = s;
        }

        var fit = Compute(screen, Engine.Ui.ReferenceResolution, Tall, Wide, safe, BottomMargin);
        Last = fit;
        Apply(fit);
        // Scripts give taps in the game area's 1080×1920 units, not the whole window's.
        Engine.Ui.ScriptSpace = GameArea.Rect.WorldRect.Scaled(Engine.Ui.ScaleFactor);
    }

    private void Apply(FitLayout fit)
    {
        foreach (var e in new[] { LeftEdge!, RightEdge!, TopEdge!, BottomEdge! }) e.SetActive(false);
        var ga = GameArea!.Rect!;
        ga.Anchor(0.5f, 0.5f);
        ga.Pivot = new Vector2(0.5f, 0.5f);
        ga.AnchoredPosition = Vector2.Zero;
        ga.SizeDelta = fit.GameAreaSize;
        if (fit.SideBar > 0)
        {
            SetBar(LeftEdge!, new Vector2(0, 0.5f), new Vector2(fit.SideBar, 0), true);
            SetBar(RightEdge!, new Vector2(1, 0.5f), new Vector2(fit.SideBar, 0), true);
        }

        if (fit.TopBottomBar > 0)
        {
            SetBar(TopEdge!, new Vector2(0.5f, 0), new Vector2(0, fit.TopBottomBar), false);
            SetBar(BottomEdge!, new Vector2(0.5f, 1), new Vector2(0, fit.TopBottomBar), false);
        }

        if (SafeArea?.Rect is { } sr && fit.HasSafe)
        {
            sr.Anchor(0.5f, 0.5f);
            sr.Pivot = new Vector2(0.5f, 0.5f);
            // The layout math works with y up; the interface's y grows downward.
            sr.AnchoredPosition = new Vector2(fit.SafeCenter.X, -fit.SafeCenter.Y);
            sr.SizeDelta = fit.SafeSize;
            SafeArea.Transform.LocalScale = new Vector3(fit.SafeScale, fit.SafeScale, 1);
        }
    }

    private static void SetBar(SceneObject bar, Vector2 anchor, Vector2 size, bool vertical)
    {
        var r = bar.Rect!;
        // A bar spans the whole side it sits on, on the outside of the game area.
        r.AnchorMin = vertical ? new Vector2(anchor.X, 0) : new Vector2(0, anchor.Y);
        r.AnchorMax = vertical ? new Vector2(anchor.X, 1) : new Vector2(1, anchor.Y);
        r.Pivot = anchor;
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = size;
        bar.SetActive(true);
    }

    /// <summary>The fitting arithmetic, in single precision as the layout has always used.</summary>
    public static FitLayout Compute(Vector2 screen, Vector2 reference, Vector2 tall, Vector2 wide, RectF? deviceSafe, bool bottomMargin)
    {
        float w = screen.X, h = screen.Y, rw = reference.X, rh = reference.Y;
        float a = h / w;
        float scale, sideBar = 0, topBar = 0;
        Vector2 size, game;
        if (a <= rh / rw)
        {
            scale = rh / h;
            size = new Vector2(w * scale, rh);
            float wr = wide.Y / wide.X;
            if (a < wr)
            {
                float gw = rh / wr;
                sideBar = MathF.Ceiling((size.X - gw) * 0.5f);
                game = new Vector2(gw, rh);
            }
            else
            {
                game = size;
            }
        }
        else
        {
            scale = rw / w;
            size = new Vector2(rw, h * scale);
            float t = tall.Y / tall.X;
            if (a >= t)
            {
                float gh = t * rw;
                topBar = MathF.Ceiling((size.Y - gh) * 0.5f);
                game = new Vector2(rw, gh);
            }
            else
            {
                game = size;
            }
        }

        if (deviceSafe is not { } safe) return new FitLayout(scale, game, sideBar, topBar, Vector2.Zero, Vector2.Zero, 1, false);

        var r = SafeRect(safe, screen, scale, game, bottomMargin);
        Vector2 safeSize;
        float safeScale;
        if (r.W >= rw && r.H >= rh)
        {
            safeScale = 1;
            safeSize = new Vector2(r.W, r.H);
        }
        else
        {
            float sw = r.W / rw, sh = r.H / rh;
            if (sw < sh)
            {
                safeScale = sw;
                safeSize = new Vector2(rw, r.H / sw);
            }
            else
            {
                safeScale = sh;
                safeSize = new Vector2(sh > 0 ? r.W / sh : 0, rh);
            }
        }

        return new FitLayout(scale, game, sideBar, topBar, r.Center, safeSize, safeScale, true);
    }

    /// <summary>The device safe area in game-area units, centred on the screen, clipped to the game area.</summary>
    private static RectF SafeRect(RectF safe, Vector2 screen, float scale, Vector2 game, bool bottomMargin)
    {
        if (!bottomMargin && safe.Y > 0) safe = new RectF(safe.X, 0, safe.W, safe.H + safe.Y);
        var r = new RectF((safe.X - screen.X / 2) * scale, (safe.Y - screen.Y / 2) * scale, safe.W * scale, safe.H * scale);
        var area = new RectF(-game.X / 2, -game.Y / 2, game.X, game.Y);
        bool overlaps = r.X < area.Right && area.X < r.Right && r.Y < area.Bottom && area.Y < r.Bottom;
        return overlaps ? r.Intersect(area) : default;
    }
}
