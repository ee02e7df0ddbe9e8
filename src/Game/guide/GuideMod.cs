using System.Collections;
using System.Numerics;
using BriskPlugin.Data.Json;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>
/// The tutorial: the step a new player has reached, its overlay on top of the game, and the move to the next
/// step when the game reports the current one done. It exists only while the tutorial is unfinished; the game
/// state adds it at start. The step is kept under "GuideInfo" at every change.
/// </summary>
public class GuideMod : BaseMod<GuideMod>
{
    public const string SaveKey = "GuideInfo";

    /// <summary>The delay that completes a step's overlay without moving on: the caller's flow moves on later.</summary>
    public const float NoAdvance = -1f;

    /// <summary>The coins step 6 waits for (and with which a player who left there goes on to step 7).</summary>
    public const int WaitCoinAmount = 500;

    private readonly HashSet<GuideStep> _initList = new();
    private bool _showing;

    // The guide's animal belongs to the run, as the module does.
    private sealed class GuideAnimalRecord
    {
        public AnimalAI? Animal;
    }

    /// <summary>The step in progress.</summary>
    public GuideStep CurrentGuide { get; set; } = GuideStep.UnlockLand;

    /// <summary>The first animal the world made while the tutorial runs; the love step points at it.</summary>
    public static AnimalAI? GuideAnimal
    {
        get => RunState.Of<GuideAnimalRecord>().Animal is { IsDestroyed: false } a ? a : null;
        set => RunState.Of<GuideAnimalRecord>().Animal = value;
    }

    /// <summary>The current step's overlay is on screen.</summary>
    public bool IsShowing => _showing;

    /// <summary>The land evolve of step 25 is done and the produce tab is what comes next.</summary>
    public bool ToOpenProduce => CurrentGuide == GuideStep.EvolveLand2 && !_showing;

    /// <summary>The steps whose set-up has run since the game started.</summary>
    public IReadOnlyCollection<GuideStep> InitList => _initList;

    /// <summary>The tutorial while it runs: null once it is finished or when no game state has added it.</summary>
    public static GuideMod? Running => !GameData.IsGuideDone && HasIns ? Ins : null;

    /// <summary>The overlay template of a step: "Guide/1UnlockLand" … "Guide/29CompleteGuide".</summary>
    public static string OverlayPath(GuideStep step) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Guide/{0}{1}", (int)step, step);

    /// <summary>The love-box hint's template, pushed by the love-box routine of step 25.</summary>
    public const string LoveBoxTipPath = "Guide/LoveBoxTip";

    /// <summary>The love-box hint is the top screen (only then may the love box's own button close it).</summary>
    public static bool LoveBoxTipOnTop =>
        ModMenu.Ins is { Pages.Count: > 0 } menu && menu.Pages.Peek().Last?.Items.FirstOrDefault()?.Template.Path == LoveBoxTipPath;

    /// <summary>Adds the tutorial next to the game state (called while the tutorial is unfinished).</summary>
    public static void AddTo(SceneObject host) => host.GetOrAddBehaviour<GuideMod>();

    public override void Load()
    {
        // A step the tutorial does not have is save damage, kept and told, never quietly started again at the first.
        int saved = GetJson(SaveKey, SaveLimits.None)["CurrentGuide"].OptInt((int)GuideStep.UnlockLand);
        CurrentGuide = (GuideStep)saved;
        // The start itself is subscribed by the guide's place among the modules (GuideStart), which keeps the
        // start-up handlers in their order: offline earnings, sign-in, tutorial, unlock marker.
        LandInfo.UpgradeAction += UpgradeGuide;
    }

    public override void Save() => SaveJson(SaveKey, new JObject { ["CurrentGuide"] = (int)CurrentGuide });

    protected override void OnDestroy()
    {
        LandInfo.UpgradeAction -= UpgradeGuide;
        base.OnDestroy();
    }

    // ---- start ------------------------------------------------------------------------------

    /// <summary>
    /// Loading is done: hold the camera still, go back to the start of an action the player left half-way,
    /// set the board and lists up as they stand at this step, and show it.
    /// </summary>
    public void StartGuide()
    {
        if (!IsLoad) return;
        LockCamera(true);
        InitAllGuide();
        for (var s = GuideStep.UnlockLand; s <= CurrentGuide; s++) InitGuide(s);
        ShowGuide();
    }

