/*
 * Feeds touches, drags, pinches, wheel notches and keys to a CameraWorld and checks what the world
 * camera makes of them. Input helpers play whole gestures over several frames, while tests that
 * depend on a single frame set the raw pointer, wheel or keys and step the host themselves. Raw
 * state stays until it is changed, so such a test has to release or clear it before its next
 * phase. Panning moves the camera's position, whereas pinch and wheel move the zoom target
 * fieldChange, which the lens then eases toward.
 */
using System.Numerics;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>What the player's fingers, mouse and keys do to the world camera.</summary>
public sealed class CameraInputTests
{
    private static readonly Vector2 Middle = new(270, 480);

    /// <summary>
    /// Both reasons must block the same things: the tap, the pan, the wheel, the pinch and the
    /// keys, and afterwards the orbit of photo mode.
    /// </summary>
    [Theory]
    [InlineData("locked")]
    [InlineData("over a panel")]
    public void WhileLockedOrOverTheInterfaceNoInputMovesTheCameraOrReachesAnAnimal(string why)
    {
        using var w = new CameraWorld();
        var animal = w.AddAnimal(new Vector3(4, 1, 6));
        if (why == "locked")
        {
            w.Cam.cameraLocked = true;
        }
        else
        {
            var panel = Image.Create(null, "Panel", Color.White);
            panel.GameObject.Rect!.Stretch();
        }

        // Taken before any input, so that everything sent below is compared with the untouched
        // camera.
        var (pos, rot, change) = (w.Position, w.Cam.Transform.Rotation, w.Cam.fieldChange);
        w.Input.TapPixels(w.PixelOf(animal.Transform.Position));
        w.Input.DragPixels(new Vector2(100, 300), new Vector2(400, 700), 0.3f);
        w.Input.Wheel(3);
        w.Input.PinchPixels(Middle, 100, 400, 0.3f);
        w.Input.PressKey(Key.Left);
        w.Cam.SwitchMode();
        // Sets the case's own condition again after the mode switch: in the panel case the lock is
        // off, so the panel alone has to hold back the orbit drag that follows.
        w.Cam.cameraLocked = why == "locked";
        w.Host.StepSeconds(1f);
        w.Input.DragPixels(new Vector2(100, 300), new Vector2(400, 700), 0.3f);

        Assert.Equal(0, animal.Played);
        Assert.Equal(change, w.Cam.fieldChange);
        // The yaw and pitch are still the 1261 and 20 that SwitchMode sets; had the last drag got
        // through, they would have turned.
        Assert.Equal((0f, 20f), (w.Cam.x - 1261f, w.Cam.y));
        // In photo mode the camera eases toward the orbit by itself only once input is processed.
        Assert.Equal(pos, w.Position);
        Assert.Equal(rot, w.Cam.Transform.Rotation);
        // This 80 comes from SwitchMode, which works even while input is blocked, and not from the
        // wheel or the pinch.
        Assert.Equal(80f, w.Lens.FieldOfView);
    }

    [Fact]
    public void AnAnimalTapPlaysWithItAndTakesThePressFrame_InPhotoModeTheCameraFollowsItWithTheMarker()
    {
        using var w = new CameraWorld();
        var first = w.AddAnimal(new Vector3(4, 1, 6), "First");
        var second = w.AddAnimal(new Vector3(-6, 1, -4), "Second");
        float scroll = w.Cam.lastScrollValue;
        // The wheel is turned in the same frame as the press, so the two compete and the tap on
        // the animal has to win.
        w.Input.Raw.Wheel = 2;
        var at = w.PixelOf(first.Transform.Position);
        w.PressOneFrame(at);
        w.Input.Raw.Wheel = 0;
        Assert.Equal(1, first.Played);
        // Nothing else ran in that frame: not the wheel, not the pan; the anchor is where the press was.
        Assert.Equal((scroll, at), (w.Cam.lastScrollValue, w.Cam.lastSingleTouchPosition));
        Assert.Equal(w.Settings.HomePosition, w.Position);
        w.Release();
        // Outside photo mode a tap only plays with the animal: nothing is followed and no marker
        // is created.
        Assert.False(w.Cam.followAnimal);
        Assert.False(FocusAnimal.HasIns);

        w.Cam.SwitchMode();
        w.Host.StepSeconds(1.6f);
        // The pixel is worked out anew, because entering photo mode has moved the camera and
        // changed the lens since the first tap.
        w.Input.TapPixels(w.PixelOf(first.Transform.Position));
        Assert.Equal(2, first.Played);
        Assert.True(w.Cam.followAnimal);
        Assert.Same(first, FocusAnimal.Ins.Animal);
        // Moving the animal shows that the orbit's pivot keeps up with it and is not just set once
        // at the tap.
        first.Transform.Position += new Vector3(1, 0, 1);
        w.Host.Step(2);
        Assert.Equal(first.Transform.Position, w.Cam.target!.Position);

        // The pivot has jumped to the first animal; the wait lets the view settle so that the
        // second animal's pixel still holds when the tap lands.
        w.Host.StepSeconds(3f);
        w.Input.TapPixels(w.PixelOf(second.Transform.Position));
        w.Host.Step();
        Assert.Equal(1, second.Played);
        Assert.Same(second, FocusAnimal.Ins.Animal);
        // Following another animal reuses the one marker; a second root of that name would mean
        // one was left behind.
        Assert.Single(w.Engine.Scenes.ActiveScene.Roots, r => r.Name == FocusAnimal.Template);
        Assert.Equal(second.Transform.Position, w.Cam.target!.Position);

        // The animal followed before must have no more hold on the pivot.
        first.Transform.Position += new Vector3(1, 0, 1);
        w.Host.Step(2);
        Assert.Equal(second.Transform.Position, w.Cam.target!.Position);
    }

