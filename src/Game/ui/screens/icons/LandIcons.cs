/*
 * Paints a land's emblem as a round sea with an island in it and one landmark on top. Land looks
 * up the colours and the landmark by the land's number, paints the shared scene, then switches on
 * the landmark, with Pine serving the two cases that need conifers. IconAtlas calls Land for
 * "land_" names and again for "landup_" names, where it adds a badge over the result. Count tells
 * it how many numbered names to list.
 */
using System.Numerics;
using Hearth.Platform;
using static UI.IconAtlas;

namespace UI;

/// <summary>The emblem of each land: its ground and shore colours and the feature that makes it recognisable.</summary>
internal static class LandIcons
{
    /// <summary>
    /// Land's switch has no default, so a value added here without a case there gives a bare island
    /// and no error.
    /// </summary>
    private enum Feature { Tree, Barn, Pines, Cactus, SnowPine, Palm, Acacia, Volcano }

    /// <summary>
    /// Both colours are 0xRRGGBB numbers, turned into a Color only when painted.
    /// </summary>
    private sealed record LandStyle(uint Grass, uint Shore, Feature Feature);

    /// <summary>
    /// The position in this array is the land's number in "land_0" to "land_7". Append new lands at
    /// the end; inserting one shifts the emblem of every land after it.
    /// </summary>
    private static readonly LandStyle[] LandStyles =
    {
        new(0x7BC950, 0xF3DFA2, Feature.Tree),
        new(0xA6D65A, 0xE9D29A, Feature.Barn),
        new(0x4E9E4A, 0xC9B98A, Feature.Pines),
        new(0xF2C46D, 0xF7DFA6, Feature.Cactus),
        new(0xEAF6FF, 0xBFE3F7, Feature.SnowPine),
        new(0x2FA86B, 0xEAD89A, Feature.Palm),
        new(0xE8B04B, 0xF1D08A, Feature.Acacia),
        new(0x7A5A55, 0x4B3A38, Feature.Volcano),
    };

