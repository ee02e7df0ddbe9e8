using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>
/// The tutorial's last screen. Showing it finishes the tutorial for good (saved at once) and brings out the
/// world's gift boxes and the unlock marker; its button closes it, shows the rest of the board's buttons and
/// runs the graphics check.
/// </summary>
public sealed class CompleteGuide : UIBehaviour
{
    public AnimBackBtn backBtn = null!;
    private bool _clicked;

    public override void OnUIShow(IReadOnlyList<object?> args)
    {
        GameData.IsGuideDone = true;
        if (GameData.HasIns) GameData.Ins.Save();
        EventManage.SceneBtnChange.Trigger(true);
        StatEvent.Guide.Trigger("完成引导", 1);
    }

    /// <summary>The screen's button.</summary>
    public void OnClick()
    {
        if (_clicked) return;
        _clicked = true;
        backBtn.OnClick();
        MainBoard.Ins?.ShowOtherBtn();
        if (GameData.HasIns) GameData.Ins.CheckQuality();
    }
}
