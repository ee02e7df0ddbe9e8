/*
 * Models five farmyard animals and sets how they walk, wag and graze. Designs lists a maker for
 * each number; a caller runs the one it needs and gets back a finished AnimalSketch. Four makers
 * assemble their animal here, first the body and then the head, tail, legs and, for the hen,
 * wings, while the horse is handed to AnimalFamilies. Shared colours such as Beak, Horn and Hoof
 * come from the statically imported AnimalPalette, and the colours of a single animal are
 * constants in its method.
 */
using System.Numerics;
using static UI.AnimalPalette;

namespace UI;

/// <summary>Sunny Farm: hen, piglet, goat, cow and horse.</summary>
internal static class FarmAnimals
{
    /// <summary>
    /// The order of the list carries no number of its own: each entry states its id, and the maker
    /// states the same id again, so both have to agree.
    /// </summary>
    public static IEnumerable<(int, Func<AnimalSketch>)> Designs =>
    [
        (1006, Hen), (1007, Piglet), (1008, Goat), (1009, Cow), (1010, Horse),
    ];

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static AnimalSketch Hen()
    {
        const uint white = 0xF8F6F0, shade = 0xE6E1D6, comb = 0xE23B3B, legs = 0xF2B134;
        var a = new AnimalSketch(1006, V(0, 0.28f, -0.03f)) { Gait = Gait.Stride, Stride = 0.26f, Bounce = 0.02f, Swing = 30f, GrazeBow = 60f };
        a.Body.Ball(V(0, 0.28f, -0.03f), V(0.14f, 0.14f, 0.18f), white);
        var head = a.Head(V(0, 0.37f, 0.1f));
        // The three comb balls are centred just above the top of the head (0.46 + 0.09 = 0.55), so
        // their lower parts sink into it and no gap shows.
        head.Ball(V(0, 0.46f, 0.12f), V(0.085f, 0.09f, 0.085f), white)
            .Ball(V(0, 0.56f, 0.09f), 0.028f, comb, 5).Ball(V(0, 0.57f, 0.125f), 0.032f, comb, 5).Ball(V(0, 0.555f, 0.16f), 0.026f, comb, 5)
            .Ball(V(0, 0.395f, 0.19f), V(0.018f, 0.035f, 0.018f), comb, 5)
            .Spike(V(0, 0.45f, 0.19f), V(0, 0.43f, 0.265f), 0.03f, Beak, 4)
            .Both(x => head.Eye(V(0.058f * x, 0.48f, 0.17f), 0.016f));
        var tail = a.Tail(V(0, 0.33f, -0.17f));
        tail.Flap(V(0, 0.31f, -0.15f), V(0, 0.5f, -0.27f), 0.07f, 0.025f, white)
            .Both(x => tail.Flap(V(0.03f * x, 0.3f, -0.15f), V(0.06f * x, 0.44f, -0.3f), 0.05f, 0.02f, shade));
        // The wings are written out one by one. Only the sign of x differs, so a change to one has
        // to be made to the other as well.
        a.Wing(-1, V(-0.12f, 0.33f, 0.02f)).Ball(V(-0.13f, 0.28f, -0.03f), V(0.035f, 0.09f, 0.13f), shade, 6, V(8, 0, 0));
        a.Wing(1, V(0.12f, 0.33f, 0.02f)).Ball(V(0.13f, 0.28f, -0.03f), V(0.035f, 0.09f, 0.13f), shade, 6, V(8, 0, 0));
        a.BirdLegs(0.16f, 0.06f, 0f, 0.016f, legs, 0.07f);
        return a;
    }

    private static AnimalSketch Piglet()
    {
        const uint pink = 0xF7A8B8, snout = 0xF28AA0, hoof = 0xC97080;
        var a = new AnimalSketch(1007, V(0, 0.27f, -0.02f)) { Stride = 0.3f, Bounce = 0.025f, GrazeBow = 35f };
        a.Body.Ball(V(0, 0.27f, -0.02f), V(0.17f, 0.16f, 0.23f), pink);
        var head = a.Head(V(0, 0.3f, 0.16f));
        // The nostrils are centred at z 0.376, just past the snout's end at 0.375. If the snout
        // grows longer they must move with it or be buried.
        head.Ball(V(0, 0.34f, 0.24f), V(0.13f, 0.12f, 0.11f), pink)
            .Stick(V(0, 0.31f, 0.31f), V(0, 0.31f, 0.375f), 0.056f, 0.055f, snout, 8)
            .Both(x => head.Ball(V(0.02f * x, 0.31f, 0.376f), V(0.011f, 0.016f, 0.006f), 0x9C4A5E, 4)
                .Flap(V(0.07f * x, 0.42f, 0.22f), V(0.12f * x, 0.52f, 0.27f), 0.05f, 0.016f, pink, 0f, 4)
                .Eye(V(0.06f * x, 0.38f, 0.32f), 0.018f)
                .Ball(V(0.085f * x, 0.32f, 0.3f), V(0.022f, 0.015f, 0.006f), Blush, 4, V(0, -40 * x, 0)));
        // A curly tail: beads round a small loop.
        var tail = a.Tail(V(0, 0.3f, -0.24f));
        for (int i = 0; i < 5; i++)
        {
            // Steps of 1.3 radians take the fifth bead to 5.2, short of a full turn (about 6.28),
            // while each bead also moves 0.012 back, which makes a coil instead of a flat ring.
            // Neighbouring centres lie about 0.038 apart and a bead is 0.036 thick, so a larger
            // step would visibly break the chain.
            float t = i * 1.3f;
            tail.Ball(V(0.03f * MathF.Sin(t), 0.31f + 0.03f * MathF.Cos(t), -0.26f - 0.012f * i), 0.018f, snout, 4);
        }

        a.FourLegs(0.16f, 0.09f, 0.1f, -0.12f, 0.04f, pink, hoof, 0.042f);
        return a;
    }

