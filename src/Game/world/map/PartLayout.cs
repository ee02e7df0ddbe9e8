using System.Numerics;

namespace UI;

/// <summary>
/// Where things stand on one part: its landmark in the middle, the items spread toward the edges, the spawn
/// zones near the middle and the walk targets on the open ground between, all inside the walkable outline and
/// clear of each other. The same part always gets the same layout.
/// </summary>
internal sealed class PartLayout
{
    public const float ZoneRadius = 1.6f;

    /// <summary>How far a zone keeps inside its open ground.</summary>
    private const float EdgeRoom = 0.5f;
    private const float Step = 0.55f;

    public Vector2 Feature;
    public readonly List<Vector2> Items = new();
    public readonly List<(Vector2 At, float Radius)> Spawns = new();
    public readonly List<(Vector2 At, float Radius)> Targets = new();

    private readonly List<Cell> _cells;
    private readonly List<(Vector2 At, float R)> _taken;
    private readonly Vector2 _centre;

    /// <summary>The landmark and the items; the zones follow once the ground the props take is known.</summary>
    /// <param name="outline">The walkable polygon (island coordinates).</param>
    /// <param name="centre">The part's middle, where its landmark stands.</param>
    public PartLayout(Vector2[] outline, Vector2 centre, float featureRadius, float[] itemRadii, int seed)
    {
        var rnd = new Random(seed);
        _cells = Candidates(outline, rnd);
        _centre = centre;
        Feature = centre;
        _taken = new List<(Vector2 At, float R)> { (centre, featureRadius) };

        foreach (float r in itemRadii)
        {
            var at = Best(_cells, _taken, r, prefer: c => c.Edge - r * 0.9f >= 0 ? 0f : -100f);
            Items.Add(at);
            _taken.Add((at, r));
        }
    }

    /// <summary>
    /// The spawn zones close to the middle (a newborn shows up where the camera looks), then the walk targets
    /// spread out, each wholly on open ground: inside the outline and clear of the ground the props take.
    /// </summary>
    public void PlaceZones(int spawns, int targets, IReadOnlyList<Vector2[]> holes)
    {
        var cells = _cells
            .Select(c => c with { Edge = MathF.Min(c.Edge, Footprints.Distance(holes, c.At)) })
            .Where(c => c.Edge >= EdgeRoom + 0.3f)
            .ToList();
        var centre = _centre;
        for (int i = 0; i < spawns; i++)
        {
            var at = Best(cells, _taken, ZoneRadius, prefer: c => -Vector2.Distance(c.At, centre) * 2f, spread: false);
            float rad = RadiusAt(cells, at);
            Spawns.Add((at, rad));
            _taken.Add((at, rad * 0.6f));
        }

        for (int i = 0; i < targets; i++)
        {
            var at = Best(cells, _taken, ZoneRadius, prefer: _ => 0f);
            float rad = RadiusAt(cells, at);
            Targets.Add((at, rad));
            _taken.Add((at, rad + 0.4f));
        }
    }

    /// <summary>A place on the part and how far it lies from the nearest edge of its open ground.</summary>
    private readonly record struct Cell(Vector2 At, float Edge);

    private static List<Cell> Candidates(Vector2[] outline, Random rnd)
    {
        var (min, max) = Bounds(outline);
        var list = new List<Cell>();
        for (float x = min.X; x <= max.X; x += Step)
        for (float z = min.Y; z <= max.Y; z += Step)
        {
            var p = new Vector2(x + (float)(rnd.NextDouble() - 0.5) * Step * 0.5f, z + (float)(rnd.NextDouble() - 0.5) * Step * 0.5f);
            if (!Inside(outline, p)) continue;
            float edge = EdgeDistance(outline, p);
            if (edge >= EdgeRoom + 0.3f) list.Add(new Cell(p, edge));
        }

        return list;
    }

    /// <summary>The candidate farthest from everything taken (or nearest what prefer likes), keeping the clearance r.</summary>
    private static Vector2 Best(List<Cell> cells, List<(Vector2 At, float R)> taken, float r, Func<Cell, float> prefer, bool spread = true)
    {
        Cell? best = null;
        float bestScore = float.MinValue;
        foreach (var c in cells)
        {
            float clear = float.MaxValue;
            foreach (var (at, tr) in taken) clear = MathF.Min(clear, Vector2.Distance(c.At, at) - tr - r);
            float score = (clear >= 0.15f ? 50f : clear * 10f) + prefer(c) + (spread ? MathF.Min(clear, 4f) : 0f) + MathF.Min(c.Edge, 2f) * 0.3f;
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best?.At ?? Vector2.Zero;
    }

    private static float RadiusAt(List<Cell> cells, Vector2 at)
    {
        float edge = 0.8f;
        foreach (var c in cells)
        {
            if (c.At == at) edge = c.Edge;
        }

        // Short of the edge by about half a large animal's body, so that one standing at the rim does not hang
        // over the cliff or into a prop.
        return MathF.Min(ZoneRadius, edge - EdgeRoom);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Vector2[] pts)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    internal static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }

        return inside;
    }

    internal static float EdgeDistance(Vector2[] poly, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var ab = poly[i] - a;
            float k = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * k));
        }

        return best;
    }
}
