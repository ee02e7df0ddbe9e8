using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Hears the window system ask for the window's picture again (uncovered, resized, shown): while nothing changes
/// the game presents no new frames, so a window that lost its picture must say so. The window library inside
/// Raylib reports it to a callback Raylib leaves unused; its setter is found with <see cref="RaylibInside"/>.
/// Where it cannot be hooked, frames are presented every time, as before.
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
        if (window == 0)
        {
            why = "the window has no handle";
            return false;
        }

        var at = RaylibInside.Find("glfwSetWindowRefreshCallback", out why);
        if (at == 0) return false;
        var setter = (delegate* unmanaged[Cdecl]<nint, nint, nint>)at;
        _previous = setter(window, (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh);
        Installed = true;
        return true;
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
