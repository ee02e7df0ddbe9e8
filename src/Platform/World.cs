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

    internal void Draw(DrawList frame)
    {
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

/// <summary>A half line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} → {Direction})";
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Ray casts against the colliders of the running engine's world.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Engine.Require().World.Raycast(ray, out hit, maxDistance, layerMask);

    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Engine.Require().World.RaycastAll(ray, maxDistance, layerMask);

    /// <summary>The collider under a window pixel as the main camera sees it, or null.</summary>
    public static Collider? TapTest(Vector2 screenPoint, int layerMask = AllLayers)
    {
        var w = Engine.Require().World;
        var cam = w.MainCamera;
        if (cam == null) return null;
        return w.Raycast(cam.ScreenPointToRay(screenPoint), out var hit, cam.Far, layerMask) ? hit.Collider : null;
    }
}

/// <summary>
/// Named collision layers, 0..31. "Default" is 0. The game names the others it uses (for example "Animal")
/// at start; objects carry a layer index and ray casts take a mask of layers.
/// </summary>
public static class Layers
{
    private static readonly string?[] _names = CreateNames();

    private static string?[] CreateNames()
    {
        var n = new string?[32];
        n[0] = "Default";
        n[2] = "Ignore Raycast";
        n[5] = "UI";
        return n;
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (_names) return Array.IndexOf(_names, name);
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    /// <summary>Names a layer (the first free index, or the given one) and returns its index; an existing name keeps its index.</summary>
    public static int Define(string name, int index = -1)
    {
        lock (_names)
        {
            int existing = Array.IndexOf(_names, name);
            if (existing >= 0) return existing;
            if (index < 0) index = Array.FindIndex(_names, 8, n => n == null);
            if (index is < 0 or >= 32) throw new InvalidOperationException($"No free layer for {name}");
            if (_names[index] != null) throw new InvalidOperationException($"Layer {index} is already {_names[index]}");
            _names[index] = name;
            return index;
        }
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }

        return mask;
    }
}

/// <summary>
/// A perspective camera on its object: it looks along the object's forward with the object's up. Screen points
/// are window pixels with y growing downward (as the pointer reports them) and z the depth in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;

    /// <summary>The world is drawn with the main camera; a camera for markers or pictures sets this false.</summary>
    public bool IsMain { get; set; } = true;

    public static Camera? Main => Engine.Current?.World.MainCamera;

    public Vector2 PixelSize
    {
        get
        {
            var s = Engine.Backend.ScreenSize;
            return new Vector2(MathF.Max(1f, s.X), MathF.Max(1f, s.Y));
        }
    }

    public float Aspect => PixelSize.X / PixelSize.Y;

    protected internal override void OnEnable() => Engine.World.Cameras.Add(this);
    protected internal override void OnDisable() => Engine.World.Cameras.Remove(this);

    private (Vector3 Pos, Vector3 F, Vector3 R, Vector3 U) Basis()
    {
        var rot = Transform.Rotation;
        var f = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rot));
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var r = Vector3.Cross(f, up);
        r = r.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(r);
        return (Transform.Position, f, r, Vector3.Cross(r, f));
    }

    /// <summary>The camera as the backend draws it.</summary>
    public CameraState State()
    {
        var (pos, f, _, u) = Basis();
        return new CameraState { Position = pos, Target = pos + f, Up = u, FieldOfView = FieldOfView, Near = Near, Far = Far };
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var (pos, f, _, u) = Basis();
            return Matrix4x4.CreateLookAt(pos, pos + f, u);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 0.1f, 179f) * MathF.PI / 180f, Aspect, Near, Far);

    private float TanHalf => MathF.Tan(Math.Clamp(FieldOfView, 0.1f, 179f) * MathF.PI / 360f);

    /// <summary>The window pixel (x, y down) of a world point, and its depth along the view (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (pos, f, r, u) = Basis();
        var d = world - pos;
        float z = Vector3.Dot(d, f);
        var size = PixelSize;
        float th = TanHalf;
        // A point exactly in the camera plane has no image; keep it finite.
        float zz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = Vector3.Dot(d, r) / (zz * th * Aspect);
        float ny = Vector3.Dot(d, u) / (zz * th);
        return new Vector3((nx + 1f) * 0.5f * size.X, (1f - ny) * 0.5f * size.Y, z);
    }

    /// <summary>
    /// The world point at a window pixel and a depth along the view. A negative depth lies behind the camera,
    /// mirrored through it.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (pos, f, r, u) = Basis();
        var size = PixelSize;
        float th = TanHalf;
        float nx = screen.X / size.X * 2f - 1f;
        float ny = 1f - screen.Y / size.Y * 2f;
        float z = screen.Z;
        return pos + f * z + r * (nx * z * th * Aspect) + u * (ny * z * th);
    }

    /// <summary>The ray from the camera through a window pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (pos, _, _, _) = Basis();
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(pos, far - pos);
    }
}

