using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The "Sprites" atlas, drawn on demand: currency icons, land emblems and their level-up badges, an animal face
/// for every kind, produce upgrade symbols, shop and interface glyphs. Every name is drawn on a 100-unit design
/// grid and rendered at <see cref="Size"/> pixels.
/// </summary>
public static class IconAtlas
{
    public const int Size = 128;
    private const float K = Size / 100f;

    public static readonly Color Gold = Color.FromHex(0xF5B82E);
    public static readonly Color GoldDark = Color.FromHex(0xD08A12);
    public static readonly Color Pink = Color.FromHex(0xFF5E8A);
    public static readonly Color Blue = Color.FromHex(0x4FB3FF);
    public static readonly Color PowerYellow = Color.FromHex(0xFFD23B);
    public static readonly Color Green = Color.FromHex(0x6CC24A);
    public static readonly Color Ink = Color.FromHex(0x3E2F22);
    private static readonly Color White = Color.FromHex(0xFFFDF8);

    /// <summary>The provider for the engine's resources: "Sprites/land_1" and "land_1" are the same icon.</summary>
    public static Sprite? Provide(string name)
    {
        string n = name.StartsWith("Sprites/", StringComparison.Ordinal) ? name[8..] : name;
        if (n.EndsWith("_disc", StringComparison.Ordinal)) return OnDisc(n);
        var p = new VectorPainter(Size, Size);
        if (!Draw(p, n)) return null;
        return p.ToSprite(n);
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
        for (int i = 0; i < LandStyles.Length; i++)
        {
            yield return "land_" + i;
            yield return "landup_" + i;
        }

        foreach (var id in AnimalStyles.Keys) yield return id.ToString();
        foreach (var t in new[] { 1, 2, 3, 4, 5, 7, 8, 9, 10 }) yield return t.ToString();
        foreach (var g in Glyphs) yield return g;
    }

    private static readonly string[] Glyphs =
    {
        "ui_settings", "ui_task", "ui_shop", "ui_achievement", "ui_photo", "ui_feedback", "ui_people", "ui_lock",
        "ui_tab_animal", "ui_tab_land", "ui_tab_produce", "ui_tab_animal_white", "ui_tab_land_white",
        "ui_tab_produce_white", "ui_tab_animal_disc", "ui_tab_land_disc", "ui_tab_produce_disc", "ui_up", "ui_close", "ui_check", "ui_arrow", "ui_clock", "ui_video",
    };

