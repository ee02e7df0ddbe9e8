using System.Numerics;

namespace UI;

/// <summary>
/// An animal model being designed: its parts (the body first) and how it moves — gait, stride, bounce, how far it
/// bows its head to graze. A design fills one sketch; <see cref="AnimalModels"/> turns it into a template.
/// </summary>
public sealed class AnimalSketch
{
    private readonly List<PartSketch> _parts = new();

    internal AnimalSketch(int id, Vector3 bodyPivot)
    {
        Id = id;
        Body = Add("Body", PartRole.Body, bodyPivot);
    }

    public int Id { get; }
    public PartSketch Body { get; }
    public IReadOnlyList<PartSketch> Parts => _parts;

    public Gait Gait { get; set; } = Gait.Trot;

    /// <summary>Ground covered by one full stride cycle (world units); with the speed it sets the leg tempo.</summary>
    public float Stride { get; set; } = 0.5f;

    /// <summary>How high the body bobs at a walk (world units); a run bobs half again as much.</summary>
    public float Bounce { get; set; } = 0.03f;

    /// <summary>How far a leg swings at a walk, degrees; a run swings further.</summary>
    public float Swing { get; set; } = 26f;

    /// <summary>How far the head bows to graze, degrees.</summary>
    public float GrazeBow { get; set; } = 40f;

    /// <summary>How far the tail wags, degrees, and about which axis (Y: side to side, X: up and down).</summary>
    public float TailWag { get; set; } = 14f;

    public bool TailWagsUpDown { get; set; }

    /// <summary>Wing beat for flyers (degrees either way) and its rate (beats a second).</summary>
    public float Flap { get; set; } = 35f;

    public float FlapRate { get; set; } = 3f;

    private PartSketch Add(string name, PartRole role, Vector3 pivot, float phase = 0f, float side = 0f)
    {
        if (_parts.Exists(p => p.Name == name)) throw new InvalidOperationException($"Animal {Id} has two parts named {name}");
        var p = new PartSketch(name, role, pivot, phase, side);
        _parts.Add(p);
        return p;
    }

    public PartSketch Head(Vector3 pivot) => Add("Head", PartRole.Head, pivot);

    public PartSketch Tail(Vector3 pivot) => Add("Tail", PartRole.Tail, pivot);

    /// <summary>A leg turning at the hip; phase places it in the stride (0 and 0.5 are opposite steps).</summary>
    public PartSketch Leg(string name, Vector3 hip, float phase) => Add(name, PartRole.Leg, hip, phase);

    /// <summary>A wing beating from the shoulder; side -1 is the left (-X), +1 the right.</summary>
    public PartSketch Wing(float side, Vector3 shoulder) =>
        Add(side < 0 ? "Wing_L" : "Wing_R", PartRole.Wing, shoulder, 0f, side);

    /// <summary>
    /// Four legs as straight rods with a foot: front pair at z = front, back pair at z = back, hips at hipY,
    /// x = ±spread. Diagonal legs step together.
    /// </summary>
    public void FourLegs(float hipY, float spread, float front, float back, float radius, uint color, uint foot,
        float footRadius = 0f, float taper = 0.85f, float backRadius = 0f, uint? joint = null)
    {
        float fr = footRadius > 0 ? footRadius : radius * 1.15f;
        foreach (var (name, x, z, phase) in new[]
                 {
                     ("Leg_FL", -spread, front, 0f), ("Leg_FR", spread, front, 0.5f),
                     ("Leg_BL", -spread, back, 0.5f), ("Leg_BR", spread, back, 0f),
                 })
        {
            float r = z == back && backRadius > 0 ? backRadius : radius;
            var hip = new Vector3(x, hipY, z);
            var leg = Leg(name, hip, phase);
            float footH = MathF.Min(hipY * 0.25f, fr * 1.4f);
            // A round joint at the top turns in place as the leg swings, so the leg never shows an end at the
            // shoulder or pokes out of the body.
            leg.Stick(new Vector3(x, footH * 0.7f, z), hip + new Vector3(0, r * 0.6f, 0), r * taper, r, color);
            leg.Ball(hip + new Vector3(0, r * 0.5f, 0), r * 1.15f, joint ?? color, 6);
            if (foot != color)
                leg.Stick(new Vector3(x, 0f, z + fr * 0.15f), new Vector3(x, footH, z + fr * 0.1f), fr, fr * 0.9f, foot);
            else leg.Ball(new Vector3(x, fr * 0.8f, z + fr * 0.2f), new Vector3(fr, fr * 0.8f, fr * 1.1f), foot, 6);
        }
    }

    /// <summary>Two thin bird legs with flat three-toed feet, hips at ±spread.</summary>
    public void BirdLegs(float hipY, float spread, float z, float radius, uint color, float toe)
    {
        foreach (var (name, x, phase) in new[] { ("Leg_L", -spread, 0f), ("Leg_R", spread, 0.5f) })
        {
            var hip = new Vector3(x, hipY, z);
            var leg = Leg(name, hip, phase);
            leg.Stick(new Vector3(x, 0.01f, z), hip, radius, radius, color, 5);
            leg.Flap(new Vector3(x, 0.012f, z - toe * 0.3f), new Vector3(x, 0.012f, z + toe), toe * 0.7f, 0.012f, color, 0f, 3);
        }
    }
}
