using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>Lets an element span the game area instead of the safe area on the sides it is told to.</summary>
public sealed class FullScreen : Behaviour
{
    public bool ExtendToTop, ExtendToBottom, ExtendToLeft, ExtendToRight;
    private Vector2 _lastParentSize = new(-1, -1);

    protected override void OnEnable() => Fit();

    protected override void LateUpdate()
    {
        var p = GameObject.Parent?.Rect;
        if (p != null && p.Size != _lastParentSize) Fit();
    }

    public void Fit()
    {
        var fit = ScreenFit.Ins;
        var parent = GameObject.Parent;
        if (fit?.GameArea?.Rect == null || parent?.Rect == null || GameObject.Rect == null) return;
        _lastParentSize = parent.Rect.Size;
        var area = fit.GameArea.Rect.WorldRect;
        var r = area;
        if (fit.SafeArea?.Rect is { } safeRect)
        {
            var s = safeRect.WorldRect;
            float left = ExtendToLeft ? area.X : s.X, right = ExtendToRight ? area.Right : s.Right;
            float top = ExtendToTop ? area.Y : s.Y, bottom = ExtendToBottom ? area.Bottom : s.Bottom;
            r = new RectF(left, top, right - left, bottom - top);
        }

        // Into the parent's own units: its drawn rectangle over its layout rectangle is its total scale.
        var pw = parent.Rect.WorldRect;
        var pl = parent.Rect.LocalRect;
        float kx = pl.W > 0 ? pw.W / pl.W : 1, ky = pl.H > 0 ? pw.H / pl.H : 1;
        var rt = GameObject.Rect;
        rt.Anchor(0, 0);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2((r.Center.X - pw.X) / kx, (r.Center.Y - pw.Y) / ky);
        rt.SizeDelta = new Vector2(r.W / kx, r.H / ky);
    }
}

/// <summary>A number that jumps up from a world object and fades (the love of a heart).</summary>
public sealed class JumpText : Behaviour
{
    /// <summary>Where a world position shows on the interface (the world camera sets it).</summary>
    public static Func<Vector3, Vector2>? ToUIPosition { get; set; }

    public void Jump(SceneObject target, BigInteger amount)
    {
        var label = GetBehaviour<Label>();
        if (label != null) label.Text = Utils.FormatBigInt(amount);
        if (ToUIPosition != null && GameObject.Rect != null) GameObject.Rect.AnchoredPosition = ToUIPosition(target.Transform.Position);
        Motion.MoveY(GameObject, Motion.LocalY(GameObject) + 5, 0.5f).OnComplete(() => GameObject.Destroy());
        if (label != null) Motion.Fade(label, 0.2f, 0.5f).SetEase(Ease.InCubic);
    }
}

/// <summary>A marquee of repeated tiles that scrolls left and jumps back by one tile.</summary>
public sealed class MoveText : Behaviour
{
    public float speed = 30f;
    private float _tileSize;
    private Vector3 _startPos;
    private bool _startMove;
    private float _totalTime;
    private float _layoutSpacing;
    private SceneObject? _firstChild;

    public bool IsMoving => _startMove;

    protected override void Awake()
    {
        _startPos = Transform.LocalPosition;
        _layoutSpacing = GetBehaviour<LayoutGroup>()?.Spacing ?? 0f;
        _firstChild = GameObject.Children.Count > 0 ? GameObject.Children[0] : null;
    }

    public void GetTileSize()
    {
        _startMove = false;
        _totalTime = 0;
        Transform.LocalPosition = _startPos;
        _tileSize = (_firstChild?.Rect?.Size.X ?? 0) + _layoutSpacing;
        CancelInvoke("StartMove");
        Invoke("StartMove", () => _startMove = true, 1f);
    }

    protected override void Update()
    {
        if (!_startMove || _tileSize <= 0) return;
        _totalTime += Engine.Time.DeltaTime;
        Transform.LocalPosition = _startPos - new Vector3(_totalTime * speed % _tileSize, 0, 0);
    }
}

