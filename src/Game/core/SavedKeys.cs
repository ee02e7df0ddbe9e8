namespace GameClient;

/// <summary>How a saved key's value is written.</summary>
public enum SavedKind
{
    Json,
    Int,
    Long,
    Bool,
    Text,
}

/// <summary>Every key of the game's saved state in the encrypted store, with the kind of value it holds.</summary>
public static class SavedKeys
{
    public static readonly IReadOnlyList<(string Key, SavedKind Kind)> All =
    [
        ("DataJson", SavedKind.Json),
        ("LandInfo", SavedKind.Json),
        ("AnimalInfo", SavedKind.Json),
        ("ProduceInfo", SavedKind.Json),
        ("ShopInfo", SavedKind.Json),
        ("ShopRefreshTime", SavedKind.Long),
        ("LastSignTime", SavedKind.Long),
        ("SignDayNum", SavedKind.Int),
        ("IsWatchedAD", SavedKind.Bool),
        ("TaskInfo", SavedKind.Json),
        ("FlushTask", SavedKind.Long),
        ("AchievementInfo", SavedKind.Json),
        ("GuideInfo", SavedKind.Json),
        ("AdWatchCount", SavedKind.Int),
        ("lang", SavedKind.Text),
        ("UDID", SavedKind.Text),
        ("Tessel_Username", SavedKind.Text),
        // "Tessel_Password" is left out on purpose: a password never goes into an export file.
    ];

    public static SavedKind? KindOf(string key)
    {
        foreach (var (k, kind) in All)
        {
            if (k == key) return kind;
        }
        return null;
    }
}
