using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hearth.Platform.Raylib;

/// <summary>
/// A display for the window when there is none (CI, a server): starts Xvfb on a free display number as a
/// child process and points DISPLAY at it. Disposing stops the server it started.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private VirtualDisplay(Process? xvfb, string display)
    {
        _xvfb = xvfb;
        Display = display;
    }

    public string Display { get; }

    /// <summary>True when this object started the X server (false when a display was already set).</summary>
    public bool Started => _xvfb != null;

    /// <summary>
    /// Uses DISPLAY when it is set, else starts Xvfb. Returns null (with the reason) when neither works.
    /// </summary>
    public static VirtualDisplay? Ensure(out string reason, int width = 1280, int height = 1024)
    {
        reason = "";
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            return new VirtualDisplay(null, current);
        }

        if (!OperatingSystem.IsLinux())
        {
            reason = "no DISPLAY and Xvfb is only started on Linux";
            return null;
        }

        string? exe = FindOnPath("Xvfb");
        if (exe == null)
        {
            reason = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
            return null;
        }

        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(exe)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process p;
            try
            {
                p = Process.Start(psi)!;
            }
            catch (Exception e) when (e is global::System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                reason = $"Xvfb could not be started: {e.Message}";
                return null;
            }

            // Drain its output so it never blocks on a full pipe.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue;
            if (!File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                p.Kill();
                p.Dispose();
                reason = "Xvfb did not come up within 10 s";
                return null;
            }

            Thread.Sleep(100);
            SetDisplay($":{n}");
            return new VirtualDisplay(p, $":{n}");
        }

        reason = "no free display number for Xvfb";
        return null;
    }

    /// <summary>Sets DISPLAY for this process, in the native environment too (where GLFW reads it).</summary>
    private static void SetDisplay(string value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        SetEnv("DISPLAY", value, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = global::System.IO.Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }

        return File.Exists("/usr/bin/Xvfb") ? "/usr/bin/Xvfb" : null;
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        _xvfb.Dispose();
        Environment.SetEnvironmentVariable("DISPLAY", null);
        UnsetEnv("DISPLAY");
    }
}
