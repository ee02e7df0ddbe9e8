using Hearth.Platform;

namespace GameClient;

/// <summary>
/// A behaviour of which one instance is live at a time, reached as <c>T.Ins</c>. The newest instance
/// replaces any earlier one; destroying the registered instance empties <see cref="Ins"/>.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _ins;
    private readonly Engine? _owner;

    // Registering on creation (not in Awake) means a subclass cannot forget to.
    protected Singleton()
    {
        _owner = Engine.Current;
        _ins = (T)this;
    }

    /// <summary>The registered instance; null before the first one is created and after it is destroyed.</summary>
    public static T Ins => Live()!;

    /// <summary>True while an instance is registered.</summary>
    public static bool HasIns => Live() is not null;

    /// <summary>Subclasses that override this must call the base, or <see cref="Ins"/> keeps a dead instance.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_ins, this)) _ins = null;
    }

    // An instance left over from an engine that has stopped (a scene that never activated, a test's run)
    // is not this run's instance.
    private static T? Live()
    {
        var ins = _ins;
        if (ins is null) return null;
        if (ins.IsDestroyed || !ReferenceEquals(((Singleton<T>)ins)._owner, Engine.Current))
        {
            _ins = null;
            return null;
        }
        return ins;
    }
}
