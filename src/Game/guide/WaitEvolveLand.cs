using GameClient;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>
/// The two alternating hints of step 25: open the land list, then evolve the land. It lives on that step's
/// overlay; the main board and the list panel tell it when they hide, show, open and close, and it shows the
/// hint that fits.
/// </summary>
public class WaitEvolveLand : Singleton<WaitEvolveLand>
{
    public SceneObject? openTabObj;
    public SceneObject? evolveTipObj;

    private bool _isOpenTab = true;

    /// <summary>The open-the-list hint is the current one.</summary>
    public bool IsOpenTab => _isOpenTab;

    /// <summary>The love-box hint has been dealt with.</summary>
    public bool LoveBoxGuide { get; set; }

    /// <summary>Shows the open-the-list hint when <paramref name="openTab"/>, else the evolve hint.</summary>
    public void SwitchTip(bool openTab)
    {
        _isOpenTab = openTab;
        openTabObj?.SetActive(openTab);
        evolveTipObj?.SetActive(!openTab);
    }

    /// <summary>Brings the evolve hint back after something covered it, while it is the current one and the land list shows.</summary>
    public void ShowTipWhenEvolve()
    {
        if (!_isOpenTab && TabContent.HasIns && TabContent.Ins.IsOpen && TabContent.Ins.landObj.ActiveInHierarchy) SwitchTip(false);
    }

    /// <summary>Hides both hints; with <paramref name="switchState"/> the other one is current afterwards.</summary>
    public void HideTip(bool switchState)
    {
        openTabObj?.SetActive(false);
        evolveTipObj?.SetActive(false);
        if (switchState) _isOpenTab = !_isOpenTab;
    }
}
