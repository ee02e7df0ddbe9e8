using Hearth.Platform;

namespace UI;

/// <summary>
/// Work the loading screen does while it waits for the player's tap, one piece a frame, so the first opening of a
/// screen finds it done: the languages the settings list and the glyphs of their names.
/// </summary>
public static class LoadingWarmUp
{
    /// <summary>The pieces, in order; each is short enough for a frame.</summary>
    public static IReadOnlyList<Action<Engine>> Pieces { get; } =
    [
        engine => LangItem.ShippedLanguages(engine.Resources),
        engine =>
        {
            foreach (var (_, name) in LangItem.ShippedLanguages(engine.Resources)) engine.Backend.Text.Require(name);
        },
    ];
}
