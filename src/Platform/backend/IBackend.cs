using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// What the engine needs from a backend: frame pacing, input, drawing, text measurement, sound, capture and the
/// desktop's services. The headless backend serves tests and scripts; the window backend draws through Raylib.
/// Nothing above the backend asks which one runs: what differs is in what each answers.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }

    /// <summary>Window (or virtual screen) size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Fraction of the window size the world is rendered at (quality grades), 0.1..1.</summary>
    float RenderScale { get; set; }

    /// <summary>Set when the user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>True while the window is minimised or otherwise in the background (the application's pause).</summary>
    bool IsInBackground { get; }

    ITextMeasurer Text { get; }
    IAudioOutput AudioOutput { get; }

    /// <summary>Web pages, notifications and atomic file writes, as this backend's desktop does them.</summary>
    HostServices Services { get; }

    void Attach(Engine engine);

    /// <summary>Waits for the next frame if pacing is real, and returns the real seconds since the last one.</summary>
    float BeginFrame();

    /// <summary>Writes this frame's state of the keyboard, mouse and touches into raw (a headless one has none).</summary>
    void PollInput(RawInput raw);

    void Render(DrawList frame);

    /// <summary>Writes the last drawn frame as a PNG file. Returns false (and logs why) when it cannot.</summary>
    bool Capture(string path);
}

/// <summary>Measures text as the backend will draw it, so layout and fit-to-text agree with the screen.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in pixels of one line of text at the font size (in pixels).</summary>
    Vector2 Measure(string text, float fontSize, bool bold = false);

    /// <summary>Makes sure the glyphs of this text can be drawn (fonts built for a fixed set grow on demand).</summary>
    void Require(string text);
}

/// <summary>Sound output: clips played on numbered voices.</summary>
public interface IAudioOutput : IDisposable
{
    bool IsAvailable { get; }
    void Play(int voice, AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void Pause(int voice);
    void Resume(int voice);
    bool IsPlaying(int voice);

    /// <summary>Called once a frame to keep streams fed.</summary>
    void Update();
}

/// <summary>Approximate metrics for headless runs: proportional Latin, square CJK glyphs.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        float w = 0;
        foreach (var ch in text)
        {
            w += ch switch
            {
                >= '\u2E80' => 1.0f,
                ' ' => 0.3f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' => 0.28f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.66f,
                >= '0' and <= '9' => 0.56f,
                _ => 0.52f,
            } * fontSize;
        }

        if (bold) w *= 1.06f;
        return new Vector2(w, fontSize * 1.2f);
    }

    public void Require(string text) { }
}

/// <summary>A silent sound output that still tracks which voices are playing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, (AudioClip Clip, bool Loop, bool Paused, float Volume)> _voices = new();

    public bool IsAvailable => false;

    /// <summary>Every clip started, in order (for tests).</summary>
    public List<(int Voice, string Clip)> Played { get; } = new();

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        _voices[voice] = (clip, loop, false, volume);
        Played.Add((voice, clip.Name));
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume };
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Paused = true };
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Paused = false };
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public void Update() { }

    public void Dispose() => _voices.Clear();
}
