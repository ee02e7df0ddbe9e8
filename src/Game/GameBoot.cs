using Hearth.Platform;
using GameClient;
using UI;

namespace Hearthlands;

/// <summary>
/// The game's single entry: registers its scenes, templates and resources on a fresh engine. The command line
/// calls it, then loads the start scene "Loading" when the game registered one.
/// </summary>
public static class GameBoot
{
    public const string StartScene = "Loading";
    public const string WorldScene = LoadingPanel.WorldScene;

    /// <summary>How much of a frame the world may take to build in the window (a frame is 16.7 ms).</summary>
    public const double WindowBuildBudgetMs = 6;

    /// <summary>
    /// The same once the world is on screen, where drawing it takes most of a frame: what is still coming in (the
    /// parts merging, the zoo) comes in a little slower and the frames stay short.
    /// </summary>
    public const double PlayBuildBudgetMs = 3;

    /// <summary>
    /// How the game keeps its frames short in a window: the world builds a few milliseconds a frame, so the loading
    /// screen keeps moving, and the saves go to disk on a worker, so a busy disk never holds a frame up. Headless
    /// runs do both at once.
    /// </summary>
    public static void PaceForWindow(Engine engine)
    {
        engine.Scenes.BuildBudgetMs = WindowBuildBudgetMs;
        engine.Prefs.WriteInBackground = true;
    }

    public static void Register(Engine engine)
    {
        engine.Resources.RegisterTemplate(LoadingPanel.Template, LoadingPanel.Build);
        QRCodeDialog.Register(engine.Resources);
        ZuboAdDialog.Register(engine.Resources);
        engine.Resources.RegisterTemplate(TesselUI.Template, TesselUI.Build);
        GameUi.Register(engine);
        SaveFailedDialog.Watch(engine);
        WorldTemplates.Register(engine);
        // Kept with the run, so the loading screen can design the owned kinds while it waits.
        engine.RunState.Set(AnimalModels.Register(engine));
        engine.Scenes.Register(StartScene, _ => BuildStart(engine));
        engine.Scenes.RegisterInSteps(WorldScene, BuildWorld);
    }

    /// <summary>The start scene: the interface root with the screen stack, which starts the game.</summary>
    private static void BuildStart(Engine engine)
    {
        var root = GameUi.EnsureRoot(engine);
        var menu = root.FindDeep("ModMenu") ?? throw new InvalidOperationException("The interface root has no ModMenu");
        menu.GetOrAddBehaviour<StartUp>();
    }

    /// <summary>
    /// The world scene, in steps the loading screen spreads over its frames: the game modules and their loads, the
    /// currency icons the game state hands out, then the camera, the map and the animals.
    /// </summary>
    private static IEnumerable<float> BuildWorld(Scene scene)
    {
        var mods = BuildGameModules();
        yield return 0.01f;
        // The modules load a step each, in their order, so the frame budget spreads them over the loading frames.
        var loads = mods.GetBehaviours<ILoadsAhead>().ToList();
        for (int i = 0; i < loads.Count; i++)
        {
            loads[i].LoadAhead();
            yield return 0.01f + 0.04f * (i + 1) / loads.Count;
        }

        Screens.GiveItemIcons(scene);
        yield return 0.1f;
        foreach (float p in WorldBuilder.BuildInSteps(scene)) yield return 0.1f + 0.9f * p;
    }

    /// <summary>
    /// The game modules, in the order they load on the world's first frame: the game state first (the others
    /// read its configuration), and the sign-in before the lands, so that the start-up handlers run offline
    /// earnings, sign-in, tutorial and unlock marker in that order.
    /// </summary>
    public static SceneObject BuildGameModules()
    {
        var mods = new SceneObject("GameMods");
        mods.AddBehaviour<GameClient.Timer>();
        mods.AddBehaviour<GameData>();
        mods.AddBehaviour<ProduceMod>();
        mods.AddBehaviour<DailySign>();
        mods.AddBehaviour<UI.Guide.GuideStart>();
        mods.AddBehaviour<LandMod>();
        mods.AddBehaviour<DailyTask>();
        mods.AddBehaviour<AchievementMod>();
        mods.AddBehaviour<ShopMod>();
        return mods;
    }
}
