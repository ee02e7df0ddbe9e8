using BriskPlugin.Data.Json;
using GameClient;

namespace Hearthlands.Tests.Clients;

/// <summary>The window as the player left it, in desktop.json, and where it may open again.</summary>
public sealed class WindowStateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-window-state-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static readonly (int, int, int, int)[] TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    [Fact]
    public void TheWindowComesBackAsItWasLeftAndTheOtherSettingsStay()
    {
        File.WriteAllText(DesktopSettings.PathIn(_dir), """{"TypeName": "steam", "RewardBreaks": false}""");
        var left = new WindowState(720, 1280, 2100, 30, true);
        Assert.True(DesktopSettings.SaveWindow(_dir, left));
        Assert.Equal(left, DesktopSettings.LoadWindow(_dir));
        var settings = DesktopSettings.Load(_dir);
        Assert.Equal(("steam", false, left), (settings.TypeName, settings.RewardBreaks, settings.Window));

        // No file yet: the defaults are written with it; a broken file is the player's and stays as it is.
        File.Delete(DesktopSettings.PathIn(_dir));
        Assert.Equal(WindowState.Default, DesktopSettings.LoadWindow(_dir));
        Assert.True(DesktopSettings.SaveWindow(_dir, left));
        Assert.Equal("desktop", DesktopSettings.Load(_dir).TypeName);
        File.WriteAllText(DesktopSettings.PathIn(_dir), "{ not json");
        Assert.False(DesktopSettings.SaveWindow(_dir, left));
        Assert.Equal("{ not json", File.ReadAllText(DesktopSettings.PathIn(_dir)));
        Assert.Equal(WindowState.Default, DesktopSettings.LoadWindow(_dir));
    }

    [Theory]
    [InlineData("""{"Width": 10, "Height": 99999, "X": 5, "Y": 6}""", 540, 960, 5, 6)]
    [InlineData("""{"Width": "wide", "Height": 700, "X": "left"}""", 540, 700, null, null)]
    [InlineData("""{"Width": 800, "Height": 600}""", 800, 600, null, null)]
    [InlineData("[]", 540, 960, null, null)]
    public void OddValuesTakeTheirDefaults(string json, int width, int height, int? x, int? y)
    {
        var w = WindowState.FromJson(JToken.Parse(json)!);
        Assert.Equal((width, height, x, y), (w.Width, w.Height, w.X, w.Y));
    }

    [Theory]
    [InlineData(100, 50, true)]
    [InlineData(2000, 100, true)]        // on the second monitor
    [InlineData(-400, 10, true)]         // partly off the left edge, its right part still grabbed
    [InlineData(-500, 10, false)]        // only 40 px of it left on the screen
    [InlineData(5000, 100, false)]       // a monitor that was unplugged
    [InlineData(100, -30, false)]        // the top edge above every screen
    [InlineData(2000, 1040, false)]      // the top edge below the second monitor
    [InlineData(100, 1060, false)]       // on the first only its top 20 px would show
    public void APlaceOffEveryMonitorGivesWayToTheDefault(int x, int y, bool kept)
    {
        var w = new WindowState(540, 960, x, y, false);
        Assert.Equal(kept ? (x, y) : null, w.PlaceOn(TwoMonitors));
    }

    [Fact]
    public void AWindowThatNeverClosedHasNoPlace() => Assert.Null(WindowState.Default.PlaceOn(TwoMonitors));
}
