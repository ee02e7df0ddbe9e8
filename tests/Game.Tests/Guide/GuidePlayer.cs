using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearth.Testing;
using UI;
using UI.Guide;

namespace Hearthlands.Tests.Guide;

/// <summary>
/// A new player on a headless game who does what the tutorial shows: presses where the overlay's hole is, the
/// tip's next button, and the button of each dialog the game puts up on the way. Nothing is pressed by
/// coordinates of its own; every press goes through the pointer.
/// </summary>
internal sealed class GuidePlayer : IDisposable
{
    public GuidePlayer(string? dataDir = null, int width = 540, int height = 960, DateTimeOffset? now = null)
    {
        Host = new HeadlessHost(e =>
        {
            GameBoot.Register(e);
            if (now is { } t) FakeClock.In(e).Time = t;
        }, GameBoot.StartScene, dataDir, width, height);
        LoadingPanel? panel = null;
        for (int i = 0; i < 60 && panel == null; i++)
        {
            Host.Step();
            panel = ModMenu.Ins?.Top<LoadingPanel>();
        }

        if (panel == null) throw new InvalidOperationException("The loading screen did not open");
        for (int i = 0; i < 400 && !panel.IsButtonShown; i++) Host.Step();
        Host.Input.TapOn(panel.btnObj);
        for (int i = 0; i < 60 && MainBoard.Ins == null; i++) Host.Step();
        if (MainBoard.Ins == null) throw new InvalidOperationException("The main board did not open");
        Host.Step(3);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public string DataDir => Host.DataDir;

    /// <summary>Seconds of play in this session.</summary>
    public float PlayTime => (float)Engine.Time.UnscaledTime;

    public GuideMod? Guide => GuideMod.HasIns ? GuideMod.Ins : null;
    public GuideStep? Step => Guide?.CurrentGuide;

    /// <summary>Game time at which each step was first shown in this session.</summary>
    public Dictionary<GuideStep, float> Shown { get; } = new();

    public List<string> Presses { get; } = new();

    /// <summary>Plays until the tutorial is finished and its last screen closed, or until the step is reached.</summary>
    public void Play(float limitSeconds, GuideStep? until = null)
    {
        float end = PlayTime + limitSeconds;
        while (PlayTime < end)
        {
            Note();
            if (until is { } u && Step == u && Guide!.IsShowing) return;
            if (GameData.IsGuideDone && ModMenu.Ins?.Top<CompleteGuide>() == null && ModMenu.Ins is { IsDialogShowed: false }) return;
            if (!Act()) Host.StepSeconds(0.25f);
        }

        throw new InvalidOperationException($"Stuck at step {Step} (shown: {Guide?.IsShowing}); presses: {string.Join(", ", Presses.TakeLast(12))}");
    }

    private void Note()
    {
        if (Guide is { IsShowing: true } g && !Shown.ContainsKey(g.CurrentGuide)) Shown[g.CurrentGuide] = PlayTime;
    }

    /// <summary>One press a player following the pointers would make now; false when there is nothing to press.</summary>
    private bool Act()
    {
        var menu = ModMenu.Ins!;
        if (menu.Top<CompleteGuide>() is { } done) return Press(done.GameObject.FindDeep("Btn")!, "done");
        if (menu.Top<UIBehaviour>() is UnlockDone unlockDone) return PressWhenStill(unlockDone.GameObject.FindDeep("OkBtn")!, "unlock done");
        if (menu.Top<UIBehaviour>() is EarningUpDialog up) return PressWhenStill(up.GameObject.FindDeep("OkBtn")!, "earning up");
        if (menu.Top<UIBehaviour>() is GiftBoxDialog gift) return InLoveDialog(gift);
        if (menu.Top<GuideOverlay>() is not { } overlay || menu.Top<UIBehaviour>() is not GuideOverlay) return false;
        if (!overlay.Revealed) return false;
        var next = overlay.tip.FindDeep("NextBtn");
        // The love-box hint: the box itself, once the finger shows it.
        if (!overlay.IsStepOverlay && !overlay.control.FingerShown) return false;
        if (overlay.mode == GuideMode.Tip || (!overlay.IsStepOverlay && overlay.Hole == null))
        {
            return next != null && next.ActiveInHierarchy && Press(next, $"next {Step}");
        }

        // Step 6 only asks the player to wait for coins.
        if (overlay.mode == GuideMode.Hint && Step == GuideStep.WaitCoin) return false;
        if (overlay.Hole is not { } hole || !overlay.finger.ActiveInHierarchy) return false;
        Presses.Add($"{Step} hole {hole.Center}");
        Host.Input.TapPixels(hole.Center * Engine.Ui.ScaleFactor);
        Host.StepSeconds(0.5f);
        return true;
    }

    private bool _watched;

    /// <summary>Short of love at the evolve step, the magical animal's box is opened: one video, then close it.</summary>
    private bool InLoveDialog(GiftBoxDialog gift)
    {
        if (RewardBreak.HoldsBackKey) return false;
        if (!_watched)
        {
            _watched = true;
            Press(gift.GameObject.FindDeep("AdBtn")!, "love video");
            Host.StepSeconds(RewardBreak.Duration + 1f);
            return true;
        }

        return Press(gift.GameObject.FindDeep("CloseBtn")!, "close love box");
    }

    // A sliding panel is pressed once it stands still, where a player could reach it.
    private bool PressWhenStill(SceneObject button, string what)
    {
        var before = UiRoot.GetReferenceRect(button);
        Host.Step();
        if (UiRoot.GetReferenceRect(button) != before || !before.Overlaps(Engine.Ui.RootRect)) return false;
        return Press(button, what);
    }

    private bool Press(SceneObject button, string what)
    {
        Presses.Add(what);
        Host.Input.TapOn(button);
        Host.StepSeconds(0.5f);
        return true;
    }

    public void Dispose() => Host.Dispose();
}
