/*
 * Builds five woodland animals as AnimalSketch objects, reached through the id and delegate pairs
 * in Designs. The squirrel, fox and owl are shaped here piece by piece, while the deer and the
 * bear come from AnimalFamilies with their own colours and proportions, the deer then getting
 * spots on top. In the hand-built ones the point given to the constructor is also the centre of
 * the main body ball, so the two move together. No state is kept between calls.
 */
using System.Numerics;
using static UI.AnimalPalette;

namespace UI;

/// <summary>Whispering Woods: squirrel, fox, owl, deer and brown bear.</summary>
internal static class WoodsAnimals
{
    /// <summary>
    /// The id beside each builder must equal the one that builder passes on, for example 1014 here
    /// and in the call to AnimalFamilies.Deer.
    /// </summary>
    public static IEnumerable<(int, Func<AnimalSketch>)> Designs =>
    [
        (1011, Squirrel), (1012, Fox), (1013, Owl), (1014, Deer), (1015, BrownBear),
    ];

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static AnimalSketch Squirrel()
    {
        const uint fur = 0xD2783C, belly = 0xF4D2B0, dark = 0xA85A28;
        var a = new AnimalSketch(1011, V(0, 0.2f, 0f)) { Gait = Gait.Hop, Stride = 0.3f, Bounce = 0.08f, Swing = 30f, GrazeBow = 30f, TailWag = 10f, TailWagsUpDown = true };
        a.Body.Ball(V(0, 0.2f, 0f), V(0.1f, 0.13f, 0.12f), fur, 8, V(-20, 0, 0))
            .Ball(V(0, 0.19f, 0.06f), V(0.07f, 0.095f, 0.07f), belly, 6, V(-20, 0, 0));
        var head = a.Head(V(0, 0.29f, 0.07f));
        // Each dark ear tip starts at y 0.48, inside the fur spike that ends at 0.5, and carries
        // on to 0.53, so it caps the ear without a gap.
        head.Ball(V(0, 0.35f, 0.1f), V(0.09f, 0.085f, 0.09f), fur)
            .Ball(V(0, 0.33f, 0.165f), V(0.05f, 0.04f, 0.04f), belly, 6)
            .Ball(V(0, 0.345f, 0.2f), 0.014f, Ink, 4)
            .Both(x => head.Spike(V(0.045f * x, 0.41f, 0.08f), V(0.055f * x, 0.5f, 0.06f), 0.026f, fur, 4)
                .Spike(V(0.055f * x, 0.48f, 0.062f), V(0.058f * x, 0.53f, 0.055f), 0.014f, dark, 4)
                .Eye(V(0.048f * x, 0.37f, 0.175f), 0.018f)
                .Ball(V(0.065f * x, 0.33f, 0.16f), V(0.018f, 0.013f, 0.006f), Blush, 4, V(0, -40 * x, 0)));
        // The big bushy tail curls up behind the back.
        a.Tail(V(0, 0.14f, -0.1f))
            .Ball(V(0, 0.27f, -0.2f), V(0.09f, 0.17f, 0.09f), fur, 8, V(20, 0, 0))
            .Ball(V(0, 0.47f, -0.16f), V(0.09f, 0.1f, 0.11f), fur, 6)
            .Ball(V(0, 0.5f, -0.08f), V(0.06f, 0.06f, 0.06f), fur, 5);
        // The hind legs are a round haunch and a long flat foot, whose underside is exactly at
        // ground level (0.02 - 0.02 = 0). In the names L goes with negative x and R with positive
        // x, as for the front legs.
        foreach (var (n, x) in new[] { ("Leg_BL", -0.07f), ("Leg_BR", 0.07f) })
            a.Leg(n, V(x, 0.13f, -0.04f), 0f)
                .Ball(V(x, 0.11f, -0.04f), V(0.045f, 0.07f, 0.07f), fur, 6)
                .Ball(V(x, 0.02f, 0f), V(0.03f, 0.02f, 0.06f), dark, 5);
        // The front legs are plain thin sticks, running from just above the ground up to the point
        // where the leg is attached.
        foreach (var (n, x) in new[] { ("Leg_FL", -0.045f), ("Leg_FR", 0.045f) })
            a.Leg(n, V(x, 0.17f, 0.08f), 0f).Stick(V(x, 0.01f, 0.11f), V(x, 0.17f, 0.08f), 0.016f, 0.02f, fur, 5);
        return a;
    }

