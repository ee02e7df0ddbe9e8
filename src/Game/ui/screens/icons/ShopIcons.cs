using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The shop's pictures: a time card shows how much of a day it pays ("i_shop_card12" is half a clock), and a
/// diamond pack grows from one gem to a heap with the number its name ends in ("i_shop_diamond0" … "6").
/// </summary>
internal static class ShopIcons
{
    private static readonly Color Card = Color.FromHex(0x8E6CF0);
    private static readonly Color CardDark = Color.FromHex(0x6A4CC8);
    private static readonly Color Face = Color.FromHex(0xFFFDF8);
    private static readonly Color Hand = Color.FromHex(0xF5B82E);

    public static bool Draw(VectorPainter p, string n)
    {
        if (n.Contains("card", StringComparison.OrdinalIgnoreCase))
        {
            CardPicture(p, TrailingNumber(n, 24));
            return true;
        }

        if (n.Length == 0) return false;
        Pile(p, Math.Clamp(TrailingNumber(n, 3), 0, 6));
        return true;
    }

    private static int TrailingNumber(string n, int fallback)
    {
        int i = n.Length;
        while (i > 0 && char.IsAsciiDigit(n[i - 1])) i--;
        return i < n.Length && int.TryParse(n[i..], out int v) ? v : fallback;
    }

    private static Vector2 V(float x, float y) => IconAtlas.V(x, y);

    /// <summary>A purple card with a clock whose gold wedge covers the card's hours of a day.</summary>
    private static void CardPicture(VectorPainter p, int hours)
    {
        const float k = IconAtlas.K;
        p.RoundRect(8 * k, 20 * k, 84 * k, 60 * k, 10 * k, Card);
        p.RoundRect(8 * k, 32 * k, 84 * k, 10 * k, 0, CardDark);
        float cx = 66, cy = 56, r = 19;
        p.Circle(cx * k, cy * k, (r + 3) * k, Face);
        float share = Math.Clamp(hours / 24f, 0.02f, 1f);
        int steps = Math.Max(3, (int)(40 * share));
        var wedge = new List<Vector2> { V(cx, cy) };
        for (int i = 0; i <= steps; i++)
        {
            float a = -MathF.PI / 2 + share * MathF.Tau * i / steps;
            wedge.Add(V(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }

        p.Polygon(wedge, Hand);
        p.Ring(cx * k, cy * k, (r + 2) * k, 2.5f * k, CardDark);
        IconAtlas.Gem(p, 26, 60, 11, IconAtlas.Blue);
    }

    /// <summary>One gem for the free pack, then a bigger heap for every step up.</summary>
    private static void Pile(VectorPainter p, int size)
    {
        var blue = IconAtlas.Blue;
        (float X, float Y, float R)[] gems = size switch
        {
            0 => [(50, 52, 36)],
            1 => [(36, 58, 26), (64, 52, 30)],
            2 => [(30, 64, 22), (70, 64, 22), (50, 46, 30)],
            3 => [(26, 68, 20), (74, 68, 20), (50, 70, 22), (38, 44, 24), (62, 40, 26)],
            4 => [(20, 72, 18), (80, 72, 18), (50, 74, 20), (34, 54, 22), (66, 52, 22), (50, 32, 24)],
            5 => [(18, 74, 16), (82, 74, 16), (40, 76, 18), (62, 76, 18), (28, 56, 20), (72, 56, 20), (50, 52, 22), (50, 28, 22)],
            _ => [(16, 76, 15), (84, 76, 15), (38, 78, 17), (62, 78, 17), (24, 58, 18), (76, 58, 18), (50, 58, 20), (36, 38, 19), (64, 38, 19), (50, 20, 18)],
        };
        for (int i = 0; i < gems.Length; i++)
        {
            var (x, y, r) = gems[i];
            IconAtlas.Gem(p, x, y, r, blue.Scale(i % 2 == 0 ? 0.92f : 1f));
        }
    }
}
