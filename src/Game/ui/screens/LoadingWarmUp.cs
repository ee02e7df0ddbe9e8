using Hearth.Platform;

namespace UI;

/// <summary>
/// Work the loading screen does while it waits for the player's tap, one piece a frame, so the first opening of a
/// screen finds it done: the designs and models of the animals the save brings in, one row of each list made and
/// filled out of sight (the first opening of a list then finds the code that makes its rows ready), the languages
/// the settings list and the glyphs of their names, and the code entering the game runs first.
/// </summary>
public static class LoadingWarmUp
{
    /// <summary>The pieces, in order; each is short enough for a frame.</summary>
    public static IEnumerable<Action> Pieces(Engine engine, Scene? world = null)
    {
        // The lists' and dialogs' code is compiled on a worker thread meanwhile; the frames here do not wait for it.
        yield return () => ScreenCode.PrepareAhead(engine.Backend.Text.GetType());
        // So is the library code the first frames in the game run over value types; the first walk is planned once.
        yield return () => EntryCode.PrepareAhead();
        yield return () => EntryCode.RehearsePath(engine);

        // The world's models, got ready for drawing by the backend over the next frames, so entering the game
        // does not prepare them all in its first frame.
        if (world != null) yield return () => engine.World.GetReady(Models(world));

        if (engine.RunState.Find<AnimalModels>() is { } models && AnimalKinds.All.Count > 0)
        {
            yield return () => models.Design(AnimalKinds.All[0].Id);
            // The zoo the save brings in, a kind a frame: designed, and its models offered to the backend, so the
            // frames that bring the animals in neither design nor prepare them.
            var owned = GameClient.LandMod.HasIns
                ? GameClient.LandMod.Ins.GetAllAnimal().Where(a => a.Amount > 0).Select(a => a.Data.AnimalID).Distinct().ToList()
                : [];
            foreach (int id in owned) yield return () => engine.World.GetReady(Meshes(models.Design(id)));
        }

        // The board and the dialogs that may greet the player on it, made out of sight and drawn ahead a part a
        // frame: the frames that open them find their pictures, shadows and text sizes ready.
        foreach (var screen in FirstScreens)
        {
            foreach (var piece in DrawAhead(engine, screen)) yield return piece;
        }

        yield return () => Rehearse(engine, p =>
        {
            var row = LandItem.Build(p);
            row.Build();
            if (GameClient.LandMod.HasIns && GameClient.LandMod.Ins.LandInfos.Values.FirstOrDefault() is { } land) row.SetInfo(land);
        });
        yield return () => Rehearse(engine, p =>
        {
            var row = AnimalLandItem.Build(p);
            row.Build();
            if (!GameClient.LandMod.HasIns || GameClient.LandMod.Ins.LandInfos.Values.FirstOrDefault() is not { } land) return;
            row.SetInfo(land);
            if (row.AnimalItems is [var first, ..]) first.Build();
        });
        yield return () => Rehearse(engine, p =>
        {
            var row = ProduceItem.Build(p);
            if (GameClient.ProduceMod.HasIns && GameClient.ProduceMod.Ins.ProduceInfos is [var info, ..])
                row.GetBehaviour<ProduceItem>()?.UpdateCell(row, info);
        });
        yield return () => LangItem.ShippedLanguages(engine.Resources);
        // A name in another script may open a font file of its own: one name a frame.
        foreach (var (_, name) in LangItem.ShippedLanguages(engine.Resources)) yield return () => engine.Backend.Text.Require(name);
    }

    /// <summary>The screens a start shows first: the board, and the dialogs it may open at once.</summary>
    private static readonly string[] FirstScreens = ["UI/MainBoard", DailySignDialog.Template, "UI/OfflineDialog"];

    // A screen made under a hidden holder, then its parts drawn ahead one a frame, then let go.
    private static IEnumerable<Action> DrawAhead(Engine engine, string template)
    {
        if (!engine.Resources.HasTemplate(template)) yield break;
        var holder = UiRoot.NewObject("ScreenRehearsal");
        holder.SetActive(false);
        var parts = new List<SceneObject>();
        yield return () =>
        {
            try
            {
                parts.AddRange(engine.Resources.Instantiate(template, holder).Children);
            }
            catch (Exception e)
            {
                engine.Log.Warning($"Rehearsing {template} failed: {e.Message}");
            }
        };
        // Counted once the screen is made.
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            yield return () => engine.Ui.DrawAhead(part);
        }

        yield return () => holder.Destroy();
    }

    private static IEnumerable<Mesh> Meshes(AnimalDesign design)
    {
        foreach (var part in design.Parts)
        {
            foreach (var m in part.Meshes) yield return m;
        }

        if (design.Shadow != null) yield return design.Shadow;
    }

    private static List<Mesh> Models(Scene world)
    {
        var meshes = new List<Mesh>();
        foreach (var root in world.Roots)
        {
            foreach (var r in root.GetBehavioursInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.Mesh is { } m) meshes.Add(m);
            }
        }

        return meshes;
    }

    // Rows made under a hidden holder are never drawn and go with it.
    private static void Rehearse(Engine engine, Action<SceneObject> make)
    {
        var holder = UiRoot.NewObject("RowRehearsal");
        holder.SetActive(false);
        try
        {
            make(holder);
        }
        catch (Exception e)
        {
            engine.Log.Warning($"Rehearsing a list row failed: {e.Message}");
        }
        finally
        {
            holder.Destroy();
        }
    }
}
