using BriskUI;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>
/// The love-box hint of step 25: the board steps aside, the magical animal's box appears, and the tip's button
/// (or the box's own gift button) puts everything back and lets the evolve hint go on.
/// </summary>
public sealed class FindLoveBox : Behaviour
{
    public SceneObject tipContent = null!;
    public GuideControl control = null!;
    private bool _closing;

    protected override void Start()
    {
        control.HoldFinger(1f);
        MainBoard.Ins?.HideUI(false, 0.5f);
        GuideWorld.ShowLoveBox();
        if (WaitEvolveLand.HasIns) WaitEvolveLand.Ins.HideTipWhenEvolve();
    }

    /// <summary>The tip's button.</summary>
    public void OnClick()
    {
        if (_closing) return;
        _closing = true;
        if (WaitEvolveLand.HasIns) WaitEvolveLand.Ins.LoveBoxGuide = true;
        if (control.finger != null) control.finger.SetActive(false);
        Motion.Kill(tipContent);
        Motion.MoveY(tipContent, -1000, 0.3f).OnComplete(Close);
    }

    private void Close()
    {
        if (ModMenu.Ins?.Top<FindLoveBox>() == this) ModMenu.Ins.Back(true);
        MainBoard.Ins?.ShowUI();
        if (CameraController.HasIns) CameraController.Ins.cameraLocked = false;
        if (WaitEvolveLand.HasIns) WaitEvolveLand.Ins.ShowTipWhenEvolve();
    }
}
