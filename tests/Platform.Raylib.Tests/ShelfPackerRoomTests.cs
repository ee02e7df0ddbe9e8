namespace Hearth.Platform.Raylib.Tests;

/// <summary>The interface texture's room: the idle board takes few rows, and a texture that grows keeps its pieces.</summary>
public sealed class ShelfPackerRoomTests
{
    // The pieces the idle board puts in the texture, in their order: glyph sheets, shadows, icons and patches.
    private static readonly (int W, int H)[] Board =
    [
        (1024, 512), (256, 256), (256, 128), (128, 128), (64, 64), (54, 54), (512, 256), (22, 22), (106, 106), (128, 128),
        (46, 46), (128, 128), (48, 48), (128, 128), (256, 256), (128, 128), (128, 128), (128, 128), (128, 128), (74, 74),
        (512, 256), (72, 72), (128, 128), (256, 128), (128, 128), (128, 128), (256, 128), (128, 128), (128, 128), (74, 74),
        (106, 106), (128, 128), (128, 128), (128, 128), (128, 64), (128, 128), (70, 70), (62, 62), (128, 128), (48, 48),
        (36, 36), (128, 128), (52, 52), (128, 128), (32, 16), (32, 32), (32, 32), (64, 32), (32, 16), (16, 16),
    ];

    [Fact]
    public void TheIdleBoardFitsInTheUpperHalfOfTheTexture()
    {
        var packer = new ShelfPacker(2048, 1024);
        packer.Clear(8, 8);
        foreach (var (w, h) in Board) Assert.True(packer.TryPlace(w, h, out _), $"no room for {w}x{h} in 1024 rows");
        Assert.True(packer.Used <= 800, $"the board takes {packer.Used} rows");
    }

    [Fact]
    public void AFullTextureRefusesUntilItGrowsThenFillsBelowWhatItHolds()
    {
        var packer = new ShelfPacker(256, 128);
        Assert.True(packer.TryPlace(254, 98, out _));
        Assert.False(packer.TryPlace(62, 62, out _));
        Assert.False(packer.TryPlace(300, 10, out _));
        packer.Grow(256);
        Assert.True(packer.TryPlace(62, 62, out var at));
        Assert.Equal(new System.Numerics.Vector2(1, 101), at);
        packer.Clear();
        Assert.Equal(0, packer.Used);
        Assert.True(packer.TryPlace(254, 254, out at));
        Assert.Equal(new System.Numerics.Vector2(1, 1), at);
    }
}
