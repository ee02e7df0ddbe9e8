/*
 * Collects the code points that two installed fonts can draw and reports each character of the
 * shipped language tables that neither covers. CodePoints reads a font's cmap table straight from
 * its bytes, and the main test merges the results into one set before walking the texts. A second
 * test checks the reader itself, since a reader that returned too much would let missing glyphs
 * pass.
 */
using System.Buffers.Binary;
using System.Text;
using BriskPlugin.Data.Json;
using Xunit.Abstractions;

namespace Hearthlands.Tests.Content;

/// <summary>
/// Every character of every shipped text has a glyph in the fonts the game draws with on a stock machine
/// (DejaVu Sans for Latin, Droid Sans Fallback for Chinese), so no label shows empty boxes.
/// </summary>
public sealed class GlyphTests(ITestOutputHelper output)
{
    private static readonly string[] Fonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    [Fact]
    public void EveryTextCharacterHasAGlyph()
    {
        if (!Fonts.All(File.Exists))
        {
            // CI installs both (fonts-dejavu-core, fonts-droid-fallback); a bare machine cannot judge.
            output.WriteLine("Fonts not installed here; glyph coverage not checked: " + string.Join(", ", Fonts.Where(f => !File.Exists(f))));
            // xUnit counts this return as a pass, so only the output line tells that nothing was
            // checked.
            return;
        }
        var covered = new HashSet<int>();
        foreach (var f in Fonts) covered.UnionWith(CodePoints(File.ReadAllBytes(f)));

        // Keyed by character: TryAdd keeps the first text that uses it, so a character missing
        // from a hundred texts is reported once.
        var missing = new SortedDictionary<string, string>();
        foreach (var lang in Repo.ShippedLanguages)
            foreach (var table in new[] { "ScriptText", "UIPrefabText" })
                foreach (var member in JToken.Parse(File.ReadAllText(Path.Combine(Repo.Resources, lang, table + ".json")))!.AsObject())
                    foreach (var rune in member.AsString()!.Replace("$$$", "", StringComparison.Ordinal).EnumerateRunes())
                        if (!Rune.IsWhiteSpace(rune) && !covered.Contains(rune.Value))
                            missing.TryAdd($"U+{rune.Value:X4} {rune}", $"{lang}/{member.Name}");
        Assert.True(missing.Count == 0, "no glyph for: " + string.Join("; ", missing.Select(m => m.Key + " in " + m.Value)));
    }

    [Fact]
    public void TheGlyphReaderSeesLatinAndChinese()
    {
        if (!Fonts.All(File.Exists)) return;
        Assert.Contains('A', CodePoints(File.ReadAllBytes(Fonts[0])));
        Assert.Contains(0x91D1, CodePoints(File.ReadAllBytes(Fonts[1]))); // 金
        // Shows that the Chinese font is needed and that the reader does not simply report
        // everything as covered.
        Assert.DoesNotContain(0x91D1, CodePoints(File.ReadAllBytes(Fonts[0])));
    }

    // The character map of a TrueType file: the Unicode subtables in format 4 (BMP) or 12 (full range).
    private static HashSet<int> CodePoints(byte[] font)
    {
        var set = new HashSet<int>();
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
        // The table directory starts at byte 12 with 16 bytes per table: the tag comes first and
        // the offset from the start of the file sits 8 bytes in.
        int tables = U16(4), cmap = -1;
        for (var i = 0; i < tables; i++)
            if (Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == "cmap") cmap = (int)U32(12 + 16 * i + 8);
        if (cmap < 0) return set;
        int subtables = U16(cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
            var at = cmap + (int)U32(cmap + 8 + 8 * i);
            // Only Unicode subtables count: platform 0, or platform 3 with encoding 1 or 10. Codes
            // in other subtables may belong to another character set and would pollute the result.
            if (!(platform == 3 && encoding is 1 or 10) && platform != 0) continue;
            var format = U16(at);
            if (format == 4)
            {
                int segments = U16(at + 6) / 2;
                // The four arrays follow each other with two padding bytes after the ends. With 3
                // segments they start at at+14, at+22, at+28 and at+34.
                int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
                for (var s = 0; s < segments; s++)
                {
                    int end = U16(ends + 2 * s), start = U16(starts + 2 * s), delta = (short)U16(deltas + 2 * s), offset = U16(offsets + 2 * s);
                    // 0xFFFF is left out because the format's closing segment uses it as an end
                    // mark, not as a character.
                    for (var c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // A zero offset means the glyph is the code plus delta modulo 65536: code
                        // 65 with delta -29 gives glyph 36. Otherwise the offset counts from its
                        // own position in the offsets array.
                        var glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(offsets + 2 * s + offset + 2 * (c - start));
                        if (offset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                        // Glyph 0 is the missing-glyph box, so a code mapped to it is not covered.
                        if (glyph != 0) set.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                var groups = U32(at + 12);
                for (var g = 0; g < groups; g++)
                {
                    uint start = U32(at + 16 + 12 * g), end = U32(at + 20 + 12 * g);
                    // The group's start glyph is not read, so each code in the range counts as
                    // covered.
                    for (var c = start; c <= end; c++) set.Add((int)c);
                }
            }
        }
        return set;
    }
}
