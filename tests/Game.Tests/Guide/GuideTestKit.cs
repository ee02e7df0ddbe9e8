using BriskUI;
using UI.Guide;

namespace Hearthlands.Tests.Guide;

/// <summary>For tests of screens that only ask the tutorial which step it is at.</summary>
internal static class GuideTestKit
{
    /// <summary>Puts the tutorial at a step with nothing of it on screen, as between two steps.</summary>
    public static void Hold(GuideMod guide, GuideStep step)
    {
        if (guide.IsShowing) guide.HideGuide(guide.CurrentGuide, GuideMod.NoAdvance);
        guide.CurrentGuide = step;
    }
}
