using Hearth.Platform;

namespace BriskUI;

/// <summary>A screen template: the path under which its builder is registered. Two with one path are the same.</summary>
public sealed record UITemplate(string Path)
{
    public override string ToString() => Path;
}

/// <summary>The instances of one template: those in use and the idle ones, oldest first.</summary>
public sealed class UIPoolObjList
{
    internal readonly List<SceneObject> _spawned = new();
    internal readonly List<SceneObject> _despawned = new();

    public UIPoolObjList(UITemplate template) => Template = template;

    public UITemplate Template { get; }
    public IReadOnlyList<SceneObject> Spawned => _spawned;
    public IReadOnlyList<SceneObject> Despawned => _despawned;
}

/// <summary>
/// Makes and reuses screen instances per template. The pool is an element itself: new and idle instances are
/// its children.
/// </summary>
public class UIPool : Behaviour
{
    private Dictionary<UITemplate, UIPoolObjList> _lists = new();
    private Dictionary<SceneObject, UIPoolObjList> _insToList = new();

    protected override void Awake()
    {
        _lists = new Dictionary<UITemplate, UIPoolObjList>();
        _insToList = new Dictionary<SceneObject, UIPoolObjList>();
    }

    public UIPoolObjList? ListOf(UITemplate template) => _lists.GetValueOrDefault(template);

    public SceneObject Spawn(UITemplate template)
    {
        if (!_lists.TryGetValue(template, out var list))
        {
            list = new UIPoolObjList(template);
            _lists[template] = list;
        }

        SceneObject? ins = null;
        while (list._despawned.Count > 0)
        {
            var first = list._despawned[0];
            list._despawned.RemoveAt(0);
            if (first.IsDestroyed)
            {
                Engine.Log.Error($"生成物体:{template.Path}时出错，回收池中的一个实例为空，你是否手动的销毁了该物体");
                continue;
            }

            ins = first;
            break;
        }

        ins ??= Engine.Resources.Instantiate(template.Path, GameObject);
        list._spawned.Add(ins);
        _insToList[ins] = list;
        ins.SetActive(true);
        foreach (var b in PoolBehaviours(ins)) b.OnUISpawned();
        return ins;
    }

    public void Despawn(SceneObject? instance, bool destroy)
    {
        if (instance == null || !_insToList.TryGetValue(instance, out var list)) return;
        list._spawned.Remove(instance);
        if (!destroy) list._despawned.Add(instance);
        _insToList.Remove(instance);
        foreach (var b in PoolBehaviours(instance)) b.OnUIDespawn();
        if (!destroy)
        {
            instance.SetActive(false);
            instance.SetParent(GameObject);
        }
        else
        {
            // Hidden at once so a closed screen is not drawn in the frame that closed it.
            instance.SetActive(false);
            instance.Destroy();
        }
    }

    public void Clean(bool destroy)
    {
        foreach (var list in _lists.Values)
        {
            if (destroy)
            {
                foreach (var o in list._spawned) o.Destroy();
                foreach (var o in list._despawned) o.Destroy();
            }

            list._spawned.Clear();
            list._despawned.Clear();
        }

        _lists.Clear();
        _insToList.Clear();
    }

    /// <summary>The pool behaviours of an instance, in component order (the instance first, then its children).</summary>
    internal static List<IUIPoolBehaviour> PoolBehaviours(SceneObject ins) =>
        ins.IsDestroyed ? new() : ins.GetBehavioursInChildren<IUIPoolBehaviour>(true).ToList();
}
