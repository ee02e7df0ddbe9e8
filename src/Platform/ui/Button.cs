using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// A pressable element. It clicks when pressed and released over it without dragging; while held it shrinks a
/// little (the press feedback) and grows back when released or left. An alpha group above can switch it off.
/// The pointer finds it through the element it sits on (an image or panel); one without any gets an invisible one.
/// </summary>
public class Button : Behaviour, IPointerEnterHandler, IPointerLeaveHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler
{
    private bool _hitTest = true;
    private bool _held;
    private bool _inside;
    private Vector3 _baseScale = Vector3.One;
    private bool _hasBase;
    private bool _attached;
    private float _current = 1f;

    /// <summary>Raised on a click while interactable.</summary>
    public event Action? OnClick;

    /// <summary>False: presses do nothing (the button still blocks the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the pointer finds the button at all; off lets taps through to what lies below.</summary>
    public bool HitTest
    {
        get => _hitTest;
        set
        {
            _hitTest = value;
            ApplyHitTest();
        }
    }

    /// <summary>Shrink while held.</summary>
    public bool PressFeedback { get; set; } = true;

    /// <summary>Scale while held, relative to the starting scale.</summary>
    public float PressedScale { get; set; } = 0.92f;

    /// <summary>Seconds (unscaled) to shrink or grow back.</summary>
    public float FeedbackDuration { get; set; } = 0.08f;

    /// <summary>The object that shrinks (the button's own by default).</summary>
    public SceneObject? FeedbackTarget { get; set; }

    /// <summary>True while pressed and the pointer is still over it.</summary>
    public bool IsPressed => _held && _inside;

    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiRoot.IsInteractableInHierarchy(GameObject);

    /// <summary>Makes a button with a background image on a new interface object under the parent.</summary>
    public static Button Create(SceneObject? parent, string name, Color color, float width, float height, Action? onClick = null)
    {
        var img = Image.Create(parent, name, color, width, height);
        img.CornerRadius = MathF.Min(width, height) * 0.3f;
        var b = img.GameObject.AddBehaviour<Button>();
        if (onClick != null) b.OnClick += onClick;
        return b;
    }

    public void ClearClickHandlers() => OnClick = null;

    /// <summary>Runs the click handlers as a click would (when interactable).</summary>
    public void InvokeClick()
    {
        if (!IsInteractable) return;
        OnClick?.Invoke();
    }

    protected internal override void Awake()
    {
        _attached = true;
        if (GameObject.Rect == null) _ = new RectTransform(GameObject);
    }

    protected internal override void Start()
    {
        if (GameObject.GetBehaviour<UiElement>() == null)
        {
            GameObject.AddBehaviour<Image>().Color = Color.Clear;
        }

        ApplyHitTest();
    }

    private void ApplyHitTest()
    {
        if (!_attached) return;
        foreach (var b in GameObject.Behaviours)
        {
            if (b is UiElement e) e.RaycastTarget = _hitTest;
        }
    }

    public void OnPointerEnter(PointerEvent e) => _inside = true;

    public void OnPointerLeave(PointerEvent e) => _inside = false;

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        _held = true;
        _inside = true;
    }

    public void OnPointerUp(PointerEvent e) => _held = false;

    public virtual void OnPointerClick(PointerEvent e) => InvokeClick();

    protected internal override void Update()
    {
        float target = PressFeedback && IsPressed ? PressedScale : 1f;
        if (_current == target) return;
        var t = FeedbackTarget ?? GameObject;
        if (!_hasBase)
        {
            _baseScale = t.Transform.LocalScale;
            _hasBase = true;
        }

        float step = FeedbackDuration <= 0 ? 1f : MathF.Abs(1f - PressedScale) / FeedbackDuration * Engine.Time.UnscaledDeltaTime;
        _current = _current < target ? MathF.Min(target, _current + step) : MathF.Max(target, _current - step);
        t.Transform.LocalScale = _baseScale * _current;
        if (_current == 1f) _hasBase = false;
    }

    protected internal override void OnDisable()
    {
        _held = _inside = false;
        if (_hasBase)
        {
            (FeedbackTarget ?? GameObject).Transform.LocalScale = _baseScale;
            _hasBase = false;
        }

        _current = 1f;
    }
}
