using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>The "land unlocked" screen. Its screen is built elsewhere; until it is attached, Show only logs.</summary>
public partial class UnlockDone
{
    /// <summary>What opens the screen.</summary>
    public static Action<LandInfo>? Handler { get; set; }

    public static void Show(LandInfo land)
    {
        if (Handler == null) Debug.Log($"UnlockDone.Show: no screen attached (land {land.Data.ID})");
        else Handler(land);
    }
}
