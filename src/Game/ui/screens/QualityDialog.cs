using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>The graphics quality dialog. Its screen is built elsewhere; until it is attached, Show only logs.</summary>
public partial class QualityDialog
{
    /// <summary>What opens the dialog with the suggested grade.</summary>
    public static Action<QualityGrade>? Handler { get; set; }

    public static void Show(QualityGrade grade)
    {
        if (Handler == null) Debug.Log($"QualityDialog.Show: no dialog attached ({grade})");
        else Handler(grade);
    }
}
