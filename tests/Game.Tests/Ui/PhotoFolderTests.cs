/*
 * Checks how the pictures folder is chosen and how photos are named, using a temporary home folder
 * and a made-up environment, so the user's own settings play no part.
 */
using UI;

namespace Hearthlands.Tests.Ui;

/// <summary>Where a player's photos go: the desktop's pictures folder, found as the desktop's own tools find it.</summary>
public sealed class PhotoFolderTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("hearth-home-").FullName;

    public void Dispose() => Directory.Delete(_home, true);

    /// <summary>
    /// An absolute variable wins, with spaces trimmed. An empty or relative one gives way to the
    /// user-dirs file, whose entry is ignored when it is relative or just the home folder; then
    /// Pictures under home is used.
    /// </summary>
    [Theory]
    [InlineData("/srv/shots", null, "/srv/shots")]
    [InlineData("  /srv/shots  ", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/srv/shots")]
    [InlineData(null, "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "~/Bilder")]
    [InlineData(null, "XDG_PICTURES_DIR=\"/media/photos\"", "/media/photos")]
    [InlineData("relative/shots", "XDG_PICTURES_DIR=\"$HOME/\"", "~/Pictures")]
    [InlineData("", "XDG_PICTURES_DIR=\"Pictures\"", "~/Pictures")]
    [InlineData(null, null, "~/Pictures")]
    public void ThePicturesFolderIsTheDesktopsOwn(string? variable, string? userDirs, string expected)
    {
        if (userDirs != null)
        {
            Directory.CreateDirectory(Path.Combine(_home, ".config"));
            File.WriteAllText(Path.Combine(_home, ".config", "user-dirs.dirs"), userDirs);
        }

        var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = variable };
        var dir = PhotoStore.PicturesDir(k => env.GetValueOrDefault(k), _home);
        // The ~ is only this test's shorthand for the temporary home.
        Assert.Equal(expected.Replace("~", _home), dir);
    }

    /// <summary>
    /// The first photo has no suffix; numbering starts with -2.
    /// </summary>
    [Fact]
    public void PhotosOfTheSameSecondAreNumbered() =>
        Assert.Equal(["1781092800.png", "1781092800-2.png", "1781092800-3.png"], new[] { 1, 2, 3 }.Select(n => PhotoStore.NameFor(1781092800, n)));
}