    [Fact]
    public void PanningMovesTheWorldWithTheFingerInsideTheBoundsAndNeverChangesTheHeight()
    {
        using var w = new CameraWorld();
        float height = w.Position.Y;
        var ground = new Vector3(0, 0, 0);
        var before = w.PixelOf(ground);
        w.Input.DragPixels(new Vector2(200, 400), new Vector2(300, 500), 0.3f);
        var after = w.PixelOf(ground);
        // The finger goes 100 pixels right and 100 down, and the ground has to go the same way by
        // more than 30 in each direction.
        Assert.True(after.X > before.X + 30 && after.Y > before.Y + 30, $"the ground went from {before} to {after}");

        // Far in every direction, by touch as well as by the mouse path: the camera stops at the bounds.
        var cases = new (Vector2 From, Vector2 To, Func<Vector3, float> Axis, float Bound)[]
        {
            (new(20, 480), new(520, 480), p => p.X, w.Settings.XMin),
            (new(520, 480), new(20, 480), p => p.X, w.Settings.XMax),
            (new(270, 60), new(270, 900), p => p.Z, w.Settings.ZMin),
            (new(270, 900), new(270, 60), p => p.Z, w.Settings.ZMax),
        };
        foreach (var (from, to, axis, bound) in cases)
        {
            // Eight long drags are meant to push the camera well beyond the bound, so the exact
            // comparison shows a clamp and not a near stop.
            for (int i = 0; i < 8; i++) w.Input.DragPixels(from, to, 0.2f);
            Assert.Equal(bound, axis(w.Position));
            Assert.Equal(height, w.Position.Y);
        }
    }

    /// <summary>
    /// The rows fit 50 divided by the field of view, held at 1 from 50 upward: 50/20 = 2.5 and
    /// 50/40 = 1.25, while 50/80 = 0.625 is lifted to 1.
    /// </summary>
    [Theory]
    [InlineData(20f, 2.5f)]
    [InlineData(40f, 1.25f)]
    [InlineData(50f, 1f)]
    [InlineData(80f, 1f)]
    public void ThePanFactorGrowsAsTheViewNarrows(float fieldOfView, float factor)
    {
        using var w = new CameraWorld();
        w.Lens.FieldOfView = fieldOfView;
        Assert.Equal(factor, w.Cam.MoveSpeedArgs(), 4);

        // A drag with a height component runs at twice the factor: the offset one unit behind the camera,
        // times the factor, times the height.
        var (a, b) = (new Vector2(270, 400), new Vector2(270, 460));
        // Worked out before the drag, because the conversion depends on the camera's pose, which
        // the drag changes.
        var offset = w.Lens.ScreenToWorldPoint(new Vector3(b, -1f)) - w.Lens.ScreenToWorldPoint(new Vector3(a, -1f));
        var start = w.Position;
        w.Input.Raw.Pointer = a;
        w.Input.Raw.PointerDown = true;
        // The press frame only sets the anchor; the pan comes from the next frame, when the
        // pointer has moved from a to b.
        w.Host.Step();
        w.Input.Raw.Pointer = b;
        w.Host.Step();
        // With a field of view of 20, for example, the camera moves by offset.Z times 2.5 times 2,
        // so 5 times its height.
        Assert.Equal(offset.Z * factor * 2 * start.Y, w.Position.Z - start.Z, 3);
    }

