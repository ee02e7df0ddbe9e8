/*
 * Models five desert animals out of simple solids and sets how each one moves. Designs pairs a
 * number with the method that makes that animal, and nothing is modelled until a caller runs the
 * delegate. Each method creates an AnimalSketch, adds balls, sticks, spikes and flaps to its body,
 * head, tail, legs or wings, and returns it. Coordinates belong to the whole model, not to the
 * part: y rises from the feet and z points toward the head. Moving one shape therefore means
 * moving whatever touches it.
 */
using System.Numerics;
using static UI.AnimalPalette;

namespace UI;

/// <summary>Golden Dunes: meerkat, fennec fox, tortoise, ostrich and camel.</summary>
internal static class DuneAnimals
{
    /// <summary>
    /// Reading this only gathers method references. Each number is written again in its method's
    /// constructor call, such as 1016 here and in Meerkat, so change the two together.
    /// </summary>
    public static IEnumerable<(int, Func<AnimalSketch>)> Designs =>
    [
        (1016, Meerkat), (1017, Fennec), (1018, Tortoise), (1019, Ostrich), (1020, Camel),
    ];

    /// <summary>
    /// Whole numbers widen to float here, so a call can mix V(0, 1, 0) with fractional arguments.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static AnimalSketch Meerkat()
    {
        const uint fur = 0xD9B382, mask = 0x6B4A2E, belly = 0xEED7B0;
        var a = new AnimalSketch(1016, V(0, 0.32f, 0f)) { Gait = Gait.Stride, Stride = 0.22f, Bounce = 0.02f, Swing = 30f, GrazeBow = 35f, TailWag = 8f };
        // The belly reaches z 0.045 + 0.06 = 0.105 while the fur ends at 0.095, so it surfaces at
        // the front. Make it more than 0.01 shallower and it sinks out of sight.
        a.Body.Ball(V(0, 0.32f, 0f), V(0.1f, 0.19f, 0.095f), fur)
            .Ball(V(0, 0.3f, 0.045f), V(0.07f, 0.15f, 0.06f), belly, 6)
            .Both(x => a.Body.Stick(V(0.055f * x, 0.42f, 0.06f), V(0.045f * x, 0.33f, 0.11f), 0.022f, 0.018f, fur, 5)
                .Ball(V(0.045f * x, 0.33f, 0.11f), 0.02f, mask, 4));
        var head = a.Head(V(0, 0.5f, 0.01f));
        head.Ball(V(0, 0.58f, 0.03f), V(0.08f, 0.075f, 0.085f), fur)
            .Spike(V(0, 0.565f, 0.08f), V(0, 0.54f, 0.17f), 0.038f, fur, 5)
            .Ball(V(0, 0.542f, 0.168f), 0.014f, Ink, 4)
            .Both(x => head.Ball(V(0.036f * x, 0.59f, 0.088f), V(0.026f, 0.022f, 0.014f), mask, 5)
                .Eye(V(0.038f * x, 0.593f, 0.1f), 0.014f)
                .Ball(V(0.066f * x, 0.61f, 0.0f), 0.022f, mask, 4));
        a.Tail(V(0, 0.17f, -0.07f))
            .Stick(V(0, 0.17f, -0.07f), V(0, 0.03f, -0.26f), 0.03f, 0.014f, fur, 5)
            .Ball(V(0, 0.03f, -0.265f), 0.016f, mask, 4);
        // The last value is the leg's phase: 0 and 0.5 set the two legs half a cycle apart, so
        // they take turns in the Stride gait.
        foreach (var (n, x, ph) in new[] { ("Leg_L", -0.055f, 0f), ("Leg_R", 0.055f, 0.5f) })
            a.Leg(n, V(x, 0.16f, 0f), ph)
                .Stick(V(x, 0.02f, 0.01f), V(x, 0.17f, 0f), 0.025f, 0.035f, fur, 5)
                .Ball(V(x, 0.018f, 0.035f), V(0.028f, 0.018f, 0.045f), mask, 4);
        return a;
    }

