using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>Fades the curtain away when its screen shows (or only when it comes back from under a cover).</summary>
public sealed class UIFadeIn : UIBehaviour
{
    public bool onlyOnResume;

    public override void OnUIShow(IReadOnlyList<object?> args)
    {
        if (!onlyOnResume) Black.Ins?.FadeIn(0.5f, null);
    }

    public override void OnUIResume(bool fromCover)
    {
        if (fromCover) Black.Ins?.FadeIn(0.5f, null);
    }
}
