/*
 * Starts the game through GameScene, either new or from saved land data, and checks which map
 * pieces show and how an unlock or an upgrade brings new ones in behind a camera glide. Revealed
 * flattens the visible map into a set of paths, so a test can compare the whole map at once. The
 * helpers read the game's static Ins objects, so a GameScene has to be constructed before they are
 * called. Time moves through game.Wait, so the wait lengths have to outlast the glides and growth
 * they cover.
 */
using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearthlands.Tests.Ui;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>The map in the real game: what it restores at start, what the player's unlocks and upgrades raise.</summary>
public sealed class MapWiringTests
{
    /// <summary>Land 0 at level 12 and its second evolve step (parts 0 and 1, part 0's items 0–5), land 1 just unlocked.</summary>
    public const string TwoLands =
        """{"0":{"IsUnlock":true,"Level":12,"EvolveLevel":2},"1":{"IsUnlock":true,"Level":1,"EvolveLevel":1}}""";

    /// <summary>
    /// Builds the saved data a GameScene starts from: the land JSON, keyed by land number, goes in
    /// as one string under "LandInfo".
    /// </summary>
    public static Dictionary<string, string> Lands(string json) => new() { ["LandInfo"] = json };

    /// <summary>
    /// Keeps repeated clips, so Assert.Single on the list also proves that a sound was not played
    /// twice. The cast throws if the game runs with another audio output.
    /// </summary>
    private static List<string> Played(GameScene game) =>
        ((SilentAudioOutput)game.Engine.Backend.AudioOutput).Played.Select(p => p.Clip).ToList();

    /// <summary>
    /// Destroyed objects are filtered out, so an effect that has already been destroyed does not
    /// count.
    /// </summary>
    private static List<SceneObject> Roots(GameScene game, string name) =>
        game.Engine.Scenes.ActiveScene.Roots.Where(r => r.Name == name && !r.IsDestroyed).ToList();

    private static PartDetail Part(int area, int part) => MapController.Ins.GetAreaPartByID((MapArea)area)!.Details[part];

    /// <summary>What the map shows: every revealed part and every shown item, as "area/part" and "area/part/item".</summary>
    private static SortedSet<string> Revealed()
    {
        var shown = new SortedSet<string>();
        for (int a = 0; a < 8; a++)
        {
            var area = MapController.Ins.GetAreaPartByID((MapArea)a)!;
            for (int p = 0; p < area.Details.Length; p++)
            {
                var part = area.Details[p];
                if (part.IsUnlock) shown.Add($"{a}/{p}");
                // Items are looked at even when their part is not unlocked. An item showing on a
                // hidden part would appear as "0/1/3" without "0/1" and break the comparison.
                foreach (var (n, item) in part.Items)
                {
                    if (item.ActiveSelf) shown.Add($"{a}/{p}/{n}");
                }
            }
        }

        return shown;
    }

    [Fact]
    public void AtStartThePiecesOfEveryUnlockedLandAppearAtOnceWithoutGlideSoundOrEffect()
    {
        using var game = new GameScene(saved: Lands(TwoLands));
        var cam = CameraController.Ins;
        var home = CameraSettings.Archipelago;

        // Land 1 is at level 1 and so contributes its first part with no items. Part 1 of land 0
        // is revealed but has none showing either.
        Assert.Equal(["0/0", "0/0/0", "0/0/1", "0/0/2", "0/0/3", "0/0/4", "0/0/5", "0/1", "1/0"], Revealed());
        foreach (var piece in LandMod.Ins.GetAllLandPieces())
        {
            var part = Part(piece.LandArea, piece.LandPart);
            Assert.All(part.LandObjects, l => Assert.True(l.ActiveSelf));
            // Shown in place: no rising or growing copies beside the scene's own objects.
            Assert.DoesNotContain(part.GameObject.Children, c => c.Name.StartsWith("Land", StringComparison.Ordinal) && !part.LandObjects.Contains(c));
        }

        // An unlocked camera still at its home position shows that the restore neither started a
        // glide nor left one behind.
        Assert.False(cam.cameraLocked);
        Assert.Equal(home.HomePosition, cam.Transform.Position);
        Assert.Empty(Roots(game, "WaterBoiling"));
        Assert.Empty(Roots(game, "GrowEffect"));
        Assert.DoesNotContain(PartDetail.SoundEarthQuake, Played(game));
        Assert.DoesNotContain(PartDetail.SoundTreeGrow, Played(game));
        // The marker offers the next land; each unlocked land has its earning bar.
        Assert.Equal(2, LandUnlockBtn.Ins.Info!.Data.ID);
        Assert.Equal(2, UIHUD.Ins.GameObject.GetBehavioursInChildren<ProgressItem>().Count());
    }

