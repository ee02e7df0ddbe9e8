using Hearth.Platform;

namespace UI;

/// <summary>The daily sign-in dialog. Its screen is built elsewhere; until it is attached, Show only logs.</summary>
public class DailySignDialog
{
    /// <summary>What opens the dialog.</summary>
    public static Action? Handler { get; set; }

    public static void Show()
    {
        if (Handler == null) Debug.Log("DailySignDialog.Show: no dialog attached");
        else Handler();
    }
}
