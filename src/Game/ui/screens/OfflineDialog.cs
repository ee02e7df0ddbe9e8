using Hearth.Platform;

namespace UI;

/// <summary>The offline earnings dialog. Its screen is built elsewhere; until it is attached, Show only logs.</summary>
public partial class OfflineDialog
{
    /// <summary>What opens the dialog with the seconds the game was away.</summary>
    public static Action<long>? Handler { get; set; }

    public static void Show(long offlineTime)
    {
        if (Handler == null) Debug.Log($"OfflineDialog.Show: no dialog attached ({offlineTime}s)");
        else Handler(offlineTime);
    }
}
