using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hearth.Platform.Raylib;

public sealed partial class WorldRenderer
{
    private const int RehearsalSize = 16;
    private const int RehearsalMeshes = 3;

    private readonly Queue<Hearth.Platform.Mesh> _ahead = new();

    // A few meshes of each way of drawing (batched, on their own, see-through) met among those got ready ahead.
    private readonly List<Hearth.Platform.Mesh>[] _rehearsal = [new(), new(), new()];
    private readonly int[] _rehearsalShades = new int[3];
    private int _rehearsed;
    private Hearth.Platform.Mesh? _keptSample;
    private int _keptStep;
    private RenderTexture2D _rehearsalTarget;
    private bool _rehearsedOnScreen;

    // What getting a mesh ready has taken lately, for a vertex.
    private double _msPerVertex = 0.001;

    // Big opaque meshes prepared on a worker from a copy of their arrays; uploaded here once done.
    private readonly List<(Hearth.Platform.Mesh Mesh, int Version, Task<PreparedMesh> Build)> _aheadBuilding = new();
    private readonly Task[] _aheadLanes = [Task.CompletedTask, Task.CompletedTask];
    private int _aheadLane;

    /// <summary>Meshes still waiting to be got ready ahead of their first drawing.</summary>
    public int WaitingAhead => _ahead.Count + _aheadBuilding.Count;

    /// <summary>
    /// Takes the meshes offered ahead of their drawing and gets ready as many of the waiting ones as fit in the
    /// budget: prepared, and uploaded when they are drawn on their own (small ones are drawn from the batches).
    /// What is left waits for the next frame; a mesh drawn meanwhile is got ready by its drawing as before.
    /// Once all are ready, a few of them are drawn into a small picture nobody sees, one way of drawing a frame:
    /// the first drawing of each way sets up its shaders and code, and it is better done behind the loading
    /// screen than in the first frame that shows the world.
    /// </summary>
    public void GetReady(IReadOnlyList<Hearth.Platform.Mesh> offered, double budgetMs)
    {
        foreach (var m in offered) _ahead.Enqueue(m);
        if (_ahead.Count == 0 && _aheadBuilding.Count == 0)
        {
            Rehearse();
            return;
        }

        var clock = Stopwatch.StartNew();
        TakeBuilt(clock, budgetMs);
        while (_ahead.Count > 0 && clock.Elapsed.TotalMilliseconds < budgetMs)
        {
            var mesh = _ahead.Peek();
            // A big mesh that would run the frame well over its share waits for a frame of its own.
            double spent = clock.Elapsed.TotalMilliseconds;
            bool byWorker = mesh.VertexCount > BatchVertexLimit && !mesh.Transparent;
            if (spent > 0.5 && !byWorker && spent + mesh.VertexCount * _msPerVertex > budgetMs * 1.25) break;
            _ahead.Dequeue();
            if (mesh.VertexCount == 0 || mesh.Indices.Count < 3) continue;
            if (_cache.TryGetValue(mesh.Id, out var have) && have.Version == mesh.Version)
            {
                mesh.ReadyVersion = mesh.Version;
                continue;
            }

            if (byWorker)
            {
                // Copying and sorting its triangles is work of the processor alone: a worker does it, the frame only
                // uploads. A mesh edited meanwhile has another version by then (or its copy failed): its drawing
                // gets it ready as before.
                int version = mesh.Version;
                bool flat = _flatFaces;
                // Two workers, each a mesh at a time: a whole world offered at once does not fill the heap with
                // half-sorted meshes.
                int lane = _aheadLane++ % _aheadLanes.Length;
                var build = _aheadLanes[lane].ContinueWith(_ => PreparedMesh.From(version, PreparedMesh.Source.Of(mesh), flat), TaskScheduler.Default);
                _aheadLanes[lane] = build;
                _aheadBuilding.Add((mesh, version, build));
                continue;
            }

            long started = Stopwatch.GetTimestamp();
            var e = Prepare(mesh);
            if (mesh.VertexCount > BatchVertexLimit)
            {
                if (mesh.Transparent) e.WholeChunks(mesh);
                else e.Upload(mesh, _flatFaces);
            }

            mesh.ReadyVersion = mesh.Version;
            if (mesh.VertexCount >= 500) _msPerVertex = 0.8 * _msPerVertex + 0.2 * Stopwatch.GetElapsedTime(started).TotalMilliseconds / mesh.VertexCount;

            if (_rehearsed == 0) Keep(mesh, e);
        }
    }

