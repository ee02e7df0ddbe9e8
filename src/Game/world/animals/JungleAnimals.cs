/*
 * Models five jungle animals, each with a gait that suits it: the frog hops, the parrot and toucan
 * fly, and the monkey and tiger go on four legs. Designs links every number to its maker, and a
 * sketch is built when a caller runs that maker. A maker sets the movement values first, then adds
 * shapes part by part, because shapes in one part move together. Paired shapes multiply their x
 * coordinates by a side sign, so one description serves left and right.
 */
using System.Numerics;
using static UI.AnimalPalette;

namespace UI;

/// <summary>Emerald Jungle: tree frog, parrot, monkey, toucan and tiger.</summary>
internal static class JungleAnimals
{
    /// <summary>
    /// Each id appears here and in the maker's constructor call; a mismatch would file a model
    /// under a number it does not carry.
    /// </summary>
    public static IEnumerable<(int, Func<AnimalSketch>)> Designs =>
    [
        (1026, TreeFrog), (1027, Parrot), (1028, Monkey), (1029, Toucan), (1030, Tiger),
    ];

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static AnimalSketch TreeFrog()
    {
        const uint green = 0x5BC25B, belly = 0xC8F0A0, white = 0xFDFBF6, toe = 0xFF9A2E;
        var a = new AnimalSketch(1026, V(0, 0.13f, -0.02f)) { Gait = Gait.Hop, Stride = 0.3f, Bounce = 0.12f, Swing = 35f, GrazeBow = 15f };
        a.Body.Ball(V(0, 0.13f, -0.03f), V(0.14f, 0.1f, 0.15f), green)
            .Ball(V(0, 0.1f, 0.03f), V(0.11f, 0.07f, 0.11f), belly, 6);
        var head = a.Head(V(0, 0.15f, 0.07f));
        // The eyes are stacked so that each layer comes out past the one behind it: the green
        // bulge ends at z 0.17, the white at 0.183 and the pupil at about 0.195. Enlarge an inner
        // layer and it swallows the next.
        head.Ball(V(0, 0.17f, 0.12f), V(0.13f, 0.08f, 0.1f), green)
            .Stick(V(-0.07f, 0.155f, 0.205f), V(0.07f, 0.155f, 0.205f), 0.007f, 0.007f, Ink, 3)
            .Both(x => head.Ball(V(0.07f * x, 0.24f, 0.12f), 0.05f, green, 6)
                .Ball(V(0.075f * x, 0.255f, 0.145f), 0.038f, white, 6)
                .Eye(V(0.078f * x, 0.262f, 0.175f), 0.02f)
                .Ball(V(0.095f * x, 0.16f, 0.18f), V(0.02f, 0.014f, 0.006f), Blush, 4, V(0, -40 * x, 0)));
        // All four legs get phase 0, so they push off together, as the Hop gait expects. Offsets
        // such as x * 1.35 keep the sign of x and so spread the feet outward on either side: -0.1
        // becomes -0.135.
        foreach (var (n, x) in new[] { ("Leg_BL", -0.1f), ("Leg_BR", 0.1f) })
            a.Leg(n, V(x, 0.1f, -0.07f), 0f)
                .Ball(V(x * 1.3f, 0.08f, -0.07f), V(0.05f, 0.045f, 0.09f), green, 6)
                .Ball(V(x * 1.35f, 0.02f, 0.01f), V(0.04f, 0.016f, 0.07f), green, 5)
                .Ball(V(x * 1.35f, 0.018f, 0.08f), 0.018f, toe, 4);
        foreach (var (n, x) in new[] { ("Leg_FL", -0.08f), ("Leg_FR", 0.08f) })
            a.Leg(n, V(x, 0.1f, 0.08f), 0f)
                .Stick(V(x * 1.25f, 0.015f, 0.12f), V(x, 0.1f, 0.08f), 0.018f, 0.022f, green, 5)
                .Ball(V(x * 1.25f, 0.015f, 0.13f), 0.02f, toe, 4);
        return a;
    }

