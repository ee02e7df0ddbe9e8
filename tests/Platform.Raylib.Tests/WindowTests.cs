/*
 * Checks the Raylib backend end to end in a real window: what it draws, how it follows a resize,
 * and how mouse, keys and sound reach the engine. A typical test clears the shared scene, builds
 * its own, steps the engine so the frames are drawn, then reads a captured PNG or the engine's
 * input state. Window size and render scale outlive a test, so a test that changes them puts them
 * back. The test of an unreachable display stays away from the shared host and so needs no window.
 */
using System.Numerics;
using Hearth.Platform;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>
/// xUnit makes a new instance for each test but hands them one fixture, so the window, the engine
/// and its log carry over from test to test.
/// </summary>
public sealed class WindowTests : IClassFixture<WindowHostFixture>
{
    private readonly WindowHostFixture _fx;

    public WindowTests(WindowHostFixture fx) => _fx = fx;

    /// <summary>
    /// The first use opens the window and can throw, so it belongs inside tests that are skipped
    /// when no window is possible.
    /// </summary>
    private WindowHost Host => _fx.Host;

    /// <summary>
    /// Packs red, green and blue into one integer per pixel and lets the set drop repeats. Alpha is
    /// left out, so pixels differing only in alpha count once.
    /// </summary>
    private static int Distinct(byte[] px)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < px.Length; i += 4) set.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        return set.Count;
    }

    /// <summary>
    /// Pixels lie row by row, four bytes each: in a picture 540 wide, (2, 1) starts at byte (540 +
    /// 2) * 4 = 2168. An x past the width reads from a following row instead of failing.
    /// </summary>
    private static (byte R, byte G, byte B) At(byte[] px, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    /// <summary>
    /// Colour channels run from 0 to 1 and are scaled to bytes first. With the default tolerance a
    /// channel of 0.9 (229.5) accepts 224 to 235, and all three channels must pass.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) p, Color c, int tol = 6) =>
        Math.Abs(p.R - c.R * 255) <= tol && Math.Abs(p.G - c.G * 255) <= tol && Math.Abs(p.B - c.B * 255) <= tol;

    /// <summary>Pixels in the rectangle whose colour is within a hue-ish distance of the colour.</summary>
    private static int CountLike(byte[] px, int w, RectF r, Func<(byte R, byte G, byte B), bool> pred)
    {
        // Only the predicate decides what counts. Edges are cut to whole numbers with right and
        // bottom left out, so 10.5 to 20.5 covers columns 10 to 19. The rectangle is not clipped,
        // so it has to lie inside the picture.
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
        for (int x = (int)r.X; x < (int)r.Right; x++)
        {
            if (pred(At(px, w, x, y))) n++;
        }

        return n;
    }

    [WindowFact]
    public void A_turned_element_draws_turned_about_its_centre()
    {
        Host.Clear();
        var e = Host.Engine;
        // A tall thin bar turned a quarter round lies across the middle of the window.
        var bar = Image.Create(null, "Bar", new Color(0.9f, 0.1f, 0.1f), 40, 800);
        bar.Rect!.Anchor(0.5f, 0.5f);
        e.Run(2);
        var cmd = e.LastFrame.Ui.First(c => c.Source != null && c.Source.EndsWith("Bar", StringComparison.Ordinal));
        // The turn is written into the finished frame's draw command and that frame is rendered
        // directly. A step in between would put another frame in its place.
        cmd.Rotation = 90f;
        var path = Path.Combine(Path.GetTempPath(), "hearth-window-shots", "turned.png");
        e.Backend.Render(e.LastFrame);
        Assert.True(Host.Backend.Capture(path));
        var (w, h, px) = Png.Read(path);
        bool Red((byte R, byte G, byte B) p) => p.R > 180 && p.G < 80 && p.B < 80;
        // At 540 by 960 the two samples are (120, 480) and (270, 330). An upright bar covers only
        // the second and a turned one only the first, so together they tell the two apart.
        Assert.True(Red(At(px, w, w / 2 - 150, h / 2)), "the turned bar reaches sideways");
        Assert.False(Red(At(px, w, w / 2, h / 2 - 150)), "the bar still stands upright");
    }

    [WindowFact]
    public void The_scene_is_captured_at_window_size_with_world_panel_and_text()
    {
        Host.Clear();
        var e = Host.Engine;
        TestScene.Build(e, "Hearthlands 金币 1.23a");
        e.Run(5);
        foreach (var scale in new[] { 1f, 0.6f })
        {
            // The scale must not change the size of the capture, which is checked to be the
            // window's at both values. The two frames after it let the picture catch up.
            Host.Backend.RenderScale = scale;
            e.Run(2);
            // Kept in the temporary folder so a failed run can be looked at.
            var path = Path.Combine(Path.GetTempPath(), "hearth-window-shots", $"scene-{(int)(scale * 100)}.png");
            Assert.True(Host.Backend.Capture(path));
            var (w, h, px) = Png.Read(path);
            Assert.Equal((540, 960), (w, h));
            Assert.True(Distinct(px) > 50, $"only {Distinct(px)} colours");

            var frame = e.LastFrame;
            File.WriteAllLines(Path.ChangeExtension(path, ".txt"), frame.Ui.Select(c => $"{c.Kind} {c.Source} {c.Rect}"));
            // Matching the kind as well picks the panel's own background rather than another
            // command from the same source.
            var panel = frame.Ui.First(c => c.Source != null && c.Source.EndsWith("/Panel", StringComparison.Ordinal) && c.Kind == UiDrawKind.Rect);
            var title = frame.Ui.First(c => c.Kind == UiDrawKind.Text);
            // The panel's cream shows between the title and the bar.
            var p = At(px, w, (int)(panel.Rect.X + 40), (int)(panel.Rect.Y + panel.Rect.H * 0.5f));
            Assert.True(Near(p, TestScene.PanelColor), $"panel pixel {p}");
            // Text is drawn: dark pixels inside the title's box, but far from filling it.
            int dark = CountLike(px, w, title.Rect, c => c.R < 140 && c.G < 120);
            double share = dark / (double)(title.Rect.W * title.Rect.H);
            // Below one percent no glyphs were drawn; above half, the box was filled instead of
            // lettered.
            Assert.InRange(share, 0.01, 0.5);
            // The world shows the lit red and blue boxes and the grass.
            var world = new RectF(0, 0, w, h);
            // Light and shade vary the boxes' colours, so loose channel limits and a minimum count
            // stand in for exact values.
            Assert.True(CountLike(px, w, world, c => c.R > 150 && c.G < 110 && c.B < 100) > 200, "no red box");
            Assert.True(CountLike(px, w, world, c => c.B > 150 && c.R < 110) > 200, "no blue box");
            Assert.True(CountLike(px, w, world, c => c.G > 140 && c.R < 150 && c.B < 130) > 5000, "no grass");
        }

        // The backend is shared, so the scale would otherwise carry over into later tests.
        Host.Backend.RenderScale = 1f;
    }

    [WindowFact]
    public void A_resized_window_relayouts_the_interface_and_renders_the_world_at_the_new_size()
    {
        Host.Clear();
        var e = Host.Engine;
        TestScene.Build(e, "Resize");
        // A bar stretched across the bottom follows the window's width, whatever its shape.
        var bar = Image.Create(null, "WideBar", new Color(0.9f, 0.1f, 0.1f), 0, 100);
        // Both anchors sit on the bottom edge and span it from left to right, so the width of 0
        // adds nothing to the parent's. The pivot at 1 rests the bar's lower side on that edge.
        bar.Rect!.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        try
        {
            foreach (var (w, h, scale) in new[] { (1280, 720, 0.6f), (400, 520, 1f), (720, 1280, 0.6f) })
            {
                Host.Backend.RenderScale = scale;
                Raylib_cs.Raylib.SetWindowSize(w, h);
                // The X server resizes in its own time, so the engine is stepped until the backend
                // reports the new size, for at most 30 frames. The assertion after it catches a
                // size that never came.
                for (int i = 0; i < 30 && Host.Backend.ScreenSize != new Vector2(w, h); i++) e.Step();
                Assert.Equal(new Vector2(w, h), Host.Backend.ScreenSize);
                e.Run(3);
                var path = Path.Combine(Path.GetTempPath(), "hearth-window-shots", $"resize-{w}x{h}.png");
                Assert.True(Host.Backend.Capture(path));
                var (pw, ph, px) = Png.Read(path);
                Assert.Equal((w, h), (pw, ph));
                var drawn = e.LastFrame.Ui.First(c => c.Source != null && c.Source.EndsWith("WideBar", StringComparison.Ordinal));
                // The height is taken from the drawn bar itself, so this checks only its place and
                // width.
                Assert.Equal(new RectF(0, h - drawn.Rect.H, w, drawn.Rect.H), drawn.Rect);
                bool Red((byte R, byte G, byte B) p) => p.R > 180 && p.G < 80 && p.B < 80;
                Assert.True(Red(At(px, pw, 2, ph - 2)) && Red(At(px, pw, pw - 3, ph - 2)), "the bar spans the new width");
                // The world fills the whole new window, not the corner the old size covered.
                var top = new RectF(0, 0, w, h - drawn.Rect.H - 1);
                // Grass here means green leading red and blue by more than 40. It must cover over
                // a quarter of the window's area, 230,400 pixels at 1280 by 720.
                Assert.True(CountLike(px, pw, top, c => c.G > c.R + 40 && c.G > c.B + 40) > w * h / 4, "no grass at the new size");
            }
        }
        finally
        {
            Host.Backend.RenderScale = 1f;
            Raylib_cs.Raylib.SetWindowSize(540, 960);
            // Waits for the old size to arrive, since the capture test expects exactly 540 by 960.
            for (int i = 0; i < 30 && Host.Backend.ScreenSize != new Vector2(540, 960); i++) e.Step();
        }
    }

    [WindowFact]
    public void A_click_in_the_window_reaches_the_engine_as_a_touch_and_clicks_the_button()
    {
        Host.Clear();
        var e = Host.Engine;
        var button = TestScene.Build(e, "Click");
        int clicks = 0;
        button.OnClick += () => clicks++;
        e.Run(3);
        // The button's centre is turned from interface units into window pixels. The window's
        // position is added below because the fake pointer moves in screen coordinates.
        var target = e.Ui.ReferenceToScreen(button.GameObject.Rect!.WorldRect.Center);
        var win = Raylib_cs.Raylib.GetWindowPosition();
        XClick.Move((int)(win.X + target.X), (int)(win.Y + target.Y));
        e.Run(3);
        XClick.Button(true);
        bool began = false;
        Vector2 at = default;
        // The press arrives through the X server at no fixed frame, so every step's touches are
        // searched, for up to 10 steps. The button is released only afterwards, so the touch is
        // seen to begin while held.
        for (int i = 0; i < 10 && !began; i++)
        {
            e.Step();
            foreach (var t in e.Input.Touches)
            {
                if (t.Phase == TouchPhase.Began)
                {
                    began = true;
                    at = t.Position;
                }
            }
        }

        XClick.Button(false);
        e.Run(5);
        Assert.True(began, "no touch began");
        // Cutting the pointer's position to whole pixels loses a fraction, which the two pixels
        // allow for.
        Assert.InRange(Vector2.Distance(at, target), 0, 2);
        Assert.Equal(1, clicks);
    }

    [WindowFact]
    public void A_press_and_release_between_two_frames_still_clicks_and_presses_escape()
    {
        Host.Clear();
        var e = Host.Engine;
        var button = TestScene.Build(e, "Quick");
        int clicks = 0;
        button.OnClick += () => clicks++;
        e.Run(3);
        var target = e.Ui.ReferenceToScreen(button.GameObject.Rect!.WorldRect.Center);
        var win = Raylib_cs.Raylib.GetWindowPosition();
        XClick.Move((int)(win.X + target.X), (int)(win.Y + target.Y));
        e.Run(3);
        // Press and release arrive together, so looking only at whether the button is down at each
        // frame would miss them. Three rounds must give exactly three clicks, none lost or
        // doubled.
        for (int n = 0; n < 3; n++)
        {
            XClick.QuickClick();
            e.Run(3);
        }

        int backs = 0;
        for (int n = 0; n < 3; n++)
        {
            XClick.QuickKey(0xff1b);
            for (int i = 0; i < 3; i++)
            {
                e.Step();
                // Counts steps rather than presses, so a press reported over two steps would fail
                // the test too.
                if (e.Input.BackPressed) backs++;
            }
        }

        Assert.Equal(3, clicks);
        Assert.Equal(3, backs);
    }

    [WindowFact]
    public void Escape_is_the_back_key_and_does_not_close_the_window_and_letters_are_typed()
    {
        Host.Clear();
        var e = Host.Engine;
        e.Run(2);
        bool back = false;
        string typed = "";
        XClick.Key(0xff1b, true);
        for (int i = 0; i < 6; i++)
        {
            e.Step();
            // Gathered over the steps, because the key may be reported in just one of them while
            // it is held.
            back |= e.Input.BackPressed;
        }

        XClick.Key(0xff1b, false);
        foreach (var k in "hi")
        {
            // For Latin letters the X keysym equals the character code, so 'h' is passed as it is.
            XClick.Key(k, true);
            XClick.Key(k, false);
            for (int i = 0; i < 3; i++)
            {
                e.Step();
                typed += e.Input.Typed;
            }
        }

        Assert.True(back, "Escape did not reach the engine as the back key");
        // Raylib by default treats Escape as a request to close the window, which would end the
        // game on a back press.
        Assert.False(Host.Backend.CloseRequested);
        Assert.False(e.QuitRequested);
        Assert.Equal("hi", typed);
    }

    [WindowFact]
    public void Without_a_sound_device_the_game_stays_silent_and_says_so_once_and_voices_keep_their_state_either_way()
    {
        var audio = Host.Backend.AudioOutput;
        // The log belongs to the shared engine, so the message is counted over its whole life:
        // once without a device, not at all with one.
        int said = Host.Engine.Log.Lines.Count(l => l.Text.Contains("No sound device", StringComparison.Ordinal));
        Assert.Equal(audio.IsAvailable ? 0 : 1, said);
        var clip = new AudioClip("beep", new short[2205]);
        // Looped, so the short clip cannot run out before its state is asked for.
        audio.Play(1, clip, 0.5f, loop: true);
        Assert.True(audio.IsPlaying(1));
        audio.Pause(1);
        Assert.False(audio.IsPlaying(1));
        audio.Stop(1);
        audio.Update();
    }

    /// <summary>
    /// A plain fact, as it needs no window: it makes its own backend and expects that to throw.
    /// </summary>
    [Fact]
    public void Without_a_reachable_display_the_window_refuses_with_a_clear_error()
    {
        var old = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            foreach (var value in new[] { "", ":377" })
            {
                // An empty value removes the variable, while ":377" names a display expected not
                // to answer. The two take different paths and give different messages. Native code
                // must see the change as well, hence the helper.
                NativeEnv.Set("DISPLAY", value);
                Assert.False(RaylibBackend.CanReachDisplay(out var why));
                var e = Assert.Throws<InvalidOperationException>(() => new RaylibBackend(540, 960, "Window tests"));
                Assert.Contains(value == "" ? "no display" : "cannot connect", e.Message);
                Assert.Contains(why, e.Message);
            }
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even after a failure;
            // null becomes "", which unsets it again.
            NativeEnv.Set("DISPLAY", old ?? "");
        }
    }

    [WindowFact]
    public void Sprites_keep_clean_edges_while_chinese_text_keeps_refilling_the_interface_texture()
    {
        Host.Clear();
        var e = Host.Engine;
        var root = UiRoot.NewObject("UI");
        root.Rect!.Stretch();
        var back = Image.Create(root, "Back", Color.Black, 1080, 1920);
        back.GameObject.Rect!.Stretch();

        // Small icons with a clear margin, drawn three times their size so the edge texels are sampled.
        const int n = 32, margin = 4;
        var px = new byte[n * n * 4];
        for (int y = margin; y < n - margin; y++)
        for (int x = margin; x < n - margin; x++)
        {
            int i = (y * n + x) * 4;
            // Only red and alpha are set, and only in the middle 24 by 24 texels. The margin stays
            // fully transparent, so any light at an icon's edge comes from outside its own
            // picture.
            px[i] = 230;
            px[i + 3] = 255;
        }

        var icons = new List<Image>();
        for (int k = 0; k < 12; k++)
        {
            var icon = Image.Create(root, $"Icon{k}", Color.White, 2 * 3 * n, 2 * 3 * n);
            // A name and a pixel array of its own make each icon a separate sprite rather than
            // twelve uses of one.
            icon.Sprite = new Sprite($"icon{k}", n, n, (byte[])px.Clone());
            // Four columns by three rows, 280 units apart: icon 5 is in column 1 of row 1, at
            // (-140, -220).
            icon.GameObject.Rect!.AnchoredPosition = new Vector2(-420 + k % 4 * 280, -500 + k / 4 * 280);
            icons.Add(icon);
        }

        // Lines of new characters, a few sizes, so glyph sets keep growing and the shared texture fills
        // and starts over several times.
        var lines = new List<Label>();
        for (int k = 0; k < 6; k++)
        {
            var l = Label.Create(root, $"Line{k}", "", 80 + 24 * k, 1080, 200);
            l.GameObject.Rect!.AnchoredPosition = new Vector2(0, 500 + k * 60);
            // Black on black: the glyphs still have to be made and stored, but cannot lighten the
            // pixels checked below.
            l.Color = Color.Black;
            lines.Add(l);
        }

        // The first of Unicode's common Chinese characters. Six lines of 12 over 40 frames use
        // 2,880 of them, up to 0x593F, with none repeated, so no glyph can be reused from an
        // earlier frame.
        int next = 0x4E00;
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (var l in lines)
            {
                var sb = new System.Text.StringBuilder();
                for (int c = 0; c < 12; c++) sb.Append((char)next++);
                l.Text = sb.ToString();
            }

            e.Run(1);
        }

        e.Run(2);
        var path = Path.Combine(Path.GetTempPath(), "hearth-window-shots", "icon-edges.png");
        Assert.True(Host.Backend.Capture(path));
        var (w, _, shot) = Png.Read(path);
        // The margin keeps the edges the background's black: nothing left in the texture around an icon
        // may blend into its first and last rows and columns.
        var worst = (Light: 0, Where: "");
        foreach (var c in e.LastFrame.Ui.Where(c => c.Sprite != null))
        {
            var r = c.Rect;
            // Both ends are inclusive, so one is taken from the right and bottom edges.
            int x0 = (int)MathF.Round(r.X), x1 = (int)MathF.Round(r.Right) - 1;
            int y0 = (int)MathF.Round(r.Y), y1 = (int)MathF.Round(r.Bottom) - 1;
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Skips the inside and keeps the one-pixel outline, where neighbouring texels
                // would bleed in.
                if (x != x0 && x != x1 && y != y0 && y != y1) continue;
                var p = At(shot, w, x, y);
                int light = Math.Max(p.R, Math.Max(p.G, p.B));
                if (light > worst.Light) worst = (light, $"{c.Source} ({x},{y}) {p}");
            }
        }

        Assert.True(worst.Light <= 2, $"edge pixel {worst.Where}");
    }

    [WindowFact]
    public void Many_small_models_are_drawn_in_a_few_calls()
    {
        Host.Clear();
        var e = Host.Engine;
        TestScene.Build(e, "Crowd");
        var box = TestScene.Box("crowd", Color.White);
        // A grid of 20 by 15 sharing one mesh and one tint: model 45 stands at x = -5, z = -5.
        for (int i = 0; i < 300; i++) TestScene.Model($"M{i}", box, new Vector3(i % 20 - 10, 0.3f, i / 20 - 7), new Vector3(0.4f), TestScene.Red);
        e.Run(2);
        // Drawn one by one, the boxes alone would take 300 calls. The lower bound makes sure that
        // something was drawn at all.
        Assert.InRange(Host.Backend.LastWorldDrawCalls, 1, 5);
    }
}

/// <summary>
/// Opens the window on first use, not when xUnit builds the fixture, so tests that are skipped or
/// need no display never require one. If opening throws, nothing is stored and the next use tries
/// again; disposing does nothing when no window was opened.
/// </summary>
public sealed class WindowHostFixture : IDisposable
{
    private WindowHost? _host;

    public WindowHost Host => _host ??= new WindowHost();

    public void Dispose() => _host?.Dispose();
}
