using System.Diagnostics;
using Hearthlands.KillCampaign;

namespace Hearthlands.Desktop.Tests;

/// <summary>A fact that needs an X server of its own to take away (Xvfb); skipped, saying so, without one.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) Skip = "Needs Linux with Xvfb (apt-get install xvfb)";
    }
}

public sealed class DisplayLossTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-display-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [XvfbFact]
    public async Task When_the_display_goes_away_the_window_game_saves_before_it_ends()
    {
        var (data, script) = await Campaign.Prepare(Path.Combine(_dir, "game"));
        // A fresh X server now and then loses a window at its very start: a few tries.
        long lost = 0;
        for (int attempt = 1; lost == 0; attempt++)
        {
            var xvfb = StartXvfb(out var display);
            try
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { GameProcess.Program, "--data-dir", data, "--script", script }) psi.ArgumentList.Add(a);
                psi.Environment["DISPLAY"] = display;
                psi.Environment.Remove("WAYLAND_DISPLAY");
                using var game = GameProcess.Start(psi);
                if (!await Campaign.WaitForPlay(game, data, TimeSpan.FromSeconds(60)))
                {
                    Assert.True(attempt < 3, $"the window game did not start playing: exit {(game.HasExited ? game.ExitCode : -1)}: {game.StandardError}");
                    continue;
                }

                await Task.Delay(1000);
                lost = DateTimeOffset.Now.ToUnixTimeSeconds();
                xvfb.Kill();
                await game.WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Contains("The connection to the display was lost; the game is saved and ends", File.ReadAllText(Path.Combine(data, "log.txt")));
            }
            finally
            {
                if (!xvfb.HasExited) xvfb.Kill();
                xvfb.Dispose();
            }
        }

        var (save, err) = await Campaign.Export(data, Path.Combine(_dir, "after.json"));
        Assert.True(save != null, err);
        using (save)
        {
            // Saved when the display went, with the purchases made until then.
            var saved = save.RootElement.GetProperty("Saved");
            Assert.InRange(saved.GetProperty("DataJson").GetProperty("QuitTime").GetInt64(), lost, lost + 5);
            Assert.True(saved.GetProperty("ProduceInfo").GetProperty("OfflineTimeGain").GetProperty("Level").GetInt32() > 0);
        }
    }

    private static Process StartXvfb(out string display)
    {
        for (int n = 400 + Environment.ProcessId % 200; n < 1000; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1024x1280x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < until) Thread.Sleep(20);
            if (p.HasExited) continue;
            display = $":{n}";
            return p;
        }

        throw new InvalidOperationException("no free display number for Xvfb");
    }
}
