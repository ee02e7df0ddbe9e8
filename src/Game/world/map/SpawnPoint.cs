using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// A round zone on a map part where animals appear ("Spawn…") or walk to ("Target…"). Its angles come from its
/// own generator, seeded alike for every zone; the distances from the centre from the game's shared dice.
/// </summary>
public sealed class SpawnPoint : Behaviour
{
    private const float TwoPi = 6.2831855f;

    /// <summary>Radius of the zone.</summary>
    public float m_Radius = 1f;

    /// <summary>The area that owns the zone; the map part sets it.</summary>
    public AreaPart? AreaPart { get; set; }

    private readonly Random _random = new(1000);

    /// <summary>A point of the zone on its ground plane.</summary>
    public Vector3 GetRandomSpawnPoint() => GetCirclePoint();

    public Vector3 GetCirclePoint()
    {
        float a = (float)_random.NextDouble() * TwoPi;
        float x = m_Radius * MathF.Cos(a) * Spread();
        float z = m_Radius * MathF.Sin(a) * Spread();
        return Transform.Position + new Vector3(x, 0f, z);
    }

    // Uniform in [0.1, 1]: never quite the centre, where the animals would bunch up.
    private static float Spread() => 0.1f + 0.9f * (float)GameClock.Random01();
}
