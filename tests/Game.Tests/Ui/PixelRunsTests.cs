/*
 * Checks that PixelRuns.Unpack gives back exactly what PixelRuns.Pack was given, both for made-up
 * pictures chosen by run length and for the icons of IconAtlas, and that bad lengths are refused.
 * Unpack is told the raw byte count by its caller, so that count has to be known besides the
 * packed bytes.
 */
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class PixelRunsTests
{
    // Pixels as 32-bit values, one colour a letter position; runs that end just short of, on, and past the
    // longest a header can count, lone pixels, pairs, and a picture that starts or ends in a run.
    public static TheoryData<string, uint[]> Pictures() => new()
    {
        { "nothing", [] },
        { "one pixel", [7] },
        { "a pair", [7, 7] },
        { "all one colour", Repeat(0, 128 * 128) },
        { "runs of 127, 128 and 129", [.. Repeat(1, 127), .. Repeat(2, 128), .. Repeat(3, 129)] },
        { "a run of 257 between lone pixels", [5, .. Repeat(1, 257), 6] },
        { "lone pixels past a literal's longest", [.. Enumerable.Range(0, 300).Select(i => (uint)i)] },
        { "pairs and runs of three taking turns", [.. Enumerable.Range(0, 400).SelectMany(i => Repeat((uint)i, 2 + i % 2))] },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void PixelsComeBackAsTheyWere(string what, uint[] pixels)
    {
        // Each value becomes four bytes in the machine's own order, which does not matter here
        // because the same bytes are compared afterwards.
        var rgba = pixels.SelectMany(BitConverter.GetBytes).ToArray();
        var back = PixelRuns.Unpack(PixelRuns.Pack(rgba), rgba.Length);
        Assert.True(rgba.SequenceEqual(back), what);
    }

    [Fact]
    public void EveryIconComesBackAsPaintedAndPacksSmall()
    {
        foreach (var name in IconAtlas.KnownNames())
        {
            var px = IconAtlas.Provide(name)!.Pixels;
            var packed = PixelRuns.Pack(px);
            Assert.Equal(px, PixelRuns.Unpack(packed, px.Length));
            // Strictly under half the raw size, icon by icon, so one that packs badly is named and
            // cannot hide behind an average.
            Assert.True(packed.Length < px.Length / 2, $"{name} packs to {packed.Length} of {px.Length} bytes");
        }
    }

    [Fact]
    public void PackedPixelsOfTheWrongLengthAreRefused()
    {
        // Ten pixels are 40 bytes, so unpacking to 44, one pixel more, must throw. Six bytes are
        // not a whole number of four-byte pixels, so Pack itself throws.
        var packed = PixelRuns.Pack(Repeat(9, 10).SelectMany(BitConverter.GetBytes).ToArray());
        Assert.Throws<InvalidDataException>(() => PixelRuns.Unpack(packed, 44));
        Assert.Throws<ArgumentException>(() => PixelRuns.Pack(new byte[6]));
    }

    private static uint[] Repeat(uint v, int n) => Enumerable.Repeat(v, n).ToArray();
}
