using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hearth.Testing;

/// <summary>
/// A display for the window when there is none (CI, a server): starts Xvfb on a free display number as a
/// child process and points DISPLAY at it. Disposing stops the server it started.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;
    private readonly bool _ownsDisplayVariable;
    private nint _hold;

    private VirtualDisplay(Process? xvfb, string display, nint hold = 0, bool ownsDisplayVariable = true)
    {
        _xvfb = xvfb;
        Display = display;
        _hold = hold;
        _ownsDisplayVariable = ownsDisplayVariable;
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

        var display = Start(out reason, width, height, fresh: false);
        if (display == null) reason = "no DISPLAY is set and " + reason;
        else SetDisplay(display.Display);
        return display;
    }

    /// <summary>
    /// Starts a new Xvfb that nobody has connected to yet, as a desktop's X server is before the first program
    /// opens a window; DISPLAY of this process is left alone (give <see cref="Display"/> to a child process).
    /// Like a desktop's server, it resets itself whenever its last client leaves, and a client connecting
    /// during that reset is refused; with <paramref name="quitWhenLastClientLeaves"/> it ends instead, so that
    /// moment is never survived. Null (with the reason) when Xvfb cannot be started.
    /// </summary>
    public static VirtualDisplay? StartFresh(out string reason, bool quitWhenLastClientLeaves = false, int width = 1280, int height = 1024)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "Xvfb is only started on Linux";
            return null;
        }

        return Start(out reason, width, height, fresh: true, terminate: quitWhenLastClientLeaves);
    }

    private static readonly object NumberGate = new();
    private static int _nextNumber = 90 + Environment.ProcessId % 50 * 5;

    private static VirtualDisplay? Start(out string reason, int width, int height, bool fresh, bool terminate = true)
    {
        reason = "";
        string? exe = FindOnPath("Xvfb");
        if (exe == null)
        {
            reason = "Xvfb is not installed (apt-get install xvfb)";
            return null;
        }

        while (true)
        {
            int n;
            lock (NumberGate)
            {
                if (_nextNumber >= 1000) break;
                n = _nextNumber++;
            }

            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(exe)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // -terminate: the server ends when its last client goes, so it cannot outlive us even if we crash
            // (we hold one connection open until disposed). A fresh display has no holder and is stopped by
            // disposing.
            var args = new List<string> { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" };
            if (terminate) args.Add("-terminate");
            foreach (var a in args) psi.ArgumentList.Add(a);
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

            if (fresh) return new VirtualDisplay(p, $":{n}", 0, ownsDisplayVariable: false);

            nint hold = 0;
            for (int tries = 0; tries < 50 && hold == 0; tries++)
            {
                hold = OpenX($":{n}");
                if (hold == 0) Thread.Sleep(50);
            }

            if (hold == 0)
            {
                p.Kill();
                p.Dispose();
                reason = "Xvfb started but does not accept connections";
                return null;
            }

            return new VirtualDisplay(p, $":{n}", hold);
        }

        reason = "no free display number for Xvfb";
        return null;
    }

    /// <summary>
    /// Whether an X server holds display number n. A lock left by a server that was killed names a process that
    /// is gone: that number is free again (its lock and socket are cleared), or every killed run would use one up.
    /// </summary>
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid > 0 && Directory.Exists($"/proc/{pid}")) return true;
            File.Delete(lockFile);
            File.Delete(socket);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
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

    private static unsafe nint OpenX(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)) return 0;
        var name = global::System.Text.Encoding.UTF8.GetBytes(display + "\0");
        fixed (byte* p = name) return ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(p);
    }

    private static unsafe void CloseX(nint dpy)
    {
        if (dpy == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return;
        ((delegate* unmanaged[Cdecl]<nint, int>)close)(dpy);
    }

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
        CloseX(_hold);
        _hold = 0;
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
        if (!_ownsDisplayVariable) return;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        UnsetEnv("DISPLAY");
    }
}
