using System.Numerics;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>The behaviour routine of land animals on the map alone, with a rig that writes down what it is told.</summary>
public sealed class AnimalBehaviourTests
{
    /// <summary>
    /// A rig that notes every call with whether its animal was on its way, how far from its target, the frame and
    /// where the animal stood.
    /// </summary>
    internal sealed class NotingRig : Behaviour, IAnimalAnimation
    {
        public readonly List<(string Call, bool Arrived, float ToTarget, long Frame, Vector3 At)> Calls = new();

        private void Note(string call)
        {
            var ai = GetBehaviour<AnimalAI>();
            Calls.Add((call, ai?.isArrived ?? false, ai == null ? 0f : Vector3.Distance(ai.Transform.Position, ai.targetPosition),
                Engine.Time.FrameCount, Transform.Position));
        }

        public void PlayIdle() => Note("Idle");
        public void PlayWalk() => Note("Walk");
        public void PlayRun() => Note("Run");
        public void PlayEat() => Note("Eat");
        public void ResetAnim() => Note("Reset");

        public bool InteractWithPlayer()
        {
            Note("Tap");
            return true;
        }
    }

    /// <summary>A quick-thinking, fast-walking animal on a part, placed at a point of its spawn zone.</summary>
    private static (AnimalAI Ai, NotingRig Rig) Walker(PartDetail part, float think = 0.02f, float eat = 0.05f)
    {
        var o = new SceneObject("Walker", part.GameObject);
        var rig = o.AddBehaviour<NotingRig>();
        o.AddBehaviour<NavAgent>().Enabled = false;
        var ai = o.AddBehaviour<AnimalAI>();
        ai.Setup(new AnimalKind(9001, AnimalRig.I, MoveArea.Land, think, think * 2f, 20f, 20f, eat, 1f, "squeak"));
        var spawn = part.SpawnPoints[0];
        ai.InitFirstPosition(spawn, spawn.GetRandomSpawnPoint(), false);
        return (ai, rig);
    }

    [Fact]
    public void AfterEachPauseAnAnimalStandsGrazesRunsOrWalksInTheGivenShares()
    {
        using var m = new MapScene(camera: false, dice: new Random(20260610));
        foreach (var p in m.Area(0).Details) p.InActiveMapLands(false);
        var walkers = Enumerable.Range(0, 24).Select(i => Walker(m.Part(0, i % 5))).ToList();
        m.Host.StepSeconds(60f);

        var counts = new Dictionary<string, int> { ["Idle"] = 0, ["Eat"] = 0, ["Run"] = 0, ["Walk"] = 0 };
        int refused = 0;
        foreach (var (_, rig) in walkers)
        {
            var calls = rig.Calls;
            // The first walk is the one it sets off on when placed; every other behaviour follows a pause.
            Assert.Equal("Walk", calls[0].Call);
            for (int i = 1; i < calls.Count; i++)
            {
                var (call, arrived, _, frame, at) = calls[i];
                if (call != "Reset") counts[call]++;
                if (i + 1 >= calls.Count) continue;
                var next = calls[i + 1];
                if (call is "Idle" or "Eat")
                {
                    // The routine goes on by itself: the animal pauses again where it stood.
                    Assert.Equal("Reset", next.Call);
                    Assert.True(next.Arrived);
                }
                else if (call is "Walk" or "Run")
                {
                    // It pauses again only once it has arrived within two units of its target — or at once, not
                    // having stirred, when the ground refused the way (a target in a pond, a way over the water).
                    Assert.Equal("Reset", next.Call);
                    Assert.True(next.Arrived);
                    if (next.Frame == frame && next.At == at) refused++;
                    else Assert.True(next.ToTarget <= AnimalAI.ArriveDistance, $"{call} ended {next.ToTarget} from its target");
                }
                else
                {
                    Assert.True(arrived, "a pause begins standing");
                }
            }
        }

        int rolls = counts.Values.Sum();
        Assert.True(rolls > 3000, $"{rolls} rolls");
        // A refusal is a walk drawn and not taken: rare, or the animals would hardly get about.
        int walks = counts["Walk"] + counts["Run"];
        Assert.True(refused < walks / 10, $"{refused} of {walks} walks refused");
        Assert.InRange(counts["Idle"] / (double)rolls, 0.47, 0.53);
        Assert.InRange(counts["Eat"] / (double)rolls, 0.17, 0.23);
        Assert.InRange(counts["Run"] / (double)rolls, 0.08, 0.12);
        Assert.InRange(counts["Walk"] / (double)rolls, 0.17, 0.23);
        Assert.DoesNotContain(m.Errors, e => e.Contains("NO Move Targets", StringComparison.Ordinal));
    }