    private static AnimalSketch Fennec()
    {
        const uint fur = 0xF2C98B, light = 0xFFE9D0, tip = 0x8A6040, ear = 0xF7B9A0;
        var a = new AnimalSketch(1017, V(0, 0.24f, -0.02f)) { Stride = 0.3f, Bounce = 0.025f, GrazeBow = 35f };
        a.Body.Ball(V(0, 0.24f, -0.02f), V(0.1f, 0.1f, 0.17f), fur)
            .Ball(V(0, 0.22f, 0.09f), V(0.07f, 0.08f, 0.07f), light, 6);
        var head = a.Head(V(0, 0.3f, 0.12f));
        // Each inner ear is a narrower flap set about 0.012 in front of the outer one; at the same
        // depth the thin pink flap would be hidden inside the fur. Multiplying by x mirrors the
        // positions, and the cheek's turn of -40 * x has to flip with them.
        head.Ball(V(0, 0.35f, 0.17f), V(0.09f, 0.085f, 0.085f), fur)
            .Spike(V(0, 0.33f, 0.21f), V(0, 0.315f, 0.31f), 0.042f, light, 6)
            .Ball(V(0, 0.317f, 0.31f), 0.015f, Ink, 4)
            .Both(x => head.Flap(V(0.045f * x, 0.4f, 0.16f), V(0.15f * x, 0.63f, 0.13f), 0.075f, 0.02f, fur, 0f, 4)
                .Flap(V(0.05f * x, 0.415f, 0.172f), V(0.138f * x, 0.6f, 0.145f), 0.048f, 0.008f, ear, 0f, 4)
                .Eye(V(0.045f * x, 0.37f, 0.24f), 0.018f)
                .Ball(V(0.064f * x, 0.33f, 0.225f), V(0.018f, 0.013f, 0.006f), Blush, 4, V(0, -40 * x, 0)));
        a.Tail(V(0, 0.26f, -0.17f))
            .Ball(V(0, 0.22f, -0.3f), V(0.05f, 0.05f, 0.12f), fur, 6, V(25, 0, 0))
            .Ball(V(0, 0.17f, -0.4f), 0.035f, tip, 4);
        a.FourLegs(0.16f, 0.055f, 0.09f, -0.1f, 0.022f, fur, fur);
        return a;
    }

    private static AnimalSketch Tortoise()
    {
        const uint skin = 0x8FBF6A, shell = 0x9CB85E, plate = 0x5E8A3C, rim = 0x6B8A3A;
        // Centre and radii are kept in variables because the shell and the plates laid on it must
        // use the same ellipsoid; change them here and the plates follow.
        var shellAt = V(0, 0.19f, -0.02f);
        var shellR = V(0.22f, 0.16f, 0.26f);
        var a = new AnimalSketch(1018, shellAt) { Gait = Gait.Crawl, Stride = 0.16f, Bounce = 0.008f, Swing = 28f, GrazeBow = 30f };
        // The rim is wider than the shell, 0.245 against 0.22 across and 0.285 against 0.26 along,
        // so it stands out as a lip all the way round.
        a.Body.Ball(shellAt, shellR, shell)
            .Ball(V(0, 0.1f, -0.02f), V(0.245f, 0.04f, 0.285f), rim, 8)
            .Spot(shellAt, shellR, V(0, 1, 0), 0.075f, 0.075f, plate, V(1, 0, 0), 6);
        // Six plates ring the one on top. These are directions from the shell's centre, not points
        // in the model.
        foreach (var (x, z) in new[] { (0.75f, 0.35f), (-0.75f, 0.35f), (0.75f, -0.4f), (-0.75f, -0.4f), (0f, 0.85f), (0f, -0.85f) })
            a.Body.Spot(shellAt, shellR, V(x, 0.8f, z), 0.06f, 0.055f, plate, V(0, 0, 1), 6);
        var head = a.Head(V(0, 0.13f, 0.22f));
        head.Stick(V(0, 0.11f, 0.2f), V(0, 0.18f, 0.32f), 0.05f, 0.045f, skin, 6)
            .Ball(V(0, 0.2f, 0.36f), V(0.065f, 0.06f, 0.075f), skin)
            .Both(x => head.Eye(V(0.045f * x, 0.22f, 0.41f), 0.015f)
                .Ball(V(0.055f * x, 0.19f, 0.4f), V(0.016f, 0.012f, 0.006f), Blush, 4, V(0, -40 * x, 0)));
        a.Tail(V(0, 0.1f, -0.26f)).Spike(V(0, 0.1f, -0.26f), V(0, 0.07f, -0.34f), 0.03f, skin, 4);
        a.FourLegs(0.1f, 0.15f, 0.15f, -0.17f, 0.045f, skin, skin, 0.05f);
        return a;
    }

