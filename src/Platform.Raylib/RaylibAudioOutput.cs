using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Sound through Raylib: one-shot clips play as aliases of a sound loaded once per clip, looping clips as
/// music streams (seamless loops). Without a sound device (a server, a virtual display) nothing plays, the
/// voices are still tracked, and one line says so. A clip whose samples are still being made waits, with its
/// voice, until they are ready; a track's file is written on a worker thread too. Both reach the device here, on
/// the main thread, at the next update.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, Sound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<int, Waiting> _waiting = new();
    private readonly SilentAudioOutput _silent = new();
    private bool _disposed;

    public RaylibAudioOutput(Action<string> info)
    {
        // ALSA prints a page of complaints on machines without a sound card; our one line says it all.
        var restore = QuietAlsa();
        Rl.InitAudioDevice();
        restore?.Invoke();
        IsAvailable = Rl.IsAudioDeviceReady();
        if (!IsAvailable) info("No sound device found; the game runs without sound.");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(global::System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint fmt) { }

    /// <summary>Silences ALSA's error printing while the device opens; returns how to restore it (null without ALSA).</summary>
    private static Action? QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return null;
        var set = (delegate* unmanaged[Cdecl]<nint, int>)fn;
        set((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&IgnoreAlsaError);
        return () => set(0);
    }

    public bool IsAvailable { get; }

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable)
        {
            _silent.Play(voice, clip, volume, loop);
            return;
        }

        Stop(voice);
        if (!clip.IsReady || loop)
        {
            clip.StartMaking();
            // A track's file is made off the main thread, from the samples once they are there.
            var wav = loop ? Task.Run(() => WavBytes(clip)) : null;
            _waiting[voice] = new Waiting(clip, loop, wav) { Volume = volume };
            return;
        }

        Start(voice, clip, volume, loop, null);
    }

    private void Start(int voice, AudioClip clip, float volume, bool loop, byte[]? wav)
    {
        if (clip.Samples.Length == 0) return;
        var v = new Voice { Loop = loop, Volume = volume };
        if (loop)
        {
            // A stream reads its file while it plays, so the bytes live in unmanaged memory until it stops.
            wav ??= WavBytes(clip);
            v.MusicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(v.MusicData, wav.Length));
            Music music;
            fixed (byte* type = ".wav\0"u8) music = Rl.LoadMusicStreamFromMemory((sbyte*)type, v.MusicData, wav.Length);
            if (music.FrameCount == 0)
            {
                NativeMemory.Free(v.MusicData);
                return;
            }

            music.Looping = true;
            Rl.SetMusicVolume(music, volume);
            Rl.PlayMusicStream(music);
            v.Music = music;
        }
        else
        {
            var alias = Rl.LoadSoundAlias(BaseSound(clip));
            Rl.SetSoundVolume(alias, volume);
            Rl.PlaySound(alias);
            v.Alias = alias;
        }

        _voices[voice] = v;
    }

    public void Stop(int voice)
    {
        _silent.Stop(voice);
        _waiting.Remove(voice);
        if (!_voices.Remove(voice, out var v)) return;
        v.Release();
    }

    public void SetVolume(int voice, float volume)
    {
        _silent.SetVolume(voice, volume);
        if (_waiting.TryGetValue(voice, out var w)) w.Volume = volume;
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        if (v.Music is { } m) Rl.SetMusicVolume(m, volume);
        if (v.Alias is { } s) Rl.SetSoundVolume(s, volume);
    }

    public void Pause(int voice)
    {
        _silent.Pause(voice);
        if (_waiting.TryGetValue(voice, out var w)) w.Paused = true;
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        if (v.Music is { } m) Rl.PauseMusicStream(m);
        if (v.Alias is { } s) Rl.PauseSound(s);
    }

    public void Resume(int voice)
    {
        _silent.Resume(voice);
        if (_waiting.TryGetValue(voice, out var w)) w.Paused = false;
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        if (v.Music is { } m) Rl.ResumeMusicStream(m);
        if (v.Alias is { } s) Rl.ResumeSound(s);
    }

    public bool IsPlaying(int voice)
    {
        if (!IsAvailable) return _silent.IsPlaying(voice);
        // A clip still being made counts as playing: it starts as soon as it can.
        if (_waiting.TryGetValue(voice, out var w)) return !w.Paused;
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return false;
        if (v.Music is { } m) return Rl.IsMusicStreamPlaying(m);
        return v.Alias is { } s && Rl.IsSoundPlaying(s);
    }

    public void Update()
    {
        if (!IsAvailable) return;
        if (_waiting.Count > 0) StartReady();
        if (_voices.Count == 0) return;
        List<int>? done = null;
        foreach (var (id, v) in _voices)
        {
            if (v.Music is { } m) Rl.UpdateMusicStream(m);
            else if (!v.Paused && v.Alias is { } s && !Rl.IsSoundPlaying(s)) (done ??= new()).Add(id);
        }

        if (done != null) foreach (var id in done) Stop(id);
    }

    private void StartReady()
    {
        List<(int, Waiting)>? ready = null;
        foreach (var (id, w) in _waiting)
        {
            if (!w.Clip.IsReady || w.Wav is { IsCompleted: false }) continue;
            (ready ??= new()).Add((id, w));
        }

        if (ready == null) return;
        foreach (var (id, w) in ready)
        {
            _waiting.Remove(id);
            Start(id, w.Clip, w.Volume, w.Loop, w.Wav?.GetAwaiter().GetResult());
            if (w.Paused) Pause(id);
        }
    }

    private Sound BaseSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Id, out var s)) return s;
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // Raylib copies the samples into its own buffer.
            s = Rl.LoadSoundFromWave(wave);
        }

        _sounds[clip.Id] = s;
        return s;
    }

    /// <summary>The clip as a mono 16-bit WAV file.</summary>
    public static byte[] WavBytes(AudioClip clip)
    {
        int dataLen = clip.Samples.Length * 2;
        var b = new byte[44 + dataLen];
        void Str(int o, string s) { for (int i = 0; i < 4; i++) b[o + i] = (byte)s[i]; }
        void I32(int o, int v) => BitConverter.TryWriteBytes(b.AsSpan(o), v);
        void I16(int o, short v) => BitConverter.TryWriteBytes(b.AsSpan(o), v);
        Str(0, "RIFF");
        I32(4, 36 + dataLen);
        Str(8, "WAVE");
        Str(12, "fmt ");
        I32(16, 16);
        I16(20, 1);
        I16(22, 1);
        I32(24, clip.SampleRate);
        I32(28, clip.SampleRate * 2);
        I16(32, 2);
        I16(34, 16);
        Str(36, "data");
        I32(40, dataLen);
        MemoryMarshal.AsBytes(clip.Samples.AsSpan()).CopyTo(b.AsSpan(44));
        return b;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) v.Release();
        _voices.Clear();
        _waiting.Clear();
        _silent.Dispose();
        if (!IsAvailable) return;
        foreach (var s in _sounds.Values) Rl.UnloadSound(s);
        _sounds.Clear();
        Rl.CloseAudioDevice();
    }

    /// <summary>A voice asked to play before its clip (or its track's file) was ready.</summary>
    private sealed class Waiting(AudioClip clip, bool loop, Task<byte[]>? wav)
    {
        public AudioClip Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public Task<byte[]>? Wav { get; } = wav;
        public float Volume;
        public bool Paused;
    }

    private sealed class Voice
    {
        public Sound? Alias;
        public Music? Music;
        public byte* MusicData;
        public bool Loop;
        public bool Paused;
        public float Volume;

        public void Release()
        {
            if (Alias is { } s)
            {
                Rl.StopSound(s);
                Rl.UnloadSoundAlias(s);
            }

            if (Music is { } m)
            {
                Rl.StopMusicStream(m);
                Rl.UnloadMusicStream(m);
            }

            if (MusicData != null) NativeMemory.Free(MusicData);
            MusicData = null;
            Alias = null;
            Music = null;
        }
    }
}