    private static AnimalSketch Parrot()
    {
        const uint red = 0xE8413B, blue = 0x3B7DE8, yellow = 0xFFD23B, white = 0xFFF8F0, beak = 0xF2B134;
        // Flyers set Flap and FlapRate in place of Stride, Bounce and Swing, which describe steps.
        var a = new AnimalSketch(1027, V(0, 0.3f, 0f)) { Gait = Gait.Fly, Flap = 38f, FlapRate = 3.2f, TailWag = 6f, TailWagsUpDown = true };
        // The tucked feet are balls on the body, not legs, so they stay still against it in
        // flight.
        a.Body.Ball(V(0, 0.3f, 0f), V(0.1f, 0.1f, 0.17f), red, 8, V(-8, 0, 0))
            .Both(x => a.Body.Ball(V(0.04f * x, 0.21f, 0.02f), 0.022f, 0x6A6A70, 4));
        var head = a.Head(V(0, 0.34f, 0.12f));
        head.Ball(V(0, 0.38f, 0.18f), 0.085f, red)
            .Ball(V(0, 0.36f, 0.26f), V(0.04f, 0.05f, 0.045f), beak, 6)
            .Spike(V(0, 0.345f, 0.28f), V(0, 0.3f, 0.285f), 0.025f, Ink, 4)
            .Spike(V(0, 0.44f, 0.15f), V(0, 0.5f, 0.08f), 0.03f, blue, 4)
            .Both(x => head.Ball(V(0.042f * x, 0.385f, 0.225f), V(0.035f, 0.04f, 0.025f), white, 5)
                .Eye(V(0.048f * x, 0.39f, 0.235f), 0.016f));
        // Each wing is three flat balls overlapping along x: yellow from 0.08 to 0.24, blue from
        // 0.13 to 0.47 and the tip from 0.35 to 0.53. They must keep overlapping or the wing falls
        // into pieces. The tip's turn of 20 * x changes sign with the side to stay mirrored.
        foreach (float x in new[] { -1f, 1f })
            a.Wing(x, V(0.09f * x, 0.33f, 0.02f))
                .Ball(V(0.16f * x, 0.335f, 0f), V(0.08f, 0.026f, 0.1f), yellow, 5)
                .Ball(V(0.3f * x, 0.33f, -0.03f), V(0.17f, 0.022f, 0.11f), blue, 6)
                .Ball(V(0.44f * x, 0.33f, -0.06f), V(0.09f, 0.018f, 0.06f), 0x2A5CB8, 5, V(0, 20 * x, 0));
        var tail = a.Tail(V(0, 0.28f, -0.15f));
        tail.Flap(V(0, 0.28f, -0.14f), V(0, 0.22f, -0.5f), 0.055f, 0.012f, red, 0f, 4)
            .Both(x => tail.Flap(V(0.025f * x, 0.28f, -0.14f), V(0.06f * x, 0.23f, -0.42f), 0.04f, 0.01f, blue, 0f, 4));
        return a;
    }

    private static AnimalSketch Monkey()
    {
        const uint fur = 0x8B5A3C, face = 0xF0C9A0;
        var a = new AnimalSketch(1028, V(0, 0.38f, -0.02f)) { Stride = 0.34f, Bounce = 0.035f, Swing = 30f, GrazeBow = 30f, TailWag = 12f };
        // Fur and chest carry the same tilt of -22; tilt one alone and the chest patch no longer
        // follows the body.
        a.Body.Ball(V(0, 0.38f, -0.02f), V(0.13f, 0.16f, 0.17f), fur, 8, V(-22, 0, 0))
            .Ball(V(0, 0.37f, 0.07f), V(0.085f, 0.11f, 0.07f), face, 6, V(-22, 0, 0));
        var head = a.Head(V(0, 0.5f, 0.08f));
        head.Ball(V(0, 0.59f, 0.11f), 0.12f, fur)
            .Ball(V(0, 0.57f, 0.18f), V(0.09f, 0.085f, 0.065f), face, 6)
            .Ball(V(0, 0.53f, 0.225f), V(0.055f, 0.04f, 0.035f), face, 6)
            .Both(x => head.Ball(V(0.12f * x, 0.6f, 0.1f), V(0.045f, 0.05f, 0.02f), fur, 5)
                .Ball(V(0.12f * x, 0.6f, 0.115f), V(0.03f, 0.034f, 0.01f), face, 4)
                .Eye(V(0.04f * x, 0.6f, 0.235f), 0.018f)
                .Ball(V(0.016f * x, 0.54f, 0.258f), 0.008f, Ink, 4));
        var tail = a.Tail(V(0, 0.3f, -0.16f));
        // The three sticks share their joints, and each starts with the radius the last one ended
        // on (0.02, then 0.018), so the curl looks unbroken. Move a joint in both sticks that use
        // it; the closing ball sits on the final one.
        tail.Stick(V(0, 0.3f, -0.16f), V(0, 0.24f, -0.34f), 0.024f, 0.02f, fur, 5)
            .Stick(V(0, 0.24f, -0.34f), V(0, 0.42f, -0.46f), 0.02f, 0.018f, fur, 5)
            .Stick(V(0, 0.42f, -0.46f), V(0, 0.53f, -0.38f), 0.018f, 0.015f, fur, 5)
            .Ball(V(0, 0.53f, -0.38f), 0.016f, fur, 4);
        a.FourLegs(0.3f, 0.085f, 0.1f, -0.09f, 0.032f, fur, face, 0.035f);
        return a;
    }

