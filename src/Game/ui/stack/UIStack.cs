using Hearth.Platform;

namespace BriskUI;

/// <summary>One screen instance on the stack.</summary>
public sealed class UIItem
{
    public UIItem(UITemplate template, SceneObject instance, Canvas? canvas, List<IUIStackBehaviour> behaviours)
    {
        Template = template;
        Instance = instance;
        InstanceCanvas = canvas;
        UiStackBehaviours = behaviours;
    }

    public UITemplate Template { get; }
    public SceneObject Instance { get; }
    public Canvas? InstanceCanvas { get; }
    public List<IUIStackBehaviour> UiStackBehaviours { get; }
}

/// <summary>The screens made by one opening call; they close together.</summary>
public sealed class UIGroup
{
    public UIGroup(UIStack stack, SceneObject? container)
    {
        Stack = stack;
        Container = container;
    }

    public SceneObject? Container { get; }
    public UIStack Stack { get; }
    public List<UIItem> Items { get; } = new();

    public void SendEnterStack(IReadOnlyList<object?> args) => Send(b =>
    {
        b.OnUIShow(args);
        if (b is UIBehaviour ub) ub.SendShowArgs(args);
    }, "OnUIShow");

    public void SendLeaveStack() => Send(b => b.OnUIClose(), "OnUIClose");
    public void SendBeenOverlay() => Send(b => b.OnUIPause(false), "OnUIPause");
    public void SendDeOverlay() => Send(b => b.OnUIResume(false), "OnUIResume");
    internal void SendBeenCover() => Send(b => b.OnUIPause(true), "OnUIPause");
    internal void SendDeCover() => Send(b => b.OnUIResume(true), "OnUIResume");

    private void Send(Action<IUIStackBehaviour> call, string what)
    {
        foreach (var item in Items.ToArray())
        {
            if (item.Instance.IsDestroyed) continue;
            foreach (var b in item.UiStackBehaviours)
            {
                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    // One faulty screen must not leave the stack half-notified.
                    Engine.Require().Log.Error($"{what} of {b.GetType().Name} failed: {e}");
                }
            }
        }
    }

    internal void SetShown(bool shown)
    {
        foreach (var item in Items)
        {
            if (!item.Instance.IsDestroyed) item.Instance.SetActive(shown);
        }
    }
}

/// <summary>A page: the group that created it, then every group overlaid on it; the last is the top.</summary>
public sealed class UIPage
{
    public LinkedList<UIGroup> Groups { get; } = new();
    public UIGroup? Last => Groups.Last?.Value;
    public bool IsEmpty => Groups.Count == 0;

    public void SendBeenCover()
    {
        foreach (var g in Groups.ToArray()) g.SendBeenCover();
    }

    public void SendDeCover()
    {
        foreach (var g in Groups.ToArray()) g.SendDeCover();
    }
}

/// <summary>
/// Pages of screen groups on a pool. Overlay adds a group on the current page (the screens below stay visible);
/// Cover pushes a new page and hides the old one; Back closes the top group.
/// </summary>
public class UIStack : UIPool
{
    /// <summary>Give every group its own stretched container element.</summary>
    public bool GroupContainer { get; set; } = true;

    public bool CreateCanvasPerObject { get; set; } = true;
    public int CanvasSortOffset { get; set; } = 20;
    public Canvas? ThisCanvas { get; private set; }
    public Stack<UIPage> Pages { get; } = new();

    protected override void Awake()
    {
        base.Awake();
        ThisCanvas = GameObject.GetBehaviour<Canvas>();
    }

    private UIGroup BuildGroup(IReadOnlyList<UITemplate> templates)
    {
        SceneObject? container = null;
        if (GroupContainer)
        {
            container = new SceneObject("Group", GameObject);
            new RectTransform(container).Stretch();
        }

        var group = new UIGroup(this, container);
        foreach (var t in templates)
        {
            var ins = Spawn(t);
            if (container != null) ins.SetParent(container);
            Canvas? canvas = null;
            // Our canvases take the pointer themselves, so no separate hit-test component is needed.
            if (CreateCanvasPerObject) canvas = ins.GetOrAddBehaviour<Canvas>();

            var behaviours = ins.GetBehavioursInChildren<IUIStackBehaviour>(true).ToList();
            group.Items.Add(new UIItem(t, ins, canvas, behaviours));
        }

        OnUIGroupCreated(group);
        return group;
    }

