using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The music switch (<see cref="isMusic"/>) or the sound switch of the settings. Music is the music channel;
/// sound is the effect channel and the game-sound channel together, and switching it on starts the game's tune
/// again from its beginning.
/// </summary>
public sealed class MusicItem : Behaviour
{
    public SceneObject selectObj = null!;
    public SceneObject unSelectObj = null!;
    public bool isMusic;
    private bool _isOpen;

    public bool IsOpen => _isOpen;

    protected override void Start()
    {
        var audio = AudioManager.Ins;
        _isOpen = audio != null && (isMusic ? audio.musicPlayer : audio.sfxPlayer).Vol > 0f;
        var button = GetBehaviour<Button>();
        if (button != null) button.OnClick += OnClick;
        Refresh();
    }

    public void OnClick()
    {
        _isOpen = !_isOpen;
        var audio = AudioManager.Ins;
        if (audio != null)
        {
            if (isMusic)
            {
                audio.musicPlayer.SetEnable(_isOpen);
            }
            else
            {
                audio.sfxPlayer.SetEnable(_isOpen);
                audio.gameSoundPlayer.SetEnable(_isOpen);
                if (_isOpen) audio.PlaySound(MusicType.GameMusic);
            }
        }

        Refresh();
        StatEvent.Setting.Trigger(isMusic ? "音乐" : "音效", _isOpen);
    }

    private void Refresh()
    {
        selectObj.SetActive(_isOpen);
        unSelectObj.SetActive(!_isOpen);
        GetBehaviour<Toggle>()?.SetIsOnWithoutNotify(_isOpen);
    }
}
