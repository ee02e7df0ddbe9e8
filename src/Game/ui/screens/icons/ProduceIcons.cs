/*
 * Paints the symbol of a produce upgrade on a rounded tile, both chosen by the upgrade's number.
 * IconAtlas sends purely numeric names below 1000 here; larger ones are animals. Produce first
 * picks the tile colour, which also decides whether the number is known, then paints the tile and
 * the symbol over it. Some symbols reuse the tile colour to look cut out.
 */
using System.Numerics;
using Hearth.Platform;
using static UI.IconAtlas;

namespace UI;

/// <summary>The symbol of each produce upgrade, on a disc of its own colour.</summary>
internal static class ProduceIcons
{
    internal static bool Produce(VectorPainter p, int type)
    {
        // Zero stands for "no such type", so a pure black tile cannot be used. There is no type 6:
        // it falls to the default like any other unknown number.
        var bg = type switch
        {
            1 => 0x7C8CF0u, 2 => 0xF2A93Bu, 3 => 0xE38B5Au, 4 => 0x6CC24Au, 5 => 0xFF7FA8u,
            7 => 0xB07CF0u, 8 => 0xF5B82Eu, 9 => 0x3FBFA0u, 10 => 0xFF5E8Au, _ => 0u,
        };
        // Leaves before anything is painted, so an unknown number yields no icon at all, not an
        // empty tile.
        if (bg == 0) return false;
        var c = Color.FromHex(bg);
        // The darker tile reaches down to y 96 and the lighter one only to 92, which leaves a
        // 4-unit lip along the bottom.
        p.RoundRect(4 * K, 4 * K, 92 * K, 92 * K, 24 * K, c.Scale(0.8f));
        p.RoundRect(4 * K, 2 * K, 92 * K, 90 * K, 24 * K, c);
        // A type given a colour above but no case here would show a blank tile and still return
        // true. To be painted ahead, it also needs its number in IconAtlas.KnownNames.
        switch (type)
        {
            case 1:
                p.Circle(48 * K, 48 * K, 26 * K, Color.FromHex(0xFFE79A));
                // Bites a crescent out of the disc by painting over it in the tile colour, so it
                // must stay c.
                p.Circle(60 * K, 40 * K, 22 * K, c);
                p.Polygon(VectorPainter.Star(70 * K, 66 * K, 9 * K, 4 * K, 5), White);
                p.Polygon(VectorPainter.Star(74 * K, 24 * K, 6 * K, 2.5f * K, 5), White);
                break;
            case 2:
                p.RoundRect(24 * K, 40 * K, 52 * K, 38 * K, 5 * K, Color.FromHex(0xE84A5F));
                p.RoundRect(20 * K, 30 * K, 60 * K, 14 * K, 4 * K, Color.FromHex(0xFF6B7E));
                p.RoundRect(45 * K, 30 * K, 10 * K, 48 * K, 0, Color.FromHex(0xFFE066));
                p.Circle(42 * K, 26 * K, 7 * K, Color.FromHex(0xFFE066));
                p.Circle(58 * K, 26 * K, 7 * K, Color.FromHex(0xFFE066));
                break;
            case 3:
                p.Ellipse(50 * K, 60 * K, 16 * K, 14 * K, White);
                foreach (var (x, y) in new[] { (30f, 42f), (42f, 30f), (58f, 30f), (70f, 42f) }) p.Circle(x * K, y * K, 7 * K, White);
                break;
            case 4:
                p.Line(V(50, 80), V(50, 46), 5 * K, Color.FromHex(0x3E7F2E));
                p.Ellipse(36 * K, 44 * K, 15 * K, 9 * K, Color.FromHex(0xC9F29B));
                p.Ellipse(64 * K, 36 * K, 15 * K, 9 * K, Color.FromHex(0xE6FFC8));
                Arrow(p, 76, 70, 9, White);
                break;
            case 5:
                p.Heart(40 * K, 46 * K, 18 * K, White);
                p.Heart(62 * K, 58 * K, 18 * K, Color.FromHex(0xFFD0DD));
                break;
            case 7:
                p.Line(V(28, 76), V(60, 40), 6 * K, Color.FromHex(0x5A3C8A));
                p.Polygon(VectorPainter.Star(64 * K, 36 * K, 20 * K, 8 * K, 5), Color.FromHex(0xFFE066));
                p.Circle(30 * K, 30 * K, 3 * K, White);
                p.Circle(78 * K, 66 * K, 3 * K, White);
                break;
            case 8:
                // Stacked from the bottom up, 10 units apart, so each coin covers part of the one
                // below. The light faces lie at y 70, 60, 50 and 40, each 2 units above its dark
                // edge.
                for (int i = 0; i < 4; i++)
                {
                    p.Ellipse(50 * K, (72 - i * 10) * K, 24 * K, 9 * K, GoldDark);
                    p.Ellipse(50 * K, (70 - i * 10) * K, 24 * K, 9 * K, Color.FromHex(0xFFD55A));
                }

                break;
            case 9:
                p.Polygon(new[] { V(22, 46), V(46, 22), V(78, 22), V(78, 54), V(54, 78) }, White);
                // The hole and the stroke are painted in the tile colour, so they read as openings
                // in the white tag.
                p.Circle(66 * K, 34 * K, 5 * K, c);
                p.Line(V(42, 56), V(56, 42), 5 * K, c);
                break;
            case 10:
                p.Heart(46 * K, 52 * K, 26 * K, White);
                p.RoundRect(64 * K, 22 * K, 6 * K, 22 * K, 3 * K, Color.FromHex(0xFFE066));
                // Crosses the upright bar at their common centre, (67, 33), to form an even plus
                // sign.
                p.RoundRect(56 * K, 30 * K, 22 * K, 6 * K, 3 * K, Color.FromHex(0xFFE066));
                break;
        }

        return true;
    }
}
