using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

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

    /// <summary>The board's screen buttons by name ("Setting", "Task"…), shown once their screen exists.</summary>
    public readonly Dictionary<string, SceneObject> ScreenButtons = new();

    public bool IsHideUI { get; private set; }

    /// <summary>Set by the game-center client: asks whether a feedback reply waits and answers through the callback.</summary>
    public static Action<Action<bool>>? CheckFeedbackRedPoint { get; set; }

    /// <summary>The screens the board's buttons open; each later screen registers its opener here.</summary>
    public static readonly Dictionary<string, Action> Openers = new();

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
        foreach (var (name, btn) in ScreenButtons) btn.SetActive(Openers.ContainsKey(name) || (name == "Feedback" && FeedbackUrl != null));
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
        var check = CheckFeedbackRedPoint;
        if (check == null)
        {
            feedbackRedPoint.SetActive(false);
            return;
        }

        check(has =>
        {
            if (!IsDestroyed) feedbackRedPoint.SetActive(has);
        });
    }

    /// <summary>The land and animal operations slide the board away through here; no board, nothing to move.</summary>
    public static void HideUI(bool autoShow, float time)
    {
        if (HideUIHandler != null) HideUIHandler(autoShow, time);
        else Ins?.DoHideUI(autoShow, time);
    }

    /// <summary>Takes the place of the board's slide when set (tests that only watch the calls).</summary>
    public static Action<bool, float>? HideUIHandler { get; set; }

    /// <summary>Moves the top bar and the tab area out of view; with autoShow they come back after 3 s.</summary>
    public void DoHideUI(bool autoShow, float time)
    {
        IsHideUI = true;
        Motion.Kill(topObj);
        Motion.Kill(tabObj);
        Motion.MoveY(topObj, 1300, time);
        Motion.MoveY(tabObj, -1800, time);
        GuideHooks.OnBoardHidden?.Invoke();
        if (autoShow) GameClient.Timer.Schedule(() => Ins?.ShowUI(), 3f);
    }

    public void ShowUI()
    {
        Motion.Kill(topObj);
        Motion.Kill(tabObj);
        Motion.MoveY(topObj, _originTopY, 0.5f);
        Motion.MoveY(tabObj, _originTabY, 0.5f);
        IsHideUI = false;
        GuideHooks.OutCamera?.Invoke();
        GuideHooks.OnBoardShown?.Invoke();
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

    private static void Open(string name, string stat)
    {
        Analytics.Event("主界面", "按钮", stat);
        if (Openers.TryGetValue(name, out var open)) open();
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
        else if (Openers.TryGetValue("Feedback", out var open)) open();
        Analytics.Event("设置界面", "反馈", 1);
    }

    public void UnFinished() => CommonTip.Show("尽请期待！");
}

/// <summary>
/// Hooks the board and the lists call into the tutorial and the camera, which live in later parts of the game;
/// each stays empty until its owner sets it.
/// </summary>
public static class GuideHooks
{
    public static Action? OnBoardHidden { get; set; }
    public static Action? OnBoardShown { get; set; }
    public static Action? OutCamera { get; set; }
    public static Action? OnTabClosed { get; set; }
    public static Action<TabType>? OnTabOpened { get; set; }

    /// <summary>Hides a guide step by its name after a delay (the tutorial decides what that means).</summary>
    public static Action<string, float>? HideStep { get; set; }

    public static Func<int>? CurrentStep { get; set; }
    public static Action<float>? NextGuide { get; set; }
    public static Func<bool>? ToOpenProduce { get; set; }
    public static Action? StopMoveCamera { get; set; }
    public static Action? StopLoveBoxGuide { get; set; }

    public static void Hide(string step, float delay = 0f) => HideStep?.Invoke(step, delay);
    public static int Step => CurrentStep?.Invoke() ?? 0;
}

/// <summary>Analytics events go through here until the client's analytics module is attached.</summary>
public static class Analytics
{
    public static Action<string, string, object>? Handler { get; set; }

    public static void Event(string name, string key, object value) =>
        GameClient.StatEvent.All.FirstOrDefault(e => e.ID == name)?.Trigger(key, value);
}
