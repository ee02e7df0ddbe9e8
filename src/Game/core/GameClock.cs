namespace GameClient;

/// <summary>
/// The one place the game reads the wall clock, the local time zone and random numbers from, so that tests
/// (and a player's odd device settings) can be reproduced: set <see cref="UtcNow"/>, <see cref="LocalZone"/>
/// or <see cref="Random01"/>, and <see cref="Reset"/> puts the real ones back.
/// </summary>
public static class GameClock
{
    /// <summary>The current instant.</summary>
    public static Func<DateTimeOffset> UtcNow { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>The device's time zone; a day starts at midnight here.</summary>
    public static TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>A uniform random number in [0, 1]; every dice roll of the game draws from it.</summary>
    public static Func<double> Random01 { get; set; } = Random.Shared.NextDouble;

    public static void Reset()
    {
        UtcNow = () => DateTimeOffset.UtcNow;
        LocalZone = TimeZoneInfo.Local;
        Random01 = Random.Shared.NextDouble;
    }
}