    /// <summary>Uploads the meshes a worker has prepared, within the budget; one changed or drawn meanwhile is left as it is.</summary>
    private void TakeBuilt(Stopwatch clock, double budgetMs)
    {
        for (int i = 0; i < _aheadBuilding.Count && clock.Elapsed.TotalMilliseconds < budgetMs; i++)
        {
            var (mesh, version, build) = _aheadBuilding[i];
            if (!build.IsCompleted) continue;
            _aheadBuilding.RemoveAt(i--);
            // A mesh changed since is got ready by its drawing as before.
            if (!build.IsCompletedSuccessfully || mesh.Version != version) continue;
            if (_cache.TryGetValue(mesh.Id, out var have))
            {
                if (have.Version == version)
                {
                    mesh.ReadyVersion = version;
                    continue;
                }

                have.Unload();
                _cache.Remove(mesh.Id);
            }

            LastReadied += mesh.VertexCount;
            var e = new Entry(build.Result, false, mesh) { LastUsed = _frame };
            _cache[mesh.Id] = e;
            e.Upload(mesh, _flatFaces);
            mesh.ReadyVersion = version;
            if (_rehearsed == 0) Keep(mesh, e);
        }
    }

    // A mesh is kept for the rehearsal when it brings a shading its way of drawing has not met yet.
    private void Keep(Hearth.Platform.Mesh mesh, Entry e)
    {
        if (_keptSample == null && !mesh.Transparent && mesh.VertexCount <= BatchVertexLimit) _keptSample = mesh;
        int w = mesh.Transparent ? 2 : mesh.VertexCount <= BatchVertexLimit ? 0 : 1;
        if (_rehearsal[w].Count >= RehearsalMeshes) return;
        int shades;
        // See-through meshes are drawn whole with one shading: from the batches when small, on their own when big.
        if (w == 2) shades = mesh.VertexCount <= BatchVertexLimit ? 1 : 2;
        else if (w == 1) shades = (e.FacetChunks.Count > 0 ? 1 : 0) | (e.PlanarChunks.Count > 0 ? 2 : 0) | (e.SmoothChunks.Count > 0 ? 4 : 0);
        else
        {
            var cpu = e.Cpu(mesh, _flatFaces);
            shades = (cpu.Faceted.Idx.Length > 0 ? 1 : 0) | (cpu.Planar.Idx.Length > 0 ? 2 : 0) | (cpu.Smooth.Idx.Length > 0 ? 4 : 0);
        }

        if ((shades & ~_rehearsalShades[w]) == 0) return;
        _rehearsalShades[w] |= shades;
        _rehearsal[w].Add(mesh);
    }

