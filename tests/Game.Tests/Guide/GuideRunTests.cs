using BriskUI;
using GameClient;
using UI;
using UI.Guide;
using Xunit.Abstractions;

namespace Hearthlands.Tests.Guide;

public sealed class GuideRunTests(ITestOutputHelper output)
{
    [Fact]
    public void ANewPlayerFollowingThePointersFinishesTheTutorial()
    {
        using var player = new GuidePlayer();
        Assert.Equal(GuideStep.UnlockLand, player.Step);
        player.Play(20 * 60);
        foreach (var (step, t) in player.Shown.OrderBy(kv => kv.Key)) output.WriteLine($"{(int)step,2} {step,-16} {t,7:F1} s");
        output.WriteLine(string.Join("\n", player.Presses));
        Assert.True(GameData.IsGuideDone);
        Assert.Equal(GuideStep.CompleteGuide, player.Step);
        Assert.Equal(Enum.GetValues<GuideStep>(), player.Shown.Keys.Order());
    }
}
