using System.Numerics;

namespace Hearth.Platform.Tests.Ui;

/// <summary>A press released before the next frame (a quick click, a touchpad tap) still counts, on any backend.</summary>
public sealed class QuickTapTests
{
    private static readonly Vector2 Centre = new(540, 960);

    // Each frame's raw state: 'd' held down, 't' a press and release since the last frame, 'T' both (pressed
    // again after the tap), '.' nothing. The pointer shows pressed on the frames marked '#'.
    [Theory]
    [InlineData("t..", "#..", 1)]
    [InlineData("tt...", "#.#..", 2)]
    [InlineData("ttt...", "#.#.#.", 3)]
    [InlineData("dt...", "#.#..", 2)]
    [InlineData("tdd.", "#.#.", 2)]
    [InlineData("Tdd.", "#.#.", 2)]
    [InlineData("dd.", "##.", 1)]
    public void Taps_between_frames_are_shown_pressed_for_one_frame_and_click(string raw, string shown, int clicks)
    {
        using var host = new UiHost();
        int clicked = 0;
        Button.Create(host.Root(), "Btn", Color.White, 300, 300, () => clicked++);
        host.Step();
        host.Raw.Pointer = host.Ui.ReferenceToScreen(Centre);
        var seen = "";
        foreach (var c in raw)
        {
            host.Raw.PointerDown = c is 'd' or 'T';
            host.Raw.PointerTapped = c is 't' or 'T';
            host.Step();
            seen += host.Engine.Input.PointerHeld ? '#' : '.';
        }

        Assert.Equal(shown, seen);
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void The_driver_plays_quick_taps_and_quick_key_presses()
    {
        using var host = new UiHost();
        int clicked = 0, backs = 0;
        var button = Button.Create(host.Root(), "Btn", Color.White, 300, 300, () => clicked++);
        host.Step();
        var at = InputDriver.ScreenCenterOf(button.GameObject);
        for (int i = 0; i < 3; i++) host.Input.QuickTapPixels(at);
        Assert.Equal(3, clicked);

        for (int i = 0; i < 2; i++)
        {
            host.Raw.KeysTapped.Add(Key.Escape);
            host.Step();
            if (host.Engine.Input.BackPressed) backs++;
        }

        for (int i = 0; i < 3; i++)
        {
            host.Step();
            if (host.Engine.Input.BackPressed) backs++;
        }

        Assert.Equal(2, backs);
        Assert.True(host.Input.QuickPressKey(Key.Enter));
        Assert.False(host.Engine.Input.GetKey(Key.Enter));
    }
}
