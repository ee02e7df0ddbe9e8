using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Hearth.Platform.Raylib;

/// <summary>
/// The window library Raylib carries inside its own file without exporting it: its functions are found through
/// that file's symbol table, placed where Raylib's exported <c>InitWindow</c> shows the file was loaded.
/// </summary>
internal static class RaylibInside
{
    /// <summary>Where the window library's function of that name is in this process; 0, with why, where it cannot be found.</summary>
    public static nint Find(string function, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "only looked for on Linux";
            return 0;
        }

        var path = LoadedLibraryPath("libraylib.so");
        if (path == null)
        {
            why = "Raylib's library is not among the loaded ones";
            return 0;
        }

        try
        {
            var symbols = ElfSymbols.Read(path, "InitWindow", function);
            if (!symbols.TryGetValue("InitWindow", out var initAt) || !symbols.TryGetValue(function, out var at))
            {
                why = $"{path} carries no symbol table for the window library";
                return 0;
            }

            var init = NativeLibrary.GetExport(NativeLibrary.Load(path), "InitWindow");
            return init - (nint)initAt + (nint)at;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException or ArgumentException
                                       or OverflowException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            why = e.Message;
            return 0;
        }
    }

    private static readonly Dictionary<string, string> LoadedPaths = new(StringComparer.Ordinal);

    /// <summary>
    /// Where a loaded library's file is, from the process's memory map (long in a .NET process: the answer is kept,
    /// as a loaded library stays where it is).
    /// </summary>
    internal static string? LoadedLibraryPath(string fileName)
    {
        lock (LoadedPaths)
        {
            if (LoadedPaths.TryGetValue(fileName, out var known)) return known;
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                var p = line[slash..].Trim();
                if (global::System.IO.Path.GetFileName(p) != fileName) continue;
                LoadedPaths[fileName] = p;
                return p;
            }

            return null;
        }
    }

    /// <summary>
    /// Values of named symbols in an ELF file's symbol tables (the full one and the exported one). Raylib's file is
    /// read once for all the window library's functions we look for, and the answers kept: the window's hooks and
    /// its opening look them up one after another.
    /// </summary>
    internal static class ElfSymbols
    {
        private static readonly string[] WindowLibrary =
            ["InitWindow", "glfwInit", "glfwSetMouseButtonCallback", "glfwSetWindowRefreshCallback", "glfwMakeContextCurrent"];

        private static readonly Dictionary<string, Dictionary<string, ulong>> Known = new(StringComparer.Ordinal);

        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            lock (Known)
            {
                // Looked for already: the window library's functions always are, with the first look.
                if (!Known.TryGetValue(path, out var all) || names.Any(n => !all.ContainsKey(n) && !WindowLibrary.Contains(n)))
                {
                    all = Scan(path, names.Union(WindowLibrary).ToArray());
                    Known[path] = all;
                }

                var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
                foreach (var n in names)
                {
                    if (all.TryGetValue(n, out var v)) found[n] = v;
                }

                return found;
            }
        }

        private static Dictionary<string, ulong> Scan(string path, string[] names)
        {
            var data = File.ReadAllBytes(path);
            if (data.Length < 64 || data[0] != 0x7F || data[1] != 'E' || data[2] != 'L' || data[3] != 'F' || data[4] != 2 || data[5] != 1)
            {
                throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
            }

            var wanted = names.Select(n => Encoding.ASCII.GetBytes(n)).ToArray();
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            ulong shoff = U64(data, 0x28);
            int shentsize = U16(data, 0x3A), shnum = U16(data, 0x3C);
            for (int i = 0; i < shnum; i++)
            {
                int sh = checked((int)shoff + i * shentsize);
                uint type = U32(data, sh + 4);
                // 2: the full symbol table, 11: the exported symbols.
                if (type != 2 && type != 11) continue;
                int offset = checked((int)U64(data, sh + 0x18)), size = checked((int)U64(data, sh + 0x20));
                int link = (int)U32(data, sh + 0x28), entsize = checked((int)U64(data, sh + 0x38));
                int strSh = checked((int)shoff + link * shentsize);
                int strOffset = checked((int)U64(data, strSh + 0x18));
                for (int s = offset; entsize > 0 && s + entsize <= offset + size; s += entsize)
                {
                    ulong value = U64(data, s + 8);
                    if (value == 0 || (data[s + 4] & 0xF) != 2) continue; // functions only
                    // Names are compared as bytes: the table holds thousands, and only a few are wanted.
                    int at = strOffset + (int)U32(data, s);
                    foreach (var w in wanted)
                    {
                        if (at + w.Length < data.Length && data[at + w.Length] == 0 && data.AsSpan(at, w.Length).SequenceEqual(w))
                        {
                            found.TryAdd(Encoding.ASCII.GetString(w), value);
                        }
                    }
                }
            }

            return found;
        }

        private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at));
        private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at));
        private static ulong U64(byte[] d, int at) => BinaryPrimitives.ReadUInt64LittleEndian(d.AsSpan(at));
    }
}
