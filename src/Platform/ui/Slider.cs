/*
 * Turns a pointer position along a bar into a number and keeps a fill image and a handle in step
 * with it. Presses and drags from the interface root reach FromPointer, which sets a fraction of
 * the range; that goes through Value into Set, where limits, rounding and change detection are
 * applied. Set then calls Show to move the visuals before listeners hear of the change.
 */
using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// A value from 0 to 1 (or between <see cref="MinValue"/> and <see cref="MaxValue"/>) set by pressing or dragging
/// along the bar, left to right. The fill image shows the value as its fill amount; the handle sits at the value.
/// </summary>
public class Slider : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    private float _value;
    private Image? _fill;
    private SceneObject? _handle;

    public event Action<float>? OnValueChanged;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        // An empty or reversed range reads as 0, which also avoids dividing by zero.
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public Image? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            Show();
        }
    }

    public SceneObject? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            Show();
        }
    }

    /// <summary>Makes a slider (track, fill, round handle) on a new object under the parent.</summary>
    public static Slider Create(SceneObject? parent, string name, float width, float height, Color track, Color fill, Color handle)
    {
        var bg = Image.Create(parent, name, track, width, height);
        bg.CornerRadius = height / 2f;
        var s = bg.GameObject.AddBehaviour<Slider>();
        var f = Image.Create(bg.GameObject, "Fill", fill);
        f.Rect!.Stretch();
        f.CornerRadius = height / 2f;
        f.Fill = FillMethod.Horizontal;
        // The fill takes no pointer hits; a press on the handle still arrives here, since dispatch
        // climbs from the hit object to its parents.
        f.RaycastTarget = false;
        var h = Image.Create(bg.GameObject, "Handle", handle, height * 1.6f, height * 1.6f);
        h.CornerRadius = height * 0.8f;
        h.ShadowSize = 6;
        s.Fill = f;
        s.Handle = h.GameObject;
        return s;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        // Bounds are sorted first because Clamp throws when the lower exceeds the upper; NaN
        // becomes the lower bound.
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        // Halves round to the even neighbour: 2.5 gives 2, 3.5 gives 4.
        if (WholeNumbers) v = MathF.Round(v);
        // An unchanged value stops here, so repeated drag events within one whole step raise
        // nothing.
        if (v == _value) return;
        _value = v;
        Show();
        if (notify) OnValueChanged?.Invoke(v);
    }

    private void Show()
    {
        float t = NormalizedValue;
        if (_fill != null) _fill.FillAmount = t;
        if (_handle?.Rect != null)
        {
            _handle.Rect.Anchor(t, 0.5f);
            _handle.Rect.AnchoredPosition = Vector2.Zero;
        }
    }

    protected internal override void Awake()
    {
        if (GameObject.Rect == null) _ = new RectTransform(GameObject);
    }

    protected internal override void Start()
    {
        // Ray casts find only interface elements, so a bare object needs an invisible image to
        // receive presses.
        if (GameObject.GetBehaviour<UiElement>() == null) GameObject.AddBehaviour<Image>().Color = Color.Clear;
        Show();
    }

    private void FromPointer(PointerEvent e)
    {
        if (!Interactable || !UiRoot.IsInteractableInHierarchy(GameObject)) return;
        var r = GameObject.Rect!.WorldRect;
        if (r.W <= 0) return;
        // Both are in reference units: a bar at X 100, 400 wide, pressed at 200 gives 0.25.
        // Positions past either end are clamped by the setter.
        NormalizedValue = (e.Position.X - r.X) / r.W;
    }

    public void OnPointerDown(PointerEvent e) => FromPointer(e);
    public void OnBeginDrag(PointerEvent e) => FromPointer(e);
    public void OnDrag(PointerEvent e) => FromPointer(e);
}
