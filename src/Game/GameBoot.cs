using Hearth.Platform;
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

    /// <summary>
    /// What the world scene is made of, in order: the game modules first (each loads on its first frame, the
    /// game state before the rest), then the world they show.
    /// </summary>
    public static readonly List<Action<Scene>> WorldParts = new();

    public static void Register(Engine engine)
    {
        GameUi.AddScreen(LoadingPanel.Template, LoadingPanel.Build);
        GameUi.Register(engine);
        engine.Scenes.Register(StartScene, _ => BuildStart(engine));
        engine.Scenes.Register(WorldScene, BuildWorld);
    }

    /// <summary>The start scene: the interface root with the screen stack, which starts the game.</summary>
    private static void BuildStart(Engine engine)
    {
        var root = GameUi.EnsureRoot(engine);
        var menu = root.FindDeep("ModMenu") ?? throw new InvalidOperationException("The interface root has no ModMenu");
        menu.GetOrAddBehaviour<StartUp>();
    }

    private static void BuildWorld(Scene scene)
    {
        foreach (var part in WorldParts) part(scene);
    }
}
