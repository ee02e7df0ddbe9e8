/*
 * Covers the analytics file that the desktop layer writes and the times at which notifications are
 * scheduled. Analytics tests start the client with the real desktop layer, because that is what
 * writes the file, while notification tests use the fake one and read the arguments of its last
 * call. Settings and saved options are written before the client starts, and the clock is set
 * before Send.
 */
using BriskPlugin.Data.Json;
using GameClient;

namespace Hearthlands.Tests.Clients;

public sealed class AnalyticsNotificationTests : ClientTestBase
{
    /// <summary>
    /// The file holds one JSON object on each line, in the order in which the events happened.
    /// </summary>
    private List<JObject> Lines() =>
        File.ReadAllLines(Path.Combine(Dir, DesktopAnalytics.FileName)).Select(l => JObject.Parse(l)!).ToList();

    [Fact]
    public void Events_are_written_with_texts_and_numbers_kept_and_other_values_as_text()
    {
        StartClient(new DesktopNative());
        Frames(2);
        StatEvent.Setting.Trigger("音乐", true);
        // The three values take different paths: 0 and 2.5 stay JSON numbers, while the big
        // integer becomes text, since its twenty digits would not survive as a double.
        StatEvent.Diamond.Trigger(new Dictionary<string, object> { ["钻石总数消耗"] = 0, ["x"] = 2.5, ["big"] = new System.Numerics.BigInteger(12345678901234567890UL) });
        StatEvent.Guide.Trigger();
        // Quitting adds the session_end line, so it must come before the file is read.
        Engine.Quit();

        var lines = Lines();
        Assert.Equal(new[] { "session_start", "account", "event", "event", "event", "session_end" }, lines.Select(l => l["type"].AsString()));
        Assert.Equal("none", lines[1]["name"].AsString());
        Assert.Equal("设置界面", lines[2]["event"].AsString());
        Assert.Equal("True", lines[2]["params"]["音乐"].AsString());
        var p = lines[3]["params"];
        Assert.Equal(0, p["钻石总数消耗"].AsInt());
        Assert.Equal(2.5, p["x"].AsDouble());
        Assert.Equal("12345678901234567890", p["big"].AsString());
        // An event triggered without values has no params at all, not an empty object.
        Assert.True(lines[4]["params"].IsNone);
    }

    [Fact]
    public void The_analytics_setting_turns_the_file_off()
    {
        // The folder may not exist yet, and the setting must be in place before the client starts.
        Directory.CreateDirectory(Dir);
        File.WriteAllText(Path.Combine(Dir, DesktopSettings.FileName), "{\"Analytics\":false}");
        StartClient(new DesktopNative());
        Frames(2);
        StatEvent.Shop.Trigger("商品类型", "免费钻石");
        Assert.False(File.Exists(Path.Combine(Dir, DesktopAnalytics.FileName)));
    }

    [Fact]
    public void There_are_fifteen_distinct_events()
    {
        // Equal IDs are merged before counting, so two events sharing one would lower the number.
        Assert.Equal(15, StatEvent.All.Select(e => e.ID).Distinct().Count());
    }

    [Fact]
    public void Notification_times_are_fixed_hours_today_or_seconds_from_now()
    {
        var now = new DateTimeOffset(2026, 12, 23, 14, 25, 30, TimeSpan.FromHours(8));
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");
        // 7200 seconds are two hours, so the result is 16:25:30 of the same day.
        var later = new NotificationTime { AddSecond = 7200 };
        Assert.Equal(now.AddHours(2).ToUnixTimeMilliseconds(), later.ToUnixMs(now, zone));

        // At 14:25 nine o'clock has passed, yet the result is still today's 09:00 and not
        // tomorrow's.
        var nine = new NotificationTime { Hour = 9, Minute = 0 };
        Assert.Equal(new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.FromHours(8)).ToUnixTimeMilliseconds(), nine.ToUnixMs(now, zone));
        Assert.Equal(0, nine.Second);

