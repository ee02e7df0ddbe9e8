/*
 * Start copies the game state's push option into a local flag, OnClick flips that flag and writes
 * it back, and both finish in Refresh so the switch shows the flag.
 */
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>The switch of the daily reminder: the game state's push option.</summary>
public sealed class PushItem : Behaviour
{
    public SceneObject selectObj = null!;
    public SceneObject unSelectObj = null!;
    private bool _isOpen;

    public bool IsOpen => _isOpen;

    protected override void Start()
    {
        _isOpen = GameData.HasIns && GameData.Ins.PushOption;
        var button = GetBehaviour<Button>();
        if (button != null) button.OnClick += OnClick;
        Refresh();
    }

    public void OnClick()
    {
        StatEvent.Setting.Trigger("推送", _isOpen);
        _isOpen = !_isOpen;
        if (GameData.HasIns) GameData.Ins.PushOption = _isOpen;
        Refresh();
    }

    private void Refresh()
    {
        selectObj.SetActive(_isOpen);
        unSelectObj.SetActive(!_isOpen);
        // Set without notifying, so bringing the toggle in line does not raise its change event.
        GetBehaviour<Toggle>()?.SetIsOnWithoutNotify(_isOpen);
    }
}
