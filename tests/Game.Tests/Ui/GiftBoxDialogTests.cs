/*
 * Plays the gift box dialog inside a headless game and checks what its videos, its extra reward
 * and its free button pay. Each test starts from a scene with a saved video count, opens the
 * dialog for one item kind, taps its buttons through the pointer, then compares balances, toasts,
 * the saved count and the analytics log. The scene in _game is shared by the helpers, and a test
 * that needs another saved state replaces it before opening a dialog. Lands and animals go on
 * earning while frames run, so payments are recognised by their exact amount and not by a changed
 * total.
 */
using System.Numerics;
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using UI;
using UI.Guide;

namespace Hearthlands.Tests.Ui;

public sealed class GiftBoxDialogTests : IDisposable
{
    // Land 0 earns and two of its animals produce love, so coin and love boxes are worth something.
    private static readonly Dictionary<string, string> Owned = new()
    {
        ["LandInfo"] = """{"0": {"IsUnlock": true, "Level": 5, "EvolveLevel": 0}}""",
        ["AnimalInfo"] = """{"1001": {"Amount": 2}}""",
    };

    /// <summary>
    /// Not readonly, because some tests swap the scene. Dispose only reaches the current one, so
    /// whoever replaces it must dispose the old one first.
    /// </summary>
    private GameScene _game;

    public GiftBoxDialogTests() => _game = Start(0);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Later entries win: the count goes over Owned, then the keys in more go over both, and
    /// prepare runs after these have been written.
    /// </summary>
    private static GameScene Start(int watched, string data = """{"IsGuideDone": true, "TotalCoin": "250000", "TotalLove": "90000", "TotalDiamond": 12}""",
        Dictionary<string, string>? more = null, Action<Engine>? prepare = null)
    {
        // Copied so that one test's count and extra keys do not stay in the static Owned
        // dictionary for the next test.
        var saved = new Dictionary<string, string>(Owned) { [Defines.AdWatchCount] = watched.ToString() };
        foreach (var (k, v) in more ?? []) saved[k] = v;
        return new GameScene(data, saved, prepare);
    }

    /// <summary>
    /// Dialogs and values read before this call belong to the disposed scene, so open the dialog
    /// again afterwards.
    /// </summary>
    private void Restart(int watched)
    {
        _game.Dispose();
        _game = Start(watched);
    }

    /// <summary>
    /// The dialog is looked up as the top panel once frames have run, so it must not be covered by
    /// another one. A missing dialog stops the test here instead of failing later on a null.
    /// </summary>
    private GiftBoxDialog Open(ItemType type)
    {
        GiftBoxDialog.Show(type);
        _game.Host.Step(2);
        _game.Wait(0.5f);
        return ModMenu.Ins!.Top<GiftBoxDialog>() ?? throw new InvalidOperationException("The gift box dialog did not open");
    }

    /// <summary>Taps the video button and lets the reward break run out.</summary>
    private void WatchVideo(GiftBoxDialog d)
    {
        _game.Tap(d, "Content/AdBtn");
        // Half a second more than the break lasts, so the payment and the count are in place when
        // this returns.
        _game.Wait(RewardBreak.Duration + 0.5f);
    }

    /// <summary>Every coin and love change from now on (the lands and animals keep earning meanwhile).</summary>
    private (List<BigInteger> Coins, List<BigInteger> Love) Watch()
    {
        // The lists are filled by the handlers after this method has returned, so callers read
        // them live. Call it just before the action under test, as earlier changes are not
        // recorded.
        var coins = new List<BigInteger>();
        var love = new List<BigInteger>();
        var lastLove = _game.Data.TotalLove;
        _game.Data.CoinChange += (_, change) => coins.Add(change);
        // CoinChange hands over the change itself but LoveChange the new total, so the difference
        // is worked out here: from 90000 to 90500 records 500, and 90500 becomes the next base.
        _game.Data.LoveChange += total =>
        {
            love.Add(total - lastLove);
            lastLove = total;
        };
        return (coins, love);
    }

    private void TapExtra(GiftBoxDialog d) => _game.Tap(d, "Content/WatchProgress/ExtraBtn");