    [Fact]
    public void PinchAndWheelZoomByFieldOfViewInsideTheLimits()
    {
        // On a touch screen (no mouse) the first pinch starts from a zoom target of nothing, which the lower
        // limit lifts to 50.
        using var w = new CameraWorld(settings: CameraSettings.Archipelago with { UseMouse = false });
        float s = w.Settings.ScaleFactor, dt = HeadlessBackend.FrameStep;
        Assert.Equal(0f, w.Cam.fieldChange);
        float fov = w.Lens.FieldOfView;
        w.Input.PinchPixels(Middle, 200, 240, 0.3f);
        // Spreading the fingers lowers the target, so from 0 it would go negative; the lower limit
        // makes it 50.
        Assert.Equal(50f, w.Cam.fieldChange);
        Assert.InRange(w.Lens.FieldOfView, 50f, fov - 1f);

        // Closing the fingers widens the view, up to the upper limit.
        w.Input.PinchPixels(Middle, 240, 120, 0.3f);
        // The change adds up frame by frame to the whole 120 pixels closed, each worth the scale
        // factor times the frame step, however many frames the pinch takes.
        Assert.Equal(50f + 120 * s * dt, w.Cam.fieldChange, 2);
        w.Input.PinchPixels(Middle, 400, 50, 0.3f);
        Assert.Equal(80f, w.Cam.fieldChange);

        // Both fingers landing in the same frame start a new pinch there, not from where the last one ended.
        w.Input.PinchPixels(Middle, 500, 530, 0.3f);
        // Only the 30 pixels from 500 to 530 count. Measured from the last distance of 50, the
        // landing alone would add 450 more and drive the target down to the lower limit.
        Assert.Equal(80f - 30 * s * dt, w.Cam.fieldChange, 2);

        // The wheel: forward zooms in by the scale factor a notch, back zooms out.
        w.Cam.useMouse = true;
        w.Host.Step();
        float target = w.Cam.fieldChange;
        fov = w.Lens.FieldOfView;
        w.Input.Wheel(1);
        // A notch is worth the full scale factor, without the frame step that a pinch is
        // multiplied by.
        Assert.Equal(target - s, w.Cam.fieldChange, 3);
        Assert.True(w.Lens.FieldOfView < fov);
        w.Input.Wheel(-3);
        Assert.Equal(80f, w.Cam.fieldChange);
    }

    [Fact]
    public void ADragThatGoesOnAfterTheLockClearsPansOnlyByWhatFollows()
    {
        Vector2 a = new(100, 300), b = new(250, 450), c = new(350, 650);
        Vector3 expected;
        // This world gives the reference: a drag from b to c with nothing before it. Its block
        // disposes it before the second world is built, so the two do not exist side by side.
        using (var plain = new CameraWorld())
        {
            plain.Input.DragPixels(b, c, 0.3f);
            expected = plain.Position;
        }

        using var w = new CameraWorld();
        w.Input.Raw.Pointer = a;
        w.Input.Raw.PointerDown = true;
        w.Host.Step();
        w.Cam.cameraLocked = true;
        for (int i = 1; i <= 10; i++)
        {
            // The finger keeps moving under the lock, and the anchor has to move along with it. If
            // the anchor stayed at a, the first frame after unlocking would pan by the 150 pixels
            // in x and y from a to b in one jump.
            w.Input.Raw.Pointer = Vector2.Lerp(a, b, i / 10f);
            w.Host.Step();
        }

        w.Cam.cameraLocked = false;
        w.Input.DragPixels(b, c, 0.3f);
        Assert.Equal(expected.X, w.Position.X, 3);
        Assert.Equal(expected.Z, w.Position.Z, 3);
    }

    [Fact]
    public void ArrowKeysPanTheWayTheyPoint()
    {
        using var w = new CameraWorld();
        var start = w.Position;
        w.Input.Raw.KeysDown.Add(Key.Right);
        w.Host.StepSeconds(0.3f);
        // Released before the next key, so that the second measurement holds the Up key's movement
        // alone.
        w.Input.Raw.KeysDown.Clear();
        var moved = w.Position - start;
        // The camera's right as the window shows it.
        var shown = Vector3.Cross(w.Cam.Transform.Forward, w.Cam.Transform.Up);
        Assert.True(Vector3.Dot(moved, shown) > 1f, $"moved {moved}, right {shown}");

        start = w.Position;
        w.Input.Raw.KeysDown.Add(Key.Up);
        w.Host.StepSeconds(0.3f);
        w.Input.Raw.KeysDown.Clear();
        // The camera looks down at the world, so its forward is flattened to the horizontal and
        // normalised; the dot product is then the distance moved ahead, in units.
        var ahead = Vector3.Normalize(w.Cam.Transform.Forward with { Y = 0 });
        Assert.True(Vector3.Dot(w.Position - start, ahead) > 1f);
        Assert.Equal(start.Y, w.Position.Y);
    }

    /// <summary>
    /// One full turn is added or taken off at most, then the limits apply: -370 becomes -10 and
    /// clamps to 0, 400 becomes 40 and clamps to 30, and -10 is not turned at all, so it gives 0
    /// and not 30.
    /// </summary>
    [Theory]
    [InlineData(-370f, 0f)]
    [InlineData(400f, 30f)]
    [InlineData(15f, 15f)]
    [InlineData(-10f, 0f)]
    public void ClampAngleTurnsOnceThenClamps(float angle, float expected) =>
        Assert.Equal(expected, CameraController.ClampAngle(angle, 0f, 30f));
}
