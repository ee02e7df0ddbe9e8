/*
 * Keeps pending calls in one list, each with an absolute due time on the engine's scaled clock, so
 * a time scale of 0 holds them back. Tick runs the due ones over a copy of the list, which lets an
 * action add or cancel calls meanwhile.
 */
namespace Hearth.Platform;

/// <summary>One-shot and repeating calls on a behaviour, in scaled time, cancelled with their owner.</summary>
public sealed class TimedCalls
{
    private sealed class Call
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Action;
        public double Due;
        /// <summary>
        /// Scaled seconds between runs; zero or less makes the call one-shot.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    private readonly Engine _engine;
    private readonly List<Call> _calls = new();

    internal TimedCalls(Engine engine) => _engine = engine;

    internal void Add(Behaviour owner, string name, Action action, float delay, float rate)
    {
        _calls.Add(new Call { Owner = owner, Name = name, Action = action, Due = _engine.Time.Time + delay, Rate = rate });
    }

    internal void Cancel(Behaviour owner, string name)
    {
        // Removal alone would not stop a call already in Tick's copy; the flag does.
        foreach (var c in _calls)
        {
            if (c.Owner == owner && c.Name == name) c.Cancelled = true;
        }

        _calls.RemoveAll(c => c.Cancelled);
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner) c.Cancelled = true;
        }

        _calls.RemoveAll(c => c.Cancelled);
    }

    internal bool IsInvoking(Behaviour owner, string name) =>
        _calls.Exists(c => !c.Cancelled && c.Owner == owner && c.Name == name);

    internal void Tick()
    {
        if (_calls.Count == 0) return;
        double now = _engine.Time.Time;
        // A call added by an action is not in this copy, so even with no delay it waits for the
        // next Tick.
        foreach (var c in _calls.ToArray())
        {
            // A repeating call that fell behind (a long frame) catches up one period at a time.
            while (!c.Cancelled && now >= c.Due && c.Owner.IsActiveAndEnabled)
            {
                long t = _engine.Profile == null ? 0 : FrameProfile.Now;
                try
                {
                    c.Action();
                }
                catch (Exception e)
                {
                    _engine.Log.Error($"Timed call {c.Name} of {c.Owner.GetType().Name} failed: {e}");
                }

                _engine.Profile?.Add("Timed call", $"{c.Owner.GetType().Name}.{c.Name}", t);

                // Stepping from Due, not from now, avoids drift: Due 2, Rate 0.5 and now 3.1 run
                // three times, leaving Due at 3.5. A failed action is rescheduled or dropped the
                // same way.
                if (c.Rate > 0f) c.Due += c.Rate;
                else c.Cancelled = true;
            }
        }

        _calls.RemoveAll(c => c.Cancelled);
    }
}
