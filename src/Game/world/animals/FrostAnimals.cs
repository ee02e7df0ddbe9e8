/*
 * Models five animals of the snow, partly from scratch and partly from shared families. Designs
 * maps each number to a maker that runs when a caller invokes it. The penguin and the seal are
 * assembled here, the polar bear comes straight from AnimalFamilies, and the hare and the reindeer
 * take a family model and then add shapes to its head. Those additions must repeat the size given
 * to the family method, or they no longer line up with the model.
 */
using System.Numerics;
using static UI.AnimalPalette;

namespace UI;

/// <summary>Frostfield: snow hare, penguin, seal, reindeer and polar bear.</summary>
internal static class FrostAnimals
{
    public static IEnumerable<(int, Func<AnimalSketch>)> Designs =>
    [
        (1021, SnowHare), (1022, Penguin), (1023, Seal), (1024, Reindeer), (1025, PolarBear),
    ];

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static AnimalSketch SnowHare()
    {
        // The 1.08 and 0.3 passed here are repeated below to place the ear tips, so they have to
        // change together.
        var a = AnimalFamilies.Rabbit(1021, 0xFAFAFA, 0xC9D8E8, 0xFDFBF6, 1.08f, 0.3f);
        // Ear tips a shade darker than the inner ears, as a hare in its winter coat has.
        var head = a.Parts.First(p => p.Role == PartRole.Head);
        // The tips end up at y (0.74 - 0.02) * 1.08 = 0.7776. Position and radii are both
        // multiplied by s, since the family model is already scaled.
        float s = 1.08f, top = 0.44f + 0.3f;
        head.Both(x => head.Ball(V(0.06f * x, top - 0.02f, 0.12f) * s, V(0.03f, 0.035f, 0.02f) * s, 0x9AAABD, 5, V(-8, 0, -10 * x)));
        return a;
    }

    private static AnimalSketch Penguin()
    {
        const uint navy = 0x2F3340, white = 0xFDFBF6;
        var a = new AnimalSketch(1022, V(0, 0.33f, 0f)) { Gait = Gait.Waddle, Stride = 0.22f, Bounce = 0.015f, Swing = 22f, GrazeBow = 40f };
        // The white front reaches z 0.16 and the navy body 0.15, so it stands out by just 0.01.
        a.Body.Ball(V(0, 0.33f, 0f), V(0.16f, 0.26f, 0.15f), navy)
            .Ball(V(0, 0.3f, 0.06f), V(0.125f, 0.21f, 0.1f), white, 8);
        var head = a.Head(V(0, 0.52f, 0f));
        head.Ball(V(0, 0.6f, 0.01f), V(0.13f, 0.12f, 0.12f), navy)
            .Ball(V(0, 0.585f, 0.07f), V(0.1f, 0.08f, 0.07f), white, 6)
            .Spike(V(0, 0.575f, 0.12f), V(0, 0.555f, 0.2f), 0.03f, Beak, 4)
            .Both(x => head.Eye(V(0.045f * x, 0.62f, 0.125f), 0.018f)
                .Ball(V(0.07f * x, 0.57f, 0.11f), V(0.02f, 0.014f, 0.006f), Blush, 4, V(0, -40 * x, 0)));
        foreach (float x in new[] { -1f, 1f })
            a.Wing(x, V(0.15f * x, 0.46f, 0f)).Flap(V(0.155f * x, 0.46f, 0f), V(0.21f * x, 0.2f, -0.02f), 0.05f, 0.02f, navy, 90f, 5);
        a.Tail(V(0, 0.12f, -0.12f)).Spike(V(0, 0.12f, -0.12f), V(0, 0.06f, -0.2f), 0.04f, navy, 4);
        foreach (var (n, x, ph) in new[] { ("Leg_L", -0.06f, 0f), ("Leg_R", 0.06f, 0.5f) })
            a.Leg(n, V(x, 0.08f, 0.02f), ph)
                .Stick(V(x, 0.02f, 0.02f), V(x, 0.09f, 0.02f), 0.025f, 0.03f, Beak, 5)
                .Ball(V(x, 0.02f, 0.06f), V(0.045f, 0.018f, 0.06f), Beak, 5);
        return a;
    }

    private static AnimalSketch Seal()
    {
        const uint grey = 0x9AA7B0, light = 0xD8E0E5;
        var a = new AnimalSketch(1023, V(0, 0.16f, -0.05f)) { Gait = Gait.Scoot, Stride = 0.22f, Bounce = 0.035f, Swing = 25f, GrazeBow = 20f, TailWag = 10f, TailWagsUpDown = true };
        a.Body.Ball(V(0, 0.16f, -0.05f), V(0.17f, 0.15f, 0.3f), grey)
            .Ball(V(0, 0.11f, 0.0f), V(0.14f, 0.08f, 0.25f), light, 6);
        var head = a.Head(V(0, 0.25f, 0.18f));
        head.Ball(V(0, 0.36f, 0.24f), V(0.12f, 0.11f, 0.11f), grey)
            .Ball(V(0, 0.325f, 0.33f), V(0.075f, 0.05f, 0.05f), light, 6)
            .Ball(V(0, 0.345f, 0.375f), V(0.02f, 0.014f, 0.012f), Ink, 4)
            .Both(x => head.Eye(V(0.055f * x, 0.39f, 0.32f), 0.024f)
                .Ball(V(0.03f * x, 0.318f, 0.375f), 0.006f, Ink, 4)
                .Ball(V(0.08f * x, 0.33f, 0.31f), V(0.02f, 0.014f, 0.006f), Blush, 4, V(0, -40 * x, 0)));
        var tail = a.Tail(V(0, 0.1f, -0.32f));
        tail.Both(x => tail.Flap(V(0.04f * x, 0.08f, -0.32f), V(0.12f * x, 0.05f, -0.5f), 0.05f, 0.015f, grey, 0f, 4));
        // The front flippers are registered as legs, both with phase 0, so they pull together. The
        // hind flippers belong to the tail and follow its up-and-down wag.
        foreach (var (n, x) in new[] { ("Leg_FL", -0.14f), ("Leg_FR", 0.14f) })
            a.Leg(n, V(x, 0.12f, 0.1f), 0f).Flap(V(x, 0.12f, 0.1f), V(x * 1.7f, 0.02f, 0.16f), 0.06f, 0.015f, grey, 0f, 4);
        return a;
    }

    private static AnimalSketch Reindeer()
    {
        var a = AnimalFamilies.Deer(1024, 0x9B6A43, 0xE8D2B0, 0x7A5230, 1.05f, 3);
        // A pale ruff at the throat.
        a.Parts.First(p => p.Role == PartRole.Head).Ball(V(0, 0.7f, 0.28f) * 1.05f, V(0.1f, 0.13f, 0.09f) * 1.05f, 0xE8D2B0, 6, V(-20, 0, 0));
        return a;
    }

    private static AnimalSketch PolarBear() => AnimalFamilies.Bear(1025, 0xF4F4F0, 0xDCDCD2, 0xD2D2C8, 1.2f, 0.03f);
}
