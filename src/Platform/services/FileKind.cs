using System.Runtime.InteropServices;

namespace Hearth.Platform;

/// <summary>What a path names, looked at without following a symbolic link.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,

    /// <summary>A device, a pipe or a socket.</summary>
    Special,
}

/// <summary>
/// The kind of a path, so that a file the game writes or reads whole is never a device, a pipe or a link to
/// somewhere else. On Linux it asks the system (statx, which has one layout on every architecture); elsewhere it
/// goes by the file's attributes, which do not tell a device from a file.
/// </summary>
public static class FileKinds
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private static bool _noStatx;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && !_noStatx)
        {
            try
            {
                var buffer = new byte[256];
                if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) == 0)
                {
                    int mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
                    return mode switch
                    {
                        0x8000 => FileKind.Regular,
                        0x4000 => FileKind.Directory,
                        0xA000 => FileKind.SymbolicLink,
                        _ => FileKind.Special,
                    };
                }

                int errno = Marshal.GetLastPInvokeError();
                if (errno is 2 or 20) return FileKind.Missing; // ENOENT, ENOTDIR
                if (errno != 38) return FileKind.Special; // anything but ENOSYS: not something to write over
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
            }

            _noStatx = true;
        }

        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>The kind in words, for a message ("a folder").</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        _ => "a device, pipe or socket",
    };
}
