using Hearth.Platform;

namespace UI;

/// <summary>
/// Work the loading screen does while it waits for the player's tap, one piece a frame, so the first opening of a
/// screen finds it done: a first animal design (the first animal to come in then finds the code that designs it
/// ready), the languages the settings list and the glyphs of their names.
/// </summary>
public static class LoadingWarmUp
{
    /// <summary>The pieces, in order; each is short enough for a frame.</summary>
    public static IEnumerable<Action> Pieces(Engine engine)
    {
        if (engine.RunState.Find<AnimalModels>() is { } models && AnimalKinds.All.Count > 0)
            yield return () => models.Design(AnimalKinds.All[0].Id);

        yield return () => LangItem.ShippedLanguages(engine.Resources);
        // A name in another script may open a font file of its own: one name a frame.
        foreach (var (_, name) in LangItem.ShippedLanguages(engine.Resources)) yield return () => engine.Backend.Text.Require(name);
    }
}
