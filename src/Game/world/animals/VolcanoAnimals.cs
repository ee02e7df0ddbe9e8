/*
 * Builds the models of five animals, each an AnimalSketch put together from simple coloured
 * shapes. Designs pairs an id with the method that builds that animal, and running the delegate
 * gives a fresh sketch. Each method creates the sketch with its movement settings, adds shapes to
 * its parts and returns it. Positions are in the space of the whole animal, not relative to the
 * part they are added to: x runs sideways, y up and z toward the head. The methods share no state,
 * so they can run in any order.
 */
using System.Numerics;
using static UI.AnimalPalette;

namespace UI;

/// <summary>Ember Volcano: fire salamander, flamingo, red panda, phoenix and little dragon.</summary>
internal static class VolcanoAnimals
{
    /// <summary>
    /// Reading this makes new delegates but no animal; a sketch is built when a delegate runs. Each
    /// id is written twice, here and in the builder's constructor call, and the two must stay
    /// equal.
    /// </summary>
    public static IEnumerable<(int, Func<AnimalSketch>)> Designs =>
    [
        (1036, Salamander), (1037, Flamingo), (1038, RedPanda), (1039, Phoenix), (1040, LittleDragon),
    ];

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static AnimalSketch Salamander()
    {
        const uint black = 0x2B2B2B, yellow = 0xFFD23B;
        var body = V(0, 0.13f, 0f);
        var radii = V(0.13f, 0.09f, 0.28f);
        var a = new AnimalSketch(1036, body) { Gait = Gait.Crawl, Stride = 0.2f, Bounce = 0.006f, Swing = 32f, GrazeBow = 15f, TailWag = 22f };
        a.Body.Ball(body, radii, black);
        // Spot gets the same centre and radii as the black ball, so the marks sit on its surface;
        // change one without the other and they sink in or float. The tuples give directions from
        // the centre and need not have length 1: (0.7, 0.7, 0.5) is about 1.1 long.
        foreach (var (x, y, z) in new[] { (0.7f, 0.7f, 0.5f), (-0.7f, 0.7f, 0.2f), (0.6f, 0.8f, -0.3f), (-0.5f, 0.85f, -0.6f), (0f, 1f, -0.05f), (1f, 0.2f, -0.1f), (-1f, 0.2f, 0.55f) })
            a.Body.Spot(body, radii, V(x, y, z), 0.04f, 0.035f, yellow);
        var headAt = V(0, 0.13f, 0.33f);
        var headR = V(0.1f, 0.07f, 0.1f);
        // The head joins at z 0.23, the back of its ball (0.33 - 0.1), while the body reaches z
        // 0.28, so the two overlap and leave no gap.
        var head = a.Head(V(0, 0.13f, 0.23f));
        // The variable is needed because the lambda given to Both starts its own chain on the
        // head. Multiplying the sideways coordinate by x mirrors a shape to the other side.
        head.Ball(headAt, headR, black)
            .Stick(V(-0.06f, 0.11f, 0.42f), V(0.06f, 0.11f, 0.42f), 0.006f, 0.006f, 0x5A4A40, 3)
            .Both(x => head.Spot(headAt, headR, V(0.75f * x, 0.6f, 0.1f), 0.035f, 0.03f, yellow)
                .Eye(V(0.065f * x, 0.17f, 0.38f), 0.018f));
        var tail = a.Tail(V(0, 0.11f, -0.24f));
        tail.Spike(V(0, 0.11f, -0.24f), V(0, 0.05f, -0.62f), 0.06f, black, 6)
            .Patch(V(0, 0.12f, -0.35f), V(0, 1, 0.1f), V(0, 0, 1), 0.03f, 0.025f, yellow);
        a.FourLegs(0.08f, 0.13f, 0.14f, -0.15f, 0.026f, black, black);
        return a;
    }

