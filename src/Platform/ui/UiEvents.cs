using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// What a pointer handler is told. One instance is reused for every event of the frame, so handlers read it
/// at once and keep no reference. Positions are in reference units, y down.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer is now, in window pixels.</summary>
    public Vector2 PixelPosition { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Motion since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel steps this frame (positive away from the user), for scroll handlers.</summary>
    public float Wheel { get; internal set; }

    /// <summary>The element the ray cast found under the pointer (null when over nothing).</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>True once the pointer moved beyond the drag threshold during this press.</summary>
    public bool Dragging { get; internal set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }

public interface IPointerLeaveHandler { void OnPointerLeave(PointerEvent e); }

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Down and up on the same element without moving beyond the drag threshold.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }

public interface IDragHandler { void OnDrag(PointerEvent e); }

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

public interface IScrollHandler { void OnScroll(PointerEvent e); }
