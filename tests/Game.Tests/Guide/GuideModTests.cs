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
    [InlineData("""{"CurrentGuide":0}""", GuideStep.UnlockLand)]
    [InlineData("""{"CurrentGuide":30}""", GuideStep.UnlockLand)]
    [InlineData("""{"CurrentGuide":"twelve"}""", GuideStep.UnlockLand)]
    public void TheStepResumesAsSavedAndAnythingElseStartsAtTheFirst(string? saved, GuideStep expected)
    {
        using var temp = new TempEngine();
        if (saved != null) PlayerPrefsAES.SetString(GuideMod.SaveKey, saved);
        var guide = new SceneObject("Guide").AddBehaviour<GuideMod>();
        temp.Engine.Step();
        Assert.True(guide.IsLoad);
        Assert.Equal(expected, guide.CurrentGuide);
    }

    [Fact]
    public void AShownStepClosesOnlyForItsOwnReportAndTheNextStepIsKeptAtOnce()
    {
        using var game = new GameScene("""{"IsGuideDone": false, "TotalCoin": "5000"}""",
            saved: new Dictionary<string, string> { [GuideMod.SaveKey] = """{"CurrentGuide":2}""" },
            prepare: e => e.Resources.RegisterTemplate(GuideMod.OverlayPath(GuideStep.UpLand), ProbeScreen.Template("UpLand")));
        var guide = GuideMod.Ins;
        Assert.Equal((GuideStep.UnlockDialog, false), (guide.CurrentGuide, guide.IsShowing));

        // Unlocking the first land and closing the unlock-done screen moves step 2 on to 3 and shows its overlay.
        game.Tap(game.Board.landBtnObj);
        game.Wait(0.5f);
        var row = (LandItem)game.Tabs.LandItems![0];
        game.Tap(row, "Lock/UnlockBtn");
        game.Wait(3.6f);
        game.Tap(ModMenu.Ins!.Top<UnlockDone>()!, "Content/OkBtn");
        game.Wait(1f);
        Assert.Equal((GuideStep.UpLand, true), (guide.CurrentGuide, guide.IsShowing));
        Assert.Equal("""{"CurrentGuide":3}""", PlayerPrefsAES.GetString(GuideMod.SaveKey, null));
        Assert.Equal("UpLand", ModMenu.Ins.Top<ProbeScreen>()!.Name);

        // Reports of other steps change nothing while step 3 shows.
        guide.HideGuide(GuideStep.UnlockLand, 0f);
        guide.HideGuide(GuideStep.UpLandTo5, 0f);
        Assert.Equal((GuideStep.UpLand, true), (guide.CurrentGuide, guide.IsShowing));

        // Raising the land to level 2 is step 3's own report: its overlay closes, step 4 is kept at once and
        // shown 0.2 s later (this game has no overlay for it).
        const string noOverlay = "GuideMod.ShowGuide: no overlay at Guide/4UpLandTip1";
        game.Host.Input.TapOn(row.GameObject.Find("Unlock/UpBtn")!);
        game.Host.Step();
        Assert.Equal(2, game.Land(0).Level);
        Assert.Null(ModMenu.Ins.Top<ProbeScreen>());
        Assert.Equal((GuideStep.UpLandTip1, false), (guide.CurrentGuide, guide.IsShowing));
        Assert.Equal("""{"CurrentGuide":4}""", PlayerPrefsAES.GetString(GuideMod.SaveKey, null));
        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.Text == noOverlay);
        game.Wait(0.3f);
        Assert.Contains(game.Engine.Log.Lines, l => l.Text == noOverlay);
    }
}
