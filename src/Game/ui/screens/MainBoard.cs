using Hearth.Platform;

namespace UI;

/// <summary>The main board. Its screen is built elsewhere; until it is attached, HideUI only logs.</summary>
public partial class MainBoard
{
    /// <summary>What slides the board away (autoShow, seconds).</summary>
    public static Action<bool, float>? HideUIHandler { get; set; }

    /// <summary>Slides the top bar and tabs away over time seconds; with autoShow they come back 3 s later.</summary>
    public static void HideUI(bool autoShow, float time)
    {
        if (HideUIHandler == null) Debug.Log($"MainBoard.HideUI: no board attached ({autoShow}, {time}s)");
        else HideUIHandler(autoShow, time);
    }
}
