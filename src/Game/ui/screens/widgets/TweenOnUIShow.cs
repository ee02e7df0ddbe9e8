using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>Replays the element's template tweens each time its screen is shown.</summary>
public sealed class TweenOnUIShow : UIBehaviour
{
    public override void OnUIShow(IReadOnlyList<object?> args)
    {
        foreach (var t in GameObject.GetBehaviours<IDeclarativeTween>()) t.Replay();
    }
}
