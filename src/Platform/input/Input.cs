using System.Numerics;

namespace Hearth.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>One finger (or the mouse acting as one) in window pixels.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>The raw state a backend (or a script) reports each frame; the engine derives phases and edges from it.</summary>
public sealed class RawInput
{
    public Vector2 Pointer;
    public bool PointerDown;

    /// <summary>
    /// The pointer was pressed and released again since the last frame (a quick click, a touchpad tap): the
    /// engine shows it as held for one frame and released on the next, so it clicks like any other press.
    /// </summary>
    public bool PointerTapped;

    /// <summary>Further touches beyond the pointer (a script's second finger), by id.</summary>
    public readonly Dictionary<int, Vector2> ExtraTouches = new();

    public float Wheel;
    public readonly HashSet<Key> KeysDown = new();

    /// <summary>Keys pressed and released again since the last frame, shown like <see cref="PointerTapped"/>.</summary>
    public readonly HashSet<Key> KeysTapped = new();

    /// <summary>Characters typed this frame (for input fields).</summary>
    public string Typed = "";
}

/// <summary>
/// Input as game code reads it: touches with phases (the mouse is touch 0), pointer position and buttons,
/// the axes "Mouse X", "Mouse Y" (pointer motion in pixels this frame, scaled down) and "Mouse ScrollWheel",
/// and keys. Escape is the back key.
/// </summary>
public sealed class Input
{
    private readonly Engine _engine;
    private readonly List<Touch> _touches = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _prevDown = new();
    private readonly Dictionary<int, Vector2> _prevExtra = new();
    private Vector2 _pointer;
    private Vector2 _prevPointer;
    private bool _pointerDown;
    private bool _prevPointerDown;
    private TapLatch _pointerTap;
    private readonly Dictionary<Key, TapLatch> _keyTaps = new();
    private readonly List<Key> _keyTemp = new();
    private float _wheel;

    internal Input(Engine engine) => _engine = engine;

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int i) => _touches[i];

    /// <summary>Pointer position in window pixels (y down).</summary>
    public Vector2 PointerPosition => _pointer;
    public Vector2 PointerDelta => _pointer - _prevPointer;
    public bool PointerHeld => _pointerDown;
    public bool PointerPressed => _pointerDown && !_prevPointerDown;
    public bool PointerReleased => !_pointerDown && _prevPointerDown;
    public float Wheel => _wheel;
    public string Typed { get; private set; } = "";

    /// <summary>Pointer motion axes are pixels a frame divided by this (the feel of a mouse axis).</summary>
    public float AxisPixelsPerUnit { get; set; } = 10f;

    public float GetAxis(string name) => name switch
    {
        "Mouse X" => PointerDelta.X / AxisPixelsPerUnit,
        // Screen y grows downward; the axis grows upward as a mouse axis does.
        "Mouse Y" => -PointerDelta.Y / AxisPixelsPerUnit,
        "Mouse ScrollWheel" => _wheel,
        _ => 0f,
    };

    public bool GetKey(Key k) => _down.Contains(k);
    public bool GetKeyDown(Key k) => _down.Contains(k) && !_prevDown.Contains(k);
    public bool GetKeyUp(Key k) => !_down.Contains(k) && _prevDown.Contains(k);
    public bool BackPressed => GetKeyDown(Key.Escape);

    internal void BeginFrame()
    {
        _prevPointer = _pointer;
        _prevPointerDown = _pointerDown;
        _prevDown.Clear();
        _prevDown.UnionWith(_down);
    }

    /// <summary>Takes this frame's raw state (once a frame); taps and typed text are used up.</summary>
    public void Apply(RawInput raw)
    {
        _pointer = raw.Pointer;
        _pointerDown = _pointerTap.Apply(raw.PointerDown, raw.PointerTapped, _prevPointerDown);
        raw.PointerTapped = false;
        _wheel = raw.Wheel;
        _down.Clear();
        _down.UnionWith(raw.KeysDown);
        ApplyKeyTaps(raw.KeysTapped);
        raw.KeysTapped.Clear();
        Typed = raw.Typed;
        raw.Typed = "";

        _touches.Clear();
        if (_pointerDown || _prevPointerDown)
        {
            var phase = _pointerDown && !_prevPointerDown ? TouchPhase.Began
                : !_pointerDown ? TouchPhase.Ended
                : PointerDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(0, _pointer, _pointerDown && !_prevPointerDown ? Vector2.Zero : PointerDelta, phase));
        }

        foreach (var (id, pos) in raw.ExtraTouches)
        {
            bool had = _prevExtra.TryGetValue(id, out var prev);
            var phase = !had ? TouchPhase.Began : pos != prev ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(id, pos, had ? pos - prev : Vector2.Zero, phase));
        }

        foreach (var (id, prev) in _prevExtra)
        {
            if (!raw.ExtraTouches.ContainsKey(id)) _touches.Add(new Touch(id, prev, Vector2.Zero, TouchPhase.Ended));
        }

        _prevExtra.Clear();
        foreach (var kv in raw.ExtraTouches) _prevExtra[kv.Key] = kv.Value;
    }

    private void ApplyKeyTaps(HashSet<Key> tapped)
    {
        foreach (var k in tapped)
        {
            if (!_keyTaps.ContainsKey(k)) _keyTaps[k] = default;
        }

        if (_keyTaps.Count == 0) return;
        _keyTemp.Clear();
        _keyTemp.AddRange(_keyTaps.Keys);
        foreach (var k in _keyTemp)
        {
            var latch = _keyTaps[k];
            bool down = latch.Apply(_down.Contains(k), tapped.Contains(k), _prevDown.Contains(k));
            if (down) _down.Add(k);
            else _down.Remove(k);
            if (latch.Idle) _keyTaps.Remove(k);
            else _keyTaps[k] = latch;
        }
    }

    /// <summary>
    /// Turns a press and release that both happened between two frames into a press seen on one frame and a
    /// release on the next. Taps that come while the button still shows pressed wait their turn, a few at most.
    /// </summary>
    private struct TapLatch
    {
        private const int MaxWaiting = 4;
        private bool _shown;
        private int _waiting;

        public readonly bool Idle => !_shown && _waiting == 0;

        /// <summary>The pressed state to report this frame.</summary>
        public bool Apply(bool down, bool tapped, bool wasDown)
        {
            int taps = Math.Min(MaxWaiting, _waiting + (tapped ? 1 : 0));
            _waiting = 0;
            if (_shown)
            {
                // Last frame showed a tap as pressed: this frame shows its release, whatever came since.
                _shown = false;
                _waiting = taps;
                return false;
            }

            if (taps == 0) return down;
            if (wasDown)
            {
                // Still pressed from before: the release comes first, the tap on the next frame.
                _waiting = taps;
                return false;
            }

            _shown = true;
            _waiting = taps - 1;
            return true;
        }
    }
}
