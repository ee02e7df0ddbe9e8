using System.Globalization;

namespace GameClient;

/// <summary>Wall-clock time as Unix seconds: what must survive a restart (offline time, days, refreshes).</summary>
public static class TimeUtil
{
    public const string DefaultFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Now, as whole Unix seconds.</summary>
    public static long Timestamp => GameClock.UtcNow().ToUnixTimeSeconds();

    /// <summary>Unix seconds of the start of today in the device's time zone.</summary>
    public static long TodayStamp => DayStart(GameClock.UtcNow(), GameClock.LocalZone);

    /// <summary>The instant written in UTC; a span shorter than a day therefore reads as its hours, minutes, seconds.</summary>
    public static string FormatTime(long timestamp, string? format = null) =>
        DateTimeOffset.FromUnixTimeSeconds(timestamp).UtcDateTime.ToString(format ?? DefaultFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// The first instant of the local day holding <paramref name="now"/>. Where a daylight-saving change skips
    /// midnight the day starts at the jump; where midnight happens twice it starts at the first one.
    /// </summary>
    public static long DayStart(DateTimeOffset now, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(now, zone);
        var midnight = DateTime.SpecifyKind(local.Date, DateTimeKind.Unspecified);
        TimeSpan offset;
        if (zone.IsInvalidTime(midnight))
        {
            // The clock jumped over midnight: the day began at the jump, read in the offset before it.
            offset = zone.GetUtcOffset(midnight.AddHours(-6));
        }
        else if (zone.IsAmbiguousTime(midnight))
        {
            offset = zone.GetAmbiguousTimeOffsets(midnight).Max();
        }
        else
        {
            offset = zone.GetUtcOffset(midnight);
        }

        return new DateTimeOffset(midnight, offset).ToUnixTimeSeconds();
    }
}
