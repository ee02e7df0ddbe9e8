using GameClient;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>Step 6: done as soon as the player has 500 coins, checked at once and then every half second.</summary>
public sealed class WaitCoin : Behaviour
{
    private Routine? _loop;

    protected override void Start()
    {
        if (Check()) return;
        _loop = StartRoutine(Loop());
    }

    private System.Collections.IEnumerator Loop()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(0.5f);
            if (Check()) yield break;
        }
    }

    private static bool Check()
    {
        if (!GameData.HasIns || GameData.Ins.TotalCoin < GuideMod.WaitCoinAmount) return false;
        GuideMod.Running?.HideGuide(GuideStep.WaitCoin, 0.2f);
        return true;
    }

    protected override void OnDisable() => StopRoutine(_loop);
}
