/*
 * Paints an interface glyph onto a 128-pixel canvas from flat shapes, chosen by the icon's name.
 * IconAtlas.Draw sends names starting with "ui_" here, after Paint has taken out those ending in
 * "_disc". Glyph strips an optional "_white" ending, draws the matching case back to front, and
 * hands names it has no case for to SettingGlyphs. Raw coordinates are multiplied by K, while V,
 * Gem and Arrow scale for themselves and take plain 100-unit values. The code changes nothing but
 * the painter it is given, which matters because the worker thread and a caller may be painting
 * different icons at once.
 */
using System.Numerics;
using Hearth.Platform;
using static UI.IconAtlas;

namespace UI;

/// <summary>The interface glyphs: board buttons, tab symbols, close, check, arrow, clock, video and friends.</summary>
internal static class GlyphIcons
{
    /// <summary>
    /// Returns true once a shape is drawn. False means the canvas is untouched, and IconAtlas then
    /// remembers the name as having no icon. A new case works on request straight away, but is
    /// painted ahead of time only if its name is also in IconAtlas.Glyphs.
    /// </summary>
    internal static bool Glyph(VectorPainter p, string n)
    {
        // "_white" is six characters, hence the cut of 6 below: "ui_tab_land_white" becomes the
        // key "ui_tab_land" with white set. Cases that look at neither white nor ink draw the same
        // picture for both names.
        bool white = n.EndsWith("_white", StringComparison.Ordinal);
        string key = white ? n[..^6] : n;
        var ink = white ? White : Color.FromHex(0x6B4A2E);
        switch (key)
        {
            // Eight teeth come from an eight-pointed star with a shallow 44 to 34 step. The hub is
            // painted white, not left transparent.
            case "ui_settings":
                p.Polygon(VectorPainter.Star(50 * K, 50 * K, 44 * K, 34 * K, 8, 0), Color.FromHex(0x8A9BB0));
                p.Circle(50 * K, 50 * K, 32 * K, Color.FromHex(0x8A9BB0));
                p.Circle(50 * K, 50 * K, 14 * K, White);
                return true;
            case "ui_task":
                p.RoundRect(18 * K, 12 * K, 64 * K, 80 * K, 10 * K, Color.FromHex(0xC98B4A));
                p.RoundRect(24 * K, 20 * K, 52 * K, 66 * K, 6 * K, White);
                p.RoundRect(36 * K, 6 * K, 28 * K, 14 * K, 5 * K, Color.FromHex(0x8A5A30));
                // Three rows, 16 units apart: the bars start at y 35, 51 and 67, and the last ends
                // at 72, inside the page, which ends at 86. A fourth would start at 83 and run off
                // it.
                for (int i = 0; i < 3; i++)
                {
                    p.Line(V(32, 36 + i * 16), V(38, 42 + i * 16), 4 * K, Green);
                    p.Line(V(38, 42 + i * 16), V(46, 32 + i * 16), 4 * K, Green);
                    p.RoundRect(50 * K, (35 + i * 16) * K, 20 * K, 5 * K, 2.5f * K, Color.FromHex(0xC9B8A0));
                }

                return true;
            case "ui_shop":
                p.RoundRect(16 * K, 34 * K, 68 * K, 56 * K, 12 * K, Color.FromHex(0xFF7A59));
                // The ring is centred on the bag's top edge, y 34, so the body painted after it
                // hides the lower half and leaves only an arched handle.
                p.Ring(50 * K, 34 * K, 16 * K, 6 * K, Color.FromHex(0xC94F36));
                p.RoundRect(16 * K, 34 * K, 68 * K, 56 * K, 12 * K, Color.FromHex(0xFF7A59));
                // Gem scales by K itself, so it gets bare design units; multiplying here as well
                // would scale it twice.
                Gem(p, 50, 60, 16, Blue);
                return true;
            case "ui_achievement":
                p.RoundRect(44 * K, 58 * K, 12 * K, 18 * K, 2 * K, GoldDark);
                p.RoundRect(30 * K, 74 * K, 40 * K, 14 * K, 4 * K, Color.FromHex(0x8A5A30));
                // The handles go down before the cup, whose sides cover their inner halves.
                p.Ring(24 * K, 34 * K, 10 * K, 5 * K, GoldDark);
                p.Ring(76 * K, 34 * K, 10 * K, 5 * K, GoldDark);
                p.Polygon(new[] { V(24, 14), V(76, 14), V(72, 44), V(50, 64), V(28, 44) }, Gold);
                p.Polygon(VectorPainter.Star(50 * K, 34 * K, 12 * K, 5 * K, 5), Color.FromHex(0xFFF1B8));
                return true;
            case "ui_photo":
                p.RoundRect(10 * K, 28 * K, 80 * K, 58 * K, 12 * K, Color.FromHex(0x5C6B80));
                p.RoundRect(34 * K, 18 * K, 32 * K, 16 * K, 5 * K, Color.FromHex(0x5C6B80));
                p.Circle(50 * K, 57 * K, 20 * K, White);
                p.Circle(50 * K, 57 * K, 14 * K, Color.FromHex(0x4FB3FF));
                p.Circle(45 * K, 52 * K, 4 * K, White);
                return true;
            case "ui_feedback":
                p.RoundRect(10 * K, 16 * K, 80 * K, 56 * K, 18 * K, Color.FromHex(0x4FB3FF));
                // The tail starts at y 66, inside the bubble that ends at 72, so the two join
                // without a gap.
                p.Polygon(new[] { V(26, 66), V(44, 66), V(24, 88) }, Color.FromHex(0x4FB3FF));
                foreach (float x in new[] { 32f, 50f, 68f }) p.Circle(x * K, 44 * K, 6 * K, White);
                return true;
            case "ui_people":
                p.Circle(50 * K, 32 * K, 18 * K, Color.FromHex(0x6FA8DC));
                // The shoulders reach 80 + 22 = 102, so their lowest two units fall off the
                // 100-unit grid and the figure looks cropped at the bottom.
                p.Ellipse(50 * K, 80 * K, 32 * K, 22 * K, Color.FromHex(0x6FA8DC));
                return true;
            case "ui_lock":
                // The shackle is a full ring; the body painted next, from y 40 down, hides its
                // lower part.
                p.Ring(50 * K, 38 * K, 18 * K, 8 * K, Color.FromHex(0x9AA3AD));
                p.RoundRect(22 * K, 40 * K, 56 * K, 46 * K, 10 * K, Color.FromHex(0xF5B82E));
                p.Circle(50 * K, 58 * K, 6 * K, Color.FromHex(0x8A5A10));
                p.RoundRect(47 * K, 58 * K, 6 * K, 14 * K, 3 * K, Color.FromHex(0x8A5A10));
                return true;
            case "ui_tab_animal":
            {
                // The braces keep c local: all sections of a switch share one scope, and
                // ui_tab_produce declares a c of its own.
                var c = white ? White : Color.FromHex(0xE38B5A);
                p.Ellipse(50 * K, 64 * K, 20 * K, 17 * K, c);
                foreach (var (x, y) in new[] { (24f, 44f), (38f, 26f), (62f, 26f), (76f, 44f) }) p.Circle(x * K, y * K, 9 * K, c);
                return true;
            }
            case "ui_tab_land":
            {
                // In the white version the sea is see-through, so that it stays distinct from the
                // solid white island on top. With both opaque they would merge into one blob.
                var sea = white ? White.WithAlpha(0.55f) : Color.FromHex(0x63C3EE);
                var grass = white ? White : Color.FromHex(0x7BC950);
                p.Ellipse(50 * K, 74 * K, 44 * K, 14 * K, sea);
                p.Ellipse(50 * K, 68 * K, 34 * K, 12 * K, grass);
                p.RoundRect(47 * K, 34 * K, 6 * K, 30 * K, 2 * K, white ? White : Color.FromHex(0x8B5A2B));
                p.Circle(50 * K, 30 * K, 18 * K, white ? White : Color.FromHex(0x4FAE3C));
                return true;
            }
            case "ui_tab_produce":
            {
                var c = white ? White : Color.FromHex(0xF5B82E);
                p.Polygon(VectorPainter.Star(50 * K, 50 * K, 44 * K, 20 * K, 5), c);
                return true;
            }
            case "ui_up":
                p.Circle(50 * K, 50 * K, 46 * K, Green);
                // Arrow also takes design units: a size of 28 spans 22 to 78 both ways, inside the
                // disc of radius 46.
                Arrow(p, 50, 50, 28, White);
                return true;
            case "ui_close":
                p.Circle(50 * K, 50 * K, 46 * K, Color.FromHex(0xF26B5B));
                p.Line(V(34, 34), V(66, 66), 10 * K, White);
                p.Line(V(66, 34), V(34, 66), 10 * K, White);
                return true;
            case "ui_check":
                p.Circle(50 * K, 50 * K, 46 * K, Green);
                p.Line(V(30, 52), V(44, 66), 10 * K, White);
                // Starts at (44, 66), where the short stroke ends, so the two lines meet in the
                // corner of the tick.
                p.Line(V(44, 66), V(72, 36), 10 * K, White);
                return true;
            case "ui_arrow":
                // Points right with its tip at (84, 50). The shared Arrow helper only points up,
                // so the outline is written out here.
                p.Polygon(new[] { V(20, 40), V(56, 40), V(56, 24), V(84, 50), V(56, 76), V(56, 60), V(20, 60) }, white ? White : Green);
                return true;
            case "ui_video":
                // A screen with a play mark: the rewarded video.
                p.RoundRect(8 * K, 20 * K, 84 * K, 60 * K, 14 * K, White);
                // Inset by 6 units on each side, which leaves the white rectangle below showing as
                // an even frame.
                p.RoundRect(14 * K, 26 * K, 72 * K, 48 * K, 10 * K, Color.FromHex(0xF26B5B));
                p.Polygon(new[] { V(42, 36), V(64, 50), V(42, 64) }, White);
                return true;
            case "ui_gift":
                // A present tied with a ribbon: the gift boxes.
                p.RoundRect(14 * K, 40 * K, 72 * K, 50 * K, 8 * K, Color.FromHex(0xFF7A59));
                p.RoundRect(10 * K, 28 * K, 80 * K, 18 * K, 6 * K, Color.FromHex(0xFF9478));
                // The ribbon runs from y 28 to 90, over lid and box alike, so it has to follow
                // both.
                p.RoundRect(44 * K, 28 * K, 12 * K, 62 * K, 2 * K, Gold);
                p.Ellipse(38 * K, 22 * K, 12 * K, 8 * K, Gold);
                p.Ellipse(62 * K, 22 * K, 12 * K, 8 * K, Gold);
                // The two loops just touch at x 50; the knot is painted last to cover the place
                // where they meet.
                p.Circle(50 * K, 26 * K, 6 * K, GoldDark);
                return true;
            case "ui_magic":
                // A wand with a sparkling star: the magical animal.
                p.Line(V(22, 84), V(58, 44), 9 * K, Color.FromHex(0x7A5BC9));
                // Repaints the lower end of the wand in white, along nearly the same direction as
                // the line above.
                p.Line(V(22, 84), V(30, 75), 9 * K, White);
                p.Polygon(VectorPainter.Star(64 * K, 36 * K, 26 * K, 11 * K, 5), Gold);
                p.Circle(84 * K, 66 * K, 5 * K, Pink);
                p.Circle(30 * K, 26 * K, 4 * K, Pink);
                p.Circle(86 * K, 16 * K, 3 * K, Gold);
                return true;
            case "ui_clock":
                // The rim is what remains of this disc once the white face covers it: 44 - 36 = 8
                // units wide. This is the one case that draws with ink.
                p.Circle(50 * K, 50 * K, 44 * K, ink);
                p.Circle(50 * K, 50 * K, 36 * K, White);
                p.Line(V(50, 50), V(50, 26), 6 * K, ink);
                // The shorter hand, about 18 units against 24, points nearly to four while the
                // other points to twelve.
                p.Line(V(50, 50), V(66, 58), 6 * K, ink);
                return true;
        }

        // Passes key, not n, so SettingGlyphs sees the name without its "_white" ending and is not
        // told that it was there.
        return SettingGlyphs.Glyph(p, key);
    }
}
