using System.Numerics;
using BriskUI;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>How an overlay treats the rest of the game.</summary>
public enum GuideMode
{
    /// <summary>Dimmed, with a hole through which only the element the step is about can be pressed.</summary>
    Press,

    /// <summary>Dimmed, the element shown but not pressable; the tip's next button goes on.</summary>
    Tip,

    /// <summary>No dimming and nothing held: a tip and a finger over a game the player keeps using.</summary>
    Hint,
}

/// <summary>What a step points at: a rectangle of the interface root and, when it differs from the step's own, the tip's text.</summary>
public readonly record struct GuideFocus(RectF Rect, string? TextKey = null, bool Round = false);

/// <summary>
/// A tutorial step on screen: the screen dimmed around a hole over the element the step is about, a ring round
/// the hole, a tip bubble beside it and a finger that bobs toward it. Every frame it asks its finder where the
/// element is now (the element moves, the list scrolls, the camera glides, the window changes shape) and follows.
/// </summary>
public sealed class GuideOverlay : UIBehaviour
{
    /// <summary>Space round the element inside the hole, in reference units.</summary>
    public const float HolePadding = 18f;

    public GuideMode mode = GuideMode.Press;
    public SceneObject dimTop = null!, dimBottom = null!, dimLeft = null!, dimRight = null!;
    public Image ring = null!;
    public Image holeBlock = null!;
    public SceneObject finger = null!;
    public SceneObject tip = null!;
    public GuideControl control = null!;
    public string textKey = "";

    /// <summary>Where the step's element is; null while it cannot be seen.</summary>
    public Func<GuideFocus?> finder = static () => null;

    private bool _revealed = true;
    private bool _pointerOn = true;
    private string _shownKey = "";
    private float _time;

    /// <summary>False for the love-box hint, which is no step of its own.</summary>
    public bool IsStepOverlay { get; set; } = true;

    /// <summary>The hole as it is this frame (the rectangle a player should press); null while nothing is pointed at.</summary>
    public RectF? Hole { get; private set; }

    /// <summary>The focus shows: the finders of the world steps keep it back until the camera has arrived.</summary>
    public bool Revealed => _revealed;

    public static GuideOverlay? Top => ModMenu.Ins?.Top<GuideOverlay>();

    /// <summary>A tutorial overlay is the top screen (the completion screen is not one: it closes as any dialog).</summary>
    public static bool IsOnTop => ModMenu.Ins?.Top<UIBehaviour>() is GuideOverlay;

    /// <summary>Keeps the pointer back (the screen stays dimmed and held) until <see cref="Reveal"/>.</summary>
    public void Conceal()
    {
        _revealed = false;
        tip.SetActive(false);
        finger.SetActive(false);
        Place();
    }

    public void Reveal()
    {
        _revealed = true;
        tip.SetActive(_pointerOn);
        Place();
        control.Play();
    }

    public override void OnUIShow(IReadOnlyList<object?> args)
    {
        _shownKey = textKey;
        control.SetText(Kit.T(textKey));
        Place();
    }

    /// <summary>Shows or hides the tip, the finger and the hole together (the evolve hints take turns).</summary>
    public void ShowPointer(bool on)
    {
        _pointerOn = on;
        tip.SetActive(on && _revealed);
        if (!on) finger.SetActive(false);
        Place();
    }

    /// <summary>Types the current text in again, as a tip that has just changed.</summary>
    public void Replay()
    {
        _shownKey = textKey;
        control.SetText(Kit.T(textKey));
        control.Play();
    }

    protected override void Update()
    {
        _time += Engine.Time.UnscaledDeltaTime;
        Place();
    }