    /// <summary>Every behaviour call of a few walkers on a map whose dice are seeded from its first frame.</summary>
    private static List<string> SeededRun(int seed)
    {
        using var m = new MapScene(camera: false, dice: new Random(seed));
        foreach (var p in m.Area(0).Details) p.InActiveMapLands(false);
        var walkers = Enumerable.Range(0, 8).Select(i => Walker(m.Part(0, i % 5))).ToList();
        m.Host.StepSeconds(15f);
        return walkers.SelectMany((w, i) => w.Rig.Calls.Select(c => $"{i} {c.Frame} {c.Call} {c.At}")).ToList();
    }

    [Fact]
    public async Task ARunWithTheSameDiceIsTheSameRunWhateverRunsBesideIt()
    {
        // The birds over the map roll as the scene starts, and their later rolls fall between the animals'.
        var alone = SeededRun(7);
        var beside = await Task.WhenAll(Task.Run(() => SeededRun(7)), Task.Run(() => SeededRun(8)));
        Assert.Equal(alone, beside[0]);
        Assert.NotEqual(alone, beside[1]);
    }

    [Fact]
    public void AWalkTheGroundRefusesLeavesTheAnimalWhereItIsAndItThinksAgain()
    {
        using var m = new MapScene(camera: false, dice: new Random(6));
        var part = m.Part(0, 0);
        part.InActiveMapLands(false);
        var (ai, rig) = Walker(part, think: 0.5f);
        m.Host.StepSeconds(1f);

        // The ground goes (as if the land sank): every target is off the walkable ground now.
        foreach (var land in part.LandObjects) land.GetBehaviour<NavArea>()!.Enabled = false;
        m.Host.StepSeconds(2f);
        var stood = ai.Transform.Position;
        int calls = rig.Calls.Count;
        m.Host.StepSeconds(20f);
        Assert.Equal(stood, ai.Transform.Position);
        Assert.True(ai.isArrived);
        Assert.False(ai.Agent!.HasPath && !ai.Agent.IsStopped, "it does not walk");
        // Not frozen: it keeps pausing and trying.
        Assert.True(rig.Calls.Skip(calls).Count(c => c.Call == "Reset") >= 10);

        // With the ground back it sets off again at its next walk: three pauses in ten end in one, so within a
        // minute of pauses under a second it has.
        foreach (var land in part.LandObjects) land.GetBehaviour<NavArea>()!.Enabled = true;
        for (int s = 0; s < 60 && ai.Transform.Position == stood; s++) m.Host.StepSeconds(1f);
        Assert.NotEqual(stood, ai.Transform.Position);
    }

    [Fact]
    public void AnAreaWithoutTargetsSaysSoAndItsAnimalStaysPut()
    {
        using var m = new MapScene(camera: false);
        var part = m.Part(1, 0);
        // The land is shown without its targets handed over: the area has none.
        foreach (var land in part.LandObjects) land.SetActive(true);
        var o = new SceneObject("Walker", part.GameObject);
        o.AddBehaviour<NotingRig>();
        o.AddBehaviour<NavAgent>().Enabled = false;
        var ai = o.AddBehaviour<AnimalAI>();
        ai.Setup(new AnimalKind(9001, AnimalRig.I, MoveArea.Land, 0.5f, 1f, 1f, 2f, 1f, 1f, "squeak"));
        var at = part.SpawnPoints[0].Transform.Position;
        ai.InitFirstPosition(part.SpawnPoints[0], at, false);
        m.Host.StepSeconds(10f);
        Assert.Equal(at, ai.Transform.Position);
        Assert.True(ai.isArrived);
        Assert.Contains("NO Move Targets", m.Errors);
    }
}
