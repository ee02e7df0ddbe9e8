/*
 * Builds the four particle effects that EffectController shows, from code alone. Register files
 * one builder per name with the engine's resources; after that, EffectController instantiates by
 * name, then sets the position and rotation of the object it gets back. Each builder picks its
 * throw axis, makes a burst through NewBurst and adds particles to it, using Around for
 * directions, Range for scatter and EffectMeshes for shared shapes. The chosen axis must agree
 * with the rotation EffectController applies to that effect, since nothing here checks it.
 */
using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The world's one-shot effects, each a small particle burst that ends itself. The effects shown turned −90°
/// about x (born, grow, water) throw along their own +z, which that turn points straight up; the heart effect is
/// shown unturned and throws along +y. Sizes suit an animal about one unit tall.
/// </summary>
internal static class EffectTemplates
{
    /// <summary>
    /// These strings are the lookup keys for both Register and EffectController, so they are
    /// changed here and nowhere else. The builders give their root objects shorter names of their
    /// own, which play no part in the lookup.
    /// </summary>
    public const string AnimalBorn = "Effect/AnimalBornEffect";
    public const string Heart = "Effect/HeartEffect";
    public const string Grow = "Effect/GrowEffect";
    public const string WaterBoiling = "Effect/WaterBoiling";

    private static readonly Color Gold = Color.FromHex(0xFFD54A);
    private static readonly Color Cream = Color.FromHex(0xFFF6D8);
    private static readonly Color Pink = Color.FromHex(0xFF6F98);
    private static readonly Color Rose = Color.FromHex(0xFFAECB);
    private static readonly Color Leaf = Color.FromHex(0x7ED957);
    private static readonly Color LeafLight = Color.FromHex(0xC4EE7A);
    private static readonly Color Water = Color.FromHex(0x8FD3FF);
    private static readonly Color Foam = Color.FromHex(0xF2FBFF);

    /// <summary>
    /// Must run before EffectController shows its first effect. It hands over the builder methods
    /// themselves and builds nothing here; the random scatter is rolled whenever a builder runs.
    /// </summary>
    public static void Register(Resources res)
    {
        res.RegisterTemplate(AnimalBorn, BuildAnimalBorn);
        res.RegisterTemplate(Heart, BuildHeart);
        res.RegisterTemplate(Grow, BuildGrow);
        res.RegisterTemplate(WaterBoiling, BuildWaterBoiling);
    }

    /// <summary>Two unit vectors across the throw axis, so a burst can spread around it.</summary>
    private static (Vector3 A, Vector3 B) Across(Vector3 up) =>
        MathF.Abs(up.Z) > 0.5f ? (Vector3.UnitX, Vector3.UnitY) : (Vector3.UnitX, Vector3.UnitZ);

    /// <summary>
    /// Turns cylindrical terms about the throw axis into a vector: outward is the distance from the
    /// axis, rise the distance along it, and angle is in radians. With up = +z, outward 2 and rise
    /// 3, angle 0 gives (2, 0, 3) and a quarter turn gives (0, 2, 3); with up = +y the same angles
    /// give (2, 3, 0) and (0, 3, 2). Callers use it for start points, velocities and spin axes
    /// alike. Up must be a unit vector along y or z: along x, the first vector from Across would
    /// lie on the axis itself.
    /// </summary>
    private static Vector3 Around(Vector3 up, float angle, float outward, float rise)
    {
        var (a, b) = Across(up);
        return (a * MathF.Cos(angle) + b * MathF.Sin(angle)) * outward + up * rise;
    }

    private static float Range(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    private static ParticleBurst NewBurst(SceneObject? parent, string name, Vector3 up, float gravity)
    {
        var o = new SceneObject(name, parent);
        var burst = o.AddBehaviour<ParticleBurst>();
        // Gravity pulls back along the throw axis, so it is written in the effect's own frame: 3.2
        // with up = +z becomes (0, 0, -3.2).
        burst.Gravity = -up * gravity;
        return burst;
    }

    /// <summary>A flat ring laid across the throw axis, widening and fading.</summary>
    private static void Ring(ParticleBurst burst, Vector3 up, Color color, float size, float grow, float life, float delay = 0f)
    {
        // The ring mesh has its axis on y. For a +z throw, a quarter turn about x carries that
        // axis onto z, so the ring lies across the throw; for a +y throw it already does.
        var flat = MathF.Abs(up.Z) > 0.5f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) : Quaternion.Identity;
        burst.Add("Ring", EffectMeshes.Ring, new ParticleBurst.Particle
        {
            Tint = color.WithAlpha(0.85f), Start = up * 0.05f, Size = new Vector3(size), EndScale = grow, Life = life,
            Delay = delay, Turn = flat, FadeShare = 0.8f, Falls = false,
        });
    }

