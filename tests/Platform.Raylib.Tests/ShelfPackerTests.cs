using System.Numerics;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>The interface texture's shelves: pieces never overlap, keep their air, and mixed heights do not waste rows.</summary>
public sealed class ShelfPackerTests
{
    private const int Size = 2048;

    /// <summary>Glyph sheets, icons and shadows as a session brings them in: a sheet, six icons, three pairs of shadows.</summary>
    private static List<(int W, int H)> Session(int rounds)
    {
        var pieces = new List<(int, int)>();
        for (int i = 0; i < rounds; i++)
        {
            pieces.Add((512, 256));
            for (int k = 0; k < 6; k++) pieces.Add((128, 128));
            for (int k = 0; k < 3; k++) pieces.AddRange([(54, 54), (40, 40)]);
        }

        return pieces;
    }

    public static TheoryData<string, List<(int W, int H)>> Mixes => new()
    {
        // About three fifths of the texture: placed row after row as they came, the short pieces opened rows as
        // tall as the sheets beside them and the texture was full (and started over) before the tenth round.
        { "a session's mix", Session(10) },
        { "tall and flat in turn", Enumerable.Range(0, 40).SelectMany(_ => new[] { (20, 300), (300, 20) }).ToList() },
        { "one piece filling it", [(Size - 2, Size - 2 - 10)] },
        { "empty and tiny pieces", [(0, 0), (1, 1), (0, 30), (3, 2)] },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void EveryPieceFitsApartFromTheOthersWithItsAir(string mix, List<(int W, int H)> pieces)
    {
        var packer = new ShelfPacker(Size);
        packer.Clear(8, 8);
        var placed = new List<(float X, float Y, float W, float H)> { (-1, -1, 8 + 1, 8 + 1) };
        foreach (var (w, h) in pieces)
        {
            Assert.True(packer.TryPlace(w, h, out var at), $"{mix}: no room for {w}x{h} after {placed.Count - 1} pieces");
            // The piece with its pixel of air on every side.
            var box = (X: at.X - 1, Y: at.Y - 1, W: Math.Max(w, 1) + 2f, H: Math.Max(h, 1) + 2f);
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.W <= Size && box.Y + box.H <= Size, $"{mix}: {w}x{h} at {at} leaves the texture");
            foreach (var o in placed)
            {
                bool apart = box.X >= o.X + o.W || o.X >= box.X + box.W || box.Y >= o.Y + o.H || o.Y >= box.Y + box.H;
                Assert.True(apart, $"{mix}: {w}x{h} at {at} overlaps a piece placed before");
            }

            placed.Add(box);
        }
    }

    [Fact]
    public void AFullTextureRefusesUntilCleared()
    {
        var packer = new ShelfPacker(64);
        packer.Clear();
        Assert.True(packer.TryPlace(60, 60, out var at));
        Assert.Equal(new Vector2(1, 1), at);
        Assert.False(packer.TryPlace(4, 4, out _));
        Assert.False(packer.TryPlace(63, 10, out _));
        packer.Clear();
        Assert.True(packer.TryPlace(4, 4, out _));
    }
}
