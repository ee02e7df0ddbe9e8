namespace Hearth.Platform;

/// <summary>The 3D scene: the main camera, lights, and the renderers and colliders of live objects.</summary>
public sealed partial class World
{
    private readonly Engine _engine;

    internal World(Engine engine) => _engine = engine;

    public LightState Light { get; } = new();
    public Color SkyColor { get; set; } = new(0.55f, 0.78f, 0.93f);

    internal void Draw(DrawList frame)
    {
        frame.Light = Light;
        frame.ClearColor = SkyColor;
        DrawCore(frame);
    }

    partial void DrawCore(DrawList frame);
}