    private static AnimalSketch Ostrich()
    {
        const uint skin = 0xD8B8A8, feathers = 0x4A4A4A, plume = 0xFAF6F0, beak = 0xF2B134;
        var a = new AnimalSketch(1019, V(0, 0.95f, -0.05f)) { Gait = Gait.Stride, Stride = 0.9f, Bounce = 0.04f, Swing = 32f, GrazeBow = 70f, TailWag = 8f, TailWagsUpDown = true };
        a.Body.Ball(V(0, 0.95f, -0.05f), V(0.22f, 0.18f, 0.28f), feathers);
        a.Tail(V(0, 1.0f, -0.28f)).Ball(V(0, 1.05f, -0.36f), V(0.13f, 0.1f, 0.1f), plume, 6);
        foreach (float x in new[] { -1f, 1f })
            a.Wing(x, V(0.2f * x, 1.02f, 0f))
                .Ball(V(0.22f * x, 0.96f, -0.08f), V(0.045f, 0.12f, 0.2f), feathers, 6)
                .Ball(V(0.23f * x, 0.9f, -0.22f), 0.06f, plume, 5);
        var head = a.Head(V(0, 1.02f, 0.17f));
        // The long neck belongs to the head part, whose point lies at the neck's base, so neck and
        // head bow as one when the bird grazes.
        head.Stick(V(0, 0.98f, 0.17f), V(0, 1.56f, 0.3f), 0.055f, 0.035f, skin, 6)
            .Ball(V(0, 1.6f, 0.33f), V(0.07f, 0.065f, 0.08f), skin)
            .Ball(V(0, 1.58f, 0.42f), V(0.04f, 0.02f, 0.05f), beak, 5)
            .Ball(V(0, 1.67f, 0.31f), 0.032f, feathers, 5)
            .Both(x => head.Eye(V(0.048f * x, 1.62f, 0.375f), 0.02f));
        foreach (var (n, x, ph) in new[] { ("Leg_L", -0.09f, 0f), ("Leg_R", 0.09f, 0.5f) })
            a.Leg(n, V(x, 0.86f, 0f), ph)
                .Ball(V(x, 0.8f, 0f), V(0.06f, 0.1f, 0.07f), skin, 6)
                .Stick(V(x, 0.04f, 0.02f), V(x, 0.74f, 0f), 0.024f, 0.028f, skin, 5)
                .Flap(V(x, 0.015f, -0.03f), V(x, 0.015f, 0.12f), 0.05f, 0.015f, skin, 0f, 3);
        return a;
    }

    private static AnimalSketch Camel()
    {
        const uint coat = 0xD6A76B, dark = 0xB7864E, nose = 0xE3BF8C;
        var a = new AnimalSketch(1020, V(0, 0.82f, -0.02f)) { Stride = 0.8f, Bounce = 0.035f, Swing = 24f, GrazeBow = 55f };
        // Both humps are centred at y 1.0, the top of the body (0.82 + 0.18), so their upper
        // halves show. Their centres are 0.26 apart and their lengths add up to 0.24, which leaves
        // a small dip between them.
        a.Body.Ball(V(0, 0.82f, -0.02f), V(0.2f, 0.18f, 0.36f), coat)
            .Ball(V(0, 1.0f, 0.09f), V(0.12f, 0.13f, 0.12f), coat, 6)
            .Ball(V(0, 1.0f, -0.17f), V(0.12f, 0.13f, 0.12f), coat, 6);
        var head = a.Head(V(0, 0.86f, 0.3f));
        // The second neck piece starts at y 0.9, a little below the first one's end at 0.92, so
        // the two overlap and the bend shows no gap.
        head.Stick(V(0, 0.8f, 0.28f), V(0, 0.92f, 0.5f), 0.1f, 0.08f, coat, 6)
            .Stick(V(0, 0.9f, 0.5f), V(0, 1.2f, 0.56f), 0.08f, 0.065f, coat, 6)
            .Ball(V(0, 1.25f, 0.63f), V(0.095f, 0.09f, 0.15f), coat)
            .Ball(V(0, 1.21f, 0.75f), V(0.07f, 0.06f, 0.06f), nose, 6)
            .Both(x => head.Ball(V(0.028f * x, 1.225f, 0.805f), V(0.01f, 0.014f, 0.005f), Ink, 4)
                .Ball(V(0.065f * x, 1.33f, 0.57f), 0.025f, coat, 4)
                .Eye(V(0.07f * x, 1.29f, 0.68f), 0.02f)
                .Ball(V(0.07f * x, 1.305f, 0.68f), V(0.026f, 0.01f, 0.024f), dark, 4));
        a.Tail(V(0, 0.88f, -0.37f))
            .Stick(V(0, 0.88f, -0.37f), V(0, 0.6f, -0.42f), 0.018f, 0.014f, coat, 4)
            .Ball(V(0, 0.58f, -0.42f), V(0.03f, 0.05f, 0.03f), dark, 4);
        a.FourLegs(0.68f, 0.12f, 0.24f, -0.24f, 0.055f, coat, dark, 0.065f);
        return a;
    }
}
