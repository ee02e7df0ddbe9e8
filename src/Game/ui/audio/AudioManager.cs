using System.Globalization;
using BriskPlugin.Data.Json;
using Hearth.Platform;

namespace UI;

/// <summary>Index into the audio manager's clip table.</summary>
public enum MusicType
{
    BgMusic = 0,
    GameMusic = 1,
}

/// <summary>
/// One sound channel with its own saved volume (0 = off), on its audio source. A looping channel plays one track
/// at a time; any other plays each clip once, on top of what is already sounding.
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    private AudioSource _source = null!;
    private float _vol;

    public string saveKey = "Vol";
    public float defaultVol = 1f;

    /// <summary>The track a looping channel is playing, or the last one-shot.</summary>
    public AudioClip? Current { get; private set; }

    public bool Loop => _source.Loop;

    protected override void Awake()
    {
        _source = GetBehaviour<AudioSource>() ?? AddBehaviour<AudioSource>();
        LoadVolume();
    }

    private void LoadVolume()
    {
        string saved = Engine.Prefs.GetString(saveKey);
        _vol = NumberText.TryParseFloat(saved, out var v) ? Math.Clamp(v, 0f, 1f) : defaultVol;
        _source.Volume = _vol;
    }

    /// <summary>Sets the channel's key, default and loop as the scene would, and reads its saved volume.</summary>
    public void Configure(string key, float defaultVolume, bool loop)
    {
        saveKey = key;
        defaultVol = defaultVolume;
        _source.Loop = loop;
        LoadVolume();
    }

    public float Vol
    {
        get => _vol;
        set
        {
            _vol = Math.Clamp(value, 0f, 1f);
            _source.Volume = _vol;
            Engine.Prefs.SetString(saveKey, _vol.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void SetEnable(bool enable) => Vol = enable ? defaultVol : 0f;

    public void Play(string clipPath) => Play(Engine.Resources.LoadClip(clipPath));

    public void Play(AudioClip? clip)
    {
        if (clip == null || _vol <= 0f) return;
        Current = clip;
        if (!_source.Loop)
        {
            _source.PlayOneShot(clip);
            return;
        }

        _source.Stop();
        _source.Clip = clip;
        _source.Play();
    }

    public void Pause() => _source.Pause();
    public void UnPause() => _source.Resume();
    public bool IsPlaying => _source.IsPlaying;
}

/// <summary>Every sound of the game plays through here: music, effects and the game's own music channel.</summary>
public sealed class AudioManager : GameClient.Singleton<AudioManager>
{
    public AudioPlayer musicPlayer = null!;
    public AudioPlayer sfxPlayer = null!;
    public AudioPlayer gameSoundPlayer = null!;
    public AudioClip?[] audioClips = new AudioClip?[2];
    private readonly HashSet<AudioPlayer> _restingMusic = new();

    /// <summary>Builds the manager with its three channels on a persistent object.</summary>
    public static AudioManager Create(SceneObject parent)
    {
        var o = new SceneObject("AudioManager", parent);
        var m = o.AddBehaviour<AudioManager>();
        AudioPlayer Channel(string name, string key, float vol, bool loop)
        {
            var c = new SceneObject(name, o).AddBehaviour<AudioPlayer>();
            c.Configure(key, vol, loop);
            return c;
        }

        m.musicPlayer = Channel("Music", "MusicVol", 0.6f, true);
        m.sfxPlayer = Channel("Sfx", "SfxVol", 1f, false);
        m.gameSoundPlayer = Channel("GameSound", "GameSoundVol", 0.5f, true);
        m.audioClips[(int)MusicType.BgMusic] = o.Engine.Resources.LoadClip("Audio/BgMusic");
        m.audioClips[(int)MusicType.GameMusic] = o.Engine.Resources.LoadClip("Audio/GameMusic");
        return m;
    }

    public AudioClip? GetClip(MusicType type) => audioClips[(int)type];
    public void PlayBgMusic() => musicPlayer.Play(GetClip(MusicType.BgMusic));

    /// <summary>
    /// Rests the music for a video: whichever looping channel is playing, since the game's own music plays on the
    /// game-sound channel.
    /// </summary>
    public void PauseMusic()
    {
        foreach (var channel in new[] { musicPlayer, gameSoundPlayer })
        {
            if (!channel.IsPlaying) continue;
            channel.Pause();
            _restingMusic.Add(channel);
        }
    }

    /// <summary>Resumes what <see cref="PauseMusic"/> rested, and nothing that was silent before.</summary>
    public void UnPauseMusic()
    {
        foreach (var channel in _restingMusic) channel.UnPause();
        _restingMusic.Clear();
    }

    public void PlaySound(MusicType type) => gameSoundPlayer.Play(GetClip(type));
}

/// <summary>Clicks of this button play the click sound on the effect channel.</summary>
public sealed class AutoAudioBtn : Behaviour
{
    public const string AudioClipPath = "Audio/click";

    protected override void Start()
    {
        var b = GetBehaviour<Button>();
        if (b != null) b.OnClick += OnClick;
    }

    private void OnClick() => AudioManager.Ins?.sfxPlayer.Play(AudioClipPath);
}

/// <summary>Plays a sound on the effect channel whenever its element is shown.</summary>
public sealed class PlaySfxOnEnable : Behaviour
{
    public string clip = "";

    protected override void OnEnable()
    {
        if (clip.Length > 0) AudioManager.Ins?.sfxPlayer.Play(clip);
    }
}
