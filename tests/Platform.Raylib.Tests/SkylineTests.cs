/*
 * Packs sets of rectangles into a Skyline and checks where each one lands. The theory feeds every
 * set to a fresh 2048 by 1024 packer and compares each new piece with those already placed; the
 * fact walks one small packer through refusal, Grow and Clear, in that order. Sizes here already
 * include any margin, so pieces may touch.
 */
namespace Hearth.Platform.Raylib.Tests;

/// <summary>Placing the interface's pieces in its shared texture: no two overlap, none leaves it, little is lost.</summary>
public sealed class SkylineTests
{
    // The pieces the idle board puts in the texture, in their order: glyph sheets, shadows, icons and patches.
    private static readonly (int W, int H)[] Board =
    [
        (10, 10), (1026, 514), (258, 258), (258, 130), (130, 130), (66, 66), (56, 56), (514, 258), (24, 24), (108, 108),
        (130, 130), (48, 48), (130, 130), (50, 50), (130, 130), (258, 258), (130, 130), (130, 130), (130, 130), (130, 130),
        (76, 76), (514, 258), (74, 74), (130, 130), (258, 130), (130, 130), (130, 130), (258, 130), (130, 130), (130, 130),
        (76, 76), (108, 108), (130, 130), (130, 130), (130, 130), (130, 66), (130, 130), (72, 72), (64, 64), (130, 130),
        (50, 50), (38, 38), (130, 130), (54, 54), (130, 130), (34, 18), (34, 34), (34, 34), (66, 34), (34, 18), (18, 18),
    ];

    /// <summary>
    /// The sets stress different shapes: a piece as wide as the texture (2048), sixty equal squares
    /// that need several rows (15 x 130 = 1950 fit in one), and heights falling from 391 to 40
    /// while widths rise from 57 to 330.
    /// </summary>
    public static TheoryData<string, (int W, int H)[]> Sets() => new()
    {
        { "the idle board", Board },
        { "tall then wide", [(100, 900), (1900, 40), (40, 40), (2048, 10), (300, 100), (1, 1)] },
        { "many alike", [.. Enumerable.Repeat((130, 130), 60)] },
        { "falling heights", [.. Enumerable.Range(1, 40).Select(i => (50 + i * 7, 400 - i * 9))] },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void PiecesFitInsideWithoutOverlapping(string what, (int W, int H)[] pieces)
    {
        var sky = new Skyline(2048, 1024);
        var placed = new List<(int X, int Y, int W, int H)>();
        foreach (var (w, h) in pieces)
        {
            Assert.True(sky.TryPlace(w, h, out int x, out int y), $"{what}: no room for {w}x{h} after {placed.Count} pieces");
            Assert.True(x >= 0 && y >= 0 && x + w <= 2048 && y + h <= 1024, $"{what}: {w}x{h} at {x},{y} leaves the texture");
            foreach (var p in placed)
            {
                // Touching edges count as apart: a piece 130 wide at x = 0 allows a neighbour at x
                // = 130.
                bool apart = x >= p.X + p.W || p.X >= x + w || y >= p.Y + p.H || p.Y >= y + h;
                Assert.True(apart, $"{what}: {w}x{h} at {x},{y} overlaps {p.W}x{p.H} at {p.X},{p.Y}");
            }

            placed.Add((x, y, w, h));
        }

        // Used is the lowest bottom edge reached, not a sum of heights.
        Assert.Equal(placed.Max(p => p.Y + p.H), sky.Used);
    }

    [Fact]
    public void AFullTextureRefusesUntilItGrowsAndThenFillsBelow()
    {
        var sky = new Skyline(256, 128);
        Assert.True(sky.TryPlace(256, 100, out _, out _));
        // Only 28 rows are left, too few for 64; the next piece is wider than the texture, so no
        // height would help.
        Assert.False(sky.TryPlace(64, 64, out _, out _));
        Assert.False(sky.TryPlace(300, 10, out _, out _));
        sky.Grow(256);
        Assert.True(sky.TryPlace(64, 64, out int x, out int y));
        // Landing right under the first piece also shows that the two refusals took no room.
        Assert.Equal((0, 100), (x, y));
        sky.Clear();
        Assert.Equal(0, sky.Used);
        // Fits only if Clear empties the texture but keeps the grown height.
        Assert.True(sky.TryPlace(256, 256, out _, out y));
        Assert.Equal(0, y);
    }
}
