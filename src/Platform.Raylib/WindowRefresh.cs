using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Hears the window system ask for the window's picture again (uncovered, resized, shown): while nothing changes
/// the game presents no new frames, so a window that lost its picture must say so. The window library inside
/// Raylib reports it to a callback Raylib leaves unused; its setter is found as <see cref="QuickClicks"/> finds its
/// own. Where it cannot be hooked, frames are presented every time, as before.
/// </summary>
internal static unsafe class WindowRefresh
{
    private static nint _previous;
    private static int _asked;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the window's refresh callback. Call once the window is open.</summary>
    public static bool Install(nint window, out string why)
    {
        why = "";
        Installed = false;
        if (!OperatingSystem.IsLinux() || window == 0)
        {
            why = window == 0 ? "the window has no handle" : "only looked for on Linux";
            return false;
        }

        var path = QuickClicks.LoadedLibraryPath("libraylib.so");
        if (path == null)
        {
            why = "Raylib's library is not among the loaded ones";
            return false;
        }

        try
        {
            var symbols = QuickClicks.ElfSymbols.Read(path, "InitWindow", "glfwSetWindowRefreshCallback");
            if (!symbols.TryGetValue("InitWindow", out var initAt) || !symbols.TryGetValue("glfwSetWindowRefreshCallback", out var setterAt))
            {
                why = $"{path} carries no symbol table for the window library";
                return false;
            }

            var lib = NativeLibrary.Load(path);
            nint baseAddress = NativeLibrary.GetExport(lib, "InitWindow") - (nint)initAt;
            var setter = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(baseAddress + (nint)setterAt);
            _previous = setter(window, (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException or ArgumentException
                                       or OverflowException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>True when the window asked for its picture since the last call.</summary>
    public static bool TakeAsked() => Interlocked.Exchange(ref _asked, 0) != 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        _asked = 1;
        if (_previous != 0) ((delegate* unmanaged[Cdecl]<nint, void>)_previous)(window);
    }
}