    [Fact]
    public void UnlockingLandZeroFromItsMarkerRaisesItsFirstPartWithOneGlide()
    {
        using var game = new GameScene();
        var cam = CameraController.Ins;
        var part = Part(0, 0);
        var land = part.LandObjects[0];
        Assert.False(part.IsUnlock);

        game.Tap(LandUnlockBtn.Ins.GameObject);
        var dialog = ModMenu.Ins!.Top<UnlockDialog>();
        Assert.NotNull(dialog);
        // Advances a single frame, so the checks below catch the moment when the part already
        // counts as unlocked but its land object is still hidden.
        game.Tap(dialog, "Content/UnlockBtn", frames: 1);

        // The splash where the part comes up and the glide there; nothing rises before the glide ends.
        Assert.True(part.IsUnlock);
        var splash = Assert.Single(Roots(game, "WaterBoiling"));
        var focus = part.PartFocusCenter!.Position;
        // The splash takes the focus point's x and z but sits at height 0.
        Assert.Equal(new Vector3(focus.X, 0, focus.Z), splash.Transform.Position);
        Assert.True(cam.cameraLocked);
        Assert.Equal(50, cam.GlideFieldOfView);
        Assert.False(land.ActiveSelf);
        // Long enough for the glide to end and the rise to begin, but short enough that the rise
        // is still running.
        game.Wait(1.8f);

        Assert.False(cam.cameraLocked);
        Assert.Equal(50f, cam.fieldChange);
        Assert.InRange(cam.FieldOfView, 50f, 51f);
        var glideEnd = cam.m_CameraDefaultPos + focus + cam.cameraFocusOffset;
        // The position is compared loosely because a tween is still running on the camera's
        // transform, as asserted below.
        Assert.True(Vector3.Distance(glideEnd, cam.Transform.Position) < 3.5f, $"{cam.Transform.Position} far from {glideEnd}");
        Assert.Single(Played(game), c => c == PartDetail.SoundEarthQuake);
        Assert.True(game.Engine.Tweens.IsTweening(cam.Transform));
        // During the rise a second child with the land's name stands in for it. 3.2 s later, 5 s
        // after the unlock, that copy is gone and the land object itself is active.
        Assert.Single(part.GameObject.Children, c => c.Name == land.Name && c != land);

        game.Wait(3.2f);
        Assert.True(land.ActiveSelf);
        Assert.DoesNotContain(part.GameObject.Children, c => c.Name == land.Name && c != land && !c.IsDestroyed);
        Assert.Single(Played(game), c => c == PartDetail.SoundEarthQuake);
        Assert.Equal(1, LandUnlockBtn.Ins.Info!.Data.ID);
        Assert.Single(UIHUD.Ins.GameObject.GetBehavioursInChildren<ProgressItem>());
    }

