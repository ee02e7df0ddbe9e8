using System.Diagnostics;

namespace Hearthlands.KillCampaign;

/// <summary>The game's own program as a child process, its output drained so it never blocks on a full pipe.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _err = new();

    private GameProcess(Process process) => _process = process;

    /// <summary>The game program beside this one (the campaign and the tests are built next to it).</summary>
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Hearthlands.dll");

    public static GameProcess Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A display of the caller's is not the child's to use unless asked for.
        psi.Environment.Remove("DISPLAY");
        return Start(psi);
    }

    public static GameProcess Start(ProcessStartInfo psi)
    {
        var p = Process.Start(psi) ?? throw new InvalidOperationException("The game could not be started");
        var g = new GameProcess(p);
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (g._err) g._err.AppendLine(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return g;
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    public string StandardError
    {
        get
        {
            lock (_err) return _err.ToString();
        }
    }

    /// <summary>Runs the game to its end; the exit code and what it said on standard error.</summary>
    public static async Task<(int Code, string Err)> RunAsync(TimeSpan timeout, params string[] args)
    {
        using var g = Start(args);
        await g.WaitAsync(timeout);
        return (g.ExitCode, g.StandardError);
    }

    public async Task WaitAsync(TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            Kill();
            throw new TimeoutException($"The game did not end within {timeout.TotalSeconds} s");
        }

        // The last lines of output arrive after the exit.
        _process.WaitForExit();
    }

    /// <summary>Ends the game at once, as a crash or a power cut would (SIGKILL).</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
