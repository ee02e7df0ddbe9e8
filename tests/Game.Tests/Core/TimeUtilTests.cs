using GameClient;

namespace Hearthlands.Tests.Core;

public sealed class TimeUtilTests : IDisposable
{
    private readonly TempEngine _run = new();
    private readonly FakeClock _clock;

    public TimeUtilTests() => _clock = FakeClock.In(_run.Engine);

    public void Dispose() => _run.Dispose();

    private static readonly TimeZoneInfo Plus8 = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");

    // Summer time that starts at midnight (the clock jumps 00:00 → 01:00 on the last Sunday of March) and ends at
    // 01:00 summer time (01:00 → 00:00 on the last Sunday of October), so both change days touch midnight.
    private static readonly TimeZoneInfo MidnightDst = TimeZoneInfo.CreateCustomTimeZone(
        "TestDst", TimeSpan.FromHours(-3), "TestDst", "TestStd", "TestDst",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 0, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 1, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    [Fact]
    public void FormatTimeIsUtcWhateverTheZone()
    {
        _clock.TimeZone = Plus8;
        Assert.Equal("01:01:01", TimeUtil.FormatTime(3661, "HH:mm:ss"));
        Assert.Equal("1970-01-01 01:01:01", TimeUtil.FormatTime(3661));
    }

    [Fact]
    public void TodayStampIsLocalMidnight()
    {
        _clock.TimeZone = Plus8;
        // 2026-06-10 17:30 UTC is 01:30 on the 11th in UTC+8; that day began at 16:00 UTC on the 10th.
        _clock.Time = new DateTimeOffset(2026, 6, 10, 17, 30, 0, TimeSpan.Zero);
        Assert.Equal(new DateTimeOffset(2026, 6, 10, 16, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), TimeUtil.TodayStamp);
        Assert.Equal(new DateTimeOffset(2026, 6, 10, 17, 30, 0, TimeSpan.Zero).ToUnixTimeSeconds(), TimeUtil.Timestamp);

        long before = StampAt(new DateTimeOffset(2026, 6, 11, 15, 59, 59, TimeSpan.Zero));
        long after = StampAt(new DateTimeOffset(2026, 6, 11, 16, 0, 1, TimeSpan.Zero));
        Assert.Equal(before + 86400, after);
    }

    [Fact]
    public void DaysAroundDaylightSavingChangesStartAtTheirFirstInstant()
    {
        _clock.TimeZone = MidnightDst;
        // 2026-03-29 is the last Sunday of March: 00:00 local never happens, the day starts at the jump.
        long saturday = StampAt(new DateTimeOffset(2026, 3, 28, 12, 0, 0, TimeSpan.FromHours(-3)));
        long sunday = StampAt(new DateTimeOffset(2026, 3, 29, 12, 0, 0, TimeSpan.FromHours(-2)));
        long monday = StampAt(new DateTimeOffset(2026, 3, 30, 12, 0, 0, TimeSpan.FromHours(-2)));
        Assert.Equal(new DateTimeOffset(2026, 3, 28, 0, 0, 0, TimeSpan.FromHours(-3)).ToUnixTimeSeconds(), saturday);
        Assert.Equal(saturday + 86400, sunday);
        Assert.Equal(sunday + 82800, monday);

        // 2026-10-25: 00:00 happens twice; the day starts at the first one, and lasts 25 hours.
        long octSunday = StampAt(new DateTimeOffset(2026, 10, 25, 12, 0, 0, TimeSpan.FromHours(-3)));
        long octMonday = StampAt(new DateTimeOffset(2026, 10, 26, 12, 0, 0, TimeSpan.FromHours(-3)));
        Assert.Equal(new DateTimeOffset(2026, 10, 25, 0, 0, 0, TimeSpan.FromHours(-2)).ToUnixTimeSeconds(), octSunday);
        Assert.Equal(octSunday + 90000, octMonday);
        long firstHour = StampAt(new DateTimeOffset(2026, 10, 25, 0, 30, 0, TimeSpan.FromHours(-2)));
        long repeatedHour = StampAt(new DateTimeOffset(2026, 10, 25, 0, 30, 0, TimeSpan.FromHours(-3)));
        Assert.Equal(octSunday, firstHour);
        Assert.Equal(octSunday, repeatedHour);
    }

    private long StampAt(DateTimeOffset now)
    {
        _clock.Time = now;
        return TimeUtil.TodayStamp;
    }
}
