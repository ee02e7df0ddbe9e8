using System.Numerics;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>The desktop habits of the window: full screen on F11 and Alt+Enter, and its place on the desktop.</summary>
public sealed class FullScreenTests : IClassFixture<WindowHostFixture>
{
    private const ulong F11 = 0xffc8, AltL = 0xffe9, Return = 0xff0d;
    private readonly WindowHostFixture _fx;

    public FullScreenTests(WindowHostFixture fx) => _fx = fx;

    private WindowHost Host => _fx.Host;

    /// <summary>Runs frames, noting whether the game saw a key down in any of them.</summary>
    private bool RunSeeing(Key key, int frames)
    {
        bool seen = false;
        for (int i = 0; i < frames; i++)
        {
            Host.Engine.Step();
            seen |= Host.Engine.Input.GetKey(key);
        }

        return seen;
    }

    [WindowFact]
    public void F11_and_Alt_Enter_switch_full_screen_and_the_game_does_not_get_those_keys()
    {
        Host.Clear();
        var b = Host.Backend;
        var windowed = b.WindowedBounds;
        // Full screen covers the monitor the window is on.
        var monitor = b.Monitors().First(m => windowed.X + windowed.Width / 2 >= m.X && windowed.X + windowed.Width / 2 < m.X + m.Width);
        Assert.Equal(b.ScreenSize, new Vector2(windowed.Width, windowed.Height));
        try
        {
            XClick.Key(F11, true);
            bool seen = RunSeeing(Key.F11, 3);
            XClick.Key(F11, false);
            seen |= RunSeeing(Key.F11, 5);
            Assert.False(seen);
            Assert.True(b.IsFullScreen);
            Assert.Equal(new Vector2(monitor.Width, monitor.Height), b.ScreenSize);
            // What a next start restores is the window as it was, not the full screen.
            Assert.Equal((windowed.Width, windowed.Height), (b.WindowedBounds.Width, b.WindowedBounds.Height));

            XClick.Key(AltL, true);
            XClick.Key(Return, true);
            seen = RunSeeing(Key.Enter, 3);
            XClick.Key(Return, false);
            XClick.Key(AltL, false);
            seen |= RunSeeing(Key.Enter, 5);
            Assert.False(seen);
            Assert.False(b.IsFullScreen);
            Assert.Equal(new Vector2(windowed.Width, windowed.Height), b.ScreenSize);
        }
        finally
        {
            b.SetFullScreen(false);
        }
    }

    [WindowFact]
    public void The_window_goes_where_it_is_put_and_says_where_it_is()
    {
        Host.Clear();
        var b = Host.Backend;
        b.MoveWindow(100, 60);
        Host.Engine.Run(3);
        Assert.Equal((100, 60), (b.WindowedBounds.X, b.WindowedBounds.Y));
    }
}
