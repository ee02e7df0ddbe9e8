/*
 * Exercises secret storage and PNG decoding against real files and real encoded bytes. The vault
 * tests write through FileVault or SecretServiceVault into a temporary directory, then read back
 * through the same or another vault to show where the secret landed. The picture tests build their
 * input with Png.Encode, damage or oversize it, and expect null where decoding must refuse.
 */
using Hearth.Platform;

namespace Hearth.Platform.Tests;

public sealed class CredentialVaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own directory and no vault
    /// file carries over.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hl-vault-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public async Task The_private_file_is_the_users_alone_and_forgets_what_is_deleted()
    {
        var vault = FileVault.In(_dir);
        Assert.Null(await vault.ReadAsync("Tessel_Password"));
        Assert.True(await vault.WriteAsync("Tessel_Password", "p@ss+word"));
        Assert.True(await vault.WriteAsync("Other", "x"));
        // File.GetUnixFileMode throws on Windows, so the owner-only mode is checked elsewhere
        // only.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(vault.Path));
        // A second vault over the same directory must find the secret, which proves it was kept on
        // disk and not just in the first object.
        Assert.Equal("p@ss+word", await FileVault.In(_dir).ReadAsync("Tessel_Password"));
        await vault.DeleteAsync("Tessel_Password");
        Assert.Null(await vault.ReadAsync("Tessel_Password"));
        Assert.DoesNotContain("p@ss+word", File.ReadAllText(vault.Path));
        Assert.Equal("x", await vault.ReadAsync("Other"));

        // A damaged file is no secret at all, and the next write mends it.
        File.WriteAllText(vault.Path, "{broken");
        Assert.Null(await vault.ReadAsync("Other"));
        Assert.True(await vault.WriteAsync("Other", "y"));
        Assert.Equal("y", await vault.ReadAsync("Other"));
    }

    [Fact]
    public async Task Without_a_keyring_the_secret_goes_to_the_private_file()
    {
        // A bus that is not there (never the session bus of whoever runs the tests, whose keyring might answer).
        var file = FileVault.In(_dir);
        var vault = new SecretServiceVault("hearthlands-test", file, "unix:path=" + Path.Combine(_dir, "no-bus"));
        Assert.True(await vault.WriteAsync("Tessel_Password", "secret1"));
        // After falling back, the vault reports the file's name as its own, so callers can tell
        // where the secret went.
        Assert.Equal(file.Name, vault.Name);
        Assert.Equal("secret1", await file.ReadAsync("Tessel_Password"));
        Assert.Equal("secret1", await vault.ReadAsync("Tessel_Password"));
    }

    /// <summary>
    /// The limit is inclusive and holds for each side separately; the other side stays at 1 to keep
    /// the pixel buffer small.
    /// </summary>
    [Theory]
    [InlineData(16, 16, true)]
    [InlineData(ImageDecode.MaxSide, 1, true)]
    [InlineData(ImageDecode.MaxSide + 1, 1, false)]
    [InlineData(1, ImageDecode.MaxSide + 1, false)]
    public void The_headless_decoder_reads_PNG_pictures_within_the_size_limit(int w, int h, bool read)
    {
        // Four bytes per pixel; only the first pixel is set, and its first byte, 200, must survive
        // the round trip.
        var px = new byte[w * h * 4];
        px[0] = 200;
        px[3] = 255;
        var sprite = ImageDecode.DecodePng(Png.Encode(w, h, px), "ad");
        Assert.Equal(read, sprite != null);
        if (sprite != null) Assert.Equal((w, h, (byte)200), (sprite.Width, sprite.Height, sprite.Pixels[0]));
    }

    [Fact]
    public void Broken_pictures_are_no_pictures()
    {
        var good = Png.Encode(32, 32, new byte[32 * 32 * 4]);
        Assert.Null(ImageDecode.DecodePng("GIF89a"u8.ToArray(), "ad"));
        // Forty bytes hold the 8-byte signature and the 25-byte header chunk, then break off 7
        // bytes into the next chunk.
        Assert.Null(ImageDecode.DecodePng(good[..40], "ad"));
        var lying = (byte[])good.Clone();
        // A PNG stores its width big-endian in bytes 16 to 19, so changing the last one turns 32
        // into 64.
        lying[19] = 64; // the header now claims a wider picture than the data holds
        Assert.Null(ImageDecode.DecodePng(lying, "ad"));
        Assert.Null(new HeadlessServices().DecodeImage([], "ad"));
    }
}
