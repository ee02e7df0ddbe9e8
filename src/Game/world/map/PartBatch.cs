using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Draws a map part's still geometry — its shown land objects and items — as one mesh, rebuilt only when
/// something new has appeared, so a grown island costs a handful of draw calls however many trees it carries.
/// Pieces tagged as moving (sails, smoke, foam) keep their own renderers.
/// </summary>
public sealed class PartBatch : Behaviour
{
    public const string MovingTag = "Moving";

    private MeshRenderer _renderer = null!;
    private PartDetail _part = null!;
    private int _shown = -1;
    private readonly List<SceneObject> _statics = new();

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

        // Parts only ever gain objects, so the count tells when to merge again.
        if (shown != _shown) Rebuild(shown);
    }

    private void Rebuild(int shown)
    {
        _shown = shown;
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var toPart)) return;
        var kit = new MeshKit(GameObject.Name + " batch");
        foreach (var o in _statics)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var r in o.GetBehavioursInChildren<MeshRenderer>())
            {
                if (r.Mesh == null || r.Mesh.Transparent || IsMoving(r.GameObject, o)) continue;
                kit.Add(r.Mesh, r.Transform.WorldMatrix * toPart);
                r.Visible = false;
            }
        }

        _renderer.Mesh = kit.VertexCount > 0 ? kit.Build() : null;
        Builds++;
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