    private static AnimalSketch Flamingo()
    {
        const uint pink = 0xFF8FB1, deep = 0xF56E98, legs = 0xE87498, beak = 0xF4E6D8;
        var a = new AnimalSketch(1037, V(0, 0.86f, -0.02f)) { Gait = Gait.Stride, Stride = 0.6f, Bounce = 0.02f, Swing = 26f, GrazeBow = 80f, TailWag = 6f, TailWagsUpDown = true };
        a.Body.Ball(V(0, 0.86f, -0.02f), V(0.14f, 0.12f, 0.22f), pink, 8, V(-10, 0, 0));
        // The wings lie folded: centred 0.13 out and 0.035 thick to each side, they reach 0.165,
        // just past the body's 0.14. They share the body's tilt of -10 so they stay along its
        // flank.
        foreach (float x in new[] { -1f, 1f })
            a.Wing(x, V(0.12f * x, 0.9f, 0.04f)).Ball(V(0.13f * x, 0.87f, -0.05f), V(0.035f, 0.09f, 0.17f), deep, 6, V(-10, 0, 0));
        a.Tail(V(0, 0.88f, -0.2f)).Spike(V(0, 0.88f, -0.2f), V(0, 0.92f, -0.34f), 0.05f, deep, 4);
        var head = a.Head(V(0, 0.9f, 0.14f));
        // The curved neck is three sticks, each starting at the point and thickness where the one
        // before ended, such as y 1.1, z 0.24 at 0.032. Move a joint in both calls or the neck
        // comes apart. It belongs to the head part, not the body.
        head.Stick(V(0, 0.88f, 0.14f), V(0, 1.1f, 0.24f), 0.04f, 0.032f, pink, 5)
            .Stick(V(0, 1.1f, 0.24f), V(0, 1.22f, 0.13f), 0.032f, 0.03f, pink, 5)
            .Stick(V(0, 1.22f, 0.13f), V(0, 1.32f, 0.18f), 0.03f, 0.03f, pink, 5)
            .Ball(V(0, 1.34f, 0.2f), 0.056f, pink, 8)
            .Stick(V(0, 1.33f, 0.24f), V(0, 1.29f, 0.32f), 0.022f, 0.016f, beak, 5)
            .Spike(V(0, 1.29f, 0.32f), V(0, 1.245f, 0.345f), 0.017f, 0x2A2A2A, 4)
            .Both(x => head.Eye(V(0.036f * x, 1.355f, 0.235f), 0.012f));
        a.BirdLegs(0.78f, 0.045f, 0f, 0.014f, legs, 0.06f);
        return a;
    }

    private static AnimalSketch RedPanda()
    {
        const uint rust = 0xC8502D, white = 0xFFF8F0, dark = 0x3A2A24, ring = 0xE8A070;
        var a = new AnimalSketch(1038, V(0, 0.3f, -0.02f)) { Stride = 0.36f, Bounce = 0.025f, GrazeBow = 35f, TailWag = 12f };
        // The dark belly reaches down to 0.16 (0.23 - 0.07) and the rust body to 0.17, so only a
        // thin layer shows underneath.
        a.Body.Ball(V(0, 0.3f, -0.02f), V(0.14f, 0.13f, 0.22f), rust)
            .Ball(V(0, 0.23f, 0.02f), V(0.11f, 0.07f, 0.18f), dark, 6);
        var head = a.Head(V(0, 0.36f, 0.16f));
        // Each ear is a white spike with a smaller rust one set 0.006 further forward, which
        // leaves a white rim around it.
        head.Ball(V(0, 0.42f, 0.22f), V(0.13f, 0.11f, 0.1f), rust)
            .Ball(V(0, 0.385f, 0.3f), V(0.06f, 0.045f, 0.045f), white, 6)
            .Ball(V(0, 0.4f, 0.34f), 0.016f, Ink, 4)
            .Both(x => head.Ball(V(0.05f * x, 0.47f, 0.3f), V(0.03f, 0.018f, 0.012f), white, 4)
                .Ball(V(0.075f * x, 0.39f, 0.28f), V(0.035f, 0.03f, 0.03f), white, 5)
                .Eye(V(0.05f * x, 0.435f, 0.305f), 0.017f)
                .Spike(V(0.09f * x, 0.5f, 0.2f), V(0.12f * x, 0.59f, 0.19f), 0.042f, white, 4)
                .Spike(V(0.09f * x, 0.505f, 0.206f), V(0.115f * x, 0.57f, 0.2f), 0.03f, rust, 4));
        var tail = a.Tail(V(0, 0.33f, -0.22f));
        var from = V(0, 0.33f, -0.22f);
        var to = V(0, 0.4f, -0.58f);
        // Four equal pieces, each 0.09 long in z, run from the rump to the tip and alternate rust
        // and ring, ending in ring. Dividing by 4f keeps the fractions; whole-number division
        // would collapse the first three pieces to nothing. The loop limit and both divisors must
        // change together.
        for (int i = 0; i < 4; i++)
            tail.Stick(Vector3.Lerp(from, to, i / 4f), Vector3.Lerp(from, to, (i + 1) / 4f), 0.06f, 0.055f, i % 2 == 0 ? rust : ring, 6);
        a.FourLegs(0.2f, 0.08f, 0.12f, -0.13f, 0.035f, dark, dark);
        return a;
    }

