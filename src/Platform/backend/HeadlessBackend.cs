using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// No window and no GPU: every frame advances a fixed 1/60 s, input comes only from scripts and tests (through
/// the engine's script input), each frame's draw list is kept so a test can ask what text or image was drawn
/// where, and pages and notifications are only logged.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public const float FrameStep = 1f / 60f;
    private Engine? _engine;
    private DrawList? _last;

    private readonly global::System.Diagnostics.Stopwatch _clock = new();
    private double _due;

    public HeadlessBackend(int width = 540, int height = 960)
    {
        ScreenSize = new Vector2(width, height);
        Services = new HeadlessServices((level, text) => _engine?.Log.Write(level, text));
    }

    /// <summary>
    /// Keeps frames to the wall clock, 60 a second (otherwise they run as fast as they can): for runs that must
    /// take real time, such as a test that stops the game from outside.
    /// </summary>
    public bool Paced { get; set; }

    public string Name => "headless";
    public Vector2 ScreenSize { get; set; }
    public float RenderScale { get; set; } = 1f;
    public bool CloseRequested { get; set; }

    /// <summary>Tests set this to simulate minimising the window.</summary>
    public bool IsInBackground { get; set; }

    public ITextMeasurer Text { get; } = new ApproximateTextMeasurer();
    public IAudioOutput AudioOutput { get; } = new SilentAudioOutput();

    /// <summary>Pages and notifications asked for in this run, logged and kept in order.</summary>
    public HeadlessServices Services { get; }

    HostServices IBackend.Services => Services;

    public void Attach(Engine engine) => _engine = engine;

    public float BeginFrame()
    {
        if (!Paced) return FrameStep;
        if (!_clock.IsRunning) _clock.Start();
        _due += FrameStep;
        double ahead = _due - _clock.Elapsed.TotalSeconds;
        // Behind by more than a few frames (a stall): start counting again from now rather than rush to catch up.
        if (ahead < -0.1) _due = _clock.Elapsed.TotalSeconds;
        else if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        return FrameStep;
    }

    public void PollInput(RawInput raw)
    {
    }

    public void Render(DrawList frame)
    {
        // Nothing to prepare: what is offered ahead is ready as it comes.
        foreach (var m in frame.Ahead) m.ReadyVersion = m.Version;
        _last = frame;
    }

    public bool Capture(string path)
    {
        // Without a GPU there is no picture: write the frame as a flat rendering of its interface rectangles,
        // enough to check a layout by eye.
        var frame = _last ?? new DrawList();
        int w = (int)ScreenSize.X, h = (int)ScreenSize.Y;
        var px = new byte[w * h * 4];
        var bg = frame.ClearColor;
        for (int i = 0; i < w * h; i++)
        {
            px[i * 4] = (byte)(bg.R * 255);
            px[i * 4 + 1] = (byte)(bg.G * 255);
            px[i * 4 + 2] = (byte)(bg.B * 255);
            px[i * 4 + 3] = 255;
        }

        foreach (var c in frame.Ui)
        {
            if (c.Kind is not (UiDrawKind.Rect or UiDrawKind.Image)) continue;
            var col = c.Grey ? c.Color.Grey() : c.Color;
            int x0 = Math.Max(0, (int)c.Rect.X), y0 = Math.Max(0, (int)c.Rect.Y);
            int x1 = Math.Min(w, (int)c.Rect.Right), y1 = Math.Min(h, (int)c.Rect.Bottom);
            for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * w + x) * 4;
                float a = col.A;
                px[i] = (byte)(px[i] * (1 - a) + col.R * 255 * a);
                px[i + 1] = (byte)(px[i + 1] * (1 - a) + col.G * 255 * a);
                px[i + 2] = (byte)(px[i + 2] * (1 - a) + col.B * 255 * a);
            }
        }

        try
        {
            Png.Write(path, w, h, px);
            return true;
        }
        catch (Exception e)
        {
            _engine?.Log.Error($"Could not write screenshot {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose() => AudioOutput.Dispose();
}
