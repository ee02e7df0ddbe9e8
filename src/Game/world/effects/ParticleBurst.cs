using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// A one-shot burst of small particles. Each particle is a child with a small shared mesh (the window draws such
/// meshes together in one batch), thrown from where it starts, slowed by drag and pulled by gravity, popping in,
/// growing or shrinking, spinning and fading over its life. Everything moves in the burst's own space, so
/// turning the burst turns the whole effect. When the last particle has ended the burst removes its object.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private readonly List<(Particle Spec, SceneObject Object, MeshRenderer Renderer)> _particles = new();
    private bool _done;

    /// <summary>Acceleration in the burst's own space (units per second²).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Seconds since the burst started.</summary>
    public float Elapsed { get; private set; }

    /// <summary>When the last particle ends.</summary>
    public float Duration { get; private set; }

    /// <summary>The particles' objects, in the order they were added.</summary>
    public IEnumerable<SceneObject> ParticleObjects => _particles.Select(p => p.Object);

    /// <summary>How one particle moves and looks.</summary>
    public sealed class Particle
    {
        public Color Tint { get; init; } = Color.White;
        public Vector3 Start { get; init; }
        public Vector3 Velocity { get; init; }
        /// <summary>How fast the throw dies away (1/s); 0 keeps the speed.</summary>
        public float Drag { get; init; }
        public float Delay { get; init; }
        public float Life { get; init; } = 1f;
        public Vector3 Size { get; init; } = Vector3.One;
        /// <summary>Scale at the end of life, relative to <see cref="Size"/>.</summary>
        public float EndScale { get; init; } = 1f;
        /// <summary>The turn it starts with (a ring laid flat, a leaf at an angle).</summary>
        public Quaternion Turn { get; init; } = Quaternion.Identity;
        /// <summary>Spin axis in the burst's space, and degrees per second.</summary>
        public Vector3 SpinAxis { get; init; } = Vector3.UnitY;
        public float Spin { get; init; }
        /// <summary>The share of its life over which it fades out at the end.</summary>
        public float FadeShare { get; init; } = 0.4f;
        /// <summary>Whether gravity pulls it (a ring on the water stays where it is).</summary>
        public bool Falls { get; init; } = true;
    }

    /// <summary>Adds a particle as a child object with the mesh; it stays hidden until its delay has passed.</summary>
    public SceneObject Add(string name, Mesh mesh, Particle p)
    {
        var obj = new SceneObject(name, GameObject);
        var renderer = obj.AddBehaviour<MeshRenderer>();
        renderer.Mesh = mesh;
        _particles.Add((p, obj, renderer));
        Duration = MathF.Max(Duration, p.Delay + p.Life);
        Place(p, obj, renderer, 0f);
        return obj;
    }

    protected override void Update()
    {
        if (_done) return;
        Elapsed += Engine.Time.DeltaTime;
        foreach (var (p, obj, renderer) in _particles) Place(p, obj, renderer, Elapsed - p.Delay);
        if (Elapsed < Duration) return;
        _done = true;
        GameObject.Destroy();
    }

    private void Place(Particle p, SceneObject obj, MeshRenderer renderer, float age)
    {
        float u = p.Life <= 0 ? 1f : age / p.Life;
        if (age < 0 || u >= 1f)
        {
            renderer.Visible = false;
            return;
        }

        renderer.Visible = true;
        float thrown = p.Drag > 0 ? (1f - MathF.Exp(-p.Drag * age)) / p.Drag : age;
        var pos = p.Start + p.Velocity * thrown;
        if (p.Falls) pos += 0.5f * age * age * Gravity;
        var t = obj.Transform;
        t.LocalPosition = pos;

        // A quick pop to full size, then the slow change towards the end scale.
        float pop = MathF.Min(1f, u / 0.12f);
        pop = 1f - (1f - pop) * (1f - pop);
        float grow = 1f + (p.EndScale - 1f) * u;
        t.LocalScale = p.Size * (pop * grow);
        t.LocalRotation = p.Spin == 0 ? p.Turn : Quaternion.CreateFromAxisAngle(p.SpinAxis, p.Spin * age * MathF.PI / 180f) * p.Turn;

        float fadeFrom = 1f - p.FadeShare;
        float alpha = u <= fadeFrom ? 1f : 1f - (u - fadeFrom) / MathF.Max(0.0001f, p.FadeShare);
        renderer.Tint = p.Tint.WithAlpha(p.Tint.A * alpha);
    }
}
