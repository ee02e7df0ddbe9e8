/*
 * Checks the two kinds of marker drawn over the lands: LandUnlockBtn, which offers the next locked
 * land, and a ProgressItem bar for an unlocked, earning land. The tests change the camera, the
 * saved lands or the tutorial step, let frames pass, and then read the marker's position, scale,
 * text or visibility. Markers follow the camera as frames run, so a step or wait has to come
 * between a camera change and the check. OpenAndClosePhoto drives the photo mode from opening to
 * closing and runs the caller's checks in between.
 */
using System.Numerics;
using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearthlands.Tests.Ui;
using UI;
using UI.Guide;

namespace Hearthlands.Tests.World;

/// <summary>The markers over the lands in the real game: the unlock marker and the earning bars.</summary>
public sealed class MarkerTests
{
    private const string LandZero = """{"0":{"IsUnlock":true,"Level":1,"EvolveLevel":1}}""";

    /// <summary>Where a marker's pivot is drawn, in the interface's reference units.</summary>
    private static Vector2 PivotOf(SceneObject marker)
    {
        var rect = marker.Rect!;
        var r = rect.WorldRect;
        // The pivot is a fraction of the size: a rectangle at x 100, 40 wide, with pivot 0.5 gives
        // 120.
        return new Vector2(r.X + r.W * rect.Pivot.X, r.Y + r.H * rect.Pivot.Y);
    }

    [Fact]
    public void TheEarningBarShrinksAsTheViewWidensAndStopsGrowingBelowAFieldOfViewOf33()
    {
        using var game = new GameScene(saved: MapWiringTests.Lands(LandZero));
        game.Wait(1.5f);
        var lens = CameraController.Ins.m_Camera!;
        var bar = Assert.Single(UIHUD.Ins.GameObject.GetBehavioursInChildren<ProgressItem>()).Transform;

        // (field of view, scale after it): 50 ÷ field of view, kept as it was once that passes 1.5.
        (float Fov, float Scale)[] table = [(50, 1f), (80, 0.625f), (40, 1.25f), (30, 1.25f), (33.4f, 1.497f), (20, 1.497f), (60, 0.833f)];
        foreach (var (fov, scale) in table)
        {
            lens.FieldOfView = fov;
            game.Host.Step(2);
            // Makes sure nothing reset the lens during the two frames; otherwise the scale would
            // be checked against the wrong field of view.
            Assert.Equal(fov, lens.FieldOfView);
            Assert.Equal(new Vector3(scale, scale, 1f), bar.LocalScale, new Vector3Comparer(0.002f));
        }
    }

    [Fact]
    public void TheEarningBarLoopsOverTheLandsRoundAndShowsWhatTheLandEarns()
    {
        using var game = new GameScene(saved: MapWiringTests.Lands(LandZero));
        var item = Assert.Single(UIHUD.Ins.GameObject.GetBehavioursInChildren<ProgressItem>());
        var land = game.Land(0);
        Assert.Same(land, item.Info);
        Assert.Equal(Utils.FormatBigInt(land.Data.Earning(1)), item.text!.Text);

        // The bar fills over the land's interval, then starts again.
        float interval = land.Data.EarningInterval;
        // Stops halfway through the fourth round, less one frame. The next wait brings the total
        // to about 4.05 intervals, so the bar has wrapped and stands near 0.05.
        game.Wait(interval * 3 + interval * 0.5f - game.Engine.Time.DeltaTime);
        Assert.InRange(item.progressImg!.FillAmount, 0.4f, 0.6f);
        game.Wait(interval * 0.55f);
        Assert.InRange(item.progressImg.FillAmount, 0f, 0.1f);

        // An upgrade raises the earning, and the bar says so.
        var before = item.text.Text;
        game.Tap(game.Board.landBtnObj);
        game.Wait(0.5f);
        game.Tap((LandItem)game.Tabs.LandItems![0], "Unlock/UpBtn");
        Assert.NotEqual(before, item.text.Text);
        Assert.Equal(Utils.FormatBigInt(land.Data.Earning(1)), item.text.Text);
    }

    [Fact]
    public void TheUnlockMarkerShowsTheNextLandAndItsPriceAndStandsOnItAsTheViewPans()
    {
        using var game = new GameScene();
        var marker = LandUnlockBtn.Ins;
        var land = game.Land(0);
        Assert.True(marker.IsShow);
        Assert.Same(land, marker.Info);
        Assert.Same(GameData.Ins.GetLandIcon(0), marker.landIcon!.Sprite);
        Assert.Equal(Utils.FormatBigInt(land.Data.UnlockCost), marker.costCoin!.Text);
        Assert.Equal(MapController.Ins.GetMapLandFocusPart(MapArea.Area_1, 0)!.Position, marker.GetTargetPos);
        game.Wait(1.5f);

        var onLand = CameraController.ToUIPosition(marker.GetTargetPos);
        // The marker's pivot has to lie within one interface unit of the land's projected point,
        // both before and after the drag.
        Assert.True(Vector2.Distance(onLand, PivotOf(marker.GameObject)) < 1f);
        game.Host.Drag(new Vector2(300, 1500), new Vector2(700, 1300), 0.4f);
        game.Wait(0.2f);
        var moved = CameraController.ToUIPosition(marker.GetTargetPos);
        // Without this check a drag that did nothing would let the next assertion pass unnoticed.
        Assert.True(Vector2.Distance(onLand, moved) > 50f, "the view did not pan");
        Assert.True(Vector2.Distance(moved, PivotOf(marker.GameObject)) < 1f);
    }

