using System.Numerics;

namespace Hearth.Platform;

/// <summary>Behaviours of world objects tapped by the pointer (a ray from the main camera hits their collider).</summary>
public interface IWorldTapHandler
{
    void OnWorldTap(RaycastHit hit);
}

/// <summary>The 3D scene: the main camera, lights, and the renderers, colliders and walkable areas of live objects.</summary>
public sealed class World
{
    private readonly Engine _engine;
    internal readonly List<Camera> Cameras = new();
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<Collider> Colliders = new();
    internal readonly List<NavArea> NavAreas = new();

    /// <summary>What path queries over the walkable areas keep between them.</summary>
    internal readonly NavMesh.PathCache Paths = new();

    internal World(Engine engine) => _engine = engine;

    public LightState Light { get; } = new();
    public Color SkyColor { get; set; } = new(0.55f, 0.78f, 0.93f);

    /// <summary>The camera the world is drawn with: the first enabled camera marked main, else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var c in Cameras)
            {
                if (c.IsMain) return c;
                any ??= c;
            }

            return any;
        }
    }

    public IReadOnlyList<MeshRenderer> ActiveRenderers => Renderers;
    public IReadOnlyList<Collider> ActiveColliders => Colliders;
    public IReadOnlyList<NavArea> WalkableAreas => NavAreas;

    /// <summary>
    /// Whether a press at a window pixel may tap the world. By default a press on an interface element stays with
    /// the interface, so a button drawn over a model does not also tap the model.
    /// </summary>
    public Func<Vector2, bool>? TapFilter { get; set; }

    /// <summary>
    /// Offers meshes not drawn yet (a scene built but still held back) to the backend, which gets them ready for
    /// drawing a little at a time, so the frame that first shows them does not prepare them all at once. A worker
    /// may offer what it made (a merge made off the frame).
    /// </summary>
    public void GetReady(IEnumerable<Mesh> meshes)
    {
        lock (_ahead) _ahead.AddRange(meshes);
    }

    private readonly List<Mesh> _ahead = new();

    internal void Draw(DrawList frame)
    {
        lock (_ahead)
        {
            frame.Ahead.AddRange(_ahead);
            _ahead.Clear();
        }

        frame.Light = Light;
        frame.ClearColor = SkyColor;
        frame.Camera = MainCamera?.State();
        // Opaque models first, then see-through ones over them.
        foreach (var r in Renderers)
        {
            if (r.Mesh is { Transparent: false } m && r.Visible) frame.Meshes.Add(new MeshDrawCommand(m, r.Transform.WorldMatrix, r.Tint));
        }

        foreach (var r in Renderers)
        {
            if (r.Mesh is { Transparent: true } m && r.Visible) frame.Meshes.Add(new MeshDrawCommand(m, r.Transform.WorldMatrix, r.Tint));
        }
    }

    internal void DispatchTaps()
    {
        var input = _engine.Input;
        if (!input.PointerPressed || Colliders.Count == 0) return;
        var cam = MainCamera;
        if (cam == null) return;
        var p = input.PointerPosition;
        if (TapFilter != null ? !TapFilter(p) : _engine.Ui.IsOverUi(p)) return;
        if (!Raycast(cam.ScreenPointToRay(p), out var hit, cam.Far)) return;
        foreach (var h in hit.GameObject.GetBehaviours<IWorldTapHandler>().ToArray())
        {
            try
            {
                h.OnWorldTap(hit);
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Tap on {hit.GameObject.Path} failed: {e}");
            }
        }
    }

    /// <summary>The nearest collider on the layers of the mask that the ray meets within the distance.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        foreach (var c in Colliders)
        {
            if (((1 << (c.GameObject.Layer & 31)) & layerMask) == 0) continue;
            if (c.Raycast(ray, out float d) && d <= best)
            {
                best = d;
                hit = new RaycastHit(c, ray.GetPoint(d), d);
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every collider the ray meets, nearest first.</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in Colliders)
        {
            if (((1 << (c.GameObject.Layer & 31)) & layerMask) == 0) continue;
            if (c.Raycast(ray, out float d) && d <= maxDistance) hits.Add(new RaycastHit(c, ray.GetPoint(d), d));
        }

        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }
}
