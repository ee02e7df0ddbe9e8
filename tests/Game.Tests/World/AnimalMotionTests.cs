/*
 * Drives animals in a small test world and reads the resulting part rotations, body lift and gait,
 * so a movement counts only when it shows in the model. Land animals get their orders through the
 * rig interface or are pushed by their transform, while the flyer is left to steer itself. Every
 * test makes its own world and steps it by hand, so state carries over from one stage of a test to
 * the next but not between tests. Stages that follow a change of pose first let some frames pass,
 * then measure.
 */
using System.Numerics;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>The model moves its parts from the animation parameters: legs while walking, still while standing.</summary>
public sealed class AnimalMotionTests
{
    /// <summary>
    /// Taken from the catalogue of kinds, so a land animal added there gets its own case without a
    /// change here.
    /// </summary>
    public static TheoryData<int> LandIds() =>
        new(AnimalKinds.All.Where(k => k.MoveArea == MoveArea.Land).Select(k => k.Id));

    /// <summary>
    /// A unit quaternion holds the cosine of half its turn in W, so W = 0.966 gives about 30
    /// degrees. The absolute value makes q and -q, which are the same rotation, give the same
    /// answer from 0 to 180. The clamp keeps a W rounded just past 1 from turning Acos into NaN.
    /// The direction of the turn is lost.
    /// </summary>
    private static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>The widest and narrowest turn of any leg, and the model's highest lift, over the seconds.</summary>
    private static (float Max, float Spread, float Lift) Watch(AnimalWorld world, AnimalModel model, float seconds)
    {
        // The extremes are pooled over all legs and frames. As angles carry no sign, a leg
        // swinging 20 degrees both ways gives a spread of about 20, not 40. Lift starts at zero,
        // so a body that only sinks reports none.
        float max = 0f, lo = float.MaxValue, hi = float.MinValue, lift = 0f;
        var legs = model.Parts.Where(p => p.Role == PartRole.Leg).ToList();
        // Counts 60 steps to the second, so 0.5 seconds is 30 steps.
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            world.Engine.Step();
            foreach (var leg in legs)
            {
                float a = Angle(leg.Object.Transform.LocalRotation);
                max = MathF.Max(max, a);
                lo = MathF.Min(lo, a);
                hi = MathF.Max(hi, a);
            }

            lift = MathF.Max(lift, model.Model.Transform.LocalPosition.Y);
        }

