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

    [DllImport("libc.so.6", EntryPoint = "dl_iterate_phdr")]
    private static extern unsafe int IteratePhdr(delegate* unmanaged<PhdrInfo*, nuint, nint, int> callback, nint data);

    /// <summary>The start of the loader's record of one loaded library.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct PhdrInfo
    {
        public nint Address;
        public byte* Name;
    }

    [ThreadStatic] private static string? _sought, _found;

    /// <summary>
    /// Where a loaded library's file is, from the loader's own list (read without waiting for a load going on). A
    /// path found is kept, as a loaded library stays where it is.
    /// </summary>
    internal static unsafe string? LoadedLibraryPath(string fileName)
    {
        lock (LoadedPaths)
        {
            if (LoadedPaths.TryGetValue(fileName, out var known)) return known;
        }

        _sought = "/" + fileName;
        _found = null;
        IteratePhdr(&Found, 0);
        var path = _found;
        if (path == null) return null;
        lock (LoadedPaths) LoadedPaths[fileName] = path;
        return path;
    }

    [UnmanagedCallersOnly]
    private static unsafe int Found(PhdrInfo* info, nuint size, nint data)
    {
        var name = info->Name == null ? null : Marshal.PtrToStringUTF8((nint)info->Name);
        if (name == null || !name.EndsWith(_sought!, StringComparison.Ordinal)) return 0;
        _found = name;
        return 1;
    }

    /// <summary>
    /// Values of named symbols in an ELF file's symbol tables (the full one and the exported one). Raylib's file is
    /// read once for all the window library's functions we look for, and the answers kept: the window's hooks and
    /// its opening look them up one after another. Only the tables are read, not the whole file, and with plain
    /// arrays: the window's opening waits for the first look.
    /// </summary>
    internal static class ElfSymbols
    {
        private static readonly string[] WindowLibrary =
            ["InitWindow", "glfwInit", "glfwSetMouseButtonCallback", "glfwSetWindowRefreshCallback", "glfwMakeContextCurrent"];

        private static readonly Dictionary<string, Symbols> Known = new(StringComparer.Ordinal);

        /// <summary>The values found for the names looked for in one file.</summary>
        internal sealed class Symbols(string[] names, ulong[] values)
        {
            public bool TryGetValue(string name, out ulong value)
            {
                int i = Array.IndexOf(names, name);
                value = i >= 0 ? values[i] : 0;
                return value != 0;
            }

            public bool Covers(string name) => Array.IndexOf(names, name) >= 0;
        }

        public static Symbols Read(string path, params string[] names)
        {
            lock (Known)
            {
                // Looked for already: the window library's functions always are, with the first look.
                if (!Known.TryGetValue(path, out var all) || !Array.TrueForAll(names, all.Covers))
                {
                    var wanted = new List<string>(WindowLibrary);
                    foreach (var n in names)
                    {
                        if (!wanted.Contains(n)) wanted.Add(n);
                    }

                    all = Scan(path, wanted.ToArray());
                    Known[path] = all;
                }

                return all;
            }
        }

        private static Symbols Scan(string path, string[] names)
        {
            using var file = File.OpenHandle(path);
            var head = ReadAt(file, 0, 64);
            if (head[0] != 0x7F || head[1] != 'E' || head[2] != 'L' || head[3] != 'F' || head[4] != 2 || head[5] != 1)
            {
                throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
            }

            var wanted = new byte[names.Length][];
            for (int i = 0; i < names.Length; i++) wanted[i] = Encoding.ASCII.GetBytes(names[i]);
            var values = new ulong[names.Length];
            long shoff = checked((long)U64(head, 0x28));
            int shentsize = U16(head, 0x3A), shnum = U16(head, 0x3C);
            if (shentsize < 0x40) throw new InvalidDataException($"{path} has section headers too short to read");
            var sections = ReadAt(file, shoff, checked(shentsize * shnum));
            for (int i = 0; i < shnum; i++)
            {
                int sh = i * shentsize;
                uint type = U32(sections, sh + 4);
                // 2: the full symbol table, 11: the exported symbols.
                if (type != 2 && type != 11) continue;
                int link = (int)U32(sections, sh + 0x28), entsize = checked((int)U64(sections, sh + 0x38));
                if (entsize < 0x18 || link >= shnum) continue;
                var table = ReadAt(file, checked((long)U64(sections, sh + 0x18)), checked((int)U64(sections, sh + 0x20)));
                int str = link * shentsize;
                var strings = ReadAt(file, checked((long)U64(sections, str + 0x18)), checked((int)U64(sections, str + 0x20)));
                for (int s = 0; s + entsize <= table.Length; s += entsize)
                {
                    ulong value = U64(table, s + 8);
                    if (value == 0 || (table[s + 4] & 0xF) != 2) continue; // functions only
                    // Names are compared as bytes: the table holds thousands, and only a few are wanted.
                    int at = (int)U32(table, s);
                    for (int w = 0; w < wanted.Length; w++)
                    {
                        var name = wanted[w];
                        if (values[w] == 0 && at + name.Length < strings.Length && strings[at + name.Length] == 0 &&
                            strings.AsSpan(at, name.Length).SequenceEqual(name))
                        {
                            values[w] = value;
                        }
                    }
                }
            }

            return new Symbols(names, values);
        }

        private static byte[] ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int length)
        {
            if (offset < 0 || length < 0 || offset + length > RandomAccess.GetLength(file))
            {
                throw new InvalidDataException("an ELF table lies outside its file");
            }

            var bytes = new byte[length];
            for (int done = 0; done < length;)
            {
                int n = RandomAccess.Read(file, bytes.AsSpan(done), offset + done);
                if (n <= 0) throw new InvalidDataException("an ELF file ended inside one of its tables");
                done += n;
            }

            return bytes;
        }

        private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at));
        private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at));
        private static ulong U64(byte[] d, int at) => BinaryPrimitives.ReadUInt64LittleEndian(d.AsSpan(at));
    }
}