    /// <summary>
    /// The feathers' turn about y is multiplied by x, like their position, so the wings mirror each
    /// other instead of sweeping the same way. The turn grows through 8, 28 and 50 as the feathers
    /// step back from z 0 to -0.16, which opens the fan.
    /// </summary>
    private static AnimalSketch Phoenix()
    {
        const uint orange = 0xFF7A2A, yellow = 0xFFD23B, red = 0xE23B3B, beak = 0xF2B134;
        var a = new AnimalSketch(1039, V(0, 0.4f, 0f)) { Gait = Gait.Fly, Flap = 34f, FlapRate = 2f, TailWag = 8f, TailWagsUpDown = true };
        a.Body.Ball(V(0, 0.4f, 0f), V(0.12f, 0.11f, 0.2f), orange)
            .Ball(V(0, 0.37f, 0.1f), V(0.085f, 0.08f, 0.08f), yellow, 6);
        var head = a.Head(V(0, 0.45f, 0.16f));
        head.Ball(V(0, 0.49f, 0.22f), 0.085f, orange)
            .Spike(V(0, 0.48f, 0.29f), V(0, 0.46f, 0.36f), 0.025f, beak, 4)
            .Spike(V(0, 0.55f, 0.2f), V(0, 0.66f, 0.15f), 0.03f, yellow, 4)
            .Spike(V(0, 0.55f, 0.17f), V(0, 0.64f, 0.07f), 0.028f, yellow, 4)
            .Spike(V(0, 0.54f, 0.14f), V(0, 0.6f, 0.02f), 0.026f, red, 4)
            .Both(x => head.Eye(V(0.05f * x, 0.51f, 0.28f), 0.017f));
        // Broad wings fanning out into long flame-coloured flight feathers.
        foreach (float x in new[] { -1f, 1f })
            a.Wing(x, V(0.1f * x, 0.43f, 0.02f))
                .Ball(V(0.25f * x, 0.44f, -0.01f), V(0.17f, 0.03f, 0.12f), orange, 6)
                .Ball(V(0.5f * x, 0.45f, 0.0f), V(0.15f, 0.02f, 0.05f), yellow, 5, V(0, 8 * x, 0))
                .Ball(V(0.48f * x, 0.445f, -0.09f), V(0.14f, 0.02f, 0.045f), 0xFFB02E, 5, V(0, 28 * x, 0))
                .Ball(V(0.4f * x, 0.44f, -0.16f), V(0.12f, 0.02f, 0.04f), red, 5, V(0, 50 * x, 0));
        var tail = a.Tail(V(0, 0.38f, -0.18f));
        // The plumes end at different depths, yellow at -0.7, orange at -0.58 and red at -0.5, so
        // each colour stays visible beyond the shorter ones.
        tail.Flap(V(0, 0.38f, -0.16f), V(0, 0.3f, -0.7f), 0.07f, 0.016f, yellow, 0f, 5)
            .Both(x => tail.Flap(V(0.03f * x, 0.38f, -0.16f), V(0.14f * x, 0.32f, -0.58f), 0.05f, 0.014f, orange, 0f, 4)
                .Flap(V(0.02f * x, 0.37f, -0.16f), V(0.08f * x, 0.26f, -0.5f), 0.04f, 0.012f, red, 0f, 4));
        return a;
    }

