using Hearth.Testing;
using System.Runtime.InteropServices;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>
/// A fact that needs a window: skipped, saying why, only when there is no display and no Xvfb. Under CI
/// (CI=true), where a window is promised, it runs anyway and fails with the reason.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.CanOpen(out var why) && !WindowHost.Required) Skip = $"No window possible: {why}";
    }
}

/// <summary>A theory that needs a window, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.CanOpen(out var why) && !WindowHost.Required) Skip = $"No window possible: {why}";
    }
}

/// <summary>One real window (on Xvfb when no display is set) with an engine, shared by the window tests.</summary>
public sealed class WindowHost : IDisposable
{
    private readonly VirtualDisplay? _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-window-").FullName;

    public WindowHost()
    {
        _display = VirtualDisplay.Ensure(out var reason);
        if (_display == null) throw new InvalidOperationException(reason);
        Backend = new RaylibBackend(540, 960, "Window tests");
        Engine = new Engine(new EngineOptions { DataDir = _dir, Backend = Backend });
    }

    public RaylibBackend Backend { get; }
    public Engine Engine { get; }
    public string Dir => _dir;

    /// <summary>Destroys what earlier tests built, so each test sees only its own scene, and makes the window's engine the test's.</summary>
    public void Clear()
    {
        // The shared window was made in another test's flow of work.
        Engine.MakeCurrent();
        foreach (var o in Engine.Scenes.ActiveScene.Roots.ToArray()) o.Destroy();
        Engine.Step();
    }

    /// <summary>True under CI, which installs Xvfb: a window that cannot be opened there is a failure.</summary>
    public static bool Required => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool CanOpen(out string why)
    {
        why = "";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!OperatingSystem.IsLinux())
        {
            why = "no DISPLAY set";
            return false;
        }

        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin"))
        {
            if (File.Exists(Path.Combine(dir, "Xvfb"))) return true;
        }

        why = "no DISPLAY set and Xvfb is not installed";
        return false;
    }

    public void Dispose()
    {
        Engine.Dispose();
        _display?.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Clicks on the X server the way a user's mouse would (the XTEST extension, as Xvfb offers it).</summary>
internal static partial class XClick
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    public static void Move(int x, int y) => With(d => XTestFakeMotionEvent(d, -1, x, y, 0));

    /// <summary>Presses or releases the key of an X keysym (0xff1b Escape, 'a'…'z' their letters).</summary>
    public static void Key(ulong keysym, bool down) => With(d => XTestFakeKeyEvent(d, XKeysymToKeycode(d, keysym), down ? 1 : 0, 0));

    public static void Button(bool down) => With(d => XTestFakeButtonEvent(d, 1, down ? 1 : 0, 0));

    /// <summary>A press and its release sent together, as xdotool's click does: both arrive before the next frame.</summary>
    public static void QuickClick() => With(d => XTestFakeButtonEvent(d, 1, 1, 0) + XTestFakeButtonEvent(d, 1, 0, 0));

    /// <summary>A key pressed and released together, before the next frame.</summary>
    public static void QuickKey(ulong keysym) => With(d =>
    {
        var code = XKeysymToKeycode(d, keysym);
        return XTestFakeKeyEvent(d, code, 1, 0) + XTestFakeKeyEvent(d, code, 0, 0);
    });

    private static void With(Func<IntPtr, int> act)
    {
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) throw new InvalidOperationException("Cannot connect to the X display");
        act(d);
        XFlush(d);
        XCloseDisplay(d);
    }
}

/// <summary>Sets an environment variable for native code too (the X library reads the C environment).</summary>
internal static partial class NativeEnv
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value == "" ? null : value);
        if (value == "") UnsetEnv(name);
        else SetEnv(name, value, 1);
    }
}
