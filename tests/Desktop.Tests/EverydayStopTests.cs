using System.Runtime.InteropServices;
using Hearth.Testing;
using Hearthlands.KillCampaign;

namespace Hearthlands.Desktop.Tests;

/// <summary>
/// The game as a child process, stopped the ways a player's game is stopped: killed, signalled, or asked to share
/// its data folder. Headless runs keep to the clock here (--real-time), so that stopping them from outside means
/// what it would mean to a player.
/// </summary>
public sealed class EverydayStopTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-stop-").FullName;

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

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [LinuxFact]
    public async Task A_kill_at_random_moments_of_play_keeps_all_but_the_last_moments_and_never_splits_a_payment()
    {
        // A handful of kills here; tools/KillCampaign runs the long campaign.
        var results = await Campaign.Run(runs: 4, parallel: 4, min: 0.2, max: 9, seed: 12, Path.Combine(_dir, "kills"));
        Assert.All(results, r =>
        {
            Assert.True(r.Fault == null, r.ToString());
            Assert.True(r.Purchases > 0, r.ToString());
            // A purchase is on disk at the end of its frame; the payouts within five seconds.
            Assert.True(r.LostSeconds < 1, r.ToString());
            Assert.True(r.SaveAge is <= 6, r.ToString());
        });
    }

    [LinuxFact]
    public async Task SIGTERM_SIGHUP_and_SIGINT_are_each_a_normal_quit_that_saves()
    {
        var signals = new (string Name, int Number)[] { ("SIGTERM", 15), ("SIGHUP", 1), ("SIGINT", 2) };
        await Task.WhenAll(signals.Select(s => QuitsAndSaves(s.Name, s.Number)));
    }

    private async Task QuitsAndSaves(string name, int signal)
    {
        var (data, script) = await Campaign.Prepare(Path.Combine(_dir, name));
        using var game = GameProcess.Start("--headless", "--real-time", "--data-dir", data, "--script", script);
        Assert.True(await Campaign.WaitForPlay(game, data, TimeSpan.FromSeconds(40)), game.StandardError);
        await Task.Delay(1500);
        long sent = DateTimeOffset.Now.ToUnixTimeSeconds();
        Assert.Equal(0, kill(game.Id, signal));
        await game.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(game.ExitCode == 0, $"{name}: exit {game.ExitCode}: {game.StandardError}");
        Assert.Contains($"Quitting on {name}", Read(Path.Combine(data, "log.txt")));
        var (save, err) = await Campaign.Export(data, Path.Combine(_dir, name, "after.json"));
        Assert.True(save != null, err);
        using (save)
        {
            // The quit's own save: the currencies as they were when the signal came, the purchases with them.
            var saved = save.RootElement.GetProperty("Saved");
            Assert.InRange(saved.GetProperty("DataJson").GetProperty("QuitTime").GetInt64(), sent, sent + 5);
            Assert.True(saved.GetProperty("ProduceInfo").GetProperty("OfflineTimeGain").GetProperty("Level").GetInt32() > 0);
        }
    }

    private static string Read(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }
}
