namespace Hearth.Platform;

/// <summary>Runs every tween once a frame, after the updates. (Tween kinds live in Tween.cs.)</summary>
public sealed partial class Tweens
{
    private readonly Engine _engine;

    internal Tweens(Engine engine) => _engine = engine;

    internal void Tick()
    {
        TickAll();
    }

    /// <summary>Stops every tween whose target is the object (or one of its behaviours); called on destroy.</summary>
    public void KillTarget(object target) => KillAll(target);

    partial void TickAll();
    partial void KillAll(object target);
}
