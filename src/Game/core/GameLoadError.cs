using Hearth.Platform;

namespace GameClient;

/// <summary>One game module that could not load its shipped tables.</summary>
/// <param name="Module">The module ("LandMod").</param>
/// <param name="Reason">The error, which names the table member at fault.</param>
public sealed record GameLoadErrorReport(string Module, string Reason);

/// <summary>
/// Shipped tables that are missing, malformed or lack a member. The module stops its load (so it never saves
/// over progress), one line goes to the log, and the screens tell the player instead of playing on half-loaded.
/// The reports and their listeners belong to the engine's run.
/// </summary>
public static class GameLoadError
{
    // What one run has found.
    private sealed class Run
    {
        public readonly List<GameLoadErrorReport> Reports = [];
        public Action<GameLoadErrorReport>? Reported;
    }

    private static Run Current => RunState.Of<Run>();

    /// <summary>Raised once for each module that failed, on the main thread.</summary>
    public static event Action<GameLoadErrorReport>? Reported
    {
        add => Current.Reported += value;
        remove => Current.Reported -= value;
    }

    /// <summary>Everything reported in this run (modules load before any screen can listen).</summary>
    public static IReadOnlyList<GameLoadErrorReport> Reports => Current.Reports;

    /// <summary>Text for the player, or null when everything loaded.</summary>
    public static string? Message => Reports.Count == 0
        ? null
        : "The game's data could not be loaded, so the game cannot go on. Please reinstall it.\n"
          + string.Join("\n", Reports.Select(r => $"{r.Module}: {r.Reason}"));

    public static void Report(string module, Exception error)
    {
        var run = Current;
        var report = new GameLoadErrorReport(module, error.Message);
        Debug.LogError($"{module} could not load: {error.Message}");
        run.Reports.Add(report);
        run.Reported?.Invoke(report);
    }

    /// <summary>
    /// Runs a module's load; a failure is reported and goes on, so the module stays unloaded. A saved part that
    /// cannot be read is the save-damage notice's to tell, not a fault of the game's data.
    /// </summary>
    public static void Guard(string module, Action load)
    {
        int damaged = SaveDamage.Reports.Count;
        try
        {
            load();
        }
        catch (Exception e)
        {
            if (SaveDamage.Reports.Count == damaged) Report(module, e);
            throw;
        }
    }
}
