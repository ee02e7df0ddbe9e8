using System.Diagnostics;
using Hearth.Testing;

namespace Hearthlands.Desktop.Tests;

public sealed class LaunchTests : IDisposable
{
    private const int Launches = 20;
    private const int AtOnce = 4;
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-launch-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The window opens every time on a display nobody has used yet, as on a desktop right after login: the
    /// game is the X server's first client. Such a server resets itself when its last client leaves and
    /// refuses connections meanwhile, so a look at the display that disconnects before the window connects
    /// crashed the start now and then; every other start here runs on a server that quits at that moment
    /// instead, which makes the same mistake fail every time.
    /// </summary>
    [XvfbFact]
    public async Task The_window_opens_every_time_on_a_fresh_display()
    {
        var failures = new List<string>();
        using var gate = new SemaphoreSlim(AtOnce);
        var runs = Enumerable.Range(0, Launches).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                var failure = await LaunchOnce(i);
                if (failure != null)
                {
                    lock (failures) failures.Add(failure);
                }
            }
            finally
            {
                gate.Release();
            }
        }).ToArray();
        await Task.WhenAll(runs);
        Assert.True(failures.Count == 0, $"{failures.Count} of {Launches} starts failed:\n" + string.Join("\n", failures));
    }

    private async Task<string?> LaunchOnce(int i)
    {
        using var display = await Task.Run(() => VirtualDisplay.StartFresh(out var why, quitWhenLastClientLeaves: i % 2 == 1)
                                                  ?? throw new InvalidOperationException(why));
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.Environment["DISPLAY"] = display.Display;
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--frames", "3", "--data-dir", Path.Combine(_dir, $"run{i}") }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync(new CancellationTokenSource(120_000).Token);
        if (p.ExitCode == 0) return null;
        var lines = (await err).TrimEnd().Split('\n');
        // A process killed by a signal exits with 128 + its number (139: a segmentation fault).
        return $"start {i} on {display.Display}: exit {p.ExitCode}{(p.ExitCode > 128 ? $" (signal {p.ExitCode - 128})" : "")}: {lines[^1]}";
    }
}