        // With nothing set, ToUnixMs takes the current hour and writes it back into the object,
        // with minute and second at 0. The fields can therefore be checked only after the call.
        var thisHour = new NotificationTime();
        thisHour.ToUnixMs(now, zone);
        Assert.Equal((14, 0, 0), (thisHour.Hour, thisHour.Minute, thisHour.Second));
    }

    // Summer time from 02:00 on the last Sunday of March to 02:00 summer time on the last Sunday of October,
    // three hours behind UTC in winter and two in summer: the same on every machine.
    private static readonly TimeZoneInfo Dst = TimeZoneInfo.CreateCustomTimeZone(
        "TestDst", TimeSpan.FromHours(-3), "TestDst", "TestStd", "TestDst",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    /// <summary>
    /// The offset must be that of the target time and not of the moment of scheduling. On 29 March
    /// 04:00 UTC is 01:00 in winter time, but 09:00 is summer time, two hours behind, hence 11:00
    /// UTC. The clock jumps at 05:00 UTC, so the skipped 02:30 becomes 05:30 UTC. On 25 October
    /// 01:30 comes first in summer time, at 03:30 UTC.
    /// </summary>
    [Theory]
    // Scheduled in the night before the clocks go forward: 09:00 is already summer time.
    [InlineData("2026-03-29T04:00:00Z", 9, 0, "2026-03-29T11:00:00Z")]
    // ... and before they go back: 09:00 is winter time again.
    [InlineData("2026-10-25T03:30:00Z", 9, 0, "2026-10-25T12:00:00Z")]
    // A time the clock skips lands as far after the jump as it was meant after 02:00.
    [InlineData("2026-03-29T04:00:00Z", 2, 30, "2026-03-29T05:30:00Z")]
    // A time that happens twice is its first happening.
    [InlineData("2026-10-25T03:30:00Z", 1, 30, "2026-10-25T03:30:00Z")]
    // An ordinary summer day.
    [InlineData("2026-06-10T15:00:00Z", 9, 0, "2026-06-10T11:00:00Z")]
    public void A_time_of_day_is_that_local_time_of_the_day_even_across_a_clock_change(string utcNow, int hour, int minute, string expected)
    {
        var (client, native) = StartWithFake();
        var clock = FakeClock.In(Engine);
        // Zone and time both come from the fake clock, so the zone of the machine running the test
        // has no effect.
        clock.TimeZone = Dst;
        clock.Time = DateTimeOffset.Parse(utcNow, System.Globalization.CultureInfo.InvariantCulture);
        client.Notification.Send(new NotificationInfo { Time = new NotificationTime { Hour = hour, Minute = minute } });
        Assert.Equal(DateTimeOffset.Parse(expected, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds(),
            (long)native.Last("localNotification")[2]!);
    }

    [Fact]
    public void The_daily_reminder_follows_the_saved_push_option_before_the_world_loads()
    {
        // Saved before the start, so the client has only the stored option to go by; no world is
        // loaded that could supply it.
        SavedJson.Save(GameData.SaveKey, Obj("{\"PushOption\":false}"));
        var (client, native) = StartWithFake();
        Assert.Empty(client.Notification.RepeatDayMessage);
        client.Notification.Register();
        Assert.Equal(0, native.Count("localNotification"));

        // Turned on in the settings meanwhile: the next trip to the background schedules the reminder.
        SavedJson.Save(GameData.SaveKey, Obj("{\"PushOption\":true}"));
        // Register reads the saved option again on each call, so the change takes effect without a
        // restart. The fourth argument of the native call is the repeat flag.
        client.Notification.Register();
        Assert.True((bool)native.Last("localNotification")[3]!);
        Assert.Single(client.Notification.RepeatDayMessage);
    }

    [Fact]
    public void Send_schedules_once_and_repeats_are_added_once()
    {
        var (client, native) = StartWithFake();
        var info = new NotificationInfo { Title = "t", Message = "m", Time = new NotificationTime { AddSecond = 60 } };
        client.Notification.Send(info);
        Assert.False((bool)native.Last("localNotification")[3]!);
        // The list may already hold the daily reminder, so the test compares with its starting
        // size instead of a fixed number.
        int before = client.Notification.RepeatDayMessage.Count;
        client.Notification.AddRepeat(info);
        client.Notification.AddRepeat(info);
        Assert.Equal(before + 1, client.Notification.RepeatDayMessage.Count);
    }
}
