/*
 * Draws the five Clover Meadow animals as sketches made of balls, cones and rods. Designs pairs
 * each id with a factory, and calling the factory creates a sketch, fills its parts and returns
 * it. Bunny only passes colours and numbers to AnimalFamilies.Rabbit, while the others place their
 * shapes here. All positions, pivots included, are in model space with the ground at y = 0 and the
 * animal facing +Z; PartSketch subtracts the pivot itself.
 */
using System.Numerics;
using static UI.AnimalPalette;

namespace UI;

/// <summary>Clover Meadow: bunny, duckling, lamb, hedgehog and pony.</summary>
internal static class MeadowAnimals
{
    /// <summary>
    /// Reading this makes factories, not sketches. Each id is repeated inside its design, so the
    /// two have to change together.
    /// </summary>
    public static IEnumerable<(int, Func<AnimalSketch>)> Designs =>
    [
        (1001, Bunny), (1002, Duckling), (1003, Lamb), (1004, Hedgehog), (1005, Pony),
    ];

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static AnimalSketch Bunny() => AnimalFamilies.Rabbit(1001, 0xF3EDE6, 0xF7B6C8, 0xFFFCF8, 1f, 0.27f);

    private static AnimalSketch Duckling()
    {
        const uint down = 0xFFD84D, shade = 0xF2C23A, bill = 0xFF9A2E;
        var a = new AnimalSketch(1002, V(0, 0.17f, -0.02f)) { Gait = Gait.Waddle, Stride = 0.22f, Bounce = 0.02f, Swing = 30f, GrazeBow = 45f };
        a.Body.Ball(V(0, 0.17f, -0.02f), V(0.13f, 0.12f, 0.16f), down);
        var head = a.Head(V(0, 0.25f, 0.08f));
        // Each shape method returns its own part, so the chain keeps adding to head. Both runs the
        // lambda with x = 1, then x = -1: the eyes land at X 0.052 and -0.052, and the blush's Y
        // turn takes the same factor to come out mirrored.
        head.Ball(V(0, 0.33f, 0.1f), 0.1f, down)
            .Spike(V(0, 0.41f, 0.1f), V(0.0f, 0.48f, 0.06f), 0.025f, down, 4)
            .Ball(V(0, 0.31f, 0.2f), V(0.052f, 0.02f, 0.058f), bill, 6)
            .Both(x => head.Eye(V(0.052f * x, 0.355f, 0.175f), 0.018f)
                .Ball(V(0.075f * x, 0.315f, 0.16f), V(0.018f, 0.013f, 0.006f), Blush, 4, V(0, -40 * x, 0)));
        // The cone starts at z = -0.13, inside a body that reaches back to -0.18, so its flat base
        // stays hidden.
        a.Tail(V(0, 0.2f, -0.15f)).Spike(V(0, 0.2f, -0.13f), V(0, 0.27f, -0.24f), 0.05f, down, 5);
        // The X turn keeps its sign on both wings, because mirroring left to right reverses only Y
        // and Z turns.
        a.Wing(-1, V(-0.12f, 0.21f, 0f)).Ball(V(-0.13f, 0.17f, -0.03f), V(0.03f, 0.07f, 0.1f), shade, 6, V(10, 0, 0));
        a.Wing(1, V(0.12f, 0.21f, 0f)).Ball(V(0.13f, 0.17f, -0.03f), V(0.03f, 0.07f, 0.1f), shade, 6, V(10, 0, 0));
        a.BirdLegs(0.08f, 0.05f, 0f, 0.014f, bill, 0.06f);
        return a;
    }

    private static AnimalSketch Lamb()
    {
        const uint face = 0xF6DCC4, wool = 0xFFFDF5, hoof = 0x8A6F5A;
        var a = new AnimalSketch(1003, V(0, 0.38f, -0.02f)) { Stride = 0.36f, Bounce = 0.025f, GrazeBow = 42f };
        a.Body.Ball(V(0, 0.38f, -0.02f), V(0.2f, 0.17f, 0.26f), wool);
        foreach (var (x, y, z) in new[] { (0.12f, 0.46f, 0.1f), (-0.12f, 0.46f, 0.1f), (0.13f, 0.47f, -0.12f), (-0.13f, 0.47f, -0.12f), (0f, 0.52f, 0f), (0f, 0.5f, -0.18f) })
            a.Body.Ball(V(x, y, z), 0.1f, wool, 6);
        var head = a.Head(V(0, 0.45f, 0.2f));
        // Far detail drops shapes whose size is 0.016 or less, so the Ink nose disappears there
        // while the blush, at 0.02, stays until Tiny.
        head.Ball(V(0, 0.5f, 0.3f), V(0.1f, 0.11f, 0.11f), face)
            .Ball(V(0, 0.6f, 0.27f), V(0.09f, 0.06f, 0.08f), wool, 6)
            .Ball(V(0, 0.455f, 0.385f), V(0.016f, 0.012f, 0.01f), Ink, 4)
            .Both(x => head.Ball(V(0.12f * x, 0.52f, 0.27f), V(0.075f, 0.028f, 0.04f), face, 6, V(0, 0, -28 * x))
                .Eye(V(0.05f * x, 0.52f, 0.385f), 0.019f)
                .Ball(V(0.07f * x, 0.47f, 0.37f), V(0.02f, 0.014f, 0.006f), Blush, 4, V(0, -35 * x, 0)));
        a.Tail(V(0, 0.42f, -0.26f)).Ball(V(0, 0.42f, -0.3f), 0.06f, wool, 6);
        a.FourLegs(0.26f, 0.1f, 0.12f, -0.14f, 0.035f, face, hoof, 0.04f);
        return a;
    }

