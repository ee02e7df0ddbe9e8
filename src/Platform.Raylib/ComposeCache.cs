using System.Runtime.InteropServices;

namespace Hearth.Platform.Raylib;

/// <summary>
/// The X input method reads the keyboard's compose table (half a megabyte of text for a UTF-8 locale) each time
/// the window library opens it, twice while the window opens: some 25 ms of the start. Xlib keeps a compiled copy
/// in a folder when it is given one (XCOMPOSECACHE), so the game gives it a folder of its own cache, and each
/// start after the first maps that copy instead. Typing is unchanged: the same table, read quicker. A folder the
/// player chose is left as it is, and for root, whose copies Xlib never keeps, nothing is set.
/// </summary>
internal static class ComposeCache
{
    public const string Variable = "XCOMPOSECACHE";
    public const string FolderName = "compose";

    [DllImport("libc.so.6", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc.so.6", EntryPoint = "getenv")]
    private static extern nint GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc.so.6", EntryPoint = "getuid")]
    private static extern uint GetUid();

    /// <summary>Points Xlib at the folder under the game's cache folder; the folder it uses, or null where nothing was set.</summary>
    public static string? Use(string cacheFolder)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // Root first: a plain call, where reading a variable first costs the start a compiled stub.
            if (GetUid() == 0 || GetEnv(Variable) != 0) return null;
            var folder = Path.Combine(Path.GetFullPath(cacheFolder), FolderName);
            Directory.CreateDirectory(folder);
            // Set for Xlib, which reads the process's own environment, before the window library starts.
            return SetEnv(Variable, folder, 0) == 0 ? folder : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                       or DllNotFoundException or EntryPointNotFoundException)
        {
            // The table is read as it always was.
            return null;
        }
    }
}
