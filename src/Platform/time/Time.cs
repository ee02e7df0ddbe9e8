namespace Hearth.Platform;

/// <summary>
/// The engine's clocks. Scaled time follows the time scale (0 freezes the world); unscaled time is real time
/// since start. The headless backend advances both by a fixed step; the window backend by the real frame time.
/// The running totals are kept in double precision: a game is left running for weeks, and a single-precision
/// clock stops counting 1/60 s frames after a few days.
/// </summary>
public sealed class GameTime
{
    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Scaled seconds of the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds of the last frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }

    /// <summary>Longest real frame the world is advanced by at once (a stall is not a leap).</summary>
    public float MaxDelta { get; set; } = 0.25f;

    internal void Advance(float realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0f, MaxDelta);
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = realDelta * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static access to the running engine's clocks, for game code.</summary>
public static class Time
{
    private static GameTime T => Engine.Require().Time;

    /// <summary>Scaled seconds since start.</summary>
    public static double Seconds => T.Time;
    public static float DeltaTime => T.DeltaTime;

    /// <summary>Real seconds since start.</summary>
    public static double UnscaledSeconds => T.UnscaledTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static long FrameCount => T.FrameCount;

    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }
}
