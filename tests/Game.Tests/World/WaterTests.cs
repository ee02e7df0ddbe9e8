using System.Numerics;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>The ponds, brooks, lakes and lava streams of the islands: no animal stands in them or is sent there.</summary>
public sealed class WaterTests
{
    private static readonly HashSet<string> WaterNames = ["Pond", "Brook", "Stream", "Oasis", "Lake", "River", "Lava", "LavaCore"];

    /// <summary>One pool on the map: the inverse of its placing, and its water as an oval in its own space.</summary>
    private readonly record struct Pool(string Where, Matrix4x4 ToLocal, Vector2 Mid, Vector2 Half)
    {
        public bool Holds(Vector3 world)
        {
            var l = Vector3.Transform(world, ToLocal);
            var d = (new Vector2(l.X, l.Z) - Mid) / Half;
            return d.LengthSquared() <= 1f;
        }
    }

    /// <summary>
    /// Every pool of the given lands, from the islands' content: each landmark's water pieces, where the part's
    /// land object stands, at the landmark's scale. The oval keeps inside the pool's box (its rim stones).
    /// </summary>
    private static List<Pool> Pools(MapScene m, IEnumerable<int> lands)
    {
        var models = new MapModels();
        var list = new List<Pool>();
        foreach (int a in lands)
        {
            var specs = IslandContent.Of(a);
            for (int p = 0; p < specs.Length; p++)
            {
                var land = m.Part(a, p).LandObjects[0].Transform.Position;
                foreach (var piece in specs[p].Feature.Make(models, IslandPalette.Of(a)))
                {
                    if (!WaterNames.Contains(piece.Name) || piece.Mesh == null) continue;
                    var (lo, hi) = piece.Mesh.Bounds();
                    var place = Matrix4x4.CreateScale(piece.Scale ?? Vector3.One) * Matrix4x4.CreateRotationY(piece.Yaw * MathF.PI / 180f) *
                                Matrix4x4.CreateTranslation(piece.Position) * Matrix4x4.CreateScale(MapBuilder.FeatureScale) *
                                Matrix4x4.CreateTranslation(land);
                    Assert.True(Matrix4x4.Invert(place, out var inv));
                    list.Add(new Pool($"{piece.Name} of land {a} part {p}", inv, new Vector2(lo.X + hi.X, lo.Z + hi.Z) / 2f,
                        new Vector2(hi.X - lo.X, hi.Z - lo.Z) / 2f * 0.9f));
                }
            }
        }

        return list;
    }

    [Fact]
    public void NoSpawnZoneOrWalkTargetReachesIntoWater()
    {
        using var m = new MapScene();
        var pools = Pools(m, AnimalWalkTests.AllLands);
        Assert.Equal(9, pools.Count);
        foreach (var area in m.World.Areas)
        foreach (var part in area.Details)
        foreach (var zone in part.SpawnPoints.Concat(part.AnimalTargets))
        {
            var c = zone.Transform.Position;
            for (int k = 0; k <= 16; k++)
            {
                float a = k * MathF.PI / 8f, r = k == 16 ? 0f : zone.m_Radius;
                var p = c + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * r;
                var wet = pools.Find(w => w.Holds(p));
                Assert.True(wet.Where == null, $"{zone.GameObject.Path} reaches into the {wet.Where} at {p}");
            }
        }
    }

    [Fact]
    public void OverALongWhileNoAnimalWadesIntoAPondOrIsSentThere()
    {
        var (m, zoo) = AnimalWalkTests.Zoo(AnimalWalkTests.AllLands, seed: 47);
        using var _ = m;
        var pools = Pools(m, AnimalWalkTests.AllLands);
        var walkers = zoo.Animals.Where(a => a.MoveArea == MoveArea.Land).ToList();
        // Five frames a game second: twenty minutes is 6 000 frames.
        m.Engine.Time.TimeScale = 12f;
        int checks = 0;
        for (int f = 0; f < 6000; f++)
        {
            m.Host.Step();
            if (f % 3 != 0) continue;
            foreach (var a in walkers)
            {
                var p = a.Transform.Position;
                var wet = pools.Find(w => w.Holds(p));
                if (wet.Where != null) Assert.Fail($"{a.GameObject.Path} stands in the {wet.Where} at {p}");
                if (!a.isArrived)
                {
                    wet = pools.Find(w => w.Holds(a.targetPosition));
                    if (wet.Where != null) Assert.Fail($"{a.GameObject.Path} is on its way into the {wet.Where} at {a.targetPosition}");
                }

                checks++;
            }
        }

        Assert.True(checks > 100_000, $"{checks} checks");
    }
}
