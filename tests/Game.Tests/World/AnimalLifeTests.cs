using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearthlands.Tests.Ui;
using UI;
using UI.Guide;

namespace Hearthlands.Tests.World;

/// <summary>The animals of a save in the world: where they appear, how they walk, what a tap and a purchase do.</summary>
public sealed class AnimalLifeTests
{
    private static readonly int[] AllLands = [0, 1, 2, 3, 4, 5, 6, 7];

    private static bool OnRevealedGround(AnimalAI a, out float ground) =>
        NavMesh.IsWalkable(a.Transform.Position, out ground);

    [Fact]
    public void AtStartEveryOwnedAnimalStandsOnItsLandWithoutAGlide()
    {
        var zoo = ZooGame.FullZoo(AllLands);
        var save = ZooGame.Save(AllLands, 50, 5, zoo);
        using var z = new ZooGame(save);
        var cam = z.Camera;

        Assert.Equal(zoo.Values.Sum(), z.Animals.Animals.Count);
        Assert.True(z.Animals.Animals.Count >= 160);
        foreach (var (id, amount) in zoo) Assert.Equal(amount, z.Of(id).Count);
        // However many, none is a purchase: the camera stays home and unlocked, nothing is born.
        Assert.All(z.Animals.Spawned, s => Assert.False(s.FromBuy));
        Assert.False(cam.cameraLocked);
        Assert.Equal(cam.m_CameraDefaultPos, cam.Transform.Position);
        Assert.Null(z.Engine.Scenes.ActiveScene.Find("AnimalBornEffect"));
        Assert.DoesNotContain(z.Engine.Log.Lines, l => l.Level == LogLevel.Error);

        foreach (var a in z.Animals.Animals)
        {
            int land = (a.GetBehaviour<AnimalModel>()!.Kind.Id - 1001) / 5;
            Assert.Equal((MapArea)land, a.SpawnPoint!.AreaPart!.Area);
            if (a.MoveArea == MoveArea.Sky) continue;
            Assert.True(OnRevealedGround(a, out float ground), $"{a.GameObject.Path} at {a.Transform.Position} is on the ground");
            Assert.Equal(ground, a.Transform.Position.Y, 2);
        }
    }