    /// <summary>The resume point: a step saved in the middle of a multi-screen action goes back to its start.</summary>
    public void InitAllGuide()
    {
        var resumed = ResumePoint(CurrentGuide, LandZeroUnlocked(), GameData.HasIns ? GameData.Ins.TotalCoin : 0);
        if (resumed == CurrentGuide) return;
        CurrentGuide = resumed;
        Save();
    }

    /// <summary>Where a game saved at a step carries on.</summary>
    public static GuideStep ResumePoint(GuideStep saved, bool landZeroUnlocked, BigInteger coins) => saved switch
    {
        GuideStep.UnlockDialog => landZeroUnlocked ? GuideStep.UpLand : GuideStep.UnlockLand,
        GuideStep.WaitCoin => coins >= WaitCoinAmount ? GuideStep.BuyAnimal : GuideStep.WaitCoin,
        GuideStep.BuyAnimal1 => GuideStep.BuyAnimal,
        GuideStep.GiftBox1 => GuideStep.GiftBox,
        GuideStep.UnlockDialog2 => GuideStep.UnlockLand2,
        GuideStep.BuyAnimal3 => GuideStep.BuyAnimal2,
        GuideStep.EvolveLand1 => GuideStep.EvolveLand,
        GuideStep.CloseProduce => GuideStep.OpenProduce,
        _ => saved,
    };

    private static bool LandZeroUnlocked() =>
        LandMod.HasIns && LandMod.Ins.LandInfos.TryGetValue(0, out var land) && land.IsUnlock;

    // ---- set-up of a step -------------------------------------------------------------------

    /// <summary>
    /// Prepares the game for a step, once per run. Steps before the current one keep only what lasts (buttons
    /// shown, lists held still); glides and one-time moves belong to the step being shown.
    /// </summary>
    public void InitGuide(GuideStep step)
    {
        if (!_initList.Add(step)) return;
        bool current = step == CurrentGuide;
        // The board as the game builds it; a stand-in without its elements has nothing to reveal.
        var board = MainBoard.Ins is { coinObj: not null } b ? b : null;
        switch (step)
        {
            case GuideStep.UnlockLand:
                board?.OnlyShowCoin();
                break;
            case GuideStep.UpLand:
                board?.ShowLandBtn();
                break;
            case GuideStep.BuyAnimal:
                board?.ShowAnimalBtn();
                break;
            case GuideStep.BuyAnimal1:
                GuideLists.SetVertical(TabType.Animal, false);
                break;
            case GuideStep.BuyAnimalTip1:
                GuideLists.SetVertical(TabType.Animal, true);
                break;
            case GuideStep.GiftBox:
                GuideWorld.ShowGiftBox();
                if (current && GuideWorld.GiftBoxPos is { } box) Glide(box, 20, () => LockCamera(true));
                break;
            case GuideStep.UnlockLand2:
                if (current) GlideToUnlockMarker(Vector3.Zero, () => LockCamera(true));
                break;
            case GuideStep.BuyAnimal3:
                // The second land's row, where the pointer is: the list's content slides until it is in view.
                GuideLists.SetVertical(TabType.Animal, false);
                if (current) GuideLists.ScrollToRow(TabType.Animal, 1, 0.5f);
                break;
            case GuideStep.AnimalLove:
                if (current) Invoke("GuideAnimalStop", FocusGuideAnimal, 0.02f);
                GuideLists.SetVertical(TabType.Animal, true);
                break;
            case GuideStep.EvolveLand1:
                GuideLists.SetVertical(TabType.Land, false);
                break;
            case GuideStep.EvolveLandTip:
                GuideLists.SetVertical(TabType.Land, true);
                break;
            case GuideStep.EvolveLand2:
                GuideLists.SetVertical(TabType.Land, false);
                LockCamera(false);
                // Only while the step is the one shown: a player already past it must not meet the love box.
                if (current) StartLoveBoxGuide();
                break;
            case GuideStep.OpenProduce:
                board?.ShowProduceBtn();
                GuideLists.SetVertical(TabType.Land, true);
                break;
            case GuideStep.UnlockLand3Tip:
                // Framed as step 14 frames its marker: five units lower leaves this one under the top bar.
                if (current) GlideToUnlockMarker(Vector3.Zero, null);
                break;
        }
    }

    /// <summary>
    /// Glides to the unlock marker's land. At start the tutorial comes before the marker is offered (the land
    /// module offers it right after), so the glide waits for the end of the frame, when the marker stands on its land.
    /// </summary>
    private static void GlideToUnlockMarker(Vector3 offset, Action? onDone) => GameClient.Timer.EndOfFrame(() =>
    {
        if (GuideWorld.UnlockTargetPos is { } target) Glide(target + offset, 50, onDone);
    });

