using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// Walks its object over the walkable areas to a destination at <see cref="Speed"/> units a second (scaled time),
/// turning to face the way it goes. A destination off the walkable ground is refused.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly List<Vector3> _path = new();
    private int _next;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees a second the agent turns toward its way.</summary>
    public float AngularSpeed { get; set; } = 360f;

    public float StoppingDistance { get; set; }
    public bool UpdateRotation { get; set; } = true;
    public bool IsStopped { get; set; }
    public Vector3 Destination { get; private set; }
    public bool HasPath => _next < _path.Count;
    public Vector3 Velocity { get; private set; }
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>Distance still to walk along the path (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Transform.Position;
            float d = Vector3.Distance(p, _path[_next]);
            for (int i = _next + 1; i < _path.Count; i++) d += Vector3.Distance(_path[i - 1], _path[i]);
            return d;
        }
    }

    public bool HasArrived => !HasPath || RemainingDistance <= StoppingDistance + 1e-3f;

    /// <summary>Plans a way to the point. False (and the agent keeps what it was doing) when the point is not walkable.</summary>
    public bool SetDestination(Vector3 destination)
    {
        var path = new List<Vector3>();
        if (!NavMesh.FindPath(Engine.World, Transform.Position, destination, path)) return false;
        _path.Clear();
        _path.AddRange(path);
        _next = 1;
        Destination = _path[^1];
        return true;
    }

    public void Stop() => IsStopped = true;
    public void Resume() => IsStopped = false;

    public void ResetPath()
    {
        _path.Clear();
        _next = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = position;
    }

    protected internal override void Update()
    {
        if (!HasPath || IsStopped || Speed <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }

        float step = Speed * Engine.Time.DeltaTime;
        if (step <= 0f) return;
        var pos = Transform.Position;
        var start = pos;
        while (step > 0f && HasPath)
        {
            var target = _path[_next];
            float d = Vector3.Distance(pos, target);
            if (d <= step)
            {
                pos = target;
                step -= d;
                _next++;
            }
            else
            {
                pos += (target - pos) / d * step;
                step = 0f;
            }
        }

        if (HasPath && RemainingDistance <= StoppingDistance)
        {
            _next = _path.Count;
        }

        Transform.Position = pos;
        var moved = pos - start;
        Velocity = Engine.Time.DeltaTime > 0 ? moved / Engine.Time.DeltaTime : Vector3.Zero;
        var flat = new Vector3(moved.X, 0f, moved.Z);
        if (UpdateRotation && flat.LengthSquared() > 1e-10f)
        {
            var want = Transform.LookRotation(flat, Vector3.UnitY);
            float angle = AngularSpeed * Engine.Time.DeltaTime;
            Transform.Rotation = RotateTowards(Transform.Rotation, want, angle);
        }
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        float angle = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        if (angle <= maxDegrees || angle < 1e-3f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
