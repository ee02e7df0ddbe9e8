/*
 * Checks the script commands that play a game without a person: text is parsed into commands, and
 * the runner carries them out against the headless engine, advancing frames itself. A recorder on
 * one button notes the input it sees, and the tests compare that with the script. Scripts count in
 * units of 1080 by 1920, and the recorded positions are half of those because the host's window is
 * half that size, unless a script space is set. Mistakes come out as exceptions that name the
 * script and the line.
 */
using System.Numerics;
using Hearth.Testing;

namespace Hearth.Platform.Tests;

public sealed class ScriptTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the engine's input directly and does no hit test, so it records presses anywhere in
    /// the window, such as the start of a drag far from the button.
    /// </summary>
    private sealed class PressRecorder : Behaviour, IHasText
    {
        public readonly List<Vector2> Presses = new();
        public readonly List<Key> Keys = new();
        public float Wheel;
        public string Text { get; set; } = "";

        protected internal override void Update()
        {
            var input = Engine.Input;
            if (input.PointerPressed) Presses.Add(input.PointerPosition);
            if (input.GetKeyDown(Key.Escape)) Keys.Add(Key.Escape);
            // Summed over frames, because a turn of the wheel must still be readable after the
            // script has ended.
            Wheel += input.Wheel;
        }
    }

    /// <summary>
    /// Places the button by its offset from the centre: (540, 960) plus (100, -300) is (640, 660)
    /// in script units, which is (320, 330) in the window.
    /// </summary>
    private PressRecorder MakeButton()
    {
        var canvas = new SceneObject("Canvas");
        new RectTransform(canvas).Stretch();
        var btn = new SceneObject("ShopBtn", canvas);
        var rt = new RectTransform(btn);
        rt.SizeDelta = new Vector2(200, 100);
        rt.AnchoredPosition = new Vector2(100, -300);
        return btn.AddBehaviour<PressRecorder>();
    }

    /// <summary>
    /// Parses the whole text before the first command runs. The name is given twice because both
    /// parsing and running put it in their messages.
    /// </summary>
    private void Run(string script) => new ScriptRunner(_host.Engine).Run(ScriptRunner.Parse(script, "test.txt"), "test.txt");

    /// <summary>
    /// Only the parser is called here. Blank lines and comments count towards the line number, as
    /// the second case shows: its faulty tap is the third line of the text.
    /// </summary>
    [Theory]
    [InlineData("wait\n", "test.txt line 1: wait takes 1 value")]
    [InlineData("# start\n\ntap 10 x\n", "test.txt line 3: not a number: x")]
    [InlineData("wait 1\njump 3\n", "test.txt line 2: unknown command jump")]
    [InlineData("key Hyper\n", "test.txt line 1: unknown key Hyper")]
    [InlineData("drag 1 2 3 4\n", "test.txt line 1: drag takes 5 values")]
    [InlineData("wait -1\n", "test.txt line 1: wait cannot be negative")]
    public void MistakesAreFoundBeforeRunningAndNameTheLine(string script, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(script, "test.txt"));
        // Compares just the start, so a message may go on with more detail, as long as it stays on
        // one line.
        Assert.StartsWith(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void TapsDragsKeysAndWheelGoThroughTheInput()
    {
        var rec = MakeButton();
        _host.Step();
        Run("""
            # the shop button sits right of centre, above the middle
            tap-on Canvas/ShopBtn
            tap 540 960
            key Escape
            wheel 2.5
            drag 100 100 500 100 0.5
            wait 0.25
            """);
        Assert.Equal(new Vector2(320, 330), rec.Presses[0]);
        Assert.Equal(new Vector2(270, 480), rec.Presses[1]);
        Assert.Equal(new Vector2(50, 50), rec.Presses[2]);
        // One press each for tap-on, tap and drag; moving with the pointer held adds none.
        Assert.Equal(3, rec.Presses.Count);
        Assert.Equal(new[] { Key.Escape }, rec.Keys);
        Assert.Equal(2.5f, rec.Wheel);
        // The drag ends at (500, 100) in script units, and the pointer stays there, released,
        // after the command is done.
        Assert.Equal(new Vector2(250, 50), _host.Engine.Input.PointerPosition);
        Assert.False(_host.Engine.Input.PointerHeld);
    }

    [Fact]
    public void ASetScriptSpacePlacesTapsAndDragsInsideIt()
    {
        var rec = MakeButton();
        _host.Step();
        // A game fitting its layout into a 300×400 px part of the window, 100 px in and 200 px down.
        _host.Engine.Ui.ScriptSpace = new RectF(100, 200, 300, 400);
        Run("tap 540 960\ndrag 0 0 1080 1920 0.1\n");
        // Script units are scaled into the given part and then shifted: 540/1080 of 300 plus 100
        // is 250, and 960/1920 of 400 plus 200 is 400. The drag's corners land on the part's own
        // corners in the same way.
        Assert.Equal(new Vector2(250, 400), rec.Presses[0]);
        Assert.Equal(new Vector2(100, 200), rec.Presses[1]);
        Assert.Equal(new Vector2(400, 600), _host.Engine.Input.PointerPosition);

        _host.Engine.Ui.ScriptSpace = null;
        Run("tap 540 960");
        Assert.Equal(new Vector2(270, 480), rec.Presses[2]);
    }

    [Fact]
    public void ExpectTextAndMissingElementsStopTheRunWithTheLine()
    {
        var rec = MakeButton();
        rec.Text = "Shop";
        _host.Step();
        Run("expect-text Canvas/ShopBtn Shop");
        Run("expect-text Canvas/ShopBtn \"Shop\"");

        var e = Assert.Throws<ScriptException>(() => Run("wait 0.1\nexpect-text Canvas/ShopBtn Bank"));
        Assert.Equal("test.txt line 2: Canvas/ShopBtn shows \"Shop\", expected \"Bank\"", e.Message);
        e = Assert.Throws<ScriptException>(() => Run("tap-on Canvas/Nothing"));
        Assert.Equal("test.txt line 1: no element at Canvas/Nothing", e.Message);
        rec.GameObject.SetActive(false);
        e = Assert.Throws<ScriptException>(() => Run("tap-on Canvas/ShopBtn"));
        Assert.Equal("test.txt line 1: the element Canvas/ShopBtn is hidden", e.Message);
    }

    [Fact]
    public void QuitEndsTheScriptAndScreenshotsAreWritten()
    {
        var shot = Path.Combine(_host.DataDir, "shots", "a.png");
        var runner = new ScriptRunner(_host.Engine);
        long before = _host.Engine.Time.FrameCount;
        bool finished = runner.Run(ScriptRunner.Parse($"wait 0.1\nscreenshot {shot}\nquit\nwait 10\n"));
        // False tells the caller that the script was cut short: quit ended it before the wait of
        // 10 s.
        Assert.False(finished);
        Assert.True(_host.Engine.QuitRequested);
        // The 0.1 s wait takes six or seven frames, depending on rounding; the final wait would
        // have added hundreds.
        Assert.InRange(_host.Engine.Time.FrameCount - before, 6, 7);
        // A PNG file starts with the byte 0x89. The test does not create the shots folder itself,
        // so a missing folder must not stop the screenshot.
        Assert.Equal(0x89, File.ReadAllBytes(shot)[0]);
    }
}
