using Hearth.Platform;

namespace Hearthlands;

/// <summary>
/// The game's single entry: registers its scenes, templates and resources on a fresh engine. The command line
/// calls it, then loads the start scene "Loading" when the game registered one.
/// </summary>
public static class GameBoot
{
    public const string StartScene = "Loading";

    public static void Register(Engine engine)
    {
    }
}
