using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Opens the game window on a thread of its own, so the game can build its first scene meanwhile: on a software
/// renderer opening the window and its drawing context takes a good part of the start. Once open, the drawing
/// context is let go on that thread and taken up by the thread that finishes the opening, which draws from then
/// on. The window library's own context switch is used (it lives inside Raylib's file without being exported, so
/// it is found through that file's symbol table, read once the window library has started); without it, GLX's.
/// Only on X11, whose drawing contexts are GLX ones.
/// </summary>
internal sealed unsafe class WindowOpening
{
    private readonly Thread _thread;
    private delegate* unmanaged[Cdecl]<nint, void> _glfwMakeCurrent;
    private ExceptionDispatchInfo? _failure;
    private nint _window, _glxDisplay, _glxDrawable, _glxContext;

    private WindowOpening(Action open)
    {
        _thread = new Thread(() => Run(open)) { Name = "Window opening", IsBackground = true };
        _thread.Start();
    }

    /// <summary>Starts opening on a thread of its own; null where the context could not be handed over (open in place).</summary>
    public static WindowOpening? TryStart(Action open)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        if (Glx.MakeCurrent == null) return null;
        return new WindowOpening(open);
    }

    /// <summary>The opening has ended, well or not: <see cref="Finish"/> does not wait.</summary>
    public bool IsDone => !_thread.IsAlive;

    /// <summary>Waits for the window and takes its drawing context up on this thread; a failed opening throws here.</summary>
    public void Finish()
    {
        _thread.Join();
        _failure?.Throw();
        if (_glfwMakeCurrent != null) _glfwMakeCurrent(_window);
        else Glx.MakeCurrent(_glxDisplay, _glxDrawable, _glxContext);
    }

    private void Run(Action open)
    {
        try
        {
            open();
            _glfwMakeCurrent = FindGlfwMakeCurrent();
            if (_glfwMakeCurrent != null)
            {
                _window = (nint)Raylib_cs.Raylib.GetWindowHandle();
                _glfwMakeCurrent(0);
                return;
            }

            _glxDisplay = Glx.CurrentDisplay();
            _glxDrawable = Glx.CurrentDrawable();
            _glxContext = Glx.CurrentContext();
            if (_glxContext == 0) throw new InvalidOperationException("The game window could not be opened: its drawing context could not be handed over");
            Glx.MakeCurrent(_glxDisplay, 0, 0);
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
    }

    private static delegate* unmanaged[Cdecl]<nint, void> FindGlfwMakeCurrent() =>
        (delegate* unmanaged[Cdecl]<nint, void>)RaylibInside.Find("glfwMakeContextCurrent", out _);

    /// <summary>GLX's own calls for the current context, from the system's GL library.</summary>
    private static class Glx
    {
        public static readonly delegate* unmanaged[Cdecl]<nint> CurrentDisplay, CurrentDrawable, CurrentContext;
        public static readonly delegate* unmanaged[Cdecl]<nint, nint, nint, int> MakeCurrent;

        static Glx()
        {
            if (!NativeLibrary.TryLoad("libGLX.so.0", out var lib) && !NativeLibrary.TryLoad("libGL.so.1", out lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "glXGetCurrentDisplay", out var display) ||
                !NativeLibrary.TryGetExport(lib, "glXGetCurrentDrawable", out var drawable) ||
                !NativeLibrary.TryGetExport(lib, "glXGetCurrentContext", out var context) ||
                !NativeLibrary.TryGetExport(lib, "glXMakeCurrent", out var make)) return;
            CurrentDisplay = (delegate* unmanaged[Cdecl]<nint>)display;
            CurrentDrawable = (delegate* unmanaged[Cdecl]<nint>)drawable;
            CurrentContext = (delegate* unmanaged[Cdecl]<nint>)context;
            MakeCurrent = (delegate* unmanaged[Cdecl]<nint, nint, nint, int>)make;
        }
    }
}
