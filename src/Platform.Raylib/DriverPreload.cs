using System.Runtime.InteropServices;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Loads the software renderer's libraries on a thread of their own while the window library starts. The GL driver
/// and the compiler it brings take the system's loader some 30 ms to load, relocate and start, which the window's
/// opening otherwise spends when it first asks for its drawing context; loaded ahead, the driver is found loaded
/// then. Only where the renderer is surely the software one: the display offers no direct rendering (no DRI3 or
/// DRI2, as under Xvfb or over a remote link), or software rendering is asked for. Loading is all it does, with the
/// flags the GL library itself loads its driver with; the libraries stay, as the drawing keeps them anyway.
/// The loader takes one lock for a whole load, which every other load waits for: the driver is loaded only once the
/// window library has loaded its own X libraries (it then reads the keyboard's compose table, needing no loader).
/// </summary>
internal static unsafe class DriverPreload
{
    private const int RtldNow = 0x002, RtldGlobal = 0x100, RtldDiOrigin = 6;

    /// <summary>The software driver's file, in the GL library's own driver folder.</summary>
    public const string SoftwareDriver = "swrast_dri.so";

    /// <summary>The last of its libraries the window library loads as it starts.</summary>
    public const string WindowLibraryLast = "libX11-xcb.so.1";

    /// <summary>How long the driver waits for the window library's libraries before it is loaded all the same.</summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromMilliseconds(50);

    [DllImport("libdl.so.2", EntryPoint = "dlopen")]
    private static extern nint DlOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string file, int mode);

    [DllImport("libdl.so.2", EntryPoint = "dlinfo")]
    private static extern int DlInfo(nint handle, int request, byte* arg);

    /// <summary>Starts loading on a thread of its own (call it just before the window library starts).</summary>
    public static void Start() => new Thread(Load) { Name = "Driver loading", IsBackground = true }.Start();

    /// <summary>Whether the GL library will take its software driver on this display (an open connection).</summary>
    public static bool SoftwareRendering(nint display) =>
        OperatingSystem.IsLinux() && display != 0 &&
        (SoftwareAsked(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE")) || !(HasExtension(display, "DRI3") || HasExtension(display, "DRI2")));

    /// <summary>The GL library's reading of its software switch: set to anything but a word for false.</summary>
    internal static bool SoftwareAsked(string? value) =>
        !string.IsNullOrWhiteSpace(value) && value.Trim().ToLowerInvariant() is not ("0" or "false" or "no" or "n" or "f" or "off");

    /// <summary>The driver folders the GL library looks in, in its order: the ones asked for, else its own beside it.</summary>
    internal static IEnumerable<string> DriverFolders(string? asked, string? beside)
    {
        if (!string.IsNullOrEmpty(asked)) return asked.Split(':', StringSplitOptions.RemoveEmptyEntries);
        return beside != null ? [Path.Combine(beside, "dri")] : [];
    }

    private static void Load()
    {
        try
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (RaylibInside.LoadedLibraryPath(WindowLibraryLast) == null && waited.Elapsed < LongestWait) Thread.Sleep(1);
            // The GL library that talks to the display, then its driver from the folder beside it.
            var glx = DlOpen("libGLX_mesa.so.0", RtldNow | RtldGlobal);
            if (glx == 0) return;
            foreach (var dir in DriverFolders(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"), Origin(glx)))
            {
                var path = Path.Combine(dir, SoftwareDriver);
                if (File.Exists(path))
                {
                    DlOpen(path, RtldNow | RtldGlobal);
                    return;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            // The window's opening loads what it needs itself, as it always did.
        }
    }

    /// <summary>The folder a loaded library's file is in.</summary>
    private static string? Origin(nint handle)
    {
        var buffer = stackalloc byte[4096];
        return DlInfo(handle, RtldDiOrigin, buffer) == 0 ? Marshal.PtrToStringUTF8((nint)buffer) : null;
    }

    private static bool HasExtension(nint display, string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query)) return false;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        int opcode, eventBase, errorBase;
        fixed (byte* p = bytes)
        {
            return ((delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)query)(display, p, &opcode, &eventBase, &errorBase) != 0;
        }
    }
}
