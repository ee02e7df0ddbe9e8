using GameClient;
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class MaxLevelTests : IDisposable
{
    private readonly GameScene _game = new(saved: new Dictionary<string, string>
    {
        [LandMod.LandKey] = """{"0": {"IsUnlock": true, "Level": 50, "EvolveLevel": 5}}""",
        [ProduceMod.SaveKey] = """{"OfflineTimeGain": {"Level": 10}}""",
    });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TopLevelsShowTheMarkersAndRefuseWithTheirToasts()
    {
        Assert.True(_game.Land(0).IsMaxLevel);
        _game.Tap(_game.Board.landBtnObj);
        _game.Wait(0.5f);
        var row = (LandItem)_game.Tabs.LandItems![0];
        Assert.True(row.upMaxBtn.ActiveSelf && !row.upBtn.ActiveSelf);
        Assert.True(row.evolveMaxBtn.ActiveSelf && !row.evolveBtn.ActiveSelf);
        row.UpgradeClick();
        Assert.Equal(GameScene.T("UI_LANDITEM_UPGRADECLICK_2"), _game.Toast);
        row.EvolveClick();
        Assert.Equal(GameScene.T("UI_LANDITEM_UPGRADECLICK_2"), _game.Toast);
        Assert.Equal(50, _game.Land(0).Level);

        _game.Tabs.SwitchTabClick((int)TabType.Produce);
        _game.Wait(0.5f);
        var cell = _game.Tabs.produceScroll.LiveRows.Select(r => r.Row.GetBehaviour<ProduceItem>()!)
            .First(c => c.Info!.Type == ProduceType.OfflineTimeGain);
        Assert.True(cell.maxBtn.ActiveSelf && !cell.upBtn.ActiveSelf);
        Assert.Equal(1f, cell.progress.FillAmount);
        Assert.Equal($"LV.{ProduceData.MaxLevel}", cell.lvText.Text);
    }
}
