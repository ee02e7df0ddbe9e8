using BriskPlugin.Data.Json;

namespace GameClient;

/// <summary>
/// The hours of the week in which house ads are hidden, from the server configuration's "AdHideTime":
/// [[startDay, endDay], [startHour, endHour]]. Days run 0 = Sunday … 6 = Saturday and may wrap past Sunday;
/// the hours are local, the first inside the window and the first after it.
/// </summary>
public sealed class AdShowTime
{
    public DateTime StartDate, EndDate;
    public int StartDay, EndDay;
    public int StartHour, EndHour;
    public bool IsSatShow, IsSunShow;

    /// <summary>The days the window covers.</summary>
    public readonly List<int> weekDays = new();

    /// <summary>The week, Monday first.</summary>
    public readonly List<int> allWeekDays = new() { 1, 2, 3, 4, 5, 6, 0 };

    /// <summary>
    /// Reads the window. Anything but two pairs of whole numbers (or a day outside 0–6) is no window at all, so
    /// a broken configuration never hides the ads for good.
    /// </summary>
    public static AdShowTime? From(JArray? hideTime)
    {
        if (hideTime == null || hideTime.Count < 2 || hideTime[0] is not JArray days || hideTime[1] is not JArray hours
            || days.Count < 2 || hours.Count < 2)
            return null;
        if (!IsWhole(days[0]) || !IsWhole(days[1]) || !IsWhole(hours[0]) || !IsWhole(hours[1])) return null;
        var t = new AdShowTime
        {
            StartDay = days[0].AsInt(), EndDay = days[1].AsInt(),
            StartHour = hours[0].AsInt(), EndHour = hours[1].AsInt(),
        };
        if (t.StartDay is < 0 or > 6 || t.EndDay is < 0 or > 6) return null;
        t.GetWeekDays(t.StartDay, t.EndDay);
        return t;
    }

    private static bool IsWhole(JToken t) => t is JInt or JLong;

    public void GetWeekDays(int startDay, int endDay)
    {
        weekDays.Clear();
        int s = allWeekDays.IndexOf(startDay), e = allWeekDays.IndexOf(endDay);
        if (s < 0 || e < 0) return;
        if (e < s)
        {
            for (int i = 0; i <= e; i++) weekDays.Add(allWeekDays[i]);
            for (int i = s; i < allWeekDays.Count; i++) weekDays.Add(allWeekDays[i]);
        }
        else
        {
            for (int i = s; i <= e; i++) weekDays.Add(allWeekDays[i]);
        }
    }

    /// <summary>False inside the window (by the local day and hour given), true outside it.</summary>
    public bool IsShowAt(DateTime local) =>
        !(weekDays.Contains((int)local.DayOfWeek) && StartHour <= local.Hour && local.Hour < EndHour);

    /// <summary>May house ads show now, by the game's local clock.</summary>
    public bool IsShow => IsShowAt(TimeZoneInfo.ConvertTime(GameClock.UtcNow(), GameClock.LocalZone).DateTime);
}
