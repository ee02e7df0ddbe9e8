using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// Pointer dispatch: once a frame, after input is read, the pointer (the mouse, the first finger or a script's
/// tap, which all arrive as touch 0) is ray cast against the interface and events go to the handlers.
/// Each event goes to the nearest object, from the hit element up through its parents, that has an enabled
/// behaviour handling it; enter and leave go to every object whose subtree the pointer entered or left.
/// </summary>
public sealed partial class UiRoot
{
    private readonly PointerEvent _event = new();
    private readonly List<Behaviour> _handlerTemp = new();
    private SceneObject? _hover;
    private SceneObject? _pressed;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private bool _pressActive;
    private bool _dragging;
    private bool _pressOverUi;
    private Vector2 _pressPos;
    private Vector2 _lastPos;

    /// <summary>How far (reference units) a press may move and still count as a click; beyond it, it drags.</summary>
    public float DragThreshold { get; set; } = 20f;

    /// <summary>The object under the pointer at this frame's dispatch.</summary>
    public SceneObject? Hovered => _hover;

    /// <summary>The input field that has the keyboard, if any.</summary>
    public InputField? FocusedField { get; internal set; }

    /// <summary>True while the pointer is held after a press that began over an interface element (the camera
    /// does not pan for those).</summary>
    public bool PressBeganOverUi => _pressActive && _pressOverUi;

    /// <summary>The object that took the current press, while held.</summary>
    public SceneObject? Pressed => _pressActive ? _pressed : null;

    private void DispatchPointerCore()
    {
        var input = _engine.Input;
        var pixels = input.PointerPosition;
        var pos = ScreenToReference(pixels);
        var hit = RaycastReference(pos);
        var e = _event;
        e.PixelPosition = pixels;
        e.Position = pos;
        e.Delta = pos - _lastPos;
        e.Hit = hit;
        e.Wheel = 0;
        _lastPos = pos;

        if (hit != _hover)
        {
            var old = _hover;
            _hover = hit;
            SendEnterLeave(old, hit, e);
        }

        if (input.PointerPressed)
        {
            _pressActive = true;
            _pressOverUi = hit != null;
            _dragging = false;
            _pressPos = pos;
            e.PressPosition = pos;
            e.Dragging = false;
            e.Delta = Vector2.Zero;
            _pressed = FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerUpHandler>(hit);
            _clickTarget = FindHandler<IPointerClickHandler>(hit);
            _dragTarget = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
            Send<IPointerDownHandler>(_pressed, e, static (h, ev) => h.OnPointerDown(ev));
        }
        else if (_pressActive && input.PointerHeld)
        {
            e.PressPosition = _pressPos;
            if (!_dragging && Vector2.Distance(pos, _pressPos) > DragThreshold)
            {
                _dragging = true;
                e.Dragging = true;
                _clickTarget = null;
                if (_dragTarget != null)
                {
                    // A drag taken by another object (a scroll view under a button) releases the pressed one.
                    if (_pressed != null && _pressed != _dragTarget)
                    {
                        Send<IPointerUpHandler>(_pressed, e, static (h, ev) => h.OnPointerUp(ev));
                        _pressed = null;
                    }

                    Send<IBeginDragHandler>(_dragTarget, e, static (h, ev) => h.OnBeginDrag(ev));
                }
            }

            e.Dragging = _dragging;
            if (_dragging && _dragTarget != null && e.Delta != Vector2.Zero)
            {
                Send<IDragHandler>(_dragTarget, e, static (h, ev) => h.OnDrag(ev));
            }
        }
        else if (_pressActive)
        {
            // Released (or the press ended some other way).
            _pressActive = false;
            e.PressPosition = _pressPos;
            e.Dragging = _dragging;
            var pressed = _pressed;
            var click = _clickTarget;
            var drag = _dragging ? _dragTarget : null;
            _pressed = _clickTarget = _dragTarget = null;
            Send<IPointerUpHandler>(pressed, e, static (h, ev) => h.OnPointerUp(ev));
            if (click != null && !_dragging && FindHandler<IPointerClickHandler>(hit) == click)
            {
                Send<IPointerClickHandler>(click, e, static (h, ev) => h.OnPointerClick(ev));
            }

            if (drag != null) Send<IEndDragHandler>(drag, e, static (h, ev) => h.OnEndDrag(ev));
            _dragging = false;
        }

        if (input.Wheel != 0f)
        {
            e.Wheel = input.Wheel;
            Send<IScrollHandler>(FindHandler<IScrollHandler>(hit), e, static (h, ev) => h.OnScroll(ev));
        }
    }

    /// <summary>The nearest object from o up through its parents with an enabled handler of the kind.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var behaviours = p.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is T && behaviours[i].IsActiveAndEnabled) return p;
            }
        }

        return null;
    }

    private void Send<T>(SceneObject? o, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (o == null || o.IsDestroyed) return;
        // Handlers may add or remove behaviours; walk a copy.
        _handlerTemp.Clear();
        _handlerTemp.AddRange(o.Behaviours);
        foreach (var b in _handlerTemp)
        {
            if (b is not T h || !b.IsActiveAndEnabled) continue;
            try
            {
                call(h, e);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"{typeof(T).Name} of {b.GetType().Name} on {o.Path} failed: {ex}");
            }
        }

        _handlerTemp.Clear();
    }

    private void SendEnterLeave(SceneObject? old, SceneObject? now, PointerEvent e)
    {
        // Objects that hold both in their subtree hear nothing; the rest hear leave (old side) or enter (new side).
        var common = CommonAncestor(old, now);
        for (var p = old; p != null && p != common; p = p.Parent)
        {
            Send<IPointerLeaveHandler>(p, e, static (h, ev) => h.OnPointerLeave(ev));
        }

        for (var p = now; p != null && p != common; p = p.Parent)
        {
            Send<IPointerEnterHandler>(p, e, static (h, ev) => h.OnPointerEnter(ev));
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (var p = a; p != null; p = p.Parent)
        {
            for (var q = b; q != null; q = q.Parent)
            {
                if (p == q) return p;
            }
        }

        return null;
    }
}
