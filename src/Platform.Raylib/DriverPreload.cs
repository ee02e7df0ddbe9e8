using System.Runtime.InteropServices;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Loads the software renderer's libraries (Mesa's GLX library and its driver, with LLVM: about 30 ms of
/// loading and linking) on a thread of its own, started with the window's opening: the window library meets
/// them loaded when it sets up GLX, after the work of its own start. Only where the display renders in software
/// (an X server without direct rendering, as Xvfb, or LIBGL_ALWAYS_SOFTWARE set), so it is the driver Mesa would
/// load; elsewhere, or where the files are not found, nothing is loaded ahead. The libraries are opened as Mesa
/// opens them and stay loaded, as they do once the window has them.
/// </summary>
internal static class DriverPreload
{
    private const int RtldLazy = 1, RtldNow = 2, RtldGlobal = 0x100, LinkMapInfo = 2;

    // The window library's own X11 extension libraries go first: each loads in a moment, and the window's start,
    // which loads them too, then does not wait behind the driver (one library loads at a time in a process).
    private static readonly string[] WindowLibraries =
        ["libXi.so.6", "libXrandr.so.2", "libXcursor.so.1", "libXinerama.so.1", "libX11-xcb.so.1", "libXrender.so.1", "libXext.so.6", "libXxf86vm.so.1"];

    [DllImport("libc.so.6", EntryPoint = "dlopen")]
    private static extern nint DlOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string file, int mode);

    [DllImport("libc.so.6", EntryPoint = "dlinfo")]
    private static extern int DlInfo(nint handle, int request, out nint info);

    /// <summary>Whether the window on this X connection will be drawn by Mesa's software driver, so loading it ahead pays.</summary>
    public static bool Pays(nint display) => OperatingSystem.IsLinux() && display != 0 && RendersInSoftware(display);

    /// <summary>
    /// Starts loading, from the thread about to open the window: threads started while a library is being loaded
    /// wait for it, so the window's own thread is under way first.
    /// </summary>
    public static void Start() => new Thread(Load) { Name = "Driver preload", IsBackground = true }.Start();

    /// <summary>
    /// Mesa draws in software where the X server offers no direct rendering (neither DRI3 nor DRI2), or where it is
    /// told to.
    /// </summary>
    internal static bool RendersInSoftware(nint display)
    {
        var always = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(always) && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query)) return false;
        unsafe
        {
            var has = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)query;
            int op, ev, err;
            fixed (byte* dri3 = "DRI3\0"u8, dri2 = "DRI2\0"u8)
            {
                return has(display, dri3, &op, &ev, &err) == 0 && has(display, dri2, &op, &ev, &err) == 0;
            }
        }
    }

    private static void Load()
    {
        try
        {
            foreach (var lib in WindowLibraries) DlOpen(lib, RtldLazy);
            var glx = DlOpen("libGLX_mesa.so.0", RtldLazy);
            if (DriverPath(glx) is { } driver) DlOpen(driver, RtldNow | RtldGlobal);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Loaded by the window library in its time, as without this.
        }
    }

    /// <summary>
    /// The software driver as Mesa finds it: in the folders LIBGL_DRIVERS_PATH names when it is set, else in the
    /// "dri" folder beside Mesa's GLX library. Null when there is none.
    /// </summary>
    internal static string? DriverPath(nint glx)
    {
        var dirs = new List<string>();
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } paths) dirs.AddRange(paths.Split(':', StringSplitOptions.RemoveEmptyEntries));
        else if (glx != 0 && DlInfo(glx, LinkMapInfo, out var map) == 0 && map != 0)
        {
            // A link map starts with the load address and then the file's name.
            var name = Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(map, IntPtr.Size));
            if (Path.GetDirectoryName(name) is { Length: > 0 } dir) dirs.Add(Path.Combine(dir, "dri"));
        }

        foreach (var dir in dirs)
        {
            var path = Path.Combine(dir, "swrast_dri.so");
            if (File.Exists(path)) return path;
        }

        return null;
    }
}
