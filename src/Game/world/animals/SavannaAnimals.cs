/*
 * Draws the five Sunset Savanna animals as sketches, each made by a factory that Designs lists
 * under its id. Four are built here from nothing: a body, then a head with its neck or snout, a
 * tail and legs. Zebra instead takes a finished sketch from AnimalFamilies.Horse and adds stripes
 * to its existing parts. Markings are separate shapes laid on the surface, so their positions are
 * worked out from the same centres and radii as the body or neck beneath and must change with
 * them.
 */
using System.Numerics;
using static UI.AnimalPalette;

namespace UI;

/// <summary>Sunset Savanna: warthog, zebra, giraffe, lion and elephant.</summary>
internal static class SavannaAnimals
{
    /// <summary>
    /// The id is written again inside each design, so a new number has to go in both places.
    /// </summary>
    public static IEnumerable<(int, Func<AnimalSketch>)> Designs =>
    [
        (1031, Warthog), (1032, Zebra), (1033, Giraffe), (1034, Lion), (1035, Elephant),
    ];

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static AnimalSketch Warthog()
    {
        const uint hide = 0x8E7462, dark = 0x5E4A3E, tusk = 0xFFF8EC;
        var a = new AnimalSketch(1031, V(0, 0.36f, -0.02f)) { Stride = 0.4f, Bounce = 0.03f, GrazeBow = 40f, TailWag = 20f, TailWagsUpDown = true };
        a.Body.Ball(V(0, 0.36f, -0.02f), V(0.17f, 0.17f, 0.27f), hide)
            .Ball(V(0, 0.52f, 0.02f), V(0.03f, 0.05f, 0.24f), dark, 5);
        var head = a.Head(V(0, 0.4f, 0.22f));
        // The snout ends at z = 0.5 and the nostrils are centred at 0.502, so they show on its
        // flat end. Their largest radius is 0.016, which is just small enough for Far detail to
        // drop them.
        head.Ball(V(0, 0.41f, 0.32f), V(0.13f, 0.12f, 0.13f), hide)
            .Stick(V(0, 0.36f, 0.4f), V(0, 0.35f, 0.5f), 0.065f, 0.06f, dark, 7)
            .Ball(V(0, 0.51f, 0.28f), V(0.03f, 0.05f, 0.06f), dark, 4)
            .Both(x => head.Ball(V(0.022f * x, 0.35f, 0.502f), V(0.011f, 0.016f, 0.006f), Ink, 4)
                .Spike(V(0.06f * x, 0.34f, 0.44f), V(0.1f * x, 0.45f, 0.49f), 0.018f, tusk, 4)
                .Ball(V(0.1f * x, 0.4f, 0.39f), 0.022f, dark, 4)
                .Spike(V(0.08f * x, 0.49f, 0.28f), V(0.14f * x, 0.57f, 0.24f), 0.032f, hide, 4)
                .Eye(V(0.07f * x, 0.46f, 0.41f), 0.017f));
        // This tail stands up, from y = 0.45 to 0.66, and is the one here set to wag up and down.
        a.Tail(V(0, 0.45f, -0.28f))
            .Stick(V(0, 0.45f, -0.28f), V(0, 0.66f, -0.32f), 0.013f, 0.011f, hide, 4)
            .Ball(V(0, 0.67f, -0.32f), V(0.02f, 0.035f, 0.02f), dark, 4);
        a.FourLegs(0.24f, 0.1f, 0.15f, -0.16f, 0.036f, hide, dark);
        return a;
    }

    private static AnimalSketch Zebra()
    {
        const uint white = 0xFAFAF6, black = 0x2A2A2A;
        const float s = 0.92f;
        // Horse receives the scale s, so every position and radius added below is multiplied by it
        // too. The stripe thicknesses and the small margins are plain model units and stay
        // unscaled.
        var a = AnimalFamilies.Horse(1032, white, black, 0x4A4A4A, black, s);
        var body = V(0, 0.72f, -0.03f) * s;
        var radii = V(0.2f, 0.2f, 0.4f) * s;
        // Each z is a fraction of the body's half-length, from -1 at the rump to 1 at the chest.
        // For -0.72 the body has narrowed to sqrt(1 - 0.5184) = 0.694 of its full radius, so the
        // band gets 0.184 * 0.694 + 0.012 = 0.140. Positive lean tips a band's top forward and
        // negative tips it back, so the tops draw together over the back.
        foreach (var (z, lean) in new[] { (-0.72f, 18f), (-0.4f, 10f), (-0.08f, 0f), (0.24f, -10f) })
            a.Body.BodyBand(body, radii, z, 0.035f, black, lean);
        // Bands round the neck and across the face.
        var head = a.Parts.First(p => p.Role == PartRole.Head);
        var neckA = V(0, 0.74f, 0.28f) * s;
        var neckB = V(0, 1.1f, 0.46f) * s;
        foreach (float t in new[] { 0.25f, 0.55f, 0.85f })
        {
            // The radius runs from 0.12 at the base of the neck to 0.09 at its top, and the extra
            // 0.01 lifts the rim clear. At t = 0.55 it is 0.1035 * 0.92 + 0.01 = 0.105.
            float r = (0.12f + (0.09f - 0.12f) * t) * s + 0.01f;
            head.Band(Vector3.Lerp(neckA, neckB, t), neckB - neckA, r, r, 0.025f, black, 6);
        }

        head.Band(V(0, 1.16f, 0.5f) * s, V(0, 0.3f, 1f), 0.1f * s + 0.01f, 0.11f * s + 0.01f, 0.022f, black, 6);

        return a;
    }

