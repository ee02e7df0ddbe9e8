/*
 * Checks the scenery behaviours, such as frame animations, drifting clouds, sun and sea glints, by
 * stepping a headless host and reading positions, angles and frames. Most tests build a Stage,
 * whose scene holds one object that the test's setup callback equips; behaviours are captured in
 * local variables there and read after stepping. The last test uses a full MapScene instead.
 * Expected values follow from speed times simulated time, with tolerances for the frame grid.
 */
using System.Numerics;
using Hearth.Platform;
using Hearth.Testing;
using UI;

namespace Hearthlands.Tests.World;

public class AmbienceTests
{
    /// <summary>A scene with one object carrying whatever the test adds to it.</summary>
    private sealed class Stage : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Filled when the scene's builder runs, not by the Stage constructor directly, hence the
        /// null! until then.
        /// </summary>
        public SceneObject Thing = null!;

        public Stage(Action<SceneObject> setup)
        {
            // The setup runs inside the scene builder, so the behaviours and their settings are in
            // place before the first step.
            Host = new HeadlessHost(boot: e => e.Scenes.Register("Stage", _ =>
            {
                Thing = new SceneObject("Thing");
                setup(Thing);
            }), scene: "Stage");
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Small 2 by 2 images: 16 bytes make four per pixel, and the content does not matter.
    /// </summary>
    private static Sprite[] Frames(int n) => Enumerable.Range(0, n).Select(i => new Sprite($"f{i}", 2, 2, Enumerable.Repeat((byte)200, 16).ToArray())).ToArray();

    /// <summary>
    /// The automatic starts are switched on and both play methods are called as well, so no way of
    /// starting gets through. ShownFrame stays at -1, meaning that no frame was ever shown.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AFrameAnimationWithFewerThanTwoFramesNeverPlays(int frames)
    {
        SpriteFrameAnim anim = null!;
        using var s = new Stage(o =>
        {
            o.AddBehaviour<SpriteRenderer>();
            anim = o.AddBehaviour<SpriteFrameAnim>();
            anim.sprite_frames = Frames(frames);
            anim.play_onload = true;
            anim.play_onEnable = true;
            anim.is_loop = true;
        });
        s.Host.StepSeconds(0.5f);
        anim.play_loop();
        anim.play_once();
        s.Host.StepSeconds(0.5f);
        Assert.False(anim.is_playing);
        Assert.Equal(-1, anim.ShownFrame);
    }

    /// <summary>
    /// Three frames of 0.1 s end at 0.3 s, and the cold time of 1 s holds frame 0 until about 1.3
    /// s. Frame 2 must then turn up again before 1.6 s.
    /// </summary>
    [Fact]
    public void ALoopingAnimationHoldsItsFirstFrameForItsColdTimeBetweenLoops()
    {
        SpriteFrameAnim anim = null!;
        SpriteRenderer sprite = null!;
        var frames = Frames(3);
        using var s = new Stage(o =>
        {
            sprite = o.AddBehaviour<SpriteRenderer>();
            anim = o.AddBehaviour<SpriteFrameAnim>();
            anim.sprite_frames = frames;
            anim.duration = 0.1f;
            anim.is_loop = true;
            anim.play_onload = true;
            anim.ColdTime = 1f;
        });
        var shown = new List<(double T, int Frame)>();
        for (int i = 0; i < 150; i++)
        {
            s.Host.Step();
            shown.Add((s.Host.Engine.Time.Time, anim.ShownFrame));
        }

        // 0, 1, 2 in the first 0.3 s, then frame 0 held for a second, then 1 and 2 again.
        Assert.Equal([0, 1, 2], shown.Where(x => x.T < 0.3f).Select(x => x.Frame).Distinct());
        // The window starts a little after 0.3 s and ends a little before 1.3 s, so a change that
        // falls one frame early or late does not count.
        var held = shown.Where(x => x.T > 0.33f && x.T < 1.28f).Select(x => x.Frame).Distinct().ToList();
        Assert.Equal([0], held);
        Assert.Contains(shown, x => x.T > 1.35f && x.T < 1.6f && x.Frame == 2);
        // The frame number and the picture in the renderer must agree.
        Assert.Same(frames[anim.ShownFrame], sprite.Sprite);
    }

    /// <summary>
    /// Without is_loop the four frames run once, well within the second. The animation rests on
    /// index 3, the last, with its played time set back to 0.
    /// </summary>
    [Fact]
    public void APlayOnceAnimationStopsOnItsLastFrame()
    {
        SpriteFrameAnim anim = null!;
        using var s = new Stage(o =>
        {
            o.AddBehaviour<SpriteRenderer>();
            anim = o.AddBehaviour<SpriteFrameAnim>();
            anim.sprite_frames = Frames(4);
            anim.play_onEnable = true;
        });
        s.Host.StepSeconds(1f);
        Assert.False(anim.is_playing);
        Assert.Equal(3, anim.ShownFrame);
        Assert.Equal(0f, anim.played_time);
    }

    /// <summary>
    /// The wanderer starts outside its box, so the rule applies only from the moment it is first
    /// inside. From then on its targets lie in the box, and a straight way between two points of a
    /// box stays in it.
    /// </summary>
    [Fact]
    public void ASkyWandererNeverLeavesItsBoxOnceItHasReachedItsFirstTarget()
    {
        MoveOnSky fly = null!;
        using var s = new Stage(o =>
        {
            o.Transform.LocalPosition = new Vector3(-40, 0, 30);
            fly = o.AddBehaviour<MoveOnSky>();
            fly.speed = 12f;
            fly.bounds = new MoveOnSky.Bounds(-5, 5, 10, 14, -8, 2);
        });
        bool reached = false;
        int arrivals = 0;
        var last = fly.targetPosition;
        // 60 frames a second for 120 seconds.
        for (int i = 0; i < 60 * 120; i++)
        {
            s.Host.Step();
            var p = s.Thing.Transform.Position;
            if (!reached && fly.bounds.Contains(p)) reached = true;
            // The thousandth of slack absorbs float rounding at the walls.
            if (reached) Assert.True(fly.bounds.Contains(p, 1e-3f), $"left the box at {p}");
            // A changed target is taken as an arrival, and the new one must itself lie inside.
            if (fly.targetPosition != last)
            {
                arrivals++;
                last = fly.targetPosition;
                Assert.True(fly.bounds.Contains(last));
            }
        }

        Assert.True(reached);
        // Guards against a wanderer that keeps to its box only because it hardly moves.
        Assert.True(arrivals > 20, $"only {arrivals} targets in two minutes");
    }

    /// <summary>
    /// After one second the mover has gone 2 units, the cloud 3, and the sun has turned 45 degrees.
    /// The frozen half second then adds nothing except to the wheel.
    /// </summary>
    [Fact]
    public void ConstantMoversAndSpinnersFollowTheirOwnAxesAndTheirClock()
    {
        using var s = new Stage(o =>
        {
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            o.AddBehaviour<Move>().speed = new Vector3(0, 0, 2f);
            var cloud = new SceneObject("Cloud");
            cloud.AddBehaviour<CloudsControl>().cloudsMoveSpeed_x = 3f;
            var wheel = new SceneObject("Wheel");
            var r = wheel.AddBehaviour<Rotate>();
            r.eulerAngle = new Vector3(0, 90f, 0);
            // Takes the wheel off the scaled clock, which is what the second half of the test
            // relies on.
            r.timeScale = false;
            var sun = new SceneObject("Sun");
            sun.AddBehaviour<SunControl>().sunRotationSpeed_y = 45f;
        });
        var e = s.Host.Engine;
        s.Host.StepSeconds(1f);
        // Turned a quarter about y, "forward" is +x.
        Assert.Equal(2f, s.Thing.Transform.Position.X, 1);
        Assert.Equal(0f, s.Thing.Transform.Position.Z, 1);
        Assert.Equal(3f, e.Scenes.Find("Cloud")!.Transform.Position.X, 1);
        Assert.Equal(45f, e.Scenes.Find("Sun")!.Transform.LocalEulerAngles.Y, 0);

        // A frozen world stops the sun and the mover; the wheel turns on real time.
        e.Time.TimeScale = 0f;
        var wheel = e.Scenes.Find("Wheel")!.Transform;
        float before = wheel.LocalEulerAngles.Y;
        s.Host.StepSeconds(0.5f);
        Assert.Equal(2f, s.Thing.Transform.Position.X, 1);
        Assert.Equal(45f, e.Scenes.Find("Sun")!.Transform.LocalEulerAngles.Y, 0);
        // Half a second at 90 degrees a second adds 45; the remainder covers a turn past 360.
        Assert.Equal((before + 45f) % 360f, wheel.LocalEulerAngles.Y, 0);
    }

    /// <summary>
    /// From 9 at 4 units a second, the edge at 10 is reached after a quarter of a second. Ten
    /// seconds make 40 units, twice the width of the band, so it wraps more than once. Checking
    /// after each step catches even a single frame outside.
    /// </summary>
    [Fact]
    public void DriftersComeBackOnTheOtherSideOfTheirBand()
    {
        using var s = new Stage(o =>
        {
            o.Transform.LocalPosition = new Vector3(9f, 5f, 0);
            o.AddBehaviour<CloudsControl>().cloudsMoveSpeed_x = 4f;
            var w = o.AddBehaviour<Wrap>();
            (w.xMin, w.xMax, w.zMin, w.zMax) = (-10f, 10f, 0f, 0f);
        });
        for (int i = 0; i < 600; i++)
        {
            s.Host.Step();
            Assert.InRange(s.Thing.Transform.LocalPosition.X, -10f, 10f);
        }
    }

    /// <summary>
    /// Two quick presses of D add up to 2 units, so the second is not lost while the first slide is
    /// under way. A then leads back to 1, and the reading after 0.3 s, between 1.5 and 1.6, shows a
    /// slide and not a jump.
    /// </summary>
    [Fact]
    public void TheKeyMoverSlidesASpacingPerPressOfAOrD()
    {
        using var s = new Stage(o => o.AddBehaviour<MoveByKey>());
        s.Host.PressKey(Key.D);
        s.Host.PressKey(Key.D);
        s.Host.StepSeconds(2f);
        Assert.Equal(2f, s.Thing.Transform.LocalPosition.X, 2);
        s.Host.PressKey(Key.A);
        s.Host.StepSeconds(0.3f);
        Assert.InRange(s.Thing.Transform.LocalPosition.X, 1.5f, 1.6f);
        s.Host.StepSeconds(1f);
        Assert.Equal(1f, s.Thing.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void TheTurningSunTurnsTheWorldsLightAndGlintsNeverBlink()
    {
        using var m = new MapScene();
        var light = m.Engine.World.Light;
        var first = light.Direction;
        var glints = m.World.Sea.FindDeep("Glints")!.GetBehaviour<SeaGlints>()!;
        var renderers = glints.GameObject.Children.Select(c => c.GetBehaviour<MeshRenderer>()!).ToList();
        var alpha = renderers.Select(r => r.Tint.A).ToList();
        for (int i = 0; i < 600; i++)
        {
            m.Host.Step();
            for (int k = 0; k < renderers.Count; k++)
            {
                float a = renderers[k].Tint.A;
                // A glint brightens and fades over seconds: never more than a small step a frame.
                Assert.True(MathF.Abs(a - alpha[k]) < 0.05f, $"glint {k} jumped from {alpha[k]} to {a}");
                // The baseline moves along with each frame, so the limit applies to one step and
                // not to the whole fade.
                alpha[k] = a;
            }
        }

        Assert.NotEqual(first, light.Direction);
        // The height of the light stays the same while its direction changes: it turns about the
        // vertical axis.
        Assert.Equal(first.Y, light.Direction.Y, 3);
    }
}