/// <summary>A tween set up on an element in its template, which <see cref="TweenOnUIShow"/> replays.</summary>
public interface IDeclarativeTween
{
    void Replay();
}

/// <summary>The common one: the element pops in with a little overshoot.</summary>
public sealed class PopInTween : Behaviour, IDeclarativeTween
{
    public float from = 0.8f;
    public float duration = 0.25f;

    public void Replay()
    {
        Engine.Tweens.Kill(Transform);
        Transform.LocalScale = new Vector3(from, from, 1);
        Transform.TweenScale(1f, duration).SetEase(Ease.OutBack).SetUnscaled();
    }
}

/// <summary>Replays the element's template tweens each time its screen is shown.</summary>
public sealed class TweenOnUIShow : UIBehaviour
{
    public override void OnUIShow(IReadOnlyList<object?> args)
    {
        foreach (var t in GameObject.GetBehaviours<IDeclarativeTween>()) t.Replay();
    }
}

/// <summary>Fades the curtain away when its screen shows (or only when it comes back from under a cover).</summary>
public sealed class UIFadeIn : UIBehaviour
{
    public bool onlyOnResume;

    public override void OnUIShow(IReadOnlyList<object?> args)
    {
        if (!onlyOnResume) Black.Ins?.FadeIn(0.5f, null);
    }

    public override void OnUIResume(bool fromCover)
    {
        if (fromCover) Black.Ins?.FadeIn(0.5f, null);
    }
}

/// <summary>The element goes away for good when it is hidden.</summary>
public sealed class DisableDestroy : Behaviour
{
    protected override void OnDisable() => GameObject.Destroy();
}

/// <summary>Base of the button feedback widgets: a start state, and a linear tween toward hover, pressed or back.</summary>
public abstract class UIButtonFeedback : Behaviour, IPointerEnterHandler, IPointerLeaveHandler, IPointerDownHandler, IPointerUpHandler
{
    public SceneObject? tweenTarget;
    public float duration = 0.2f;
    protected bool _started;
    private Tween? _tween;

    protected SceneObject Target => tweenTarget ?? GameObject;

    protected override void Start()
    {
        Capture();
        _started = true;
    }

    protected abstract void Capture();
    protected abstract Tween To(int state);
    protected abstract void Reset();

    private void Go(int state)
    {
        if (!_started) return;
        _tween?.Kill();
        _tween = To(state).SetEase(Ease.Linear).SetUnscaled();
    }

    public void OnPointerEnter(PointerEvent e) => Go(1);
    public void OnPointerDown(PointerEvent e) => Go(2);
    public void OnPointerUp(PointerEvent e) => Go(0);
    public void OnPointerLeave(PointerEvent e) => Go(0);

    protected override void OnDisable()
    {
        if (_tween == null) return;
        _tween.Kill();
        _tween = null;
        Reset();
    }
}

public sealed class UIButtonScale : UIButtonFeedback
{
    public Vector3 hover = Vector3.One;
    public Vector3 pressed = new(0.95f, 0.95f, 0.95f);
    private Vector3 _start;

    public UIButtonScale() => duration = 0.1f;

    protected override void Capture() => _start = Target.Transform.LocalScale;
    protected override void Reset() => Target.Transform.LocalScale = _start;

    protected override Tween To(int state)
    {
        var t = Target.Transform;
        var goal = state switch { 1 => hover, 2 => pressed, _ => _start };
        return Tween.To(() => t.LocalScale, v => t.LocalScale = v, goal, duration).SetTarget(t);
    }
}

public sealed class UIButtonOffset : UIButtonFeedback
{
    public Vector3 hover = Vector3.Zero;
    public Vector3 pressed = new(2, -2, 0);
    private Vector3 _start;

    protected override void Capture() => _start = Target.Transform.LocalPosition;
    protected override void Reset() => Target.Transform.LocalPosition = _start;

