using System.Numerics;

namespace Hearth.Platform;

/// <summary>One walkable shape on the ground plane (x, z) of a <see cref="NavArea"/>'s object.</summary>
public abstract record NavShape
{
    /// <summary>Whether the local ground point lies inside.</summary>
    public abstract bool Contains(Vector2 p);

    /// <summary>Local ground bounds (min, max).</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds();

    /// <summary>The point of the shape nearest a local ground point.</summary>
    public abstract Vector2 Closest(Vector2 p);
}

public sealed record NavRect(Vector2 Center, Vector2 Size) : NavShape
{
    public override bool Contains(Vector2 p) =>
        MathF.Abs(p.X - Center.X) <= Size.X / 2f && MathF.Abs(p.Y - Center.Y) <= Size.Y / 2f;

    public override (Vector2 Min, Vector2 Max) Bounds() => (Center - Size / 2f, Center + Size / 2f);

    public override Vector2 Closest(Vector2 p) => Vector2.Clamp(p, Center - Size / 2f, Center + Size / 2f);
}

public sealed record NavDisc(Vector2 Center, float Radius) : NavShape
{
    public override bool Contains(Vector2 p) => Vector2.DistanceSquared(p, Center) <= Radius * Radius;

    public override (Vector2 Min, Vector2 Max) Bounds() => (Center - new Vector2(Radius), Center + new Vector2(Radius));

    public override Vector2 Closest(Vector2 p)
    {
        var d = p - Center;
        float l = d.Length();
        return l <= Radius ? p : Center + d / l * Radius;
    }
}

public sealed record NavPolygon(Vector2[] Points) : NavShape
{
    public override bool Contains(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
        {
            var a = Points[i];
            var b = Points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }

        return inside;
    }

    public override (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in Points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    public override Vector2 Closest(Vector2 p)
    {
        if (Contains(p)) return p;
        var best = Points[0];
        float bestD = float.MaxValue;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
        {
            var a = Points[j];
            var ab = Points[i] - a;
            float k = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            var c = a + ab * k;
            float d = Vector2.DistanceSquared(p, c);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }

        return best;
    }
}

/// <summary>
/// Ground that agents may walk on, in its object's space (x, z of the local ground plane; its height is the
/// object's). Walkable only while enabled, so revealing a piece of land opens its ground to the animals.
/// </summary>
public sealed class NavArea : Behaviour
{
    public List<NavShape> Shapes { get; } = new();

    public NavArea AddRect(Vector2 center, Vector2 size)
    {
        Shapes.Add(new NavRect(center, size));
        return this;
    }

    public NavArea AddDisc(Vector2 center, float radius)
    {
        Shapes.Add(new NavDisc(center, radius));
        return this;
    }

    public NavArea AddPolygon(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A walkable polygon needs three corners at least");
        Shapes.Add(new NavPolygon(points));
        return this;
    }

    protected internal override void OnEnable() => Engine.World.NavAreas.Add(this);
    protected internal override void OnDisable() => Engine.World.NavAreas.Remove(this);

    internal Vector2 ToLocal(Vector3 world, Matrix4x4 inv)
    {
        var l = Vector3.Transform(world, inv);
        return new Vector2(l.X, l.Z);
    }

    /// <summary>The world point on the ground of this area for a local ground point.</summary>
    internal Vector3 ToWorld(Vector2 local) => Transform.TransformPoint(new Vector3(local.X, 0f, local.Y));
}

/// <summary>Queries over the walkable areas of the running world: is a point walkable, a path between two.</summary>
public static class NavMesh
{
    private const float SampleStep = 0.2f;
    private const int MaxGrid = 96;

    private static IEnumerable<(NavArea Area, Matrix4x4 Inv)> Areas(World w)
    {
        foreach (var a in w.NavAreas)
        {
            if (Matrix4x4.Invert(a.Transform.WorldMatrix, out var inv)) yield return (a, inv);
        }
    }

    /// <summary>Whether the ground point under p (height ignored) is on a walkable area; gives the ground height.</summary>
    public static bool IsWalkable(Vector3 p, out float height) => IsWalkable(Engine.Require().World, p, out height);

    public static bool IsWalkable(Vector3 p) => IsWalkable(p, out _);

    internal static bool IsWalkable(World w, Vector3 p, out float height)
    {
        foreach (var (a, inv) in Areas(w))
        {
            var l = a.ToLocal(p, inv);
            foreach (var s in a.Shapes)
            {
                if (!s.Contains(l)) continue;
                height = a.ToWorld(l).Y;
                return true;
            }
        }

        height = p.Y;
        return false;
    }

    /// <summary>The nearest walkable point within maxDistance (on the ground plane) of p.</summary>
    public static bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        var w = Engine.Require().World;
        hit = p;
        float best = maxDistance * maxDistance;
        bool found = false;
        foreach (var (a, inv) in Areas(w))
        {
            var l = a.ToLocal(p, inv);
            foreach (var s in a.Shapes)
            {
                var c = a.ToWorld(s.Closest(l));
                float d = (new Vector2(c.X, c.Z) - new Vector2(p.X, p.Z)).LengthSquared();
                if (d <= best)
                {
                    best = d;
                    hit = c;
                    found = true;
                }
            }
        }

