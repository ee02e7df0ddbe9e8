/*
 * Paints a round badge with an animal's face, chosen by id from a table of styles. Animal looks
 * the style up and paints from back to front: background, mane and other features behind the head,
 * rear ears, head, markings, front ears, eyes, cheeks and finally the snout. DrawEars runs twice,
 * once on each side of the head, and DrawSnout once at the end. Later shapes cover earlier ones,
 * so the order of calls is part of the drawing. Nothing is kept between calls except the read-only
 * table.
 */
using System.Numerics;
using Hearth.Platform;
using static UI.IconAtlas;

namespace UI;

/// <summary>A face for every animal kind, from a small table of body and accent colours, ears, snout and markings.</summary>
internal static class AnimalFaces
{
    /// <summary>
    /// Each value except None is drawn in exactly one of the two DrawEars passes. Tufts also
    /// affects eye size when paired with a beak.
    /// </summary>
    private enum Ears { None, Round, Long, Pointy, Floppy, Small, Horns, Antlers, Big, Tufts }
    /// <summary>
    /// Besides picking the shape in DrawSnout, Frog moves and enlarges the eyes.
    /// </summary>
    private enum Snout { Nose, Beak, Muzzle, Pig, Trunk, BigBeak, Frog }
    /// <summary>
    /// Values are powers of two so that one style can carry several: Stripes | Mane is 3, and
    /// HasFlag finds both.
    /// </summary>
    [Flags] private enum Extra { None = 0, Mane = 1, Stripes = 2, Spots = 4, Spikes = 8, Mask = 16, Crest = 32, Wool = 64, Tusks = 128, WhiteFace = 256 }

    /// <summary>
    /// Body is more than a colour: Animal and DrawSnout compare it with exact values to pick crest,
    /// stripe and beak colours. Altering a body colour in the table, even slightly, can therefore
    /// change those parts too.
    /// </summary>
    private sealed record AnimalStyle(uint Body, uint Accent, Ears Ears, Snout Snout, Extra Extra = Extra.None);

    /// <summary>
    /// Keyed by animal id. The indexer form accepts a repeated id without an error, and the later
    /// row replaces the earlier one.
    /// </summary>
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

