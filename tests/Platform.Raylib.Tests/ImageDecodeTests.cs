/*
 * Sends a tiny picture through the PNG encoder and back, then checks that unusable input yields
 * null instead of an exception.
 */
using Hearth.Platform;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>The window's picture decoder: Raylib reads pictures into pixels without a window.</summary>
public sealed class ImageDecodeTests
{
    [Fact]
    public void Raylib_reads_a_PNG_picture_and_refuses_broken_and_oversized_ones()
    {
        var services = new RaylibServices();
        var px = new byte[3 * 2 * 4];
        // Red runs 0, 4, up to 20, so all six pixels differ and a swapped row or column would
        // show.
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)i, 100, 200, 255);
        var sprite = services.DecodeImage(Png.Encode(3, 2, px), "ad");
        Assert.NotNull(sprite);
        Assert.Equal((3, 2), (sprite!.Width, sprite.Height));
        Assert.Equal(px, sprite.Pixels);

        Assert.Null(services.DecodeImage("<html>no picture</html>"u8.ToArray(), "ad"));
        // Forty bytes keep the signature and header (33 bytes) but cut off the pixel data.
        Assert.Null(services.DecodeImage(Png.Encode(3, 2, px)[..40], "ad"));
        // One pixel too wide but otherwise valid, so only the size can cause the refusal.
        int wide = ImageDecode.MaxSide + 1;
        Assert.Null(services.DecodeImage(Png.Encode(wide, 1, new byte[wide * 4]), "ad"));
    }
}
