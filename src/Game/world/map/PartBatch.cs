using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Draws a map part's still geometry — its shown land objects and items — as one mesh, rebuilt only when
/// something new has appeared, so a grown island costs a handful of draw calls however many trees it carries.
/// Pieces tagged as moving (sails, smoke, foam) keep their own renderers. A part out of the main camera's view
/// is not drawn at all, so only the islands on screen cost anything.
/// </summary>
public sealed class PartBatch : Behaviour
{
    public const string MovingTag = "Moving";

    private MeshRenderer _renderer = null!;
    private PartDetail _part = null!;
    private int _shown = -1;
    private readonly List<SceneObject> _statics = new();
    private readonly Vector3[] _corners = new Vector3[8];

    /// <summary>How many times the merged mesh was built (a change, not a frame, rebuilds it).</summary>
    public int Builds { get; private set; }

    public Mesh? Merged => _renderer.Mesh;

    /// <summary>Whether the merge shown was made behind the loading screen (<see cref="MergeAhead"/>).</summary>
    public bool MergedAhead { get; private set; }

    /// <summary>Whether a merge is under way: being made, or made and not drawn yet.</summary>
    public bool IsMerging => _merging != null || _pending != null;

    protected override void Awake()
    {
        _renderer = GetBehaviour<MeshRenderer>() ?? AddBehaviour<MeshRenderer>();
        _part = GetBehaviour<PartDetail>() ?? throw new InvalidOperationException("A part batch needs its part on the same object");
        _statics.AddRange(_part.LandObjects);
        _statics.AddRange(_part.Items.Values);
    }

    protected override void LateUpdate()
    {
        int shown = 0;
        foreach (var o in _statics)
        {
            if (o.ActiveInHierarchy) shown++;
        }

        // Parts only ever gain objects, so the count tells when to merge again. Where the scene builds within a
        // frame budget (the window), merging does too: the pieces are gathered within the budget and merged on a
        // worker, drawn piece by piece meanwhile, so a whole archipelago coming in does not stop the game.
        if (shown != _shown && _merging == null && Engine.Scenes.HasBuildTime)
        {
            long started = FrameProfile.Now;
            Rebuild(shown);
            Engine.Scenes.SpendBuildTime(started);
            Engine.Profile?.Add("Merge", GameObject.Name, started);
        }

        if (_merging is { IsCompleted: true } merging)
        {
            _merging = null;
            // A merge that failed leaves what is drawn as it is (the last merge, the pieces come since on their
            // own); the next change merges again.
            if (merging.IsCompletedSuccessfully) Offer(merging.Result);
            else Debug.LogError($"PartBatch: {GameObject.Path} could not merge its pieces: {merging.Exception?.GetBaseException().Message}");
        }

        if (_pending != null && (_pending.IsReady || ++_waited >= MostFramesWaited)) SwapIn();
        _renderer.Visible = _renderer.Mesh != null && InView();
    }

    /// <summary>Whether any of the merged mesh's bounds lies inside the main camera's view.</summary>
    private bool InView()
    {
        var cam = Engine.World.MainCamera;
        if (cam == null) return true;
        var clip = cam.ViewMatrix * cam.ProjectionMatrix;
        // Outside only when every corner is beyond the same side of the view (in homogeneous space, so corners
        // behind the camera count correctly too).
        int left = 0, right = 0, below = 0, above = 0, behind = 0;
        foreach (var c in _corners)
        {
            var h = Vector4.Transform(new Vector4(c, 1f), clip);
            if (h.X < -h.W) left++;
            if (h.X > h.W) right++;
            if (h.Y < -h.W) below++;
            if (h.Y > h.W) above++;
            if (h.W <= 0f) behind++;
        }

        return left < 8 && right < 8 && below < 8 && above < 8 && behind < 8;
    }