    private static int Count(Engine e, string name) =>
        e.Scenes.ActiveScene.Roots.Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void APurchaseGlidesOnceToItsSpawnZoneWhereTheAnimalIsBornAndTheNextStartHasItToo()
    {
        var dir = Directory.CreateTempSubdirectory("hearth-zoo-").FullName;
        try
        {
            var save = ZooGame.Save([0], 50, 5, new Dictionary<int, int> { [1001] = 2 });
            using (var z = new ZooGame(save, dataDir: dir))
            {
                var cam = z.Camera;
                Assert.Equal(2, z.Animals.Animals.Count);
                z.Game.Tap(z.Game.Board.animalBtnObj);
                z.Game.Wait(0.5f);
                var lamb = ((AnimalLandItem)z.Game.Tabs.AnimalLandItems![0]).AnimalItems.Single(i => i.Info!.Data.AnimalID == 1003);
                z.Host.Input.TapOn(lamb.GameObject.Find("Unlock/BuyBtn")!);
                var born = z.Animals.Spawned[^1];
                Assert.Equal((1003, true), (born.Data.AnimalID, born.FromBuy));
                Assert.Equal(1, Count(z.Engine, "AnimalBornEffect"));

                // One glide: the lock rises once, the view closes in on the spawn zone, and the lamb is born there
                // when the glide ends.
                int locks = 0, bornAt = -1;
                bool was = cam.cameraLocked;
                Assert.True(was);
                for (int f = 0; f < 170; f++)
                {
                    z.Host.Step();
                    if (cam.cameraLocked && !was) locks++;
                    was = cam.cameraLocked;
                    if (bornAt < 0 && z.Of(1003).Count == 1) bornAt = f;
                }

                Assert.Equal(0, locks);
                Assert.InRange(bornAt, 95, 110);
                var lambAi = z.Of(1003).Single();
                Assert.False(cam.cameraLocked);
                Assert.InRange(cam.m_Camera!.FieldOfView, 20f, 21.5f);
                var spawn = lambAi.SpawnPoint!.Transform.Position;
                Assert.True(Vector3.Distance(cam.Transform.Position, cam.m_CameraDefaultPos + spawn + cam.cameraFocusOffset) < 1f, "the camera looks at the spawn zone");
                Assert.Contains(lambAi.SpawnPoint, lambAi.SpawnPoint.AreaPart!.Details.SelectMany(d => d.SpawnPoints));
                Assert.Equal(3, z.Animals.Animals.Count);
            }

            using var again = new ZooGame(new Dictionary<string, string>(), dataDir: dir);
            Assert.Equal(3, again.Animals.Animals.Count);
            Assert.Equal((2, 1), (again.Of(1001).Count, again.Of(1003).Count));
            Assert.All(again.Animals.Spawned, s => Assert.False(s.FromBuy));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static List<string> Played(Engine e) => ((SilentAudioOutput)e.Backend.AudioOutput).Played.Select(p => p.Clip).ToList();

    /// <summary>
    /// Taps an animal where the camera shows its tap shape, through the pointer, once nothing stands in front of it
    /// and no interface covers it.
    /// </summary>
    private static void TapAnimal(ZooGame z, AnimalAI a)
    {
        var cam = z.Engine.World.MainCamera!;
        for (int f = 0; f < 600; f++)
        {
            var px = z.PixelOf(a);
            if (z.InTheOpen(px) && Physics.Raycast(cam.ScreenPointToRay(px), out var hit, 1000f, Layers.GetMask("Animal")) && hit.GameObject == a.GameObject)
            {
                z.TapPixel(px);
                return;
            }

            z.Host.Step();
        }

        Assert.Fail($"{a.GameObject.Name} never showed in the open");
    }

    /// <summary>Puts the camera over an animal, as a glide would leave it, so that a tap can reach it.</summary>
    private static void LookAt(ZooGame z, Vector3 point)
    {
        z.Camera.Transform.Position = z.Camera.m_CameraDefaultPos + new Vector3(point.X, 0, point.Z);
        z.Host.Step();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ATappedAnimalCallsOutWhenSoundIsOnAndRunsOffOrStopsToThinkByItsRig(float sfx)
    {
        var save = ZooGame.Save([0, 2], 50, 5, new Dictionary<int, int> { [1001] = 1, [1005] = 1, [1013] = 1 });
        using var z = new ZooGame(save, e =>
        {
            e.Prefs.SetString("SfxVol", sfx.ToString(System.Globalization.CultureInfo.InvariantCulture));
            GameClock.Use(e, new FakeClock { Dice = new Random(11).NextDouble });
        });
        var bunny = z.Of(1001).Single();
        var pony = z.Of(1005).Single();
        var owl = z.Of(1013).Single();
        z.Game.Wait(1f);

        // Rig I: a hop, then off at a run to a new target.
        LookAt(z, bunny.Transform.Position);
        TapAnimal(z, bunny);
        Assert.True(bunny.GetBehaviour<AnimalMotion>()!.IsHopping);
        if (bunny.State == AnimalState.Run)
        {
            Assert.Equal((bunny.runSpeed, false, false), (bunny.Agent!.Speed, bunny.isArrived, bunny.Agent.IsStopped));
            Assert.Equal(1f, bunny.GetBehaviour<Animator>()!.GetFloat("Speed_f"));
        }
        else
        {
            // Its new target lay within reach (or its way off the ground): it is there already, thinking.
            Assert.True(bunny.isArrived);
        }

        // Rig II: a hop and a turn, then it stands and thinks.
        LookAt(z, pony.Transform.Position);
        TapAnimal(z, pony);
        Assert.True(pony.isArrived);
        Assert.True(pony.Agent!.IsStopped);
        Assert.Equal(AnimalState.Idle, pony.State);
        Assert.False(pony.GetBehaviour<Animator>()!.GetBool("isWalking"));
        Assert.True(pony.GetBehaviour<AnimalMotion>()!.IsHopping);

        // A flyer only calls out: it goes on flying its own way.
        z.Game.Wait(14f);
        LookAt(z, owl.Transform.Position);
        var flying = owl.GetBehaviour<MoveOnSky>()!.targetPosition;
        TapAnimal(z, owl);
        Assert.Equal(flying, owl.GetBehaviour<MoveOnSky>()!.targetPosition);
        Assert.Null(owl.Agent);
        var b = owl.GetBehaviour<MoveOnSky>()!.bounds;
        Assert.True(b.Contains(owl.Transform.Position, 0.01f), $"over its island: {owl.Transform.Position} in {b.xMin}..{b.xMax} {b.yMin}..{b.yMax} {b.zMin}..{b.zMax}, going to {flying}");

        var voices = Played(z.Engine).Where(c => c is "Sound/squeak" or "Sound/neigh" or "Sound/hoot").ToList();
        Assert.Equal(sfx > 0 ? ["Sound/squeak", "Sound/neigh", "Sound/hoot"] : [], voices);
    }

    private static AnimalHeart? HeartOf(AnimalAI a) =>
        a.GameObject.Parent!.Children.Select(c => c.GetBehaviour<AnimalHeart>()).FirstOrDefault(h => h is { IsTaken: false } && h.Animal == a);

    private static Dictionary<string, string> TakeLoveTaskToday(Dictionary<string, string> save, FakeClock clock)
    {
        save[DailyTask.SaveKey] = """{"CurrentTask": 6}""";
        save[DailyTask.FlushKey] = clock.Time.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        return save;
    }

    [Fact]
    public void ATappedHeartPaysADoublePortionOnceWithProgressAndOneNobodyTapsPaysByItselfWithout()
    {
        var clock = new FakeClock { Dice = () => 0.05 };
        var save = TakeLoveTaskToday(ZooGame.Save([0], 50, 5, new Dictionary<int, int> { [1001] = 1 }), clock);
        using var z = new ZooGame(save, e => GameClock.Use(e, clock));
        var bunny = z.Of(1001).Single();
        var data = z.Game.Data;
        var totals = new List<BigInteger>();
        data.LoveChange += totals.Add;
        int Task() => DailyTask.Ins.TaskInfos[TaskType.TakeLove].Progress;
        int Achievement() => AchievementMod.Ins.GetInfo(AchievementType.TakeLove, -1)!.Progress;
        var single = Utils.ToBigInt(data.LoveEarning);
        var dbl = Utils.ToBigInt(2 * data.LoveEarning);

        // The first roll comes a double-love interval after the animal appeared; with this dice it succeeds.
        float t = 0f;
        while (HeartOf(bunny) == null && t < GameData.DoubleLoveInterval + 1f)
        {
            z.Host.Step();
            t += 1f / 60f;
        }

        var heart = HeartOf(bunny)!;
        Assert.NotNull(heart);
        Assert.True(heart.AutoDestroy);
        z.Host.Step(3);
        Assert.Equal(bunny.Transform.Position + new Vector3(0, bunny.modelHeight * 1.5f, 0), heart.Transform.Position);
        var facing = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, heart.Transform.Rotation));
        Assert.True(Vector3.Dot(facing, Vector3.Normalize(z.Camera.Transform.Position - heart.Transform.Position)) > 0.999f, "it faces the camera");

        var before = data.TotalLove;
        totals.Clear();
        var px = z.PixelOf(heart.Transform.Position);
        Assert.True(z.InTheOpen(px));
        z.TapPixel(px);
        Assert.Equal([before + dbl], totals);
        Assert.True(heart.IsTaken);
        Assert.True(heart.GameObject.IsDestroyed);
        Assert.Equal((1, 1), (Task(), Achievement()));
        // The animal plays too (with this dice its new target is at its feet, so the run ends at once).
        Assert.True(bunny.GetBehaviour<AnimalMotion>()!.IsHopping);
        Assert.Contains("Sound/squeak", Played(z.Engine));
        Assert.Equal(1, z.Engine.Scenes.ActiveScene.Roots.Count(o => o.Name == "HeartEffect"));
        var jump = UIHUD.Ins.GameObject.Children.Single(c => c.Name == "JumpText");
        Assert.Equal(Utils.FormatBigInt(dbl), jump.GetBehaviour<Label>()!.Text);

        // Its own collection was cancelled with it; the next roll comes an interval after the tap.
        totals.Clear();
        z.Game.Wait(GameData.DoubleLoveInterval - 0.5f);
        Assert.All(Deltas(before + dbl, totals), d => Assert.Equal(single, d));
        Assert.Null(HeartOf(bunny));
        z.Game.Wait(1f);
        heart = HeartOf(bunny)!;
        Assert.NotNull(heart);

        // Nobody taps this one: it pays the same double portion by itself, without progress or effect.
        totals.Clear();
        var from = data.TotalLove;
        z.Game.Wait(GameData.DoubleLoveInterval + 0.5f);
        Assert.True(heart.GameObject.IsDestroyed);
        var deltas = Deltas(from, totals);
        Assert.Equal(1, deltas.Count(d => d == dbl));
        Assert.All(deltas.Where(d => d != dbl), d => Assert.Equal(single, d));
        Assert.Equal((1, 1), (Task(), Achievement()));
        Assert.Equal(0, z.Engine.Scenes.ActiveScene.Roots.Count(o => o.Name == "HeartEffect"));

        // A tap that lands in the very frame the heart collects itself still pays it once.
        while (HeartOf(bunny) == null) z.Host.Step();
        heart = HeartOf(bunny)!;
        double due = z.Engine.Time.Time + GameData.DoubleLoveInterval;
        while (z.Engine.Time.Time + 1.0 / 60 < due - 1e-6) z.Host.Step();
        totals.Clear();
        from = data.TotalLove;
        z.TapPixel(z.PixelOf(heart.Transform.Position));
        z.Host.Step();
        Assert.True(heart.GameObject.IsDestroyed);
        Assert.Equal(1, Deltas(from, totals).Count(d => d == dbl));
    }

    private static List<BigInteger> Deltas(BigInteger from, List<BigInteger> totals)
    {
        var d = new List<BigInteger>();
        foreach (var t in totals)
        {
            d.Add(t - from);
            from = t;
        }

        return d;
    }

    [Fact]
    public void TheGuidesAnimalHoldsStillUnderAHeartThatWaitsForATapAndWalksOnWhenItIsTaken()
    {
        var clock = new FakeClock { Dice = () => 0.05 };
        var save = ZooGame.Save([0], 50, 5, new Dictionary<int, int> { [1001] = 1, [1005] = 1 });
        save[GuideMod.SaveKey] = """{"CurrentGuide":19}""";
        using var z = new ZooGame(save, e =>
        {
            GameClock.Use(e, clock);
            e.Resources.RegisterTemplate(GuideMod.OverlayPath(GuideStep.AnimalLove), ProbeScreen.Template("AnimalLove"));
        }, dataJson: """{"IsGuideDone": false, "TotalCoin": "100000", "TotalLove": "0"}""");
        var guide = GuideMod.Ins;
        if (!guide.IsShowing) guide.ShowGuide();
        Assert.Equal((GuideStep.AnimalLove, true), (guide.CurrentGuide, guide.IsShowing));
        // The first animal made while the tutorial runs is its animal.
        var bunny = z.Of(1001).Single();
        Assert.Same(bunny, GuideMod.GuideAnimal);

        bunny.StopMoveByGuide();
        var heart = HeartOf(bunny)!;
        Assert.False(heart.AutoDestroy);
        var at = bunny.Transform.Position;
        // The guide's heart stays until tapped; the animal's own bonus heart comes and goes beside it.
        z.Game.Wait(GameData.DoubleLoveInterval * 2.5f);
        Assert.False(heart.IsTaken);
        Assert.Equal(at, bunny.Transform.Position);
        Assert.Equal(0f, bunny.Agent!.Speed);

        var data = z.Game.Data;
        var before = data.TotalLove;
        var totals = new List<BigInteger>();
        data.LoveChange += totals.Add;
        var px = z.PixelOf(heart.Transform.Position);
        Assert.True(z.Camera.cameraLocked || z.InTheOpen(px));
        z.TapPixel(px);
        Assert.True(heart.IsTaken);
        Assert.Equal([before + Utils.ToBigInt(2 * data.LoveEarning)], totals);
        // The step is done: the view zooms out, the overlay closes, and the animal walks on at its pace.
        Assert.False(guide.IsShowing);
        Assert.True(z.Camera.cameraLocked);
        Assert.Equal(bunny.walkSpeed, bunny.Agent.Speed);
        z.Game.Wait(0.5f);
        Assert.Equal(GuideStep.AnimalLoveTip1, guide.CurrentGuide);

        // One chain of bonus rolls still: never two of its hearts out at once.
        int most = 0;
        for (int f = 0; f < 60 * 150; f += 30)
        {
            z.Host.Step(30);
            most = Math.Max(most, bunny.GameObject.Parent!.Children.Count(c => c.GetBehaviour<AnimalHeart>() is { IsTaken: false } h && h.Animal == bunny));
            Assert.False(!bunny.isArrived && (bunny.Agent.Speed <= 0f || bunny.Agent.IsStopped), "on its way it moves");
        }

        Assert.Equal(1, most);
    }
}
