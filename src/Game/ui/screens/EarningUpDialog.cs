using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>The earning-boost dialog. Its screen is built elsewhere; until it is attached, Show only logs.</summary>
public partial class EarningUpDialog
{
    /// <summary>What opens the dialog with its record and delay in seconds.</summary>
    public static Action<EarningUpInfo, float>? Handler { get; set; }

    public static void Show(EarningUpInfo info, float delay)
    {
        if (Handler == null) Debug.Log($"EarningUpDialog.Show: no dialog attached ({info.Name}, {delay}s)");
        else Handler(info, delay);
    }
}
