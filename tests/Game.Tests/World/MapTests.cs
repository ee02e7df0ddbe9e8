/*
 * Exercises the map's parts on a headless engine: how children are sorted, how land and items are
 * revealed, what areas and zones answer when asked, and how still geometry is merged. The sorting
 * tests build one small part by hand through SortFixture; the others use the whole map through
 * MapScene. The second argument of InActiveMapLands and InActiveMapItems picks the way of showing:
 * true plays the camera glide, effects and growth on a copy, false shows the piece at once. Tests
 * then step simulated time and look at copies, effects, the log or the merged mesh. Random draws
 * are fixed through FakeClock's Dice, and only the tests with a worker also watch the real clock.
 */
using System.Numerics;
using GameClient;
using Hearth.Platform;
using Hearth.Testing;
using UI;

namespace Hearthlands.Tests.World;

public class MapTests
{
    // ---- sorting ---------------------------------------------------------------------------------

    private sealed class SortFixture : IDisposable
    {
        /// <summary>
        /// A map of one area and one part whose children are given by name. The flag adds a
        /// SpawnPoint to a child, so a name that promises a zone can be tried with and without one.
        /// </summary>
        public readonly HeadlessHost Host;
        public PartDetail Part = null!;
        public AreaPart Area = null!;

        public SortFixture(params (string Name, bool Zone)[] children)
        {
            // Part and Area are filled by the scene's builder, which runs while the host is being
            // constructed, so both are set when the constructor returns.
            Host = new HeadlessHost(boot: e => e.Scenes.Register("Sort", _ =>
            {
                var map = new SceneObject("Map");
                var area = new SceneObject("Area", map);
                var part = new SceneObject("Part", area);
                foreach (var (name, zone) in children)
                {
                    var c = new SceneObject(name, part);
                    if (zone) c.AddBehaviour<SpawnPoint>();
                }

                Part = part.AddBehaviour<PartDetail>();
                // The area is given its part in the initializer, so the list is filled before the
                // area joins its object. It is labelled Area_3 although it is the only area here.
                Area = (AreaPart)area.AddBehaviour(new AreaPart { Area = MapArea.Area_3, Details = [Part] });
            }), scene: "Sort");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ChildrenAreSortedByTheFirstMatchingRuleAndAllHidden()
    {
        using var f = new SortFixture(
            ("Land_0", false), ("HighLand", false), ("FocusLand", false), ("Focus", false),
            ("Spawn_0", true), ("Spawn_plain", false), ("Target_Spawn", true), ("Target_1", true), ("Target_2", false),
            ("Tree_3", false), ("Rock_3", false), ("Bush_12", false), ("Oddball", false), ("Flower_-1", false));
        var part = f.Part;

        // FocusLand contains both Focus and Land and counts as land, while the plain Focus becomes
        // the centre, so the rule for land has to be tried first.
        Assert.Equal(["Land_0", "HighLand", "FocusLand"], part.LandObjects.Select(o => o.Name));
        Assert.Equal("Focus", part.PartFocusCenter!.Owner.Name);
        // "Target_Spawn" says Spawn before it says Target; a zone object without a zone is only hidden.
        Assert.Equal(["Spawn_0", "Target_Spawn"], part.SpawnPoints.Select(z => z.GameObject.Name));
        Assert.Equal(["Target_1"], part.AnimalTargets.Select(z => z.GameObject.Name));
        // A later child with the same number replaces the earlier one.
        Assert.Equal(new[] { 3, 12 }, part.Items.Keys.Order());
        // Tree_3 and Rock_3 both claim number 3. The number after the underscore is the key,
        // whatever the word before it, so Bush_12 becomes item 12.
        Assert.Equal("Rock_3", part.Items[3].Name);
        Assert.All(part.GameObject.Children, c => Assert.False(c.ActiveSelf));
        // The area hands itself to its parts, and the parts to their zones.
        Assert.Same(f.Area, part.AreaPart);
        Assert.All(part.SpawnPoints.Concat(part.AnimalTargets), z => Assert.Same(f.Area, z.AreaPart));
        // Oddball matches no rule and -1 is not taken as an item number. Both are logged with
        // their full path, so the misnamed object can be found on the map.
        var errors = f.Host.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.Contains("Map/Area/Part/Oddball", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Map/Area/Part/Flower_-1", StringComparison.Ordinal));
    }

    [Fact]
    public void ItemPathsRunFromTheMapRootDown()
    {
        using var f = new SortFixture(("Land_0", false), ("Tree_3", false));
        Assert.Equal("Map/Area/Part/Tree_3", PartDetail.GetItemPathUnderMap(f.Part.Items[3]));
        Assert.Equal("Map/Area/Part/Land_0", PartDetail.GetItemPathUnderMap(f.Part.LandObjects[0]));
        // The root is part of its own path, so asking for the map itself gives its bare name and
        // not an empty string.
        Assert.Equal("Map", PartDetail.GetItemPathUnderMap(f.Part.GameObject.Parent!.Parent!));
    }

    // ---- revealing ------------------------------------------------------------------------------

    /// <summary>The camera's glide to a point takes 1.2 s of easing and 0.5 s of rest before it calls back.</summary>
    private const float Glide = 1.75f;

    [Fact]
    public void APartIsRevealedOnceAndItsTargetsRegisteredOnce()
    {
        using var m = new MapScene();
        var part = m.Part(0, 1);
        // The registry is reached through a static, so it is read after the scene has been built.
        var registry = AnimalMoveTargets.Ins;

        part.InActiveMapLands(true);
        // The repeated calls come while the first reveal is still waiting for its glide, before
        // any land is visible. The part therefore has to be marked as unlocked at the call and not
        // when the land has risen.
        part.InActiveMapLands(true);
        part.InActiveMapLands(false);
        Assert.Single(m.Effects("WaterBoiling"));
        // Half a second after the glide the land is still rising, so a second reveal would show up
        // here as a second copy.
        m.Host.StepSeconds(Glide + 0.5f);

        Assert.True(part.IsUnlock);
        Assert.Single(MapScene.Copies(part, part.LandObjects[0]));
        // The area's count equals that of this one part, as no other part of the area has been
        // shown; registering the targets twice would double it.
        Assert.Equal(part.AnimalTargets.Count, registry.TargetsOf(m.Area(0)).Count);
        Assert.Equal(MapBuilder.TargetsPerPart, part.AnimalTargets.Count);
    }

    [Fact]
    public void AtStartPiecesAppearWithoutGlidesEffectsOrCopies()
    {
        using var m = new MapScene();
        // The position is noted before the reveal, to show afterwards that the camera has not
        // moved.
        var home = m.Camera!.Transform.Position;
        var part = m.Part(2, 0);
        part.InActiveMapLands(false);
        part.InActiveMapItems([0, 1, 2, 3, 4, 5], false);
        Assert.False(m.Camera.cameraLocked);
        m.Host.StepSeconds(0.5f);

        Assert.Equal(home, m.Camera.Transform.Position);
        Assert.Empty(m.Effects("WaterBoiling"));
        Assert.Empty(m.Effects("GrowEffect"));
        Assert.All(part.LandObjects, l => Assert.True(l.ActiveSelf));
        Assert.All(part.Items.Values, i => Assert.True(i.ActiveSelf));
        // The children are counted by kind, the 1 being the focus centre. A copy left behind would
        // make the real count larger than this sum.
        Assert.Equal(part.LandObjects.Count + part.Items.Count + 1 + part.SpawnPoints.Count + part.AnimalTargets.Count, part.GameObject.Children.Count);
    }

    [Fact]
    public void ItemsOfAHiddenPartRevealItsLandFirstAndBothGlidesStartTogether()
    {
        using var m = new MapScene();
        var part = m.Part(1, 2);
        // The land has not been asked for; the request for items has to unlock it by itself, with
        // the same show.
        part.InActiveMapItems([0, 1], true);

        // In the same frame: the land's splash at its focus, then the items' glide (field of view 30) with its
        // grow effect over them.
        Assert.True(part.IsUnlock);
        Assert.True(m.Camera!.cameraLocked);
        Assert.Equal(30, m.Camera.GlideFieldOfView);
        var focus = part.PartFocusCenter!.Position;
        // The splash keeps the focus's x and z but lies at height 0, on the water and not on the
        // land that is still to come.
        Assert.Equal(new Vector3(focus.X, 0, focus.Z), Assert.Single(m.Effects("WaterBoiling")).Transform.Position);
        Assert.Single(m.Effects("GrowEffect"));
        // Nothing shows until the glides end; then the land rises and the items grow.
        Assert.All(part.LandObjects, l => Assert.False(l.ActiveSelf));
        Assert.False(part.Items[0].ActiveSelf);
        m.Host.StepSeconds(Glide + 0.1f);
        Assert.Single(MapScene.Copies(part, part.LandObjects[0]));
        Assert.Single(MapScene.Copies(part, part.Items[0]));
        // The land takes longer to rise than an item takes to grow, so this wait is set by the
        // land: 3.2 s after the glide both are done.
        m.Host.StepSeconds(3.2f);
        Assert.True(part.LandObjects[0].ActiveSelf);
        Assert.True(part.Items[1].ActiveSelf);
    }

    [Fact]
    public void ALandRisesFromBelowOnItsCopyThenShowsItself()
    {
        using var m = new MapScene();
        var part = m.Part(0, 0);
        var land = part.LandObjects[0];
        // The land's own height is noted as the goal; the copy starts offsetY below it and climbs
        // to it.
        float y = land.Transform.LocalPosition.Y;
        part.InActiveMapLands(true);
        m.Host.StepSeconds(Glide);

        var copy = Assert.Single(MapScene.Copies(part, land));
        // Right after the glide the copy is still in the lower half of its climb.
        Assert.True(copy.Transform.LocalPosition.Y < y - part.offsetY / 2f);
        // The copy carries no walkable area, so animals cannot step on ground that is still
        // moving; that comes with the real land.
        Assert.Null(copy.GetBehaviour<NavArea>());
        // The camera shakes as the ground comes up.
        Assert.True(m.Engine.Tweens.IsTweening(m.Camera!.Transform));
        // In the middle of the climb the real land is still hidden and the copy is between its
        // starting depth and just under its goal.
        m.Host.StepSeconds(1.5f);
        Assert.False(land.ActiveSelf);
        Assert.InRange(copy.Transform.LocalPosition.Y, y - part.offsetY, y - 0.01f);

        // By 3.2 s after the glide the copy has given way to the real land, so the two are not
        // left standing in the same place.
        m.Host.StepSeconds(1.7f);
        Assert.True(land.ActiveSelf);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void AnItemsPiecesGrowOnACopyThenTheItemShows()
    {
        using var m = new MapScene();
        var part = m.Part(3, 0);
        // The land is put up at once beforehand, so the only glide and copy in this test belong to
        // the item.
        part.InActiveMapLands(false);
        var item = part.Items[1];
        part.InActiveMapItems([1], true);
        // Nothing may be there at 1.70 s and the copy must be there at 1.80 s, which pins the end
        // of the glide between the two.
        m.Host.StepSeconds(Glide - 0.05f);
        Assert.Empty(MapScene.Copies(part, item));
        m.Host.StepSeconds(0.1f);
        var copy = Assert.Single(MapScene.Copies(part, item));
        // The item's pieces are scaled one by one, so the growth is read from the copy's children
        // and not from the copy itself.
        Assert.All(copy.Children, c => Assert.True(c.Transform.LocalScale.X < 0.5f));

        m.Host.StepSeconds(0.5f);
        Assert.False(item.ActiveSelf);
        Assert.All(copy.Children, c => Assert.True(c.Transform.LocalScale.X > 0f));
        // By 1.15 s after the first look at the copy the growing is over, and the real item
        // replaces it.
        m.Host.StepSeconds(0.6f);
        Assert.True(item.ActiveSelf);
        Assert.True(copy.IsDestroyed);
        // The scene item keeps its own pieces' sizes.
        Assert.All(item.Children, c => Assert.True(c.Transform.LocalScale.X > 0.5f));
    }

    [Fact]
    public void AMissingItemNumberIsLoggedAsNotExitAndTheRestStillShow()
    {
        using var m = new MapScene();
        var part = m.Part(0, 1);
        part.InActiveMapItems([0, 9, 1], false);

        // The number and the text are joined without a space. The exact words matter, as the test
        // of the land table searches the log for "not exit".
        Assert.Contains("9not exit", m.Errors);
        Assert.True(part.Items[0].ActiveSelf);
        Assert.True(part.Items[1].ActiveSelf);
    }

    [Fact]
    public void AnItemRevealedTwiceGrowsOnce()
    {
        using var m = new MapScene();
        var part = m.Part(0, 0);
        part.InActiveMapLands(false);
        part.InActiveMapItems([2], true);
        // The second call comes before the glide has ended, when the item is still hidden, so
        // being inactive is not enough to tell that an item has yet to be revealed.
        part.InActiveMapItems([2], true);
        Assert.Single(m.Effects("GrowEffect"));
        // At 0.2 s after the glide the item is still growing, so a doubled reveal would be seen as
        // two copies.
        m.Host.StepSeconds(Glide + 0.2f);

        Assert.Single(MapScene.Copies(part, part.Items[2]));
    }

    [Fact]
    public void WithoutACameraInTheSceneEarnedPiecesStillAppear()
    {
        // This scene has a plain camera but neither the camera controller nor the effect spawner,
        // so there is no glide to call back and nothing to show a splash.
        using var m = new MapScene(camera: false);
        var part = m.Part(4, 0);
        part.InActiveMapItems([0], true);
        // The 3.5 s are enough for the land to rise but are not meant to hold a camera glide as
        // well, so the reveal has to start without one.
        m.Host.StepSeconds(3.5f);

        Assert.All(part.LandObjects, l => Assert.True(l.ActiveSelf));
        Assert.True(part.Items[0].ActiveSelf);
    }

    // ---- queries --------------------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 0, 1 }, 2, 1)]
    [InlineData(new[] { 0, 1, 2 }, 2, 2)]
    [InlineData(new[] { 0 }, 4, 0)]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, 3, 3)]
    [InlineData(new[] { 0, 2 }, 3, 0)]
    [InlineData(new[] { 0, 2 }, 2, 2)]
    [InlineData(new int[0], 1, -1)]
    public void GetHigherPartIsThePartOrTheFurthestRevealedBeforeTheFirstGap(int[] revealed, int asked, int expected)
    {
        using var m = new MapScene();
        // With parts 0 and 1 up, asking for 2 gives 1. With 0 and 2 up, asking for 3 gives 0,
        // because the missing part 1 ends the search. Asking for 2 in that same state gives 2,
        // since a part that is itself revealed is returned whatever lies before it.
        foreach (int p in revealed) m.Part(5, p).InActiveMapLands(false);
        var got = m.Area(5).GetHigherPart(asked);
        // An expected value of -1 stands for null: with part 0 hidden there is nothing to fall
        // back on.
        Assert.Equal(expected < 0 ? null : m.Part(5, expected), got);
        Assert.Equal(revealed.Length == 5, m.Area(5).IsPartDetailAllUnLock());
    }

    [Fact]
    public void AskingForAPartThatDoesNotExistIsAClearError()
    {
        using var m = new MapScene();
        // Parts are numbered 0 to 4, so 5 is the first number past the end. The error names the
        // area and its size.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => m.Area(0).GetHigherPart(5));
        Assert.Contains("Area_1 has 5 parts", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SpawnPointsAreDrawnEvenlyAndAPartWithoutZonesSaysSo()
    {
        using (var m = new MapScene())
        {
            var part = m.Part(0, 0);
            var dice = FakeClock.In(m.Engine);
            dice.Dice = () => 0.0;
            Assert.Same(part.SpawnPoints[0], part.GetSpawnPoint());
            // A roll of 1.0 is more than Random.NextDouble can return, so this also shows that the
            // index is kept within the list: the last zone is drawn and nothing is read past the
            // end.
            dice.Dice = () => 1.0;
            Assert.Same(part.SpawnPoints[^1], part.GetSpawnPoint());
        }

        using var f = new SortFixture(("Land_0", false));
        // A part without zones gives null and logs an error instead of throwing, so callers have
        // to be ready for null.
        Assert.Null(f.Part.GetSpawnPoint());
        Assert.Contains(f.Host.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no spawn zone", StringComparison.Ordinal));
    }

    [Fact]
    public void AnimalsKeepToTheirAreaUntilItAndANeighbourAreBothFullyGrown()
    {
        using var m = new MapScene();
        var registry = AnimalMoveTargets.Ins;
        // No part has been shown yet, so no target is registered; the answer is null with a line
        // in the log.
        Assert.Null(registry.GetAnimalMoveTarget(MapArea.Area_1));
        Assert.Contains("NO Move Targets", m.Errors);

        var dice = FakeClock.In(m.Engine);
        // Draws a target with 60 rolls spread evenly from about 0.008 to 0.992 and collects the
        // areas they belong to. The even spread covers the whole list of targets, so the set does
        // not depend on luck. Null would appear in the set if a draw found nothing.
        HashSet<AreaPart?> Reached()
        {
            var areas = new HashSet<AreaPart?>();
            for (int k = 0; k < 60; k++)
            {
                double roll = (k + 0.5) / 60;
                dice.Dice = () => roll;
                areas.Add(registry.GetAnimalMoveTarget(MapArea.Area_1)?.AreaPart);
            }

            dice.Dice = null;
            return areas;
        }

        foreach (var p in m.Area(0).Details) p.InActiveMapLands(false);
        // The neighbour has four of its five parts, one short of being fully grown, so its targets
        // have to stay out of reach.
        for (int p = 0; p < 4; p++) m.Part(1, p).InActiveMapLands(false);
        Assert.Equal([m.Area(0)], Reached());

        // The last part alone opens the way; nothing else has changed between the two sweeps.
        m.Part(1, 4).InActiveMapLands(false);
        Assert.Equal(new HashSet<AreaPart?> { m.Area(0), m.Area(1) }, Reached());
        // The neighbour's own animals may come over too.
        Assert.Contains(m.Area(0), m.Area(1).neighborParts);
    }

    [Fact]
    public void EveryZoneDrawsTheSameAnglesAndKeepsWithinItsRadius()
    {
        using var m = new MapScene();
        // The two zones differ in island, part and kind. Offsets are divided by the zone's own
        // radius, so that they can be compared whatever the sizes.
        var a = m.Part(0, 0).AnimalTargets[0];
        var b = m.Part(7, 3).SpawnPoints[1];
        var dice = FakeClock.In(m.Engine);
        // The same roll is used throughout, so differences between the zones could come only from
        // the sequence of angles each one runs through.
        dice.Dice = () => 1.0;
        for (int i = 0; i < 20; i++)
        {
            var da = (a.GetRandomSpawnPoint() - a.Transform.Position) / a.m_Radius;
            var db = (b.GetRandomSpawnPoint() - b.Transform.Position) / b.m_Radius;
            Assert.Equal(da.X, db.X, 1e-3f);
            Assert.Equal(da.Z, db.Z, 1e-3f);
            // A roll of 1 lands exactly on the rim, and the height stays that of the zone.
            Assert.Equal(1f, da.Length(), 3);
            Assert.Equal(0f, da.Y);
        }

        dice.Dice = () => 0.0;
        // A roll of 0 still lands a tenth of the radius out, so a drawn point does not fall on the
        // very centre.
        Assert.Equal(0.1f, (a.GetRandomSpawnPoint() - a.Transform.Position).Length() / a.m_Radius, 3);
    }

    // ---- the merged ground ------------------------------------------------------------------------

    [Fact]
    public void APartsStillGeometryIsMergedOncePerChangeNotPerFrame()
    {
        using var m = new MapScene();
        var part = m.Part(6, 0);
        var batch = part.GetBehaviour<PartBatch>()!;
        m.Host.Step(3);
        // The count is taken once the scene has settled, so merges made while starting up do not
        // matter.
        int idle = batch.Builds;

        part.InActiveMapLands(false);
        m.Host.Step(10);
        // Ten frames after the reveal there is one more merge and not ten: the part merges when
        // what it shows has changed.
        Assert.Equal(idle + 1, batch.Builds);
        int withLand = batch.Merged!.VertexCount;
        // The merged mesh now draws these pieces, so their own renderers have to be off or they
        // would be drawn twice.
        Assert.All(part.LandObjects[0].GetBehaviours<MeshRenderer>(), r => Assert.False(r.Visible));

        part.InActiveMapItems([0, 1, 2], false);
        m.Host.Step(10);
        // Three items shown in the same frame cost one merge together.
        Assert.Equal(idle + 2, batch.Builds);
        Assert.True(batch.Merged!.VertexCount > withLand);
        // Moving pieces (the surf, smoke, sails) keep drawing themselves.
        var surf = part.LandObjects[0].FindChild("Surf")!.GetBehaviour<MeshRenderer>()!;
        Assert.True(surf.Visible);
        Assert.Contains(surf, m.Engine.World.ActiveRenderers);
    }

    [Fact]
    public void UnderAFrameBudgetAPartMergesOnAWorkerIntoTheSameMeshAsAtOnce()
    {
        // Builds a fresh map, reveals the same land and items and returns the merged mesh; the
        // budget is the only difference between the two runs. The mesh's lists are still read
        // after the scene is disposed.
        Mesh Merge(bool budget)
        {
            using var m = new MapScene();
            var part = m.Part(6, 0);
            var batch = part.GetBehaviour<PartBatch>()!;
            m.Host.Step(3);
            int builds = batch.Builds;
            if (budget) m.Engine.Scenes.BuildBudgetMs = 1000;
            part.InActiveMapLands(false);
            part.InActiveMapItems([0, 1, 2], false);
            // The old mesh is noted after the reveal but before a frame is stepped, so the loop
            // ends at the first mesh that contains the new pieces.
            var before = batch.Merged;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The worker runs in real time while frames are simulated, so the loop is limited by
            // the real clock and sleeps a little to let the worker go on. The limit keeps a merge
            // that never arrives from hanging the test.
            while (batch.Merged == before && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                m.Host.Step();
                if (budget) Thread.Sleep(1);
            }

            Assert.Equal(builds + 1, batch.Builds);
            Assert.NotSame(before, batch.Merged);
            Assert.True(batch.Merged!.Still);
            Assert.All(part.LandObjects[0].GetBehaviours<MeshRenderer>(), r => Assert.False(r.Visible));
            return batch.Merged;
        }

        var now = Merge(budget: false);
        var worker = Merge(budget: true);
        // The lists are compared element by element, so the worker also has to take the pieces in
        // the same order.
        Assert.Equal(now.Positions, worker.Positions);
        Assert.Equal(now.Normals, worker.Normals);
        Assert.Equal(now.Colors, worker.Colors);
        Assert.Equal(now.Indices, worker.Indices);
        // Sized once: nothing left over from growing.
        Assert.Equal(worker.Positions.Count, worker.Positions.Capacity);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AMergeMadeAheadIsTakenOnlyWhenThePartShowsWhatItWasMadeOf(bool moreThanForeseen, bool taken)
    {
        // Reveals the part with or without a merge made beforehand and returns the mesh shown in
        // the end. The run without one sets no budget and is the standard the other is held
        // against.
        Mesh Reveal(bool ahead)
        {
            using var m = new MapScene();
            var part = m.Part(6, 0);
            var batch = part.GetBehaviour<PartBatch>()!;
            m.Host.Step(3);
            var before = batch.Merged;
            if (ahead)
            {
                m.Engine.Scenes.BuildBudgetMs = 1000;
                // Foreseen: the ground alone.
                batch.MergeAhead(part.LandObjects.ToHashSet());
                // The merge made ahead is finished before the reveal, so whether it is taken
                // depends only on its contents and not on timing.
                Assert.True(batch.MergingAhead!.Wait(TimeSpan.FromSeconds(30)));
            }

            part.InActiveMapLands(false);
            // With the items shown too, the part no longer matches the foreseen set of land alone;
            // the merge made ahead would lack the items and has to be passed over for a new one.
            if (moreThanForeseen) part.InActiveMapItems([0, 1, 2], false);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (batch.Merged == before && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                m.Host.Step();
                Thread.Sleep(1);
            }

            // The run without a merge ahead must report false in both cases; the other reports
            // true only when what is shown is what was foreseen.
            Assert.Equal(ahead && taken, batch.MergedAhead);
            return batch.Merged!;
        }

        var now = Reveal(ahead: false);
        var shown = Reveal(ahead: true);
        // The picture must not depend on the shortcut: taken or passed over, the final mesh has
        // the same points and indices as a plain merge.
        Assert.Equal(now.Positions, shown.Positions);
        Assert.Equal(now.Indices, shown.Indices);
        Assert.True(shown.Still);
    }

    [Fact]
    public void ANewMergeIsDrawnOnceTheBackendHasItReadyThePiecesDrawingThemselvesUntilThen()
    {
        using var m = new MapScene();
        var part = m.Part(6, 0);
        var batch = part.GetBehaviour<PartBatch>()!;
        m.Host.Step(3);
        var before = batch.Merged;
        int builds = batch.Builds;

        part.InActiveMapLands(false);
        m.Host.Step();
        // After one frame the merge has been built but not yet put in place, so Builds runs ahead
        // of Merged here.
        Assert.Equal(builds + 1, batch.Builds);
        Assert.Same(before, batch.Merged);
        // The pieces go on drawing themselves in the meantime, as hiding them now would leave a
        // frame with no land in it.
        Assert.All(part.LandObjects[0].GetBehaviours<MeshRenderer>(), r => Assert.True(r.Visible));

        // The frame's drawing got it ready (a headless backend has nothing to prepare): the next one shows it.
        m.Host.Step();
        Assert.NotSame(before, batch.Merged);
        Assert.True(batch.Merged!.IsReady);
        // The change happens in one frame: the new mesh comes in as the pieces go off, so the land
        // is neither missing nor drawn twice.
        Assert.All(part.LandObjects[0].GetBehaviours<MeshRenderer>(), r => Assert.False(r.Visible));
    }
}
