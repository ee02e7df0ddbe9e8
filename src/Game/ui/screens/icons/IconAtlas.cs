using System.Collections.Concurrent;
using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The "Sprites" atlas, drawn on demand: currency icons, land emblems and their level-up badges, an animal face
/// for every kind, produce upgrade symbols, shop and interface glyphs. Every name is drawn on a 100-unit design
/// grid and rendered at <see cref="Size"/> pixels. Painting is pure and a little slow (a few milliseconds an icon),
/// so <see cref="PrepareAll"/> paints every known icon once a process on a worker thread, while the game starts;
/// an icon asked for before its turn is painted there and then. Painted icons wait packed (a tenth of their
/// size, most of them never shown in a session) and are unpacked when the game first asks for one.
/// </summary>
public static class IconAtlas
{
    public const int Size = 128;
    internal const float K = Size / 100f;

    public static readonly Color Gold = Color.FromHex(0xF5B82E);
    public static readonly Color GoldDark = Color.FromHex(0xD08A12);
    public static readonly Color Pink = Color.FromHex(0xFF5E8A);
    public static readonly Color Blue = Color.FromHex(0x4FB3FF);
    public static readonly Color PowerYellow = Color.FromHex(0xFFD23B);
    public static readonly Color Green = Color.FromHex(0x6CC24A);
    public static readonly Color Ink = Color.FromHex(0x3E2F22);
    internal static readonly Color White = Color.FromHex(0xFFFDF8);

    /// <summary>The provider for the engine's resources: "Sprites/land_1" and "land_1" are the same icon.</summary>
    public static Sprite? Provide(string name)
    {
        string n = name.StartsWith("Sprites/", StringComparison.Ordinal) ? name[8..] : name;
        return Pixels(n) is { } px ? new Sprite(n, Size, Size, px) : null;
    }

    // Painted pixels by icon name, packed (null for a name the atlas does not know), made once for the whole process.
    private static readonly ConcurrentDictionary<string, Lazy<byte[]?>> Painted = new();
    private static int _preparing;

    /// <summary>
    /// Starts painting every known icon on a worker thread, the ones the first screens show first. Later calls do
    /// nothing.
    /// </summary>
    public static void PrepareAll()
    {
        if (Interlocked.Exchange(ref _preparing, 1) == 1) return;
        // The sign-in's big day, a start-up dialog, wants its pile of diamonds as the game comes in.
        var first = new[] { "coin", "love", "power", "diamond", "diamond_pile" }.Concat(Glyphs).Concat(SettingGlyphs.Names);
        // The shop's pictures too: its three time cards and the diamond packs.
        var shop = new[] { 2, 12, 24 }.Select(h => "i_shop_card" + h).Concat(Enumerable.Range(0, 7).Select(i => "i_shop_diamond" + i));
        var names = first.Concat(KnownNames()).Concat(shop).Distinct().ToList();
        Task.Run(() =>
        {
            foreach (var n in names) Packed(n);
        });
    }

    private static byte[]? Packed(string n) => Painted.GetOrAdd(n, static k => new Lazy<byte[]?>(() => Paint(k) is { } px ? PixelRuns.Pack(px) : null)).Value;

    private static byte[]? Pixels(string n) => Packed(n) is { } packed ? PixelRuns.Unpack(packed, Size * Size * 4) : null;

    private static byte[]? Paint(string n)
    {
        if (n.EndsWith("_disc", StringComparison.Ordinal)) return OnDisc(n)?.Pixels;
        var p = new VectorPainter(Size, Size);
        return Draw(p, n) ? p.ToSprite(n).Pixels : null;
    }

