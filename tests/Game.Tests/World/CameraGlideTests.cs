/*
 * Starts each kind of camera glide in a fresh CameraWorld, steps the headless host by frames or
 * seconds, and reads back the camera's pose, its lens, fieldChange and cameraLocked. A glide takes
 * the lock when it starts and gives it back when it finishes, so the tests check the lock on both
 * sides of the expected end. Narrow time windows pin the duration, and a small but nonzero
 * remaining distance shows that the motion is eased and not snapped. The photo mode test also
 * sends finger drags, which turn the orbit around the camera's target.
 */
using System.Numerics;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>The camera's glides (to a point, to new land items, out, home) and the photo mode's orbit.</summary>
public sealed class CameraGlideTests
{
    /// <summary>
    /// The second glide starts ten frames into the first and replaces it, so the first callback
    /// must stay silent for good.
    /// </summary>
    [Fact]
    public void AGlideEasesTowardItsTargetAndCallsBackAboutOnePointSevenSecondsLaterWithTheLockCleared()
    {
        using var w = new CameraWorld();
        bool firstDone = false;
        w.Cam.MoveToArea(new Vector3(-10, 0, 0), () => firstDone = true, 50);
        w.Host.Step(10);

        var target = new Vector3(10, 1, -20);
        double start = w.Engine.Time.Time;
        double? doneAt = null;
        bool lockedAtDone = true;
        // The callback records the lock as it stands at that moment, which proves that the lock is
        // cleared before the caller is told and not some frames later.
        w.Cam.MoveToArea(target, () => (doneAt, lockedAtDone) = (w.Engine.Time.Time, w.Cam.cameraLocked), 20);
        Assert.True(w.Cam.cameraLocked);
        // 1.6 s falls just short of the end and a further 0.3 s passes it; the recorded time then
        // narrows the end to between 1.65 and 1.75 s.
        w.Host.StepSeconds(1.6f);
        Assert.Null(doneAt);
        Assert.True(w.Cam.cameraLocked);
        w.Host.StepSeconds(0.3f);

        Assert.InRange(doneAt!.Value - start, 1.65, 1.75);
        Assert.False(lockedAtDone);
        Assert.False(firstDone);
        Assert.Equal(20f, w.Cam.fieldChange);
        // fieldChange holds the requested 20 exactly, while the lens is still easing down to it
        // and may be up to 2 above.
        Assert.InRange(w.Lens.FieldOfView, 20f, 22f);
        // A share of the remaining way each frame: close to the home pose moved by the target, never snapped there,
        // with the target in the middle of the view, a little low: in the open part between the board's top bar and
        // its tabs.
        var end = w.Settings.HomePosition + target + w.Cam.cameraFocusOffset;
        // The upper limit is 5% of the way from the home pose to the end. The lower limit fails if
        // the camera is put exactly on the end pose.
        Assert.InRange(Vector3.Distance(w.Position, end), 1e-4f, 0.05f * Vector3.Distance(w.Settings.HomePosition, end));
        var shown = w.PixelOf(target);
        Assert.True(MathF.Abs(shown.X - 270) < 30f && shown.Y is > 480f and < 580f, $"the target shows at {shown}");
    }

    [Fact]
    public void TheListGlideCentresOnTheItemsPartsWithTheGrowEffectAndRunsBesideAPointGlide()
    {
        using var w = new CameraWorld();
        EffectTemplates.Register(w.Engine.Resources);
        new SceneObject("EffectController").AddBehaviour<EffectController>();
        var a = new SceneObject("ItemA");
        var b = new SceneObject("ItemB");
        a.Transform.Position = new Vector3(100, 0, 100);
        foreach (var (parent, at) in new[] { (a, new Vector3(2, 0, -4)), (a, new Vector3(4, 0, -4)), (b, new Vector3(6, 3, 2)) })
        {
            // Position is set after parenting and is a world position, so the items' own place at
            // (100, 0, 100) must not show up in the centre.
            new SceneObject("Part", parent).Transform.Position = at;
        }

        // The centre is the mean over all parts: x (2+4+6)/3 = 4, y (0+0+3)/3 = 1, z (-4-4+2)/3 =
        // -2. The middle of their bounding box would give y 1.5, and averaging item by item would
        // give x 4.5.
        Assert.Equal(new Vector3(4, 1, -2), CameraController.GetObjsCenterPos([a, b]));

        bool pointDone = false, listDone = false;
        w.Cam.MoveToArea(new Vector3(-30, 0, 0), () => pointDone = true, 50);
        // Unlike a second point glide, a list glide does not cancel the point glide under way:
        // both callbacks fire, and the list's field of view of 30 wins over the 50 asked for
        // first.
        w.Cam.MoveToArea([a, b], () => listDone = true);
        Assert.True(w.Cam.cameraLocked);
        Assert.Equal(30, w.Cam.GlideFieldOfView);
        var grow = Assert.Single(w.Engine.Scenes.ActiveScene.Roots, r => r.Name == "GrowEffect");
        Assert.Equal(new Vector3(4, 1, -2), grow.Transform.Position);
        w.Host.StepSeconds(1.8f);
        Assert.True(pointDone && listDone);
        Assert.False(w.Cam.cameraLocked);
        Assert.Equal(30f, w.Cam.fieldChange);
    }