        return (max, hi - lo, lift);
    }

    [Theory]
    [MemberData(nameof(LandIds))]
    public void Legs_step_while_walking_and_running_and_rest_while_idle_or_grazing(int id)
    {
        using var world = new AnimalWorld();
        var a = world.Spawn(id);
        var rig = a.GetBehaviour<IAnimalAnimation>()!;
        var model = a.GetBehaviour<AnimalModel>()!;

        var standing = Watch(world, model, 1f);
        Assert.True(standing.Max < 0.5f, $"legs rest while standing ({standing.Max:F1}°)");

        rig.PlayWalk();
        // This result is dropped on purpose: the frames only carry the legs from rest into the
        // walk, so the next call measures a settled stride.
        Watch(world, model, 0.5f);
        var walking = Watch(world, model, 2f);
        Assert.True(walking.Spread > 10f, $"legs swing while walking ({walking.Spread:F1}°)");
        Assert.True(walking.Lift > 0.002f, "the body bobs while walking");

        rig.PlayRun();
        Watch(world, model, 0.5f);
        var running = Watch(world, model, 2f);
        // Rig II cannot tell a run from a walk until the animal really goes faster; rig I swings further.
        if (model.Kind.Rig == AnimalRig.I) Assert.True(running.Max > walking.Max, "a run swings further than a walk");

        rig.PlayEat();
        Watch(world, model, 1.5f);
        var grazing = Watch(world, model, 1f);
        Assert.True(grazing.Max < 0.5f, $"legs rest while grazing ({grazing.Max:F1}°)");
        var head = model.Parts.Single(p => p.Role == PartRole.Head).Object.Transform;
        Assert.True(Angle(head.LocalRotation) > 10f, "the head bows to graze");

        rig.ResetAnim();
        Watch(world, model, 1.5f);
        Assert.True(Watch(world, model, 1f).Max < 0.5f, "legs come back to rest");
        Assert.True(Angle(head.LocalRotation) < 20f, "the head comes back up");
    }

    /// <summary>
    /// Gait reads 0.6 at a walk and 1 at a run. The rig is only ever told to walk here, so the rise
    /// to 1 can come only from the distance covered each frame.
    /// </summary>
    [Fact]
    public void The_second_rig_runs_when_the_animal_really_goes_at_a_run_and_a_teleport_is_no_step()
    {
        using var world = new AnimalWorld();
        var a = world.Spawn(1009);
        var model = a.GetBehaviour<AnimalModel>()!;
        var motion = a.GetBehaviour<AnimalMotion>()!;
        a.GetBehaviour<IAnimalAnimation>()!.PlayWalk();
        world.Engine.StepSeconds(1f);
        Assert.Equal(0.6f, motion.Gait, 3);

        // Carried along at its run speed, as its navigation agent would, it breaks into a run.
        for (int i = 0; i < 90; i++)
        {
            a.Transform.Position += new Vector3(0, 0, model.Kind.RunSpeed / 60f);
            world.Engine.Step();
        }

        Assert.Equal(1f, motion.Gait, 3);

        // Put down somewhere else and left standing there, it slows back to a walk.
        a.Transform.Position = new Vector3(40, 0, 40);
        // The walk order still stands, so the gait falls to 0.6 and not to 0. Within these 24
        // frames the jump of many metres must not keep it at a run.
        world.Engine.StepSeconds(0.4f);
        Assert.Equal(0.6f, motion.Gait, 3);
    }

    [Fact]
    public void A_tap_hops_and_turns_the_model_then_it_lands_where_it_stood()
    {
        using var world = new AnimalWorld();
        // 1012 carries rig I, whose tap reaction returns true because it runs off; 1009 carries
        // rig II, which returns false and stays.
        foreach (int id in new[] { 1012, 1009 })
        {
            var a = world.Spawn(id);
            var model = a.GetBehaviour<AnimalModel>()!;
            var motion = a.GetBehaviour<AnimalMotion>()!;
            world.Engine.StepSeconds(0.5f);
            bool runs = a.GetBehaviour<IAnimalAnimation>()!.InteractWithPlayer();
            Assert.Equal(id == 1012, runs);
            Assert.True(motion.IsHopping);
            float lift = 0f, turn = 0f;
            // Half a second covers the whole hop, so the peaks are caught inside the loop and the
            // hop must be over after it.
            for (int i = 0; i < 30; i++)
            {
                world.Engine.Step();
                lift = MathF.Max(lift, model.Model.Transform.LocalPosition.Y);
                turn = MathF.Max(turn, Angle(model.Model.Transform.LocalRotation));
            }

            Assert.False(motion.IsHopping);
            Assert.True(lift > 0.1f * model.Design.Height, "it hops");
            Assert.True(turn > 10f, "it turns");
            // Checked only for the animal that stays, since the other is left in its run pose,
            // where the body may still be bobbing.
            if (!runs) Assert.True(model.Model.Transform.LocalPosition.Y < 0.01f, "it lands");
        }
    }

    [Fact]
    public void Flyers_beat_their_wings_and_wander_their_sky()
    {
        using var world = new AnimalWorld();
        var a = world.Engine.Resources.Instantiate("Animals/1027");
        var flight = a.GetBehaviour<MoveOnSky>()!;
        // A box 6 wide, 2 high and 6 deep, small enough that 40 seconds of flight bring several
        // arrivals.
        flight.bounds = new MoveOnSky.Bounds(-3, 3, 4, 6, -3, 3);
        var wing = a.GetBehaviour<AnimalModel>()!.Part("Wing_R")!.Object.Transform;
        var angles = new List<float>();
        var seen = new List<Vector3>();
        var changes = new List<int>();
        var target = flight.targetPosition;
        for (int i = 0; i < 60 * 40; i++)
        {
            world.Engine.Step();
            angles.Add(Angle(wing.LocalRotation));
            seen.Add(a.Transform.Position);
            // Records the frame of each new target; the one it had before the loop is not counted.
            if (flight.targetPosition == target) continue;
            target = flight.targetPosition;
            changes.Add(i);
        }

        // Each arrival turns it toward one new point: a turn takes 0.2 s, and no other point is picked meanwhile.
        Assert.True(changes.Count > 3, $"{changes.Count} targets");
        // Pairs each change with the next one. At 60 frames a second 0.2 s is 12 frames, and 11
        // leaves one for rounding.
        Assert.All(changes.Zip(changes.Skip(1)), c => Assert.True(c.Second - c.First >= 11, $"targets {c.Second - c.First} frames apart"));

        Assert.True(angles.Max() - angles.Min() > 30f, "the wings beat");
        // It takes off from where it was put and then keeps to its box of sky, going somewhere.
        Assert.All(seen.Skip(60 * 8), p => Assert.True(flight.bounds.Contains(p, 0.01f), $"{p} in its sky"));
        // Two later moments are compared with second 8, because a wandering flyer may happen to be
        // back near the same spot at one of them.
        Assert.True(Vector3.Distance(seen[^1], seen[60 * 8]) > 0.5f || Vector3.Distance(seen[60 * 14], seen[60 * 8]) > 0.5f, "it flies about");
    }
}
