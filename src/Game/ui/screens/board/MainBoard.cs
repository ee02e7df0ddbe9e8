using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;
using UI.Guide;

namespace UI;

/// <summary>
/// The screen under everything while the game runs: the counters on top, the coin counter, the screen buttons,
/// the quick-upgrade card and the three buttons that open the tab panel.
/// </summary>
public class MainBoard : SingleUiBehaviour<MainBoard>
{
    public SceneObject coinObj = null!;
    public SceneObject btnObj = null!;
    public SceneObject animalBtnObj = null!;
    public SceneObject landBtnObj = null!;
    public SceneObject produceBtnObj = null!;
    public SceneObject feedbackRedPoint = null!;
    public SceneObject achievementRedPoint = null!;
    public SceneObject topObj = null!;
    public SceneObject tabObj = null!;
    private float _originTopY;
    private float _originTabY;

    /// <summary>The board's screen buttons by name ("Setting", "Task"…), shown when this game has their screen.</summary>
    public readonly Dictionary<string, SceneObject> ScreenButtons = new();

    /// <summary>The screen each button of the row opens, and whether it covers the board (photo mode does).</summary>
    public static readonly IReadOnlyDictionary<string, (string Template, bool Cover)> ButtonScreens =
        new Dictionary<string, (string, bool)>
        {
            ["Setting"] = ("UI/SettingDialog", false),
            ["Task"] = ("UI/DailyTaskDialog", false),
            ["Shop"] = ("UI/ShopDialog", false),
            ["Achievement"] = ("UI/AchievementDialog", false),
            ["Photo"] = ("UI/PhotoDialog", true),
        };

    public bool IsHideUI { get; private set; }

    public static void Show() => ModMenu.Ins?.Cover("UI/MainBoard");

    protected override void BindShowArgs(ShowArgs args)
    {
        args.Expect();
        OnUIShowArgs();
    }

    private void OnUIShowArgs()
    {
        _originTopY = Motion.LocalY(topObj);
        _originTabY = Motion.LocalY(tabObj);
        if (AchievementMod.HasIns)
        {
            achievementRedPoint.SetActive(AchievementMod.Ins.ShowRedPoint);
            AchievementMod.Ins.AchievementComplete -= OnAchievementComplete;
            AchievementMod.Ins.AchievementComplete += OnAchievementComplete;
        }
        foreach (var (name, btn) in ScreenButtons) btn.SetActive(name == "Feedback" ? FeedbackUrl != null : HasScreen(name));
        CheckFeedback();
    }

    public override void OnUIResume(bool fromCover) => CheckFeedback();

    private void OnAchievementComplete() => achievementRedPoint.SetActive(AchievementMod.HasIns && AchievementMod.Ins.ShowRedPoint);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (AchievementMod.HasIns) AchievementMod.Ins.AchievementComplete -= OnAchievementComplete;
    }

    private void CheckFeedback()
    {
        // The page's address comes from the game-center service, possibly after the board first showed.
        if (ScreenButtons.TryGetValue("Feedback", out var feedbackBtn) && FeedbackUrl != null) feedbackBtn.SetActive(true);
        // A reply waiting on the feedback page is news from the game-center service; without it there is none.
        BriskGameCenter.CheckFeedbackRedPoint(BriskGameCenter.CurUid, show =>
        {
            if (!IsDestroyed) feedbackRedPoint.SetActive(show);
        });
    }

    /// <summary>
    /// Moves the top bar and the tab area out of view, so the player sees the world change; with autoShow they
    /// come back after 3 s. The land and animal operations call it.
    /// </summary>
    public virtual void HideUI(bool autoShow, float time)
    {
        IsHideUI = true;
        Motion.Kill(topObj);
        Motion.Kill(tabObj);
        Motion.MoveY(topObj, 1300, time);
        Motion.MoveY(tabObj, -1800, time);
        if (WaitEvolveLand.HasIns && WaitEvolveLand.Ins.IsOpenTab) WaitEvolveLand.Ins.HideTip(false);
        if (autoShow) GameClient.Timer.Schedule(() => Ins?.ShowUI(), 3f);
    }

    public void ShowUI()
    {
        Motion.Kill(topObj);
        Motion.Kill(tabObj);
        Motion.MoveY(topObj, _originTopY, 0.5f);
        Motion.MoveY(tabObj, _originTabY, 0.5f);
        IsHideUI = false;
        CameraController.Ins?.OutCamera();
        if (WaitEvolveLand.HasIns && WaitEvolveLand.Ins.IsOpenTab) WaitEvolveLand.Ins.SwitchTip(true);
    }

    // ---- guide reveals: each element jumps away and slides back in 0.5 s ----------------------

    public void OnlyShowCoin()
    {
        btnObj.SetActive(false);
        animalBtnObj.SetActive(false);
        landBtnObj.SetActive(false);
        produceBtnObj.SetActive(false);
        Motion.FromY(coinObj, 250, 0.5f);
    }

    public void ShowLandBtn() => Reveal(landBtnObj);
    public void ShowAnimalBtn() => Reveal(animalBtnObj);
    public void ShowProduceBtn() => Reveal(produceBtnObj);

    private static void Reveal(SceneObject btn)
    {
        btn.SetActive(true);
        Motion.FromY(btn, -400, 0.5f);
    }

    public void ShowOtherBtn()
    {
        btnObj.SetActive(true);
        Motion.FromY(btnObj, 250, 0.5f).SetDelay(0.3f);
    }

    // ---- the board's buttons --------------------------------------------------------------------

    /// <summary>Whether this game has the screen the button of that name opens.</summary>
    private static bool HasScreen(string name) =>
        ButtonScreens.TryGetValue(name, out var screen) && ModMenu.Ins is { } menu && menu.HasScreen(screen.Template);

    private static void Open(string name, string stat)
    {
        StatEvent.MainBoard.Trigger("按钮", stat);
        if (!HasScreen(name)) return;
        var (template, cover) = ButtonScreens[name];
        if (cover) ModMenu.Ins!.Cover(template);
        else ModMenu.Ins!.Overlay(template);
    }

    public void ShowSettingDialog() => Open("Setting", "设置界面");
    public void ShowDailyTaskDialog() => Open("Task", "任务界面");
    public void ShowShopDialog() => Open("Shop", "商店界面");
    public void ShowAchievementDialog() => Open("Achievement", "成就界面");
    public void ShowPhotoDialog() => Open("Photo", "拍照界面");

    /// <summary>The feedback page the game-center service gives; none until it has answered.</summary>
    private static string? FeedbackUrl => Client.Ins?.Config.FeedbackURL is { Length: > 0 } url ? url : null;

    public void FeedBackClick()
    {
        if (FeedbackUrl is { } url) Client.Ins!.Native.OpenNativeView(url);
        StatEvent.Setting.Trigger("反馈", 1);
    }

    public void UnFinished() => CommonTip.Show("尽请期待！");
}