    private static AnimalSketch LittleDragon()
    {
        const uint green = 0x6FBF73, belly = 0xFFE08A, wing = 0x4E9A55, membrane = 0x9AD89C;
        var a = new AnimalSketch(1040, V(0, 0.42f, 0f)) { Gait = Gait.Fly, Flap = 30f, FlapRate = 2.2f, TailWag = 14f };
        // The feet are balls on the body itself, so they have no leg part to swing.
        a.Body.Ball(V(0, 0.42f, 0f), V(0.16f, 0.16f, 0.22f), green)
            .Ball(V(0, 0.38f, 0.08f), V(0.12f, 0.12f, 0.13f), belly, 6)
            .Both(x => a.Body.Ball(V(0.1f * x, 0.27f, 0.08f), V(0.045f, 0.04f, 0.06f), green, 5));
        // Each y follows the falling curve of the back, and the base starts 0.02 lower so it is
        // rooted in the body. The first spike runs from y 0.56 to 0.64 and leans back from z 0.04
        // to 0.
        foreach (var (y, z) in new[] { (0.58f, 0.04f), (0.57f, -0.08f), (0.53f, -0.18f) })
            a.Body.Spike(V(0, y - 0.02f, z), V(0, y + 0.06f, z - 0.04f), 0.03f, belly, 4);
        var head = a.Head(V(0, 0.52f, 0.18f));
        head.Ball(V(0, 0.58f, 0.25f), V(0.13f, 0.12f, 0.13f), green)
            .Ball(V(0, 0.54f, 0.36f), V(0.08f, 0.06f, 0.06f), green, 6)
            .Both(x => head.Ball(V(0.025f * x, 0.56f, 0.418f), 0.01f, 0x2E5A30, 4)
                .Spike(V(0.06f * x, 0.67f, 0.2f), V(0.09f * x, 0.8f, 0.13f), 0.03f, Horn, 4)
                .Eye(V(0.065f * x, 0.62f, 0.35f), 0.024f)
                .Ball(V(0.09f * x, 0.56f, 0.33f), V(0.022f, 0.016f, 0.007f), Blush, 4, V(0, -40 * x, 0)));
        // Bat wings: a bone along the front edge, a membrane behind it, ending in a scalloped edge of fingers.
        foreach (float x in new[] { -1f, 1f })
        {
            var w = a.Wing(x, V(0.12f * x, 0.52f, 0f));
            w.Stick(V(0.12f * x, 0.52f, 0f), V(0.5f * x, 0.59f, -0.04f), 0.02f, 0.014f, wing, 4)
                .Ball(V(0.33f * x, 0.54f, -0.12f), V(0.2f, 0.014f, 0.13f), membrane, 6, V(0, 12 * x, 0));
            // The fingers share one start just short of the bone's tip at 0.5 and spread backward
            // from it. Only fx is multiplied by x, since depth is the same on both sides.
            foreach (var (fx, fz) in new[] { (0.5f, -0.2f), (0.36f, -0.25f), (0.22f, -0.2f) })
                w.Stick(V(0.48f * x, 0.585f, -0.05f), V(fx * x, 0.53f, fz), 0.012f, 0.008f, wing, 3);
        }

        var tail = a.Tail(V(0, 0.36f, -0.2f));
        // The tip begins at z -0.55, before the spike ends at -0.58, so the two stay joined.
        tail.Spike(V(0, 0.36f, -0.2f), V(0, 0.28f, -0.58f), 0.065f, green, 6)
            .Flap(V(0, 0.28f, -0.55f), V(0, 0.27f, -0.66f), 0.05f, 0.012f, belly, 0f, 3);
        return a;
    }
}