    /// <summary>
    /// The default of -1 tells a count that was never saved from a saved 0.
    /// </summary>
    private static int SavedCount => PlayerPrefsAES.GetInt(Defines.AdWatchCount, -1);

    private string Shown(GiftBoxDialog d, string path) => string.Join(" ", Hearth.Platform.InputDriver.TextsShownBy(d.GameObject.Find(path)!));

    /// <summary>
    /// Reads the analytics file, one JSON object a line, and turns each parameter of an event into
    /// "event:name=value". An event with two parameters gives two entries, other line types are
    /// passed over, and no file yet means an empty list.
    /// </summary>
    private List<string> Stats()
    {
        var path = Path.Combine(_game.Host.DataDir, DesktopAnalytics.FileName);
        var list = new List<string>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            var o = JToken.Parse(line)!;
            if (o["type"].OptString() != "event") continue;
            foreach (var p in o["params"].OptObject()) list.Add($"{o["event"].OptString()}:{p.Name}={p}");
        }

        return list;
    }

    /// <summary>
    /// Walks the count from 5 over the threshold of 6 and back to 0, checking the button, the bar,
    /// the balance and the saved count at each stage.
    /// </summary>
    [Fact]
    public void FiveVideosLeaveTheExtraGreyTheSixthUnlocksItAndTakingItLeavesNothing()
    {
        Restart(5);
        var d = Open(ItemType.Coin);
        Assert.Equal("5/6", Shown(d, "Content/WatchProgress/Bar/WatchCount"));
        Assert.Equal(5f / 6, d.progressImg.FillAmount, 3);
        Assert.Equal(GiftBoxDialog.LockedColor, d.receiveBtnBg.Color);
        Assert.False(d.receiveBtnBg.RaycastTarget);
        Assert.Equal(GameData.AdExtraReward.ToString(), d.extraRewardText.Text);

        // The grey button lets a tap through: nothing is paid.
        TapExtra(d);
        // 12 is the TotalDiamond that Start saves by default.
        Assert.Equal(12, _game.Data.TotalDiamond);

        var paid = Watch();
        // Progress is read before the video, so the checks below measure only what this one video
        // adds.
        var task = DailyTask.Ins.TaskInfos[TaskType.GiftBox].Progress;
        var achievement = AchievementMod.Ins.GetInfo(AchievementType.GiftBox, -1)!.ProgressRate;
        WatchVideo(d);
        Assert.Equal(6, d.WatchCount);
        Assert.Equal(6, SavedCount);
        Assert.Equal("6/6", Shown(d, "Content/WatchProgress/Bar/WatchCount"));
        Assert.Equal(1f, d.progressImg.FillAmount, 3);
        Assert.Equal(Palette.Purple, d.receiveBtnBg.Color);
        Assert.True(d.receiveBtnBg.RaycastTarget);
        Assert.True(d.Amount > 0);
        // Asks for exactly one change equal to the dialog's amount; other values in the list, such
        // as land earnings, do not matter.
        Assert.Single(paid.Coins, d.Amount);
        Assert.Equal(GameScene.T(LString.GetCoins, Utils.FormatBigInt(d.Amount)), _game.Toast);
        Assert.Equal(task + 1, DailyTask.Ins.TaskInfos[TaskType.GiftBox].Progress);
        Assert.True(AchievementMod.Ins.GetInfo(AchievementType.GiftBox, -1)!.ProgressRate > achievement);

        TapExtra(d);
        Assert.Equal(12 + GameData.AdExtraReward, _game.Data.TotalDiamond);
        Assert.Equal(GameScene.T(LString.DIAMONDITEM_GETDIAMONDS, GameData.AdExtraReward), _game.Toast);
        Assert.Equal(0, d.WatchCount);
        Assert.Equal(0, SavedCount);
        Assert.Equal(GiftBoxDialog.LockedColor, d.receiveBtnBg.Color);
        // The count drops to 0 at once, while the bar is given 0.4 seconds before its fill is
        // checked.
        _game.Wait(0.4f);
        Assert.Equal(0f, d.progressImg.FillAmount, 3);
        // Taken once: a second tap pays nothing more.
        TapExtra(d);
        Assert.Equal(12 + GameData.AdExtraReward, _game.Data.TotalDiamond);

        // The whole filtered list is compared in order, so the tap on the grey button and the
        // second tap after taking the reward must leave no entry of their own.
        Assert.Equal(
            ["宝箱界面:Coin宝箱=进入", "宝箱界面:Coin宝箱=观看", "钻石:获得宝箱额外钻石=" + GameData.AdExtraReward, "宝箱界面:Coin宝箱=获得额外钻石"],
            Stats().Where(s => s.Contains("宝箱", StringComparison.Ordinal)).ToList());
    }

    /// <summary>
    /// Starts at 7, so one video makes 8 and taking the extra leaves 8 - 6 = 2. The bar is already
    /// full at 7, and with 2 left the button is locked again.
    /// </summary>
    [Fact]
    public void BeyondSixTheCountKeepsRisingAndOneExtraTakesOnlySix()
    {
        Restart(7);
        var d = Open(ItemType.Diamond);
        Assert.Equal("7/6", Shown(d, "Content/WatchProgress/Bar/WatchCount"));
        Assert.Equal(1f, d.progressImg.FillAmount, 3);
        WatchVideo(d);
        Assert.Equal("8/6", Shown(d, "Content/WatchProgress/Bar/WatchCount"));
        Assert.Equal(12 + GameData.AdReward, _game.Data.TotalDiamond);
        Assert.Equal(GameScene.T(LString.DIAMONDITEM_GETDIAMONDS, GameData.AdReward), _game.Toast);
        Assert.Contains("钻石:获得宝箱钻石=" + GameData.AdReward, Stats());

        TapExtra(d);
        Assert.Equal(2, d.WatchCount);
        Assert.Equal(2, SavedCount);
        Assert.False(d.receiveBtnBg.RaycastTarget);
        Assert.Equal(12 + GameData.AdReward + GameData.AdExtraReward, _game.Data.TotalDiamond);
    }

    /// <summary>
    /// Closes the break after two seconds; the count must stay at 3 both in the dialog and in the
    /// save.
    /// </summary>
    [Fact]
    public void ASkippedVideoPaysNothingAndDoesNotCount()
    {
        Restart(3);
        var d = Open(ItemType.Coin);
        var paid = Watch();
        _game.Tap(d, "Content/AdBtn");
        _game.Wait(2f);
        _game.Host.Tap("RewardBreak/Close");
        _game.Wait(0.5f);
        Assert.Equal(GameScene.T(LString.Watch_Ad_Not_Complete), _game.Toast);
        // Waits a full break more, so a payment that came late would be caught by the next check.
        _game.Wait(RewardBreak.Duration);
        Assert.DoesNotContain(d.Amount, paid.Coins);
        Assert.Equal(3, d.WatchCount);
        Assert.Equal(3, SavedCount);
        Assert.Same(d, ModMenu.Ins!.Top<GiftBoxDialog>());
    }

    /// <summary>
    /// Separates the amount fixed at opening from the land's current earnings by upgrading the land
    /// while the dialog is open.
    /// </summary>
    [Fact]
    public void TheAmountsAreFixedWhenTheDialogOpensAndEveryVideoPaysThemAgain()
    {
        var d = Open(ItemType.Coin);
        var opened = d.Amount;
        Assert.Equal(LandMod.Ins.GetEarningByTime(GiftBoxDialog.CoinOfflineTime, ProduceMod.Ins.GetFinalGain(ProduceType.GiftBoxGain, true)), opened);

        // The land earns more while the dialog is open: this opening still pays what it showed.
        Assert.Equal(OperateState.CanDo, _game.Land(0).Upgrade());
        // Recording starts after the upgrade, so a coin change made by the upgrade itself is not
        // in the list.
        var paid = Watch();
        WatchVideo(d);
        WatchVideo(d);
        // Counted by value: two videos must give the opening amount twice, whatever the land
        // earned in between.
        Assert.Equal(2, paid.Coins.Count(c => c == opened));
        Assert.Equal(2, d.WatchCount);

        _game.Tap(d, "Content/CloseBtn");
        _game.Wait(0.5f);
        Assert.Null(ModMenu.Ins!.Top<GiftBoxDialog>());
        Assert.Equal(2, SavedCount);
        // A new opening works the amount out afresh, so it now includes the upgrade, while the
        // count of 2 is read back from the save.
        var again = Open(ItemType.Coin);
        Assert.True(again.Amount > opened);
        Assert.Equal(2, again.WatchCount);
    }

    /// <summary>
    /// The Power row has null for its picture and texts: no picture name equals null, so all three
    /// must be hidden, and both descriptions must be empty.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Coin, "Gift", LString.Desc1_Gift, LString.Desc2_Gift)]
    [InlineData(ItemType.Love, "MagicalAnimal", LString.Desc1_MagicalAnimal, LString.Desc2_MagicalAnimal)]
    [InlineData(ItemType.Diamond, "Box", LString.Desc1_Box, LString.Desc2_Box)]
    [InlineData(ItemType.Power, null, null, null)]
    public void EachKindShowsItsPictureAmountAndDescriptions(ItemType type, string? picture, string? desc1, string? desc2)
    {
        var d = Open(type);
        foreach (var name in new[] { "Gift", "MagicalAnimal", "Box" })
            Assert.Equal(name == picture, d.GameObject.Find("Content/Picture/" + name)!.ActiveSelf);
        Assert.Same(_game.Data.GetItemIcon(type), d.rewardIcon.Sprite);
        Assert.Equal(desc1 == null ? "" : GameScene.T(desc1), d.desc1.Text);
        Assert.Equal(desc2 == null ? "" : GameScene.T(desc2), d.desc2.Text);
        // Diamond boxes show the fixed AdReward, coin and love boxes the amount worked out at
        // opening, and Power shows nothing and hides its reward row.
        string amount = type switch
        {
            ItemType.Coin or ItemType.Love => Utils.FormatBigInt(d.Amount),
            ItemType.Diamond => GameData.AdReward.ToString(),
            _ => "",
        };
        Assert.Equal(amount, d.rewardAmount.Text);
        Assert.Equal(type != ItemType.Power, d.GameObject.Find("Content/Reward")!.ActiveSelf);
        Assert.True(d.adBtnObj.ActiveSelf);
        Assert.False(d.freeBtnObj.ActiveSelf);
        if (type == ItemType.Love)
            Assert.Equal(_game.Data.GetLoveByTime(GiftBoxDialog.LoveOfflineTime, ProduceMod.Ins.GetFinalGain(ProduceType.MagicalAnimal, true)), d.Amount);
    }

    /// <summary>
    /// Both dialogs run in one scene to show that the count is shared between kinds: the love video
    /// makes it 1 and the power video 2.
    /// </summary>
    [Fact]
    public void LoveVideosPayLoveAndCountForTheMagicalAnimalAndPowerVideosOnlyCount()
    {
        var d = Open(ItemType.Love);
        var paid = Watch();
        var achievement = AchievementMod.Ins.GetInfo(AchievementType.MagicalAnimal, -1)!.ProgressRate;
        Assert.True(d.Amount > 0);
        WatchVideo(d);
        Assert.Single(paid.Love, d.Amount);
        Assert.Equal(GameScene.T(LString.GetLoves, Utils.FormatBigInt(d.Amount)), _game.Toast);
        Assert.True(AchievementMod.Ins.GetInfo(AchievementType.MagicalAnimal, -1)!.ProgressRate > achievement);
        Assert.Equal(1, SavedCount);
        // The love dialog is closed first, so that Open finds the power dialog on top.
        ModMenu.Ins!.Back(true);
        _game.Host.Step(2);

        var power = Open(ItemType.Power);
        // The bunnies in the world produce love meanwhile; what the video paid is anything else.
        var produced = Utils.ToBigInt(_game.Data.LoveEarning);
        // Reads the list anew at each call. The love video's payment is already in the count taken
        // before, so an unchanged number means the power video paid no love.
        int Rewards() => paid.Love.Count(l => l != produced);
        var before = (_game.Data.TotalPower, _game.Data.TotalDiamond, Rewards());
        WatchVideo(power);
        Assert.Equal(before, (_game.Data.TotalPower, _game.Data.TotalDiamond, Rewards()));
        Assert.Equal(2, power.WatchCount);
        Assert.Equal(2, SavedCount);
        // The video is still logged as watched although it pays nothing.
        Assert.Contains("宝箱界面:Power宝箱=观看", Stats());
    }

    /// <summary>
    /// Only the GiftBox1 step swaps the video button for the free one; GiftBox, also a tutorial
    /// step, keeps the video button.
    /// </summary>
    [Theory]
    [InlineData(GuideStep.GiftBox1, true)]
    [InlineData(GuideStep.GiftBox, false)]
    public void DuringTheTutorialItsGiftStepOffersTheCoinsForFree(GuideStep step, bool free)
    {
        // The constructor's scene has the tutorial done, so a new one is booted with the given
        // step saved. The probe screen is registered in prepare, which puts it under the overlay's
        // path before ShowGuide needs it.
        _game.Dispose();
        _game = Start(0, """{"IsGuideDone": false, "TotalCoin": "5000"}""",
            new() { [GuideMod.SaveKey] = $"{{\"CurrentGuide\":{(int)step}}}" },
            e => e.Resources.RegisterTemplate(GuideMod.OverlayPath(GuideStep.GiftBox1), ProbeScreen.Template("GiftBox1")));
        var guide = GuideMod.Ins;
        var d = Open(ItemType.Coin);
        Assert.Equal(free, d.freeBtnObj.ActiveSelf);
        Assert.Equal(!free, d.adBtnObj.ActiveSelf);
        if (!free) return;

        // The step's overlay lies over the dialog, pointing at the free button.
        guide.ShowGuide();
        _game.Host.Step(2);
        Assert.Equal("GiftBox1", ModMenu.Ins!.Top<ProbeScreen>()!.Name);
        var paid = Watch();
        _game.Tap(d, "Content/FreeBtn");
        // Checked right after the tap with no break to wait for, as the free button pays at once.
        Assert.Single(paid.Coins, d.Amount);
        Assert.Equal(GameScene.T(LString.GetCoins, Utils.FormatBigInt(d.Amount)), _game.Toast);
        // The overlay and the dialog are gone, and the tutorial moved on to its next step.
        Assert.Null(ModMenu.Ins.Top<ProbeScreen>());
        Assert.Null(ModMenu.Ins.Top<GiftBoxDialog>());
        // One group left on the top page shows that the overlay and the dialog were both taken off
        // the stack.
        Assert.Single(ModMenu.Ins.Pages.Peek().Groups);
        Assert.Equal(GuideStep.UnlockLand2, guide.CurrentGuide);
        // A free box is not a watched video, so the count stays 0.
        Assert.Equal(0, SavedCount);
    }

    /// <summary>
    /// An entry that cannot be read counts as 0 in the dialog and is reported, but that 0 must not
    /// be written over the stored text.
    /// </summary>
    [Fact]
    public void AnUnreadableCountIsReportedAndLeftAsItWas()
    {
        _game.Dispose();
        string entry = PlayerPrefsAES.EntryName(Defines.AdWatchCount);
        // Writes the raw text straight to the engine's prefs under the entry's stored name, past
        // PlayerPrefsAES, which would have stored a readable value.
        _game = new GameScene(saved: Owned, prepare: e => e.Prefs.SetString(entry, "not a saved value!"));
        var d = Open(ItemType.Coin);
        Assert.Equal(0, d.WatchCount);
        Assert.Contains(SaveDamage.Reports, r => r.Key == Defines.AdWatchCount);
        d.GameObject.Destroy();
        _game.Host.Step(2);
        // Makes sure the dialog really is gone before the entry is read, so a save made while it
        // is torn down would show up.
        Assert.True(d.IsDestroyed);
        Assert.Equal("not a saved value!", _game.Engine.Prefs.GetString(entry));
    }
}
