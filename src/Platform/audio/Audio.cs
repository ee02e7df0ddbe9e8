namespace Hearth.Platform;

/// <summary>Sound: hands out voices on the backend's output; audio sources play clips on them.</summary>
public sealed class Audio : IDisposable
{
    private readonly Engine _engine;
    private int _nextVoice;

    internal Audio(Engine engine) => _engine = engine;

    public IAudioOutput Output => _engine.Backend.AudioOutput;
    public bool IsAvailable => Output.IsAvailable;

    public int AllocateVoice() => ++_nextVoice;

    public void Dispose() { }
}
