using GameClient;

namespace UI;

/// <summary>Whole-number rolls of the world from the game's shared dice.</summary>
internal static class Dice
{
    /// <summary>Uniform in [0, count); the dice's rare 1.0 counts as the last index.</summary>
    public static int Index(int count) => Math.Clamp((int)(GameClock.Random01() * count), 0, count - 1);
}