    [Theory]
    [InlineData(GuideStep.UnlockLand, true)]
    [InlineData(GuideStep.UnlockDialog, false)]
    [InlineData(GuideStep.WaitCoin, false)]
    [InlineData(GuideStep.GiftBox1, false)]
    [InlineData(GuideStep.UnlockLand2, true)]
    [InlineData(GuideStep.AnimalLove, true)]
    public void DuringTheTutorialOnlyTheUnlockStepsLetTheMarkerOpenTheDialogAndItClosesTheirPointer(GuideStep step, bool opens)
    {
        // Starts in the middle of the tutorial: the step is saved as its number, and a probe
        // template is registered under that step's overlay path so ShowGuide has something to
        // show.
        using var game = new GameScene("""{"IsGuideDone": false, "TotalCoin": "5000"}""",
            saved: new Dictionary<string, string> { [GuideMod.SaveKey] = $$"""{"CurrentGuide":{{(int)step}}}""" },
            prepare: e => e.Resources.RegisterTemplate(GuideMod.OverlayPath(step), ProbeScreen.Template("Pointer")));
        var guide = GuideMod.Ins;
        guide.ShowGuide();
        game.Host.Step();
        Assert.True(guide.IsShowing);

        game.Tap(LandUnlockBtn.Ins.GameObject);
        Assert.Equal(opens, ModMenu.Ins!.Top<UnlockDialog>() != null);
        game.Wait(0.4f);
        // The pointer of an unlock step closes and the tutorial moves on 0.2 s later; other steps stay as they were.
        bool closes = opens && step is GuideStep.UnlockLand or GuideStep.UnlockLand2;
        Assert.Equal(closes ? step + 1 : step, guide.CurrentGuide);
        Assert.Equal(!closes, guide.IsShowing);
    }

    [Fact]
    public void ThePhotoModeHidesTheMarkerAndBringsItBackButNotOnceEveryLandIsUnlocked()
    {
        using (var game = new GameScene())
        {
            var marker = LandUnlockBtn.Ins;
            OpenAndClosePhoto(game, during: () => Assert.False(marker.GameObject.ActiveSelf));
            Assert.True(marker.IsShow);
            Assert.True(marker.GameObject.ActiveSelf);
        }

        // Unlocks lands 0 to 6, which leaves land 7 as the only one the marker can offer.
        var seven = string.Join(",", Enumerable.Range(0, 7).Select(i => $$"""
            "{{i}}":{"IsUnlock":true,"Level":1,"EvolveLevel":1}
            """));
        // The coin total is far beyond a 64-bit integer and is passed as text; it has to cover the
        // price of the last land.
        using var rich = new GameScene("""{"IsGuideDone": true, "TotalCoin": "900000000000000000000000000"}""",
            saved: MapWiringTests.Lands("{" + seven + "}"));
        var last = LandUnlockBtn.Ins;
        Assert.Equal(7, last.Info!.Data.ID);
        // The last island lies far up the sea: the player pans there first.
        var cam = CameraController.Ins;
        // Puts the camera where a glide to this land would end, then runs two frames so that the
        // marker is on screen when it is tapped.
        cam.Transform.Position = cam.m_CameraDefaultPos + last.GetTargetPos + cam.cameraFocusOffset;
        rich.Host.Step(2);
        rich.Tap(last.GameObject);
        rich.Tap(ModMenu.Ins!.Top<UnlockDialog>()!, "Content/UnlockBtn");
        Assert.True(rich.Land(7).IsUnlock);
        Assert.False(last.GameObject.ActiveSelf);
        rich.Wait(3.6f);
        rich.Tap(ModMenu.Ins!.Top<UnlockDone>()!, "Content/OkBtn");
        rich.Wait(1f);

        // Nothing is left to offer: the marker stays away even when the photo mode brings the buttons back.
        OpenAndClosePhoto(rich, during: () => { });
        Assert.False(last.IsShow);
        Assert.False(last.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The callback runs while the photo dialog is open; the wait after closing gives the hidden
    /// buttons time to return before the caller checks them. Throws if the dialog did not open, so
    /// a failed tap is not mistaken for a marker fault.
    /// </summary>
    internal static void OpenAndClosePhoto(GameScene game, Action during)
    {
        game.Tap(game.Board.ScreenButtons["Photo"]);
        game.Wait(0.5f);
        var photo = ModMenu.Ins!.Top<PhotoDialog>() ?? throw new InvalidOperationException("The photo mode did not open");
        during();
        game.Tap(photo.GameObject.FindDeep("CloseBtn")!);
        game.Wait(2f);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal, and equal values must share a hash code; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