    // One kept mesh a frame, the batched ones first: a shading's first drawing can take a frame's worth alone.
    private void Rehearse()
    {
        if (_rehearsed >= _rehearsal.Length)
        {
            // Once the ways of drawing are done: the kept picture's, a step a frame.
            if (_keptSample is not { } sample) return;
            if (RehearseKept(sample, _keptStep++)) _keptSample = null;
            return;
        }

        var way = _rehearsal[_rehearsed];
        if (way.Count == 0)
        {
            // Nothing kept yet (nothing offered so far), or this way is done (or had nothing to keep).
            if (_rehearsalShades[0] == 0 && _rehearsalShades[1] == 0 && _rehearsalShades[2] == 0) return;
            _rehearsed++;
            if (_rehearsed < _rehearsal.Length) return;
            // Plain collection code on throwaway values: a worker compiles it, the frame does not wait.
            Task.Run(CompileAhead);
            if (_rehearsalTarget.Id != 0)
            {
                Rl.UnloadRenderTexture(_rehearsalTarget);
                _rehearsalTarget = default;
            }

            return;
        }

        var mesh = way[^1];
        // Drawn into the window, an opaque one is drawn again, the next frame, into a picture like the kept
        // still world's: the renderer prepares the drawing for each kind of target apart.
        bool onScreen = RehearseOnScreen && !_rehearsedOnScreen;
        _rehearsedOnScreen = onScreen && _keepStill && _rehearsed < 2;
        if (!_rehearsedOnScreen) way.RemoveAt(way.Count - 1);
        if (!onScreen && _rehearsalTarget.Id == 0) _rehearsalTarget = Rl.LoadRenderTexture(RehearsalSize, RehearsalSize);
        var frame = RehearsalFrame(mesh);
        // The kept still world is not the rehearsal's business: it is neither used nor dropped by it.
        bool keep = _keepStill;
        _keepStill = false;
        if (onScreen)
        {
            // Into the window itself, a few pixels at its middle, before the frame is drawn over them: the
            // software renderer prepares its drawing anew for each kind of target, so a picture of its own
            // would leave the window's first world frame to prepare it again.
            int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
            Draw(frame, w, h, new PixelRect(w / 2 - 1, h / 2 - 1, 2, 2));
        }
        else
        {
            Rl.BeginTextureMode(_rehearsalTarget);
            Rl.ClearBackground(Raylib_cs.Color.Black);
            Draw(frame, RehearsalSize, RehearsalSize);
            Rl.EndTextureMode();
        }

        _keepStill = keep;
    }

    // The mesh alone, its middle on the origin, in the camera's sight.
    private static DrawList RehearsalFrame(Hearth.Platform.Mesh mesh)
    {
        var frame = new DrawList();
        var (min, max) = mesh.Bounds();
        float reach = MathF.Max(1f, (max - min).Length());
        frame.Meshes.Add(new MeshDrawCommand(mesh, Matrix4x4.CreateTranslation(-(min + max) / 2), Color.White));
        frame.Camera = new CameraState { Position = new Vector3(0, reach, 2 * reach), Target = Vector3.Zero, Far = 10 * reach };
        return frame;
    }

    /// <summary>
    /// The collections of the world's drawing that hold plain values (the still models' keys, the see-through
    /// models sorted far to near, the kept picture's models) have their code compiled where first used, which a
    /// rehearsal of a model or two does not reach: used once here, behind the loading screen, as the world's first
    /// frames use them.
    /// </summary>
    private static void CompileAhead()
    {
        var present = new HashSet<StillKey>();
        var ages = new Dictionary<StillKey, int>();
        for (int i = 0; i < 40; i++)
        {
            var k = new StillKey(i, 0, Matrix4x4.Identity, Color.White);
            if (present.Add(k)) ages[k] = ages.GetValueOrDefault(k) + 1;
            if (!present.Contains(k) || !ages.TryGetValue(k, out _) || ages[k] < 0) break;
        }

        present.Clear();
        ages.Clear();
        var far = new List<(MeshDrawCommand Cmd, Entry E, float Key)>();
        for (int i = 0; i < 40; i++) far.Add((default, null!, i * 17 % 40));
        far.Sort(static (a, b) => b.Key.CompareTo(a.Key));
        CompileKeeping();
    }

    /// <summary>
    /// Set when the world is drawn straight into the window (not into a smaller picture scaled up): the
    /// rehearsal then draws where the world will, into the window before its frame is drawn over it.
    /// </summary>
    public bool RehearseOnScreen { get; set; }
}