    private void Rebuild(int shown)
    {
        _shown = shown;
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var toPart)) return;
        Builds++;
        _gathered.Clear();
        var pieces = new List<MeshRenderer>();
        foreach (var o in _statics)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var r in o.GetBehavioursInChildren<MeshRenderer>())
            {
                if (r.Mesh == null || r.Mesh.Transparent || IsMoving(r.GameObject, o)) continue;
                _gathered.Add((r.Mesh, r.Transform.WorldMatrix * toPart));
                pieces.Add(r);
            }
        }

        _merged = pieces;
        string name = GameObject.Name + " batch";
        if (TakeAhead() is { } ahead)
        {
            // Merged behind the loading screen, from these very pieces in these very places, and got ready there.
            Offer(ahead);
            MergedAhead = true;
            return;
        }

        if (Engine.Scenes.BuildBudgetMs == null)
        {
            Offer(Merge(name, _gathered));
            return;
        }

        // The pieces' meshes are made once and never edited, so a worker may read them while the game goes on.
        var gathered = _gathered.ToArray();
        _merging = Engine.RunState.Get<MergeLanes>().Run(() => Merge(name, gathered));
    }

    /// <summary>
    /// Merges, on a worker, what this island piece will show once the world starts (the given land objects and items, as the
    /// map is about to reveal them), while the loading screen still waits; the merge is offered to be got ready
    /// for drawing there. The world's first frame takes it in at once when it finds the island piece showing just that.
    /// </summary>
    public void MergeAhead(IReadOnlyCollection<SceneObject> willShow)
    {
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var toPart)) return;
        var gathered = new List<(Mesh Mesh, Matrix4x4 ToPart)>();
        foreach (var o in _statics)
        {
            if (!willShow.Contains(o)) continue;
            // The object itself is hidden until revealed; what stays hidden under it stays out of the merge.
            foreach (var r in o.GetBehavioursInChildren<MeshRenderer>(includeInactive: true))
            {
                if (!ShownWith(r.GameObject, o) || r.Mesh == null || r.Mesh.Transparent || IsMoving(r.GameObject, o)) continue;
                gathered.Add((r.Mesh, r.Transform.WorldMatrix * toPart));
            }
        }

        if (gathered.Count == 0) return;
        _aheadGathered = gathered.ToArray();
        string name = GameObject.Name + " batch";
        var world = Engine.World;
        var pieces = _aheadGathered;
        _ahead = Engine.RunState.Get<MergeLanes>().Run(() =>
        {
            var merged = Merge(name, pieces);
            if (merged != null) world.GetReady([merged]);
            return merged;
        });
    }

    private Task<Mesh?>? _ahead;
    private (Mesh Mesh, Matrix4x4 ToPart)[] _aheadGathered = [];

    /// <summary>The merge under way behind the loading screen, until the world's first frame takes it or lets it go.</summary>
    internal Task? MergingAhead => _ahead;

    /// <summary>The merge made ahead, when it is done and made of exactly what was gathered now; it is used once.</summary>
    private Mesh? TakeAhead()
    {
        var ahead = _ahead;
        var pieces = _aheadGathered;
        _ahead = null;
        _aheadGathered = [];
        if (ahead is not { IsCompletedSuccessfully: true } || pieces.Length != _gathered.Count) return null;
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!ReferenceEquals(pieces[i].Mesh, _gathered[i].Mesh) || pieces[i].ToPart != _gathered[i].ToPart) return null;
        }

        return ahead.Result;
    }

    private static bool ShownWith(SceneObject o, SceneObject top)
    {
        for (var p = o; p != null && p != top; p = p.Parent)
        {
            if (!p.ActiveSelf) return false;
        }

        return true;
    }

    /// <summary>The pieces as one mesh in the island piece's own space; null when they hold nothing.</summary>
    private static Mesh? Merge(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 ToPart)> gathered)
    {
        int vertices = 0, indices = 0;
        foreach (var (m, _) in gathered)
        {
            vertices += m.Positions.Count;
            indices += m.Indices.Count / 3 * 3;
        }

        if (vertices == 0) return null;
        var kit = new MeshKit(name);
        // Sized at once: no list grows through copies of itself, nor is trimmed by one at the end.
        kit.Reserve(vertices, indices);
        foreach (var (m, toPart) in gathered) kit.Add(m, toPart);
        var merged = kit.Build();
        // What it merges never moves: the window may keep it drawn between frames as soon as the camera rests.
        merged.Still = true;
        return merged;
    }

    /// <summary>Takes a merge in: it is got ready for drawing, and drawn once ready (or waited for long enough).</summary>
    private void Offer(Mesh? merged)
    {
        MergedAhead = false;
        _pieces.Clear();
        _pieces.AddRange(_merged);
        _pending = merged;
        _waited = 0;
        if (_pending == null)
        {
            _renderer.Mesh = null;
            _pieces.Clear();
            return;
        }

        // Got ready for drawing a little at a time, so neither the frame that merged it nor the turn of the camera
        // that brings it in (the photo view's wide orbit) prepares it on the spot; until it is ready the island
        // piece draws as before: the last merge, and the pieces come since on their own.
        Engine.World.GetReady([_pending]);
    }

    /// <summary>The longest a new merge waits to be got ready before it is drawn anyway.</summary>
    private const int MostFramesWaited = 30;

    private Mesh? _pending;
    private int _waited;
    private readonly List<MeshRenderer> _pieces = new();
    private readonly List<(Mesh Mesh, Matrix4x4 ToPart)> _gathered = new();
    private List<MeshRenderer> _merged = new();
    private Task<Mesh?>? _merging;

    private void SwapIn()
    {
        var mesh = _pending!;
        _pending = null;
        _renderer.Mesh = mesh;
        foreach (var r in _pieces) r.Visible = false;
        _pieces.Clear();
        var (min, max) = mesh.Bounds();
        var world = Transform.WorldMatrix;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            _corners[i] = Vector3.Transform(corner, world);
        }
    }

    /// <summary>
    /// The workers the island pieces merge on: a few at a time, one after another on each, so a whole archipelago merging at
    /// once does not fill the heap with half-made meshes (the collector would stop the game to sort them out).
    /// </summary>
    private sealed class MergeLanes
    {
        private readonly Task[] _lanes = [Task.CompletedTask, Task.CompletedTask];
        private int _next;

        public Task<Mesh?> Run(Func<Mesh?> merge)
        {
            lock (_lanes)
            {
                int lane = _next++ % _lanes.Length;
                var task = _lanes[lane].ContinueWith(_ => merge(), TaskScheduler.Default);
                _lanes[lane] = task;
                return task;
            }
        }
    }

    private static bool IsMoving(SceneObject o, SceneObject top)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.Tag == MovingTag) return true;
            if (p == top) break;
        }

        return false;
    }
}
