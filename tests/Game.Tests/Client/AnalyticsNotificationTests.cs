using BriskPlugin.Data.Json;
using GameClient;

namespace Hearthlands.Tests.Clients;

public sealed class AnalyticsNotificationTests : ClientTestBase
{
    private List<JObject> Lines() =>
        File.ReadAllLines(Path.Combine(Dir, DesktopAnalytics.FileName)).Select(l => JObject.Parse(l)!).ToList();

    [Fact]
    public void Events_are_written_with_texts_and_numbers_kept_and_other_values_as_text()
    {
        StartClient(new DesktopNative());
        Frames(2);
        StatEvent.Setting.Trigger("音乐", true);
        StatEvent.Diamond.Trigger(new Dictionary<string, object> { ["钻石总数消耗"] = 0, ["x"] = 2.5, ["big"] = new System.Numerics.BigInteger(12345678901234567890UL) });
        StatEvent.Guide.Trigger();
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
        Assert.True(lines[4]["params"].IsNone);
    }

    [Fact]
    public void The_analytics_setting_turns_the_file_off()
    {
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
        Assert.Equal(15, StatEvent.All.Select(e => e.ID).Distinct().Count());
    }

    [Fact]
    public void Notification_times_are_fixed_hours_today_or_seconds_from_now()
    {
        var now = new DateTimeOffset(2026, 12, 23, 14, 25, 30, TimeSpan.FromHours(8));
        var later = new NotificationTime { AddSecond = 7200 };
        Assert.Equal(now.AddHours(2).ToUnixTimeMilliseconds(), later.ToUnixMs(now));

        var nine = new NotificationTime { Hour = 9, Minute = 0 };
        Assert.Equal(new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.FromHours(8)).ToUnixTimeMilliseconds(), nine.ToUnixMs(now));
        Assert.Equal(0, nine.Second);

        var thisHour = new NotificationTime();
        thisHour.ToUnixMs(now);
        Assert.Equal((14, 0, 0), (thisHour.Hour, thisHour.Minute, thisHour.Second));
    }

    [Fact]
    public void The_daily_reminder_follows_the_saved_push_option_before_the_world_loads()
    {
        SavedJson.Save(GameData.SaveKey, Obj("{\"PushOption\":false}"));
        var (client, native) = StartWithFake();
        Assert.Empty(client.Notification.RepeatDayMessage);
        client.Notification.Register();
        Assert.Equal(0, native.Count("localNotification"));

        // Turned on in the settings meanwhile: the next trip to the background schedules the reminder.
        SavedJson.Save(GameData.SaveKey, Obj("{\"PushOption\":true}"));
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
        int before = client.Notification.RepeatDayMessage.Count;
        client.Notification.AddRepeat(info);
        client.Notification.AddRepeat(info);
        Assert.Equal(before + 1, client.Notification.RepeatDayMessage.Count);
    }
}
