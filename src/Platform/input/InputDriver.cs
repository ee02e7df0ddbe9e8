using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// Plays input into the engine as a player would: press one frame, release the next, at window pixels. Scripts
/// and tests use it, so a tap goes through the same hit-testing as a real click. It drives the engine's script
/// input, which stands in for the devices whichever backend runs.
/// </summary>
public sealed class InputDriver
{
    private readonly Engine _engine;

    public InputDriver(Engine engine)
    {
        _engine = engine;
        Raw = engine.ScriptInput ??= new RawInput();
    }

    public RawInput Raw { get; }

    /// <summary>Asked before every frame; false ends what the driver is doing (a frame limit, a quit).</summary>
    public Func<bool> CanStep { get; set; } = static () => true;

    private bool Step()
    {
        if (_engine.QuitRequested || !CanStep()) return false;
        _engine.Step();
        return true;
    }

    /// <summary>Runs frames covering the seconds (at least one frame for a positive time).</summary>
    public bool Wait(float seconds)
    {
        if (seconds <= 0f) return !_engine.QuitRequested;
        double end = _engine.Time.UnscaledTime + seconds - 1e-4;
        do
        {
            if (!Step()) return false;
        }
        while (_engine.Time.UnscaledTime < end);

        return true;
    }

    /// <summary>A tap at window pixels: the pointer goes there, presses for one frame and releases on the next.</summary>
    public bool TapPixels(Vector2 pixels)
    {
        Raw.Pointer = pixels;
        Raw.PointerDown = true;
        if (!Step()) return false;
        Raw.PointerDown = false;
        return Step();
    }

    /// <summary>
    /// A press and its release between two frames, as a quick mouse click or a touchpad tap arrives: one frame
    /// shows it pressed, the next released.
    /// </summary>
    public bool QuickTapPixels(Vector2 pixels)
    {
        Raw.Pointer = pixels;
        Raw.PointerTapped = true;
        if (!Step()) return false;
        return Step();
    }

    /// <summary>A tap at a point of the 1080×1920 reference layout, placed by the interface's script space.</summary>
    public bool TapReference(Vector2 reference) => TapPixels(_engine.Ui.ScriptToScreen(reference));

    /// <summary>A tap at the centre of an element (or over a world object). Throws when it cannot be tapped.</summary>
    public bool TapOn(SceneObject o) => TapPixels(ScreenCenterOf(o));

    /// <summary>Press at a, move in a straight line to b over the seconds, release there (reference units).</summary>
    public bool DragReference(Vector2 a, Vector2 b, float seconds) =>
        DragPixels(_engine.Ui.ScriptToScreen(a), _engine.Ui.ScriptToScreen(b), seconds);

    public bool DragPixels(Vector2 a, Vector2 b, float seconds)
    {
        Raw.Pointer = a;
        Raw.PointerDown = true;
        if (!Step()) return false;
        double start = _engine.Time.UnscaledTime;
        while (true)
        {
            // Where the pointer should be when the coming frame ends, taking it to last as long as the last one.
            float k = seconds <= 0f ? 1f : Math.Clamp((float)(_engine.Time.UnscaledTime - start + _engine.Time.UnscaledDeltaTime) / seconds, 0f, 1f);
            Raw.Pointer = Vector2.Lerp(a, b, k);
            if (!Step()) return false;
            if (k >= 1f) break;
        }

        Raw.PointerDown = false;
        return Step();
    }

    /// <summary>The id of the second finger that <see cref="TwoFingerDragPixels"/> adds beside the pointer (touch 0).</summary>
    public const int SecondFinger = 1;

