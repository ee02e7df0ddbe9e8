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
        // frame budget (the window), merging does too: a part over this frame's budget merges on a later frame,
        // drawn piece by piece meanwhile, so a whole archipelago coming in does not stop the game.
        if (shown != _shown && Engine.Scenes.HasBuildTime)
        {
            long started = FrameProfile.Now;
            Rebuild(shown);
            Engine.Scenes.SpendBuildTime(started);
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
        var kit = new MeshKit(GameObject.Name + " batch");
        _pieces.Clear();
        foreach (var o in _statics)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var r in o.GetBehavioursInChildren<MeshRenderer>())
            {
                if (r.Mesh == null || r.Mesh.Transparent || IsMoving(r.GameObject, o)) continue;
                kit.Add(r.Mesh, r.Transform.WorldMatrix * toPart);
                _pieces.Add(r);
            }
        }

        _pending = kit.VertexCount > 0 ? kit.Build() : null;
        // What it merges never moves: the window may keep it drawn between frames as soon as the camera rests.
        if (_pending != null) _pending.Still = true;
        _waited = 0;
        Builds++;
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