    /// <summary>A glyph shrunk onto a white disc, so a coloured icon reads on any background.</summary>
    private static Sprite? OnDisc(string n)
    {
        var glyph = Provide(n[..^5]);
        if (glyph == null) return null;
        var p = new VectorPainter(Size, Size);
        p.Circle(50 * K, 50 * K, 48 * K, White);
        var disc = p.ToSprite(n);
        const float scale = 0.66f;
        float off = Size * (1 - scale) / 2;
        var src = glyph.Pixels;
        var dst = disc.Pixels;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int sx = (int)((x - off) / scale), sy = (int)((y - off) / scale);
                if ((uint)sx >= Size || (uint)sy >= Size) continue;
                int si = (sy * Size + sx) * 4, di = (y * Size + x) * 4;
                float a = src[si + 3] / 255f;
                if (a <= 0) continue;
                for (int c = 0; c < 3; c++) dst[di + c] = (byte)(src[si + c] * a + dst[di + c] * (1 - a));
                dst[di + 3] = (byte)Math.Max(dst[di + 3], src[si + 3]);
            }
        }

        return disc;
    }

    /// <summary>Every name the atlas knows by heart (shop names are drawn by their kind, so any fits).</summary>
    public static IEnumerable<string> KnownNames()
    {
        foreach (var s in new[] { "coin", "love", "power", "diamond" }) yield return s;
        for (int i = 0; i < LandIcons.Count; i++)
        {
            yield return "land_" + i;
            yield return "landup_" + i;
        }

        foreach (var id in AnimalFaces.Ids) yield return id.ToString();
        foreach (var t in new[] { 1, 2, 3, 4, 5, 7, 8, 9, 10 }) yield return t.ToString();
        foreach (var g in Glyphs) yield return g;
        foreach (var g in SettingGlyphs.Names) yield return g;
    }

    private static readonly string[] Glyphs =
    {
        "ui_settings", "ui_task", "ui_shop", "ui_achievement", "ui_photo", "ui_feedback", "ui_people", "ui_lock",
        "ui_tab_animal", "ui_tab_land", "ui_tab_produce", "ui_tab_animal_white", "ui_tab_land_white",
        "ui_tab_produce_white", "ui_tab_animal_disc", "ui_tab_land_disc", "ui_tab_produce_disc", "ui_up", "ui_close", "ui_check", "ui_arrow", "ui_clock", "ui_video",
        "ui_gift", "ui_magic",
    };

    internal static Vector2 V(float x, float y) => new(x * K, y * K);

    private static bool Draw(VectorPainter p, string n)
    {
        switch (n)
        {
            case "coin": Coin(p, 50, 50, 44); return true;
            case "love": p.Heart(50 * K, 52 * K, 44 * K, Pink); p.Circle(34 * K, 36 * K, 8 * K, White.WithAlpha(0.6f)); return true;
            case "power": Bolt(p, PowerYellow); return true;
            case "diamond": Gem(p, 50, 52, 44, Blue); return true;
        }

        if (n.StartsWith("landup_", StringComparison.Ordinal) && int.TryParse(n[7..], out int up))
        {
            LandIcons.Land(p, up);
            p.Circle(76 * K, 76 * K, 20 * K, Color.FromHex(0xFFFFFF));
            p.Circle(76 * K, 76 * K, 17 * K, Green);
            Arrow(p, 76, 76, 11, White);
            return true;
        }

        if (n.StartsWith("land_", StringComparison.Ordinal) && int.TryParse(n[5..], out int land))
        {
            LandIcons.Land(p, land);
            return true;
        }

        if (int.TryParse(n, out int id))
        {
            if (id >= 1000) return AnimalFaces.Animal(p, id);
            return ProduceIcons.Produce(p, id);
        }

        if (n.StartsWith("ui_", StringComparison.Ordinal)) return GlyphIcons.Glyph(p, n);
        // Shop names: time cards and diamond packs, drawn by their kind so that any name fits.
        return ShopIcons.Draw(p, n);
    }

    // ---- currencies -------------------------------------------------------------------------

    internal static void Coin(VectorPainter p, float cx, float cy, float r)
    {
        p.Circle(cx * K, (cy + 3) * K, r * K, GoldDark);
        p.Circle(cx * K, cy * K, r * K, Gold);
        p.Ring(cx * K, cy * K, r * 0.72f * K, r * 0.1f * K, GoldDark.WithAlpha(0.7f));
        p.Polygon(VectorPainter.Star(cx * K, cy * K, r * 0.45f * K, r * 0.2f * K, 5), Color.FromHex(0xFFE79A));
        p.Circle((cx - r * 0.4f) * K, (cy - r * 0.45f) * K, r * 0.14f * K, White.WithAlpha(0.7f));
    }

    internal static void Bolt(VectorPainter p, Color c)
    {
        var pts = new[] { V(58, 4), V(18, 56), V(46, 56), V(36, 96), V(82, 40), V(54, 40), V(66, 4) };
        p.Polygon(pts.Select(v => v + new Vector2(0, 3 * K)).ToArray(), Color.FromHex(0xD99A00));
        p.Polygon(pts, c);
    }

    internal static void Gem(VectorPainter p, float cx, float cy, float r, Color c)
    {
        var outline = new[] { V(cx - r, cy - r * 0.35f), V(cx - r * 0.55f, cy - r * 0.8f), V(cx + r * 0.55f, cy - r * 0.8f), V(cx + r, cy - r * 0.35f), V(cx, cy + r) };
        p.Polygon(outline, c.Scale(0.8f));
        p.Polygon(new[] { V(cx - r * 0.55f, cy - r * 0.8f), V(cx + r * 0.55f, cy - r * 0.8f), V(cx + r, cy - r * 0.35f), V(cx - r, cy - r * 0.35f) }, Color.Lerp(c, Color.White, 0.45f));
        p.Polygon(new[] { V(cx - r * 0.45f, cy - r * 0.35f), V(cx + r * 0.45f, cy - r * 0.35f), V(cx, cy + r) }, c);
    }

    internal static void Arrow(VectorPainter p, float cx, float cy, float s, Color c)
    {
        p.Polygon(new[] { V(cx, cy - s), V(cx + s, cy), V(cx + s * 0.4f, cy), V(cx + s * 0.4f, cy + s), V(cx - s * 0.4f, cy + s), V(cx - s * 0.4f, cy), V(cx - s, cy) }, c);
    }
}
