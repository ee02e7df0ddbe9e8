/*
 * Drives the achievement dialog through a running game scene that starts from saved progress, and
 * checks payment, the text and stars of a cell, the order of the list and the red dot on the
 * board. Open taps the board's button and returns the dialog, and the tests then compare its cells
 * with the infos held by AchievementMod. Each test gets a scene of its own, so claims in one do
 * not reach the other.
 */
using BriskUI;
using GameClient;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class AchievementTests : IDisposable
{
    /// <summary>
    /// Entries are keyed by type name and parameter, as in BuyAnimal1001. Progress is a running
    /// total that claiming does not reduce, and Level is the number of tiers already claimed.
    /// </summary>
    private readonly GameScene _game = new(saved: new Dictionary<string, string>
    {
        // The bunny's tiers want 1 and 6: six adopted, nothing claimed yet. Every tier of the first produce
        // upgrade is claimed, and one heart of ten is taken.
        [AchievementMod.SaveKey] = """{"BuyAnimal1001":{"Progress":6,"Level":0},"UpProduce1":{"Progress":40,"Level":3},"TakeLove-1":{"Progress":5,"Level":0}}""",
    });

    public void Dispose() => _game.Dispose();

    private SceneObject RedDot => _game.Board.achievementRedPoint;

    private AchievementDialog Open()
    {
        _game.Tap(_game.Board.ScreenButtons["Achievement"]);
        // The dialog needs some game time after the tap before its cells can be used.
        _game.Wait(0.3f);
        return ModMenu.Ins!.Top<AchievementDialog>()!;
    }

    /// <summary>
    /// One character per visible star, white as '*' and another colour as '.', so "*." reads as one
    /// of two tiers claimed. Hidden stars are left out because achievements differ in their number
    /// of tiers.
    /// </summary>
    private static string Stars(AchievementItem cell) =>
        string.Concat(cell.stars.Where(s => s.GameObject.ActiveSelf).Select(s => s.Color == Color.White ? '*' : '.'));

    [Fact]
    public void ClaimingPaysEachTierWithTheProgressCarriedOverAndTheRedDotFollows()
    {
        var mod = AchievementMod.Ins;
        var bunny = mod.GetInfo(AchievementType.BuyAnimal, 1001)!;
        Assert.True(RedDot.ActiveSelf);
        var d = Open();
        var cell = d.ItemOf(bunny)!;
        Assert.Same(bunny, d.Infos[0]);
        Assert.Equal(GameScene.T("AchievementTitleDes_0", 0), cell.titleText.Text);
        Assert.Equal(GameScene.T("AchievementDetailDes_0", 1, AnimalInfo.GetName(1001)), cell.detailText.Text);
        // Six are adopted, yet the text says 1/1: shown progress is capped at the current tier's
        // target.
        Assert.Equal(("x5", "1/1", ".."), (cell.rewardText.Text, cell.progressText.Text, Stars(cell)));
        Assert.Equal(GameScene.T("UI_ACHIEVEMENTITEM_REFRESHINFO_1"), cell.btnText.Text);
        Assert.Equal(Palette.Green, cell.btnBg.Color);

        // Six already reach the second tier: it is claimable at once.
        _game.Tap(cell, "ClaimBtn");
        // The balance was 12, so the first reward of 5 makes 17 and the second of 10 makes 27.
        Assert.Equal(17, _game.Data.TotalDiamond);
        Assert.NotNull(cell.Brush);
        Assert.Equal(("x10", "6/6", "*."), (cell.rewardText.Text, cell.progressText.Text, Stars(cell)));
        Assert.Equal(Palette.Green, cell.btnBg.Color);
        Assert.True(RedDot.ActiveSelf);

        _game.Tap(cell, "ClaimBtn");
        Assert.Equal(27, _game.Data.TotalDiamond);
        Assert.True(bunny.IsMaxLevel);
        Assert.Equal(GameScene.T("UI_ACHIEVEMENTITEM_REFRESHINFO"), cell.btnText.Text);
        Assert.Equal("**", Stars(cell));
        Assert.NotEqual(Palette.Green, cell.btnBg.Color);
        Assert.False(RedDot.ActiveSelf);
        // A tap on a finished achievement must pay nothing, so the balance stays at 27.
        _game.Tap(cell, "ClaimBtn");
        Assert.Equal(27, _game.Data.TotalDiamond);
        _game.Wait(RewardEffects.BrushTime + 0.2f);
        Assert.Null(cell.Brush);

        // Progress of an achievement with every tier claimed lights nothing; reaching another tier does.
        mod.AddProgress(AchievementType.BuyAnimal, 1001);
        Assert.False(RedDot.ActiveSelf);
        // The saved 5 plus these five make 10, by which point a tier is claimable and the dot must
        // be lit.
        for (int i = 0; i < 5; i++) mod.AddProgress(AchievementType.TakeLove, -1);
        Assert.True(RedDot.ActiveSelf);

        // One line per paid claim, carrying the tier reached or the diamonds given. The third tap
        // leaves no trace.
        var stats = DailyScene.StatsIn(_game.Host.DataDir);
        Assert.Equal(["成就界面:类型_BuyAnimal=1", "成就界面:类型_BuyAnimal=2"], stats.Where(s => s.StartsWith("成就界面")));
        Assert.Equal(["钻石:获得成就钻石=5", "钻石:获得成就钻石=10"], stats.Where(s => s.StartsWith("钻石:获得成就")));
    }

    [Fact]
    public void TheListShowsUnfinishedAchievementsFirstTheMostAdvancedOnTop()
    {
        var d = Open();
        Assert.Equal(AchievementMod.Ins.AchievementInfos, d.Infos);
        Assert.Equal(["BuyAnimal1001", "TakeLove-1"], d.Infos.Take(2).Select(Key));
        // The saved data finishes just one achievement, so it must be last and SkipLast(1) covers
        // the unfinished ones.
        Assert.Equal("UpProduce1", Key(d.Infos[^1]));
        Assert.All(d.Infos.SkipLast(1), i => Assert.False(i.IsMaxLevel));

        var first = d.list.LiveRows[0].Row.GetBehaviour<AchievementItem>()!;
        Assert.Same(d.Infos[0], first.Info);
        // Scrolls down so that the last achievement has a cell to inspect.
        _game.Host.Input.Wheel(-400);
        _game.Wait(0.5f);
        var last = d.ItemOf(d.Infos[^1])!;
        Assert.Equal(GameScene.T("UI_ACHIEVEMENTITEM_REFRESHINFO"), last.btnText.Text);
        Assert.Equal(GameScene.T("AchievementDetailDes_1", 10, ProduceInfo.GetDes(1)), last.detailText.Text);
    }

    private static string Key(AchievementInfo i) => AchievementMod.InfoPrimaryKey(i.Data.Type, i.Data.Param);
}