    /// <summary>
    /// Returns false for an id with no style, before anything is painted, so the caller can still
    /// draw something else on the same painter.
    /// </summary>
    internal static bool Animal(VectorPainter p, int id)
    {
        if (!AnimalStyles.TryGetValue(id, out var s)) return false;
        var body = Color.FromHex(s.Body);
        var accent = Color.FromHex(s.Accent);
        var outline = body.Scale(0.72f);
        // The disc keeps 30% of the body colour and takes 70% cream, so the head stands out even
        // on a badge of its own hue.
        p.Circle(50 * K, 50 * K, 49 * K, Color.Lerp(body, Color.FromHex(0xFFF6E4), 0.7f));
        p.Ring(50 * K, 50 * K, 47 * K, 2 * K, body.Scale(0.85f).WithAlpha(0.6f));

        // Behind the head.
        if (s.Extra.HasFlag(Extra.Mane))
        {
            // With round ears the mane is a full disc of radius 38, which shows as a rim around
            // the head's 30. Other ears get the tufts, whose lower parts the head then covers.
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
            // Shares its centre and its 30 radius with the head's outline circle, so only the
            // points reaching out to 40 stay visible.
            p.Polygon(VectorPainter.Star(50 * K, 56 * K, 40 * K, 30 * K, 14), accent);
        }

        if (s.Extra.HasFlag(Extra.Wool))
        {
            // Ten puffs at 36° steps. The first sits at x = 78 with radius 11 and reaches 89, past
            // the head's edge at 80, so a woolly border remains once the head is painted.
            for (int i = 0; i < 10; i++)
            {
                float a = i * MathF.PI / 5f;
                p.Circle((50 + MathF.Cos(a) * 28) * K, (52 + MathF.Sin(a) * 26) * K, 11 * K, accent);
            }
        }

        if (s.Extra.HasFlag(Extra.Crest))
        {
            // A white, beaked style such as 1006 gets the plain accent here; other crests, such as
            // 1027, get a slightly darker first puff.
            p.Circle(44 * K, 20 * K, 7 * K, s.Snout == Snout.Beak && s.Body == 0xFFFFFF ? accent : accent.Scale(0.95f));
            p.Circle(52 * K, 16 * K, 8 * K, accent);
            p.Circle(60 * K, 21 * K, 6 * K, accent);
        }

        // Rear pass: the head painted next hides where these ears join it.
        DrawEars(p, s.Ears, body, accent, outline, behind: true);

        // Head.
        p.Circle(50 * K, 56 * K, 30 * K, outline);
        // One unit smaller and one higher than the outline, so the rim is 0 units at the top, 1 at
        // the sides and 2 at the bottom, like a soft shadow.
        p.Circle(50 * K, 55 * K, 29 * K, body);
        // The patch takes the accent colour, which need not be white: 1028 uses a tan. It goes
        // down before the eyes and snout so they stay on top.
        if (s.Extra.HasFlag(Extra.WhiteFace)) p.Ellipse(50 * K, 64 * K, 22 * K, 18 * K, accent);
        if (s.Extra.HasFlag(Extra.Stripes))
        {
            // Ink suits coloured bodies such as 1030, while a white body such as 1032 brings its
            // stripe colour as the accent.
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

        // Front pass: only floppy ears are drawn here, hanging over the sides of the finished
        // head.
        DrawEars(p, s.Ears, body, accent, outline, behind: false);

        // Eyes: bigger for the birds and frogs, with a highlight so the faces look alive.
        bool big = s.Snout is Snout.Frog || s.Ears == Ears.Tufts && s.Snout == Snout.Beak;
        float eyeY = s.Snout == Snout.Frog ? 36 : 52, eyeR = big ? 7.5f : 4.6f;
        if (s.Extra.HasFlag(Extra.Mask))
        {
            // Patches grow with the eyes. For 1013 the radius is 12.5, and with centres 22 apart
            // the two merge; for 1016 it is 9.6 and a gap remains.
            p.Circle(39 * K, eyeY * K, (eyeR + 5) * K, accent);
            p.Circle(61 * K, eyeY * K, (eyeR + 5) * K, accent);
        }

        if (s.Snout == Snout.Frog)
        {
            // At y = 36 the mounds reach up to 25, just above the head's top at 26, so the eyes
            // bulge. The Ink circle of 7.5 painted next leaves a thin white rim inside the 8.
            p.Circle(38 * K, eyeY * K, 11 * K, body);
            p.Circle(62 * K, eyeY * K, 11 * K, body);
            p.Circle(38 * K, eyeY * K, 8 * K, White);
            p.Circle(62 * K, eyeY * K, 8 * K, White);
        }

        foreach (float ex in new[] { 39f, 61f })
        {
            p.Circle(ex * K, eyeY * K, eyeR * K, Ink);
            // The highlight shifts up and left in both eyes, not mirrored, as if lit from one
            // side. For the left eye at radius 4.6 it lands near (37.6, 50.4).
            p.Circle((ex - eyeR * 0.3f) * K, (eyeY - eyeR * 0.35f) * K, eyeR * 0.35f * K, White);
        }

        p.Circle(31 * K, 64 * K, 5 * K, Color.FromHex(0xFF8FA3).WithAlpha(0.55f));
        p.Circle(69 * K, 64 * K, 5 * K, Color.FromHex(0xFF8FA3).WithAlpha(0.55f));
        // Last, so that wide snouts cover the cheeks and markings beneath them.
        DrawSnout(p, s, body, accent);
        return true;
    }

    /// <summary>
    /// Each case is tied to one value of behind, so an ear style is painted in one pass and skipped
    /// in the other. None matches no case, and a new style without a case would silently draw
    /// nothing.
    /// </summary>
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
                // Y grows downwards, so 16 makes tufts slightly taller than pointed ears at 18.
                // The inner triangle's tip stays 8 units lower in both.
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
            // Spans x from 15 to 31 while the head begins at 20, so in the rear pass the head
            // would hide much of the ear.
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
                // Beak colour follows the exact body value: 1002, 1006 and 1022 get the deeper
                // orange, others the yellow. The next line overrides both for the pink body of
                // 1037, which also gets a dark tip below.
                var beak = s.Body == 0xFFD84D || s.Body == 0xFFFFFF || s.Body == 0x2F3340 ? Color.FromHex(0xFF9A2E) : Color.FromHex(0xF2B134);
                if (s.Body == 0xFF8FB1) beak = Color.FromHex(0xF4E6D8);
                p.Polygon(new[] { V(41, 62), V(59, 62), V(50, 75) }, beak);
                p.Polygon(new[] { V(41, 62), V(59, 62), V(50, 66) }, beak.Scale(1.1f));
                if (s.Body == 0xFF8FB1) p.Polygon(new[] { V(46, 70), V(54, 70), V(50, 75) }, Ink);
                break;
            }
            case Snout.BigBeak:
                // Drawn off centre, from x = 38 to 78, with the dark tip at the right end, so the
                // beak points sideways.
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
                // Tusks are drawn only with this snout; the flag has no effect on other styles.
                if (s.Extra.HasFlag(Extra.Tusks))
                {
                    p.Polygon(new[] { V(36, 70), V(40, 72), V(34, 60) }, White);
                    p.Polygon(new[] { V(64, 70), V(60, 72), V(66, 60) }, White);
                }

                break;
            case Snout.Trunk:
                p.Line(V(50, 62), V(50, 82), 11 * K, body.Scale(0.95f));
                // Starts where the first stroke ends, so the trunk bends to the right without a
                // break.
                p.Line(V(50, 82), V(58, 86), 9 * K, body.Scale(0.95f));
                break;
            case Snout.Frog:
                // The strokes meet at y = 70, below their outer ends at 66, which makes a wide
                // smile.
                p.Line(V(36, 66), V(50, 70), 2.4f * K, Ink);
                p.Line(V(64, 66), V(50, 70), 2.4f * K, Ink);
                break;
        }
    }

    /// <summary>
    /// Reads the table's own keys, so a new row shows up here by itself and Animal accepts every id
    /// listed. Dictionary promises no order, so sort if order matters.
    /// </summary>
    public static IEnumerable<int> Ids => AnimalStyles.Keys;
}
