using System.Numerics;
using BriskPlugin.Localization;
using GameClient;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>
/// The two alternating hints of step 25: open the land list, then evolve the land. It lives on that step's
/// overlay; the main board and the list panel tell it when they hide, show, open and close, and it shows the
/// hint that fits. The evolve hint says whether the love is there yet, as love comes and goes.
/// </summary>
public class WaitEvolveLand : Singleton<WaitEvolveLand>
{
    /// <summary>The land step 25 evolves.</summary>
    public const int LandId = 1;

    public GuideOverlay guideControl = null!;
    public SceneObject? openTabObj;
    public SceneObject? openTabFinger;
    public Label? openTabText;
    public SceneObject? evolveTipObj;
    public SceneObject? evolveTipFinger;
    public Label? evolveTipText;

    private bool _isOpenTab = true;
    private bool _hidden;

    /// <summary>The open-the-list hint is the current one.</summary>
    public bool IsOpenTab => _isOpenTab;

    /// <summary>Neither hint shows.</summary>
    public bool IsHidden => _hidden;

    /// <summary>The love-box hint has been dealt with.</summary>
    public bool LoveBoxGuide { get; set; }

    protected override void Start() => SwitchTip(true);

    protected override void OnEnable()
    {
        if (GameData.HasIns) GameData.Ins.LoveChange += OnLoveChange;
    }

    protected override void OnDisable()
    {
        if (GameData.HasIns) GameData.Ins.LoveChange -= OnLoveChange;
    }

    private void OnLoveChange(BigInteger love)
    {
        if (!_isOpenTab && !_hidden) RefreshEvolveText();
    }

    /// <summary>The evolve hint's text: enough love for the land's evolve, or not yet.</summary>
    public static string EvolveTextKey()
    {
        bool enough = LandMod.HasIns && LandMod.Ins.LandInfos.TryGetValue(LandId, out var land)
            && GameData.HasIns && GameData.LoveIsEnough(land.Data.EvolveCost);
        return enough ? LString.EvolveLand2_EnoughTip : LString.EvolveLand2_NotEnoughTip;
    }

    private void RefreshEvolveText()
    {
        string key = EvolveTextKey();
        if (guideControl != null) guideControl.textKey = key;
        if (evolveTipText != null) evolveTipText.Text = Kit.T(key);
    }

    /// <summary>Shows the open-the-list hint when <paramref name="openTab"/>, else the evolve hint.</summary>
    public void SwitchTip(bool openTab)
    {
        _isOpenTab = openTab;
        _hidden = false;
        openTabObj?.SetActive(openTab);
        evolveTipObj?.SetActive(!openTab);
        if (guideControl == null) return;
        guideControl.textKey = openTab ? LString.Guide_EvolveLand2 : EvolveTextKey();
        guideControl.control.finger = openTab ? openTabFinger ?? guideControl.finger : evolveTipFinger ?? guideControl.finger;
        if (!openTab) RefreshEvolveText();
        guideControl.ShowPointer(true);
        guideControl.Replay();
    }

    /// <summary>Hides both hints; with <paramref name="switchState"/> the other one is current afterwards.</summary>
    public void HideTip(bool switchState)
    {
        openTabObj?.SetActive(false);
        evolveTipObj?.SetActive(false);
        _hidden = true;
        guideControl?.ShowPointer(false);
        if (switchState) _isOpenTab = !_isOpenTab;
    }

    public void HideTipWhenOpenTab()
    {
        if (_isOpenTab) HideTip(false);
    }

    public void ShowTipWhenOpenTab()
    {
        if (_isOpenTab) SwitchTip(true);
    }

    public void HideTipWhenEvolve()
    {
        if (!_isOpenTab && LandListShown) HideTip(false);
    }

    /// <summary>Brings the evolve hint back after something covered it, while it is the current one and the land list shows.</summary>
    public void ShowTipWhenEvolve()
    {
        if (!_isOpenTab && LandListShown) SwitchTip(false);
    }

    private static bool LandListShown => TabContent.HasIns && TabContent.Ins.IsOpen && TabContent.Ins.landObj.ActiveInHierarchy;
}
