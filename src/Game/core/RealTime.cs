namespace GameClient;

/// <summary>The host's unscaled clock: keeps running while the world is frozen (photo mode).</summary>
public static class RealTime
{
    /// <summary>Real seconds since the game started.</summary>
    public static double time => Hearth.Platform.Time.UnscaledSeconds;

    /// <summary>Real seconds of the last frame.</summary>
    public static float deltaTime => Hearth.Platform.Time.UnscaledDeltaTime;
}
