using System.Numerics;
using GameClient;
using Hearth.Platform;
using Hearthlands.Tests.Content;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>A whole zoo left to itself on the grown archipelago for a long while.</summary>
public sealed class AnimalWalkTests
{
    internal static readonly int[] AllLands = [0, 1, 2, 3, 4, 5, 6, 7];

    /// <summary>The map with every part of the given lands revealed and every animal of them at its most.</summary>
    internal static (MapScene Map, AnimalController Animals) Zoo(IEnumerable<int> lands, int seed) => Zoo(lands.ToDictionary(l => l, _ => 5), seed);

    /// <summary>The map with the first parts of some lands revealed (land → how many) and their animals at their most.</summary>
    internal static (MapScene Map, AnimalController Animals) Zoo(IReadOnlyDictionary<int, int> parts, int seed)
    {
        var m = new MapScene(dice: new Random(seed));
        AnimalModels.Register(m.Engine);
        var set = parts.Keys.ToHashSet();
        foreach (var a in m.World.Areas)
        {
            if (!parts.TryGetValue((int)a.Area, out int n)) continue;
            for (int p = 0; p < n; p++) a.Details[p].InActiveMapLands(false);
        }

        new SceneObject("MapController").AddBehaviour(new MapController { _Areas = m.World.Areas.ToArray() });
        var animals = new SceneObject("AnimalController").AddBehaviour<AnimalController>();
        m.Host.Step();
        foreach (var row in Repo.Table("AnimalData").AsArray())
        {
            var data = new AnimalData(row);
            if (!set.Contains(data.LandID)) continue;
            for (int i = 0; i < data.MaxAmount; i++) animals.SpawnAnimal(data, false);
        }

        m.Host.Step();
        return (m, animals);
    }

    [Fact]
    public void OverHalfAnHourNoAnimalLeavesTheGroundOfItsLandsOrWalksIntoTheAir()
    {
        var (m, zoo) = Zoo(AllLands, seed: 33);
        using var _ = m;
        var walkers = zoo.Animals.Where(a => a.MoveArea == MoveArea.Land).ToList();
        var flyers = zoo.Animals.Where(a => a.MoveArea == MoveArea.Sky).ToList();
        Assert.Equal(160, zoo.Animals.Count);
        Assert.NotEmpty(flyers);
        var start = flyers.Select(f => f.Transform.Position).ToList();
        var visited = walkers.ToDictionary(a => a, _ => new HashSet<MapArea>());
        double walked = 0;
        var last = walkers.ToDictionary(a => a, a => a.Transform.Position);
        int onGround = 0, samples = 0;

        // Five frames a game second (a slow machine's pace): half an hour is 9 000 frames.
        m.Engine.Time.TimeScale = 12f;
        for (int f = 0; f < 9000; f++)
        {
            m.Host.Step();
            if (f % 3 != 0) continue;
            foreach (var a in walkers)
            {
                var p = a.Transform.Position;
                if (!NavMesh.IsWalkable(p, out float ground))
                {
                    Assert.Fail($"{a.GameObject.Path} left the ground at {p}, on its way along {string.Join(" ", a.Agent!.Path)}");
                }

                // Between two terraces it steps up or down; otherwise its feet are on the ground.
                Assert.InRange(p.Y - ground, -0.8f, 0.8f);
                samples++;
                if (MathF.Abs(p.Y - ground) < 0.01f) onGround++;
                visited[a].Add(a.CurrentArea!.Area);
                walked += Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(last[a].X, last[a].Z));
                last[a] = p;
                if (!a.isArrived && (a.Agent!.Speed <= 0f || a.Agent.IsStopped)) Assert.Fail($"{a.GameObject.Path} stands on its way");
            }
        }

        Assert.True(onGround > samples * 0.97, $"{onGround} of {samples} on the ground");
        // They walk, a good way each, and a grown land's animals may visit a grown neighbour.
        Assert.True(walked / walkers.Count > 50, $"{walked / walkers.Count:F0} units each");
        Assert.Contains(walkers, a => visited[a].Count > 1);
        // Flyers never walk: they fly over their island, above its ground.
        for (int i = 0; i < flyers.Count; i++)
        {
            var f = flyers[i];
            var b = f.GetBehaviour<MoveOnSky>()!.bounds;
            Assert.True(b.Contains(f.Transform.Position, 0.01f));
            Assert.NotEqual(start[i], f.Transform.Position);
            var centre = f.SpawnPoint!.AreaPart!.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(f.Transform.Position.X, f.Transform.Position.Z), new Vector2(centre.X, centre.Z)) < 16f);
        }

        Assert.DoesNotContain(m.Errors, e => e.Contains("Move Targets", StringComparison.Ordinal));
    }

    [Fact]
    public void AnimalsOfALandWithHiddenPartsNeverLeaveItNorComeOverFromAGrownNeighbour()
    {
        // Land 0 is fully grown, its neighbour land 1 is one part short.
        var (m, zoo) = Zoo(new Dictionary<int, int> { [0] = 5, [1] = 4 }, seed: 31);
        using var _ = m;
        m.Engine.Time.TimeScale = 6f;
        var walkers = zoo.Animals.Where(a => a.MoveArea == MoveArea.Land).ToList();
        for (int f = 0; f < 6000; f++)
        {
            m.Host.Step();
            if (f % 10 != 0) continue;
            foreach (var a in walkers)
            {
                var own = a.SpawnPoint!.AreaPart!;
                Assert.Same(own, a.CurrentArea);
                var p = a.Transform.Position - own.Transform.Position;
                if (new Vector2(p.X, p.Z).Length() >= 14f) Assert.Fail($"{a.GameObject.Path} left its island");
            }
        }
    }
}
