/*
 * Runs the full game scene in three window shapes and checks that interface markers are drawn
 * where the camera projects their world objects. Markers are placed first under the HUD through
 * CameraController.ToUIPosition, then by the photo mode's focus marker, which has a different
 * parent. Both are compared in window pixels by AssertOver, so bars around the game area must not
 * shift them. The scene is stepped before each comparison, since the drawn rectangles come from a
 * finished frame. At the end a drag and a wheel notch show that the mouse gets through the
 * interface to the camera.
 */
using System.Numerics;
using Hearth.Platform;
using Hearthlands.Tests.Ui;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>Markers over the world in the real game, at every window shape the screen fitting knows.</summary>
public sealed class CameraMarkerTests
{
    /// <summary>
    /// The exact fit is 540 by 960, a width of 0.5625 of the height. 1280 by 720 is wider than that
    /// and gets bars at the sides; 500 by 1200, about 0.42, is narrower and gets them above and
    /// below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "side bars")]
    [InlineData(500, 1200, "top and bottom bars")]
    [InlineData(540, 960, "no bars")]
    public void MarkersAtToUIPositionSitOverTheirObjectsAndTheMouseStillReachesTheWorld(int width, int height, string shape)
    {
        using var game = new GameScene(width: width, height: height);
        var fit = ScreenFit.Ins!.Last!.Value;
        // Makes sure the window really produces the bars its row names, so that no case passes
        // without testing its shape.
        Assert.Equal(shape, fit.SideBar > 0 ? "side bars" : fit.TopBottomBar > 0 ? "top and bottom bars" : "no bars");
        game.Wait(1.5f);
        var cam = Camera.Main!;
        var hud = UIHUD.Ins.GameObject;

        // Under the HUD with any anchors, and in the plain way: anchored at its top-left corner.
        var spots = new[] { new Vector3(0, 0, 0), new Vector3(5, 2, -8), new Vector3(-6, 1, 6) };
        var placed = new List<(SceneObject Thing, SceneObject Marker)>();
        for (int i = 0; i < spots.Length; i++)
        {
            var thing = new SceneObject("Thing" + i);
            thing.Transform.Position = spots[i];
            var marker = Image.Create(hud, "Marker" + i, Color.White, 40, 60).GameObject;
            // The pivot is the middle of the bottom edge, so the marker stands on its point; the
            // check below reads that same spot from the drawn rectangle.
            marker.Rect!.Pivot = new Vector2(0.5f, 1f);
            if (i == 0)
            {
                marker.Rect.Anchor(0, 0);
                marker.Rect.AnchoredPosition = CameraController.ToUIPosition(thing);
            }
            else
            {
                marker.Rect.Anchor(0.7f, 0.2f);
                // Place allows for the marker's anchors. Setting AnchoredPosition directly, as
                // above, is right only for an anchor at the top-left corner.
                UIHUD.Place(marker, CameraController.ToUIPosition(thing));
            }

            placed.Add((thing, marker));
        }

        game.Host.Step();
        foreach (var (thing, marker) in placed)
        {
            // Single also fails when a marker is not drawn at all or is drawn twice.
            var drawn = game.Engine.LastFrame.Ui.Single(c => c.Source == marker.Path).Rect;
            AssertOver(cam, thing.Transform.Position, new Vector2(drawn.X + drawn.W / 2, drawn.Bottom));
        }

        // A point behind the camera has no place on the screen, so it gives the Offscreen value
        // and not a mirrored position.
        Assert.Equal(CameraController.Offscreen, CameraController.ToUIPosition(cam.Transform.Position - cam.Transform.Forward * 5));

        // The focus marker lives under the screen stack, inside the fitted game area, and still stands on the
        // followed animal's head.
        var animal = new SceneObject("Animal");
        animal.Transform.Position = new Vector3(3, 1, 4);
        // The tap finds the animal by a ray, which needs both this layer and the collider added
        // next.
        animal.Layer = Layers.Define(CameraController.AnimalLayer);
        animal.AddBehaviour(new SphereCollider { Radius = 1f });
        var fake = animal.AddBehaviour<FakeAnimal>();
        CameraController.Ins.SwitchMode();
        // The wait comes before the projection: a pixel taken while the camera is still easing
        // onto its orbit would be out of date by the time of the tap.
        game.Wait(2f);
        var p = cam.WorldToScreenPoint(animal.Transform.Position);
        game.Host.Input.TapPixels(new Vector2(p.X, p.Y));
        game.Wait(0.5f);
        Assert.Equal(1, fake.Played);
        var focus = FocusAnimal.Ins.GameObject;
        Assert.Same(BriskUI.ModMenu.Ins!.GameObject, focus.Parent);
        var r = game.Engine.Ui.GetScreenRect(focus);
        AssertOver(cam, animal.Transform.Position + Vector3.UnitY * fake.ModelHeight, new Vector2(r.X + r.W / 2, r.Bottom));

        // Back to navigation: the main board takes the mouse only where it has buttons.
        CameraController.Ins.SwitchMode();
        game.Wait(2f);
        var before = CameraController.Ins.Transform.Position;
        game.Host.Drag(new Vector2(400, 900), new Vector2(700, 1100), 0.3f);
        Assert.NotEqual(before, CameraController.Ins.Transform.Position);
        float change = CameraController.Ins.fieldChange;
        // A backward notch zooms out, so the target must rise; this needs it to be below its upper
        // limit beforehand.
        game.Host.Input.Wheel(-1);
        Assert.True(CameraController.Ins.fieldChange > change);
    }

    /// <summary>
    /// Projects the world point and drops its depth, then allows half a pixel between it and the
    /// marker's drawn foot.
    /// </summary>
    private static void AssertOver(Camera cam, Vector3 world, Vector2 drawnPixel)
    {
        var p = cam.WorldToScreenPoint(world);
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), drawnPixel) < 0.5f, $"{world} shows at ({p.X}, {p.Y}), its marker at {drawnPixel}");
    }
}
