using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The one place the game reads the wall clock, the local time zone and random numbers from. Each run of the
/// engine has its own: the device's, unless another was placed in the run with <see cref="Use"/>, so a test (or a
/// player's odd device settings) can be reproduced without reaching any other run.
/// </summary>
public class GameClock
{
    private static readonly GameClock Device = new();

    /// <summary>The current instant.</summary>
    public virtual DateTimeOffset Now => DateTimeOffset.UtcNow;

    /// <summary>The device's time zone; a day starts at midnight here.</summary>
    public virtual TimeZoneInfo Zone => TimeZoneInfo.Local;

    /// <summary>A uniform random number in [0, 1]; every dice roll of the game draws from it.</summary>
    public virtual double NextRandom() => Random.Shared.NextDouble();

    /// <summary>The clock of the current run.</summary>
    public static GameClock Current => Engine.Current?.RunState.Find<GameClock>() ?? Device;

    /// <summary>Makes <paramref name="clock"/> the one every read of time and dice in the engine's run asks.</summary>
    public static void Use(Engine engine, GameClock clock) => engine.RunState.Set(clock);

    /// <summary>The current instant of this run.</summary>
    public static DateTimeOffset UtcNow() => Current.Now;

    /// <summary>This run's time zone.</summary>
    public static TimeZoneInfo LocalZone => Current.Zone;

    /// <summary>A dice roll of this run, uniform in [0, 1].</summary>
    public static double Random01() => Current.NextRandom();
}
