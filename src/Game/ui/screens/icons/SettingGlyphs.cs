/*
 * Paints the glyphs that GlyphIcons has no case for, and is the last stop for a "ui_" name. Glyph
 * matches the name exactly and draws back to front on the 100-unit grid, scaled by K or V. Names
 * is a separate list that IconAtlas reads to know what to paint ahead, so it has to be kept in
 * step with the switch by hand.
 */
using Hearth.Platform;
using static UI.IconAtlas;

namespace UI;

/// <summary>The glyphs of the settings and the photo screen: music, sound, reminder, picture, language, folder, save.</summary>
internal static class SettingGlyphs
{
    /// <summary>
    /// A name listed here without a case in Glyph is remembered as having no icon; a case not
    /// listed here is still painted, but only when first asked for.
    /// </summary>
    public static readonly string[] Names = { "ui_music", "ui_sound", "ui_bell", "ui_quality", "ui_globe", "ui_folder", "ui_save" };

    private static readonly Color Violet = Color.FromHex(0x8E6CF0);
    private static readonly Color Teal = Color.FromHex(0x3CBFAE);

    /// <summary>
    /// Expects the name without a "_white" ending, which GlyphIcons has already removed.
    /// </summary>
    internal static bool Glyph(VectorPainter p, string n)
    {
        switch (n)
        {
            case "ui_music":
                // Two quavers on a beam.
                p.Ellipse(30 * K, 74 * K, 14 * K, 11 * K, Violet);
                p.Ellipse(70 * K, 64 * K, 14 * K, 11 * K, Violet);
                p.RoundRect(38 * K, 20 * K, 7 * K, 56 * K, 3 * K, Violet);
                p.RoundRect(78 * K, 12 * K, 7 * K, 54 * K, 3 * K, Violet);
                // The slanted beam is painted after the stems and covers their tops, so their
                // differing heights do not show.
                p.Polygon(new[] { V(38, 20), V(85, 10), V(85, 26), V(38, 36) }, Violet);
                return true;
            case "ui_sound":
                p.RoundRect(12 * K, 36 * K, 22 * K, 28 * K, 4 * K, Teal);
                p.Polygon(new[] { V(28, 38), V(54, 16), V(54, 84), V(28, 62) }, Teal);
                // Each sound wave is two straight lines meeting at y 50, level with the middle of
                // the speaker.
                p.Line(V(66, 38), V(70, 50), 6 * K, Teal);
                p.Line(V(70, 50), V(66, 62), 6 * K, Teal);
                p.Line(V(78, 26), V(86, 50), 6 * K, Teal);
                p.Line(V(86, 50), V(78, 74), 6 * K, Teal);
                return true;
            case "ui_bell":
                p.Circle(50 * K, 16 * K, 7 * K, GoldDark);
                p.Polygon(new[] { V(50, 14), V(72, 26), V(78, 66), V(88, 76), V(12, 76), V(22, 66), V(28, 26) }, Gold);
                // Painted after the bell, so the clapper shows whole, overlapping the rim at y 76;
                // the knob came first and is partly hidden.
                p.Circle(50 * K, 84 * K, 10 * K, GoldDark);
                p.RoundRect(38 * K, 30 * K, 8 * K, 30 * K, 4 * K, White.WithAlpha(0.6f));
                return true;
            case "ui_quality":
                // A landscape picture: frame, sky, sun and two hills.
                p.RoundRect(8 * K, 18 * K, 84 * K, 64 * K, 10 * K, Color.FromHex(0x5C6B80));
                p.RoundRect(14 * K, 24 * K, 72 * K, 52 * K, 6 * K, Color.FromHex(0xBFE6FF));
                p.Circle(68 * K, 40 * K, 8 * K, Gold);
                p.Polygon(new[] { V(14, 76), V(40, 44), V(62, 76) }, Green);
                // Both hills stand on the sky's lower edge, 24 + 52 = 76. This one is painted
                // second and covers the right foot of the other between x 46 and 62.
                p.Polygon(new[] { V(46, 76), V(66, 56), V(86, 76) }, Color.FromHex(0x4E9E35));
                return true;
            case "ui_globe":
                p.Circle(50 * K, 50 * K, 42 * K, Blue);
                p.Ellipse(38 * K, 38 * K, 14 * K, 10 * K, Green);
                p.Ellipse(62 * K, 64 * K, 16 * K, 11 * K, Green);
                // Follows the land patches and has the sea's own radius of 42, so it outlines the
                // globe on top of both.
                p.Ring(50 * K, 50 * K, 42 * K, 4 * K, Color.FromHex(0x2E86C8));
                p.Line(V(10, 50), V(90, 50), 3 * K, White.WithAlpha(0.55f));
                p.Line(V(50, 9), V(50, 91), 3 * K, White.WithAlpha(0.55f));
                return true;
            case "ui_folder":
                p.RoundRect(8 * K, 20 * K, 40 * K, 20 * K, 6 * K, Color.FromHex(0xD99A2B));
                p.RoundRect(8 * K, 30 * K, 84 * K, 54 * K, 8 * K, Color.FromHex(0xD99A2B));
                // Starts 10 units below the back panel, which leaves a darker strip showing behind
                // the front.
                p.RoundRect(8 * K, 40 * K, 84 * K, 44 * K, 8 * K, Gold);
                return true;
            case "ui_save":
                // An arrow down into a tray.
                p.RoundRect(42 * K, 10 * K, 16 * K, 40 * K, 4 * K, White);
                // The arrow head begins at y 46, above the shaft's end at 50, so the two overlap.
                // The whole glyph is white and needs a darker background to be seen.
                p.Polygon(new[] { V(26, 46), V(74, 46), V(50, 72) }, White);
                p.RoundRect(14 * K, 78 * K, 72 * K, 12 * K, 6 * K, White);
                p.RoundRect(14 * K, 62 * K, 12 * K, 28 * K, 6 * K, White);
                p.RoundRect(74 * K, 62 * K, 12 * K, 28 * K, 6 * K, White);
                return true;
        }

        // The atlas stores this outcome as null, so asking for the same unknown name again does
        // not repeat the search.
        return false;
    }
}
