using System.Diagnostics;

namespace Hearth.Platform;

/// <summary>
/// Where one frame's time went, kept when a bench asks for it (<see cref="Engine.Profile"/>): each phase of the frame,
/// and inside the phases each behaviour's start, update and late update, each routine, timed call and scene build
/// step, summed by kind and owner. Left unset it costs nothing; set, it is refilled every frame.
/// </summary>
public sealed class FrameProfile
{
    private readonly Dictionary<(string What, string Who), Cost> _costs = new();
    private readonly List<(string Phase, double Ms)> _phases = new();

    /// <summary>The time of one kind of work in the frame, and how many calls it took.</summary>
    public readonly record struct Cost(double Ms, int Calls);

    /// <summary>The frame's phases in order (input, scene loads, updates, drawing…) with their times.</summary>
    public IReadOnlyList<(string Phase, double Ms)> Phases => _phases;

    /// <summary>The work done inside the phases, by kind ("Update", "Routine", "Build step"…) and owner.</summary>
    public IEnumerable<(string What, string Who, Cost Cost)> Work
    {
        get
        {
            foreach (var kv in _costs) yield return (kv.Key.What, kv.Key.Who, kv.Value);
        }
    }

    /// <summary>A time stamp to measure from.</summary>
    public static long Now => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="since"/> to a kind of work of an owner.</summary>
    public void Add(string what, string who, long since)
    {
        double ms = Stopwatch.GetElapsedTime(since).TotalMilliseconds;
        _costs[(what, who)] = _costs.TryGetValue((what, who), out var c) ? new Cost(c.Ms + ms, c.Calls + 1) : new Cost(ms, 1);
    }

    /// <summary>Ends a phase begun at <paramref name="since"/>; the next one begins now.</summary>
    public long Lap(string phase, long since)
    {
        long now = Now;
        _phases.Add((phase, Stopwatch.GetElapsedTime(since, now).TotalMilliseconds));
        return now;
    }

    internal void Reset()
    {
        _costs.Clear();
        _phases.Clear();
    }
}