    /// <summary>
    /// Paints straight over p and leaves it open to more shapes, which the level-up badge relies
    /// on.
    /// </summary>
    internal static void Land(VectorPainter p, int id)
    {
        // Numbers out of range give the nearest land instead of throwing: -1 paints land 0, and 99
        // paints land 7.
        var s = LandStyles[Math.Clamp(id, 0, LandStyles.Length - 1)];
        p.Circle(50 * K, 50 * K, 48 * K, Color.FromHex(0x3FA9E0));
        p.Circle(50 * K, 50 * K, 44 * K, Color.FromHex(0x63C3EE));
        // Foam, shore and grass are stacked, each smaller and higher than the last. Their lower
        // edges lie at y 86, 81 and 75, so each shows as a band below the next; the order cannot
        // change.
        p.Ellipse(50 * K, 72 * K, 40 * K, 14 * K, Color.FromHex(0xFFFFFF).WithAlpha(0.35f));
        p.Ellipse(50 * K, 68 * K, 36 * K, 13 * K, Color.FromHex(s.Shore));
        p.Ellipse(50 * K, 64 * K, 32 * K, 11 * K, Color.FromHex(s.Grass));
        switch (s.Feature)
        {
            case Feature.Tree:
                p.RoundRect(47 * K, 40 * K, 6 * K, 24 * K, 2 * K, Color.FromHex(0x8B5A2B));
                p.Circle(50 * K, 36 * K, 16 * K, Color.FromHex(0x4FAE3C));
                p.Circle(44 * K, 30 * K, 6 * K, Color.FromHex(0x6FCB54));
                p.Circle(30 * K, 62 * K, 4 * K, Pink);
                p.Circle(70 * K, 64 * K, 4 * K, Color.FromHex(0xFFE066));
                break;
            case Feature.Barn:
                p.RoundRect(34 * K, 42 * K, 32 * K, 24 * K, 2 * K, Color.FromHex(0xD9534F));
                // The eaves overhang the walls by 4 units on each side, and the roof's base at y
                // 44 overlaps the wall top at 42.
                p.Polygon(new[] { V(30, 44), V(50, 26), V(70, 44) }, Color.FromHex(0x9E3B37));
                p.RoundRect(44 * K, 50 * K, 12 * K, 16 * K, 1 * K, Color.FromHex(0xFFF1DC));
                break;
            case Feature.Pines:
                Pine(p, 38, 62, 14, Color.FromHex(0x2E6B30));
                Pine(p, 60, 60, 18, Color.FromHex(0x3A7F3B));
                break;
            case Feature.Cactus:
                p.RoundRect(46 * K, 30 * K, 9 * K, 34 * K, 4.5f * K, Color.FromHex(0x4E9A4E));
                p.RoundRect(36 * K, 40 * K, 7 * K, 14 * K, 3.5f * K, Color.FromHex(0x4E9A4E));
                // Joins the left arm to the trunk: it runs from x 36 to 50 and the trunk starts at
                // 46. The right arm is built the same way, and one shared green hides the seams.
                p.RoundRect(36 * K, 50 * K, 14 * K, 6 * K, 3 * K, Color.FromHex(0x4E9A4E));
                p.RoundRect(58 * K, 36 * K, 7 * K, 14 * K, 3.5f * K, Color.FromHex(0x4E9A4E));
                p.RoundRect(52 * K, 46 * K, 13 * K, 6 * K, 3 * K, Color.FromHex(0x4E9A4E));
                p.Circle(72 * K, 24 * K, 7 * K, Color.FromHex(0xFFB33B));
                break;
            case Feature.SnowPine:
                Pine(p, 50, 62, 18, Color.FromHex(0x3E7F6E));
                // The snow cap is placed by hand for this pine, whose tip comes out at 62 - 1.95 *
                // 18 = 26.9. Changing the pine's size or base means moving the cap too.
                p.Polygon(new[] { V(50, 26), V(43, 36), V(57, 36) }, Color.FromHex(0xFFFFFF));
                p.Circle(32 * K, 30 * K, 2.5f * K, White);
                p.Circle(70 * K, 26 * K, 2.5f * K, White);
                p.Circle(76 * K, 44 * K, 2 * K, White);
                break;
            case Feature.Palm:
                p.Line(V(50, 64), V(56, 34), 5 * K, Color.FromHex(0x9A6A3A));
                // Offsets from the trunk's top at (56, 34), in design units: the first frond ends
                // at (36, 40).
                foreach (var (dx, dy) in new[] { (-20f, 6f), (20f, 4f), (-14f, -8f), (16f, -10f) })
                {
                    p.Line(V(56, 34), V(56 + dx, 34 + dy), 7 * K, Color.FromHex(0x2E9E55));
                }

                p.Circle(54 * K, 38 * K, 3 * K, Color.FromHex(0x7A4A25));
                break;
            case Feature.Acacia:
                // The sun comes first so that the canopy can cover its lower left edge.
                p.Circle(70 * K, 28 * K, 10 * K, Color.FromHex(0xFF8A3D));
                p.Line(V(50, 64), V(50, 40), 5 * K, Color.FromHex(0x7A4A25));
                p.Line(V(50, 46), V(40, 38), 4 * K, Color.FromHex(0x7A4A25));
                p.Ellipse(48 * K, 36 * K, 22 * K, 7 * K, Color.FromHex(0x6B8E23));
                break;
            case Feature.Volcano:
                p.Polygon(new[] { V(24, 66), V(42, 32), V(58, 32), V(76, 66) }, Color.FromHex(0x5A403C));
                // The lava shares the rim points (42, 32) and (58, 32) with the cone, so both must
                // move together.
                p.Polygon(new[] { V(42, 32), V(58, 32), V(55, 40), V(50, 36), V(45, 42) }, Color.FromHex(0xFF6A2A));
                p.Circle(46 * K, 22 * K, 6 * K, Color.FromHex(0xB8AFAA).WithAlpha(0.8f));
                p.Circle(56 * K, 16 * K, 8 * K, Color.FromHex(0xCFC8C4).WithAlpha(0.8f));
                break;
        }
    }

    /// <summary>
    /// h is a scale, not the height: the tip lies 0.3h + 0.9h + 0.75h = 1.95h above baseY. All
    /// arguments are in design units.
    /// </summary>
    private static void Pine(VectorPainter p, float cx, float baseY, float h, Color c)
    {
        p.RoundRect((cx - 2.5f) * K, (baseY - h * 0.4f) * K, 5 * K, h * 0.4f * K, 1 * K, Color.FromHex(0x7A4A25));
        for (int i = 0; i < 3; i++)
        {
            // Each tier starts 0.45h above the last but is 0.75h tall, so neighbours overlap by
            // 0.3h. Half-widths shrink from 0.75h to 0.58h and 0.41h.
            float y = baseY - h * 0.3f - i * h * 0.45f;
            float w = h * (0.75f - i * 0.17f);
            p.Polygon(new[] { V(cx - w, y), V(cx + w, y), V(cx, y - h * 0.75f) }, c);
        }
    }

    /// <summary>
    /// IconAtlas.KnownNames counts up to this, so a new row in LandStyles is listed and painted
    /// ahead without further changes.
    /// </summary>
    public static int Count => LandStyles.Length;
}
