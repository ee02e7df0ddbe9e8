using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Sees mouse presses that are released before the next frame. Raylib keeps only each button's state at the end
/// of a frame's events, so a click shorter than a frame (xdotool, a touchpad tap) leaves no trace in it. The
/// window library underneath reports every press to a callback; we put ours in front of Raylib's, count the
/// presses and hand each event on. The library lives inside Raylib's own file without being exported, so its
/// setter is found through that file's symbol table. Where it cannot be found, short clicks stay unseen and
/// <see cref="Install"/> says why.
/// </summary>
internal static unsafe class QuickClicks
{
    private const int LeftButton = 0, Press = 1;
    private static nint _previous;
    private static int _presses;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the window's mouse button callback. Call once the window is open.</summary>
    public static bool Install(nint window, out string why)
    {
        why = "";
        Installed = false;
        _presses = 0;
        if (window == 0)
        {
            why = "the window has no handle";
            return false;
        }

        var at = RaylibInside.Find("glfwSetMouseButtonCallback", out why);
        if (at == 0) return false;
        var setter = (delegate* unmanaged[Cdecl]<nint, nint, nint>)at;
        _previous = setter(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        Installed = true;
        return true;
    }

    /// <summary>True when the left button was pressed since the last call (released again or not).</summary>
    public static bool TakeLeftPress()
    {
        bool any = _presses > 0;
        _presses = 0;
        return any;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action == Press) _presses++;
        if (_previous != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previous)(window, button, action, mods);
    }
}
