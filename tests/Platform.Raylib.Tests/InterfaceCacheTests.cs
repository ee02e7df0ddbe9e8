using System.Numerics;
using Hearth.Platform;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>
/// The interface kept in a texture between frames: a change shows on the very next frame, exactly as drawing all
/// of it afresh would show it, and a window with nothing new to show still takes its input.
/// </summary>
public sealed class InterfaceCacheTests : IClassFixture<WindowHostFixture>
{
    private readonly WindowHostFixture _fx;

    public InterfaceCacheTests(WindowHostFixture fx) => _fx = fx;

    private WindowHost Host => _fx.Host;

    private sealed record Board(Panel Panel, Label Counter, Image Badge, Label Wide, Button Button, SceneObject Scroller);

    /// <summary>An interface alone (no world): a panel with a counter, a badge, a line wider than its box, a button, a clipped strip.</summary>
    private Board Build()
    {
        Host.Clear();
        var root = UiRoot.NewObject("UI");
        root.Rect!.Stretch();
        var panel = Panel.Create(root, "Panel", 900, 500);
        panel.GameObject.Rect!.AnchoredPosition = new Vector2(0, -500);
        panel.Color = Color.FromHex(0xFFF6E4);
        var counter = Label.Create(panel.GameObject, "Counter", "Coins 100", 64, 600, 100);
        counter.Color = Color.FromHex(0x4A3B2A);
        counter.GameObject.Rect!.AnchoredPosition = new Vector2(0, -120);
        var badge = Image.Create(panel.GameObject, "Badge", Color.FromHex(0xE5533D), 90, 90);
        badge.CornerRadius = 45;
        badge.ShadowSize = 12;
        badge.GameObject.Rect!.AnchoredPosition = new Vector2(-330, 60);
        // Centred text wider than its box reaches past it on both sides.
        var wide = Label.Create(panel.GameObject, "Wide", "Harvest", 60, 40, 80);
        wide.Color = Color.FromHex(0x3D7BE5);
        wide.GameObject.Rect!.AnchoredPosition = new Vector2(150, 80);
        var clip = Panel.Create(root, "Strip", 800, 120);
        clip.GameObject.Rect!.AnchoredPosition = new Vector2(0, 100);
        clip.Color = Color.FromHex(0x5D4A3A);
        clip.GameObject.AddBehaviour<RectMask>();
        var line = Label.Create(clip.GameObject, "Line", "Daily task: feed the sheep three times", 56, 1400, 100);
        line.Color = Color.White;
        var button = Button.Create(root, "Button", Color.FromHex(0x5DBB4A), 500, 160);
        button.GameObject.Rect!.AnchoredPosition = new Vector2(0, 500);
        Host.Engine.Run(4);
        return new Board(panel, counter, badge, wide, button, line.GameObject);
    }

    /// <summary>The last frame as the window keeps it, and the same frame drawn all afresh.</summary>
    private (byte[] Kept, byte[] Fresh) Both(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "hearth-window-shots");
        var kept = Path.Combine(dir, $"kept-{name}.png");
        var fresh = Path.Combine(dir, $"fresh-{name}.png");
        Assert.True(Host.Backend.Capture(kept));
        Host.Backend.CacheInterface = false;
        try
        {
            Host.Backend.Render(Host.Engine.LastFrame);
            Assert.True(Host.Backend.Capture(fresh));
        }
        finally
        {
            Host.Backend.CacheInterface = true;
        }

