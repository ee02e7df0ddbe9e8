/*
 * Tests the dialogs and the stack they open on, along with the board's sliding bars. A test opens
 * a dialog with its static Show, steps two frames so that it is on the stack, fetches it with
 * ModMenu's Top and then taps its buttons by path. The groups of the top page count what is open:
 * the board is the first, so a single group means no dialog is left. Several tests overlap two
 * closings on purpose; they tap with a last argument of 1, which returns while the closing
 * animation still runs.
 */
using BriskUI;
using GameClient;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class DialogTests : IDisposable
{
    /// <summary>
    /// Built with the test class, so a test starts in a running game; the guide test disposes it
    /// and puts its own in its place.
    /// </summary>
    private GameScene _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Twice the allowed time away earns no more than the allowed time. The text still names the
    /// full time away next to the cap, both in minutes.
    /// </summary>
    [Fact]
    public void OfflineDialogCapsTheTimeAndTheNormalClaimPaysOnceAndCloses()
    {
        int cap = GameData.MaxOfflineTime;
        OfflineDialog.Show(cap * 2L);
        _game.Host.Step(2);
        var d = ModMenu.Ins!.Top<OfflineDialog>()!;
        Assert.True(ModMenu.Ins.IsDialogShowed);
        Assert.Equal(LandMod.Ins.GetEarningByTime(cap, 1f), d.Coin);
        Assert.Equal(GameScene.T("OFFLINEDIALOG_ONUISHOWARGS", cap * 2 / 60, cap / 60), d.offLineTimeText.Text);
        Assert.Equal(1f, d.timeProgress.NormalizedValue);

        // Read with the dialog already open: showing it pays nothing, the claim does.
        var love = _game.Data.TotalLove;
        _game.Tap(d, "Content/NormalBtn");
        Assert.Equal(love + d.Love, _game.Data.TotalLove);
        Assert.False(ModMenu.Ins.IsDialogShowed);
    }

    /// <summary>
    /// 90 seconds show as 90 / 60 = 1 whole minute, yet the love is worked out from all 90 seconds.
    /// </summary>
    [Fact]
    public void OfflineDialogShowsWholeMinutesAndTheVideoPaysDoubleOnlyWhenItEnds()
    {
        OfflineDialog.Show(90L);
        _game.Host.Step(2);
        var d = ModMenu.Ins!.Top<OfflineDialog>()!;
        Assert.Equal(GameScene.T("OFFLINEDIALOG_ONUISHOWARGS", 1, GameData.MaxOfflineTime / 60), d.offLineTimeText.Text);
        Assert.Equal(GameData.Ins.GetLoveByTime(90, 1f), d.Love);
        var love = _game.Data.TotalLove;
        // Kept aside because the dialog is gone by the time the doubled amount is checked.
        var owed = d.Love;
        _game.Tap(d, "Content/DoubleBtn");
        _game.Wait(1f);
        // One second in, the break is still running: nothing is paid and the dialog stays beneath
        // it. The five seconds that follow take it past its end.
        Assert.Equal(love, _game.Data.TotalLove);
        Assert.NotNull(ModMenu.Ins.Top<OfflineDialog>());
        _game.Wait(5f);
        Assert.Equal(love + owed * 2, _game.Data.TotalLove);
        Assert.Null(ModMenu.Ins.Top<OfflineDialog>());
    }

    [Fact]
    public void TheMusicThatPlaysRestsThroughARewardBreak()
    {
        var audio = AudioManager.Ins!;
        // The tune plays on the game-sound channel and the sea under it on the music channel.
        Assert.True(audio.gameSoundPlayer.IsPlaying);
        Assert.True(audio.musicPlayer.IsPlaying);
        RewardBreakOverTheOfflineDialog();
        Assert.False(audio.gameSoundPlayer.IsPlaying);
        Assert.False(audio.musicPlayer.IsPlaying);
        _game.Wait(5f);
        Assert.True(audio.gameSoundPlayer.IsPlaying);
        Assert.True(audio.musicPlayer.IsPlaying);

        // A channel that was silent before the break stays so.
        audio.musicPlayer.Pause();
        // The second break starts with the music channel paused, so its end may wake the
        // game-sound channel alone.
        RewardBreakOverTheOfflineDialog();
        _game.Wait(5f);
        Assert.True(audio.gameSoundPlayer.IsPlaying);
        Assert.False(audio.musicPlayer.IsPlaying);
    }

    /// <summary>
    /// Returns with the break one second in and still running; the caller has to wait it out before
    /// opening another.
    /// </summary>
    private void RewardBreakOverTheOfflineDialog()
    {
        OfflineDialog.Show(90L);
        _game.Host.Step(2);
        _game.Tap(ModMenu.Ins!.Top<OfflineDialog>()!, "Content/DoubleBtn");
        _game.Wait(1f);
    }

    /// <summary>
    /// Opens two dialogs over the board and closes them one at a time, recording what the board is
    /// told. It should hear one pause when the first opens and one resume when the last is gone.
    /// </summary>
    [Fact]
    public void TheBackKeyClosesOneDialogAndTheBoardHearsThePauseAndResume()
    {
        var calls = new List<string>();
        var probe = new StackProbe(calls);
        _game.Board.GameObject.AddBehaviour(probe);
        // The first group is the board's. The probe is added to that group's own list so that it
        // receives the stack's calls for the board.
        var group = ModMenu.Ins!.Pages.Peek().Groups.First!.Value;
        group.Items[0].UiStackBehaviours.Add(probe);

        QualityDialog.Show(QualityGrade.Low);
        _game.Host.Step(2);
        // The quality is Low beforehand, so picking High later is a real change.
        Assert.Equal(QualityGrade.Low, _game.Data.CurrentQuality);
        UnlockDialog.Show(_game.Land(0));
        _game.Host.Step(2);
        // The board, the quality dialog and the unlock dialog. The second dialog brings no second
        // pause, as the board was already covered.
        Assert.Equal(3, ModMenu.Ins.Pages.Peek().Groups.Count);
        Assert.Equal(new[] { "pause:False" }, calls);

        _game.Host.PressKey(Key.Escape);
        _game.Host.Step(2);
        Assert.Equal(2, ModMenu.Ins.Pages.Peek().Groups.Count);
        Assert.NotNull(ModMenu.Ins.Top<QualityDialog>());
        // One dialog still covers the board after the first Escape, so no resume may have come
        // yet.
        Assert.Equal(new[] { "pause:False" }, calls);

        var item = ModMenu.Ins.Top<QualityDialog>()!.GameObject.FindDeep("Quality_High")!;
        _game.Tap(item);
        Assert.Equal(QualityGrade.High, _game.Data.CurrentQuality);
        Assert.Equal(GameScene.T("SuccessSet"), _game.Toast);
        Assert.False(ModMenu.Ins.IsDialogShowed);
        Assert.Equal(new[] { "pause:False", "resume:False" }, calls);
    }

    [Fact]
    public void TheBackKeyLeavesARewardBreakWithoutClosingTheDialogUnderIt()
    {
        QualityDialog.Show(QualityGrade.Low);
        _game.Host.Step(2);
        // Starts as null so that an unanswered callback shows: Assert.False on a nullable bool
        // fails for null as well as for true.
        bool? watched = null;
        RewardBreak.Open(done => watched = done);
        _game.Host.Step(2);

        _game.Host.PressKey(Key.Escape);
        _game.Host.Step(2);
        Assert.False(watched);
        Assert.NotNull(ModMenu.Ins!.Top<QualityDialog>());

        // With the break gone the key closes the dialog again.
        _game.Host.PressKey(Key.Escape);
        _game.Host.Step(2);
        Assert.Null(ModMenu.Ins.Top<QualityDialog>());
    }

    /// <summary>
    /// Two closings meet on one dialog: the close button's, which waits for its animation, and the
    /// immediate one from picking a grade. The late one must find nothing left to close, or it
    /// would take the board off the stack.
    /// </summary>
    [Fact]
    public void AClosingDialogThatShutsAnotherWayDoesNotCloseTheBoardAfterIt()
    {
        QualityDialog.Show(QualityGrade.Low);
        _game.Host.Step(2);
        var dialog = ModMenu.Ins!.Top<QualityDialog>()!.GameObject;

        // The close button's card animation is running when a grade is picked, which closes the dialog itself.
        _game.Tap(dialog.FindDeep("CloseBtn")!, 1);
        _game.Tap(dialog.FindDeep("Quality_High")!, 1);
        // Long enough for the close button's animation to end and its late close to be tried.
        _game.Wait(0.5f);
        Assert.Same(_game.Board, MainBoard.Ins);
        Assert.Single(ModMenu.Ins.Pages.Peek().Groups);
    }

    /// <summary>
    /// The close button's animation ends when another dialog is already on top. The close must
    /// apply to the dialog whose button was pressed and not to whatever is topmost.
    /// </summary>
    [Fact]
    public void ADialogOpenedDuringACloseButtonsAnimationIsNotTheOneClosed()
    {
        UnlockDialog.Show(_game.Land(0));
        _game.Host.Step(2);
        var unlock = ModMenu.Ins!.Top<UnlockDialog>()!;
        _game.Tap(unlock, "Content/CloseBtn", 1);
        QualityDialog.Show(QualityGrade.Low);
        _game.Wait(0.5f);
        // Asking for UIBehaviour accepts any kind of dialog, so this checks which one is really on
        // top.
        Assert.IsType<QualityDialog>(ModMenu.Ins.Top<UIBehaviour>());

        // Once the suggestion is gone, the dialog whose close was pressed goes too.
        _game.Host.PressKey(Key.Escape);
        _game.Wait(0.5f);
        Assert.True(unlock.IsDestroyed);
        Assert.False(ModMenu.Ins.IsDialogShowed);
    }

    /// <summary>
    /// Writes each stack call down as text in the list it is given, so one comparison covers the
    /// kind, number and order of the calls, as in "pause:False".
    /// </summary>
    private sealed class StackProbe(List<string> calls) : UIBehaviour
    {
        public override void OnUIPause(bool cover) => calls.Add("pause:" + cover);
        public override void OnUIResume(bool fromCover) => calls.Add("resume:" + fromCover);
    }

    [Fact]
    public void UnlockDialogRefusalStaysOpenAndSuccessClosesItBeforeTheDoneScreen()
    {
        // Too little for the first land, so the unlock is refused with a toast and the dialog
        // stays for another try.
        _game.Data.TotalCoin = 10;
        UnlockDialog.Show(_game.Land(0));
        _game.Host.Step(2);
        var d = ModMenu.Ins!.Top<UnlockDialog>()!;
        Assert.Equal(_game.Land(0).Name, d.landName.Text);
        // Counts the active cells only, so hidden ones under the same parent do not matter.
        Assert.Equal(_game.Land(0).UnlockAnimals.Count, d.animalParent.Children.Count(c => c.ActiveSelf));
        _game.Tap(d, "Content/UnlockBtn");
        Assert.Equal(GameScene.T("UI_ANIMALITEM_BUYCLICK_1"), _game.Toast);
        Assert.Same(d, ModMenu.Ins.Top<UnlockDialog>());

        // The close button plays the card's closing pop, then closes once however often it is pressed.
        _game.Tap(d, "Content/CloseBtn", 1);
        _game.Tap(d, "Content/CloseBtn", 1);
        Assert.Same(d, ModMenu.Ins.Top<UnlockDialog>());
        _game.Wait(0.3f);
        Assert.Null(ModMenu.Ins.Top<UnlockDialog>());
        // If the two presses had closed twice, the board would have gone along with the dialog.
        Assert.Single(ModMenu.Ins.Pages.Peek().Groups);
        UnlockDialog.Show(_game.Land(0));
        _game.Host.Step(2);
        d = ModMenu.Ins.Top<UnlockDialog>()!;

        _game.Data.TotalCoin = 1_000_000;
        _game.Tap(d, "Content/UnlockBtn");
        Assert.True(_game.Land(0).IsUnlock);
        Assert.Null(ModMenu.Ins.Top<UnlockDialog>());
        Assert.NotNull(ModMenu.Ins.Top<UnlockDone>());
        // The board and the done screen: the unlock dialog has left the stack and is not merely
        // covered.
        Assert.Equal(2, ModMenu.Ins.Pages.Peek().Groups.Count);
    }

    [Fact]
    public void HideAndShowMoveTheBarsAndTheAutoShowBringsThemBack()
    {
        var board = _game.Board;
        // The resting heights are read before the bars move, to compare with after their return.
        float top = Motion.LocalY(board.topObj), tab = Motion.LocalY(board.tabObj);
        _game.Board.HideUI(true, 0.5f);
        _game.Wait(0.6f);
        Assert.True(board.IsHideUI);
        // The last argument is the number of decimal places compared, which allows for rounding at
        // the end of the slide.
        Assert.Equal(1300, Motion.LocalY(board.topObj), 1);
        Assert.Equal(-1800, Motion.LocalY(board.tabObj), 1);
        // With the 0.6 seconds before, the bars are back by 3.7 seconds after the hide without any
        // call from the test.
        _game.Wait(3.1f);
        Assert.False(board.IsHideUI);
        Assert.Equal(top, Motion.LocalY(board.topObj), 1);
        Assert.Equal(tab, Motion.LocalY(board.tabObj), 1);
    }

    [Fact]
    public void AnUnfinishedGuideLocksTheTabBarAndLeavesTheCardEmpty()
    {
        // The scene built with the class has to be closed before another starts with the tutorial
        // unfinished.
        _game.Dispose();
        // At the tutorial's first upgrade, where the land button is the one thing to press.
        _game = new GameScene("""{"IsGuideDone": false, "TotalCoin": "5000"}""",
            saved: new Dictionary<string, string> { [UI.Guide.GuideMod.SaveKey] = """{"CurrentGuide":3}""" });
        Assert.False(GameData.IsGuideDone);
        Assert.Null(SimpleLandItem.Ins.Info);
        _game.Wait(0.6f);
        _game.Tap(_game.Board.landBtnObj);
        _game.Wait(0.5f);
        _game.Tap(_game.Tabs.tabBottom.produce.GameObject);
        // The tap on the produce tab must be ignored during the tutorial, so the land list stays
        // in view.
        Assert.True(_game.Tabs.landObj.ActiveSelf);
        Assert.False(_game.Tabs.produceObj.ActiveSelf);

        // The board's guide reveals slide each part back to its place.
        _game.Tabs.CloseTab(0);
        _game.Host.Step(2);
        _game.Board.OnlyShowCoin();
        Assert.False(_game.Board.landBtnObj.ActiveSelf);
        _game.Board.ShowLandBtn();
        // The button is put 400 below its place at once and then slides up, reaching 0 within the
        // 0.6 seconds waited below.
        Assert.Equal(-400, Motion.LocalY(_game.Board.landBtnObj), 1);
        _game.Wait(0.6f);
        Assert.Equal(0, Motion.LocalY(_game.Board.landBtnObj), 1);
        Assert.True(_game.Board.landBtnObj.ActiveSelf);
    }

    /// <summary>
    /// The panel is opened with a delay of 3 seconds. At about 2.5 seconds it must not have moved,
    /// and at about 3.5 it must have arrived at 0.
    /// </summary>
    [Fact]
    public void EarningBoostSlidesInAfterItsDelayAndClosingBringsTheBoardBack()
    {
        var animal = _game.Land(0).AnimalInfos[0];
        _game.Board.HideUI(false, 0.1f);
        EarningUpDialog.Show(new EarningUpInfo(animal), 3f);
        _game.Host.Step(2);
        var d = ModMenu.Ins!.Top<EarningUpDialog>()!;
        Assert.Equal(animal.Name, d.nameText.Text);
        // The parked height is kept so that the next check can tell waiting from a slide already
        // begun.
        float away = Motion.LocalY(d.content);
        Assert.True(away < -1000);
        _game.Wait(2.5f);
        Assert.Equal(away, Motion.LocalY(d.content), 1);
        _game.Wait(1f);
        Assert.Equal(0, Motion.LocalY(d.content), 1);
        _game.Tap(d, "Content/OkBtn");
        _game.Wait(0.5f);
        Assert.Null(ModMenu.Ins.Top<EarningUpDialog>());
        Assert.False(_game.Board.IsHideUI);
    }

    /// <summary>
    /// The names choose the branch in the test below and are also compared with the type of the
    /// panel opened. A new name needs its own branch, as any other text opens UnlockDone.
    /// </summary>
    public static TheoryData<string> SlidingDialogs => new() { "EarningUpDialog", "UnlockDone" };

    [Theory]
    [MemberData(nameof(SlidingDialogs))]
    public void ADialogOpenedOverASlidingOutPanelStaysAndTheSlidingOneStillCloses(string which)
    {
        _game.Board.HideUI(false, 0.1f);
        if (which == "EarningUpDialog") EarningUpDialog.Show(new EarningUpInfo(_game.Land(0).AnimalInfos[0]), 0f);
        else UnlockDone.Show(_game.Land(0));
        // Gives either panel time to slide in before its OkBtn is tapped.
        _game.Wait(3.6f);
        var sliding = ModMenu.Ins!.Top<UIBehaviour>()!;
        Assert.Equal(which, sliding.GetType().Name);

        // The quality suggestion arrives while the panel slides away.
        _game.Tap(sliding, "Content/OkBtn", 1);
        QualityDialog.Show(QualityGrade.Low);
        _game.Wait(0.8f);
        var quality = ModMenu.Ins.Top<UIBehaviour>();
        // The newcomer must survive the end of the slide, which closes the panel beneath it.
        Assert.IsType<QualityDialog>(quality);

        _game.Tap(quality!, "Content/CloseBtn");
        _game.Wait(0.8f);
        Assert.False(ModMenu.Ins.IsDialogShowed);
        // Closing the quality dialog must leave nothing behind: the panel is destroyed, not just
        // hidden, and the board has its bars back.
        Assert.True(sliding.IsDestroyed);
        Assert.False(_game.Board.IsHideUI);
    }
}
