/*
 * Checks the path from font files to measured text: FontLocator names the files to try in order,
 * TrueTypeFile reads one face, and RaylibText picks a face for each character, measures, wraps and
 * warns. Most tests build a RaylibText through Make, with a list that catches its warnings, and
 * often with a chain of their own to decide which fonts exist. Damaged or repackaged fonts are
 * made from DejaVu's bytes and written to temporary folders, so the installed file is only read.
 * The last tests compare with Raylib's own rasteriser and pixel conversion, which work in memory.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>Font files, fallback and measuring: no window needed (the fonts come from fontconfig).</summary>
public sealed class TextTests
{
    /// <summary>
    /// The first file of the regular chain. It is looked up when the class is first used, so if
    /// that throws, every test here fails with it.
    /// </summary>
    private static readonly string DejaVu = FontLocator.Chain(false)[0];

    /// <summary>
    /// Each warning lands in the caller's list, so a test can count them. A null chain leaves the
    /// choice of fonts to RaylibText.
    /// </summary>
    private static RaylibText Make(List<string> warnings, IReadOnlyList<string>? chain = null) => new(warnings.Add, chain);

    /// <summary>
    /// Asked together (each question once, all at the same time) the chains are the ones asked one by one: the bold
    /// face first, then the regular Latin face for what bold lacks.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("en")]
    [InlineData("zh-cn")]
    public void Chains_asked_together_are_the_chains_asked_apart(string? desktopLanguage)
    {
        var (regular, bold) = FontLocator.Chains(desktopLanguage);
        Assert.Equal(FontLocator.Chain(false, desktopLanguage), regular);
        Assert.Equal(FontLocator.Chain(true, desktopLanguage), bold);
        Assert.Contains("DejaVuSans-Bold", bold[0]);
        Assert.Equal(regular[0], bold[1]);
    }

    [Fact]
    public void Latin_comes_from_the_latin_face_and_widths_follow_the_font()
    {
        var warnings = new List<string>();
        var text = Make(warnings);
        Assert.Contains("DejaVuSans", text.FaceFor('1'));
        Assert.Contains("DejaVuSans-Bold", text.FaceFor('1', bold: true));
        float whole = text.Measure("Hearthlands 1.23a", 20).X;
        // Width is the plain sum of the characters' advances, with no kerning between pairs, and
        // it grows in proportion to the size. A change that adds kerning or rounds advances to
        // whole pixels would break these two checks.
        Assert.Equal("Hearthlands 1.23a".Sum(c => text.Advance(c, 20, false)), whole, 3);
        Assert.Equal(2 * whole, text.Measure("Hearthlands 1.23a", 40).X, 2);
        Assert.True(text.Measure("W", 20).X > text.Measure("i", 20).X);
        Assert.True(text.Measure("abc", 20, bold: true).X > text.Measure("abc", 20).X);
        Assert.Equal(20 * RaylibText.LineHeightFactor, text.Measure("x", 20).Y, 3);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Under a Chinese desktop fontconfig's plain "sans" is a CJK face, whose Latin letters and digits are
    /// smaller and lighter; the game's Latin and digits still come from the Latin face, at the same widths.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("en")]
    [InlineData("zh-cn")]
    [InlineData("zh-tw")]
    public void Digits_and_latin_letters_come_from_the_latin_face_in_every_desktop_language(string? desktopLanguage)
    {
        // The English chains serve as the yardstick for every other desktop language.
        var english = new RaylibText(_ => { }, FontLocator.Chain(false, "en"), FontLocator.Chain(true, "en"));
        var text = new RaylibText(_ => { }, FontLocator.Chain(false, desktopLanguage), FontLocator.Chain(true, desktopLanguage));
        foreach (var c in "0123456789Kab")
        {
            Assert.Contains("DejaVuSans.ttf", text.FaceFor(c));
            Assert.Contains("DejaVuSans-Bold.ttf", text.FaceFor(c, bold: true));
        }

        foreach (var (s, bold) in new[] { ("12.34K", false), ("98765", true), ("Lv.10", false) })
        {
            // Compared without tolerance: the same face at the same size must give the very same
            // width and height.
            Assert.Equal(english.Measure(s, 36, bold), text.Measure(s, 36, bold));
        }
    }

    /// <summary>Each CJK family fills what the Latin face lacks, with the Latin face's em: an ideograph is one em wide.</summary>
    [Theory]
    [CjkFamily("Droid Sans Fallback", "fonts-droid-fallback")]
    [CjkFamily("Noto Sans CJK SC", "fonts-noto-cjk")]
    public void A_chinese_family_fills_only_what_the_latin_face_lacks_at_its_size(string family)
    {
        var cjk = FontFamilies.Source(family)!;
        var warnings = new List<string>();
        // Order decides: DejaVu is asked first, and the Chinese face only gets the characters
        // DejaVu lacks.
        var text = Make(warnings, [DejaVu, cjk]);
        Assert.True(TrueTypeFile.Load(cjk).HasGlyph('金'));
        foreach (var c in "金币钻石爱心") Assert.Equal(cjk, text.FaceFor(c));
        foreach (var c in "0123456789.aK") Assert.Equal(DejaVu, text.FaceFor(c));

        // EmPerLine turns the size asked for into the Latin face's em. The ideograph may differ
        // from it by 2 percent, because its own font sets its advance.
        float em = 20 * TrueTypeFile.Load(DejaVu).EmPerLine;
        Assert.Equal(em, text.Measure("金", 20).X, em * 0.02f);
        float whole = text.Measure("金币 1.23a", 20).X;
        Assert.Equal("金币 1.23a".Sum(c => text.Advance(c, 20, false)), whole, 3);
        Assert.Equal(2 * whole, text.Measure("金币 1.23a", 40).X, 2);
        // Having a Chinese face in the chain must not change the measure of text that is all
        // Latin.
        Assert.Equal(Make(warnings, [DejaVu]).Measure("1.23a", 20), text.Measure("1.23a", 20));
        Assert.Empty(warnings);
    }

    [ChineseFontFact]
    public void The_face_chosen_for_chinese_covers_the_game_s_words_in_regular_and_bold()
    {
        var text = new RaylibText(_ => { }, FontLocator.Chain(false, "zh-cn"), FontLocator.Chain(true, "zh-cn"));
        foreach (var bold in new[] { false, true })
        {
            var face = text.FaceFor('金', bold);
            Assert.NotNull(face);
            // One character picks the face, then that single file must hold all the others, so a
            // word is not patched together from several fonts.
            var font = TrueTypeFile.Load(face!);
            foreach (var c in "金币钻石爱心点击开始") Assert.True(font.HasGlyph(c), $"{face} lacks {c}");
        }
    }

    /// <summary>
    /// The three texts break in different ways: at spaces, between ideographs that have no spaces,
    /// and inside one long word that cannot fit whole.
    /// </summary>
    [Theory]
    [InlineData("A long line of text that has to wrap inside a narrow box", 120f)]
    [InlineData("然后中文也要能够自动换行，不会超出边框。Mixed with words", 90f)]
    [InlineData("Supercalifragilisticexpialidocious", 60f)]
    public void Wrapped_lines_fit_the_width_and_keep_every_character(string s, float width)
    {
        var text = Make(new List<string>());
        var lines = text.Wrap(s, 16, false, width);
        Assert.True(lines.Count > 1);
        // The 0.01 leaves room for float rounding in the summed advances.
        foreach (var l in lines) Assert.True(text.Measure(l, 16).X <= width + 0.01f, $"'{l}' is wider than {width}");
        // Wrapping may drop the space at a break, so spaces are removed from both sides; the other
        // characters must all survive in their order.
        Assert.Equal(s.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Fact]
    public void Without_a_chinese_font_one_warning_names_the_packages()
    {
        var warnings = new List<string>();
        var text = Make(warnings, [DejaVu]);
        // Three calls with different characters and sizes still add up to one warning, whichever
        // call meets the gap first.
        text.Require("金币");
        text.Measure("钻石 1.5K", 20);
        text.Measure("爱心", 30);
        var w = Assert.Single(warnings);
        Assert.Contains("fonts-noto-cjk", w);
        Assert.Contains("fonts-droid-fallback", w);
        // The missing glyph takes the width of a question mark, as it is drawn.
        Assert.Equal(text.Measure("?", 20).X, text.Measure("金", 20).X, 3);
    }

    [Fact]
    public void Without_any_font_file_the_builtin_font_is_used_with_one_warning()
    {
        var warnings = new List<string>();
        // The only font in the chain cannot be opened, which leaves nothing but the built-in one.
        var text = Make(warnings, ["/nonexistent/font.ttf"]);
        Assert.True(text.UsesBuiltinFont);
        Assert.Contains("fonts-dejavu-core", Assert.Single(warnings));
    }

    [Fact]
    public void A_face_whose_advance_table_is_cut_short_measures_from_what_it_holds()
    {
        // The same face with its advance table said to hold ten entries while its header promises thousands.
        var font = File.ReadAllBytes(DejaVu);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        // A font file starts with a 12-byte header, its table count at byte 4, followed by 16-byte
        // records of tag, checksum, offset and length. r is the position of the record tagged
        // hmtx, and Single throws if there is not exactly one.
        int hmtx = Enumerable.Range(0, tables).Select(i => 12 + 16 * i).Single(r => Encoding.ASCII.GetString(font, r, 4) == "hmtx");
        // The record's length field is at + 12. An entry takes 4 bytes, a 2-byte advance and a
        // 2-byte bearing, so 40 leaves ten. The bytes beyond are still in the file, so only a
        // reader that respects the length passes for the right reason.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(hmtx + 12), 40);
        var path = Path.Combine(Directory.CreateTempSubdirectory("hearth-font-").FullName, "short.ttf");
        File.WriteAllBytes(path, font);
        try
        {
            var whole = TrueTypeFile.Load(DejaVu);
            var cut = TrueTypeFile.Load(path);
            // The test needs one glyph on each side of the cut: the space has an index below 10
            // and keeps its own advance, while 'W' lies beyond.
            Assert.True(whole.GlyphIndex(' ') < 10, "the space is among the first glyphs");
            Assert.Equal(whole.AdvanceUnits(' '), cut.AdvanceUnits(' '));
            // A glyph past the table's end takes its last advance, as glyphs past the advances always do.
            Assert.True(cut.GlyphIndex('W') >= 10);
            Assert.True(cut.AdvanceUnits('W') > 0);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void The_first_face_of_a_collection_reads_like_the_plain_file()
    {
        var plain = File.ReadAllBytes(DejaVu);
        var dir = Directory.CreateTempSubdirectory("hearth-ttc-").FullName;
        try
        {
            var ttc = Path.Combine(dir, "one.ttc");
            File.WriteAllBytes(ttc, Collection(plain));
            var a = TrueTypeFile.Load(DejaVu);
            var b = TrueTypeFile.Load(ttc);
            // Glyph indexes and advances come from different tables, so comparing both shows that
            // each table was found at its moved offset.
            foreach (var cp in new[] { 'A', 'g', '1', '?', '♥' })
            {
                Assert.Equal(a.GlyphIndex(cp), b.GlyphIndex(cp));
                Assert.Equal(a.AdvanceUnits(cp), b.AdvanceUnits(cp));
            }

            // A character the plain font lacks must stay missing, not turn into some other glyph.
            Assert.False(b.HasGlyph('金'));
            Assert.Equal((a.Ascent, a.Descent), (b.Ascent, b.Descent));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public unsafe void A_face_mapped_from_a_collection_rasterises_like_the_plain_file()
    {
        var dir = Directory.CreateTempSubdirectory("hearth-ttc-").FullName;
        try
        {
            var ttc = Path.Combine(dir, "one.ttc");
            File.WriteAllBytes(ttc, Collection(File.ReadAllBytes(DejaVu)));
            var face = TrueTypeFile.Load(ttc);
            using var mapped = MappedFont.Open(face);
            var plain = File.ReadAllBytes(DejaVu);
            int[] codes = ['A', 'g', '?', 0x2665];
            // Raylib gets raw pointers, so both arrays are pinned to keep the garbage collector
            // from moving them during the calls.
            fixed (byte* p = plain)
            fixed (int* c = codes)
            {
                var want = Raylib_cs.Raylib.LoadFontData(p, plain.Length, 32, c, codes.Length, Raylib_cs.FontType.Default);
                var got = Raylib_cs.Raylib.LoadFontData(mapped.Data, mapped.Length, 32, c, codes.Length, Raylib_cs.FontType.Default);
                // Raylib reports failure with a null pointer, which the loop below would otherwise
                // read through.
                Assert.True(want != null && got != null);
                for (int i = 0; i < codes.Length; i++)
                {
                    var (w, g) = (want[i].Image, got[i].Image);
                    Assert.Equal((w.Width, w.Height, want[i].AdvanceX), (g.Width, g.Height, got[i].AdvanceX));
                    // The glyph images hold one grey byte per pixel, so width times height is the
                    // length in bytes. The sizes are compared first, so a mismatch there is
                    // reported as such.
                    Assert.True(new ReadOnlySpan<byte>(w.Data, w.Width * w.Height).SequenceEqual(new ReadOnlySpan<byte>(g.Data, g.Width * g.Height)));
                }

                // The glyphs live in Raylib's own memory, which the garbage collector does not
                // free; the count must match the one they were loaded with.
                Raylib_cs.Raylib.UnloadFontData(want, codes.Length);
                Raylib_cs.Raylib.UnloadFontData(got, codes.Length);
            }

            // The file itself is left as it was: the directory is written over a private mapping only.
            Assert.Equal(Collection(plain), File.ReadAllBytes(ttc));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_broken_font_file_is_refused_with_a_clear_error()
    {
        var dir = Directory.CreateTempSubdirectory("hearth-ttf-").FullName;
        try
        {
            var bad = Path.Combine(dir, "bad.ttf");
            // 400 bytes hold the header and at most 24 directory records (12 + 24 x 16 = 396), so
            // the directory points at tables that are no longer there.
            var bytes = File.ReadAllBytes(DejaVu)[..400];
            File.WriteAllBytes(bad, bytes);
            // Any exception type will do; what counts is that Load does not return a half-read
            // face.
            Assert.ThrowsAny<Exception>(() => TrueTypeFile.Load(bad));
            // And the text layer skips it for the next font in the chain.
            var text = Make(new List<string>(), [bad, DejaVu]);
            Assert.Contains("DejaVuSans", text.FaceFor('A'));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Glyph images spread to RGBA by hand give the very bytes Raylib's own conversion gives, for every grey and alpha.</summary>
    [Fact]
    public unsafe void Glyph_pixels_become_the_same_rgba_as_raylib_makes_them()
    {
        // With 256 columns for grey and 256 rows for alpha, each of the 65536 pairs occurs exactly
        // once.
        const int side = 256;
        Raylib_cs.Image Make()
        {
            // Taken from Raylib's allocator because UnloadImage, and ImageFormat when it swaps the
            // buffer, free it there.
            var data = (byte*)Raylib_cs.Raylib.MemAlloc(side * side * 2);
            for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                // Two bytes per pixel, grey then alpha: x = 200, y = 3 writes 200 at byte 1936 and
                // 3 at byte 1937.
                data[(y * side + x) * 2] = (byte)x;
                data[(y * side + x) * 2 + 1] = (byte)y;
            }

            return new Raylib_cs.Image { Data = data, Width = side, Height = side, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayAlpha };
        }

        // Each side needs its own copy, because ImageFormat converts in place and leaves 4 bytes
        // per pixel where there were 2.
        var ours = Make();
        var theirs = Make();
        try
        {
            var px = RaylibText.Rgba(ref ours);
            Raylib_cs.Raylib.ImageFormat(ref theirs, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            Assert.Equal(new ReadOnlySpan<byte>(theirs.Data, side * side * 4).ToArray(), px);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(ours);
            Raylib_cs.Raylib.UnloadImage(theirs);
        }
    }

    /// <summary>A one-face collection: the collection header, then the font with its table offsets moved.</summary>
    private static byte[] Collection(byte[] font)
    {
        // Twelve bytes of collection header (tag, version, number of faces) and one 4-byte offset
        // to the only face, which starts right after at 16.
        const int head = 16;
        var outBytes = new byte[head + font.Length];
        "ttcf"u8.CopyTo(outBytes);
        BinaryPrimitives.WriteUInt32BigEndian(outBytes.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(outBytes.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(outBytes.AsSpan(12), head);
        font.CopyTo(outBytes, head);
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < n; i++)
        {
            // The offset field sits 8 bytes into each 16-byte record, after tag and checksum: byte
            // 36 for the first table, 52 for the second.
            int rec = head + 12 + i * 16 + 8;
            uint off = BinaryPrimitives.ReadUInt32BigEndian(outBytes.AsSpan(rec));
            // Table offsets count from the start of the file, not of the face, so each moves by
            // the 16 bytes put in front. Without this a reader would land 16 bytes early in every
            // table.
            BinaryPrimitives.WriteUInt32BigEndian(outBytes.AsSpan(rec), off + head);
        }

        return outBytes;
    }
}
