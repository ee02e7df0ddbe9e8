using GameClient;
using Hearth.Platform;

namespace Hearthlands.Tests;

/// <summary>A clock a test sets by hand, placed in one engine's run: the instant, the time zone and the dice.</summary>
public sealed class FakeClock : GameClock
{
    public DateTimeOffset Time { get; set; } = new(2026, 6, 10, 12, 0, 0, TimeSpan.Zero);

    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Utc;

    /// <summary>The next dice roll; the real dice when null.</summary>
    public Func<double>? Dice { get; set; }

    public override DateTimeOffset Now => Time;

    public override TimeZoneInfo Zone => TimeZone;

    public override double NextRandom() => Dice?.Invoke() ?? base.NextRandom();

    /// <summary>Makes a fake clock the one of the engine's run.</summary>
    public static FakeClock In(Engine engine)
    {
        var clock = new FakeClock();
        Use(engine, clock);
        return clock;
    }
}
