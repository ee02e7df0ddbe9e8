using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearthlands.Tests.Ui;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>How a grown world comes in after the loading screen where the frames keep to a build budget.</summary>
public sealed class ZooArrivalTests
{
    private static readonly int[] AllLands = [0, 1, 2, 3, 4, 5, 6, 7];

    [Fact]
    public void UnderAFrameBudgetThePartsMergeWhileTheZooIsStillComingIn()
    {
        var zoo = ZooGame.FullZoo(AllLands);
        int owned = zoo.Values.Sum();
        using var game = new GameScene(ZooGame.GameData, ZooGame.Save(AllLands, 50, 5, zoo), pressStart: host =>
        {
            var panel = ModMenu.Ins!.Top<LoadingPanel>()!;
            for (int i = 0; i < 200 && !panel.btnObj.ActiveInHierarchy; i++) host.Step();
            // So small that one piece of work a frame spends it: whoever asks first in a frame gets the frame.
            host.Engine.Scenes.BuildBudgetMs = 1e-6;
            host.Input.TapOn(panel.btnObj);
        });
        var batches = game.Engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetBehavioursInChildren<PartBatch>(includeInactive: true)).ToList();
        Assert.NotEmpty(batches);

        int frames = 0;
        for (; frames < 2000 && batches.Any(b => b.Builds == 0); frames++) game.Host.Step();
        Assert.True(batches.All(b => b.Builds > 0), "the parts never merged");
        // The islands merged first: the animals, one a frame, are still coming.
        int arrived = AnimalController.Ins.Animals.Count;
        Assert.InRange(arrived, 1, owned - 1);

        for (int i = 0; i < 2000 && AnimalController.Ins.Animals.Count < owned; i++) game.Host.Step();
        Assert.Equal(owned, AnimalController.Ins.Animals.Count);
        foreach (var (id, amount) in zoo)
            Assert.Equal(amount, AnimalController.Ins.Animals.Count(a => a.GetBehaviour<AnimalModel>()!.Kind.Id == id));
    }

    // A grown world, and a young one whose lands show only some of their parts and items.
    [Theory]
    [InlineData(8, 50, 5)]
    [InlineData(2, 12, 1)]
    public void UnderAFrameBudgetTheIslandsMergeBehindTheLoadingScreenAndComeInMerged(int lands, int level, int evolve)
    {
        var unlocked = AllLands[..lands];
        var zoo = ZooGame.FullZoo(unlocked);
        List<PartBatch> batches = [];
        using var game = new GameScene(ZooGame.GameData, ZooGame.Save(unlocked, level, evolve, zoo), prepare: e => e.Scenes.BuildBudgetMs = 6, pressStart: host =>
        {
            var panel = ModMenu.Ins!.Top<LoadingPanel>()!;
            for (int i = 0; i < 200 && !panel.btnObj.ActiveInHierarchy; i++) host.Step();
            batches = MapController.Ins._Areas.SelectMany(a => a.Details).Select(d => d.GetBehaviour<PartBatch>()!).ToList();
            // The workers merge while the player has yet to tap.
            var merging = batches.Select(b => b.MergingAhead).OfType<Task>().ToArray();
            Assert.NotEmpty(merging);
            Assert.True(Task.WaitAll(merging, TimeSpan.FromSeconds(30)), "the islands never merged");
            host.Step();
            host.Input.TapOn(panel.btnObj);
        });
        // The parts that show anything: their ground or items out.
        var shown = batches.Where(b => b.GetBehaviour<PartDetail>()!.LandObjects.Any(o => o.ActiveInHierarchy)).ToList();
        Assert.NotEmpty(shown);
        for (int i = 0; i < 200 && shown.Any(b => b.Merged == null); i++) game.Host.Step();
        Assert.All(shown, b =>
        {
            Assert.True(b.MergedAhead, $"{b.GameObject.Path} merged again after the world started");
            Assert.Equal(1, b.Builds);
            Assert.NotNull(b.Merged);
        });
    }

    [Fact]
    public void TheWalkPlannedAheadLeavesNoGroundBehind()
    {
        using var game = new GameScene();
        var world = game.Engine.World;
        int areas = world.WalkableAreas.Count;
        var far = new System.Numerics.Vector3(-4997f, 0f, -4997f);

        EntryCode.RehearsePath(game.Engine);
        // Gone at once, not only at the frame's end: nothing may walk on it or plan over it meanwhile.
        Assert.Equal(areas, world.WalkableAreas.Count);
        Assert.False(NavMesh.IsWalkable(far));
        game.Host.Step();
        Assert.DoesNotContain(game.Engine.Scenes.ActiveScene.Roots, r => r.Name == "PathRehearsal" && !r.IsDestroyed);
        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("walk", StringComparison.Ordinal));
    }
}
