namespace UI;

/// <summary>
/// What the game modules need of the loading screen: whether loading has finished, and the event raised once
/// when it does. The loading screen itself is built elsewhere and calls <see cref="NotifyLoadingDone"/>.
/// </summary>
public partial class LoadingPanel
{
    public static bool IsLoadDone { get; set; }

    /// <summary>Raised once when the world is ready and the main board is open; handlers run in subscription order.</summary>
    public static event Action? LoadingDone;

    public static void NotifyLoadingDone()
    {
        IsLoadDone = true;
        LoadingDone?.Invoke();
    }

    /// <summary>Forgets the state of a finished run (a new world scene, or between tests).</summary>
    public static void ResetLoading()
    {
        IsLoadDone = false;
        LoadingDone = null;
    }
}