    private static AnimalSketch Giraffe()
    {
        const uint coat = 0xF2C14E, spot = 0xA0642A, nose = 0xF6D88A;
        var body = V(0, 1.05f, -0.02f);
        var radii = V(0.2f, 0.2f, 0.32f);
        var a = new AnimalSketch(1033, body) { Stride = 0.95f, Bounce = 0.03f, Swing = 22f, GrazeBow = 30f };
        a.Body.Ball(body, radii, coat);
        // These are directions from the body's centre, not points; Spot finds where each one meets
        // the ellipsoid. (1, 0.1, -0.5) lands about (0.19, 0.019, -0.095) from the centre. Their
        // length does not matter, but it must not be zero.
        foreach (var (x, y, z) in new[]
                 {
                     (1f, 0.3f, 0.2f), (-1f, 0.3f, 0.2f), (1f, 0.1f, -0.5f), (-1f, 0.1f, -0.5f), (0.6f, 0.8f, -0.1f),
                     (-0.6f, 0.8f, -0.1f), (0.3f, 1f, 0.5f), (-0.3f, 1f, -0.6f), (1f, -0.3f, 0.6f), (-1f, -0.3f, 0.6f),
                     (1f, -0.2f, -0.1f), (-1f, -0.2f, -0.1f),
                 })
            a.Body.Spot(body, radii, V(x, y, z), 0.06f, 0.055f, spot);
        var head = a.Head(V(0, 1.15f, 0.22f));
        var neckA = V(0, 1.08f, 0.22f);
        var neckB = V(0, 2.0f, 0.42f);
        head.Stick(neckA, neckB, 0.1f, 0.065f, coat, 6)
            .Ball(V(0, 2.08f, 0.48f), V(0.075f, 0.075f, 0.12f), coat)
            .Ball(V(0, 2.04f, 0.58f), V(0.06f, 0.055f, 0.06f), nose, 6)
            .Ball(V(0, 1.56f, 0.26f), V(0.02f, 0.46f, 0.035f), spot, 5, V(12, 0, 0))
            .Both(x => head.Stick(V(0.035f * x, 2.13f, 0.44f), V(0.045f * x, 2.26f, 0.42f), 0.016f, 0.014f, coat, 4)
                .Ball(V(0.045f * x, 2.27f, 0.42f), 0.024f, spot, 4)
                .Flap(V(0.06f * x, 2.13f, 0.43f), V(0.15f * x, 2.15f, 0.41f), 0.035f, 0.012f, coat, 0f, 4)
                .Eye(V(0.064f * x, 2.1f, 0.54f), 0.018f)
                .Ball(V(0.022f * x, 2.045f, 0.638f), V(0.008f, 0.012f, 0.005f), Ink, 4));
        foreach (var (t, side) in new[] { (0.2f, 1f), (0.38f, -1f), (0.55f, 1f), (0.72f, -1f), (0.3f, -0.2f), (0.62f, 0.3f) })
        {
            var at = Vector3.Lerp(neckA, neckB, t);
            // This repeats the taper of the neck's Stick, 0.1 to 0.065, so a patch sits on the
            // surface at its height; at t = 0.55 the radius is 0.081.
            float r = 0.1f + (0.065f - 0.1f) * t;
            // A side of 1 or -1 faces outward and slightly forward, while the small values, -0.2
            // and 0.3, face almost straight ahead and mark the front of the neck. At size 0.04
            // these patches vanish at Tiny, unlike the body's 0.06 spots.
            var n = Vector3.Normalize(V(side, 0, MathF.Abs(side) < 0.5f ? 1f : 0.25f));
            head.Patch(at + n * r, n, V(0, 1, 0), 0.04f, 0.035f, spot);
        }

        a.Tail(V(0, 1.1f, -0.33f))
            .Stick(V(0, 1.1f, -0.33f), V(0, 0.75f, -0.39f), 0.016f, 0.012f, coat, 4)
            .Ball(V(0, 0.72f, -0.39f), V(0.025f, 0.05f, 0.025f), 0x4A3020, 4);
        a.FourLegs(0.92f, 0.11f, 0.2f, -0.2f, 0.042f, coat, 0x4A3020, 0.046f);
        return a;
    }

