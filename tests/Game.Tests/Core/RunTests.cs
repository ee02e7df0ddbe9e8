/*
 * Switches the current engine back and forth between two worlds and reads the same static game
 * members after each switch, so a value leaking from one run into the other fails an assert. The
 * statics take no engine argument: they answer for the engine made current last, so MakeCurrent
 * has to come before the block that uses a world.
 */
using BriskPlugin.Localization;
using GameClient;
using Hearthlands.Tests.Economy;
using UI;

namespace Hearthlands.Tests.Core;

/// <summary>Two runs of the game alive in one process at once, as two tests side by side: neither sees the other's.</summary>
public sealed class RunTests
{
    [Fact]
    public void Two_runs_keep_their_own_tables_clock_texts_flags_reports_and_listeners()
    {
        using var a = new EconomyWorld();
        // Different tables on purpose: this world's land levels go past 10, while the other's end
        // at exactly 10, so shared tables would fail one side.
        using var b = new EconomyWorld(shippedTables: true);
        var heardInA = new List<int>();

        a.Engine.MakeCurrent();
        a.Now = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        Localization.Init(LanguageEnum.zh);
        a.Engine.Resources.OverrideText("zh/ScriptText", """{"Hello":"你好"}""");
        LString.Load_ScriptText();
        GameData.IsGuideDone = true;
        a.FinishLoading();
        SaveDamage.Report("LandInfo", "damaged in a");
        LandInfo.UpgradeAction += heardInA.Add;

        b.Engine.MakeCurrent();
        b.Now = new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
        Localization.Init(LanguageEnum.en);
        Assert.Equal(b.Now.ToUnixTimeSeconds(), TimeUtil.Timestamp);
        Assert.Equal("Hello", LocalizedUtil.T("Hello"));
        Assert.False(GameData.IsGuideDone);
        Assert.False(LoadingPanel.IsLoadDone);
        Assert.Empty(SaveDamage.Reports);
        Assert.True(GameData.LandMaxLevel > 10);
        Assert.True(EvolveData.MaxLevel > 3);
        b.Give(1_000_000_000);
        b.Land(0).Unlock();
        // This upgrade happens while the other run's listener is still attached, and that listener
        // must stay silent.
        Assert.Equal(OperateState.CanDo, b.Land(0).Upgrade());
        Assert.Empty(heardInA);

        a.Engine.MakeCurrent();
        Assert.Equal(LanguageEnum.zh, Localization.Language);
        Assert.Equal(a.Now.ToUnixTimeSeconds(), TimeUtil.Timestamp);
        Assert.Equal("你好", LocalizedUtil.T("Hello"));
        Assert.True(GameData.IsGuideDone);
        Assert.True(LoadingPanel.IsLoadDone);
        Assert.Equal("LandInfo", Assert.Single(SaveDamage.Reports).Key);
        Assert.Equal(10, GameData.LandMaxLevel);
        Assert.Equal(3, EvolveData.MaxLevel);
        Assert.Equal(3, ProduceData.MaxLevel);
        a.Give(1000);
        a.Land(0).Unlock();
        Assert.Equal(OperateState.CanDo, a.Land(0).Upgrade());
        // The single entry comes from a's own upgrade; a second one would mean b's upgrade had
        // been heard too.
        Assert.Equal([2], heardInA);
    }

    [Fact]
    public void Each_run_renders_at_a_share_of_its_own_screen()
    {
        using (var big = new EconomyWorld(width: 1080, height: 1920))
        {
            big.Data.SetQuality(QualityGrade.Low);
            // Low quality gives 60% of each side: 1080 × 0.6 = 648 and 1920 × 0.6 = 1152.
            Assert.Equal((648, 1152), GameData.RenderResolution);
        }

        using var small = new EconomyWorld();
        small.Data.SetQuality(QualityGrade.Low);
        Assert.Equal((324, 576), GameData.RenderResolution);
    }
}