    private static AnimalSketch Goat()
    {
        const uint coat = 0xECE4D4, accent = 0xB9A98E, horn = 0xC9B68F, nose = 0xF4EDE2;
        var a = new AnimalSketch(1008, V(0, 0.48f, -0.02f)) { Stride = 0.48f, Bounce = 0.03f, GrazeBow = 45f };
        a.Body.Ball(V(0, 0.48f, -0.02f), V(0.17f, 0.16f, 0.28f), coat);
        var head = a.Head(V(0, 0.55f, 0.22f));
        // Each horn is a stick followed by a spike that starts at the stick's end point with the
        // same radius, 0.018, so the two read as one horn curving back. Move that joint in both
        // calls.
        head.Stick(V(0, 0.5f, 0.2f), V(0, 0.72f, 0.3f), 0.08f, 0.065f, coat)
            .Ball(V(0, 0.76f, 0.36f), V(0.08f, 0.085f, 0.11f), coat)
            .Ball(V(0, 0.71f, 0.45f), V(0.055f, 0.05f, 0.055f), nose, 6)
            .Ball(V(0, 0.72f, 0.5f), 0.014f, Ink, 4)
            .Spike(V(0, 0.68f, 0.43f), V(0, 0.58f, 0.45f), 0.03f, accent, 4)
            .Both(x => head.Stick(V(0.04f * x, 0.82f, 0.33f), V(0.06f * x, 0.91f, 0.28f), 0.024f, 0.018f, horn, 5)
                .Spike(V(0.06f * x, 0.91f, 0.28f), V(0.075f * x, 0.93f, 0.19f), 0.018f, horn, 4)
                .Flap(V(0.07f * x, 0.78f, 0.33f), V(0.17f * x, 0.75f, 0.33f), 0.032f, 0.012f, coat, 0f, 4)
                .Eye(V(0.066f * x, 0.79f, 0.43f), 0.018f));
        a.Tail(V(0, 0.55f, -0.28f)).Spike(V(0, 0.55f, -0.28f), V(0, 0.65f, -0.34f), 0.035f, coat, 4);
        a.FourLegs(0.37f, 0.1f, 0.16f, -0.18f, 0.04f, coat, 0x8A7A60);
        return a;
    }

    private static AnimalSketch Cow()
    {
        const uint white = 0xF7F5F0, spot = 0x3A3A3A, pink = 0xF2B8B0;
        // The hide and its spots share this centre and these radii, which keeps the spots on the
        // surface when the body is resized. The vectors given to Spot, such as (1, 0.5, 0.3), are
        // directions and lie far outside the body if read as points.
        var body = V(0, 0.54f, -0.03f);
        var radii = V(0.27f, 0.25f, 0.4f);
        var a = new AnimalSketch(1009, body) { Stride = 0.5f, Bounce = 0.025f, Swing = 22f, GrazeBow = 45f };
        a.Body.Ball(body, radii, white)
            .Spot(body, radii, V(1f, 0.5f, 0.3f), 0.12f, 0.1f, spot)
            .Spot(body, radii, V(-1f, 0.3f, -0.4f), 0.14f, 0.11f, spot)
            .Spot(body, radii, V(0.3f, 1f, -0.5f), 0.1f, 0.09f, spot)
            .Spot(body, radii, V(-0.5f, 0.9f, 0.4f), 0.08f, 0.07f, spot)
            .Spot(body, radii, V(0.9f, 0.2f, -0.8f), 0.08f, 0.07f, spot)
            .Ball(V(0, 0.31f, -0.14f), V(0.08f, 0.06f, 0.08f), pink, 5);
        var headAt = V(0, 0.72f, 0.47f);
        var headR = V(0.16f, 0.15f, 0.14f);
        var head = a.Head(V(0, 0.64f, 0.32f));
        head.Ball(headAt, headR, white)
            .Ball(V(0, 0.63f, 0.59f), V(0.125f, 0.09f, 0.075f), pink, 6)
            .Spot(headAt, headR, V(0.7f, 0.6f, 0.6f), 0.065f, 0.06f, spot)
            .Ball(V(0, 0.86f, 0.46f), V(0.06f, 0.03f, 0.05f), spot, 5)
            .Both(x => head.Ball(V(0.045f * x, 0.635f, 0.662f), V(0.015f, 0.022f, 0.006f), Ink, 4)
                .Spike(V(0.09f * x, 0.83f, 0.44f), V(0.2f * x, 0.93f, 0.44f), 0.032f, Horn, 5)
                .Flap(V(0.14f * x, 0.77f, 0.42f), V(0.28f * x, 0.74f, 0.44f), 0.05f, 0.016f, white, 0f, 5)
                .Eye(V(0.095f * x, 0.77f, 0.58f), 0.022f));
        a.Tail(V(0, 0.6f, -0.41f))
            .Stick(V(0, 0.6f, -0.41f), V(0, 0.34f, -0.47f), 0.02f, 0.018f, white, 5)
            .Ball(V(0, 0.34f, -0.47f), V(0.035f, 0.05f, 0.035f), spot, 5);
        a.FourLegs(0.36f, 0.15f, 0.22f, -0.25f, 0.065f, white, Hoof, 0.07f);
        return a;
    }

    /// <summary>
    /// The shape is built by AnimalFamilies.Horse; this method supplies the id, the colours and the
    /// final factor. A change of proportions made there reaches its other callers too.
    /// </summary>
    private static AnimalSketch Horse() => AnimalFamilies.Horse(1010, 0x8B5A2B, 0x3E2A18, 0xA57248, 0x2E2622, 1f);
}
