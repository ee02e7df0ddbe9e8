/*
 * Drives whole scenes through HeadlessHost, stepping frames and tapping without a window. Controls
 * are found by their path in the scene tree, and texts are read after a step because they come
 * from what was drawn. One test follows a scene through taps and a restart; the other puts a
 * button over a model and checks which of the two receives the tap.
 */
using System.Numerics;
using Hearth.Testing;

namespace Hearth.Platform.Tests;

public sealed class HostTests
{
    private static void Build(Engine e)
    {
        e.Scenes.Register("Shop", _ =>
        {
            var root = UiRoot.NewObject("Canvas");
            root.Rect!.Stretch();
            var count = Label.Create(root, "Count", "0");
            count.Rect!.AnchoredPosition = new Vector2(0, -400);
            // The counter lives in the closure of one scene build, so building the scene again
            // starts at 0 while preferences persist.
            int n = 0;
            var buy = Button.Create(root, "Buy", Color.White, 300, 120, () => count.Text = (++n).ToString());
            buy.Rect!.AnchoredPosition = new Vector2(200, 300);
        });
    }

    [Fact]
    public void TapsReachButtonsByPathAndTextsAreReadFromWhatWasDrawn()
    {
        using var host = new HeadlessHost(Build, "Shop");
        host.Step();
        Assert.Equal("0", host.TextOf("Canvas/Count"));
        host.Tap("Canvas/Buy");
        host.Tap("Canvas/Buy");
        host.Step();
        Assert.Equal("2", host.TextOf("Canvas/Count"));
        // No object has this path, and a tap on it throws, so a mistyped path cannot pass
        // silently.
        Assert.Throws<InvalidOperationException>(() => host.Tap("Canvas/Sell"));

        // Another run on the same folder starts from the scene again.
        var dir = host.DataDir;
        // Nothing is flushed here explicitly; the value has to survive the restart by itself.
        host.Engine.Prefs.SetString("k", "v");
        host.Restart("Shop");
        host.Step();
        Assert.Equal("0", host.TextOf("Canvas/Count"));
        Assert.Equal("v", host.Engine.Prefs.GetString("k"));
        Assert.Equal(dir, host.Engine.DataDir);
    }

    private sealed class Tappable : Behaviour, IWorldTapHandler
    {
        public int Taps;
        public void OnWorldTap(RaycastHit hit) => Taps++;
    }

    [Fact]
    public void ButtonOverAModelKeepsTheTapForTheInterface()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddBehaviour<Camera>();
        var gift = new SceneObject("Gift");
        gift.AddBehaviour<BoxCollider>().Size = new Vector3(4, 4, 4);
        var t = gift.AddBehaviour<Tappable>();
        host.Step();
        // With no interface yet, the point falls on the box at the origin, seen from ten units
        // away, and its handler counts 1.
        host.TapAt(540, 960);
        Assert.Equal(1, t.Taps);

        var root = UiRoot.NewObject("Canvas");
        root.Rect!.Stretch();
        int clicks = 0;
        Button.Create(root, "Close", Color.White, 200, 200, () => clicks++);
        host.Step();
        host.Tap("Canvas/Close");
        Assert.Equal(1, clicks);
        // Still 1 from the first tap: the button took the second one and the model behind it got
        // nothing.
        Assert.Equal(1, t.Taps);
    }
}
