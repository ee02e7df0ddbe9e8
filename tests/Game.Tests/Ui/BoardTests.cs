/*
 * Plays the main board and its sliding list panel through simulated taps, keys and game time, and
 * checks both what is shown and what changes in the game data. A typical test opens a tab from the
 * board, waits for the slide, acts on a row, then compares the toast, the balances and the labels.
 * Waits and steps matter: drawing and animation advance only when the host is stepped, so
 * assertions made without them would see the previous state. Each test owns its scene and disposes
 * it.
 */
using System.Numerics;
using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class BoardTests : IDisposable
{
    private readonly GameScene _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Used after the land tab has been opened, because LandItems may be null before that.
    /// </summary>
    private LandItem LandRow(int i) => (LandItem)_game.Tabs.LandItems![i];

    [Fact]
    public void BoardShowsTheCountersAndTheCoinGainFlies()
    {
        var texts = _game.Engine.LastFrame.Texts.ToList();
        Assert.Contains(Utils.FormatBigInt(250000), texts);
        Assert.Contains(Utils.FormatBigInt(90000), texts);
        Assert.Contains("30", texts);
        Assert.Contains("12", texts);
        // The board is the single page at the start, so no dialog is covering it.
        Assert.Single(_game.Engine.Scenes.Persistent.Find("UIRoot")!.FindDeep("ModMenu")!.GetBehaviour<ModMenu>()!.Pages);

        var coin = _game.Board.coinObj.GetBehaviour<CurrentCoin>()!;
        // Spending changes the amount, 250000 to 249900, but must not show the gain text, whose
        // alpha stays 0.
        _game.Data.ChangeCoin(-100);
        _game.Host.Step();
        Assert.Equal(0f, coin.addText.Alpha);
        Assert.Equal(Utils.FormatBigInt(249900), coin.amountText.Text);

        _game.Data.ChangeCoin(40);
        _game.Wait(0.5f);
        // The second gain arrives while the first is still showing. The text is replaced with +70
        // and not summed to +110, while the amount has both: 249900 + 40 + 70 = 250010.
        _game.Data.ChangeCoin(70);
        _game.Host.Step();
        Assert.Equal("+" + Utils.FormatBigInt(70), coin.addText.Text);
        Assert.True(coin.addText.Alpha > 0.9f);
        Assert.Equal(Utils.FormatBigInt(250010), coin.amountText.Text);
        // Long enough for the text to fade out; alpha is compared to two decimals because it comes
        // from an animation.
        _game.Wait(1.6f);
        Assert.Equal(0f, coin.addText.Alpha, 2);
    }

    [Fact]
    public void TheGainTextRisesClearOfTheCoinPill()
    {
        _game.Data.ChangeCoin(500);
        // Holds the smallest distance seen over the frames. It stays null if the text is never
        // drawn, so the NotNull check stops the test from passing without having measured
        // anything.
        float? gap = null;
        for (int i = 0; i < 100; i++)
        {
            _game.Host.Step();
            var drawn = _game.Engine.LastFrame.Ui;
            // Draw commands are matched by the end of their source path. Single also requires that
            // the pill is drawn in each frame, whereas the text may be absent.
            var pill = drawn.Single(c => c.Kind == UiDrawKind.Rect && c.Source!.EndsWith("CurrentCoin/Pill", StringComparison.Ordinal));
            var add = drawn.SingleOrDefault(c => c.Kind == UiDrawKind.Text && c.Source!.EndsWith("CurrentCoin/Add", StringComparison.Ordinal));
            if (add == null) continue;
            // The pill's border is drawn over its edge: the text keeps clear of the outer line.
            float below = add.Rect.Y - (pill.Rect.Bottom + pill.OutlineWidth);
            gap = gap == null ? below : MathF.Min(gap.Value, below);
        }

        Assert.NotNull(gap);
        // Screen Y grows downwards, so a positive gap means the top of the text lies below the
        // pill's outer edge, and a negative one is the depth of the overlap.
        Assert.True(gap >= 0, $"the gain text reaches {-gap} px into the coin pill's border");
    }

    [Fact]
    public void LandTabMakesOneRowPerLandOnceAndRefreshesOnReopen()
    {
        _game.Tap(_game.Board.landBtnObj);
        _game.Wait(0.5f);
        Assert.True(_game.Tabs.IsOpen);
        // While the panel is open, the board's own tab buttons are hidden.
        Assert.False(_game.Tabs.tabBtnObj.ActiveSelf);
        Assert.True(_game.Tabs.landObj.ActiveSelf && !_game.Tabs.animalObj.ActiveSelf);
        var rows = _game.Tabs.LandItems!;
        Assert.Equal(LandMod.Ins.LandInfos.Count, rows.Count);
        Assert.True(_game.Tabs.tabBottom.land.IsCurrent);

        // A locked row shows only its price.
        Assert.True(LandRow(0).lockObj.ActiveSelf);
        Assert.Equal(Utils.FormatBigInt(_game.Land(0).Data.UnlockCost), LandRow(0).unlockCostText.Text);

        // Scrolled away from the top on purpose, so the reopening has something to reset.
        _game.Tabs.landScroll.ContentPosition = new Vector2(0, 600);
        _game.Tap(_game.Tabs, "CloseBtn");
        _game.Wait(0.5f);
        Assert.False(_game.Tabs.GameObject.ActiveSelf);
        Assert.False(_game.Tabs.tabBottom.land.IsCurrent);
        _game.Tap(_game.Board.landBtnObj);
        // The same list object proves that the rows were kept and not built again, while the
        // scroll position returns to the top.
        Assert.Same(rows, _game.Tabs.LandItems);
        Assert.Equal(0f, _game.Tabs.landScroll.ContentPosition.Y);
    }

    [Fact]
    public void EscapeClosesTheListPanelOnceNoDialogIsAboveIt()
    {
        _game.Tap(_game.Board.landBtnObj);
        _game.Wait(0.5f);
        // Puts a dialog over the open panel, so two things could answer Escape.
        QualityDialog.Show(QualityGrade.Normal);
        _game.Host.Step(2);

        // The first press must go to the dialog alone. Only the second reaches the panel, and the
        // board itself stays open after it.
        _game.Host.PressKey(Key.Escape);
        _game.Wait(0.5f);
        Assert.Null(ModMenu.Ins!.Top<QualityDialog>());
        Assert.True(_game.Tabs.IsOpen && _game.Tabs.GameObject.ActiveSelf);

        _game.Host.PressKey(Key.Escape);
        _game.Wait(0.5f);
        Assert.False(_game.Tabs.IsOpen || _game.Tabs.GameObject.ActiveSelf);
        Assert.True(_game.Tabs.tabBtnObj.ActiveSelf);
        Assert.Same(_game.Board, ModMenu.Ins.Top<MainBoard>());
    }

    [Fact]
    public void FeedbackButtonOpensTheFeedbackPage()
    {
        // The address may arrive after the board showed: the button appears when the board is back on top.
        var button = _game.Board.ScreenButtons["Feedback"];
        Assert.False(button.ActiveSelf);
        Client.Ins!.Config.FeedbackURL = "https://feedback.example/hearthlands";
        // Showing and dismissing a dialog is what brings the board back on top, the moment at
        // which it looks at the address again.
        QualityDialog.Show(QualityGrade.Normal);
        _game.Host.Step(2);
        _game.Host.PressKey(Key.Escape);
        _game.Host.Step(2);
        _game.Tap(button);
        Assert.Contains("https://feedback.example/hearthlands", ((HeadlessBackend)_game.Engine.Backend).Services.OpenedPages);
    }

    [Fact]
    public void TabBarComesBackToItsPlaceAfterAQuickCloseAndReopen()
    {
        var bar = _game.Tabs.tabBottom;
        var items = new[] { bar.animal, bar.land, bar.produce };
        _game.Tap(_game.Board.landBtnObj);
        _game.Wait(0.6f);
        // Resting heights are taken once the opening animation is over, and serve as the reference
        // for the comparison at the end.
        var home = items.Select(i => Motion.LocalY(i.GameObject)).ToArray();

        // Closed while the buttons are still springing up, and opened again at once.
        _game.Tabs.CloseTab(0);
        _game.Host.Step();
        _game.Tap(_game.Board.landBtnObj);
        // A second interruption, this time after a fraction of the spring. If a motion took the
        // height at which it was cut off as its new resting place, the error would remain in the
        // final heights.
        _game.Wait(0.05f);
        _game.Tabs.CloseTab(0);
        _game.Host.Step();
        _game.Tap(_game.Board.animalBtnObj);
        _game.Wait(0.6f);
        Assert.Equal(home, items.Select(i => Motion.LocalY(i.GameObject)).ToArray());
        Assert.True(bar.animal.IsCurrent);
    }

    [Fact]
    public void AnotherTabOpenedDuringTheCloseLeavesOnlyItSelected()
    {
        var bar = _game.Tabs.tabBottom;
        _game.Tap(_game.Board.landBtnObj);
        _game.Wait(0.6f);
        Assert.True(bar.land.IsCurrent);

        // Animals pressed while the panel is still sliding down.
        _game.Tap(_game.Tabs, "CloseBtn", 1);
        _game.Wait(0.2f);
        // Confirms that the panel is still on its way down; had the close already finished, the
        // next tap would be an ordinary opening and test nothing new.
        Assert.True(_game.Tabs.GameObject.ActiveSelf && Motion.LocalY(_game.Tabs.GameObject) > TabContent.ClosedY);
        _game.Tap(_game.Board.animalBtnObj, 1);
        _game.Wait(0.6f);
        Assert.True(_game.Tabs.IsOpen);
        Assert.True(_game.Tabs.animalObj.ActiveSelf);
        // The order is animal, land, produce. The interrupted close must not leave land selected
        // as well, nor clear the new choice when it would have ended.
        Assert.Equal(new[] { true, false, false }, new[] { bar.animal, bar.land, bar.produce }.Select(i => i.IsCurrent));

        // Lands can be chosen again from the bar.
        _game.Tap(bar.land.GameObject);
        _game.Wait(0.6f);
        Assert.True(_game.Tabs.landObj.ActiveSelf);
        Assert.Equal(new[] { false, true, false }, new[] { bar.animal, bar.land, bar.produce }.Select(i => i.IsCurrent));
    }

    [Fact]
    public void UnlockUpgradeAndEvolveFromTheLandList()
    {
        _game.Tap(_game.Board.landBtnObj);
        _game.Wait(0.5f);
        var row = LandRow(0);
        var land = _game.Land(0);

        // A land that is not next in order is refused, and nothing changes.
        var coins = _game.Data.TotalCoin;
        // Land 1 is refused because land 0 is still locked: lands open in order.
        _game.Tap(LandRow(1), "Lock/UnlockBtn");
        Assert.Equal(GameScene.T("UI_LANDITEM_UNLOCKCLICK_1"), _game.Toast);
        Assert.Equal(coins, _game.Data.TotalCoin);
        Assert.False(_game.Land(1).IsUnlock);

        _game.Tap(row, "Lock/UnlockBtn");
        Assert.True(land.IsUnlock);
        Assert.Equal(GameScene.T("UI_LANDITEM_UNLOCKCLICK"), _game.Toast);
        Assert.Equal(coins - land.Data.UnlockCost, _game.Data.TotalCoin);
        Assert.True(row.unlockObj.ActiveSelf);
        // The board hides its interface while the unlock celebration is shown and brings it back
        // once that is closed.
        Assert.True(_game.Board.IsHideUI);
        var done = ModMenu.Ins!.Top<UnlockDone>()!;
        Assert.NotNull(done);
        // The celebration plays for a while before its button is tapped, and closing takes time
        // too, so the dialog is looked up again only after the second wait.
        _game.Wait(3.6f);
        _game.Tap(done, "Content/OkBtn");
        _game.Wait(1.2f);
        Assert.Null(ModMenu.Ins.Top<UnlockDone>());
        Assert.False(_game.Board.IsHideUI);

        int level = land.Level;
        coins = _game.Data.TotalCoin;
        // Level, balance and cost are read before the tap, so the assertions compare with the
        // price that was due at that moment.
        var cost = land.Data.UpgradeCost;
        _game.Tap(row, "Unlock/UpBtn");
        Assert.Equal(GameScene.T("UI_LANDITEM_UPGRADECLICK"), _game.Toast);
        Assert.Equal(level + 1, land.Level);
        Assert.Equal(coins - cost, _game.Data.TotalCoin);
        Assert.Equal($"LV.{level + 1}", row.levelText.Text);
        _game.Wait(4f);

        int evolve = land.EvolveLevel;
        _game.Tap(row, "Unlock/EvolveBtn");
        Assert.Equal(GameScene.T("UI_LANDITEM_EVOLVECLICK"), _game.Toast);
        Assert.Equal(evolve + 1, land.EvolveLevel);
        Assert.Equal($"LV.{evolve + 1}", row.evolveLvText.Text);
        // Evolving opens a dialog of its own, unlike levelling up, which answers with the toast
        // and the new label.
        Assert.NotNull(ModMenu.Ins.Top<EarningUpDialog>());

        // What the player did is what the game saves.
        _game.Engine.SetPaused(true);
        var saved = PlayerPrefsAES.GetString(LandMod.LandKey, null)!;
        Assert.Contains("\"EvolveLevel\":" + land.EvolveLevel, saved.Replace(" ", ""));
    }

    [Fact]
    public void RefusedActionsExplainThemselvesAndChangeNothing()
    {
        _game.Tap(_game.Board.landBtnObj);
        _game.Wait(0.5f);
        // The land is unlocked first, because the level-up and evolve buttons belong to the
        // unlocked side of the row. Its celebration must be dismissed before the row can be tapped
        // again.
        var row = LandRow(0);
        _game.Tap(row, "Lock/UnlockBtn");
        _game.Wait(4f);
        _game.Tap(ModMenu.Ins!.Top<UnlockDone>()!, "Content/OkBtn");
        _game.Wait(1.2f);

        _game.Data.TotalCoin = 0;
        _game.Data.TotalLove = 0;
        // The totals were assigned directly; a change of zero leaves them at 0 but goes through
        // the normal route, so the row can recolour its buttons.
        _game.Data.ChangeCoin(0);
        _game.Data.ChangeLove(0);
        _game.Host.Step();
        Assert.NotEqual(Palette.Green, row.upBtnBg.Color);
        Assert.NotEqual(Palette.Purple, row.evolveBtnBg.Color);
        int level = _game.Land(0).Level, evolve = _game.Land(0).EvolveLevel;
        _game.Tap(row, "Unlock/UpBtn");
        Assert.Equal(GameScene.T("UI_ANIMALITEM_BUYCLICK_1"), _game.Toast);
        _game.Tap(row, "Unlock/EvolveBtn");
        Assert.Equal(GameScene.T("UI_LANDITEM_EVOLVECLICK_1"), _game.Toast);
        // Both levels are compared as a pair: neither refused tap may raise either of them.
        Assert.Equal((level, evolve), (_game.Land(0).Level, _game.Land(0).EvolveLevel));
        // The land keeps paying its coins meanwhile; the love (no animals yet) shows nothing was spent or given.
        Assert.Equal(0, _game.Data.TotalLove);
        Assert.False(_game.Board.IsHideUI);

        // Coins arriving turn the level-up button back to its colour while the row is shown.
        _game.Data.ChangeCoin(row.Info!.Data.UpgradeCost);
        _game.Host.Step();
        Assert.Equal(Palette.Green, row.upBtnBg.Color);
    }

    [Fact]
    public void BuyingAnAnimalRaisesThePriceOnEveryRow()
    {
        // The land is prepared through the data rather than by taps. Unlock and Evolve each bring
        // up dialogs, which are closed before the board's interface is shown again; otherwise the
        // next tap would not reach the board.
        _game.Land(0).Unlock();
        _game.Wait(4f);
        ModMenu.Ins!.Back(true);
        _game.Host.Step(2);
        _game.Land(0).Evolve();
        _game.Wait(4f);
        while (ModMenu.Ins.IsDialogShowed) ModMenu.Ins.Back(true);
        _game.Board.ShowUI();
        _game.Wait(0.6f);

        _game.Tap(_game.Board.animalBtnObj);
        _game.Wait(0.5f);
        var header = (AnimalLandItem)_game.Tabs.AnimalLandItems![0];
        var items = header.AnimalItems;
        var open = items.Where(i => i.IsUnlock).ToList();
        // At least two open kinds are needed, or the check that a purchase changes the other rows
        // would prove nothing.
        Assert.True(open.Count >= 2);
        // One price is shared by all the kinds, so each open row shows this amount before the
        // purchase and the raised one after it.
        var before = LandMod.Ins.AnimalCost;
        Assert.All(open, i => Assert.Equal(Utils.FormatBigInt(before), i.buyCostText.Text));

        _game.Tap(open[0], "Unlock/BuyBtn");
        Assert.Equal(GameScene.T("UI_ANIMALITEM_BUYCLICK"), _game.Toast);
        Assert.Equal(1, open[0].Info!.Amount);
        var after = LandMod.Ins.AnimalCost;
        Assert.True(after > before);
        Assert.All(open, i => Assert.Equal(Utils.FormatBigInt(after), i.buyCostText.Text));
        Assert.Equal(GameScene.T("UI_ANIMALITEM_REFRESHINFO_1", 1, open[0].Info!.Data.MaxAmount), open[0].amountText.Text);

        // Kinds the land has not evolved far enough for name the evolve level they wait for.
        var locked = items.First(i => !i.IsUnlock);
        Assert.Equal(GameScene.T("UI_ANIMALITEM_SETINFO", GameScene.T("EvolveLevel", locked.Info!.Data.Limit)), locked.lockNeed.Text);
        // On a locked land the kinds name the land instead; its rows are far down, built as the list scrolls there.
        var farItem = ((AnimalLandItem)_game.Tabs.AnimalLandItems[3]).AnimalItems[0];
        Assert.False(farItem.IsBuilt);
        // Scrolling to the row is what builds it, so its label can be read only from here on.
        _game.ScrollToShow(_game.Tabs.animalScroll, farItem.GameObject);
        Assert.True(farItem.IsBuilt);
        Assert.Equal(GameScene.T("UI_ANIMALITEM_SETINFO", _game.Land(3).Name), farItem.lockNeed.Text);
    }

    [Fact]
    public void ProduceListBindsOnceAndAnUpgradeRefreshesTheOtherCells()
    {
        _game.Tap(_game.Board.produceBtnObj);
        _game.Wait(0.5f);
        var list = _game.Tabs.produceScroll;
        // ItemCount covers the whole list, while LiveRows gives the rows that currently exist, so
        // the cells below come from those.
        Assert.Equal(ProduceMod.Ins.ProduceInfos.Count, list.ItemCount);
        var cells = list.LiveRows.Select(r => r.Row.GetBehaviour<ProduceItem>()!).ToList();
        var first = cells[0];
        var cost = first.Info!.UpCost;
        Assert.Equal(cost.Amount.ToString(), first.upCostText.Text);

        int power = _game.Data.TotalPower;
        _game.Tap(first, "UpBtn");
        // The balance is checked only when the upgrade is paid in power; another item type would
        // leave it unchanged.
        if (cost.Type == ItemType.Power) Assert.Equal(power - cost.Amount, _game.Data.TotalPower);
        Assert.Equal(GameScene.T("UI_LANDITEM_UPGRADECLICK"), _game.Toast);
        Assert.Equal("LV.1", first.lvText.Text);
        // One level out of MaxLevel, compared to three decimals because the fill is a float.
        Assert.Equal(1f / ProduceData.MaxLevel, first.progress.FillAmount, 3);

        // Out of power: the other power cells grey at once, through the cell event, not the currency events.
        _game.Data.ChangePower(-_game.Data.TotalPower);
        var other = cells.Skip(1).First(c => c.Info!.UpCost.Type == ItemType.Power);
        Assert.Equal(Palette.Green, other.btnBg.Color);
        // Gives exactly the price of the first cell's next level, so buying it brings the power
        // back to 0. That purchase is what refreshes the other cell, which then loses its green
        // and refuses the tap.
        _game.Data.ChangePower(first.Info.UpCost.Amount);
        _game.Tap(first, "UpBtn");
        Assert.NotEqual(Palette.Green, other.btnBg.Color);
        _game.Tap(other, "UpBtn");
        Assert.Equal(GameScene.T("UI_PRODUCEITEM_ONCLICK"), _game.Toast);
    }
}