    [Fact]
    public void AListGlideWithNoPartsToShowLeavesTheViewAndCallsBackAtOnce()
    {
        using var w = new CameraWorld();
        bool done = false;
        w.Cam.MoveToArea([new SceneObject("Bare")], () => done = true);
        // Checked before any frame is stepped, so the callback has to run inside the call itself;
        // a caller waiting for it is not left hanging.
        Assert.True(done);
        Assert.False(w.Cam.cameraLocked);
        w.Host.Step(5);
        Assert.Equal(w.Settings.HomePosition, w.Position);
        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "CameraController.MoveToArea: no land parts to show");
    }

    [Fact]
    public void TheZoomOutEasesToSixtyAndStoppingAGlideKeepsTheLock()
    {
        using var w = new CameraWorld();
        w.Lens.FieldOfView = 30f;
        float change = w.Cam.fieldChange;
        w.Cam.OutCamera();
        Assert.True(w.Cam.cameraLocked);
        w.Host.StepSeconds(1.3f);
        Assert.False(w.Cam.cameraLocked);
        Assert.InRange(w.Lens.FieldOfView, 58.5f, 60f);
        // The zoom out works on the lens alone and leaves the zoom target that pinch and wheel use
        // as it was.
        Assert.Equal(change, w.Cam.fieldChange);

        bool done = false;
        w.Cam.MoveToArea(new Vector3(0, 0, -30), () => done = true, 20);
        w.Host.Step(20);
        w.Cam.OutCamera();
        // Stopping must end both the point glide and the zoom out. The 2 s wait outlasts either
        // one, so a survivor would show up as a moved camera, a callback or a cleared lock. After
        // a stop, the lock is left for the caller to clear.
        w.Cam.StopMoveCamera();
        var stoppedAt = w.Position;
        w.Host.StepSeconds(2f);
        Assert.Equal(stoppedAt, w.Position);
        Assert.False(done);
        Assert.True(w.Cam.cameraLocked);
    }

    [Fact]
    public void PhotoModeOrbitsThePivotWithTheHudHiddenAndLeavingGlidesHomeAtNinety()
    {
        using var w = new CameraWorld();
        var hud = UIHUD.Ins.GameObject;
        var pivot = w.Cam.target!.Position;
        w.Cam.SwitchMode();
        Assert.True(w.Cam.CameraMode);
        Assert.False(hud.ActiveSelf);
        // Entering photo mode resets the yaw, pitch and field of view in the call itself, before
        // any frame; the position follows later.
        Assert.Equal((1261f, 20f, 80f), (w.Cam.x, w.Cam.y, w.Lens.FieldOfView));

        // The camera eases onto the orbit by itself.
        w.Host.StepSeconds(3f);
        // Precision 0 compares after rounding to whole units, since the easing only comes close to
        // the orbit. At a pitch of 20 degrees the height over the pivot is about 0.34 of the
        // distance.
        Assert.Equal(w.Cam.distance, Vector3.Distance(w.Position, pivot), 0);
        Assert.Equal(w.Cam.distance * MathF.Sin(20f * MathF.PI / 180f), w.Position.Y - pivot.Y, 0);

        // One finger turns it; the pitch stays inside its limits however far the finger goes.
        float yaw = w.Cam.x;
        w.Input.DragPixels(new Vector2(100, 480), new Vector2(400, 480), 0.3f);
        Assert.True(w.Cam.x > yaw + 10f, $"the yaw went from {yaw} to {w.Cam.x}");
        // Each drag covers 800 pixels and is repeated, so the pitch is pushed well past its limit;
        // the exact comparison then shows it is held on the limit.
        for (int i = 0; i < 3; i++) w.Input.DragPixels(new Vector2(270, 100), new Vector2(270, 900), 0.2f);
        Assert.Equal(w.Cam.yMaxLimit, w.Cam.y);
        for (int i = 0; i < 3; i++) w.Input.DragPixels(new Vector2(270, 900), new Vector2(270, 100), 0.2f);
        Assert.Equal(w.Cam.yMinLimit, w.Cam.y);

        w.Cam.SwitchMode();
        Assert.False(w.Cam.CameraMode);
        Assert.True(hud.ActiveSelf);
        Assert.True(w.Cam.cameraLocked);
        Assert.False(w.Cam.followAnimal);
        // Measured before the glide home runs, so that the 2% left over below is a share of the
        // whole way.
        var away = Vector3.Distance(w.Position, w.Settings.HomePosition);
        w.Host.StepSeconds(1.45f);
        Assert.True(w.Cam.cameraLocked);
        w.Host.StepSeconds(0.1f);
        Assert.False(w.Cam.cameraLocked);
        Assert.InRange(w.Lens.FieldOfView, 89f, 90f);
        Assert.InRange(Vector3.Distance(w.Position, w.Settings.HomePosition), 1e-4f, 0.02f * away);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.999 allows about 5 degrees.
        Assert.True(Quaternion.Dot(w.Cam.Transform.Rotation, w.Settings.HomeRotation) > 0.999f);
    }
}
