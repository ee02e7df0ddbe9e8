using BriskPlugin.Data.Json;
using Hearth.Testing;

namespace Hearthlands.Desktop.Tests;

/// <summary>The window of a real start, on an X server of its own: it opens where and as the last run left it.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-window-place-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Runs the game as its own program in a window on the display, as a player starts it.</summary>
    private static async Task<(int Code, string Err)> RunWindow(string display, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args.Prepend(typeof(Program).Assembly.Location)) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var errTask = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        var err = await errTask;
        await p.WaitForExitAsync(new CancellationTokenSource(120_000).Token);
        return (p.ExitCode, err);
    }

    [XvfbFact]
    public async Task TheWindowOpensAsItWasLeftAndAPlaceOffEveryScreenGivesWay()
    {
        using var display = VirtualDisplay.StartFresh(out var why) ?? throw new InvalidOperationException(why);
        var data = Path.Combine(_dir, "window");
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, "desktop.json");
        void Leave(string window) => File.WriteAllText(file, "{\"TypeName\": \"steam\", \"Window\": " + window + "}");
        JToken Left() => JToken.Parse(File.ReadAllText(file))!["Window"];

        Leave("""{"Width": 600, "Height": 800, "X": 70, "Y": 40, "FullScreen": false}""");
        var (code, err) = await RunWindow(display.Display, "--data-dir", data, "--frames", "20");
        Assert.True(code == 0, err);
        var w = Left();
        Assert.Equal((600, 800, 70, 40, false), (w["Width"].AsInt(), w["Height"].AsInt(), w["X"].AsInt(), w["Y"].AsInt(), w["FullScreen"].AsBool()));
        Assert.Equal("steam", JToken.Parse(File.ReadAllText(file))!["TypeName"].AsString());

        // Left full screen on a monitor that is gone: full screen again, on a screen that is there.
        Leave("""{"Width": 600, "Height": 800, "X": 5000, "Y": 40, "FullScreen": true}""");
        var shot = Path.Combine(_dir, "full.png");
        (code, err) = await RunWindow(display.Display, "--data-dir", data, "--frames", "20", "--screenshot", shot);
        Assert.True(code == 0, err);
        var (sw, sh) = Hearth.Platform.Png.ReadSize(shot);
        Assert.True(sw > 600 && sh > 800, $"a full-screen window of {sw}×{sh}");
        Assert.Equal((1280, 1024), (sw, sh));
        w = Left();
        Assert.True(w["FullScreen"].AsBool());
        Assert.Equal((600, 800), (w["Width"].AsInt(), w["Height"].AsInt()));
        Assert.InRange(w["X"].AsInt(), 0, Math.Max(0, sw - 600));
    }
}
