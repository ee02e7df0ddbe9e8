using System.Collections;

namespace Hearth.Platform;

/// <summary>Handle of a running routine; pass it to StopRoutine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WaitUntilTime;
    internal bool AtEndOfFrame;

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; internal set; }
}

/// <summary>Yield this to resume after the given scaled seconds (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after the given real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume on the first frame where the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Runs every behaviour's routines once a frame. Yield null (or any unknown value) to wait one frame, a wait
/// object above, another <see cref="IEnumerator"/> to run it to its end first, or a <see cref="Routine"/> to wait
/// for it to finish.
/// </summary>
public sealed class Routines
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _endOfFrame = new();

    internal Routines(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        _running.Add(r);
        // A routine runs up to its first yield at once, as callers expect.
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        _running.Remove(r);
        _endOfFrame.Remove(r);
    }

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (var r in _running.ToArray())
        {
            if (r.Owner == owner && r.Name == name) Stop(r);
        }
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.Owner == owner)
            {
                r.IsDone = true;
                _running.RemoveAt(i);
                _endOfFrame.Remove(r);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait a frame.</summary>
    internal void Tick()
    {
        var snapshot = _running.ToArray();
        foreach (var r in snapshot)
        {
            if (r.IsDone || r.AtEndOfFrame) continue;
            if (!IsReady(r)) continue;
            if (_engine.Profile is { } profile) AdvanceProfiled(r, profile);
            else Advance(r);
        }
    }

    internal void TickEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var r in batch)
        {
            r.AtEndOfFrame = false;
            if (r.IsDone) continue;
            if (_engine.Profile is { } profile) AdvanceProfiled(r, profile);
            else Advance(r);
        }
    }

    private bool IsReady(Routine r)
    {
        switch (r.Waiting)
        {
            case WaitForSeconds:
                return _engine.Time.Time >= r.WaitUntilTime;
            case WaitForSecondsRealtime:
                return _engine.Time.UnscaledTime >= r.WaitUntilTime;
            case WaitUntil wu:
                return wu.Condition();
            case Routine other:
                return other.IsDone;
            default:
                return true;
        }
    }

    // Named after its owner and its name, or the routine method the compiler made it from ("<LoadRoutine>d__3").
    private void AdvanceProfiled(Routine r, FrameProfile profile)
    {
        string who = $"{r.Owner.GetType().Name}.{r.Name ?? (r.Stack.Count > 0 ? r.Stack.Peek().GetType().Name : "")}";
        long t = FrameProfile.Now;
        Advance(r);
        profile.Add("Routine", who, t);
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failing routine ends alone; the frame and the other routines go on.
                Stop(r);
                _engine.Log.Error($"Routine {r.Name ?? top.GetType().Name} of {r.Owner.GetType().Name} failed: {e}");
                return;
            }

            if (r.IsDone) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Stop(r);
                    return;
                }

                continue;
            }

            var y = top.Current;
            r.Waiting = y;
            switch (y)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.WaitUntilTime = _engine.Time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.WaitUntilTime = _engine.Time.UnscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.AtEndOfFrame = true;
                    _endOfFrame.Add(r);
                    return;
                case WaitUntil wu:
                    if (wu.Condition()) continue;
                    return;
                default:
                    return;
            }
        }
    }
}
