/*
 * Turns the milestones of one pacing run into named pass or fail results. Check indexes the
 * milestones by name, then compares play seconds for the tutorial and day numbers for the lands. A
 * milestone that was not reached becomes a marker value, so the checks on reaching every step and
 * every land fail instead of throwing.
 */
namespace Hearthlands.Pacing;

/// <summary>What a good curve looks like, checked on a pacing run (the report prints it, the tests assert it).</summary>
public static class Verdict
{
    /// <summary>
    /// These strings are lookup keys that must equal the milestone names exactly; their order is
    /// the order checked, and the last one is timed against the limit.
    /// </summary>
    public static readonly string[] TutorialSteps =
    [
        "Tutorial 1: land 0 unlocked", "Tutorial 3: land 0 at level 2", "Tutorial 6: 500 coins", "Tutorial 8: first animal on land 0",
        "Tutorial 11: land 0 at level 5", "Tutorial 13: free gift box", "Tutorial 14: land 1 unlocked", "Tutorial 18: animal on land 1",
        "Tutorial 19: guide heart tapped", "Tutorial 23: land 0 evolved", "Tutorial 25: land 1 evolved", "Tutorial 29: tutorial complete",
    ];

    public const long TutorialLimitSeconds = 15 * 60;
    public const int LastLandEarliestDay = 4, LastLandLatestDay = 21;

    /// <summary>Each check with whether it holds; the run must be long enough to reach the last land.</summary>
    public static List<(string Check, bool Ok)> Check(IReadOnlyList<Milestone> milestones, int landCount)
    {
        // Names must be unique, since ToDictionary throws on a duplicate.
        var at = milestones.ToDictionary(m => m.Name);
        var results = new List<(string, bool)>();
        var order = TutorialSteps.Select(s => at.TryGetValue(s, out var m) ? m.PlaySeconds : long.MaxValue).ToList();
        // Equal times count as in order: 60, 60, 90 passes, while 60, 50 fails.
        results.Add(("every tutorial step is reached, in order", order.All(t => t != long.MaxValue) && order.Zip(order.Skip(1)).All(p => p.First <= p.Second)));
        results.Add(($"the tutorial ends within {TutorialLimitSeconds / 60} minutes of play",
            at.TryGetValue(TutorialSteps[^1], out var done) && done.PlaySeconds <= TutorialLimitSeconds));
        // Day counts from 0, so Day 0 becomes day 1; -1 marks a land never unlocked.
        var unlockDays = Enumerable.Range(0, landCount).Select(l => at.TryGetValue($"Land {l} unlocked", out var m) ? m.Day + 1 : -1).ToList();
        results.Add(("every land is unlocked, one after another", unlockDays.All(d => d > 0) && unlockDays.Zip(unlockDays.Skip(1)).All(p => p.First <= p.Second)));
        results.Add(("land 2 is unlocked on the first day", unlockDays.Count > 2 && unlockDays[2] == 1));
        // Needs a landCount of at least 1.
        var last = unlockDays[^1];
        results.Add(($"the last land takes days, not minutes or months (day {LastLandEarliestDay}–{LastLandLatestDay})", last >= LastLandEarliestDay && last <= LastLandLatestDay));
        var gaps = unlockDays.Zip(unlockDays.Skip(1)).Select(p => p.Second - p.First).ToList();
        results.Add(("no land waits more than a week after the one before", gaps.All(g => g <= 7)));
        results.Add(("someone passes 77 animals", at.Keys.Any(k => k.StartsWith("78 animals", StringComparison.Ordinal))));
        return results;
    }
}