        return found;
    }

    private static bool LineWalkable(World w, Vector3 a, Vector3 b)
    {
        float len = new Vector2(b.X - a.X, b.Z - a.Z).Length();
        int n = Math.Clamp((int)MathF.Ceiling(len / SampleStep), 1, 2000);
        for (int i = 1; i < n; i++)
        {
            if (!IsWalkable(w, Vector3.Lerp(a, b, i / (float)n), out _)) return false;
        }

        return true;
    }

    /// <summary>
    /// A walkable path from start to the destination: the straight line when it stays on walkable ground, else
    /// a path found on a grid over the areas and pulled tight. The start need not be walkable (a model just placed);
    /// the destination must be. False when there is no way.
    /// </summary>
    public static bool FindPath(Vector3 start, Vector3 destination, List<Vector3> path) =>
        FindPath(Engine.Require().World, start, destination, path);

    internal static bool FindPath(World w, Vector3 start, Vector3 destination, List<Vector3> path)
    {
        path.Clear();
        if (!IsWalkable(w, destination, out float h)) return false;
        destination.Y = h;
        if (LineWalkable(w, start, destination))
        {
            path.Add(start);
            path.Add(destination);
            return true;
        }

        // Grid over the bounds of every area and both ends.
        var min = new Vector2(MathF.Min(start.X, destination.X), MathF.Min(start.Z, destination.Z));
        var max = new Vector2(MathF.Max(start.X, destination.X), MathF.Max(start.Z, destination.Z));
        foreach (var a in w.NavAreas)
        {
            foreach (var s in a.Shapes)
            {
                var (lo, hi) = s.Bounds();
                foreach (var c in new[] { lo, hi, new Vector2(lo.X, hi.Y), new Vector2(hi.X, lo.Y) })
                {
                    var p = a.ToWorld(c);
                    min = Vector2.Min(min, new Vector2(p.X, p.Z));
                    max = Vector2.Max(max, new Vector2(p.X, p.Z));
                }
            }
        }

        float cell = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y) / MaxGrid, 0.25f);
        int nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell) + 1);
        int nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell) + 1);
        var walk = new sbyte[nx * nz]; // 0 unknown, 1 walkable, -1 blocked
        Vector3 CellPos(int i) => new(min.X + (i % nx) * cell, 0f, min.Y + (i / nx) * cell);
        bool Walk(int i)
        {
            if (walk[i] == 0) walk[i] = IsWalkable(w, CellPos(i), out _) ? (sbyte)1 : (sbyte)-1;
            return walk[i] > 0;
        }

        int Index(Vector3 p) =>
            Math.Clamp((int)MathF.Round((p.X - min.X) / cell), 0, nx - 1) +
            Math.Clamp((int)MathF.Round((p.Z - min.Y) / cell), 0, nz - 1) * nx;

        int from = Index(start), to = Index(destination);
        if (!Walk(to))
        {
            // The destination's own cell centre may fall just outside a small area.
            walk[to] = 1;
        }

        var cost = new float[nx * nz];
        var prev = new int[nx * nz];
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(prev, -1);
        var open = new PriorityQueue<int, float>();
        cost[from] = 0;
        open.Enqueue(from, 0);
        bool reached = false;
        while (open.TryDequeue(out int cur, out _))
        {
            if (cur == to)
            {
                reached = true;
                break;
            }

            int cx = cur % nx, cz = cur / nx;
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                int x = cx + dx, z = cz + dz;
                if (x < 0 || z < 0 || x >= nx || z >= nz) continue;
                int n = x + z * nx;
                if (!Walk(n)) continue;
                // No corner cutting past blocked cells.
                if (dx != 0 && dz != 0 && (!Walk(cx + dx + cz * nx) || !Walk(cx + (cz + dz) * nx))) continue;
                float c = cost[cur] + (dx != 0 && dz != 0 ? 1.4142f : 1f);
                if (c >= cost[n]) continue;
                cost[n] = c;
                prev[n] = cur;
                float hx = x - to % nx, hz = z - to / nx;
                open.Enqueue(n, c + MathF.Sqrt(hx * hx + hz * hz));
            }
        }

        if (!reached) return false;
        var cells = new List<Vector3>();
        for (int i = prev[to]; i >= 0 && i != from; i = prev[i])
        {
            var p = CellPos(i);
            IsWalkable(w, p, out float ph);
            p.Y = ph;
            cells.Add(p);
        }

        cells.Reverse();
        // Pull the path tight: from each corner, go straight to the farthest point still in sight.
        var raw = new List<Vector3> { start };
        raw.AddRange(cells);
        raw.Add(destination);
        path.Add(start);
        int k = 0;
        while (k < raw.Count - 1)
        {
            int next = k + 1;
            for (int j = raw.Count - 1; j > k + 1; j--)
            {
                if (LineWalkable(w, raw[k], raw[j]))
                {
                    next = j;
                    break;
                }
            }

            path.Add(raw[next]);
            k = next;
        }

        return true;
    }
}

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
