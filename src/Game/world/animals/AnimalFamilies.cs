/*
 * Builds the animal sketches of four body plans from simple solids, with colours, size and one or
 * two proportions as arguments. Each method creates a new AnimalSketch with its movement values,
 * then adds body, head, tail and legs, and returns it; nothing is shared between calls.
 * Coordinates are written for size 1 with y up from the ground and z toward the nose, and are
 * multiplied by s as they are used. Shapes added to the same part move together, so where a shape
 * is added matters as much as where it stands. AnimalDesign later builds the meshes from the
 * sketch's parts.
 */
using System.Numerics;
using static UI.AnimalPalette;

namespace UI;

/// <summary>Body plans shared by related kinds (rabbits, bears, horses, deer), each drawn at its own size and colours.</summary>
internal static class AnimalFamilies
{
    /// <summary>
    /// Every position and size made here still needs its own * s, while a vector of angles must
    /// stay unscaled: a height of 0.2 at s = 1.5 becomes 0.3, but a tilt of -8 stays -8.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A rabbit: round body, long ears, big hind feet, a puff of a tail; it hops.</summary>
    public static AnimalSketch Rabbit(int id, uint fur, uint inner, uint puff, float s, float earLength)
    {
        // Stride and Bounce are distances and grow with s; Swing and GrazeBow are angles and do
        // not.
        var a = new AnimalSketch(id, V(0, 0.2f, -0.02f) * s) { Gait = Gait.Hop, Stride = 0.34f * s, Bounce = 0.1f * s, Swing = 30f, GrazeBow = 30f };
        a.Body.Ball(V(0, 0.2f, -0.03f) * s, V(0.16f, 0.15f, 0.2f) * s, fur)
            .Ball(V(0, 0.17f, 0.06f) * s, V(0.11f, 0.1f, 0.1f) * s, puff, 6);
        var head = a.Head(V(0, 0.3f, 0.1f) * s);
        // The ear's centre rises by half its length, so its base stays at 0.44, sunk in the head,
        // whatever the length: at earLength 0.2 the centre is 0.54 and the ear spans 0.44 to 0.64
        // before its tilt.
        float ey = 0.44f + earLength * 0.5f;
        // The head is kept in a local because the mirrored shapes must join this same part. Factor
        // x flips positions and the y and z turns from side to side; the x tilt is equal on both.
        // The inner ear sits slightly forward, at 0.152 against 0.13, so that it shows through the
        // fur.
        head.Ball(V(0, 0.36f, 0.17f) * s, V(0.13f, 0.12f, 0.12f) * s, fur)
            .Both(x => head.Ball(V(0.055f * x, ey, 0.13f) * s, V(0.042f, earLength * 0.5f, 0.024f) * s, fur, 8, V(-8, 0, -10 * x))
                .Ball(V(0.055f * x, ey, 0.152f) * s, V(0.024f, earLength * 0.38f, 0.008f) * s, inner, 6, V(-8, 0, -10 * x))
                .Eye(V(0.068f * x, 0.385f, 0.265f) * s, 0.022f * s)
                .Ball(V(0.024f * x, 0.33f, 0.272f) * s, 0.034f * s, puff, 6)
                .Ball(V(0.09f * x, 0.345f, 0.245f) * s, V(0.022f, 0.016f, 0.008f) * s, Blush, 4, V(0, -35 * x, 0)))
            .Ball(V(0, 0.355f, 0.295f) * s, V(0.018f, 0.013f, 0.012f) * s, Ink, 4);
        a.Tail(V(0, 0.22f, -0.21f) * s).Ball(V(0, 0.24f, -0.24f) * s, 0.055f * s, puff, 6);
        // Thigh and foot belong to one leg part and swing together about the hip. The foot's
        // centre height equals its half height, 0.03, so it rests on the ground.
        foreach (var (n, x) in new[] { ("Leg_BL", -0.11f), ("Leg_BR", 0.11f) })
            a.Leg(n, V(x, 0.15f, -0.1f) * s, 0f)
                .Ball(V(x, 0.13f, -0.1f) * s, V(0.055f, 0.09f, 0.1f) * s, fur, 6)
                .Ball(V(x, 0.03f, -0.04f) * s, V(0.045f, 0.03f, 0.1f) * s, fur, 6);
        foreach (var (n, x) in new[] { ("Leg_FL", -0.065f), ("Leg_FR", 0.065f) })
            a.Leg(n, V(x, 0.14f, 0.11f) * s, 0f).Stick(V(x, 0.01f, 0.13f) * s, V(x, 0.15f, 0.11f) * s, 0.03f * s, 0.035f * s, fur);
        return a;
    }

