/*
 * Checks how ScreenFit turns a window size into a game area, edge bars and a safe area. The first
 * tests call the pure ScreenFit.Compute with numbers; the others run it inside a whole game, where
 * script taps must still land, and as a behaviour on a bare engine whose screen size is changed
 * between steps. That last test counts the layouts by their log lines.
 */
using System.Numerics;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class ScreenFitTests
{
    /// <summary>
    /// The reference layout, then the tallest and the widest shape allowed. Tall and Wide count
    /// only as ratios of height to width, about 2.165 and 1.333; a window beyond either gets bars.
    /// </summary>
    private static readonly Vector2 Ref = new(1080, 1920);
    private static readonly Vector2 Tall = new(1125, 2436);
    private static readonly Vector2 Wide = new(3, 4);

    [Theory]
    [InlineData(1080, 2400, 1080, 1080f * 2436f / 1125f, 0, 31)]
    [InlineData(1536, 2048, 1440, 1920, 0, 0)]
    [InlineData(1600, 1920, 1440, 1920, 80, 0)]
    [InlineData(540, 960, 1080, 1920, 0, 0)]
    [InlineData(1920, 1080, 1440, 1920, 987, 0)]
    public void GameAreaAndBars(float w, float h, float gw, float gh, float side, float top)
    {
        // Sizes are in reference units and bars are whole numbers. At 1080×2400 the area stops at
        // 1080 × 2436 / 1125 = 2338.56 high, and half of the 61.44 left over gives bars of 31. At
        // 1920×1080 the height becomes 1920 and the width 3413.33, so 1440 is used and each side
        // bar is 987.
        var fit = ScreenFit.Compute(new Vector2(w, h), Ref, Tall, Wide, null, true);
        Assert.Equal(gw, fit.GameAreaSize.X, 2);
        Assert.Equal(gh, fit.GameAreaSize.Y, 2);
        Assert.Equal(side, fit.SideBar);
        Assert.Equal(top, fit.TopBottomBar);
    }

    [Fact]
    public void SafeAreaShrinksToFitAndKeepsTheReferenceSizeInItsOwnUnits()
    {
        // A notch takes 120 px off the top of a 1080×2160 screen, and a bar 60 px off the bottom.
        var screen = new Vector2(1080, 2160);
        // The rectangle is measured from the bottom: 60 up and 1980 high puts its middle at 1050,
        // which is 30 below the screen's middle at 1080. As 1980 is over the reference 1920, the
        // scale stays 1.
        var safe = new RectF(0, 60, 1080, 2160 - 180);
        var fit = ScreenFit.Compute(screen, Ref, Tall, Wide, safe, true);
        Assert.Equal(1980, fit.SafeSize.Y, 2);
        Assert.Equal(1f, fit.SafeScale);
        Assert.Equal(-30, fit.SafeCenter.Y, 2);

        // A short safe area (less than the reference height) is scaled down by height.
        var shortSafe = new RectF(0, 0, 1080, 1800);
        // 1800 / 1920 = 0.9375, so in its own units the area is 1920 high and 1080 / 0.9375 = 1152
        // wide.
        var fit2 = ScreenFit.Compute(new Vector2(1080, 1920), Ref, Tall, Wide, shortSafe, true);
        Assert.Equal(1800f / 1920f, fit2.SafeScale, 4);
        Assert.Equal(1920, fit2.SafeSize.Y, 2);
        Assert.Equal(1080 / (1800f / 1920f), fit2.SafeSize.X, 2);

        // Without the bottom margin the bottom inset is ignored.
        var fit3 = ScreenFit.Compute(new Vector2(1080, 1920), Ref, Tall, Wide, new RectF(0, 120, 1080, 1800), false);
        Assert.Equal(1f, fit3.SafeScale);
    }

    [Theory]
    [InlineData(1200, 800, "UIRoot/LeftEdge")]
    [InlineData(1080, 2400, "UIRoot/TopEdge")]
    public void ScriptTapsUseTheGameAreaInWindowsOfOtherShapes(int w, int h, string bar)
    {
        // The start button sits at (540, 1650) of the 1080×1920 layout, as in a phone-shaped window.
        using var game = new GameScene(width: w, height: h, pressStart: host => host.TapAt(540, 1650));
        // The bar proves that the window really is outside the allowed shapes; the board exists
        // only if the tap found the start button.
        Assert.True(game.Host.Find(bar).ActiveSelf);
        Assert.NotNull(MainBoard.Ins);
    }

    [Fact]
    public void RelayoutsOnlyWhenTheScreenSizeChanges()
    {
        var dir = Directory.CreateTempSubdirectory("hearth-fit-").FullName;
        var backend = new HeadlessBackend(1600, 1920);
        using (var engine = new Engine(new EngineOptions { DataDir = dir, Backend = backend }))
        {
            var root = new SceneObject("UIRoot");
            new RectTransform(root).Stretch();
            SceneObject Child(string n)
            {
                var o = new SceneObject(n, root);
                new RectTransform(o);
                return o;
            }

            // The area and the four edges are assigned before the first step, because that step
            // already lays them out.
            var fitter = root.AddBehaviour<ScreenFit>();
            fitter.GameArea = Child("GameArea");
            fitter.LeftEdge = Child("Left");
            fitter.RightEdge = Child("Right");
            fitter.TopEdge = Child("Top");
            fitter.BottomEdge = Child("Bottom");
            engine.Step();
            engine.Step();
            // Two steps at one size give one log line, so the second step laid nothing out again.
            Assert.Single(engine.Log.Lines, l => l.Text.StartsWith("ScreenFit: "));
            Assert.True(fitter.LeftEdge.ActiveSelf);
            Assert.False(fitter.TopEdge.ActiveSelf);
            Assert.Equal(80, fitter.LeftEdge.Rect!.SizeDelta.X);
            backend.ScreenSize = new Vector2(1080, 2400);
            engine.Step();
            Assert.Equal(2, engine.Log.Lines.Count(l => l.Text.StartsWith("ScreenFit: ")));
            Assert.False(fitter.LeftEdge.ActiveSelf);
            Assert.True(fitter.TopEdge.ActiveSelf);

            // A minimised window can report no size at all; the last fit stays until it comes back.
            var before = fitter.GameArea.Rect!.SizeDelta;
            foreach (var size in new[] { Vector2.Zero, new Vector2(1080, 0), new Vector2(0, 2400) })
            {
                backend.ScreenSize = size;
                engine.Step();
                Assert.Equal(before, fitter.GameArea.Rect.SizeDelta);
                Assert.True(fitter.TopEdge.ActiveSelf);
            }

            // This is the size of the last real layout, so coming back to it adds no third log
            // line; the empty sizes were not remembered as a change.
            backend.ScreenSize = new Vector2(1080, 2400);
            engine.Step();
            Assert.Equal(2, engine.Log.Lines.Count(l => l.Text.StartsWith("ScreenFit: ")));

            // 3 / 4 is below the 4 / 3 of Wide, so the limits contradict each other. The screen
            // size changes too, since new limits alone would start no layout.
            fitter.Tall = new Vector2(4, 3);
            backend.ScreenSize = new Vector2(1000, 1000);
            engine.Step();
            Assert.Contains(engine.Log.Lines, l => l.Text == "ScreenFit: Tall rate < Wide rate!");
        }

        Directory.Delete(dir, true);
    }
}
