using System.Runtime.InteropServices;
using Hearth.Platform;

namespace Hearthlands;

/// <summary>
/// The X server going away (a logout, a crashed desktop, a remote session that drops) ends the process from
/// inside the window library, with no quit. On X11 the library first calls an I/O error handler: the game's
/// handler saves there (every module hears the quit and the store is written), and then the library ends the
/// process (exit code 1). Nothing touches the window any more after the connection is lost.
/// </summary>
internal static class DisplayLoss
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IOErrorHandler(nint display);

    // Kept alive for as long as the handler is installed.
    private static IOErrorHandler? _handler;
    private static Engine? _engine;

    [DllImport("libX11.so.6")]
    private static extern nint XSetIOErrorHandler(nint handler);

    /// <summary>Saves the engine's game if its X display is lost. Does nothing where there is no X11.</summary>
    public static void Watch(Engine engine)
    {
        _engine = engine;
        if (!OperatingSystem.IsLinux() || _handler != null) return;
        try
        {
            _handler = OnIOError;
            XSetIOErrorHandler(Marshal.GetFunctionPointerForDelegate(_handler));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _handler = null;
        }
    }

    public static void Forget(Engine engine)
    {
        if (ReferenceEquals(_engine, engine)) _engine = null;
    }

    private static int OnIOError(nint display)
    {
        var engine = _engine;
        if (engine == null || engine.IsDisposed) return 0;
        try
        {
            engine.Log.Error("The connection to the display was lost; the game is saved and ends");
            engine.Quit(teardown: false);
        }
        catch (Exception e)
        {
            try
            {
                engine.Log.Error($"Saving after the display was lost failed: {e.Message}");
            }
            catch (Exception)
            {
            }
        }

        return 0;
    }
}
