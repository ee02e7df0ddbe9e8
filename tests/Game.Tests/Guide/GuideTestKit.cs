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

    /// <summary>The tutorial set aside for a test of something else: nothing of it on screen, the board whole.</summary>
    public static void Aside(Hearthlands.Tests.Ui.GameScene game)
    {
        var guide = GuideMod.Ins;
        if (guide.IsShowing) guide.HideGuide(guide.CurrentGuide, GuideMod.NoAdvance);
        game.Board.ShowOtherBtn();
        if (UI.CameraController.HasIns) UI.CameraController.Ins.cameraLocked = false;
        game.Wait(1f);
    }
}