    // ---- an animal arrives: a golden flash of sparkles and a ring on the ground --------------

    private static SceneObject BuildAnimalBorn(SceneObject? parent)
    {
        // EffectController shows this effect turned by Upright. With +y here instead, that turn
        // would send the sparkles sideways, along the world's −z.
        var up = Vector3.UnitZ;
        var burst = NewBurst(parent, "AnimalBornEffect", up, 3.2f);
        var r = new Random();
        Ring(burst, up, Gold, 0.6f, 3.4f, 0.7f);
        Ring(burst, up, Cream, 0.4f, 2.6f, 0.6f, 0.12f);
        for (int i = 0; i < 16; i++)
        {
            // Sixteen even steps of about 0.39 radians, each shifted by up to 0.2 either way, so
            // the burst looks loose yet leaves no side empty.
            float a = i * MathF.PI * 2 / 16 + Range(r, -0.2f, 0.2f);
            burst.Add("Sparkle" + i, EffectMeshes.Sparkle, new ParticleBurst.Particle
            {
                Tint = i % 3 == 0 ? Cream : Gold, Start = up * 0.15f, Velocity = Around(up, a, Range(r, 1.6f, 2.4f), Range(r, 2.4f, 3.6f)),
                Drag = 2.2f, Size = new Vector3(Range(r, 0.24f, 0.34f)), EndScale = 0.3f, Life = Range(r, 0.8f, 1.1f),
                Delay = Range(r, 0f, 0.08f), SpinAxis = up, Spin = Range(r, 200f, 420f),
            });
        }

        // Glints that drift up from the ring after the flash.
        for (int i = 0; i < 6; i++)
        {
            // Six steps of 60° close the circle; the delays below begin at 0.15, after the last
            // sparkle's longest delay of 0.08.
            float a = i * MathF.PI / 3 + 0.3f;
            burst.Add("Glint" + i, EffectMeshes.Sparkle, new ParticleBurst.Particle
            {
                Tint = Cream, Start = Around(up, a, Range(r, 0.4f, 0.8f), 0.1f), Velocity = up * Range(r, 1f, 1.6f),
                Size = new Vector3(0.2f), EndScale = 0.4f, Life = 0.8f, Delay = Range(r, 0.15f, 0.4f), SpinAxis = up, Spin = 360f,
                Falls = false,
            });
        }

        return burst.GameObject;
    }

    // ---- a heart taken: a little fountain of hearts -------------------------------------------

    private static SceneObject BuildHeart(SceneObject? parent)
    {
        // This effect is shown with the identity rotation, so its throw axis is already the
        // world's up.
        var up = Vector3.UnitY;
        var burst = NewBurst(parent, "HeartEffect", up, 2.6f);
        var r = new Random();
        for (int i = 0; i < 8; i++)
        {
            // Steps of about 0.79 radians with at most 0.3 of shift keep neighbouring hearts at
            // least 0.18 radians apart.
            float a = i * MathF.PI * 2 / 8 + Range(r, -0.3f, 0.3f);
            burst.Add("Heart" + i, EffectMeshes.Heart, new ParticleBurst.Particle
            {
                Tint = i % 2 == 0 ? Pink : Rose, Velocity = Around(up, a, Range(r, 1.4f, 2.2f), Range(r, 2.2f, 3f)),
                Drag = 1.6f, Size = new Vector3(Range(r, 0.36f, 0.48f)), EndScale = 0.5f, Life = Range(r, 0.9f, 1.1f),
                SpinAxis = up, Spin = Range(r, -180f, 180f), FadeShare = 0.5f,
            });
        }

        for (int i = 0; i < 5; i++)
        {
            burst.Add("Sparkle" + i, EffectMeshes.Sparkle, new ParticleBurst.Particle
            {
                Tint = Cream, Velocity = Around(up, Range(r, 0, MathF.PI * 2), Range(r, 0.6f, 1.2f), Range(r, 1f, 1.8f)),
                Drag = 2f, Size = new Vector3(0.12f), EndScale = 0.2f, Life = 0.6f, Delay = 0.05f, SpinAxis = up, Spin = 300f,
            });
        }

        return burst.GameObject;
    }

    // ---- land items grown: leaves and sparkles whirling up -----------------------------------