    private static AnimalSketch Toucan()
    {
        const uint black = 0x2F2F35, beak = 0xFF9A1F, white = 0xFFF8F0, red = 0xE23B3B, ring = 0x6FC3E8;
        var a = new AnimalSketch(1029, V(0, 0.28f, 0f)) { Gait = Gait.Fly, Flap = 36f, FlapRate = 3f, TailWag = 6f, TailWagsUpDown = true };
        a.Body.Ball(V(0, 0.28f, 0f), V(0.1f, 0.1f, 0.16f), black)
            .Ball(V(0, 0.29f, 0.1f), V(0.075f, 0.075f, 0.06f), white, 6)
            .Ball(V(0, 0.22f, -0.1f), 0.04f, red, 4);
        var head = a.Head(V(0, 0.33f, 0.12f));
        // The beak runs from z 0.17, inside the head, to 0.43. The dark tip reaches 0.45 and so
        // caps it; lengthen the beak and the tip has to move along.
        head.Ball(V(0, 0.36f, 0.15f), 0.075f, black)
            .Ball(V(0, 0.345f, 0.3f), V(0.045f, 0.06f, 0.13f), beak, 8)
            .Ball(V(0, 0.385f, 0.28f), V(0.03f, 0.02f, 0.1f), 0xFFD23B, 5)
            .Ball(V(0, 0.33f, 0.415f), V(0.028f, 0.04f, 0.035f), Ink, 5)
            .Both(x => head.Ball(V(0.038f * x, 0.35f, 0.19f), V(0.04f, 0.05f, 0.03f), white, 5)
                .Ball(V(0.05f * x, 0.382f, 0.19f), 0.022f, ring, 4)
                .Eye(V(0.058f * x, 0.384f, 0.195f), 0.014f));
        foreach (float x in new[] { -1f, 1f })
            a.Wing(x, V(0.09f * x, 0.3f, 0.02f))
                .Ball(V(0.26f * x, 0.3f, -0.02f), V(0.18f, 0.022f, 0.1f), black, 6)
                .Ball(V(0.4f * x, 0.3f, -0.05f), V(0.08f, 0.018f, 0.055f), 0x45454C, 5, V(0, 20 * x, 0));
        a.Tail(V(0, 0.27f, -0.15f)).Flap(V(0, 0.27f, -0.14f), V(0, 0.23f, -0.38f), 0.055f, 0.014f, black, 0f, 4);
        return a;
    }

    private static AnimalSketch Tiger()
    {
        const uint orange = 0xF28C28, white = 0xFFF8F0, stripe = 0x2E2622;
        // The coat and its stripes are laid on the same ellipsoid, so both take it from these two
        // variables.
        var body = V(0, 0.46f, -0.02f);
        var radii = V(0.2f, 0.19f, 0.36f);
        var a = new AnimalSketch(1030, body) { Stride = 0.55f, Bounce = 0.025f, Swing = 24f, GrazeBow = 35f };
        a.Body.Ball(body, radii, orange)
            .Ball(V(0, 0.355f, 0f), V(0.15f, 0.1f, 0.3f), white, 6);
        // Stripes wrap the flanks from the spine down.
        foreach (var (z, lean) in new[] { (-0.7f, 14f), (-0.4f, 8f), (-0.1f, 0f), (0.2f, -8f) })
            a.Body.BodyBand(body, radii, z, 0.026f, stripe, lean);

        var headAt = V(0, 0.6f, 0.4f);
        var headR = V(0.15f, 0.14f, 0.13f);
        var head = a.Head(V(0, 0.56f, 0.28f));
        head.Ball(headAt, headR, orange)
            .Ball(V(0, 0.545f, 0.51f), V(0.09f, 0.06f, 0.06f), white, 6)
            .Ball(V(0, 0.575f, 0.56f), V(0.026f, 0.02f, 0.015f), Ink, 4)
            .Spot(headAt, headR, V(0, 1f, 0.4f), 0.06f, 0.016f, stripe, V(0, 0, 1))
            .Both(x => head.Spot(headAt, headR, V(0.35f * x, 1f, 0.35f), 0.05f, 0.014f, stripe, V(0, 0, 1))
                .Spot(headAt, headR, V(1f * x, 0.2f, 0.3f), 0.05f, 0.015f, stripe, V(0, 0, 1))
                .Ball(V(0.1f * x, 0.73f, 0.38f), V(0.045f, 0.045f, 0.025f), orange, 5)
                .Ball(V(0.1f * x, 0.73f, 0.395f), V(0.026f, 0.026f, 0.01f), white, 4)
                .Eye(V(0.065f * x, 0.635f, 0.51f), 0.02f)
                .Ball(V(0.07f * x, 0.56f, 0.5f), V(0.05f, 0.04f, 0.04f), white, 5));
        var tail = a.Tail(V(0, 0.52f, -0.37f));
        tail.Stick(V(0, 0.52f, -0.37f), V(0, 0.38f, -0.72f), 0.032f, 0.026f, orange, 5);
        // The rings sit on the line of the tail stick, whose end points are repeated here and must
        // match it. At t = 0.4 a ring is at y 0.464, z -0.51, and t = 1 covers the tip. Their
        // radius of 0.033 is larger than the tail's 0.032 to 0.026; any thinner than the tail and
        // they would vanish inside it.
        foreach (float t in new[] { 0.4f, 0.7f, 1f })
            tail.Ball(Vector3.Lerp(V(0, 0.52f, -0.37f), V(0, 0.38f, -0.72f), t), 0.033f, stripe, 4);
        a.FourLegs(0.33f, 0.12f, 0.2f, -0.22f, 0.055f, orange, white, 0.06f);
        return a;
    }
}