    public virtual void OnUIGroupCreated(UIGroup group) { }

    public UIGroup Overlay(IReadOnlyList<UITemplate> templates, IReadOnlyList<object?> args)
    {
        if (Pages.Count == 0) Pages.Push(new UIPage());
        var page = Pages.Peek();
        page.Last?.SendBeenOverlay();
        var g = BuildGroup(templates);
        page.Groups.AddLast(g);
        UpdateCanvasOrder();
        g.SendEnterStack(args);
        return g;
    }

    /// <summary>Pushes a new page. destroyBefore is kept for callers; the covered page always stays.</summary>
    public UIGroup Cover(IReadOnlyList<UITemplate> templates, bool destroyBefore, IReadOnlyList<object?> args)
    {
        if (Pages.Count > 0)
        {
            var old = Pages.Peek();
            old.SendBeenCover();
            foreach (var g0 in old.Groups) g0.SetShown(false);
        }

        var page = new UIPage();
        Pages.Push(page);
        var g = BuildGroup(templates);
        page.Groups.AddLast(g);
        UpdateCanvasOrder();
        g.SendEnterStack(args);
        return g;
    }

    public void Back(bool destroy)
    {
        if (Pages.Count == 0)
        {
            Engine.Log.Error("没有任何界面可以回退");
            return;
        }

        var page = Pages.Peek();
        var last = page.Last!;
        page.Groups.RemoveLast();
        last.SendLeaveStack();
        DespawnGroup(last, destroy);
        if (page.IsEmpty)
        {
            Pages.Pop();
            if (Pages.Count == 0) return;
            var uncovered = Pages.Peek();
            foreach (var g in uncovered.Groups) g.SetShown(true);
            uncovered.SendDeCover();
        }
        else
        {
            page.Last!.SendDeOverlay();
        }

        UpdateCanvasOrder();
    }

    public void BackTo(UIGroup group, bool destroy)
    {
        if (Pages.Count == 0)
        {
            Engine.Log.Error("fail");
            return;
        }

        bool uncovered = false;
        bool lastEmptied = false;
        while (Pages.Count > 0 && Pages.Peek().Last != group)
        {
            var page = Pages.Peek();
            var last = page.Last!;
            page.Groups.RemoveLast();
            last.SendLeaveStack();
            DespawnGroup(last, destroy);
            lastEmptied = page.IsEmpty;
            if (lastEmptied)
            {
                Pages.Pop();
                if (Pages.Count == 0) return;
                uncovered = true;
            }
        }

        if (uncovered)
        {
            group.SetShown(true);
            Pages.Peek().SendDeCover();
        }

        if (!lastEmptied) group.SendDeOverlay();
        UpdateCanvasOrder();
    }

    private void DespawnGroup(UIGroup g, bool destroy)
    {
        foreach (var item in g.Items) Despawn(item.Instance, destroy);
        g.Container?.Destroy();
    }

    /// <summary>Draw order of the top page: root order, then one step further for every shown instance.</summary>
    public void UpdateCanvasOrder()
    {
        if (!CreateCanvasPerObject || Pages.Count == 0) return;
        int n = 0;
        // Every canvas of ours sorts on its own among all layers, so only the order needs setting.
        int baseOrder = ThisCanvas?.SortOrder ?? 0;
        foreach (var g in Pages.Peek().Groups)
        {
            foreach (var item in g.Items)
            {
                if (item.Instance.IsDestroyed || !item.Instance.ActiveSelf || item.InstanceCanvas == null) continue;
                item.InstanceCanvas.SortOrder = baseOrder + CanvasSortOffset * n;
                n++;
            }
        }
    }
}