        return (Png.Read(kept).Rgba, Png.Read(fresh).Rgba);
    }

    private static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2]) n++;
        }

        return n;
    }

    public static TheoryData<string> Changes => new()
    {
        "counter ticks", "badge moves", "badge turns", "badge fades", "wide text changes", "line scrolls", "badge hides", "panel grows",
    };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_on_the_next_frame_exactly_as_a_fresh_drawing(string change)
    {
        var b = Build();
        var e = Host.Engine;
        string shot = change.Replace(' ', '-');
        var before = Path.Combine(Path.GetTempPath(), "hearth-window-shots", $"before-{shot}.png");
        Assert.True(Host.Backend.Capture(before));
        switch (change)
        {
            case "counter ticks":
                b.Counter.Text = "Coins 101";
                break;
            case "badge moves":
                b.Badge.GameObject.Rect!.AnchoredPosition += new Vector2(37, -21);
                break;
            case "badge turns":
                b.Badge.GameObject.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
                break;
            case "badge fades":
                b.Badge.Color = b.Badge.Color.WithAlpha(0.4f);
                break;
            case "wide text changes":
                b.Wide.Text = "Harvest all";
                break;
            case "line scrolls":
                b.Scroller.Rect!.AnchoredPosition += new Vector2(-173, 0);
                break;
            case "badge hides":
                b.Badge.GameObject.SetActive(false);
                break;
            case "panel grows":
                b.Panel.GameObject.Rect!.SizeDelta += new Vector2(60, 40);
                break;
        }

        e.Step();
        // Only the changed part was drawn again, not the whole window.
        Assert.InRange(Host.Backend.LastInterfacePixels, 1, 540L * 960 / 2);
        var (kept, fresh) = Both($"after-{shot}");
        Assert.True(Differing(Png.Read(before).Rgba, kept) > 0, $"{change}: the kept picture did not change on the next frame");
        Assert.Equal(0, Differing(kept, fresh));
    }

    [WindowFact]
    public void Over_a_moving_world_a_dialog_standing_still_is_kept_and_one_sliding_in_is_drawn_afresh_each_frame()
    {
        Host.Clear();
        var e = Host.Engine;
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 6, -10);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddBehaviour<Camera>().FieldOfView = 50;
        TestScene.Model("Ground", TestScene.Ground(TestScene.Grass, 30, 20), Vector3.Zero, Vector3.One);
        // A box that walks on every frame: the world under the dialog is never still.
        var walker = TestScene.Model("Walker", TestScene.Box("walker", TestScene.Red), Vector3.Zero, Vector3.One);
        var root = UiRoot.NewObject("UI");
        root.Rect!.Stretch();
        var dim = Image.Create(root, "Dim", Color.FromHex(0x1E1710, 0.55f));
        dim.GameObject.Rect!.Stretch();
        var card = Panel.Create(root, "Card", 1000, 1400);
        card.Color = TestScene.PanelColor;
        var count = Label.Create(card.GameObject, "Count", "Gems 50", 64, 600, 100);
        count.Color = Color.FromHex(0x4A3B2A);
        long window = 540L * 960;
        void Frame(int i)
        {
            walker.Transform.Position = new Vector3(-6 + 0.2f * i, 0.5f, 1);
            e.Step();
        }

        // Sliding in: most of the window changes every frame, and the interface is drawn straight over the world.
        for (int i = 0; i < 8; i++)
        {
            card.GameObject.Rect!.AnchoredPosition = new Vector2(0, -1400 + 175 * i);
            Frame(i);
            Assert.Equal(window, Host.Backend.LastInterfacePixels);
        }

        // Standing: kept once it has stood a few frames, then nothing of it is drawn again while the world moves.
        for (int i = 8; i < 8 + UiCache.SteadyFrames + 3; i++) Frame(i);
        Assert.Equal(0, Host.Backend.LastInterfacePixels);
        count.Text = "Gems 49";
        Frame(20);
        Assert.InRange(Host.Backend.LastInterfacePixels, 1, window / 4);

        // Laid over the world from its texture it looks as drawn over it at once, but for a step of rounding.
        var (kept, fresh) = Both("over-world-dialog");
        int off = 0;
        for (int i = 0; i < kept.Length; i += 4)
        {
            for (int k = 0; k < 3; k++)
            {
                if (Math.Abs(kept[i + k] - fresh[i + k]) > 2) off++;
            }
        }

        Assert.Equal(0, off);

        // Moved again: drawn over the world at once from that frame on.
        card.GameObject.Rect!.AnchoredPosition = new Vector2(0, 400);
        Frame(21);
        Assert.Equal(window, Host.Backend.LastInterfacePixels);

        // A small interface (a bar, as the photo view shows, over a clear catcher of taps) is never worth laying
        // over the world as a whole window.
        dim.GameObject.SetActive(false);
        Image.Create(root, "Catcher", Color.Clear).GameObject.Rect!.Stretch();
        card.GameObject.Rect!.SizeDelta = new Vector2(1000, 200);
        for (int i = 22; i < 22 + UiCache.SteadyFrames + 3; i++) Frame(i);
        Assert.Equal(window, Host.Backend.LastInterfacePixels);
    }

    [WindowFact]
    public void Shadows_of_many_new_sizes_in_one_frame_end_up_as_a_fresh_drawing_shows_them()
    {
        var b = Build();
        // A frame makes one new shadow piece; the others stand in with a near one until theirs are made.
        for (int i = 0; i < 6; i++)
        {
            var chip = Image.Create(b.Panel.GameObject, $"Chip{i}", Color.FromHex(0x3D7BE5), 60 + 14 * i, 60 + 14 * i);
            chip.CornerRadius = 8 + 5 * i;
            chip.ShadowSize = 5 + 3 * i;
            chip.GameObject.Rect!.AnchoredPosition = new Vector2(-380 + 130 * i, -40);
        }

        Host.Engine.Run(12);
        var (kept, fresh) = Both("new-shadow-sizes");
        Assert.Equal(0, Differing(kept, fresh));
    }

    [WindowFact]
    public void A_tween_and_a_typed_text_show_on_every_frame_they_change()
    {
        var b = Build();
        var e = Host.Engine;
        b.Badge.GameObject.Rect!.TweenAnchorPosX(300, 20f);
        b.Counter.TweenText("Coins 123456", 3f);
        for (int i = 0; i < 10; i++)
        {
            var before = Both($"tween-{i}-a").Kept;
            e.Step();
            var (kept, fresh) = Both($"tween-{i}-b");
            Assert.True(Differing(before, kept) > 0, $"frame {i}: the tween did not show");
            Assert.Equal(0, Differing(kept, fresh));
        }
    }

    [WindowFact]
    public void With_nothing_to_show_frames_are_kept_and_a_click_still_lands_as_soon_as_when_every_frame_is_drawn()
    {
        int FramesToClick(bool keep)
        {
            var b = Build();
            var e = Host.Engine;
            Host.Backend.CacheInterface = keep;
            int clicks = 0;
            b.Button.OnClick += () => clicks++;
            var target = e.Ui.ReferenceToScreen(b.Button.GameObject.Rect!.WorldRect.Center);
            var win = Raylib_cs.Raylib.GetWindowPosition();
            XClick.Move((int)(win.X + target.X), (int)(win.Y + target.Y));
            e.Run(6);
            if (keep) Assert.True(Host.Backend.FramesKept >= 3, $"only {Host.Backend.FramesKept} frames kept with nothing changing");
            XClick.QuickClick();
            int frames = 1;
            for (e.Step(); frames < 10 && clicks == 0; frames++) e.Step();
            Assert.Equal(1, clicks);
            return frames;
        }

        try
        {
            int drawn = FramesToClick(keep: false);
            Assert.Equal(drawn, FramesToClick(keep: true));
        }
        finally
        {
            Host.Backend.CacheInterface = true;
        }
    }
}