    private static SceneObject BuildGrow(SceneObject? parent)
    {
        var up = Vector3.UnitZ;
        var burst = NewBurst(parent, "GrowEffect", up, 1.2f);
        var r = new Random();
        Ring(burst, up, LeafLight, 1.2f, 3.5f, 0.9f);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI * 2 / 16 + Range(r, -0.15f, 0.15f);
            // The spin axis leans out 1.2 radians round from the leaf's own direction, so each
            // leaf tumbles differently. Its raw length is about 1.08, and CreateFromAxisAngle
            // needs a unit axis, hence the normalising.
            var axis = Vector3.Normalize(Around(up, a + 1.2f, 1f, 0.4f));
            burst.Add("Leaf" + i, EffectMeshes.Leaf, new ParticleBurst.Particle
            {
                Tint = i % 2 == 0 ? Leaf : LeafLight, Start = Around(up, a, 0.6f, 0.2f), Velocity = Around(up, a, Range(r, 1.5f, 2.4f), Range(r, 2.6f, 3.8f)),
                Drag = 1.4f, Size = new Vector3(Range(r, 0.5f, 0.7f)), EndScale = 0.4f, Life = Range(r, 1.0f, 1.3f),
                Delay = Range(r, 0f, 0.15f), Turn = Quaternion.CreateFromAxisAngle(axis, Range(r, 0, 3f)), SpinAxis = axis, Spin = Range(r, 240f, 480f),
            });
        }

        for (int i = 0; i < 8; i++)
        {
            // One angle serves both start and velocity, so a sparkle keeps moving outward from
            // where it began and does not cross the middle.
            float a = Range(r, 0, MathF.PI * 2);
            burst.Add("Sparkle" + i, EffectMeshes.Sparkle, new ParticleBurst.Particle
            {
                Tint = i % 2 == 0 ? Gold : Cream, Start = Around(up, a, Range(r, 0.2f, 1f), 0.3f), Velocity = Around(up, a, 0.5f, Range(r, 2.5f, 3.5f)),
                Drag = 1.2f, Size = new Vector3(0.3f), EndScale = 0.2f, Life = 1.0f, Delay = Range(r, 0.1f, 0.35f), SpinAxis = up, Spin = 360f, Falls = false,
            });
        }

        return burst.GameObject;
    }

    // ---- a part rising from the sea: a splash, spray and foam rings ----------------------------

    private static SceneObject BuildWaterBoiling(SceneObject? parent)
    {
        var up = Vector3.UnitZ;
        var burst = NewBurst(parent, "WaterBoiling", up, 9f);
        var r = new Random();
        // The three rings start 0.25 apart, each smaller than the one before, so they follow one
        // another outward like ripples.
        Ring(burst, up, Foam, 2.5f, 3.2f, 1.2f);
        Ring(burst, up, Water, 2f, 3.8f, 1.3f, 0.25f);
        Ring(burst, up, Foam, 1.5f, 3f, 1.1f, 0.5f);
        for (int i = 0; i < 22; i++)
        {
            float a = i * MathF.PI * 2 / 22 + Range(r, -0.1f, 0.1f);
            float size = Range(r, 0.25f, 0.45f);
            burst.Add("Drop" + i, EffectMeshes.Drop, new ParticleBurst.Particle
            {
                Tint = (i % 3 == 0 ? Foam : Water).WithAlpha(0.9f), Start = Around(up, a, Range(r, 1f, 1.8f), 0f),
                Velocity = Around(up, a, Range(r, 1.5f, 3f), Range(r, 5.5f, 8f)), Size = new Vector3(size), EndScale = 0.5f,
                Life = Range(r, 1.1f, 1.5f), Delay = Range(r, 0f, 0.3f), FadeShare = 0.3f,
            });
        }

        for (int i = 0; i < 8; i++)
        {
            // The angles are exact eighths of a turn; the random radius and the delay of up to 1
            // break up the pattern.
            float a = i * MathF.PI / 4;
            burst.Add("Bubble" + i, EffectMeshes.Puff, new ParticleBurst.Particle
            {
                Tint = Foam.WithAlpha(0.75f), Start = Around(up, a, Range(r, 0.5f, 2f), 0f), Velocity = up * 0.4f,
                Size = new Vector3(Range(r, 0.35f, 0.6f)), EndScale = 1.6f, Life = 0.6f, Delay = Range(r, 0.2f, 1f), FadeShare = 0.5f, Falls = false,
            });
        }

        return burst.GameObject;
    }
}