/// <summary>Draws a mesh with its object's world matrix and a tint, while enabled.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Color Tint { get; set; } = Color.White;

    /// <summary>Hides the model without disabling the object (its behaviours go on).</summary>
    public bool Visible { get; set; } = true;

    protected internal override void OnEnable() => Engine.World.Renderers.Add(this);
    protected internal override void OnDisable() => Engine.World.Renderers.Remove(this);
}

/// <summary>A shape a ray can hit. Its object's layer decides which ray casts see it.</summary>
public abstract class Collider : Behaviour
{
    public int Layer => GameObject.Layer;

    protected internal override void OnEnable() => Engine.World.Colliders.Add(this);
    protected internal override void OnDisable() => Engine.World.Colliders.Remove(this);

    /// <summary>Distance along the ray to where it enters the shape. A ray starting inside does not hit.</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var inv)) return false;
        // In the shape's own space the ray keeps its parameter, so t is the world distance.
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        return IntersectLocal(o, d, out distance) && distance >= 0f;
    }

    protected abstract bool IntersectLocal(Vector3 o, Vector3 d, out float t);
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    protected override bool IntersectLocal(Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        var oc = o - Center;
        float a = Vector3.Dot(d, d);
        float b = 2f * Vector3.Dot(oc, d);
        float c = Vector3.Dot(oc, oc) - Radius * Radius;
        if (c <= 0f) return false;
        float disc = b * b - 4f * a * c;
        if (disc < 0f || a <= 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / (2f * a);
        return t >= 0f;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool IntersectLocal(Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        var min = Center - Size / 2f;
        var max = Center + Size / 2f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }

            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }

        if (tmin < 0f) return false;
        t = tmin;
        return true;
    }
}

/// <summary>
/// Named animation parameters (floats, bools and triggers) that behaviours set and the model code reads to move
/// the model's parts. Names may be hashed once with <see cref="StringToHash"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, bool> _bools = new();
    private readonly HashSet<int> _triggers = new();
    private readonly Dictionary<int, string> _names = new();

    /// <summary>Playback speed the model code multiplies its motion by.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised with the parameter's name whenever a value changes.</summary>
    public event Action<string>? ParameterChanged;

    public IEnumerable<string> ParameterNames => _names.Values;

    /// <summary>A stable hash of a parameter name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    private int Id(string name)
    {
        int id = StringToHash(name);
        _names.TryAdd(id, name);
        return id;
    }

    private void Changed(int id)
    {
        if (ParameterChanged != null && _names.TryGetValue(id, out var n)) ParameterChanged(n);
    }

    public void SetFloat(string name, float value) => SetFloat(Id(name), value);

    public void SetFloat(int id, float value)
    {
        if (_floats.TryGetValue(id, out var old) && old == value) return;
        _floats[id] = value;
        Changed(id);
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;

    public void SetBool(string name, bool value) => SetBool(Id(name), value);

    public void SetBool(int id, bool value)
    {
        if (_bools.TryGetValue(id, out var old) && old == value) return;
        _bools[id] = value;
        Changed(id);
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;

    public void SetTrigger(string name)
    {
        int id = Id(name);
        if (_triggers.Add(id)) Changed(id);
    }

    public void ResetTrigger(string name) => _triggers.Remove(StringToHash(name));

    public bool IsTriggerSet(string name) => _triggers.Contains(StringToHash(name));

    /// <summary>True once after the trigger was set: the model code reacts and the trigger clears.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(StringToHash(name));
}
