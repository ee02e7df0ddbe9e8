using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// The interface root: maps the 1080×1920 reference layout onto the window, dispatches pointer events to the
/// element under the pointer, and emits the interface draw commands in layer and sort order.
/// </summary>
public sealed partial class UiRoot
{
    private readonly Engine _engine;

    internal UiRoot(Engine engine) => _engine = engine;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>Pixels per reference unit: the window fitted to the reference height, or narrower widths fitted by width.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = _engine.Backend.ScreenSize;
            return MathF.Min(s.X / ReferenceResolution.X, s.Y / ReferenceResolution.Y) is var f && f > 0 ? f : 1f;
        }
    }

    /// <summary>The whole window in reference units (wider or taller than the reference when aspects differ).</summary>
    public RectF RootRect
    {
        get
        {
            var s = _engine.Backend.ScreenSize / ScaleFactor;
            return new RectF(0, 0, s.X, s.Y);
        }
    }

    public Vector2 ScreenToReference(Vector2 pixels) => pixels / ScaleFactor;
    public Vector2 ReferenceToScreen(Vector2 reference) => reference * ScaleFactor;

    internal void DispatchPointer() => DispatchPointerCore();

    internal void Draw(DrawList frame) => DrawCore(frame);

    partial void DispatchPointerCore();
    partial void DrawCore(DrawList frame);
}
