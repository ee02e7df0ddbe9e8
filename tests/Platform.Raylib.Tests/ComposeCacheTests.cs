using System.Runtime.InteropServices;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>The keyboard's compiled compose table goes to a folder of the game's cache, where Xlib keeps it.</summary>
public sealed class ComposeCacheTests
{
    [DllImport("libc.so.6", EntryPoint = "getuid")]
    private static extern uint GetUid();

    [DllImport("libc.so.6", EntryPoint = "getenv")]
    private static extern nint GetEnv(string name);

    [Fact]
    public void The_folder_is_made_and_given_to_Xlib_unless_root_or_already_chosen()
    {
        if (!OperatingSystem.IsLinux()) return;
        var cache = Path.Combine(Directory.CreateTempSubdirectory("hearth-compose-").FullName, "cache");
        bool chosen = GetEnv(ComposeCache.Variable) != 0;
        var folder = ComposeCache.Use(cache);
        if (GetUid() == 0 || chosen)
        {
            // Xlib keeps no copy for root; a folder already chosen stays.
            Assert.Null(folder);
            Assert.False(Directory.Exists(cache));
            return;
        }

        Assert.Equal(Path.Combine(cache, ComposeCache.FolderName), folder);
        Assert.True(Directory.Exists(folder));
        Assert.Equal(folder, Marshal.PtrToStringUTF8(GetEnv(ComposeCache.Variable)));
    }
}