    private static void FocusGuideAnimal()
    {
        var animal = GuideAnimal;
        if (animal == null)
        {
            Debug.LogWarning("GuideMod: no guide animal to point at");
            return;
        }

        animal.StopMoveByGuide();
        Glide(animal.Transform.Position + new Vector3(0, -10, 0), 20, () => LockCamera(true));
    }

    private static void Glide(Vector3 target, int fieldOfView, Action? onDone)
    {
        if (!CameraController.HasIns) return;
        CameraController.Ins.MoveToArea(target, onDone, fieldOfView);
    }

    private static void LockCamera(bool locked)
    {
        if (CameraController.HasIns) CameraController.Ins.cameraLocked = locked;
    }

    // ---- show, hide, advance ----------------------------------------------------------------

    /// <summary>
    /// The game reports a step done. Only the current step's report counts, and only while its overlay shows:
    /// the overlay closes and, unless <paramref name="nextTime"/> is negative, the next step follows after it.
    /// </summary>
    public void HideGuide(GuideStep step, float nextTime)
    {
        if (!_showing || step != CurrentGuide) return;
        _showing = false;
        CloseOverlay();
        if (CurrentGuide == GuideStep.AnimalLove) GuideAnimal?.StartMoveByGuide();
        if (nextTime >= 0) NextGuide(nextTime);
    }

    // The overlay is the top screen when a step is reported: every report comes from a press through its hole.
    private static void CloseOverlay()
    {
        var menu = ModMenu.Ins;
        if (menu == null) return;
        if (menu.Top<GuideOverlay>() is { } top && !top.IsStepOverlay)
        {
            Debug.LogWarning("GuideMod.HideGuide: the love-box hint is on top of the step's overlay");
        }

        menu.Back(true);
    }

    /// <summary>Moves on one step, keeps it, and shows it after <paramref name="wait"/> seconds of game time.</summary>
    public void NextGuide(float wait)
    {
        if (CurrentGuide >= GuideStep.CompleteGuide) return;
        CurrentGuide += 1;
        Save();
        if (wait <= 0) ShowGuide();
        else Invoke(nameof(ShowGuide), ShowGuide, wait);
    }

    /// <summary>Puts the current step's overlay on top of the game, after the step's set-up.</summary>
    public void ShowGuide()
    {
        InitGuide(CurrentGuide);
        string path = OverlayPath(CurrentGuide);
        var menu = ModMenu.Ins;
        if (menu == null || !menu.HasScreen(path))
        {
            Debug.Log($"GuideMod.ShowGuide: no overlay at {path}");
            return;
        }

        _showing = true;
        menu.Overlay(path);
        StatEvent.Guide.Trigger("引导步骤", CurrentGuide.ToString());
    }

    // ---- the love box of step 25 ------------------------------------------------------------

    private void StartLoveBoxGuide()
    {
        if (!IsActiveAndEnabled) return;
        StopRoutine("LoveBoxGuide");
        StartRoutine(LoveBoxGuide(), "LoveBoxGuide");
    }

    /// <summary>Stops the love-box hint of step 25.</summary>
    public void StopLoveBoxGuide() => StopRoutine("LoveBoxGuide");

    /// <summary>Ten seconds into step 25, once the board is in view, the magical animal's box gets its own hint.</summary>
    private IEnumerator LoveBoxGuide()
    {
        yield return new WaitForSecondsRealtime(10f);
        while (MainBoard.Ins is { IsHideUI: true }) yield return new WaitForSecondsRealtime(1f);
        var menu = ModMenu.Ins;
        if (menu == null || !menu.HasScreen(LoveBoxTipPath))
        {
            Debug.Log($"GuideMod.LoveBoxGuide: no overlay at {LoveBoxTipPath}");
            yield break;
        }

        menu.Overlay(LoveBoxTipPath);
        // Framed as the gift box of step 12 is: the box in the middle of the view. (A camera 20 units lower, as
        // the first islands were framed once, leaves this box above the top of the window.)
        if (GuideWorld.LoveBoxPos is { } box) Glide(box, 20, () => LockCamera(true));
    }

    /// <summary>A land's level rose: level 2 completes step 3, level 5 completes step 11.</summary>
    private void UpgradeGuide(int level)
    {
        if (level == 2) HideGuide(GuideStep.UpLand, 0.2f);
        else if (level == 5 && CurrentGuide == GuideStep.UpLandTo5) HideGuide(GuideStep.UpLandTo5, 0f);
    }
}
