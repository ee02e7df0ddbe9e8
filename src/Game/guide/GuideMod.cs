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

    /// <summary>The tutorial while it runs: null once it is finished or when no game state has added it.</summary>
    public static GuideMod? Running => !GameData.IsGuideDone && HasIns ? Ins : null;

    /// <summary>The overlay template of a step: "Guide/1UnlockLand" … "Guide/29CompleteGuide".</summary>
    public static string OverlayPath(GuideStep step) => $"Guide/{(int)step}{step}";

    /// <summary>Adds the tutorial next to the game state (called while the tutorial is unfinished).</summary>
    public static void AddTo(SceneObject host) => host.GetOrAddBehaviour<GuideMod>();

    public override void Load()
    {
        int saved = GetJson(SaveKey)["CurrentGuide"].OptInt((int)GuideStep.UnlockLand);
        CurrentGuide = Enum.IsDefined((GuideStep)saved) ? (GuideStep)saved : GuideStep.UnlockLand;
        LandInfo.UpgradeAction += UpgradeGuide;
    }

    public override void Save() => SaveJson(SaveKey, new JObject { ["CurrentGuide"] = (int)CurrentGuide });

    protected override void OnDestroy()
    {
        LandInfo.UpgradeAction -= UpgradeGuide;
        base.OnDestroy();
    }

    /// <summary>
    /// The game reports a step done. Only the current step's report counts, and only while its overlay shows:
    /// the overlay closes and, unless <paramref name="nextTime"/> is negative, the next step follows after it.
    /// </summary>
    public void HideGuide(GuideStep step, float nextTime)
    {
        if (!_showing || step != CurrentGuide) return;
        _showing = false;
        ModMenu.Ins?.Back(true);
        if (CurrentGuide == GuideStep.AnimalLove) GuideAnimal?.StartMoveByGuide();
        if (nextTime >= 0) NextGuide(nextTime);
    }

    /// <summary>Moves on one step, keeps it, and shows it after <paramref name="wait"/> seconds of game time.</summary>
    public void NextGuide(float wait)
    {
        CurrentGuide += 1;
        Save();
        if (wait <= 0) ShowGuide();
        else Invoke(nameof(ShowGuide), ShowGuide, wait);
    }

    /// <summary>Puts the current step's overlay on top of the game, when the step has one.</summary>
    public void ShowGuide()
    {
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

    /// <summary>Stops the love-box hint of step 25.</summary>
    public void StopLoveBoxGuide() => StopRoutine("LoveBoxGuide");

    /// <summary>A land's level rose: level 2 completes step 3, level 5 completes step 11.</summary>
    private void UpgradeGuide(int level)
    {
        if (level == 2) HideGuide(GuideStep.UpLand, 0.2f);
        else if (level == 5 && CurrentGuide == GuideStep.UpLandTo5) HideGuide(GuideStep.UpLandTo5, 0f);
    }
}
