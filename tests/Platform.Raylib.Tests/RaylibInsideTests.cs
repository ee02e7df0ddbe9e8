/*
 * Looks up functions by name inside the Raylib library loaded in this process, by reading the
 * symbol tables of its ELF file. RaylibFile gives the first two tests that file's path, and calls
 * into Raylib beforehand because a library has no loaded path until something loads it. Off Linux
 * the tests return at once and so pass without checking anything.
 */
namespace Hearth.Platform.Raylib.Tests;

/// <summary>The window library's functions inside Raylib's file, found through its symbol tables.</summary>
public sealed class RaylibInsideTests
{
    private static string RaylibFile()
    {
        // Loaded by the first call into Raylib.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        return RaylibInside.LoadedLibraryPath("libraylib.so") ?? throw new InvalidOperationException("Raylib's library is not loaded");
    }

    [Fact]
    public void The_window_library_is_found_beside_the_exported_functions()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = RaylibFile();
        Assert.True(File.Exists(path));
        var symbols = RaylibInside.ElfSymbols.Read(path, "InitWindow", "glfwPollEvents");
        Assert.True(symbols.TryGetValue("InitWindow", out var init));
        Assert.True(symbols.TryGetValue("glfwPollEvents", out var poll));
        Assert.NotEqual(init, poll);
        // A name the tables lack is left out of Read's result without an exception, while Find
        // below answers 0 and gives a reason.
        Assert.False(symbols.TryGetValue("glfwNoSuchFunction", out _));
        Assert.NotEqual(0, RaylibInside.Find("glfwInit", out var why));
        Assert.Equal("", why);
        Assert.Equal(0, RaylibInside.Find("glfwNoSuchFunction", out why));
        Assert.NotEqual("", why);
    }

    [Fact]
    public void A_file_cut_short_or_not_an_ELF_file_is_refused_plainly()
    {
        if (!OperatingSystem.IsLinux()) return;
        var whole = File.ReadAllBytes(RaylibFile());
        var dir = Directory.CreateTempSubdirectory("hearth-elf-").FullName;
        // The text file is 14 + 64 = 78 bytes, longer than a 64-byte ELF header, so its content
        // has to give it away.
        foreach (var (name, bytes) in new[]
                 {
                     ("cut.so", whole[..(whole.Length / 2)]),
                     ("text.so", "not a library\n"u8.ToArray().Concat(new byte[64]).ToArray()),
                 })
        {
            var path = Path.Combine(dir, name);
            File.WriteAllBytes(path, bytes);
            Assert.Throws<InvalidDataException>(() => RaylibInside.ElfSymbols.Read(path, "InitWindow"));
        }
    }

    [Fact]
    public void A_loaded_library_is_found_by_its_whole_file_name()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.EndsWith("/libc.so.6", RaylibInside.LoadedLibraryPath("libc.so.6"));
        // "c.so.6" is the tail of "libc.so.6", so a lookup that only compared endings would
        // wrongly find it.
        Assert.Null(RaylibInside.LoadedLibraryPath("c.so.6"));
    }
}