    private static Vector2 V(float x, float y) => new(x * K, y * K);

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
            Land(p, up);
            p.Circle(76 * K, 76 * K, 20 * K, Color.FromHex(0xFFFFFF));
            p.Circle(76 * K, 76 * K, 17 * K, Green);
            Arrow(p, 76, 76, 11, White);
            return true;
        }

        if (n.StartsWith("land_", StringComparison.Ordinal) && int.TryParse(n[5..], out int land))
        {
            Land(p, land);
            return true;
        }

        if (int.TryParse(n, out int id))
        {
            if (id >= 1000) return Animal(p, id);
            return Produce(p, id);
        }

        if (n.StartsWith("ui_", StringComparison.Ordinal)) return Glyph(p, n);
        if (n.Contains("card", StringComparison.OrdinalIgnoreCase))
        {
            p.RoundRect(14 * K, 24 * K, 72 * K, 52 * K, 10 * K, Color.FromHex(0x8E6CF0));
            p.RoundRect(14 * K, 36 * K, 72 * K, 10 * K, 0, Color.FromHex(0x6A4CC8));
            Gem(p, 66, 62, 12, Blue);
            return true;
        }

        if (n.Length > 0)
        {
            // Shop packs: a pile of gems, more of them for the bigger packs' names.
            Gem(p, 32, 64, 22, Blue.Scale(0.85f));
            Gem(p, 68, 64, 22, Blue.Scale(0.9f));
            Gem(p, 50, 46, 30, Blue);
            return true;
        }

        return false;
    }

    // ---- currencies -------------------------------------------------------------------------

    private static void Coin(VectorPainter p, float cx, float cy, float r)
    {
        p.Circle(cx * K, (cy + 3) * K, r * K, GoldDark);
        p.Circle(cx * K, cy * K, r * K, Gold);
        p.Ring(cx * K, cy * K, r * 0.72f * K, r * 0.1f * K, GoldDark.WithAlpha(0.7f));
        p.Polygon(VectorPainter.Star(cx * K, cy * K, r * 0.45f * K, r * 0.2f * K, 5), Color.FromHex(0xFFE79A));
        p.Circle((cx - r * 0.4f) * K, (cy - r * 0.45f) * K, r * 0.14f * K, White.WithAlpha(0.7f));
    }

    private static void Bolt(VectorPainter p, Color c)
    {
        var pts = new[] { V(58, 4), V(18, 56), V(46, 56), V(36, 96), V(82, 40), V(54, 40), V(66, 4) };
        p.Polygon(pts.Select(v => v + new Vector2(0, 3 * K)).ToArray(), Color.FromHex(0xD99A00));
        p.Polygon(pts, c);
    }

    private static void Gem(VectorPainter p, float cx, float cy, float r, Color c)
    {
        var outline = new[] { V(cx - r, cy - r * 0.35f), V(cx - r * 0.55f, cy - r * 0.8f), V(cx + r * 0.55f, cy - r * 0.8f), V(cx + r, cy - r * 0.35f), V(cx, cy + r) };
        p.Polygon(outline, c.Scale(0.8f));
        p.Polygon(new[] { V(cx - r * 0.55f, cy - r * 0.8f), V(cx + r * 0.55f, cy - r * 0.8f), V(cx + r, cy - r * 0.35f), V(cx - r, cy - r * 0.35f) }, Color.Lerp(c, Color.White, 0.45f));
        p.Polygon(new[] { V(cx - r * 0.45f, cy - r * 0.35f), V(cx + r * 0.45f, cy - r * 0.35f), V(cx, cy + r) }, c);
    }

    private static void Arrow(VectorPainter p, float cx, float cy, float s, Color c)
    {
        p.Polygon(new[] { V(cx, cy - s), V(cx + s, cy), V(cx + s * 0.4f, cy), V(cx + s * 0.4f, cy + s), V(cx - s * 0.4f, cy + s), V(cx - s * 0.4f, cy), V(cx - s, cy) }, c);
    }

    // ---- lands ------------------------------------------------------------------------------

    private enum Feature { Tree, Barn, Pines, Cactus, SnowPine, Palm, Acacia, Volcano }

    private sealed record LandStyle(uint Grass, uint Shore, Feature Feature);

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

    private static void Land(VectorPainter p, int id)
    {
        var s = LandStyles[Math.Clamp(id, 0, LandStyles.Length - 1)];
        p.Circle(50 * K, 50 * K, 48 * K, Color.FromHex(0x3FA9E0));
        p.Circle(50 * K, 50 * K, 44 * K, Color.FromHex(0x63C3EE));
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
                p.RoundRect(36 * K, 50 * K, 14 * K, 6 * K, 3 * K, Color.FromHex(0x4E9A4E));
                p.RoundRect(58 * K, 36 * K, 7 * K, 14 * K, 3.5f * K, Color.FromHex(0x4E9A4E));
                p.RoundRect(52 * K, 46 * K, 13 * K, 6 * K, 3 * K, Color.FromHex(0x4E9A4E));
                p.Circle(72 * K, 24 * K, 7 * K, Color.FromHex(0xFFB33B));
                break;
            case Feature.SnowPine:
                Pine(p, 50, 62, 18, Color.FromHex(0x3E7F6E));
                p.Polygon(new[] { V(50, 26), V(43, 36), V(57, 36) }, Color.FromHex(0xFFFFFF));
                p.Circle(32 * K, 30 * K, 2.5f * K, White);
                p.Circle(70 * K, 26 * K, 2.5f * K, White);
                p.Circle(76 * K, 44 * K, 2 * K, White);
                break;
            case Feature.Palm:
                p.Line(V(50, 64), V(56, 34), 5 * K, Color.FromHex(0x9A6A3A));
                foreach (var (dx, dy) in new[] { (-20f, 6f), (20f, 4f), (-14f, -8f), (16f, -10f) })
                {
                    p.Line(V(56, 34), V(56 + dx, 34 + dy), 7 * K, Color.FromHex(0x2E9E55));
                }

                p.Circle(54 * K, 38 * K, 3 * K, Color.FromHex(0x7A4A25));
                break;
            case Feature.Acacia:
                p.Circle(70 * K, 28 * K, 10 * K, Color.FromHex(0xFF8A3D));
                p.Line(V(50, 64), V(50, 40), 5 * K, Color.FromHex(0x7A4A25));
                p.Line(V(50, 46), V(40, 38), 4 * K, Color.FromHex(0x7A4A25));
                p.Ellipse(48 * K, 36 * K, 22 * K, 7 * K, Color.FromHex(0x6B8E23));
                break;
            case Feature.Volcano:
                p.Polygon(new[] { V(24, 66), V(42, 32), V(58, 32), V(76, 66) }, Color.FromHex(0x5A403C));
                p.Polygon(new[] { V(42, 32), V(58, 32), V(55, 40), V(50, 36), V(45, 42) }, Color.FromHex(0xFF6A2A));
                p.Circle(46 * K, 22 * K, 6 * K, Color.FromHex(0xB8AFAA).WithAlpha(0.8f));
                p.Circle(56 * K, 16 * K, 8 * K, Color.FromHex(0xCFC8C4).WithAlpha(0.8f));
                break;
        }
    }

    private static void Pine(VectorPainter p, float cx, float baseY, float h, Color c)
    {
        p.RoundRect((cx - 2.5f) * K, (baseY - h * 0.4f) * K, 5 * K, h * 0.4f * K, 1 * K, Color.FromHex(0x7A4A25));
        for (int i = 0; i < 3; i++)
        {
            float y = baseY - h * 0.3f - i * h * 0.45f;
            float w = h * (0.75f - i * 0.17f);
            p.Polygon(new[] { V(cx - w, y), V(cx + w, y), V(cx, y - h * 0.75f) }, c);
        }
    }

    // ---- animals ----------------------------------------------------------------------------

    private enum Ears { None, Round, Long, Pointy, Floppy, Small, Horns, Antlers, Big, Tufts }
    private enum Snout { Nose, Beak, Muzzle, Pig, Trunk, BigBeak, Frog }
    [Flags] private enum Extra { None = 0, Mane = 1, Stripes = 2, Spots = 4, Spikes = 8, Mask = 16, Crest = 32, Wool = 64, Tusks = 128, WhiteFace = 256 }

    private sealed record AnimalStyle(uint Body, uint Accent, Ears Ears, Snout Snout, Extra Extra = Extra.None);

    private static readonly Dictionary<int, AnimalStyle> AnimalStyles = new()
    {
        [1001] = new(0xF3EDE6, 0xF7B6C8, Ears.Long, Snout.Nose),
        [1002] = new(0xFFD84D, 0xFF9A2E, Ears.None, Snout.Beak),
        [1003] = new(0xF6DCC4, 0xFFFDF5, Ears.Floppy, Snout.Nose, Extra.Wool),
        [1004] = new(0xEBCFA7, 0x8A623F, Ears.Small, Snout.Nose, Extra.Spikes),
        [1005] = new(0xD39A68, 0x6B4226, Ears.Pointy, Snout.Muzzle, Extra.Mane),
        [1006] = new(0xFFFFFF, 0xE23B3B, Ears.None, Snout.Beak, Extra.Crest),
        [1007] = new(0xF7A8B8, 0xF28AA0, Ears.Pointy, Snout.Pig),
        [1008] = new(0xECE4D4, 0xB9A98E, Ears.Horns, Snout.Muzzle),
        [1009] = new(0xFFFFFF, 0x3A3A3A, Ears.Horns, Snout.Muzzle, Extra.Spots),
        [1010] = new(0x8B5A2B, 0x3E2A18, Ears.Pointy, Snout.Muzzle, Extra.Mane),
        [1011] = new(0xD2783C, 0xF4D2B0, Ears.Tufts, Snout.Nose),
        [1012] = new(0xF07A2A, 0xFFFFFF, Ears.Pointy, Snout.Nose, Extra.WhiteFace),
        [1013] = new(0x8C6A4F, 0xF2E2C8, Ears.Tufts, Snout.Beak, Extra.Mask),
        [1014] = new(0xC48A55, 0x8A5A30, Ears.Antlers, Snout.Nose),
        [1015] = new(0x8B5E3C, 0xD7B48E, Ears.Round, Snout.Muzzle),
        [1016] = new(0xD9B382, 0x6B4A2E, Ears.Small, Snout.Nose, Extra.Mask),
        [1017] = new(0xF2C98B, 0xFFE9D0, Ears.Big, Snout.Nose),
        [1018] = new(0x8FBF6A, 0x5E8A3C, Ears.None, Snout.Nose, Extra.Spots),
        [1019] = new(0xD8B8A8, 0x4A4A4A, Ears.None, Snout.Beak, Extra.Crest),
        [1020] = new(0xD6A76B, 0xB7864E, Ears.Small, Snout.Muzzle),
        [1021] = new(0xFAFAFA, 0xC9D8E8, Ears.Long, Snout.Nose),
        [1022] = new(0x2F3340, 0xFFFFFF, Ears.None, Snout.Beak, Extra.WhiteFace),
        [1023] = new(0x9AA7B0, 0xD8E0E5, Ears.None, Snout.Muzzle),
        [1024] = new(0x9B6A43, 0xE8D2B0, Ears.Antlers, Snout.Nose),
        [1025] = new(0xF4F4F0, 0xDCDCD2, Ears.Round, Snout.Muzzle),
        [1026] = new(0x5BC25B, 0xC8F0A0, Ears.None, Snout.Frog),
        [1027] = new(0xE8413B, 0x3B7DE8, Ears.None, Snout.Beak, Extra.Crest),
        [1028] = new(0x8B5A3C, 0xF0C9A0, Ears.Round, Snout.Nose, Extra.WhiteFace),
        [1029] = new(0x2F2F35, 0xFF9A1F, Ears.None, Snout.BigBeak, Extra.WhiteFace),
        [1030] = new(0xF28C28, 0xFFFFFF, Ears.Round, Snout.Muzzle, Extra.Stripes),
        [1031] = new(0x8E7462, 0x5E4A3E, Ears.Pointy, Snout.Pig, Extra.Tusks),
        [1032] = new(0xFFFFFF, 0x2A2A2A, Ears.Pointy, Snout.Muzzle, Extra.Stripes | Extra.Mane),
        [1033] = new(0xF2C14E, 0xA0642A, Ears.Horns, Snout.Muzzle, Extra.Spots),
        [1034] = new(0xE8A33D, 0xB5651D, Ears.Round, Snout.Muzzle, Extra.Mane),
        [1035] = new(0xA7ADB8, 0xC9CED6, Ears.Big, Snout.Trunk),
        [1036] = new(0x2B2B2B, 0xFFD23B, Ears.None, Snout.Frog, Extra.Spots),
        [1037] = new(0xFF8FB1, 0x2A2A2A, Ears.None, Snout.Beak),
        [1038] = new(0xC8502D, 0xFFFFFF, Ears.Pointy, Snout.Nose, Extra.WhiteFace),
        [1039] = new(0xFF7A2A, 0xFFD23B, Ears.None, Snout.Beak, Extra.Crest),
        [1040] = new(0x6FBF73, 0xFFE08A, Ears.Horns, Snout.Nose, Extra.Spikes),
    };

    private static bool Animal(VectorPainter p, int id)
    {
        if (!AnimalStyles.TryGetValue(id, out var s)) return false;
        var body = Color.FromHex(s.Body);
        var accent = Color.FromHex(s.Accent);
        var outline = body.Scale(0.72f);
        p.Circle(50 * K, 50 * K, 49 * K, Color.Lerp(body, Color.FromHex(0xFFF6E4), 0.7f));
        p.Ring(50 * K, 50 * K, 47 * K, 2 * K, body.Scale(0.85f).WithAlpha(0.6f));

        // Behind the head.
        if (s.Extra.HasFlag(Extra.Mane))
        {
            if (s.Ears == Ears.Round) p.Circle(50 * K, 54 * K, 38 * K, accent);
            else
            {
                // A forelock of three tufts falling over the brow.
                p.Circle(42 * K, 28 * K, 8 * K, accent);
                p.Circle(50 * K, 24 * K, 9 * K, accent);
                p.Circle(58 * K, 28 * K, 8 * K, accent);
            }
        }

        if (s.Extra.HasFlag(Extra.Spikes))
        {
            p.Polygon(VectorPainter.Star(50 * K, 56 * K, 40 * K, 30 * K, 14), accent);
        }

        if (s.Extra.HasFlag(Extra.Wool))
        {
            for (int i = 0; i < 10; i++)
            {
                float a = i * MathF.PI / 5f;
                p.Circle((50 + MathF.Cos(a) * 28) * K, (52 + MathF.Sin(a) * 26) * K, 11 * K, accent);
            }
        }

        if (s.Extra.HasFlag(Extra.Crest))
        {
            p.Circle(44 * K, 20 * K, 7 * K, s.Snout == Snout.Beak && s.Body == 0xFFFFFF ? accent : accent.Scale(0.95f));
            p.Circle(52 * K, 16 * K, 8 * K, accent);
            p.Circle(60 * K, 21 * K, 6 * K, accent);
        }

        DrawEars(p, s.Ears, body, accent, outline, behind: true);

        // Head.
        p.Circle(50 * K, 56 * K, 30 * K, outline);
        p.Circle(50 * K, 55 * K, 29 * K, body);
        if (s.Extra.HasFlag(Extra.WhiteFace)) p.Ellipse(50 * K, 64 * K, 22 * K, 18 * K, accent);
        if (s.Extra.HasFlag(Extra.Stripes))
        {
            var c = s.Body == 0xFFFFFF ? accent : Ink;
            p.Line(V(50, 27), V(50, 36), 4 * K, c);
            p.Line(V(28, 46), V(36, 50), 4 * K, c);
            p.Line(V(72, 46), V(64, 50), 4 * K, c);
            p.Line(V(26, 58), V(34, 59), 4 * K, c);
            p.Line(V(74, 58), V(66, 59), 4 * K, c);
        }

        if (s.Extra.HasFlag(Extra.Spots))
        {
            p.Circle(34 * K, 42 * K, 6 * K, accent);
            p.Circle(66 * K, 40 * K, 4.5f * K, accent);
            p.Circle(70 * K, 66 * K, 4 * K, accent);
        }

        DrawEars(p, s.Ears, body, accent, outline, behind: false);

        // Eyes: bigger for the birds and frogs, with a highlight so the faces look alive.
        bool big = s.Snout is Snout.Frog || s.Ears == Ears.Tufts && s.Snout == Snout.Beak;
        float eyeY = s.Snout == Snout.Frog ? 36 : 52, eyeR = big ? 7.5f : 4.6f;
        if (s.Extra.HasFlag(Extra.Mask))
        {
            p.Circle(39 * K, eyeY * K, (eyeR + 5) * K, accent);
            p.Circle(61 * K, eyeY * K, (eyeR + 5) * K, accent);
        }

        if (s.Snout == Snout.Frog)
        {
            p.Circle(38 * K, eyeY * K, 11 * K, body);
            p.Circle(62 * K, eyeY * K, 11 * K, body);
            p.Circle(38 * K, eyeY * K, 8 * K, White);
            p.Circle(62 * K, eyeY * K, 8 * K, White);
        }

        foreach (float ex in new[] { 39f, 61f })
        {
            p.Circle(ex * K, eyeY * K, eyeR * K, Ink);
            p.Circle((ex - eyeR * 0.3f) * K, (eyeY - eyeR * 0.35f) * K, eyeR * 0.35f * K, White);
        }

        p.Circle(31 * K, 64 * K, 5 * K, Color.FromHex(0xFF8FA3).WithAlpha(0.55f));
        p.Circle(69 * K, 64 * K, 5 * K, Color.FromHex(0xFF8FA3).WithAlpha(0.55f));
        DrawSnout(p, s, body, accent);
        return true;
    }

    private static void DrawEars(VectorPainter p, Ears ears, Color body, Color accent, Color outline, bool behind)
    {
        var inner = Color.Lerp(body, Color.FromHex(0xFF9FB5), 0.5f);
        switch (ears)
        {
            case Ears.Round when behind:
                p.Circle(27 * K, 32 * K, 11 * K, body.Scale(0.9f));
                p.Circle(73 * K, 32 * K, 11 * K, body.Scale(0.9f));
                p.Circle(27 * K, 32 * K, 6 * K, inner);
                p.Circle(73 * K, 32 * K, 6 * K, inner);
                break;
            case Ears.Long when behind:
                p.Ellipse(38 * K, 20 * K, 8 * K, 20 * K, body.Scale(0.95f));
                p.Ellipse(62 * K, 20 * K, 8 * K, 20 * K, body.Scale(0.95f));
                p.Ellipse(38 * K, 21 * K, 4 * K, 14 * K, accent);
                p.Ellipse(62 * K, 21 * K, 4 * K, 14 * K, accent);
                break;
            case Ears.Pointy when behind:
            case Ears.Tufts when behind:
            {
                float tip = ears == Ears.Tufts ? 16 : 18;
                p.Polygon(new[] { V(24, 44), V(28, tip), V(46, 32) }, body.Scale(0.9f));
                p.Polygon(new[] { V(76, 44), V(72, tip), V(54, 32) }, body.Scale(0.9f));
                p.Polygon(new[] { V(29, 40), V(30, tip + 8), V(40, 33) }, inner);
                p.Polygon(new[] { V(71, 40), V(70, tip + 8), V(60, 33) }, inner);
                break;
            }
            case Ears.Big when behind:
                p.Ellipse(20 * K, 48 * K, 16 * K, 22 * K, body.Scale(0.9f));
                p.Ellipse(80 * K, 48 * K, 16 * K, 22 * K, body.Scale(0.9f));
                p.Ellipse(21 * K, 48 * K, 10 * K, 15 * K, Color.Lerp(accent, inner, 0.5f));
                p.Ellipse(79 * K, 48 * K, 10 * K, 15 * K, Color.Lerp(accent, inner, 0.5f));
                break;
            case Ears.Small when behind:
                p.Circle(29 * K, 36 * K, 7 * K, body.Scale(0.85f));
                p.Circle(71 * K, 36 * K, 7 * K, body.Scale(0.85f));
                break;
            case Ears.Horns when behind:
                p.Polygon(new[] { V(32, 36), V(26, 14), V(40, 30) }, Color.FromHex(0xE8DCC0));
                p.Polygon(new[] { V(68, 36), V(74, 14), V(60, 30) }, Color.FromHex(0xE8DCC0));
                break;
            case Ears.Antlers when behind:
            {
                var c = Color.FromHex(0x7A5230);
                p.Line(V(38, 32), V(28, 10), 4 * K, c);
                p.Line(V(32, 20), V(20, 16), 3.5f * K, c);
                p.Line(V(62, 32), V(72, 10), 4 * K, c);
                p.Line(V(68, 20), V(80, 16), 3.5f * K, c);
                break;
            }
            case Ears.Floppy when !behind:
                p.Ellipse(23 * K, 52 * K, 8 * K, 14 * K, body.Scale(0.85f));
                p.Ellipse(77 * K, 52 * K, 8 * K, 14 * K, body.Scale(0.85f));
                break;
        }
    }

    private static void DrawSnout(VectorPainter p, AnimalStyle s, Color body, Color accent)
    {
        switch (s.Snout)
        {
            case Snout.Nose:
                p.Ellipse(50 * K, 64 * K, 5 * K, 3.6f * K, Ink);
                p.Line(V(46, 71), V(50, 69), 1.6f * K, Ink);
                p.Line(V(54, 71), V(50, 69), 1.6f * K, Ink);
                break;
            case Snout.Beak:
            {
                var beak = s.Body == 0xFFD84D || s.Body == 0xFFFFFF || s.Body == 0x2F3340 ? Color.FromHex(0xFF9A2E) : Color.FromHex(0xF2B134);
                if (s.Body == 0xFF8FB1) beak = Color.FromHex(0xF4E6D8);
                p.Polygon(new[] { V(41, 62), V(59, 62), V(50, 75) }, beak);
                p.Polygon(new[] { V(41, 62), V(59, 62), V(50, 66) }, beak.Scale(1.1f));
                if (s.Body == 0xFF8FB1) p.Polygon(new[] { V(46, 70), V(54, 70), V(50, 75) }, Ink);
                break;
            }
            case Snout.BigBeak:
                p.Ellipse(58 * K, 68 * K, 20 * K, 9 * K, accent);
                p.Ellipse(70 * K, 70 * K, 7 * K, 5 * K, Ink);
                break;
            case Snout.Muzzle:
                p.Ellipse(50 * K, 68 * K, 15 * K, 10 * K, Color.Lerp(body, Color.FromHex(0xFFD9C4), 0.55f));
                p.Circle(45 * K, 67 * K, 2.2f * K, Ink);
                p.Circle(55 * K, 67 * K, 2.2f * K, Ink);
                break;
            case Snout.Pig:
                p.Ellipse(50 * K, 67 * K, 11 * K, 8 * K, accent);
                p.Ellipse(46 * K, 67 * K, 2 * K, 3 * K, Color.FromHex(0x9C4A5E));
                p.Ellipse(54 * K, 67 * K, 2 * K, 3 * K, Color.FromHex(0x9C4A5E));
                if (s.Extra.HasFlag(Extra.Tusks))
                {
                    p.Polygon(new[] { V(36, 70), V(40, 72), V(34, 60) }, White);
                    p.Polygon(new[] { V(64, 70), V(60, 72), V(66, 60) }, White);
                }

                break;
            case Snout.Trunk:
                p.Line(V(50, 62), V(50, 82), 11 * K, body.Scale(0.95f));
                p.Line(V(50, 82), V(58, 86), 9 * K, body.Scale(0.95f));
                break;
            case Snout.Frog:
                p.Line(V(36, 66), V(50, 70), 2.4f * K, Ink);
                p.Line(V(64, 66), V(50, 70), 2.4f * K, Ink);
                break;
        }
    }

    // ---- produce upgrades -------------------------------------------------------------------

    private static bool Produce(VectorPainter p, int type)
    {
        var bg = type switch
        {
            1 => 0x7C8CF0u, 2 => 0xF2A93Bu, 3 => 0xE38B5Au, 4 => 0x6CC24Au, 5 => 0xFF7FA8u,
            7 => 0xB07CF0u, 8 => 0xF5B82Eu, 9 => 0x3FBFA0u, 10 => 0xFF5E8Au, _ => 0u,
        };
        if (bg == 0) return false;
        var c = Color.FromHex(bg);
        p.RoundRect(4 * K, 4 * K, 92 * K, 92 * K, 24 * K, c.Scale(0.8f));
        p.RoundRect(4 * K, 2 * K, 92 * K, 90 * K, 24 * K, c);
        switch (type)
        {
            case 1:
                p.Circle(48 * K, 48 * K, 26 * K, Color.FromHex(0xFFE79A));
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
                for (int i = 0; i < 4; i++)
                {
                    p.Ellipse(50 * K, (72 - i * 10) * K, 24 * K, 9 * K, GoldDark);
                    p.Ellipse(50 * K, (70 - i * 10) * K, 24 * K, 9 * K, Color.FromHex(0xFFD55A));
                }

                break;
            case 9:
                p.Polygon(new[] { V(22, 46), V(46, 22), V(78, 22), V(78, 54), V(54, 78) }, White);
                p.Circle(66 * K, 34 * K, 5 * K, c);
                p.Line(V(42, 56), V(56, 42), 5 * K, c);
                break;
            case 10:
                p.Heart(46 * K, 52 * K, 26 * K, White);
                p.RoundRect(64 * K, 22 * K, 6 * K, 22 * K, 3 * K, Color.FromHex(0xFFE066));
                p.RoundRect(56 * K, 30 * K, 22 * K, 6 * K, 3 * K, Color.FromHex(0xFFE066));
                break;
        }

        return true;
    }

    // ---- interface glyphs -------------------------------------------------------------------

    private static bool Glyph(VectorPainter p, string n)
    {
        bool white = n.EndsWith("_white", StringComparison.Ordinal);
        string key = white ? n[..^6] : n;
        var ink = white ? White : Color.FromHex(0x6B4A2E);
        switch (key)
        {
            case "ui_settings":
                p.Polygon(VectorPainter.Star(50 * K, 50 * K, 44 * K, 34 * K, 8, 0), Color.FromHex(0x8A9BB0));
                p.Circle(50 * K, 50 * K, 32 * K, Color.FromHex(0x8A9BB0));
                p.Circle(50 * K, 50 * K, 14 * K, White);
                return true;
            case "ui_task":
                p.RoundRect(18 * K, 12 * K, 64 * K, 80 * K, 10 * K, Color.FromHex(0xC98B4A));
                p.RoundRect(24 * K, 20 * K, 52 * K, 66 * K, 6 * K, White);
                p.RoundRect(36 * K, 6 * K, 28 * K, 14 * K, 5 * K, Color.FromHex(0x8A5A30));
                for (int i = 0; i < 3; i++)
                {
                    p.Line(V(32, 36 + i * 16), V(38, 42 + i * 16), 4 * K, Green);
                    p.Line(V(38, 42 + i * 16), V(46, 32 + i * 16), 4 * K, Green);
                    p.RoundRect(50 * K, (35 + i * 16) * K, 20 * K, 5 * K, 2.5f * K, Color.FromHex(0xC9B8A0));
                }

                return true;
            case "ui_shop":
                p.RoundRect(16 * K, 34 * K, 68 * K, 56 * K, 12 * K, Color.FromHex(0xFF7A59));
                p.Ring(50 * K, 34 * K, 16 * K, 6 * K, Color.FromHex(0xC94F36));
                p.RoundRect(16 * K, 34 * K, 68 * K, 56 * K, 12 * K, Color.FromHex(0xFF7A59));
                Gem(p, 50, 60, 16, Blue);
                return true;
            case "ui_achievement":
                p.RoundRect(44 * K, 58 * K, 12 * K, 18 * K, 2 * K, GoldDark);
                p.RoundRect(30 * K, 74 * K, 40 * K, 14 * K, 4 * K, Color.FromHex(0x8A5A30));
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
                p.Polygon(new[] { V(26, 66), V(44, 66), V(24, 88) }, Color.FromHex(0x4FB3FF));
                foreach (float x in new[] { 32f, 50f, 68f }) p.Circle(x * K, 44 * K, 6 * K, White);
                return true;
            case "ui_people":
                p.Circle(50 * K, 32 * K, 18 * K, Color.FromHex(0x6FA8DC));
                p.Ellipse(50 * K, 80 * K, 32 * K, 22 * K, Color.FromHex(0x6FA8DC));
                return true;
            case "ui_lock":
                p.Ring(50 * K, 38 * K, 18 * K, 8 * K, Color.FromHex(0x9AA3AD));
                p.RoundRect(22 * K, 40 * K, 56 * K, 46 * K, 10 * K, Color.FromHex(0xF5B82E));
                p.Circle(50 * K, 58 * K, 6 * K, Color.FromHex(0x8A5A10));
                p.RoundRect(47 * K, 58 * K, 6 * K, 14 * K, 3 * K, Color.FromHex(0x8A5A10));
                return true;
            case "ui_tab_animal":
            {
                var c = white ? White : Color.FromHex(0xE38B5A);
                p.Ellipse(50 * K, 64 * K, 20 * K, 17 * K, c);
                foreach (var (x, y) in new[] { (24f, 44f), (38f, 26f), (62f, 26f), (76f, 44f) }) p.Circle(x * K, y * K, 9 * K, c);
                return true;
            }
            case "ui_tab_land":
            {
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
                p.Line(V(44, 66), V(72, 36), 10 * K, White);
                return true;
            case "ui_arrow":
                p.Polygon(new[] { V(20, 40), V(56, 40), V(56, 24), V(84, 50), V(56, 76), V(56, 60), V(20, 60) }, white ? White : Green);
                return true;
            case "ui_video":
                // A screen with a play mark: the rewarded video.
                p.RoundRect(8 * K, 20 * K, 84 * K, 60 * K, 14 * K, White);
                p.RoundRect(14 * K, 26 * K, 72 * K, 48 * K, 10 * K, Color.FromHex(0xF26B5B));
                p.Polygon(new[] { V(42, 36), V(64, 50), V(42, 64) }, White);
                return true;
            case "ui_clock":
                p.Circle(50 * K, 50 * K, 44 * K, ink);
                p.Circle(50 * K, 50 * K, 36 * K, White);
                p.Line(V(50, 50), V(50, 26), 6 * K, ink);
                p.Line(V(50, 50), V(66, 58), 6 * K, ink);
                return true;
        }

        return false;
    }
}