    /// <summary>
    /// Two fingers: the pointer (touch 0) and a second finger land at a1 and a2 in the same frame, move in straight
    /// lines to b1 and b2 over the seconds, and lift together on the next frame (window pixels).
    /// </summary>
    public bool TwoFingerDragPixels(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, float seconds)
    {
        Raw.Pointer = a1;
        Raw.PointerDown = true;
        Raw.ExtraTouches[SecondFinger] = a2;
        bool ok = Step();
        double start = _engine.Time.UnscaledTime;
        while (ok)
        {
            float k = seconds <= 0f ? 1f : Math.Clamp((float)(_engine.Time.UnscaledTime - start + HeadlessBackend.FrameStep) / seconds, 0f, 1f);
            Raw.Pointer = Vector2.Lerp(a1, b1, k);
            Raw.ExtraTouches[SecondFinger] = Vector2.Lerp(a2, b2, k);
            ok = Step();
            if (k >= 1f) break;
        }

        Raw.PointerDown = false;
        Raw.ExtraTouches.Remove(SecondFinger);
        return ok && Step();
    }

    /// <summary>A pinch about a window point: the fingers sit side by side, from one gap apart to another.</summary>
    public bool PinchPixels(Vector2 center, float fromGap, float toGap, float seconds)
    {
        var a = new Vector2(fromGap / 2f, 0f);
        var b = new Vector2(toGap / 2f, 0f);
        return TwoFingerDragPixels(center - a, center + a, center - b, center + b, seconds);
    }

    public bool Wheel(float amount)
    {
        Raw.Wheel = amount;
        bool ok = Step();
        Raw.Wheel = 0;
        return ok;
    }

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public bool PressKey(Key key)
    {
        Raw.KeysDown.Add(key);
        if (!Step()) return false;
        Raw.KeysDown.Remove(key);
        return Step();
    }

    /// <summary>A key pressed and released between two frames: one frame shows it pressed, the next released.</summary>
    public bool QuickPressKey(Key key)
    {
        Raw.KeysTapped.Add(key);
        if (!Step()) return false;
        return Step();
    }

    /// <summary>Types characters into whatever input field has the focus, in one frame.</summary>
    public bool Type(string text)
    {
        Raw.Typed += text;
        return Step();
    }

    /// <summary>
    /// The window pixel at the middle of an element as drawn, or of a world object as the main camera sees it.
    /// </summary>
    public static Vector2 ScreenCenterOf(SceneObject o)
    {
        if (o.IsDestroyed) throw new InvalidOperationException($"{o.Path} is destroyed");
        if (!o.ActiveInHierarchy) throw new InvalidOperationException($"{o.Path} is hidden");
        Vector2 at;
        if (o.Rect != null)
        {
            at = o.Engine.Ui.GetScreenRect(o).Center;
        }
        else
        {
            var cam = o.Engine.World.MainCamera ?? throw new InvalidOperationException($"{o.Path} is in the world and there is no camera");
            var p = cam.WorldToScreenPoint(o.Transform.Position);
            if (p.Z <= 0f) throw new InvalidOperationException($"{o.Path} is behind the camera");
            at = new Vector2(p.X, p.Y);
        }

        var size = o.Engine.Backend.ScreenSize;
        if (at.X < 0 || at.Y < 0 || at.X > size.X || at.Y > size.Y) throw new InvalidOperationException($"{o.Path} is outside the window");
        return at;
    }

    /// <summary>
    /// The texts an element shows in the last drawn frame: those drawn by it or its children, in draw order.
    /// An element that was not drawn but shows a text (a label not yet laid out) gives that text.
    /// </summary>
    public static List<string> TextsShownBy(SceneObject o)
    {
        var path = o.Path;
        var found = new List<string>();
        foreach (var c in o.Engine.LastFrame.Ui)
        {
            if (c.Kind != UiDrawKind.Text || c.Text == null || c.Source == null) continue;
            if (c.Source == path || c.Source.StartsWith(path + "/", StringComparison.Ordinal)) found.Add(c.Text);
        }

        if (found.Count == 0 && o.ActiveInHierarchy)
        {
            foreach (var t in o.GetBehavioursInChildren<IHasText>()) found.Add(t.Text);
        }

        return found;
    }
}