    private static AnimalSketch Lion()
    {
        const uint coat = 0xE8A33D, mane = 0xB5651D, muzzle = 0xF5D29A;
        var a = new AnimalSketch(1034, V(0, 0.46f, -0.02f)) { Stride = 0.55f, Bounce = 0.025f, Swing = 24f, GrazeBow = 35f };
        a.Body.Ball(V(0, 0.46f, -0.02f), V(0.19f, 0.19f, 0.34f), coat);
        var head = a.Head(V(0, 0.56f, 0.28f));
        head.Ball(V(0, 0.64f, 0.33f), V(0.24f, 0.24f, 0.15f), mane, 8);
        for (int i = 0; i < 8; i++)
        {
            // Eight tufts stand 45 degrees apart on a circle of 0.22. With radius 0.07 they reach
            // 0.29 from the centre, past the mane's 0.24, and give it a scalloped edge.
            float t = i * MathF.PI / 4f;
            head.Ball(V(0.22f * MathF.Cos(t), 0.64f + 0.22f * MathF.Sin(t), 0.3f), 0.07f, mane, 5);
        }

        // The face reaches z = 0.55 and the mane only 0.48, so the face shows in front of it.
        head.Ball(V(0, 0.63f, 0.43f), V(0.14f, 0.13f, 0.12f), coat)
            .Ball(V(0, 0.57f, 0.53f), V(0.085f, 0.058f, 0.055f), muzzle, 6)
            .Ball(V(0, 0.6f, 0.58f), V(0.026f, 0.02f, 0.015f), Ink, 4)
            .Both(x => head.Ball(V(0.11f * x, 0.77f, 0.41f), V(0.04f, 0.04f, 0.022f), coat, 5)
                .Eye(V(0.06f * x, 0.665f, 0.535f), 0.02f)
                .Ball(V(0.1f * x, 0.585f, 0.52f), V(0.024f, 0.016f, 0.007f), Blush, 4, V(0, -40 * x, 0)));
        a.Tail(V(0, 0.52f, -0.35f))
            .Stick(V(0, 0.52f, -0.35f), V(0, 0.3f, -0.64f), 0.025f, 0.02f, coat, 5)
            .Ball(V(0, 0.29f, -0.65f), 0.045f, mane, 5);
        a.FourLegs(0.33f, 0.12f, 0.2f, -0.22f, 0.055f, coat, coat, 0.062f);
        return a;
    }

    private static AnimalSketch Elephant()
    {
        const uint grey = 0xA7ADB8, inner = 0xC9CED6, ivory = 0xF5F0E0, nail = 0x8E949F;
        var a = new AnimalSketch(1035, V(0, 0.8f, -0.02f)) { Stride = 0.75f, Bounce = 0.02f, Swing = 18f, GrazeBow = 25f, TailWag = 18f };
        a.Body.Ball(V(0, 0.8f, -0.04f), V(0.36f, 0.34f, 0.48f), grey);
        var head = a.Head(V(0, 0.95f, 0.36f));
        // Each trunk piece starts at the point and radius where the last one ended, so move or
        // resize neighbours together to avoid a gap or step. The ears' Y turn is multiplied by x
        // so that they mirror each other.
        head.Ball(V(0, 1.05f, 0.5f), V(0.26f, 0.26f, 0.24f), grey)
            .Stick(V(0, 0.96f, 0.68f), V(0, 0.64f, 0.82f), 0.09f, 0.065f, grey, 7)
            .Stick(V(0, 0.64f, 0.82f), V(0, 0.44f, 0.88f), 0.065f, 0.05f, grey, 7)
            .Stick(V(0, 0.44f, 0.88f), V(0, 0.38f, 0.95f), 0.05f, 0.045f, grey, 7)
            .Both(x => head.Ball(V(0.3f * x, 1.04f, 0.42f), V(0.2f, 0.27f, 0.045f), grey, 8, V(0, 28 * x, 0))
                .Ball(V(0.29f * x, 1.04f, 0.45f), V(0.14f, 0.19f, 0.02f), inner, 6, V(0, 28 * x, 0))
                .Spike(V(0.1f * x, 0.86f, 0.66f), V(0.14f * x, 0.76f, 0.86f), 0.032f, ivory, 5)
                .Eye(V(0.15f * x, 1.12f, 0.69f), 0.025f)
                .Ball(V(0.19f * x, 0.98f, 0.67f), V(0.035f, 0.024f, 0.008f), Blush, 4, V(0, -40 * x, 0)));
        a.Tail(V(0, 0.95f, -0.5f))
            .Stick(V(0, 0.95f, -0.5f), V(0, 0.62f, -0.56f), 0.018f, 0.014f, grey, 4)
            .Ball(V(0, 0.6f, -0.56f), V(0.025f, 0.045f, 0.025f), 0x6E7480, 4);
        a.FourLegs(0.55f, 0.2f, 0.25f, -0.28f, 0.11f, grey, nail, 0.12f, 0.95f);
        return a;
    }
}
