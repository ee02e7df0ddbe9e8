/*
 * Plays the whole tutorial on a headless game through GuidePlayer, which presses only what the
 * overlays point at. The full run and the quitting test keep one temporary data directory across
 * several sessions, so each new player starts from what the previous one saved. A session
 * therefore has to be disposed before the next opens on that directory, and the directory is
 * deleted only after the last one. The love test needs a single session and no saved state.
 */
using BriskUI;
using GameClient;
using UI;
using UI.Guide;
using Xunit.Abstractions;

namespace Hearthlands.Tests.Guide;

public sealed class GuideRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// A fixed clock lets the second session start exactly one hour after the first, so the time
    /// away does not depend on the machine.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 6, 10, 9, 0, 0, TimeSpan.Zero);

    /// <summary>Portrait as the game opens, and a wide window: the pointers find their elements in both.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void ANewPlayerFollowingThePointersFinishesTheTutorialInTimeAndTheGameOpensUp(int width, int height)
    {
        // Both sessions of the run share this directory. They are disposed inside Play, even when
        // an assertion fails, so the deletion below comes after the game is closed.
        string dir = Directory.CreateTempSubdirectory("hearth-guide-").FullName;
        try
        {
            Play(dir, width, height);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private void Play(string dir, int width, int height)
    {
        // The block ends before the second player is made, which closes the first game before its
        // saves are read again.
        using (var player = new GuidePlayer(dir, width, height, Start))
        {
            Assert.Equal(GuideStep.UnlockLand, player.Step);
            // A fresh game shows the coin counter alone.
            var board = MainBoard.Ins!;
            // ActiveSelf reads each button's own flag, so a hidden parent cannot make this pass.
            // The check after the tutorial uses ActiveInHierarchy, which needs the parents to be
            // active too.
            Assert.All(new[] { board.btnObj, board.landBtnObj, board.animalBtnObj, board.produceBtnObj }, b => Assert.False(b.ActiveSelf));
            Assert.True(board.coinObj.ActiveInHierarchy);

            // The limit is 1200 seconds of play, above the 900 asserted below, so a run that is
            // merely slow fails on its pacing with the step times printed, while a stuck one
            // throws here.
            player.Play(20 * 60);
            // Written before the assertions so that a failing run still shows when each step
            // appeared.
            foreach (var (step, t) in player.Shown.OrderBy(kv => kv.Key)) output.WriteLine($"{(int)step,2} {step,-16} {t,7:F1} s");
            Assert.True(GameData.IsGuideDone);
            Assert.Equal(GuideStep.CompleteGuide, player.Step);
            // Both sequences are in step order, so one step that was skipped or never seen on
            // screen breaks the equality.
            Assert.Equal(Enum.GetValues<GuideStep>(), player.Shown.Keys.Order());

            // Pacing: the whole tutorial within 15 minutes of play, and the wait for coins within 2.
            float total = player.Shown[GuideStep.CompleteGuide];
            // Measured from one overlay appearing to the next, so it covers the earning of the
            // coins and any delay before the next step shows.
            float coinWait = player.Shown[GuideStep.BuyAnimal] - player.Shown[GuideStep.WaitCoin];
            output.WriteLine($"total {total:F0} s, coin wait {coinWait:F0} s");
            Assert.InRange(total, 0, 15 * 60);
            Assert.InRange(coinWait, 0, 120);

            // The world and the board open up: both gift boxes, the marker of the next land, every button.
            int qualityChecks = player.Engine.Log.Lines.Count(l => l.Text.StartsWith("平均帧率=>", StringComparison.Ordinal));
            // The log lines are counted before these three seconds pass. Counting afterwards would
            // include the new measurement and break the comparison at the end.
            player.Host.StepSeconds(3f);
            Assert.True(AnimalController.Ins.giftBox!.IsShow);
            Assert.True(AnimalController.Ins.loveBox!.IsShow);
            Assert.True(LandUnlockBtn.Ins.IsShow && LandUnlockBtn.Ins.GameObject.ActiveInHierarchy);
            Assert.Equal(2, LandUnlockBtn.Ins.Info!.Data.ID);
            Assert.True(board.btnObj.ActiveInHierarchy);
            Assert.All(new[] { board.landBtnObj, board.animalBtnObj, board.produceBtnObj }, b => Assert.True(b.ActiveInHierarchy));
            Assert.True(board.ScreenButtons["Setting"].ActiveInHierarchy);
            // The graphics check has measured the frame rate once more.
            Assert.Equal(qualityChecks + 1, player.Engine.Log.Lines.Count(l => l.Text.StartsWith("平均帧率=>", StringComparison.Ordinal)));
        }

        // An hour away: the finished tutorial no longer holds back the offline earnings.
        using (var back = new GuidePlayer(dir, width, height, Start.AddHours(1)))
        {
            Assert.True(GameData.IsGuideDone);
            // GuideMod is not created at all for a finished tutorial, so code that runs after it
            // must ask HasIns before using Ins.
            Assert.False(GuideMod.HasIns);
            back.Host.StepSeconds(2f);
            Assert.NotNull(ModMenu.Ins!.Top<OfflineDialog>());
        }
    }

    /// <summary>Quitting at each step the tutorial takes back, and at two it keeps, then starting again.</summary>
    [Fact]
    public void QuittingAtAStepAndStartingAgainCarriesOnWhereTheResumeTableSays()
    {
        (GuideStep Quit, GuideStep Resume)[] stops =
        [
            (GuideStep.UnlockDialog, GuideStep.UnlockLand),
            (GuideStep.WaitCoin, GuideStep.WaitCoin),
            (GuideStep.BuyAnimal1, GuideStep.BuyAnimal),
            (GuideStep.GiftBox, GuideStep.GiftBox),
            (GuideStep.GiftBox1, GuideStep.GiftBox),
            (GuideStep.UnlockDialog2, GuideStep.UnlockLand2),
            (GuideStep.BuyAnimal3, GuideStep.BuyAnimal2),
            (GuideStep.AnimalLoveTip1, GuideStep.AnimalLoveTip1),
            (GuideStep.EvolveLand1, GuideStep.EvolveLand),
            (GuideStep.CloseProduce, GuideStep.OpenProduce),
        ];
        // The directory lives through all the stops, so each session continues the same saved game
        // instead of starting a new one.
        string dir = Directory.CreateTempSubdirectory("hearth-guide-").FullName;
        var player = new GuidePlayer(dir);
        try
        {
            // The stops are in the order the tutorial reaches them, because each session plays
            // forward from where the last resumed. Quitting at GiftBox1 resumes at GiftBox, for
            // example, and the next round plays on from there to UnlockDialog2.
            foreach (var (quit, resume) in stops)
            {
                // Play returns as soon as the step is on screen, before anything is pressed for
                // it, so the quit falls in the middle of the action.
                player.Play(20 * 60, quit);
                player.Dispose();
                player = new GuidePlayer(dir);
                Assert.Equal(resume, player.Step);
                Assert.True(player.Guide!.IsShowing);
                // The overlay's object name lacks the slash of its path: Guide4UpLandTip1 becomes
                // Guide/4UpLandTip1 before the two are compared.
                Assert.Equal(GuideMod.OverlayPath(resume), ModMenu.Ins!.Top<GuideOverlay>()!.GameObject.Name.Replace("Guide", "Guide/"));
                var board = MainBoard.Ins!;
                // What earlier steps revealed is there again.
                Assert.Equal(resume >= GuideStep.UpLand, board.landBtnObj.ActiveSelf);
                // Equality checks both directions: the button must be back from BuyAnimal onwards
                // and must still be hidden at earlier steps.
                Assert.Equal(resume >= GuideStep.BuyAnimal, board.animalBtnObj.ActiveSelf);
                // At GiftBox itself the right side is true whatever the box does, so its
                // visibility is left open there and the camera lock is checked instead.
                Assert.Equal(resume >= GuideStep.GiftBox, AnimalController.Ins.giftBox!.IsShow || resume == GuideStep.GiftBox);
                if (resume == GuideStep.GiftBox) Assert.True(CameraController.Ins.cameraLocked);
            }

            // Finishing from the last resumed step shows that the repeated restarts left the save
            // playable to the end.
            player.Play(20 * 60);
            Assert.True(GameData.IsGuideDone);
        }
        finally
        {
            // The variable holds the latest session here, since the loop disposes each earlier one
            // before replacing it.
            player.Dispose();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheEvolveHintTellsWhetherTheLoveIsThereAsLoveComesAndGoes()
    {
        using var player = new GuidePlayer();
        player.Play(20 * 60, GuideStep.EvolveLand2);
        var overlay = ModMenu.Ins!.Top<GuideOverlay>()!;
        Assert.Equal(BriskPlugin.Localization.LString.Guide_EvolveLand2, overlay.textKey);
        // The land list opens where the pointer shows: the evolve hint points at the second land's evolve button.
        player.Host.StepSeconds(1f);
        // The hole is in the interface's reference units while the tap takes screen pixels, hence
        // the scale factor.
        player.Host.Input.TapPixels(overlay.Hole!.Value.Center * player.Engine.Ui.ScaleFactor);
        player.Host.StepSeconds(1f);
        Assert.False(WaitEvolveLand.Ins.IsOpenTab);
        var row = (LandItem)TabContent.Ins.LandItems![1];
        // The hole is read again because the pointer has moved to the row's button since the tap.
        // Index 1 is the second land, and up to 30 reference units between the centres are
        // accepted.
        Assert.True(System.Numerics.Vector2.Distance(Hearth.Platform.UiRoot.GetReferenceRect(row.evolveBtn).Center, overlay.Hole!.Value.Center) < 30f);

        var data = GameData.Ins;
        // Taking away exactly the current total leaves zero love, whatever was earned on the way.
        data.ChangeLove(-data.TotalLove);
        player.Host.Step(2);
        Assert.Equal(BriskPlugin.Localization.LString.EvolveLand2_NotEnoughTip, overlay.textKey);
        data.ChangeLove(100000);
        player.Host.Step(2);
        Assert.Equal(BriskPlugin.Localization.LString.EvolveLand2_EnoughTip, overlay.textKey);
    }
}
