using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>The world's unlock button over the next land. It is built elsewhere; until it is attached, Show and Hide only log.</summary>
public class LandUnlockBtn
{
    public static Action<LandInfo>? ShowHandler { get; set; }
    public static Action? HideHandler { get; set; }

    public static void Show(LandInfo info)
    {
        if (ShowHandler == null) Debug.Log($"LandUnlockBtn.Show: no button attached (land {info.Data.ID})");
        else ShowHandler(info);
    }

    /// <summary>Hides the button if there is one.</summary>
    public static void Hide()
    {
        if (HideHandler == null) Debug.Log("LandUnlockBtn.Hide: no button attached");
        else HideHandler();
    }
}
