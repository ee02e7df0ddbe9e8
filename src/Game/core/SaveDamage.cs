using System.Globalization;
using Hearth.Platform;

namespace GameClient;

/// <summary>One damaged part of the saved game.</summary>
/// <param name="Key">The saved key ("LandInfo"); empty when the whole save file could not be read.</param>
/// <param name="Part">Which piece of the save, in plain words ("lands"), for the notice to the player.</param>
/// <param name="CopyPath">Where a copy of the save file as it was on disk was kept; null when none could be made.</param>
/// <param name="Reason">What went wrong, for the log and for support.</param>
public sealed record SaveDamageReport(string Key, string Part, string? CopyPath, string Reason);

/// <summary>
/// Saved state that cannot be decoded or parsed. The piece that failed is not loaded (so it is never saved
/// over), a copy of the save file is kept beside it before anything else is written, one line names the key in
/// the log, and <see cref="Reported"/> tells the screens, which show <see cref="Reports"/> to the player.
/// The reports and their listeners belong to the engine's run.
/// </summary>
public static class SaveDamage
{
    // What one run has found.
    private sealed class Run
    {
        public readonly List<SaveDamageReport> Reports = [];
        public PrefsStore? Store;
        public string? CopyPath;
        public Action<SaveDamageReport>? Reported;
    }

    private static Run Current => RunState.Of<Run>();

    /// <summary>Raised once for each damaged part, on the main thread.</summary>
    public static event Action<SaveDamageReport>? Reported
    {
        add => Current.Reported += value;
        remove => Current.Reported -= value;
    }

    /// <summary>Everything reported in this run (the start-up loads run before any screen can listen).</summary>
    public static IReadOnlyList<SaveDamageReport> Reports => Current.Reports;

    /// <summary>The piece of the save a key holds, in words for the player.</summary>
    public static string Describe(string key) => key switch
    {
        "" => "all saved progress",
        "DataJson" => "coins, currencies and settings",
        "LandInfo" => "lands",
        "AnimalInfo" => "animals",
        "ProduceInfo" => "produce upgrades",
        "ShopInfo" or "ShopRefreshTime" => "shop",
        "LastSignTime" or "SignDayNum" or "IsWatchedAD" => "daily sign-in",
        "TaskInfo" or "FlushTask" => "daily tasks",
        "AchievementInfo" => "achievements",
        "GuideInfo" => "tutorial progress",
        "AdWatchCount" => "gift box videos",
        "lang" => "language choice",
        _ => "saved setting",
    };

    /// <summary>Records that the value under key cannot be read: keeps a copy of the save file, logs, notifies.</summary>
    public static void Report(string key, string reason)
    {
        var store = Engine.Current?.Prefs;
        if (store is null) return;
        var run = Bind(store);
        foreach (var r in run.Reports)
        {
            if (r.Key == key) return;
        }
        var copy = KeepCopy(run, store);
        var report = new SaveDamageReport(key, Describe(key), copy, reason);
        Debug.LogError($"Saved data \"{key}\" ({report.Part}) is damaged and was not loaded: {reason}. "
            + (copy is null ? "No copy of the save file could be made." : $"A copy of the save file was kept at {copy}."));
        Add(run, report);
    }

    /// <summary>Called on first use of a store: a save file the host could not read at all is reported once.</summary>
    internal static void NoteStore(PrefsStore store)
    {
        if (ReferenceEquals(Current.Store, store)) return;
        var run = Bind(store);
        if (store.LoadError is not null)
            Add(run, new SaveDamageReport("", Describe(""), store.DamagedCopy, store.LoadError));
    }

    private static Run Bind(PrefsStore store)
    {
        var run = Current;
        if (ReferenceEquals(run.Store, store)) return run;
        run.Reports.Clear();
        run.Store = store;
        run.CopyPath = null;
        return run;
    }

    private static void Add(Run run, SaveDamageReport report)
    {
        run.Reports.Add(report);
        run.Reported?.Invoke(report);
    }

    // One copy per run is enough: the damaged entries stay in the file untouched, since nothing saves them. A file
    // found damaged again at the next start is not copied again (copies are compared by content).
    private static string? KeepCopy(Run run, PrefsStore store)
    {
        if (run.CopyPath is not null) return run.CopyPath;
        try
        {
            run.CopyPath = DamagedCopies.Keep(store.FilePath, "undecodable");
            return run.CopyPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not keep a copy of the save file {store.FilePath}: {e.Message}");
            return null;
        }
    }
}
