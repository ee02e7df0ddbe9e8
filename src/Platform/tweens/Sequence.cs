namespace Hearth.Platform;

/// <summary>
/// Tweens and callbacks placed on one timeline: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> starts it together with the last one added, <see cref="Insert"/> at a given time;
/// intervals and callbacks likewise. The tweens placed in a sequence are run by it, not on their own.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> _items = new();
    private readonly List<(float At, Action Callback)> _callbacks = new();
    private float _lastStart;
    private float _localTime = -1f;
    private int _renderLoop;

    private Sequence() : base(null, 0f) => EaseType = Ease.Linear;

    public static Sequence Create() => new();

    public Sequence Append(Tween t)
    {
        Place(Duration, t);
        return this;
    }

    /// <summary>Starts the tween at the same time as the last tween, interval or callback added.</summary>
    public Sequence Join(Tween t)
    {
        Place(_lastStart, t);
        return this;
    }

    public Sequence Insert(float at, Tween t)
    {
        Place(MathF.Max(0f, at), t);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _lastStart = Duration;
        _callbacks.Add((Duration, callback));
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        _lastStart = MathF.Max(0f, at);
        _callbacks.Add((_lastStart, callback));
        Duration = MathF.Max(Duration, _lastStart);
        return this;
    }

    private void Place(float at, Tween t)
    {
        if (t == this || t.Parent != null) throw new InvalidOperationException("A tween can be placed in one sequence only");
        if (!t.IsActive) throw new InvalidOperationException("A killed tween cannot be placed in a sequence");
        t.Manager?.Detach(t);
        t.Parent = this;
        // Inside a timeline an endless loop plays once.
        if (t.Loops < 0) t.ApplyLoops(1, t.LoopType);
        _items.Add((at, t));
        _items.Sort(static (a, b) => a.At.CompareTo(b.At));
        _lastStart = at;
        Duration = MathF.Max(Duration, at + t.SpanInSequence);
    }

    protected override void Render(float t, bool backward)
    {
        float time = Eases.Evaluate(EaseType, t) * Duration;
        int loop = Duration > 0f ? (int)MathF.Floor(Elapsed / Duration) : 0;
        if (Loops >= 0) loop = Math.Min(loop, Loops - 1);
        bool newLoop = loop != _renderLoop;
        _renderLoop = loop;

        if (!backward)
        {
            if (newLoop && LoopType == LoopType.Restart)
            {
                // Finish the previous pass, then start over.
                FireCallbacks(_localTime, Duration);
                _localTime = -1f;
            }

            // Put back what is not reached yet (latest first), then play forward in time order, so tweens of
            // one property placed one after another hand over cleanly.
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                if (!Reached(_items[i], time)) RenderChild(_items[i], time);
            }

            for (int i = 0; i < _items.Count; i++)
            {
                if (Reached(_items[i], time)) RenderChild(_items[i], time);
            }

            FireCallbacks(_localTime, time);
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--) RenderChild(_items[i], time);
        }

        _localTime = time;
    }

    private static bool Reached((float At, Tween Tween) item, float time) => time - item.At - item.Tween.Delay >= 0f;

    private static void RenderChild((float At, Tween Tween) item, float time)
    {
        var c = item.Tween;
        float local = time - item.At - c.Delay;
        if (local < 0f)
        {
            // Not reached yet: leave it alone unless it already played (a restart or yoyo brings it back).
            if (c.Elapsed > 0f) c.SetPosition(0f);
            return;
        }

        // A finished part is left alone, so it does not fight whoever changes that value next.
        if (c.IsComplete && local >= c.TotalDuration) return;
        c.SetPosition(MathF.Min(local, c.TotalDuration));
    }

    protected override void OnRewound()
    {
        _localTime = -1f;
        _renderLoop = 0;
    }

    private void FireCallbacks(float from, float to)
    {
        foreach (var (at, cb) in _callbacks)
        {
            if (at > from && at <= to || (from < 0f && at == 0f && to >= 0f)) cb();
        }
    }

    protected override void OnKilled()
    {
        foreach (var (_, t) in _items) t.Kill();
    }
}