    protected override Tween To(int state)
    {
        var t = Target.Transform;
        // The offsets are designed with y up; the interface measures y downward.
        Vector3 Flip(Vector3 v) => new(v.X, -v.Y, v.Z);
        var goal = state switch { 1 => _start + Flip(hover), 2 => _start + Flip(pressed), _ => _start };
        return Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, goal, duration).SetTarget(t);
    }
}

public sealed class UIButtonRotation : UIButtonFeedback
{
    public Vector3 hover = Vector3.Zero;
    public Vector3 pressed = Vector3.Zero;
    private Quaternion _start = Quaternion.Identity;

    protected override void Capture() => _start = Target.Transform.LocalRotation;
    protected override void Reset() => Target.Transform.LocalRotation = _start;

    protected override Tween To(int state)
    {
        var goal = state switch
        {
            1 => _start * Hearth.Platform.Transform.FromEuler(hover),
            2 => _start * Hearth.Platform.Transform.FromEuler(pressed),
            _ => _start,
        };
        return Target.Transform.TweenLocalRotate(goal, duration);
    }
}

/// <summary>A click sets another element shown or hidden.</summary>
public sealed class UIButtonActivate : Behaviour, IPointerClickHandler
{
    public SceneObject? target;
    public bool state = true;

    public void OnPointerClick(PointerEvent e) => target?.SetActive(state);
}

/// <summary>One of several sibling tab buttons: turning on turns its siblings off and shows its contents.</summary>
public sealed class TabBtn : Behaviour
{
    public SceneObject? activeNode;
    public SceneObject? disactiveNode;
    public List<SceneObject> contents = new();
    public event Action<bool, string>? onActiveChange;
    public string customArg = "";
    public bool isActived;
    private Toggle? _toggle;

    protected override void Awake()
    {
        _toggle = GetBehaviour<Toggle>();
        if (_toggle != null) _toggle.OnValueChanged += on =>
        {
            if (on && !isActived) Activate(true);
        };
    }

    public void SetActive(bool on)
    {
        if (_toggle != null && on) _toggle.IsOn = true;
        else Activate(on);
    }

    private void Activate(bool on)
    {
        activeNode?.SetActive(on);
        disactiveNode?.SetActive(!on);
        isActived = on;
        if (on && GameObject.Parent != null)
        {
            foreach (var sibling in GameObject.Parent.Children)
            {
                var other = sibling.GetBehaviour<TabBtn>();
                if (other != null && other != this && other.isActived)
                {
                    other._toggle?.SetIsOnWithoutNotify(false);
                    other.Activate(false);
                }
            }
        }

        foreach (var c in contents) c.SetActive(on);
        onActiveChange?.Invoke(on, customArg);
    }
}

/// <summary>The grey look of images that cannot be used now (the engine draws it; no shader to find).</summary>
public static class UGUIGrey
{
    public static void Init() { }

    public static void SetGreyMaterail(UiElement image, bool grey, bool originMaterial = false) => image.SetGrey(grey && !originMaterial, true);

    public static bool IsGrey(UiElement image) => image.Grey;
}

/// <summary>A sprite list by name, built from two parallel lists; the first sprite of a name wins.</summary>
public sealed class AtlasPro
{
    private readonly Dictionary<string, Sprite> _map = new();

    public AtlasPro(string name, IReadOnlyList<Sprite?> sprites, IReadOnlyList<string> spriteNames)
    {
        for (int i = 0; i < spriteNames.Count; i++)
        {
            var s = i < sprites.Count ? sprites[i] : null;
            if (s == null)
            {
                Engine.Current?.Log.Error("null sprite for " + name);
                continue;
            }

            _map.TryAdd(spriteNames[i], s);
        }
    }

    public Sprite? GetSprite(string name) => _map.GetValueOrDefault(name);
}

/// <summary>An image that can be put back at its designed size.</summary>
public sealed class RawImagePot : Image
{
    public Vector2 OriginSize = new(100, 100);

    public void SetOriginSize()
    {
        var r = GameObject.Rect!;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = OriginSize;
    }
}