    [Fact]
    public void ARevealedPieceIsNeverRevealedAgain()
    {
        using var game = new GameScene(saved: Lands(TwoLands));
        var before = Revealed();
        var cam = CameraController.Ins;

        // Both ways of putting pieces on the map are run again with pieces that already show.
        // Neither may change the map, move the camera, or start an effect or sound.
        foreach (var piece in LandMod.Ins.GetAllLandPieces()) MapController.Ins.GenerateMapPiece(piece, true);
        MapController.Ins.InitMapView(LandMod.Ins.GetAllLandPieces());
        game.Wait(2.5f);

        Assert.Equal(before, Revealed());
        Assert.False(cam.cameraLocked);
        Assert.Equal(CameraSettings.Archipelago.HomePosition, cam.Transform.Position);
        Assert.Empty(Roots(game, "WaterBoiling"));
        Assert.Empty(Roots(game, "GrowEffect"));
        Assert.DoesNotContain(Played(game), c => c is PartDetail.SoundEarthQuake or PartDetail.SoundTreeGrow);
        var registry = AnimalMoveTargets.Ins;
        var meadow = MapController.Ins.GetAreaPartByID(MapArea.Area_1)!;
        // Counts walk targets against the two revealed parts of land 0. Registering a part's
        // targets a second time would push the registry above that sum.
        Assert.Equal(Part(0, 0).AnimalTargets.Count + Part(0, 1).AnimalTargets.Count, registry.TargetsOf(meadow).Count);
    }

    [Fact]
    public void LevellingALandUpMakesItsItemsGrowAfterTheGlideToThem()
    {
        using var game = new GameScene(saved: Lands("""{"0":{"IsUnlock":true,"Level":1,"EvolveLevel":1}}"""));
        var part = Part(0, 0);
        // Level 1 shows no items, so whatever shows later comes from the upgrade.
        Assert.All(part.Items.Values, i => Assert.False(i.ActiveSelf));

        game.Tap(game.Board.landBtnObj);
        game.Wait(0.5f);
        game.Tap((LandItem)game.Tabs.LandItems![0], "Unlock/UpBtn", frames: 1);
        Assert.Equal(2, game.Land(0).Level);

        // Level 2 brings items 0 and 1 of the first part: one glide to them with the grow effect there.
        Assert.Single(Roots(game, "GrowEffect"));
        // Items are viewed from closer than a new part: the glide goes to a field of view of 30
        // here, against 50 when a land is unlocked.
        Assert.Equal(30, CameraController.Ins.GlideFieldOfView);
        Assert.False(part.Items[0].ActiveSelf);
        game.Wait(1.8f);
        Assert.Contains(PartDetail.SoundTreeGrow, Played(game));
        // Growth takes time after its sound starts, so the items are checked 3 s after the upgrade
        // rather than straight after the glide.
        game.Wait(1.2f);
        Assert.True(part.Items[0].ActiveSelf);
        Assert.True(part.Items[1].ActiveSelf);
        Assert.All(part.Items.Where(i => i.Key >= 2), i => Assert.False(i.Value.ActiveSelf));
    }

    [Fact]
    public void TheNextStartRestoresExactlyThePiecesThePlayerHad()
    {
        var dir = Directory.CreateTempSubdirectory("hearth-map-").FullName;
        try
        {
            SortedSet<string> played;
            // The block disposes the first game before the second one opens the same directory, so
            // the second start has only what was saved there.
            using (var game = new GameScene(dataDir: dir))
            {
                game.Tap(LandUnlockBtn.Ins.GameObject);
                game.Tap(ModMenu.Ins!.Top<UnlockDialog>()!, "Content/UnlockBtn");
                // Gives the new land time to come up, after which the UnlockDone dialog is on top
                // and can be tapped.
                game.Wait(3.6f);
                game.Tap(ModMenu.Ins!.Top<UnlockDone>()!, "Content/OkBtn");
                game.Wait(1.5f);
                game.Tap(game.Board.landBtnObj);
                game.Wait(0.5f);
                game.Tap((LandItem)game.Tabs.LandItems![0], "Unlock/UpBtn");
                game.Wait(3.5f);
                played = Revealed();
            }

            // Pins down what was played before comparing the two runs; otherwise two empty maps
            // would also count as equal. The unlock gives "0/0" and the upgrade to level 2 adds
            // items 0 and 1.
            Assert.Equal(["0/0", "0/0/0", "0/0/1"], played);
            using var again = new GameScene(dataDir: dir);
            Assert.Equal(played, Revealed());
            Assert.Empty(Roots(again, "WaterBoiling"));
        }
        finally
        {
            // Runs after the second game is disposed, because that game is declared inside the try
            // block.
            Directory.Delete(dir, true);
        }
    }
}