    /// <summary>Lays the dim, the hole, the ring, the tip and the finger out over where the element is now.</summary>
    public void Place()
    {
        var root = Engine.Ui.RootRect;
        var area = UiRoot.GetReferenceRect(GameObject);
        var focus = _revealed && _pointerOn ? finder() : null;
        RectF? hole = focus is { } f && f.Rect.W > 0 && f.Rect.H > 0 ? Pad(f.Rect) : null;
        Hole = hole;
        bool dim = mode != GuideMode.Hint;
        foreach (var d in new[] { dimTop, dimBottom, dimLeft, dimRight }) d.SetActive(dim);
        if (dim)
        {
            // Four panels round the hole: presses inside it reach the game beneath.
            var h = hole ?? new RectF(root.X, root.Y, 0, 0);
            float m = 400;
            Put(dimTop, new RectF(root.X - m, root.Y - m, root.W + 2 * m, h.Y - root.Y + m));
            Put(dimBottom, new RectF(root.X - m, h.Bottom, root.W + 2 * m, root.Bottom + m - h.Bottom));
            Put(dimLeft, new RectF(root.X - m, h.Y, h.X - root.X + m, h.H));
            Put(dimRight, new RectF(h.Right, h.Y, root.Right + m - h.Right, h.H));
        }

        ring.GameObject.SetActive(hole != null);
        holeBlock.GameObject.SetActive(hole != null && mode == GuideMode.Tip);
        if (hole is { } r)
        {
            float pulse = 1f + 0.04f * MathF.Sin(_time * 5f);
            var ringRect = new RectF(r.X - r.W * (pulse - 1) / 2, r.Y - r.H * (pulse - 1) / 2, r.W * pulse, r.H * pulse);
            Put(ring.GameObject, ringRect);
            ring.CornerRadius = focus!.Value.Round ? MathF.Min(r.W, r.H) / 2 : MathF.Min(36, MathF.Min(r.W, r.H) / 2);
            Put(holeBlock.GameObject, r);
        }

        string key = focus?.TextKey ?? textKey;
        if (key != _shownKey && _revealed && _pointerOn)
        {
            _shownKey = key;
            control.SetText(Kit.T(key));
            if (tip.ActiveSelf) control.Play();
        }

        PlaceTip(area, hole);
        PlaceFinger(area, hole);
    }

    private static RectF Pad(RectF r) => new(r.X - HolePadding, r.Y - HolePadding, r.W + 2 * HolePadding, r.H + 2 * HolePadding);

    private void PlaceTip(RectF area, RectF? hole)
    {
        var size = tip.Rect!.SizeDelta;
        float x, y;
        if (hole is { } h)
        {
            // Beside the element, on the side with more room: above an element low on the screen, else below.
            x = h.Center.X - size.X / 2;
            bool above = h.Center.Y > area.Y + area.H * 0.5f;
            y = above ? h.Y - 150 - size.Y : h.Bottom + 150;
        }
        else
        {
            x = area.Center.X - size.X / 2;
            y = area.Center.Y - size.Y / 2;
        }

        x = Math.Clamp(x, area.X + 20, MathF.Max(area.X + 20, area.Right - 20 - size.X));
        y = Math.Clamp(y, area.Y + 20, MathF.Max(area.Y + 20, area.Bottom - 20 - size.Y));
        Put(tip, new RectF(x, y, size.X, size.Y));
    }

    private void PlaceFinger(RectF area, RectF? hole)
    {
        if (hole is not { } h)
        {
            finger.SetActive(false);
            return;
        }

        if (!_revealed || !control.FingerShown) return;
        finger.SetActive(true);
        var size = finger.Rect!.SizeDelta;
        // The finger points up at the element's middle from below, or down at it from above when the element
        // sits low on the screen; it bobs along the way it points.
        bool fromAbove = h.Center.Y > area.Y + area.H * 0.62f;
        float bob = 14f * (1f + MathF.Sin(_time * 6f));
        float tipY = fromAbove ? h.Y + 24 - bob : h.Bottom - 24 + bob;
        float y = fromAbove ? tipY - size.Y : tipY;
        finger.Transform.LocalEulerAngles = new Vector3(0, 0, fromAbove ? 180 : 0);
        Put(finger, new RectF(h.Center.X - size.X / 2, y, size.X, size.Y));
    }

    /// <summary>Puts an element of the overlay's layer on a rectangle of the interface root.</summary>
    private static void Put(SceneObject o, RectF r)
    {
        var root = o.Parent!.Rect!.WorldRect;
        var rt = o.Rect!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(r.X - root.X, r.Y - root.Y);
        rt.SizeDelta = new Vector2(MathF.Max(0, r.W), MathF.Max(0, r.H));
    }
}
