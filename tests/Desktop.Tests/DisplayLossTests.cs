/*
 * Takes the X server away from a running window game and checks that the game still saves. Each
 * try starts a fresh virtual display and a game on it, waits until play has begun, then disposes
 * the display and waits for the game to end. The save is afterwards exported and its quit time
 * compared with the moment of the loss.
 */
using System.Diagnostics;
using Hearth.Testing;
using Hearthlands.KillCampaign;

namespace Hearthlands.Desktop.Tests;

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
        // lost stays 0 until a game has really played, so it serves as the loop's end condition.
        // Tries 1 and 2 may fail to start; a third failure trips the assertion inside. The data
        // folder is shared by the tries.
        for (int attempt = 1; lost == 0; attempt++)
        {
            var xvfb = await Task.Run(() => VirtualDisplay.StartFresh(out var why) ?? throw new InvalidOperationException(why));
            try
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { GameProcess.Program, "--data-dir", data, "--script", script }) psi.ArgumentList.Add(a);
                psi.Environment["DISPLAY"] = xvfb.Display;
                // With the Wayland variable gone, the game can only use the X display that this
                // test controls.
                psi.Environment.Remove("WAYLAND_DISPLAY");
                using var game = GameProcess.Start(psi);
                if (!await Campaign.WaitForPlay(game, data, TimeSpan.FromSeconds(60)))
                {
                    Assert.True(attempt < 3, $"the window game did not start playing: exit {(game.HasExited ? game.ExitCode : -1)}: {game.StandardError}");
                    continue;
                }

                await Task.Delay(1000);
                // Taken just before the display goes, so a save made at the loss cannot carry an
                // earlier second.
                lost = DateTimeOffset.Now.ToUnixTimeSeconds();
                xvfb.Dispose();
                await game.WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Contains("The connection to the display was lost; the game is saved and ends", File.ReadAllText(Path.Combine(data, "log.txt")));
            }
            finally
            {
                // Runs after a failed try as well as after the deliberate loss, where it is the
                // second Dispose on the same display.
                xvfb.Dispose();
            }
        }

        var (save, err) = await Campaign.Export(data, Path.Combine(_dir, "after.json"));
        Assert.True(save != null, err);
        using (save)
        {
            // Saved when the display went, with the purchases made until then.
            var saved = save.RootElement.GetProperty("Saved");
            // Five seconds are allowed between the loss and the save; a quit time from before the
            // loss falls below the range.
            Assert.InRange(saved.GetProperty("DataJson").GetProperty("QuitTime").GetInt64(), lost, lost + 5);
            Assert.True(saved.GetProperty("ProduceInfo").GetProperty("OfflineTimeGain").GetProperty("Level").GetInt32() > 0);
        }
    }
}
