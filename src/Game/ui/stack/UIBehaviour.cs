using Hearth.Platform;

namespace BriskUI;

/// <summary>Hears when the pool hands an instance out and takes it back.</summary>
public interface IUIPoolBehaviour
{
    void OnUISpawned();
    void OnUIDespawn();
}

/// <summary>Hears what the stack does to the screen it sits on.</summary>
public interface IUIStackBehaviour
{
    void OnUIShow(IReadOnlyList<object?> args);
    void OnUIClose();
    void OnUIPause(bool cover);
    void OnUIResume(bool fromCover);
}

/// <summary>
/// Base of every screen behaviour. All callbacks are empty; a screen overrides what it needs.
/// A screen that takes typed arguments overrides <see cref="BindShowArgs"/> and spreads the list over its own
/// OnUIShowArgs with <see cref="ShowArgs"/>, which reports a mismatch clearly instead of guessing.
/// </summary>
public abstract class UIBehaviour : Behaviour, IUIPoolBehaviour, IUIStackBehaviour
{
    public virtual void OnUISpawned() { }
    public virtual void OnUIDespawn() { }
    public virtual void OnUIShow(IReadOnlyList<object?> args) { }
    public virtual void OnUIClose() { }
    public virtual void OnUIPause(bool cover) { }
    public virtual void OnUIResume(bool fromCover) { }

    /// <summary>The typed show: runs right after OnUIShow with the same argument list.</summary>
    protected virtual void BindShowArgs(ShowArgs args) { }

    internal void SendShowArgs(IReadOnlyList<object?> args) => BindShowArgs(new ShowArgs(this, args));
}

/// <summary>A view of a show's argument list that checks count and types against OnUIShowArgs.</summary>
public readonly struct ShowArgs
{
    private readonly UIBehaviour _owner;

    internal ShowArgs(UIBehaviour owner, IReadOnlyList<object?> list)
    {
        _owner = owner;
        List = list;
    }

    public IReadOnlyList<object?> List { get; }

    /// <summary>Checks that the list holds exactly the given parameter types, in order.</summary>
    public ShowArgs Expect(params Type[] types)
    {
        bool ok = List.Count == types.Length;
        for (int i = 0; ok && i < types.Length; i++)
        {
            var v = List[i];
            ok = v == null ? !types[i].IsValueType || Nullable.GetUnderlyingType(types[i]) != null : types[i].IsInstanceOfType(v);
        }

        if (!ok)
        {
            string want = string.Join(", ", types.Select(t => t.Name));
            string got = string.Join(", ", List.Select(v => v?.GetType().Name ?? "null"));
            throw new ArgumentException($"OnUIShowArgs of {_owner.GetType().Name} takes ({want}) but was shown with ({got})");
        }

        return this;
    }

    public T Get<T>(int index) => (T)List[index]!;
}

/// <summary>A screen of which at most one is shown in a run; Ins is valid from its show until its close.</summary>
public abstract class SingleUiBehaviour<T> : UIBehaviour where T : SingleUiBehaviour<T>
{
    public static T? Ins => Engine.Current?.RunState.Find<T>() is { IsDestroyed: false } ins ? ins : null;

    public override void OnUIShow(IReadOnlyList<object?> args)
    {
        Engine.RunState.Set((T)this);
        base.OnUIShow(args);
    }

    public override void OnUIClose()
    {
        base.OnUIClose();
        Engine.RunState.Remove((T)this);
    }

    protected override void OnDestroy()
    {
        // A board torn down with its scene never hears a close; it must not stay reachable.
        Engine.RunState.Remove((T)this);
    }
}
