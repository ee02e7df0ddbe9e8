using System.Numerics;
using Hearth.Platform;
using Hearth.Platform.Raylib;

namespace Hearthlands.Bench;

/// <summary>
/// The window backend passed through, for benches that time or trim what it does: a bench overrides the frame
/// steps it cares about and leaves the rest to the window.
/// </summary>
internal abstract class WrappedBackend(RaylibBackend inner) : IBackend
{
    public RaylibBackend Inner => inner;
    public string Name => inner.Name;
    public Vector2 ScreenSize => inner.ScreenSize;

    public float RenderScale
    {
        get => inner.RenderScale;
        set => inner.RenderScale = value;
    }

    public bool CloseRequested => inner.CloseRequested;
    public bool IsInBackground => inner.IsInBackground;
    public virtual ITextMeasurer Text => inner.Text;
    public IAudioOutput AudioOutput => inner.AudioOutput;
    public HostServices Services => inner.Services;
    public void Attach(Engine engine) => inner.Attach(engine);
    public virtual float BeginFrame() => inner.BeginFrame();
    public virtual void PollInput(RawInput raw) => inner.PollInput(raw);
    public virtual void Render(DrawList frame) => inner.Render(frame);
    public bool Capture(string path) => inner.Capture(path);
    public void Dispose() => inner.Dispose();
}
