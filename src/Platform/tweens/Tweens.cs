namespace Hearth.Platform;

/// <summary>
/// Runs every tween once a frame, after the updates: scaled time by default, real time for tweens set unscaled.
/// Tweens of a destroyed object are killed with it.
/// </summary>
public sealed class Tweens
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();

    internal Tweens(Engine engine) => _engine = engine;

    /// <summary>The ease of a tween that does not set one.</summary>
    public static Ease DefaultEase => Ease.OutQuad;

    /// <summary>Tweens running on their own (sequences count once).</summary>
    public int Count => _tweens.Count(t => t.IsActive);

    internal static void Register(Tween t)
    {
        var m = Engine.Require().Tweens;
        t.Manager = m;
        m._tweens.Add(t);
    }

    internal void Detach(Tween t)
    {
        _tweens.Remove(t);
        t.Manager = null;
    }

    internal void Tick()
    {
        if (_tweens.Count == 0) return;
        float dt = _engine.Time.DeltaTime, udt = _engine.Time.UnscaledDeltaTime;
        // Tweens made while this pass runs (in a completion callback) start next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            try
            {
                t.Advance(t.IsUnscaled ? udt : dt);
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Tween on {t.TargetObject?.Path ?? t.Target?.GetType().Name ?? "(none)"} failed: {e}");
                t.Kill();
            }
        }

        _tweens.RemoveAll(static t => !t.IsActive);
    }

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is SceneObject o && t.TargetObject == o) ||
        (t.Id != null && t.Id.Equals(target));

    /// <summary>Stops every tween whose target is the object (or one of its behaviours); called on destroy.</summary>
    public void KillTarget(object target) => Kill(target);

    /// <summary>Stops the tweens of a target (an object, transform, image…) or with the given id. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // By index: a kill callback may start new tweens (they are not this target's).
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !Matches(t, target)) continue;
            t.Kill(complete);
            n++;
        }

        return n;
    }

    /// <summary>Stops every tween (a restart of the game).</summary>
    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray()) t.Kill(complete);
        _tweens.Clear();
    }

    public bool IsTweening(object target) => _tweens.Exists(t => t.IsActive && t.IsPlaying && Matches(t, target));

    public void Complete(object target)
    {
        foreach (var t in _tweens.ToArray())
        {
            if (t.IsActive && Matches(t, target)) t.Complete();
        }
    }
}
