using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// A named node of the scene tree. It carries a transform (and, for interface elements, a rectangle),
/// an own active flag, and the behaviours attached to it. An object is effectively active only when it
/// and all its parents are active; behaviours hear enable/disable as that effective state changes.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private SceneObject? _parent;

    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Engine = Engine.Current ?? throw new InvalidOperationException("No engine is running");
        if (parent != null)
        {
            SetParent(parent);
        }
        else
        {
            Scene = Engine.Scenes.ActiveScene;
            Scene?.AddRoot(this);
            RefreshActive();
        }
    }

    public string Name { get; set; }
    public Engine Engine { get; }
    public Transform Transform { get; }

    /// <summary>The interface rectangle; null for world objects. Interface elements create it.</summary>
    public RectTransform? Rect
    {
        get => _rect;
        set
        {
            if ((_rect == null) != (value == null)) CountRects(value != null ? 1 : -1);
            _rect = value;
        }
    }

    private RectTransform? _rect;

    // Objects with a rectangle in this subtree, itself included: the interface's walk skips the world's many
    // objects (islands, animals and their parts) where there is nothing of the interface below them.
    private int _rectsBelow;

    /// <summary>Whether this object or any below it has an interface rectangle.</summary>
    public bool HoldsInterface => _rectsBelow > 0;

    private void CountRects(int n)
    {
        if (n == 0) return;
        for (var o = this; o != null; o = o._parent) o._rectsBelow += n;
    }

    private void Unlink()
    {
        if (_parent != null)
        {
            _parent.CountRects(-_rectsBelow);
            _parent._children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    /// <summary>Layer index used by ray casts and colliders ("Default" is 0).</summary>
    public int Layer { get; set; }

    /// <summary>Free tag for game code.</summary>
    public string Tag { get; set; } = "";

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    public Scene? Scene { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Position of this object among its siblings; later siblings draw over earlier ones.</summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Scene?.Roots.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? Scene?.Roots;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(SceneObject? parent, bool keepWorld = false)
    {
        if (parent == _parent && (parent != null || Scene != null)) return;
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor");
        }

        Matrix4x4 world = Transform.WorldMatrix;
        Unlink();

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            parent.CountRects(_rectsBelow);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            Scene = Engine.Scenes.ActiveScene;
            Scene?.AddRoot(this);
        }

        if (keepWorld) Transform.SetWorldMatrix(world);
        Transform.MarkDirty();
        RefreshActive();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = !IsDestroyed && _activeSelf && (_parent?._activeInHierarchy ?? (Scene?.IsActive ?? true));
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        if (now)
        {
            // Parents enable before children, like building the tree top-down.
            foreach (var b in _behaviours.ToArray()) b.RefreshEnabled();
            foreach (var c in _children.ToArray()) c.RefreshActive();
        }
        else
        {
            foreach (var c in _children.ToArray()) c.RefreshActive();
            foreach (var b in _behaviours.ToArray()) b.RefreshEnabled();
        }
    }

    public T AddBehaviour<T>() where T : Behaviour, new() => (T)AddBehaviour(new T());

    public Behaviour AddBehaviour(Behaviour b)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object {Name} is destroyed");
        b.Attach(this);
        _behaviours.Add(b);
        b.RunAwake();
        b.RefreshEnabled();
        return b;
    }

    internal void RemoveBehaviour(Behaviour b) => _behaviours.Remove(b);

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && !b.IsDestroyed) return t;
        }

        return null;
    }

    public T GetOrAddBehaviour<T>() where T : Behaviour, new() => GetBehaviour<T>() ?? AddBehaviour<T>();

    public IEnumerable<T> GetBehaviours<T>() where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && !b.IsDestroyed) yield return t;
        }
    }

    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var t = o.GetBehaviour<T>();
            if (t != null) return t;
        }

        return null;
    }

    public IEnumerable<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var t in o.GetBehaviours<T>()) yield return t;
        }
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var t = o.GetBehaviour<T>();
            if (t != null) return t;
        }

        return null;
    }

    /// <summary>Depth-first walk in draw order: this object, then each child's subtree.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o._children.Count - 1; i >= 0; i--) stack.Push(o._children[i]);
        }
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name && !c.IsDestroyed) return c;
        }

        return null;
    }

    /// <summary>Finds a descendant by a path of object names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? o = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            o = o.FindChild(part);
            if (o == null) return null;
        }

        return o;
    }

    /// <summary>The first descendant (or this) with the given name, depth first.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var o in SelfAndDescendants())
        {
            if (o.Name == name && !o.IsDestroyed) return o;
        }

        return null;
    }

    /// <summary>Names from the root down to this object, joined with '/'.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    /// <summary>Destroys the object at the end of the frame (or after a delay in scaled seconds).</summary>
    public void Destroy(float delay = 0f) => Engine.Destroy(this, delay);

    /// <summary>Immediate teardown: disables, destroys behaviours children-first, unlinks.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var c in _children.ToArray()) c.DestroyNow();
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        if (wasActive)
        {
            foreach (var b in _behaviours.ToArray()) b.RefreshEnabled();
        }

        foreach (var b in _behaviours.ToArray()) b.DestroyNow();
        IsDestroyed = true;
        Unlink();
        _parent = null;
        Engine.Tweens.KillTarget(this);
    }

    public override string ToString() => Path;
}
