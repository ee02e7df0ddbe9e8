/*
 * Paints the gift dialog's four pictures in code and hands them out as sprites. Get looks in a
 * cache that belongs to the engine's Resources and, on a miss, runs one Paint method on a new
 * VectorPainter and stores the result. The Paint methods work in units of a 100 by 100 grid with y
 * growing downwards, and small helpers scale these to pixels by K. Later shapes cover earlier
 * ones, so the order of the calls is the depth order, from the ground shadow to the sparkles.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The gift dialog's big pictures, painted once per run at a size that stays sharp on the card: a wrapped gift
/// spilling coins, a magical animal with hearts, a treasure chest of gems, and the burst of light behind them.
/// Drawn on a 100-unit grid like the icon atlas.
/// </summary>
internal static class GiftBoxPictures
{
    /// <summary>
    /// These names are the cache keys, the cases in Get and the names given to the sprites.
    /// </summary>
    public const string Gift = "GiftBox/gift";
    public const string MagicalAnimal = "GiftBox/magicalAnimal";
    public const string Box = "GiftBox/box";
    public const string Rays = "GiftBox/rays";

    private const int Size = 320;
    /// <summary>
    /// 320 / 100 = 3.2 pixels for one grid unit, so the grid's centre (50, 50) lands on pixel (160,
    /// 160). Raising Size sharpens the pictures without touching any drawing coordinates.
    /// </summary>
    private const float K = Size / 100f;

    private static readonly Color Gold = Color.FromHex(0xF5B82E);
    private static readonly Color GoldDark = Color.FromHex(0xD08A12);
    private static readonly Color GoldLight = Color.FromHex(0xFFE08A);
    private static readonly Color White = Color.FromHex(0xFFFDF8);
    private static readonly Color Ink = Color.FromHex(0x3E2F22);
    private static readonly Color Shadow = new(0.35f, 0.22f, 0.1f, 0.22f);

    // Painted once for each engine's resources and kept with them.
    private static readonly ConditionalWeakTable<Resources, Dictionary<string, Sprite>> Painted = new();

    /// <summary>The picture, painted on first use.</summary>
    public static Sprite Get(Engine engine, string name)
    {
        // The table holds its Resources key weakly, so the cache does not keep an engine's
        // resources alive. Another engine gets its own dictionary and its own sprites.
        var done = Painted.GetOrCreateValue(engine.Resources);
        if (done.TryGetValue(name, out var s)) return s;
        var p = new VectorPainter(Size, Size);
        switch (name)
        {
            case Gift: PaintGift(p); break;
            case MagicalAnimal: PaintMagicalAnimal(p); break;
            case Box: PaintChest(p); break;
            // Serves Rays, and would also serve any name not listed above, which is then cached
            // under that name.
            default: PaintRays(p); break;
        }

        var sprite = p.ToSprite(name);
        // Stored only once painting has succeeded; if a Paint method throws, the next call tries
        // again.
        done[name] = sprite;
        return sprite;
    }

    /// <summary>
    /// Grid point to pixels. V and the shape helpers below multiply by K themselves, so they take
    /// plain grid units. Direct calls to the painter, such as Ring, Heart or a line's width, must
    /// multiply by hand, and scaling twice would throw a shape off the picture.
    /// </summary>
    private static Vector2 V(float x, float y) => new(x * K, y * K);

    private static void Circle(VectorPainter p, float x, float y, float r, Color c) => p.Circle(x * K, y * K, r * K, c);

    private static void Ellipse(VectorPainter p, float x, float y, float rx, float ry, Color c) => p.Ellipse(x * K, y * K, rx * K, ry * K, c);

    private static void Rect(VectorPainter p, float x, float y, float w, float h, float r, Color c) =>
        p.RoundRect(x * K, y * K, w * K, h * K, r * K, c);

    /// <summary>A rectangle turned by <paramref name="degrees"/> about its centre.</summary>
    private static Vector2[] Turned(float cx, float cy, float w, float h, float degrees)
    {
        // The corners are turned around the origin in grid units, then moved to the centre and
        // scaled by V. For the lid, 62 by 14 at (34, 30) and -24 degrees, the top right corner
        // (31, -7) turns to about (25.5, -19) and ends at (59.5, 11), while the top left one ends
        // near (2.8, 36.2). A negative angle therefore lifts the right side.
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var pts = new[] { new Vector2(-w / 2, -h / 2), new Vector2(w / 2, -h / 2), new Vector2(w / 2, h / 2), new Vector2(-w / 2, h / 2) };
        return pts.Select(q => V(cx + q.X * cos - q.Y * sin, cy + q.X * sin + q.Y * cos)).ToArray();
    }

    /// <summary>A four-pointed twinkle.</summary>
    private static void Sparkle(VectorPainter p, float x, float y, float r, Color c) =>
        p.Polygon(VectorPainter.Star(x * K, y * K, r * K, r * 0.28f * K, 4), c);

    private static void Coin(VectorPainter p, float x, float y, float r)
    {
        // The dark disc sits lower by 12% of the radius, so a thin rim shows under the gold one
        // drawn next: 1.2 units for a radius of 10.
        Circle(p, x, y + r * 0.12f, r, GoldDark);
        Circle(p, x, y, r, Gold);
        p.Ring(x * K, y * K, r * 0.7f * K, r * 0.12f * K, GoldDark.WithAlpha(0.6f));
        p.Polygon(VectorPainter.Star(x * K, y * K, r * 0.42f * K, r * 0.18f * K, 5), GoldLight);
        Circle(p, x - r * 0.4f, y - r * 0.45f, r * 0.15f, White.WithAlpha(0.75f));
    }

    /// <summary>A coin seen edge-on as it tumbles.</summary>
    private static void TiltedCoin(VectorPainter p, float x, float y, float r)
    {
        // The same two-disc rim as in Coin, with the height squeezed to 45% of the width so the
        // coin seems tipped away.
        Ellipse(p, x, y + r * 0.15f, r, r * 0.45f, GoldDark);
        Ellipse(p, x, y, r, r * 0.45f, Gold);
        Ellipse(p, x, y, r * 0.55f, r * 0.22f, GoldLight);
    }

    private static void Gem(VectorPainter p, float cx, float cy, float r, Color c)
    {
        // Five points: the two wide corners, the flat top between them and the tip below. For
        // radius 10 at (50, 47) the top lies at y 39, the wide corners at y 43.5 and the tip at y
        // 57.
        var outline = new[] { V(cx - r, cy - r * 0.35f), V(cx - r * 0.55f, cy - r * 0.8f), V(cx + r * 0.55f, cy - r * 0.8f), V(cx + r, cy - r * 0.35f), V(cx, cy + r) };
        // The whole outline gets the darker shade first. The pale top band and the bright middle
        // triangle then cover most of it, leaving the dark colour as the two lower side facets.
        p.Polygon(outline, c.Scale(0.78f));
        p.Polygon(new[] { V(cx - r * 0.55f, cy - r * 0.8f), V(cx + r * 0.55f, cy - r * 0.8f), V(cx + r, cy - r * 0.35f), V(cx - r, cy - r * 0.35f) }, Color.Lerp(c, Color.White, 0.45f));
        p.Polygon(new[] { V(cx - r * 0.45f, cy - r * 0.35f), V(cx + r * 0.45f, cy - r * 0.35f), V(cx, cy + r) }, c);
        p.Polygon(new[] { V(cx - r * 0.3f, cy - r * 0.7f), V(cx - r * 0.05f, cy - r * 0.7f), V(cx - r * 0.3f, cy - r * 0.4f) }, White.WithAlpha(0.7f));
    }

    // ---- the burst of light -----------------------------------------------------------------

    private static void PaintRays(VectorPainter p)
    {
        // Fourteen wedges start every 360 / 14, about 25.7 degrees, and each spans half of that,
        // so light and gap are equally wide. They reach 50 units, the edge of the picture. The
        // glow after them stacks circles of radius 36 down to 8; all eight overlap at the centre,
        // so it is strongest there and fades outwards.
        var warm = Color.FromHex(0xFFE6A0);
        for (int i = 0; i < 14; i++)
        {
            float a0 = i * MathF.PI * 2 / 14, a1 = a0 + MathF.PI / 14;
            p.Polygon(new[] { V(50, 50), V(50 + MathF.Cos(a0) * 50, 50 + MathF.Sin(a0) * 50), V(50 + MathF.Cos(a1) * 50, 50 + MathF.Sin(a1) * 50) },
                warm.WithAlpha(0.42f));
        }

        // A soft glow in the middle, in rings of falling strength.
        for (int i = 0; i < 8; i++) Circle(p, 50, 50, 36 - i * 4, Color.FromHex(0xFFF3C8).WithAlpha(0.12f));
    }

    // ---- coins: a wrapped gift with its lid thrown up ---------------------------------------

    private static void PaintGift(VectorPainter p)
    {
        var red = Color.FromHex(0xEF4B43);
        var redDark = Color.FromHex(0xC4322C);
        var redLight = Color.FromHex(0xFF6A5E);
        Ellipse(p, 50, 90, 38, 6, Shadow);

        // Coins bursting out of the open box.
        Coin(p, 36, 36, 9);
        Coin(p, 62, 28, 10);
        TiltedCoin(p, 48, 22, 7);
        TiltedCoin(p, 74, 42, 6);
        Coin(p, 50, 44, 11);

        // The box.
        Rect(p, 18, 52, 64, 38, 5, redDark);
        // Four units narrower and two shorter than the dark box beneath it, from the same corner,
        // which leaves a shaded edge on the right and along the bottom.
        Rect(p, 18, 52, 60, 36, 5, red);
        Rect(p, 18, 52, 64, 6, 3, redDark.WithAlpha(0.6f));
        Rect(p, 44, 52, 12, 38, 2, Gold);
        Rect(p, 44, 52, 4, 38, 2, GoldLight.WithAlpha(0.8f));
        // These two coins come after the box and lie over its rim, whereas the earlier ones are
        // partly covered by the box or the lid.
        Coin(p, 30, 56, 7);
        Coin(p, 68, 58, 6);

        // The lid, thrown up and turned, with its ribbon and bow.
        p.Polygon(Turned(34, 30, 62, 14, -24), redDark);
        p.Polygon(Turned(33, 28, 62, 13, -24), redLight);
        // Uses the same centre, height and angle as the light lid face, so the ribbon stays on it.
        // Move or turn the lid and this line must change with it.
        p.Polygon(Turned(33, 28, 12, 13, -24), Gold);
        // The bow: two dark loops, the same loops smaller and one unit higher in gold, then the
        // knot over the place where they meet.
        Ellipse(p, 22, 22, 8, 5, GoldDark);
        Ellipse(p, 34, 15, 8, 5, GoldDark);
        Ellipse(p, 22, 21, 7, 4, Gold);
        Ellipse(p, 34, 14, 7, 4, Gold);
        Circle(p, 28, 19, 4, GoldLight);

        Sparkle(p, 84, 22, 6, White);
        Sparkle(p, 16, 46, 4, White.WithAlpha(0.9f));
        Sparkle(p, 80, 60, 4, GoldLight);
    }

    // ---- love: a magical animal with hearts -------------------------------------------------

    private static void PaintMagicalAnimal(VectorPainter p)
    {
        var coat = Color.FromHex(0xFFF8FC);
        var coatShade = Color.FromHex(0xEBD8F2);
        var pink = Color.FromHex(0xFF5E8A);
        var blush = Color.FromHex(0xFFB3C9);
        Ellipse(p, 50, 92, 30, 5, Shadow);

        // Hearts drifting up around it.
        p.Heart(15 * K, 34 * K, 8 * K, pink.WithAlpha(0.9f));
        p.Heart(86 * K, 24 * K, 7 * K, pink);
        p.Heart(88 * K, 62 * K, 5 * K, blush);
        p.Heart(12 * K, 66 * K, 5 * K, blush);

        // The mane, in pastel curls behind the head.
        Color[] mane = [Color.FromHex(0xB48CF0), Color.FromHex(0xFF8FC0), Color.FromHex(0x7FD0FF), Color.FromHex(0xFFD36E)];
        (float X, float Y, float R)[] curls = [(30, 30, 10), (24, 42, 9), (22, 55, 8), (26, 67, 7), (40, 24, 9), (68, 30, 8), (76, 44, 7)];
        // The four colours repeat over the seven curls, so curl 4 takes colour 0 again. Drawn
        // before the ears and the head, the curls show only where they stick out behind them.
        for (int i = 0; i < curls.Length; i++) Circle(p, curls[i].X, curls[i].Y, curls[i].R, mane[i % mane.Length]);

        // Ears.
        p.Polygon(new[] { V(30, 40), V(34, 16), V(44, 34) }, coatShade);
        p.Polygon(new[] { V(33, 36), V(35, 22), V(41, 34) }, blush);
        p.Polygon(new[] { V(70, 40), V(66, 16), V(56, 34) }, coatShade);
        p.Polygon(new[] { V(67, 36), V(65, 22), V(59, 34) }, blush);

        // Head and muzzle.
        Ellipse(p, 50, 58, 28, 27, coatShade);
        // Slightly smaller and two units higher than the shade ellipse. It ends at y 82 where the
        // shade ends at 85, so a crescent of shadow is left under the chin.
        Ellipse(p, 50, 56, 27, 26, coat);
        Ellipse(p, 50, 74, 19, 13, Color.FromHex(0xFFDDEA));
        Ellipse(p, 44, 74, 2.5f, 2, Color.FromHex(0xD9779A));
        Ellipse(p, 56, 74, 2.5f, 2, Color.FromHex(0xD9779A));
        p.Line(V(45, 80), V(50, 82), 1.6f * K, Color.FromHex(0xC86488));
        p.Line(V(50, 82), V(55, 80), 1.6f * K, Color.FromHex(0xC86488));

        // Forelock over the brow, then the golden horn.
        Circle(p, 44, 34, 8, mane[1]);
        Circle(p, 54, 32, 7, mane[0]);
        // The horn follows the forelock so that its base covers the hair. The gold triangle is one
        // unit smaller at the sides, so the dark one shows as an outline.
        p.Polygon(new[] { V(44, 32), V(56, 32), V(50, 4) }, GoldDark);
        p.Polygon(new[] { V(45, 31), V(55, 31), V(50, 5) }, Gold);
        for (int i = 0; i < 3; i++)
        {
            // Three slanted stripes at y 27, 20 and 13, with half-widths of 5, 3.6 and 2.2, so
            // they shorten as the horn narrows towards its tip.
            float y = 27 - i * 7, w = 5 - i * 1.4f;
            p.Line(V(50 - w, y + 1.5f), V(50 + w, y - 1.5f), 1.4f * K, GoldLight);
        }

        // Big shiny eyes and rosy cheeks.
        Ellipse(p, 40, 55, 4.5f, 5.5f, Ink);
        Ellipse(p, 60, 55, 4.5f, 5.5f, Ink);
        // The white glints must follow the dark eyes, and both sit up and to the right of the
        // eye's centre, as if lit from one side.
        Circle(p, 41.5f, 53, 1.7f, White);
        Circle(p, 61.5f, 53, 1.7f, White);
        Circle(p, 32, 64, 4.5f, blush.WithAlpha(0.8f));
        Circle(p, 68, 64, 4.5f, blush.WithAlpha(0.8f));

        Sparkle(p, 74, 12, 5, GoldLight);
        Sparkle(p, 22, 14, 4, White);
        Sparkle(p, 84, 80, 4, White);
    }

    // ---- diamonds: an open treasure chest ---------------------------------------------------

    private static void PaintChest(VectorPainter p)
    {
        var wood = Color.FromHex(0xB86B35);
        var woodDark = Color.FromHex(0x8A4A22);
        var woodLight = Color.FromHex(0xD38A4E);
        var blue = Color.FromHex(0x4FB3FF);
        Ellipse(p, 50, 91, 40, 6, Shadow);

        // The lid, open, its inside dark.
        Rect(p, 16, 20, 68, 32, 12, woodDark);
        Rect(p, 20, 26, 60, 24, 8, Color.FromHex(0x5E3218));
        Rect(p, 16, 20, 68, 6, 3, woodLight);
        Rect(p, 24, 20, 6, 30, 2, GoldDark);
        Rect(p, 70, 20, 6, 30, 2, GoldDark);

        // The glow of the gems, then the gems heaped over the rim.
        for (int i = 0; i < 6; i++) Circle(p, 50, 46, 30 - i * 4, Color.FromHex(0xBFE6FF).WithAlpha(0.16f));
        // The gems go in between the lid and the chest's front. The front begins at y 50 and hides
        // their lower tips, which makes them look heaped inside; drawn after it, they would float
        // before the chest.
        Gem(p, 30, 46, 10, blue);
        Gem(p, 70, 46, 9, Color.FromHex(0xB48CF0));
        Gem(p, 42, 40, 11, Color.FromHex(0x6FD6C8));
        Gem(p, 58, 38, 12, blue);
        Gem(p, 50, 47, 10, Color.FromHex(0xFF7EA8));

        // The chest.
        Rect(p, 14, 50, 72, 40, 6, woodDark);
        // Three units shorter than the dark panel below it, so a strip of darker wood remains
        // along the bottom.
        Rect(p, 14, 50, 72, 37, 6, wood);
        Rect(p, 14, 62, 72, 2, 1, woodDark.WithAlpha(0.5f));
        Rect(p, 14, 74, 72, 2, 1, woodDark.WithAlpha(0.5f));
        Rect(p, 14, 50, 72, 6, 3, woodLight);
        Rect(p, 22, 50, 8, 40, 2, Gold);
        Rect(p, 70, 50, 8, 40, 2, Gold);
        // Narrow light strips along the left edge of each gold band; their x must match that of
        // the bands.
        Rect(p, 22, 50, 3, 40, 1.5f, GoldLight.WithAlpha(0.8f));
        Rect(p, 70, 50, 3, 40, 1.5f, GoldLight.WithAlpha(0.8f));

        // The lock.
        Rect(p, 42, 56, 16, 18, 4, GoldDark);
        Rect(p, 43, 56, 14, 16, 4, Gold);
        Circle(p, 50, 62, 2.6f, Ink);
        // Widens downwards from the round hole above it, and the two together form the keyhole.
        p.Polygon(new[] { V(48.6f, 63), V(51.4f, 63), V(52, 68), V(48, 68) }, Ink);

        Sparkle(p, 80, 26, 6, White);
        Sparkle(p, 20, 36, 4, White);
        Sparkle(p, 62, 14, 4, Color.FromHex(0xBFE6FF));
    }
}
