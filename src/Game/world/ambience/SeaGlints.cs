using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Little sparkles of sun on the water: each fades in, holds a moment and fades out again over a few seconds
/// at a new spot of open sea, so the sea glitters gently without anything blinking.
/// </summary>
public sealed class SeaGlints : Behaviour
{
    public float Life = 3.2f;
    public Vector2 Min = new(-50, -170);
    public Vector2 Max = new(50, 30);

    /// <summary>Spots nearer than this to a listed point (an island) are skipped.</summary>
    public float KeepOff = 16f;
    public Vector2[] Avoid = Array.Empty<Vector2>();

    private readonly List<(MeshRenderer R, float Age)> _glints = new();
    private readonly Random _random = new(4242);

    public void Add(MeshRenderer glint)
    {
        _glints.Add((glint, (float)_random.NextDouble() * Life));
        Place(glint.Transform);
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < _glints.Count; i++)
        {
            var (r, age) = _glints[i];
            age += dt;
            if (age >= Life)
            {
                age -= Life;
                Place(r.Transform);
            }

            // Smooth rise and fall of brightness and size: never a jump.
            float k = MathF.Sin(MathF.PI * age / Life);
            r.Tint = new Color(1f, 1f, 1f, 0.85f * k * k);
            r.Transform.LocalScale = new Vector3(0.4f + 0.6f * k);
            _glints[i] = (r, age);
        }
    }

    private void Place(Transform t)
    {
        for (int tries = 0; tries < 20; tries++)
        {
            var p = new Vector2(Min.X + (Max.X - Min.X) * (float)_random.NextDouble(), Min.Y + (Max.Y - Min.Y) * (float)_random.NextDouble());
            bool clear = true;
            foreach (var a in Avoid)
            {
                if (Vector2.Distance(a, p) < KeepOff) clear = false;
            }

            if (!clear) continue;
            t.LocalPosition = new Vector3(p.X, 0.06f, p.Y);
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)_random.NextDouble() * MathF.PI);
            return;
        }
    }
}
