using BriskPlugin.Security;
using BriskUI;
using Hearth.Platform;
using Hearthlands.Tests.Core;
using Hearthlands.Tests.Ui;
using UI;
using UI.Guide;

namespace Hearthlands.Tests.Guide;

public sealed class GuideModTests
{
    [Theory]
    [InlineData(null, GuideStep.UnlockLand)]
    [InlineData("{}", GuideStep.UnlockLand)]
    [InlineData("""{"CurrentGuide":8}""", GuideStep.BuyAnimal1)]
    [InlineData("""{"CurrentGuide":29}""", GuideStep.CompleteGuide)]
    public void TheStepResumesAsSaved(string? saved, GuideStep expected)
    {
        using var temp = new TempEngine();
        if (saved != null) PlayerPrefsAES.SetString(GuideMod.SaveKey, saved);
        var guide = new SceneObject("Guide").AddBehaviour<GuideMod>();
        temp.Engine.Step();
        Assert.True(guide.IsLoad);
        Assert.Equal(expected, guide.CurrentGuide);
    }

    [Theory]
    [InlineData("""{"CurrentGuide":0}""")]
    [InlineData("""{"CurrentGuide":30}""")]
    [InlineData("""{"CurrentGuide":"twelve"}""")]
    public void AStepTheTutorialDoesNotHaveIsDamageNotAFreshStart(string saved)
    {
        using var temp = new TempEngine();
        PlayerPrefsAES.SetString(GuideMod.SaveKey, saved);
        var guide = new SceneObject("Guide").AddBehaviour<GuideMod>();
        temp.Engine.Step();
        Assert.False(guide.IsLoad);
        Assert.Contains(GameClient.SaveDamage.Reports, r => r.Key == GuideMod.SaveKey);
        // Never saved over: the player's value is still there to repair.
        temp.Engine.Step();
        Assert.Equal(saved, PlayerPrefsAES.GetString(GuideMod.SaveKey, null));
    }

    [Theory]
    [InlineData(GuideStep.UnlockDialog, false, 0, GuideStep.UnlockLand)]
    [InlineData(GuideStep.UnlockDialog, true, 0, GuideStep.UpLand)]
    [InlineData(GuideStep.WaitCoin, true, 499, GuideStep.WaitCoin)]
    [InlineData(GuideStep.WaitCoin, true, 500, GuideStep.BuyAnimal)]
    [InlineData(GuideStep.BuyAnimal1, true, 0, GuideStep.BuyAnimal)]
    [InlineData(GuideStep.GiftBox1, true, 0, GuideStep.GiftBox)]
    [InlineData(GuideStep.UnlockDialog2, true, 0, GuideStep.UnlockLand2)]
    [InlineData(GuideStep.BuyAnimal3, true, 0, GuideStep.BuyAnimal2)]
    [InlineData(GuideStep.EvolveLand1, true, 0, GuideStep.EvolveLand)]
    [InlineData(GuideStep.CloseProduce, true, 0, GuideStep.OpenProduce)]
    [InlineData(GuideStep.GiftBox, true, 0, GuideStep.GiftBox)]
    [InlineData(GuideStep.AnimalLove, true, 0, GuideStep.AnimalLove)]
    [InlineData(GuideStep.CompleteGuide, true, 0, GuideStep.CompleteGuide)]
    public void AStepLeftHalfWayGoesBackToTheStartOfItsAction(GuideStep saved, bool landZero, int coins, GuideStep resumed) =>
        Assert.Equal(resumed, GuideMod.ResumePoint(saved, landZero, coins));

    /// <summary>
    /// When loading is done the handlers run in their order: offline earnings and the quality check, the sign-in,
    /// the tutorial, the unlock marker — the tutorial, added by the game state during its load, among them.
    /// </summary>
    [Fact]
    public void TheTutorialStartsAmongTheLoadingHandlersBeforeTheUnlockMarker()
    {
        using var game = new GameScene("""{"IsGuideDone": false}""");
        // The handlers stay subscribed: their order is there to read.
        var run = typeof(LoadingPanel).GetNestedType("Run", System.Reflection.BindingFlags.NonPublic)!;
        var state = typeof(Hearth.Platform.RunState).GetMethod("Get")!.MakeGenericMethod(run).Invoke(game.Engine.RunState, null)!;
        var done = (Delegate)run.GetField("LoadingDone")!.GetValue(state)!;
        var order = done.GetInvocationList().Select(d => d.Method.DeclaringType!.Name + "." + d.Method.Name).ToList();
        Assert.Equal(new[] { "GameData.CheckOffline", "GameData.CheckQuality", "DailySign.ShowDialog", "GuideStart.StartGuide", "LandMod.ShowUnlockBtn" }, order);
        // The tutorial's first overlay opened before the marker it points at was offered, and finds it since.
        Assert.Equal(GuideStep.UnlockLand, GuideMod.Ins.CurrentGuide);
        Assert.True(GuideMod.Ins.IsShowing);
        game.Wait(1.5f);
        Assert.NotNull(GuideOverlay.Top!.Hole);
    }

    [Fact]
    public void OnlyTheShownStepsOwnReportCountsAndLevelsTwoAndFiveOnlyAtTheirSteps()
    {
        using var game = new GameScene("""{"IsGuideDone": false, "TotalCoin": "100000"}""",
            saved: new Dictionary<string, string> { [GuideMod.SaveKey] = """{"CurrentGuide":3}""" });
        var guide = GuideMod.Ins;
        Assert.Equal((GuideStep.UpLand, true), (guide.CurrentGuide, guide.IsShowing));
        guide.HideGuide(GuideStep.UnlockLand, 0f);
        guide.HideGuide(GuideStep.UpLandTo5, 0f);
        Assert.Equal((GuideStep.UpLand, true), (guide.CurrentGuide, guide.IsShowing));

        // A land at level 2 is step 3's own report: closed at once, step 4 kept at once and shown 0.2 s later.
        game.Land(0).Unlock(null);
        game.Land(0).Upgrade();
        game.Host.Step();
        Assert.Equal((GuideStep.UpLandTip1, false), (guide.CurrentGuide, guide.IsShowing));
        Assert.Equal("""{"CurrentGuide":4}""", PlayerPrefsAES.GetString(GuideMod.SaveKey, null));
        game.Wait(0.3f);
        Assert.True(guide.IsShowing);
        Assert.Equal("Guide4UpLandTip1", ModMenu.Ins!.Top<GuideOverlay>()!.GameObject.Name);

        // Levels 3 to 5 at another step change nothing.
        for (int i = 0; i < 3; i++) game.Land(0).Upgrade();
        Assert.Equal(5, game.Land(0).Level);
        Assert.Equal((GuideStep.UpLandTip1, true), (guide.CurrentGuide, guide.IsShowing));
    }
}