    /// <summary>A bear: heavy body, big round head, small round ears, a muzzle, thick legs.</summary>
    public static AnimalSketch Bear(int id, uint fur, uint muzzle, uint paw, float s, float snout)
    {
        var a = new AnimalSketch(id, V(0, 0.48f, -0.02f) * s) { Stride = 0.5f * s, Bounce = 0.025f * s, Swing = 22f, GrazeBow = 35f };
        a.Body.Ball(V(0, 0.48f, -0.04f) * s, V(0.26f, 0.25f, 0.36f) * s, fur)
            .Ball(V(0, 0.6f, 0.14f) * s, V(0.22f, 0.2f, 0.18f) * s, fur, 6);
        var head = a.Head(V(0, 0.6f, 0.26f) * s);
        // A longer snout moves the muzzle's centre forward and deepens it by the same amount, so
        // its back stays at z 0.42 while its front moves twice as far. The nose therefore adds
        // snout * 2: at 0.03 the muzzle ends at 0.64 and the nose sits at 0.635.
        head.Ball(V(0, 0.68f, 0.38f) * s, V(0.17f, 0.16f, 0.15f) * s, fur)
            .Ball(V(0, 0.62f, 0.5f + snout) * s, V(0.09f, 0.075f, 0.08f + snout) * s, muzzle, 6)
            .Ball(V(0, 0.655f, 0.575f + snout * 2f) * s, V(0.036f, 0.026f, 0.022f) * s, Ink, 5)
            .Both(x => head.Ball(V(0.12f * x, 0.81f, 0.36f) * s, V(0.055f, 0.055f, 0.03f) * s, fur, 6)
                .Ball(V(0.12f * x, 0.81f, 0.385f) * s, V(0.032f, 0.032f, 0.01f) * s, muzzle, 5)
                .Eye(V(0.075f * x, 0.72f, 0.505f) * s, 0.022f * s)
                .Ball(V(0.12f * x, 0.63f, 0.47f) * s, V(0.026f, 0.018f, 0.008f) * s, Blush, 4, V(0, -40 * x, 0)));
        a.Tail(V(0, 0.56f, -0.38f) * s).Ball(V(0, 0.56f, -0.4f) * s, 0.05f * s, fur, 5);
        // Lengths go in as single numbers here, so each one carries its own * s.
        a.FourLegs(0.32f * s, 0.15f * s, 0.2f * s, -0.22f * s, 0.075f * s, fur, paw, 0.085f * s);
        return a;
    }

    /// <summary>
    /// A horse: long body and legs, an arched neck carrying a long head, a mane and a tail, hooves.
    /// </summary>
    public static AnimalSketch Horse(int id, uint coat, uint mane, uint muzzle, uint hoof, float s)
    {
        var a = new AnimalSketch(id, V(0, 0.72f, -0.02f) * s) { Stride = 0.8f * s, Bounce = 0.03f * s, GrazeBow = 50f };
        a.Body.Ball(V(0, 0.72f, -0.03f) * s, V(0.2f, 0.2f, 0.4f) * s, coat)
            .Ball(V(0, 0.77f, 0.18f) * s, V(0.19f, 0.19f, 0.17f) * s, coat, 6);
        var head = a.Head(V(0, 0.84f, 0.3f) * s);
        // The neck is part of the head, so both bow together about the pivot at the neck's foot.
        // Its lower end starts inside the chest, which covers the joint.
        head.Stick(V(0, 0.74f, 0.28f) * s, V(0, 1.1f, 0.46f) * s, 0.12f * s, 0.09f * s, coat)
            .Ball(V(0, 1.16f, 0.53f) * s, V(0.1f, 0.11f, 0.15f) * s, coat)
            .Ball(V(0, 1.08f, 0.68f) * s, V(0.085f, 0.075f, 0.09f) * s, muzzle, 6)
            .Ball(V(0, 1.03f, 0.37f) * s, V(0.035f, 0.22f, 0.07f) * s, mane, 6, V(-30, 0, 0))
            .Ball(V(0, 1.27f, 0.56f) * s, V(0.05f, 0.035f, 0.05f) * s, mane, 5)
            .Both(x => head.Spike(V(0.055f * x, 1.25f, 0.5f) * s, V(0.065f * x, 1.37f, 0.46f) * s, 0.032f * s, coat, 4)
                .Eye(V(0.09f * x, 1.2f, 0.6f) * s, 0.022f * s)
                .Ball(V(0.035f * x, 1.08f, 0.765f) * s, 0.013f * s, Ink, 4));
        a.Tail(V(0, 0.84f, -0.42f) * s)
            .Stick(V(0, 0.84f, -0.42f) * s, V(0, 0.5f, -0.55f) * s, 0.06f * s, 0.045f * s, mane)
            .Ball(V(0, 0.48f, -0.56f) * s, 0.05f * s, mane, 5);
        a.FourLegs(0.6f * s, 0.12f * s, 0.24f * s, -0.26f * s, 0.055f * s, coat, hoof, 0.062f * s);
        return a;
    }