    private static AnimalSketch Hedgehog()
    {
        const uint face = 0xEBCFA7, spines = 0x8A623F, paw = 0xC9A880;
        var a = new AnimalSketch(1004, V(0, 0.16f, -0.03f)) { Gait = Gait.Crawl, Stride = 0.2f, Bounce = 0.01f, Swing = 30f, GrazeBow = 25f };
        a.Body.Ball(V(0, 0.16f, -0.03f), V(0.17f, 0.14f, 0.2f), spines)
            .Ball(V(0, 0.11f, 0.03f), V(0.14f, 0.08f, 0.17f), face, 6);
        // Spines fan out over the back.
        foreach (var (ax, ay, az) in new[]
                 {
                     (0f, 1f, -0.1f), (0.55f, 0.8f, 0f), (-0.55f, 0.8f, 0f), (0.5f, 0.7f, -0.5f), (-0.5f, 0.7f, -0.5f),
                     (0f, 0.75f, -0.65f), (0.85f, 0.35f, -0.2f), (-0.85f, 0.35f, -0.2f), (0f, 0.9f, 0.4f), (0.45f, 0.75f, 0.45f),
                     (-0.45f, 0.75f, 0.45f), (0f, 0.3f, -0.95f),
                 })
        {
            var dir = Vector3.Normalize(V(ax, ay, az));
            // These radii are 0.02 smaller than the body's, which puts the root under its surface.
            // For (0, 1, -0.1) the root is at y = 0.16 + 0.995 * 0.12 = 0.279 and the tip at
            // 0.369, above the body's top at 0.30. A zero direction would give NaN.
            var root = V(0, 0.16f, -0.03f) + dir * V(0.15f, 0.12f, 0.18f);
            // A cone's size is the larger of length and radius, here 0.11, so the spines survive
            // Tiny detail despite their thin base.
            a.Body.Spike(root - dir * 0.02f, root + dir * 0.09f, 0.035f, spines, 4);
        }

        var head = a.Head(V(0, 0.15f, 0.13f));
        head.Ball(V(0, 0.15f, 0.2f), V(0.09f, 0.08f, 0.09f), face)
            .Spike(V(0, 0.14f, 0.25f), V(0, 0.125f, 0.34f), 0.042f, face, 6)
            .Ball(V(0, 0.126f, 0.34f), 0.018f, Ink, 4)
            .Both(x => head.Ball(V(0.06f * x, 0.22f, 0.17f), 0.026f, paw, 4)
                .Eye(V(0.045f * x, 0.18f, 0.265f), 0.015f)
                .Ball(V(0.065f * x, 0.14f, 0.255f), V(0.016f, 0.012f, 0.006f), Blush, 4, V(0, -40 * x, 0)));
        a.FourLegs(0.07f, 0.09f, 0.1f, -0.1f, 0.025f, paw, paw);
        return a;
    }

    private static AnimalSketch Pony()
    {
        const uint coat = 0xD39A68, mane = 0x6B4226, nose = 0xE8C29A;
        var a = new AnimalSketch(1005, V(0, 0.5f, -0.02f)) { Stride = 0.55f, Bounce = 0.03f, GrazeBow = 48f };
        a.Body.Ball(V(0, 0.5f, -0.02f), V(0.19f, 0.18f, 0.32f), coat);
        var head = a.Head(V(0, 0.6f, 0.22f));
        // The neck hangs on the head part so that both turn together; its lower end sits inside
        // the body, which hides the joint.
        head.Stick(V(0, 0.52f, 0.2f), V(0, 0.82f, 0.34f), 0.11f, 0.08f, coat)
            .Ball(V(0, 0.86f, 0.4f), V(0.1f, 0.1f, 0.13f), coat)
            .Ball(V(0, 0.8f, 0.52f), V(0.08f, 0.07f, 0.08f), nose, 6)
            .Ball(V(0, 0.79f, 0.275f), V(0.04f, 0.17f, 0.07f), mane, 6, V(-28, 0, 0))
            .Ball(V(0, 0.95f, 0.44f), V(0.05f, 0.035f, 0.05f), mane, 6)
            .Both(x => head.Spike(V(0.055f * x, 0.94f, 0.37f), V(0.065f * x, 1.04f, 0.34f), 0.03f, coat, 4)
                .Eye(V(0.085f * x, 0.9f, 0.45f), 0.022f)
                .Ball(V(0.03f * x, 0.8f, 0.6f), 0.012f, Ink, 4));
        a.Tail(V(0, 0.6f, -0.32f))
            .Stick(V(0, 0.6f, -0.32f), V(0, 0.34f, -0.42f), 0.05f, 0.035f, mane)
            .Ball(V(0, 0.32f, -0.42f), 0.045f, mane, 6);
        a.FourLegs(0.4f, 0.11f, 0.18f, -0.2f, 0.05f, coat, Hoof, 0.055f);
        return a;
    }
}
