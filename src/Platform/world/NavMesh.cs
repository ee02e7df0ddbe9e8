using System.Numerics;

namespace Hearth.Platform;

/// <summary>Queries over the walkable areas of the running world: is a point walkable, a path between two.</summary>
public static class NavMesh
{
    private const float SampleStep = 0.2f;

    /// <summary>
    /// How far a planned way keeps from the holes in the ground. The way is checked at samples; with this room a
    /// straight stretch that passed the samples cannot clip a hole between two of them.
    /// </summary>
    private const float HoleClearance = 0.15f;
    private const int MaxGrid = 96;

    /// <summary>
    /// The walkable areas with their inverse world matrices, taken once for a whole query: a path asks whether
    /// thousands of points are walkable, and inverting every area's matrix for each of them was most of its cost.
    /// Kept with the world between queries while the same areas stand in the same places with the same shapes.
    /// </summary>
    private static AreaQuery[] Areas(World w)
    {
        var cache = w.Paths;
        if (cache.Holds(w.NavAreas)) return cache.Areas;
        var list = new List<AreaQuery>(w.NavAreas.Count);
        foreach (var a in w.NavAreas)
        {
            if (!Matrix4x4.Invert(a.Transform.WorldMatrix, out var inv)) continue;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var s in a.Shapes)
            {
                var (lo, hi) = s.Bounds();
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
            }

            list.Add(new AreaQuery(a, inv, min, max));
        }

        cache.Take(w.NavAreas, list.ToArray());
        return cache.Areas;
    }

    /// <summary>
    /// What path queries keep between them: the areas as a query sees them, the grid's walkable cells found so far
    /// (the grid spans every area, so queries over the same ground share it) and the search's arrays. Whatever it
    /// holds is what a query would work out again; a change of the areas (one enabled or gone, moved, or given a
    /// shape or a hole) lets it all go.
    /// </summary>
    internal sealed class PathCache
    {
        private NavArea[] _of = [];
        private Matrix4x4[] _worlds = [];
        private int[] _shapes = [];
        private int[] _holes = [];

        public AreaQuery[] Areas { get; private set; } = [];

        // The grid of the last query that needed one, and what it has found walkable (1), blocked (-1) or not asked (0).
        public sbyte[] Walk = [];
        public Vector2 Min, Max;
        public float Cell;
        public int Nx, Nz;
        public float[] Cost = [];
        public int[] Prev = [];

        public bool Holds(List<NavArea> areas)
        {
            if (areas.Count != _of.Length) return false;
            for (int i = 0; i < _of.Length; i++)
            {
                var a = areas[i];
                if (!ReferenceEquals(a, _of[i]) || a.Shapes.Count != _shapes[i] || a.Holes.Count != _holes[i] || a.Transform.WorldMatrix != _worlds[i]) return false;
            }

            return true;
        }

        public void Take(List<NavArea> areas, AreaQuery[] query)
        {
            _of = areas.ToArray();
            _worlds = new Matrix4x4[_of.Length];
            _shapes = new int[_of.Length];
            _holes = new int[_of.Length];
            for (int i = 0; i < _of.Length; i++)
            {
                _worlds[i] = _of[i].Transform.WorldMatrix;
                _shapes[i] = _of[i].Shapes.Count;
                _holes[i] = _of[i].Holes.Count;
            }

            Areas = query;
            Walk = [];
        }

        /// <summary>The grid's cells for these bounds: those found before when the grid is the same, else none yet.</summary>
        public sbyte[] WalkFor(Vector2 min, Vector2 max, float cell, int nx, int nz)
        {
            if (Walk.Length != nx * nz || min != Min || max != Max || cell != Cell || nx != Nx || nz != Nz)
            {
                Walk = new sbyte[nx * nz];
                (Min, Max, Cell, Nx, Nz) = (min, max, cell, nx, nz);
            }

            if (Cost.Length < Walk.Length)
            {
                Cost = new float[Walk.Length];
                Prev = new int[Walk.Length];
            }

            return Walk;
        }
    }

    /// <summary>An area as a query sees it: its inverse matrix and the bounds of its shapes, which most points miss.</summary>
    internal readonly record struct AreaQuery(NavArea Area, Matrix4x4 Inv, Vector2 Min, Vector2 Max);

    /// <summary>Whether the ground point under p (height ignored) is on a walkable area; gives the ground height.</summary>
    public static bool IsWalkable(Vector3 p, out float height) => IsWalkable(Engine.Require().World, p, out height);

    public static bool IsWalkable(Vector3 p) => IsWalkable(p, out _);

    internal static bool IsWalkable(World w, Vector3 p, out float height)
    {
        foreach (var a in w.NavAreas)
        {
            if (!Matrix4x4.Invert(a.Transform.WorldMatrix, out var inv)) continue;
            var l = a.ToLocal(p, inv);
            if (!a.ContainsLocal(l)) continue;
            height = a.ToWorld(l).Y;
            return true;
        }

        height = p.Y;
        return false;
    }

    private static bool IsWalkable(AreaQuery[] areas, Vector3 p, out float height)
    {
        foreach (var (a, inv, min, max) in areas)
        {
            var l = a.ToLocal(p, inv);
            if (l.X < min.X || l.Y < min.Y || l.X > max.X || l.Y > max.Y) continue;
            if (!a.ContainsLocal(l, HoleClearance)) continue;
            height = a.ToWorld(l).Y;
            return true;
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
        foreach (var (a, inv, _, _) in Areas(w))
        {
            var l = a.ToLocal(p, inv);
            foreach (var s in a.Shapes)
            {
                var near = s.Closest(l);
                if (!a.ContainsLocal(near)) continue;
                var c = a.ToWorld(near);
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

    private static bool LineWalkable(AreaQuery[] areas, Vector3 a, Vector3 b)
    {
        float len = new Vector2(b.X - a.X, b.Z - a.Z).Length();
        int n = Math.Clamp((int)MathF.Ceiling(len / SampleStep), 1, 2000);
        for (int i = 1; i < n; i++)
        {
            if (!IsWalkable(areas, Vector3.Lerp(a, b, i / (float)n), out _)) return false;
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
        var areas = Areas(w);
        if (!IsWalkable(areas, destination, out float h)) return false;
        destination.Y = h;
        if (LineWalkable(areas, start, destination))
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
        var walk = w.Paths.WalkFor(min, max, cell, nx, nz); // 0 unknown, 1 walkable, -1 blocked
        Vector3 CellPos(int i) => new(min.X + (i % nx) * cell, 0f, min.Y + (i / nx) * cell);
        bool WalkCell(int i)
        {
            if (walk[i] == 0) walk[i] = IsWalkable(areas, CellPos(i), out _) ? (sbyte)1 : (sbyte)-1;
            return walk[i] > 0;
        }

        int Index(Vector3 p) =>
            Math.Clamp((int)MathF.Round((p.X - min.X) / cell), 0, nx - 1) +
            Math.Clamp((int)MathF.Round((p.Z - min.Y) / cell), 0, nz - 1) * nx;

        int from = Index(start), to = Index(destination);
        // The destination's own cell centre may fall just outside a small area: this query walks it anyway.
        bool Walk(int i) => i == to || WalkCell(i);

        var cost = w.Paths.Cost.AsSpan(0, nx * nz);
        var prev = w.Paths.Prev.AsSpan(0, nx * nz);
        cost.Fill(float.PositiveInfinity);
        prev.Fill(-1);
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
            IsWalkable(areas, p, out float ph);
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
                if (LineWalkable(areas, raw[k], raw[j]))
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
