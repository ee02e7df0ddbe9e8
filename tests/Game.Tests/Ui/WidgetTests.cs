/*
 * Runs single widgets in a headless host set up by GameUi.Register. The tests build a few objects,
 * let simulated time pass or feed in pointer input, and then read positions, flags and scales.
 * Nothing moves until the host is stepped, so the step lengths are part of what is tested.
 */
using System.Numerics;
using Hearth.Platform;
using Hearth.Testing;
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new(GameUi.Register);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The 200 wide tile scrolls at 30 units a second, so one period lasts 200/30, about 6.7 s.
    /// </summary>
    [Fact]
    public void MarqueeStartsAfterASecondAndWrapsByOneTile()
    {
        var row = UiRoot.NewObject("Marquee");
        var tile = Kit.Node(row, "Tile", 200, 40);
        _ = tile;
        var m = row.AddBehaviour<MoveText>();
        m.GetTileSize();
        _host.StepSeconds(0.9f);
        Assert.Equal(0f, row.Transform.LocalPosition.X);
        // This ends 1.1 s plus half a period after the start. Less the one-second wait that is 100
        // units and about 3 more, inside the range of 95 to 105.
        _host.StepSeconds(0.2f + 200f / 30f / 2f);
        Assert.InRange(-row.Transform.LocalPosition.X, 95f, 105f);
        // A full period of 200/30 s later it is back at the same offset.
        float x = row.Transform.LocalPosition.X;
        _host.StepSeconds(200f / 30f);
        Assert.InRange(row.Transform.LocalPosition.X, x - 1f, x + 1f);
    }

    [Fact]
    public void TabButtonsAreExclusiveAndShowTheirContents()
    {
        var bar = UiRoot.NewObject("Bar");
        var pages = new List<SceneObject>();
        var tabs = new List<TabBtn>();
        var seen = new List<(bool, string)>();
        for (int i = 0; i < 3; i++)
        {
            var t = Toggle.Create(bar, "Tab" + i, Palette.Cream, Palette.Green, 100, 60);
            var page = Kit.Node(null, "Page" + i);
            page.SetActive(false);
            var tab = new TabBtn { customArg = "t" + i };
            tab.contents.Add(page);
            t.GameObject.AddBehaviour(tab);
            // Subscribed before the first activation, so that one is recorded too.
            tab.onActiveChange += (on, arg) => seen.Add((on, arg));
            pages.Add(page);
            tabs.Add(tab);
        }

        tabs[0].SetActive(true);
        _host.Step();
        _host.Input.TapOn(tabs[2].GameObject);
        _host.Step(2);
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.isActived));
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.ActiveSelf));
        // The old tab goes off before the new one comes on, and t1 was never active, so it reports
        // nothing.
        Assert.Equal(new[] { (true, "t0"), (false, "t0"), (true, "t2") }, seen);
    }

    /// <summary>
    /// The name x is given twice and the first sprite wins. A null entry is reported under the
    /// atlas name, and looking it up gives null.
    /// </summary>
    [Fact]
    public void AtlasKeepsTheFirstSpriteOfANameAndReportsMissingOnes()
    {
        var a = new Sprite("a", 1, 1);
        var b = new Sprite("b", 1, 1);
        var atlas = new AtlasPro("Sprites", new Sprite?[] { a, null, b }, new[] { "x", "y", "x" });
        Assert.Same(a, atlas.GetSprite("x"));
        Assert.Null(atlas.GetSprite("y"));
        Assert.Contains(_host.Engine.Log.Lines, l => l.Text == "null sprite for Sprites");
    }

    [Fact]
    public void ButtonScaleShrinksWhilePressedAndComesBack()
    {
        var b = Kit.Button(UiRoot.NewObject("Root"), "Btn", 300, 120, Palette.Green, null);
        // Off, so that the measured scale comes from UIButtonScale alone.
        b.PressFeedback = false;
        b.At(0.5f, 0.5f);
        var s = b.GameObject.AddBehaviour<UIButtonScale>();
        _host.Step();
        var centre = InputDriver.ScreenCenterOf(b.GameObject);
        // Uses the raw pointer instead of TapOn, because the scale has to be read while the button
        // is still held down.
        _host.Input.Raw.Pointer = centre;
        _host.Input.Raw.PointerDown = true;
        _host.StepSeconds(0.2f);
        Assert.Equal(0.95f, b.Transform.LocalScale.X, 3);
        _host.Input.Raw.PointerDown = false;
        _host.StepSeconds(0.2f);
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
        _ = s;
    }
}
