/*
 * Plays the game over several days on one save folder and checks the sign-in dialog, the diamonds
 * it pays, the video that pays again and the analytics written along the way. The tests drive a
 * shared DailyScene: Start opens a run, WaitForDialog steps it until the dialog is on top, and
 * Quit or Crash ends that run before the next Start. xUnit builds a new instance of the class for
 * each test, so each begins on its own folder with 12 diamonds. The expected amounts are running
 * totals from that 12.
 */
using BriskUI;
using GameClient;
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class DailySignTests : IDisposable
{
    private readonly DailyScene _days = new();

    public void Dispose() => _days.Dispose();

    /// <summary>
    /// Indexed by the cycle day counted from 0, as in the last column of Cycle. Index 0 pays 20,
    /// which gives the 12 + 20 = 32 that the other tests expect after a first sign-in.
    /// </summary>
    private static readonly int[] Rewards = [20, 30, 40, 50, 60, 80, 120];

    /// <summary>The day cells as the player sees them: S signed, T today, - still to come.</summary>
    private static string Looks(DailySignDialog d) => string.Concat(d.days.Select(c => c.DayState switch
    {
        SignItem.Signed => 'S',
        SignItem.Today => 'T',
        _ => '-',
    }));

    // Days after the previous start, the cells shown, the cycle day paid.
    public static TheoryData<double, string, int> Cycle => new()
    {
        { 0, "T------", 0 },
        { 1, "ST-----", 1 },
        { 1, "SST----", 2 },
        // Five days away: the streak is broken, the cycle goes on with day 4.
        { 5, "SSST---", 3 },
        { 1, "SSSST--", 4 },
        { 1, "SSSSST-", 5 },
        { 1, "SSSSSST", 6 },
        // After day 7 the cycle starts again.
        { 1, "T------", 0 },
    };

    /// <summary>
    /// Walks the Cycle rows in order on one save, so a row depends on those before it and cannot be
    /// run or moved alone. A full round pays 400 and the eighth row 20 more, ending at 12 + 400 +
    /// 20 = 432.
    /// </summary>
    [Fact]
    public void EachNewDayOpensTheDialogAfterTheOfflineEarningsAndSignsTheNextDayOfTheCycle()
    {
        // Must match TotalDiamond in DailyScene.Fresh, the save the first start is made from.
        int diamonds = 12;
        foreach (var (later, looks, day) in Cycle.Select(r => ((double)r[0], (string)r[1], (int)r[2])))
        {
            // The clock moves while the game is closed, so the next start sees the gap as time
            // away. The first row adds 0 days.
            _days.Later(later);
            var game = _days.Start(collectOffline: false);
            game.Wait(0.2f);
            // Back after a day away: the offline earnings first, the sign-in waits behind them.
            var offline = ModMenu.Ins!.Top<OfflineDialog>();
            // The first row has no time away and so no offline dialog; the other rows must have
            // one.
            Assert.Equal(later > 0, offline != null);
            if (offline != null)
            {
                Assert.Null(ModMenu.Ins.Top<DailySignDialog>());
                game.Tap(offline, "Content/NormalBtn");
            }

            // Returns as soon as the dialog is up, before the automatic sign-in, so the cells
            // still show today as T and the diamond total is still the old one.
            var d = _days.WaitForDialog()!;
            Assert.Equal(looks, Looks(d));
            Assert.Equal(Enumerable.Range(1, 7).Select(i => GameScene.T("UI_SIGNITEM_SETORIGIN", i)), d.days.Select(c => c.dayText.Text));
            Assert.Equal(Rewards.Select(r => "+" + r), d.days.Select(c => c.amountText.Text));
            Assert.Equal(diamonds, _days.Diamonds);

            // The extra 0.1 second carries the game past the automatic sign-in. Row one then goes
            // from 12 to 32, row two from 32 to 62.
            game.Wait(DailySignDialog.AutoSignDelay + 0.1f);
            diamonds += Rewards[day];
            Assert.Equal(diamonds, _days.Diamonds);
            Assert.Equal(SignItem.Signed, d.days[day].DayState);
            Assert.True(d.days[day].tickObj.ActiveSelf);
            Assert.Equal(GameScene.T("DIAMONDITEM_GETDIAMONDS", Rewards[day]), game.Toast);
            Assert.Equal(_days.Now.ToUnixTimeSeconds(), _days.Sign.LastSignTime);

            game.Tap(d, "Content/CloseBtn");
            game.Wait(0.3f);
            Assert.False(ModMenu.Ins!.IsDialogShowed);
            _days.Quit();
        }

        // A second start on the same day opens no dialog and pays nothing.
        _days.Later(0.3);
        // 0.3 days after 09:00 is 16:12, still the same UTC day. This start collects the offline
        // earnings itself, so a null dialog below cannot be blamed on them standing in the way.
        _days.Start();
        Assert.Null(_days.WaitForDialog());
        Assert.Equal(diamonds, _days.Diamonds);
        // One per day played: the eight rows count, the second start on the last day does not.
        Assert.Equal(8, _days.Count("每日观看过广告:类型=总数"));
        Assert.Equal(Cycle.Select(r => $"钻石:获得签到奖励={Rewards[(int)r[2]]}"), _days.Stats.Where(s => s.StartsWith("钻石:获得签到奖励")));
    }

    /// <summary>
    /// The dialog's double button pays the day's reward a second time, and only for a break watched
    /// to its end: 12 + 20 signed + 20 for the video = 52.
    /// </summary>
    [Fact]
    public void ACompletedBreakPaysTodayAgainGreysTheButtonAndClosesTheDialogASecondLater()
    {
        var game = _days.Start();
        var d = _days.WaitForDialog()!;
        game.Wait(DailySignDialog.AutoSignDelay + 0.1f);
        Assert.Equal(32, _days.Diamonds);

        // Left early: no reward, the button stays.
        game.Tap(d, "Content/DoubleBtn");
        // Closing the break early reports it as not completed, so the total stays at 32 and the
        // button must remain usable for the second try.
        game.Tap(game.Host.Find("RewardBreak/Close"));
        game.Wait(0.2f);
        Assert.Equal(GameScene.T("Watch_Ad_Not_Complete"), game.Toast);
        Assert.Equal(32, _days.Diamonds);
        Assert.False(d.btnBg.Grey);
        Assert.Same(d, ModMenu.Ins!.Top<DailySignDialog>());

        game.Tap(d, "Content/DoubleBtn");
        game.Wait(RewardBreak.Duration + 0.2f);
        Assert.Equal(52, _days.Diamonds);
        Assert.Equal(GameScene.T("DIAMONDITEM_GETDIAMONDS", 20), game.Toast);
        Assert.True(d.btnBg.Grey);
        game.Tap(d, "Content/DoubleBtn");
        // A tap on the grey button must not open another break, so no break object may exist.
        Assert.Null(game.Host.TryFind(RewardBreak.ObjectName));
        // Still short of the delayed close, so the dialog must be up; the further full CloseDelay
        // then surely passes it.
        game.Wait(0.5f);
        Assert.Same(d, ModMenu.Ins.Top<DailySignDialog>());
        game.Wait(DailySignDialog.CloseDelay);
        Assert.Null(ModMenu.Ins.Top<DailySignDialog>());
        Assert.Equal(52, _days.Diamonds);
        Assert.Equal(["钻石:获得签到奖励=20", "钻石:获得签到奖励=20"], _days.Stats.Where(s => s.StartsWith("钻石:获得签到")));
    }

    /// <summary>
    /// The doubled dialog closes itself after a delay. When the player closes it by hand first,
    /// that late close must not take down whichever dialog is open by then.
    /// </summary>
    [Fact]
    public void ClosingTheDoubledDialogFirstLeavesTheNextDialogOpen()
    {
        var game = _days.Start();
        var d = _days.WaitForDialog()!;
        game.Tap(d, "Content/DoubleBtn");
        game.Wait(RewardBreak.Duration + 0.2f);
        game.Tap(d, "Content/CloseBtn");
        game.Wait(0.3f);
        Assert.True(d.IsDestroyed);
        QualityDialog.Show(QualityGrade.Low);
        // Runs past the moment the delayed close would have come, with the quality dialog on top
        // as its possible victim.
        game.Wait(DailySignDialog.CloseDelay + 0.5f);
        Assert.NotNull(ModMenu.Ins!.Top<QualityDialog>());
        // Doubled before the automatic sign-in: both payments are there.
        Assert.Equal(52, _days.Diamonds);
    }

    [Fact]
    public void AWatchedVideoCountsOncePerDayFromTheStartOfTheDay()
    {
        // The first is logged once for a day with a finished video, the second once for a day
        // played. The final (3, 2) below thus means three days played, two of them with a video.
        const string Watched = "每日观看过广告:类型=看过", Players = "每日观看过广告:类型=总数";
        var game = _days.Start();
        game.Tap(_days.WaitForDialog()!, "Content/CloseBtn");
        game.Wait(0.3f);
        Assert.Equal((1, 0), (_days.Count(Players), _days.Count(Watched)));
        _days.Quit();

        // The next day the offline earnings come first: doubling them is the day's first video, and the
        // sign-in's video after it is not counted again.
        _days.Later(1);
        // The offline dialog is left open here so that the test can double it as the day's first
        // video.
        game = _days.Start(collectOffline: false);
        game.Wait(0.2f);
        DoubleOffline(game);
        Assert.Equal(1, _days.Count(Watched));
        game.Tap(_days.WaitForDialog()!, "Content/DoubleBtn");
        game.Wait(RewardBreak.Duration + 0.5f);
        Assert.Equal((2, 1), (_days.Count(Players), _days.Count(Watched)));
        _days.Quit();

        // The third day takes the videos in the other order: sign-in first, offline earnings
        // second.
        _days.Later(1);
        game = _days.Start();
        game.Tap(_days.WaitForDialog()!, "Content/DoubleBtn");
        game.Wait(RewardBreak.Duration + 0.5f);
        game.Wait(DailySignDialog.CloseDelay + 0.5f);
        // Start has already collected the real offline earnings, so a dialog for 600 seconds is
        // shown by hand, once the doubled sign-in dialog has had time to close.
        OfflineDialog.Show(600L);
        game.Host.Step(2);
        DoubleOffline(game);
        Assert.Equal((3, 2), (_days.Count(Players), _days.Count(Watched)));
        Assert.True(_days.Sign.IsWatchedAD);
    }

    /// <summary>
    /// Needs the offline dialog on top. Waits out the whole break and checks that the dialog
    /// closed, so the caller can go straight on to what comes next.
    /// </summary>
    private static void DoubleOffline(GameScene game)
    {
        game.Tap(ModMenu.Ins!.Top<OfflineDialog>()!, "Content/DoubleBtn");
        game.Wait(RewardBreak.Duration + 0.5f);
        Assert.Null(ModMenu.Ins.Top<OfflineDialog>());
    }

    [Fact]
    public void ACrashRightAfterSigningKeepsTheDiamondsExactlyOnce()
    {
        var game = _days.Start();
        _days.WaitForDialog();
        game.Wait(DailySignDialog.AutoSignDelay + 0.1f);
        Assert.Equal(32, _days.Diamonds);
        // The folder is copied before the game is disposed, so nothing saved on closing can help
        // this test pass.
        _days.Crash();

        _days.Start();
        // No dialog together with 32 diamonds shows that the signature and its payment reached the
        // disk together. Diamonds alone would let the day pay again, the signature alone would
        // leave 12.
        Assert.Null(_days.WaitForDialog());
        Assert.Equal(32, _days.Diamonds);
        Assert.Equal(1, _days.Sign.DayNum);
    }
}
