using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Opens the game window on a thread of its own, so the game can build its first scene meanwhile: on a software
/// renderer opening the window and its drawing context takes a good part of the start. Once open, the drawing
/// context is let go on that thread and taken up by the thread that finishes the opening, which draws from then
/// on. The window library's context switch lives inside Raylib's file without being exported, so it is found
/// through that file's symbol table; without it the window opens the usual way, on the caller's thread.
/// </summary>
internal sealed unsafe class WindowOpening
{
    private readonly delegate* unmanaged[Cdecl]<nint, void> _makeCurrent;
    private readonly Thread _thread;
    private ExceptionDispatchInfo? _failure;
    private nint _window;

    private WindowOpening(delegate* unmanaged[Cdecl]<nint, void> makeCurrent, Action open, Action<string> warn)
    {
        _makeCurrent = makeCurrent;
        _thread = new Thread(() => Run(open, warn)) { Name = "Window opening", IsBackground = true };
        _thread.Start();
    }

    /// <summary>Starts opening on a thread of its own; null when the context could not be handed over (open in place).</summary>
    public static WindowOpening? TryStart(Action open, Action<string> warn)
    {
        var makeCurrent = FindMakeCurrent();
        return makeCurrent == null ? null : new WindowOpening(makeCurrent, open, warn);
    }

    /// <summary>The opening has ended, well or not: <see cref="Finish"/> does not wait.</summary>
    public bool IsDone => !_thread.IsAlive;

    /// <summary>Waits for the window and takes its drawing context up on this thread; a failed opening throws here.</summary>
    public void Finish()
    {
        _thread.Join();
        _failure?.Throw();
        _makeCurrent(_window);
    }

    private void Run(Action open, Action<string> warn)
    {
        try
        {
            open();
            _window = (nint)Raylib_cs.Raylib.GetWindowHandle();
            _makeCurrent(0);
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
            if (e is not InvalidOperationException) warn($"The window could not be opened: {e.Message}");
        }
    }

    private static delegate* unmanaged[Cdecl]<nint, void> FindMakeCurrent()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var path = QuickClicks.LoadedLibraryPath("libraylib.so");
        if (path == null) return null;
        try
        {
            var symbols = QuickClicks.ElfSymbols.Read(path, "InitWindow", "glfwMakeContextCurrent");
            if (!symbols.TryGetValue("InitWindow", out var initAt) || !symbols.TryGetValue("glfwMakeContextCurrent", out var at)) return null;
            var init = NativeLibrary.GetExport(NativeLibrary.Load(path), "InitWindow");
            return (delegate* unmanaged[Cdecl]<nint, void>)(init - (nint)initAt + (nint)at);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException or ArgumentException
                                       or OverflowException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
