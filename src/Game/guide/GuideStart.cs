using GameClient;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>
/// The tutorial's place among the game modules. The game state adds the tutorial during its own load, which
/// would put the tutorial's start after every module's; this stands between the sign-in and the lands, so that
/// when loading is done the handlers run in their order: offline earnings and quality, sign-in, tutorial,
/// unlock marker.
/// </summary>
public sealed class GuideStart : Behaviour, ILoadsAhead
{
    private bool _subscribed;

    /// <summary>Takes its place when the modules load ahead of the world's first frame, as they do in the game.</summary>
    public void LoadAhead()
    {
        if (_subscribed) return;
        _subscribed = true;
        LoadingPanel.LoadingDone += StartGuide;
    }

    protected override void Start() => LoadAhead();

    protected override void OnDestroy() => LoadingPanel.LoadingDone -= StartGuide;

    private static void StartGuide() => GuideMod.Running?.StartGuide();
}