    /// <summary>A deer: slender legs, a raised neck, big ears and branching antlers.</summary>
    public static AnimalSketch Deer(int id, uint coat, uint light, uint antler, float s, int tines)
    {
        var a = new AnimalSketch(id, V(0, 0.62f, -0.02f) * s) { Stride = 0.7f * s, Bounce = 0.035f * s, GrazeBow = 52f };
        a.Body.Ball(V(0, 0.62f, -0.02f) * s, V(0.17f, 0.17f, 0.32f) * s, coat)
            .Ball(V(0, 0.56f, 0.02f) * s, V(0.13f, 0.11f, 0.26f) * s, light, 6);
        var head = a.Head(V(0, 0.72f, 0.24f) * s);
        head.Stick(V(0, 0.64f, 0.22f) * s, V(0, 0.96f, 0.34f) * s, 0.085f * s, 0.065f * s, coat)
            .Ball(V(0, 1.0f, 0.4f) * s, V(0.085f, 0.085f, 0.11f) * s, coat)
            .Ball(V(0, 0.96f, 0.5f) * s, V(0.055f, 0.05f, 0.06f) * s, light, 6)
            .Ball(V(0, 0.97f, 0.555f) * s, 0.02f * s, Ink, 4)
            .Both(x =>
            {
                // Ears and antlers are added to the head part too, and so follow it when the deer
                // grazes.
                head.Flap(V(0.06f * x, 1.06f, 0.37f) * s, V(0.17f * x, 1.11f, 0.35f) * s, 0.042f * s, 0.014f * s, coat, 0f, 5)
                    .Eye(V(0.07f * x, 1.03f, 0.47f) * s, 0.02f * s);
                // Antlers: a main beam rising back and out, with tines off it.
                var root = V(0.035f * x, 1.07f, 0.37f) * s;
                var top = V(0.11f * x, 1.3f, 0.3f) * s;
                head.Stick(root, top, 0.018f * s, 0.012f * s, antler, 4);
                for (int i = 0; i < tines; i++)
                {
                    // Spreads the tines from 35 % to 90 % of the beam: three stand at 0.35, 0.625
                    // and 0.9. The Max keeps a single tine at 0.35 instead of dividing zero by
                    // zero; with no tines the beam stays bare.
                    float t = 0.35f + 0.55f * i / MathF.Max(1, tines - 1);
                    var from = Vector3.Lerp(root, top, t);
                    // The start point is already scaled, so only the offset takes s. Each further
                    // tine leans less forward: 0.045, 0.025, 0.005, and backward from the fourth
                    // on.
                    head.Stick(from, from + V(0.06f * x, 0.08f, 0.045f - 0.02f * i) * s, 0.011f * s, 0.007f * s, antler, 4);
                }
            });
        a.Tail(V(0, 0.7f, -0.32f) * s).Ball(V(0, 0.7f, -0.35f) * s, 0.045f * s, light, 5);
        // The foot colour is fixed for all deer, unlike the paw and hoof colours passed to the
        // bear and the horse.
        a.FourLegs(0.5f * s, 0.09f * s, 0.2f * s, -0.2f * s, 0.035f * s, coat, 0x3E2A18, 0.04f * s);
        return a;
    }
}
