namespace Hearth.Platform;

/// <summary>
/// Plays clips on the backend's sound output: one main voice (a looping track or a single clip) and a few voices
/// for one-shots laid over it. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const int OneShotVoices = 4;
    private readonly int[] _shotVoices = new int[OneShotVoices];
    private readonly double[] _shotEnds = new double[OneShotVoices];
    private int _nextShot;
    private int _voice;
    private float _volume = 1f;
    private bool _paused;
    private bool _started;
    private float _playedBefore;
    private double _resumedAt;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Output.SetVolume(_voice, _volume);
        }
    }

    private IAudioOutput Output => Engine.Audio.Output;

    /// <summary>True while the main voice plays (a non-looping clip stops at its end; a paused one is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_started || _paused || _voice == 0 || Clip == null) return false;
            if (!Loop && PlayedSeconds >= Clip.Length) return false;
            return Output.IsPlaying(_voice);
        }
    }

    public bool IsPaused => _started && _paused;

    private float PlayedSeconds => _playedBefore + (_paused ? 0f : (float)(Engine.Time.UnscaledTime - _resumedAt));

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    protected internal override void OnDisable() => StopAll();

    protected internal override void OnDestroy() => StopAll();

    /// <summary>Plays the clip on the main voice from its start, replacing what it played.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        if (_voice == 0) _voice = Engine.Audio.AllocateVoice();
        Output.Stop(_voice);
        Output.Play(_voice, Clip, _volume, Loop);
        _started = true;
        _paused = false;
        _playedBefore = 0f;
        _resumedAt = Engine.Time.UnscaledTime;
    }

    /// <summary>Plays a clip once over whatever is playing; the volume scale multiplies the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        double now = Engine.Time.UnscaledTime;
        // Reuse a finished voice first, else the oldest one.
        int slot = Array.FindIndex(_shotEnds, e => e <= now);
        if (slot < 0)
        {
            slot = _nextShot;
            _nextShot = (_nextShot + 1) % OneShotVoices;
        }

        if (_shotVoices[slot] == 0) _shotVoices[slot] = Engine.Audio.AllocateVoice();
        Output.Stop(_shotVoices[slot]);
        Output.Play(_shotVoices[slot], clip, Math.Clamp(_volume * volumeScale, 0f, 1f), false);
        _shotEnds[slot] = now + clip.Length;
    }

    public void Stop()
    {
        if (_voice != 0) Output.Stop(_voice);
        _started = false;
        _paused = false;
    }

    public void Pause()
    {
        if (!_started || _paused) return;
        _playedBefore = PlayedSeconds;
        _paused = true;
        Output.Pause(_voice);
    }

    public void Resume()
    {
        if (!_started || !_paused) return;
        _paused = false;
        _resumedAt = Engine.Time.UnscaledTime;
        Output.Resume(_voice);
    }

    private void StopAll()
    {
        if (Engine.IsDisposed) return;
        Stop();
        for (int i = 0; i < OneShotVoices; i++)
        {
            if (_shotVoices[i] != 0) Output.Stop(_shotVoices[i]);
            _shotEnds[i] = 0f;
        }
    }
}