    private static AnimalSketch Fox()
    {
        const uint orange = 0xF07A2A, white = 0xFFF8F0, sock = 0x4A3226;
        var a = new AnimalSketch(1012, V(0, 0.33f, -0.03f)) { Stride = 0.42f, Bounce = 0.025f, GrazeBow = 40f };
        // The white chest reaches z 0.24 (0.16 + 0.08) and the orange body 0.22, so the chest
        // shows in front instead of being buried.
        a.Body.Ball(V(0, 0.33f, -0.03f), V(0.13f, 0.13f, 0.25f), orange)
            .Ball(V(0, 0.35f, 0.16f), V(0.085f, 0.09f, 0.08f), white, 6);
        var head = a.Head(V(0, 0.4f, 0.18f));
        // The nose sits on the tip of the muzzle spike at z 0.41; lengthen the muzzle and the nose
        // has to move too.
        head.Ball(V(0, 0.46f, 0.24f), V(0.11f, 0.1f, 0.1f), orange)
            .Spike(V(0, 0.43f, 0.27f), V(0, 0.41f, 0.41f), 0.055f, orange, 6)
            .Ball(V(0, 0.412f, 0.41f), 0.018f, Ink, 4)
            .Both(x => head.Ball(V(0.045f * x, 0.41f, 0.3f), V(0.036f, 0.03f, 0.045f), white, 6)
                .Flap(V(0.065f * x, 0.52f, 0.22f), V(0.1f * x, 0.67f, 0.2f), 0.05f, 0.022f, orange, 0f, 4)
                .Spike(V(0.092f * x, 0.63f, 0.205f), V(0.1f * x, 0.675f, 0.2f), 0.018f, sock, 4)
                .Eye(V(0.05f * x, 0.49f, 0.32f), 0.017f));
        a.Tail(V(0, 0.36f, -0.26f))
            .Ball(V(0, 0.31f, -0.42f), V(0.08f, 0.08f, 0.17f), orange, 6, V(30, 0, 0))
            .Ball(V(0, 0.235f, -0.56f), 0.06f, white, 6);
        // The joint colour is set to orange so that it matches the coat rather than the dark
        // socks.
        a.FourLegs(0.24f, 0.07f, 0.13f, -0.15f, 0.03f, sock, sock, joint: orange);
        return a;
    }

    private static AnimalSketch Owl()
    {
        const uint brown = 0x8C6A4F, face = 0xF2E2C8, dark = 0x6E5038, beak = 0xF2B134;
        var a = new AnimalSketch(1013, V(0, 0.3f, 0f)) { Gait = Gait.Fly, Flap = 32f, FlapRate = 2.4f, TailWag = 6f, TailWagsUpDown = true };
        // The feet are part of the body, centred on its lowest point, y 0.12 (0.3 - 0.18), so half
        // of each ball shows below.
        a.Body.Ball(V(0, 0.3f, 0f), V(0.15f, 0.18f, 0.14f), brown)
            .Ball(V(0, 0.27f, 0.07f), V(0.11f, 0.13f, 0.08f), face, 6)
            .Both(x => a.Body.Ball(V(0.05f * x, 0.12f, 0.05f), 0.03f, beak, 4));
        var head = a.Head(V(0, 0.42f, 0.02f));
        head.Ball(V(0, 0.5f, 0.03f), V(0.14f, 0.12f, 0.12f), brown)
            .Spike(V(0, 0.48f, 0.14f), V(0, 0.44f, 0.17f), 0.02f, beak, 4)
            .Both(x => head.Ball(V(0.055f * x, 0.5f, 0.115f), V(0.058f, 0.062f, 0.02f), face, 6)
                .Eye(V(0.055f * x, 0.505f, 0.13f), 0.03f)
                .Spike(V(0.08f * x, 0.58f, 0.02f), V(0.12f * x, 0.67f, 0f), 0.03f, brown, 4));
        // Each wing spans from 0.12 to 0.48 sideways, starting inside the body's 0.15 so no gap
        // shows at the shoulder. The dark ball reaches 0.49 and so colours the wing's end.
        foreach (float x in new[] { -1f, 1f })
            a.Wing(x, V(0.13f * x, 0.34f, 0f))
                .Ball(V(0.3f * x, 0.34f, -0.02f), V(0.18f, 0.025f, 0.1f), brown, 6)
                .Ball(V(0.4f * x, 0.345f, -0.04f), V(0.09f, 0.02f, 0.07f), dark, 5);
        a.Tail(V(0, 0.18f, -0.1f)).Flap(V(0, 0.18f, -0.1f), V(0, 0.12f, -0.26f), 0.07f, 0.02f, dark, 0f, 4);
        return a;
    }

    private static AnimalSketch Deer()
    {
        var a = AnimalFamilies.Deer(1014, 0xC48A55, 0xE8C9A0, 0x7A5230, 0.95f, 2);
        // Fawn spots along the back.
        var body = V(0, 0.62f, -0.02f) * 0.95f;
        // The centre and radii must describe the body that AnimalFamilies.Deer made, or the spots
        // miss its surface. The 0.95 repeats the factor passed to that call, giving a centre
        // height of 0.62 × 0.95 = 0.589; change them together.
        var radii = V(0.17f, 0.17f, 0.32f) * 0.95f;
        foreach (var (x, z) in new[] { (0.35f, 0.2f), (-0.35f, 0.2f), (0.4f, -0.25f), (-0.4f, -0.25f), (0.2f, -0.6f), (-0.2f, -0.6f) })
            a.Body.Spot(body, radii, V(x, 1f, z), 0.025f, 0.025f, 0xFFF4E0, default, 4);
        return a;
    }

    /// <summary>
    /// Only the id, colours and proportions are chosen here; a change of shape belongs in
    /// AnimalFamilies.Bear and reaches its other callers as well.
    /// </summary>
    private static AnimalSketch BrownBear() => AnimalFamilies.Bear(1015, 0x8B5E3C, 0xD7B48E, 0x6E4A2E, 1.15f, 0f);
}
