/*
 * Boots a world whose first land and one produce item are saved at their top levels, then opens
 * both lists to check that markers replace the buttons and that tapping the land's markers changes
 * nothing.
 */
using GameClient;
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class MaxLevelTests : IDisposable
{
    /// <summary>
    /// The literal levels must match the game's limits: 50 and 8 for IsMaxLevel, 10 for
    /// ProduceData.MaxLevel. Change them together.
    /// </summary>
    private readonly GameScene _game = new(saved: new Dictionary<string, string>
    {
        [LandMod.LandKey] = """{"0": {"IsUnlock": true, "Level": 50, "EvolveLevel": 8}}""",
        [ProduceMod.SaveKey] = """{"OfflineTimeGain": {"Level": 10}}""",
    });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TopLevelsShowMarkersThatDoNothing()
    {
        Assert.True(_game.Land(0).IsMaxLevel);
        _game.Tap(_game.Board.landBtnObj);
        _game.Wait(0.5f);
        var row = (LandItem)_game.Tabs.LandItems![0];
        Assert.True(row.upMaxBtn.ActiveSelf && !row.upBtn.ActiveSelf);
        Assert.True(row.evolveMaxBtn.ActiveSelf && !row.evolveBtn.ActiveSelf);
        // The markers stand where the buttons were and do nothing.
        _game.Tap(row, "Unlock/UpMax");
        _game.Tap(row, "Unlock/EvolveMax");
        // An empty toast shows that the taps did not even bring up a refusal.
        Assert.Equal("", _game.Toast);
        Assert.Equal((50, 8), (_game.Land(0).Level, _game.Land(0).EvolveLevel));

        _game.Tap(_game.Tabs.tabBottom.produce.GameObject);
        _game.Wait(0.5f);
        // Only rows the list has built are searched, so First throws if this item lies too far
        // from the view.
        var cell = _game.Tabs.produceScroll.LiveRows.Select(r => r.Row.GetBehaviour<ProduceItem>()!)
            .First(c => c.Info!.Type == ProduceType.OfflineTimeGain);
        Assert.True(cell.maxBtn.ActiveSelf && !cell.upBtn.ActiveSelf);
        Assert.Equal(1f, cell.progress.FillAmount);
        Assert.Equal($"LV.{ProduceData.MaxLevel}", cell.lvText.Text);
    }
}
