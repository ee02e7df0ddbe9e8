using System.Diagnostics;
using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Plainer builds of the big opaque meshes (an island's merged parts) for when they stand small on the screen:
/// a wide view of the whole archipelago shows tens of thousands of triangles a pixel or two across, and the
/// software renderer pays for each triangle however few pixels it covers. A build folds together what lies
/// within a cell of a grid (see <see cref="PreparedMesh.Coarse"/>), and one is drawn only where its cell shows
/// at most <see cref="CellPixels"/> across at the mesh's nearest point: a facet may shade its neighbour's pixel,
/// but no shape moves by more than a pixel and nothing a player could pick out goes. Builds are made when first wanted, away from the main thread, and
/// uploaded a few a frame; meanwhile the finer build at hand (at worst the full mesh) is drawn, never a coarser
/// one, so nothing is built or drawn coarser than it should on the spot.
/// </summary>
public sealed partial class WorldRenderer
{
    /// <summary>Plainer builds a mesh may have, each with cells twice the size of the one before.</summary>
    public const int DetailLevels = 4;

    /// <summary>How big a build's cell may show on the screen (pixels) where it is drawn.</summary>
    public const float CellPixels = 1f;

    /// <summary>The finest build's cell, as a share of the mesh's radius.</summary>
    private const float FinestCell = 1f / 256f;

    /// <summary>How much of a frame taking builds over for drawing may take.</summary>
    public const double DetailBudgetMs = 1.0;

    private const int MostBuilding = 2;

    private readonly Queue<(Entry E, Hearth.Platform.Mesh Mesh, int Level)> _detailWanted = new();
    private readonly List<(Entry E, int Level, Task<PreparedMesh?> Build)> _detailBuilding = new();

    // Pixels one unit spans at a distance of one, over the target's height, for the camera of this pass.
    private float _pixelsAtOne;
    private Vector3 _eye;
    private float _near;

    /// <summary>Whether plainer builds are drawn where they look the same (on unless a check compares with the full meshes).</summary>
    public bool Detail { get; set; } = true;

    /// <summary>Vertices the plainer builds of the last world pass spared the renderer.</summary>
    public int LastSpared { get; private set; }

    /// <summary>Plainer builds made so far (for the benchmark and tests).</summary>
    public int DetailBuilt { get; private set; }

    /// <summary>Plainer builds asked for and not yet drawable.</summary>
    public int DetailWaiting => _detailWanted.Count + _detailBuilding.Count;

    private void SetDetailView(CameraState cam, int height, float near)
    {
        float fov = Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 180f;
        _pixelsAtOne = height / (2f * MathF.Tan(fov / 2f));
        _eye = cam.Position;
        _near = near;
    }

    /// <summary>
    /// The chunks to draw a big opaque mesh with: a plainer build where one looks the same from here and is
    /// ready, else the full mesh (uploaded). A build wanted and not made yet is asked for.
    /// </summary>
    private (List<RlMesh> Faceted, List<RlMesh> Planar, List<RlMesh> Smooth) ChunksFor(MeshDrawCommand c, Entry e)
    {
        int want = Detail ? LevelFor(e, c.World) : 0;
        for (int level = want; level > 0; level--)
        {
            var built = e.Levels[level - 1];
            if (built is { Ready: true })
            {
                LastSpared += (e.Uploaded ? e.VertexTotal : c.Mesh.VertexCount) - built.Vertices;
                return (built.Faceted, built.Planar, built.Smooth);
            }

            if (level == want && built == null)
            {
                e.Levels[level - 1] = new Level();
                _detailWanted.Enqueue((e, c.Mesh, level));
            }
        }

        if (!e.Uploaded) LastReadied += c.Mesh.VertexCount;
        e.Upload(c.Mesh, _flatFaces);
        return (e.FacetChunks, e.PlanarChunks, e.SmoothChunks);
    }

    /// <summary>The plainest level whose cell shows at most <see cref="CellPixels"/> at the mesh's nearest point (0: the full mesh).</summary>
    private int LevelFor(Entry e, in Matrix4x4 world)
    {
        var (centre, radius) = WorldSphere(e, world);
        float near = Vector3.Distance(centre, _eye) - radius;
        if (near <= _near || radius <= 0f || !float.IsFinite(near)) return 0;
        // A cell of the finest build, in the world, against the cell allowed there.
        float finest = radius * FinestCell;
        float allowed = CellPixels * near / _pixelsAtOne;
        if (allowed < finest) return 0;
        int level = 1 + (int)MathF.Floor(MathF.Log2(allowed / finest));
        return Math.Min(level, DetailLevels);
    }

    /// <summary>Starts the builds asked for, a few at a time, and takes the finished ones over for drawing, within the budget.</summary>
    private void TendDetail()
    {
        if (_detailWanted.Count == 0 && _detailBuilding.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < _detailBuilding.Count; i++)
        {
            var (e, level, build) = _detailBuilding[i];
            if (!build.IsCompleted) continue;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= DetailBudgetMs) break;
            _detailBuilding.RemoveAt(i--);
            var slot = e.Levels[level - 1];
            // An entry let go of meanwhile (its mesh changed or evicted) has no use for it.
            if (slot == null || e.Unloaded) continue;
            // Nothing plainer to be had: the slot stays, never ready nor asked for again, and the finer build (at
            // worst the full mesh) goes on being drawn.
            if ((build.IsCompletedSuccessfully ? build.Result : null) is not { } prepared) continue;
            slot.Take(prepared);
            DetailBuilt++;
        }

        while (_detailWanted.Count > 0 && _detailBuilding.Count < MostBuilding && Stopwatch.GetElapsedTime(start).TotalMilliseconds < DetailBudgetMs)
        {
            var (e, mesh, level) = _detailWanted.Dequeue();
            if (e.Unloaded || e.Levels[level - 1] == null || e.Version != mesh.Version) continue;
            var src = PreparedMesh.Source.Of(mesh);
            float cell = e.Radius * FinestCell * MathF.Pow(2f, level - 1);
            int version = mesh.Version;
            bool flat = _flatFaces;
            _detailBuilding.Add((e, level, Task.Run(() => Worth(PreparedMesh.Coarse(version, src, cell, flat), src))));
        }
    }

    /// <summary>A build that spares too little to be worth its memory is not kept.</summary>
    private static PreparedMesh? Worth(PreparedMesh coarse, PreparedMesh.Source src)
    {
        int tris = coarse.Faceted.TriangleCount + coarse.Planar.TriangleCount + coarse.Smooth.TriangleCount;
        return tris * 10 > src.Idx.Length / 3 * 9 ? null : coarse;
    }

    /// <summary>One plainer build of a mesh: asked for, then uploaded; or found not worth having.</summary>
    private sealed class Level
    {
        public readonly List<RlMesh> Faceted = new();
        public readonly List<RlMesh> Planar = new();
        public readonly List<RlMesh> Smooth = new();

        public bool Ready { get; private set; }

        public int Vertices { get; private set; }

        public void Take(PreparedMesh p)
        {
            Chunks.Split(p.Faceted, Faceted);
            Chunks.Split(p.Planar, Planar);
            Chunks.Split(p.Smooth, Smooth);
            foreach (var list in new[] { Faceted, Planar, Smooth })
                foreach (var c in list) Vertices += c.VertexCount;
            Ready = true;
        }

        public void Unload()
        {
            foreach (var c in Faceted) Raylib_cs.Raylib.UnloadMesh(c);
            foreach (var c in Planar) Raylib_cs.Raylib.UnloadMesh(c);
            foreach (var c in Smooth) Raylib_cs.Raylib.UnloadMesh(c);
            Faceted.Clear();
            Planar.Clear();
            Smooth.Clear();
            Ready = false;
        }
    }
}
