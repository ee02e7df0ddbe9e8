using BriskPlugin.Localization;

namespace GameClient;

/// <summary>When a notification fires: a time of day today (missing parts filled in), or some seconds from now.</summary>
public sealed class NotificationTime
{
    public int Hour = -1;
    public int Minute = -1;
    public int Second = -1;

    /// <summary>Seconds from now; 0 means a time of day is meant.</summary>
    public int AddSecond;

    /// <summary>
    /// The moment as Unix milliseconds. A time of day is read in the zone's offset of that moment, not of now, so
    /// a reminder set the night before the clocks change still comes at its hour.
    /// </summary>
    public long ToUnixMs(DateTimeOffset now, TimeZoneInfo zone)
    {
        if (AddSecond != 0) return now.AddSeconds(AddSecond).ToUnixTimeMilliseconds();
        var today = TimeZoneInfo.ConvertTime(now, zone);
        if (Hour < 0) Hour = today.Hour;
        if (Minute < 0) Minute = 0;
        if (Second < 0) Second = 0;
        var local = DateTime.SpecifyKind(today.Date, DateTimeKind.Unspecified)
            .AddHours(Hour).AddMinutes(Minute).AddSeconds(Second);
        return new DateTimeOffset(local, OffsetAt(local, zone)).ToUnixTimeMilliseconds();
    }

    private static TimeSpan OffsetAt(DateTime local, TimeZoneInfo zone)
    {
        // A time the clock skips is read before the jump, so it falls as long after the jump as it was meant.
        if (zone.IsInvalidTime(local)) return zone.GetUtcOffset(local.AddHours(-6));
        // A time that happens twice is its first happening.
        if (zone.IsAmbiguousTime(local)) return zone.GetAmbiguousTimeOffsets(local).Max();
        return zone.GetUtcOffset(local);
    }
}

public sealed class NotificationInfo
{
    public string Title = "";
    public string Message = "";
    public NotificationTime Time = new();
}

/// <summary>
/// Local notifications through the native layer: a daily reminder while the game is away, and one-off notices.
/// Scheduled when the game goes to the background and removed when it comes back, so they never pop up
/// while the player is playing.
/// </summary>
public sealed class NotificationModule : BaseModule
{
    public readonly List<NotificationInfo> RepeatDayMessage = new();

    public void Init(Action cb)
    {
        Clean();
        cb();
    }

    public void Ready()
    {
        if (IsPushOn()) AddDailyReminder();
    }

    private NotificationInfo? _dailyReminder;

    private void AddDailyReminder()
    {
        _dailyReminder ??= new NotificationInfo
        {
            Title = LocalizedUtil.T(LString.Notification_Title),
            Message = LocalizedUtil.T(LString.Notification_Repeat),
            Time = new NotificationTime { Hour = 9, Minute = 0 },
        };
        AddRepeat(_dailyReminder);
    }

    public void Destroy() { }

    public void AddRepeat(NotificationInfo info)
    {
        if (!RepeatDayMessage.Contains(info)) RepeatDayMessage.Add(info);
    }

    /// <summary>
    /// Schedules every daily message (the game is going to the background). The push option is asked again
    /// here, so a player who turned notifications off in the settings gets none, and one who turned them on
    /// gets the daily reminder, without a restart.
    /// </summary>
    public void Register()
    {
        if (!IsPushOn()) return;
        AddDailyReminder();
        foreach (var info in RepeatDayMessage) Schedule(info.Title, info.Message, info.Time, true);
    }

    public void Clean() => Client.Ins?.Native?.CleanNotification();

    public void Send(NotificationInfo info) => Schedule(info.Title, info.Message, info.Time, false);

    public void Schedule(string title, string message, NotificationTime time, bool isRepeatDay) =>
        Client.Ins?.Native?.LocalNotification(title, message, time.ToUnixMs(GameClock.UtcNow(), GameClock.LocalZone), isRepeatDay);

    /// <summary>
    /// The player's push option. The client is ready before the world (and its game state) loads, so the
    /// saved option is read when the game state is not there yet.
    /// </summary>
    private static bool IsPushOn()
    {
        if (GameData.HasIns && GameData.Ins.IsLoad && !GameData.Ins.IsDestroyed) return GameData.Ins.PushOption;
        try
        {
            return SavedJson.Get(GameData.SaveKey)[Defines.PushOption].OptBool(true);
        }
        catch (Exception e)
        {
            Hearth.Platform.Debug.LogWarning("[Notification] push option unreadable: " + e.Message);
            return true;
        }
    }
}
