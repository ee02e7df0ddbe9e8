using System.Text;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>
/// Every character of every shipped text table has a glyph in the fonts the window draws that language with,
/// so no label shows empty boxes. The tables are read from the game's resources in this checkout.
/// </summary>
public sealed class ShippedTextGlyphTests
{
    [Theory]
    [ShippedLanguage("en", "en")]
    [ShippedLanguage("zh", "zh-cn")]
    [ShippedLanguage("zht", "zh-tw")]
    public void Every_character_of_the_language_s_texts_has_a_glyph(string folder, string desktopLanguage)
    {
        var text = new RaylibText(_ => { }, FontLocator.Chain(false, desktopLanguage), FontLocator.Chain(true, desktopLanguage));
        var missing = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in ShippedLanguageAttribute.Texts(folder))
        {
            foreach (var rune in value.Replace("$$$", "", StringComparison.Ordinal).EnumerateRunes())
            {
                if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune)) continue;
                foreach (var bold in new[] { false, true })
                {
                    if (text.FaceFor(rune.Value, bold) == null) missing.TryAdd($"U+{rune.Value:X4} {rune}{(bold ? " bold" : "")}", key);
                }
            }
        }

        Assert.True(missing.Count == 0, "no glyph for: " + string.Join("; ", missing.Select(m => m.Key + " in " + m.Value)));
    }
}
