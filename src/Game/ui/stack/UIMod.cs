using BriskPlugin.Localization;
using Hearth.Platform;

namespace BriskUI;

/// <summary>A stack that opens screens by template name.</summary>
public class UIMod : UIStack
{
    /// <summary>
    /// The template of a name in this run's resources (the current language's copy first, then the plain one),
    /// or null when no resource has that name.
    /// </summary>
    public static UITemplate? GetTemplate(string name)
    {
        var res = Engine.Current?.Resources;
        if (res == null) return null;
        var localized = Localization.ConvertAssetPath(name);
        if (res.HasTemplate(localized)) return new UITemplate(localized);
        return res.HasTemplate(name) ? new UITemplate(name) : null;
    }

    /// <summary>Whether a screen of that name can be opened here.</summary>
    public virtual bool HasScreen(string name) => GetTemplate(name) != null;

    private static List<UITemplate> Templates(IReadOnlyList<string> names)
    {
        var list = new List<UITemplate>(names.Count);
        foreach (var n in names)
        {
            list.Add(GetTemplate(n) ?? throw new KeyNotFoundException($"No screen template named {n}"));
        }

        return list;
    }

    public virtual SceneObject Spawn(string name) =>
        Spawn(GetTemplate(name) ?? throw new KeyNotFoundException($"No screen template named {name}"));

    public virtual UIGroup Cover(IReadOnlyList<string> names, bool destroyBefore, params object?[] args) =>
        Cover(Templates(names), destroyBefore, args);

    public virtual UIGroup Overlay(IReadOnlyList<string> names, params object?[] args) => Overlay(Templates(names), args);

    public UIGroup Cover(string name, params object?[] args) => Cover(new[] { name }, false, args);

    public UIGroup Overlay(string name, params object?[] args) => Overlay(new[] { name }, args);

    /// <summary>A dialog is showing when the top page holds more than one group.</summary>
    public bool IsDialogShowed => Pages.Count > 0 && Pages.Peek().Groups.Count > 1;

    /// <summary>The screen behaviour of a type on the top page, if one is shown (handy for callers and tests).</summary>
    public T? Top<T>() where T : class
    {
        if (Pages.Count == 0) return null;
        foreach (var g in Pages.Peek().Groups.Reverse())
        {
            foreach (var item in g.Items)
            {
                if (item.Instance.IsDestroyed) continue;
                var b = item.Instance.GetBehaviour<T>();
                if (b != null) return b;
            }
        }

        return null;
    }
}

/// <summary>A named stack reachable as Ins while its element exists, one per run.</summary>
public class UIMod<T> : UIMod where T : UIMod<T>
{
    public static T? Ins => Engine.Current?.RunState.Find<T>() is { IsDestroyed: false } ins ? ins : null;

    protected override void Awake()
    {
        base.Awake();
        Engine.RunState.Set((T)this);
    }

    protected override void OnDestroy() => Engine.RunState.Remove((T)this);
}

/// <summary>The game's screen stack: every screen, dialog and guide overlay opens here.</summary>
public partial class ModMenu : UIMod<ModMenu>
{
    // The update state outlives a stack (a restart makes a new one) but not the run.
    private sealed class UpdateState
    {
        public long PassUpdateTime;
        public int HasPatch;
    }

    private static UpdateState Updates => RunState.Of<UpdateState>();

    /// <summary>Unix seconds of the last update check that found nothing.</summary>
    public static long passUpdateTime
    {
        get => Updates.PassUpdateTime;
        set => Updates.PassUpdateTime = value;
    }

    /// <summary>0 nothing found, 1 a patch is being fetched, 2 a patch is applied and a restart is due.</summary>
    public static int hasPatch
    {
        get => Updates.HasPatch;
        set => Updates.HasPatch = value;
    }

    protected override void OnDestroy()
    {
        // The text tables were loaded for this stack's start-up; the next start loads them again in its language.
        // A restart may have started the next stack before this one's deferred destroy: its tables stay.
        bool replaced = Engine.RunState.Find<ModMenu>() is { } current && current != this;
        base.OnDestroy();
        if (!replaced) BriskPlugin.Localization.LocalizedDict.UnLoad();
    }
}

/// <summary>The stack that makes the toast.</summary>
public class ModTip : UIMod<ModTip>
{
}
