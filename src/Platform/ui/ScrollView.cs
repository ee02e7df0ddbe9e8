using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// A clipped view over a larger content: dragging, the wheel or code move the content, always kept within its
/// bounds. The view is the object itself (it clips its children); the content is its child "Content", anchored at
/// the top-left corner, whose size a layout group, a list or the caller sets. A view that scrolls only vertically
/// stretches the content to its width.
/// </summary>
public class ScrollView : Behaviour, IUiLayout, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler
{
    private bool _vertical = true;
    private bool _horizontal;
    private Vector2 _position;
    private Vector2 _velocity;
    private bool _dragging;
    private SceneObject? _content;

    /// <summary>Raised when the content position changes, with the new position.</summary>
    public event Action<Vector2>? OnValueChanged;

    public bool Vertical
    {
        get => _vertical;
        set
        {
            _vertical = value;
            if (_content != null) ShapeContent();
        }
    }

    public bool Horizontal
    {
        get => _horizontal;
        set
        {
            _horizontal = value;
            if (_content != null) ShapeContent();
        }
    }

    /// <summary>Keep gliding after a flick, slowing down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Reference units moved by one wheel step.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>True once attached (the content exists).</summary>
    protected bool IsReady => _content != null;

    public SceneObject Content => _content ?? throw new InvalidOperationException("The scroll view is not attached");

    public RectTransform ContentRect => Content.Rect!;

    /// <summary>The visible size of the view in reference units.</summary>
    public Vector2 ViewSize => GameObject.Rect!.Size;

    /// <summary>The content's size in reference units.</summary>
    public Vector2 ContentSize
    {
        get => ContentRect.Size;
        set
        {
            var rt = ContentRect;
            var view = ViewSize;
            // A view scrolling one way keeps the content as wide (or as tall) as itself.
            rt.SetSize(_vertical && !_horizontal ? view.X : value.X, _horizontal && !_vertical ? view.Y : value.Y);
            Clamp();
        }
    }

    /// <summary>How far the content is scrolled, in reference units: x to the right, y downward; 0 is the top-left.</summary>
    public Vector2 ContentPosition
    {
        get => _position;
        set => SetPosition(value, notify: true);
    }

    /// <summary>The farthest the content can scroll on each axis.</summary>
    public Vector2 MaxPosition
    {
        get
        {
            var view = ViewSize;
            var content = ContentRect.Size;
            return new Vector2(MathF.Max(0, content.X - view.X), MathF.Max(0, content.Y - view.Y));
        }
    }

    /// <summary>1 at the top, 0 at the bottom, as the game's lists read it.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxPosition.Y <= 0 ? 1f : 1f - _position.Y / MaxPosition.Y;
        set => ContentPosition = _position with { Y = (1f - Math.Clamp(value, 0f, 1f)) * MaxPosition.Y };
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => MaxPosition.X <= 0 ? 0f : _position.X / MaxPosition.X;
        set => ContentPosition = _position with { X = Math.Clamp(value, 0f, 1f) * MaxPosition.X };
    }

    public Vector2 Velocity => _velocity;
    public bool IsDragging => _dragging;

    /// <summary>Makes a scroll view on a new interface object under the parent.</summary>
    public static T Create<T>(SceneObject? parent, string name, float width, float height) where T : ScrollView, new()
    {
        var o = UiRoot.NewObject(name, parent);
        o.Rect!.SizeDelta = new Vector2(width, height);
        return o.AddBehaviour<T>();
    }

    public static ScrollView Create(SceneObject? parent, string name, float width, float height) =>
        Create<ScrollView>(parent, name, width, height);

    protected internal override void Awake()
    {
        var o = GameObject;
        if (o.Rect == null) _ = new RectTransform(o);
        o.GetOrAddBehaviour<RectMask>();
        // The view takes the pointer over its empty parts, so drags there scroll it.
        if (o.GetBehaviour<UiElement>() == null) o.AddBehaviour<Image>().Color = Color.Clear;
        _content = o.FindChild("Content") ?? UiRoot.NewObject("Content", o);
        _content.Rect ??= new RectTransform(_content);
        ShapeContent();
    }

    private void ShapeContent()
    {
        var rt = ContentRect;
        var size = rt.Size;
        rt.Pivot = Vector2.Zero;
        rt.AnchorMin = Vector2.Zero;
        bool onlyV = _vertical && !_horizontal, onlyH = _horizontal && !_vertical;
        rt.AnchorMax = new Vector2(onlyV ? 1 : 0, onlyH ? 1 : 0);
        rt.SizeDelta = new Vector2(onlyV ? 0 : size.X, onlyH ? 0 : size.Y);
        Apply();
    }

    protected internal override void OnEnable() => Engine.Ui.AddLayout(this);

    protected internal override void OnDisable()
    {
        Engine.Ui.RemoveLayout(this);
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    int IUiLayout.LayoutDepth => Depth(GameObject);

    internal static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    void IUiLayout.Layout() => Layout();

    /// <summary>Keeps the position within bounds as sizes change, and places what depends on it.</summary>
    protected virtual void Layout()
    {
        if (IsReady) Clamp();
    }

    private void Clamp() => SetPosition(_position, notify: true);

    protected void SetPosition(Vector2 p, bool notify)
    {
        var max = MaxPosition;
        p = new Vector2(_horizontal ? Math.Clamp(p.X, 0, max.X) : 0, _vertical ? Math.Clamp(p.Y, 0, max.Y) : 0);
        if (p == _position) return;
        _position = p;
        Apply();
        if (notify) OnValueChanged?.Invoke(p);
        OnPositionChanged();
    }

    /// <summary>Called after the position moved (lists place rows here).</summary>
    protected virtual void OnPositionChanged() { }

    private void Apply()
    {
        if (_content?.Rect != null) _content.Rect.AnchoredPosition = -_position;
    }

    /// <summary>Scrolls so the point of the content (reference units from its top-left) is at the view's top-left.</summary>
    public void ScrollToPoint(Vector2 contentPoint)
    {
        _velocity = Vector2.Zero;
        ContentPosition = contentPoint;
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnPointerDown(PointerEvent e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEvent e)
    {
        // Under a scaled parent (a popping panel) the content follows the finger exactly.
        var world = GameObject.Rect!.WorldRect;
        var local = GameObject.Rect.LocalRect;
        float kx = local.W > 0 && world.W > 0 ? local.W / world.W : 1f;
        float ky = local.H > 0 && world.H > 0 ? local.H / world.H : 1f;
        var move = new Vector2(-e.Delta.X * kx, -e.Delta.Y * ky);
        var before = _position;
        SetPosition(_position + move, notify: true);
        float dt = Engine.Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = Vector2.Lerp(_velocity, (_position - before) / dt, 0.5f);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        _velocity = Vector2.Zero;
        var step = e.Wheel * WheelStep;
        ContentPosition = _vertical ? _position with { Y = _position.Y - step } : _position with { X = _position.X - step };
    }

    protected internal override void Update()
    {
        if (_dragging || _velocity == Vector2.Zero) return;
        if (!Inertia)
        {
            _velocity = Vector2.Zero;
            return;
        }

        float dt = Engine.Time.UnscaledDeltaTime;
        var before = _position;
        SetPosition(_position + _velocity * dt, notify: true);
        _velocity *= MathF.Pow(DecelerationRate, dt);
        // Stop at the bounds and once too slow to see.
        if (_position.X == before.X) _velocity.X = 0;
        if (_position.Y == before.Y) _velocity.Y = 0;
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
    }
}
