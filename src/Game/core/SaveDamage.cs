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
/// </summary>
public static class SaveDamage
{
    private static readonly List<SaveDamageReport> _reports = [];
    private static PrefsStore? _store;
    private static string? _copyPath;

    /// <summary>Raised once for each damaged part, on the main thread.</summary>
    public static event Action<SaveDamageReport>? Reported;

    /// <summary>Everything reported in this run (the start-up loads run before any screen can listen).</summary>
    public static IReadOnlyList<SaveDamageReport> Reports => _reports;

    /// <summary>Forgets the reports once the player has been told (and between test runs).</summary>
    public static void Clear()
    {
        _reports.Clear();
        _store = null;
        _copyPath = null;
    }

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
        Bind(store);
        foreach (var r in _reports)
        {
            if (r.Key == key) return;
        }
        var copy = KeepCopy(store);
        var report = new SaveDamageReport(key, Describe(key), copy, reason);
        Debug.LogError($"Saved data \"{key}\" ({report.Part}) is damaged and was not loaded: {reason}. "
            + (copy is null ? "No copy of the save file could be made." : $"A copy of the save file was kept at {copy}."));
        Add(report);
    }

    /// <summary>Called on first use of a store: a save file the host could not read at all is reported once.</summary>
    internal static void NoteStore(PrefsStore store)
    {
        if (ReferenceEquals(_store, store)) return;
        Bind(store);
        if (store.LoadError is not null)
            Add(new SaveDamageReport("", Describe(""), store.DamagedCopy, store.LoadError));
    }

    private static void Bind(PrefsStore store)
    {
        if (ReferenceEquals(_store, store)) return;
        _reports.Clear();
        _store = store;
        _copyPath = null;
    }

    private static void Add(SaveDamageReport report)
    {
        _reports.Add(report);
        Reported?.Invoke(report);
    }

    // One copy per run is enough: the damaged entries stay in the file untouched, since nothing saves them. A file
    // found damaged again at the next start is not copied again (copies are compared by content).
    private static string? KeepCopy(PrefsStore store)
    {
        if (_copyPath is not null) return _copyPath;
        try
        {
            _copyPath = DamagedCopies.Keep(store.FilePath, "undecodable");
            return _copyPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not keep a copy of the save file {store.FilePath}: {e.Message}");
            return null;
        }
    }
}
