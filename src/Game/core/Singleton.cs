using Hearth.Platform;

namespace GameClient;

/// <summary>
/// A behaviour of which one instance is live at a time in a run, reached as <c>T.Ins</c>. The newest instance
/// replaces any earlier one; destroying the registered instance empties <see cref="Ins"/>. The instance is kept by
/// its engine, so <c>T.Ins</c> answers the current engine's, and one from a stopped engine is never this run's.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    // Registering on creation (not in Awake) means a subclass cannot forget to.
    protected Singleton() => Engine.Current?.RunState.Set((T)this);

    /// <summary>The registered instance; null before the first one is created and after it is destroyed.</summary>
    public static T Ins => Live()!;

    /// <summary>True while an instance is registered.</summary>
    public static bool HasIns => Live() is not null;

    /// <summary>Subclasses that override this must call the base, or <see cref="Ins"/> keeps a dead instance.</summary>
    protected override void OnDestroy() => Engine.RunState.Remove((T)this);

    private static T? Live()
    {
        var ins = Engine.Current?.RunState.Find<T>();
        return ins is { IsDestroyed: false } ? ins : null;
    }
}
