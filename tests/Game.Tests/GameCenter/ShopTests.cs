/*
 * Plays the shop from the board's button to the saved balance: time cards bought with diamonds,
 * packs paid through the service, the daily offers and the feedback button. Play starts a
 * GameScene on the test's folder, OpenShop and Row reach the dialog and its rows, and the asserts
 * compare the game's data, the saved state and the service's orders. Runs of one test share the
 * folder and often one service, so a restart is Quit followed by Play with null data. The
 * service's request counts run on across those restarts, which is why later runs expect higher
 * numbers.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearthlands.TestService;
using Hearthlands.Tests.Ui;
using UI;

namespace Hearthlands.Tests.GameCenter;

/// <summary>The shop and its purchases, played through the board and the shop's buttons, with or without the service.</summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// Path of the shop button in the scene's object tree; renaming or moving any object along it
    /// breaks OpenShop.
    /// </summary>
    private const string ShopBtn = "UIRoot/GameArea/SafeArea/ModMenu/Group/MainBoard/Top/Buttons/ShopBtn";

    // Land 0 earns, so a time card is worth coins.
    private static readonly Dictionary<string, string> Owned = new()
    {
        ["LandInfo"] = """{"0": {"IsUnlock": true, "Level": 5, "EvolveLevel": 0}}""",
    };

    /// <summary>
    /// Shared by every game a test starts, so a second run finds the first one's save.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hl-shop-").FullName;
    /// <summary>
    /// Games and services to close when the test ends, in the order they were started.
    /// </summary>
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Last started, first closed: a game goes before the service it talks to, provided the
        // service was made first.
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A starting state in which only the diamonds vary. Coins and love are written as strings,
    /// diamonds as a number, and the asserts read them back in the same way.
    /// </summary>
    private static string Data(int diamonds) =>
        $$"""{"IsGuideDone": true, "TotalCoin": "1000", "TotalLove": "90000", "TotalPower": 30, "TotalDiamond": {{diamonds}}}""";

    /// <summary>Starts the game on this test's data folder; a null state keeps what the last run saved.</summary>
    private GameScene Play(string? dataJson, LocalService? svc = null, bool developerStore = false,
        Dictionary<string, string>? saved = null, Action<Engine>? prepare = null)
    {
        // With null data the saved entries are null too, so Owned does not overwrite what the last
        // run left. The callback writes the settings, then runs prepare, and only then stamps the
        // sign-in, because prepare may install a fake clock that the stamp has to follow.
        var game = new GameScene(dataJson, dataJson == null ? null : saved ?? Owned, e =>
        {
            ServiceKit.PointAt(e.DataDir, svc?.Url, developerStore);
            prepare?.Invoke(e);
            // Signed in today already (by the run's own clock), so that no sign-in dialog stands over the board.
            PlayerPrefsAES.SetLong("LastSignTime", TimeUtil.Timestamp);
        }, _dir);
        _owned.Add(game);
        return game;
    }

    /// <summary>
    /// Ends one run in the middle of a test. The game leaves the list first, so Dispose does not
    /// close it a second time.
    /// </summary>
    private void Quit(GameScene game)
    {
        _owned.Remove(game);
        game.Dispose();
    }

    /// <summary>
    /// For tests that restart the game: the service lives until the test ends. Call it before Play,
    /// so that the reverse order of disposal closes the game first.
    /// </summary>
    private LocalService Service()
    {
        var svc = new LocalService();
        _owned.Add(svc);
        return svc;
    }

    /// <summary>
    /// Taps the board's button, gives the dialog half a second to come up and throws if it is not
    /// on top, so that a failure shows here and not as a null later.
    /// </summary>
    private static ShopDialog OpenShop(GameScene game)
    {
        game.Tap(game.Host.Find(ShopBtn));
        game.Wait(0.5f);
        return ModMenu.Ins!.Top<ShopDialog>() ?? throw new InvalidOperationException("The shop did not open");
    }

    /// <summary>
    /// Reads the balance from the save and not from memory, so it proves that the change was
    /// written.
    /// </summary>
    private static int SavedDiamonds() => JObject.Parse(PlayerPrefsAES.GetString(GameData.SaveKey, ""))!["TotalDiamond"].AsInt();

    /// <summary>
    /// The list has rows only for what is live, and their products arrive from the service, so this
    /// waits up to 30 seconds for the pack to appear. A row may not have its product yet, hence the
    /// null checks.
    /// </summary>
    private static DiamondItem Row(GameScene game, ShopDialog shop, int productId)
    {
        game.Engine.Until(() => shop.shopGoodsScroll.LiveRows.Any(r => r.Row.GetBehaviour<DiamondItem>()?.product?.ID == productId), 30, "the pack's row");
        return shop.shopGoodsScroll.LiveRows.Select(r => r.Row.GetBehaviour<DiamondItem>()!).First(d => d.product?.ID == productId);
    }

    /// <summary>
    /// Card 2 costs 360, or 180 when featured, so 179 is one short. Card 1 is bought with exactly
    /// 120, and 719 is not enough for card 3. A balance equal to the price is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 360, 2, true)]
    [InlineData(2, 180, 2, true)]
    [InlineData(2, 179, 2, false)]
    [InlineData(0, 120, 1, true)]
    [InlineData(0, 719, 3, false)]
    public void A_time_card_pays_its_hours_of_earnings_at_once_and_the_purchase_is_saved_with_its_price(int featuredCard, int diamonds, int card, bool bought)
    {
        var saved = new Dictionary<string, string>(Owned) { [Defines.ShopInfo] = $$"""{"DiamondID": 0, "CardID": {{featuredCard}}}""" };
        var game = Play(Data(diamonds), saved: saved);
        var shop = OpenShop(game);

        // No service: the time cards are all there is.
        Assert.All(shop.OnlineItems, o => Assert.False(o.ActiveSelf));
        Assert.Equal([1, 2, 3], shop.CardItems.Select(c => c.content.CardID));
        var cell = shop.CardItems[card - 1];
        Assert.Equal(card == featuredCard, cell.IsDiscount);
        if (cell.IsDiscount) Assert.Equal("50%OFF", cell.discountRateText.Text);

        // Balance and expected earnings are read before the tap, since the purchase changes the
        // coins. The check for more than zero keeps the later sum from passing with a card that
        // pays nothing.
        var coins = game.Data.TotalCoin;
        var worth = LandMod.Ins.GetEarningByTime(cell.content.Hours * 3600L, 1f);
        Assert.True(worth > 0);
        game.Tap(cell, "BuyBtn", 1);
        if (!bought)
        {
            Assert.Equal(GameScene.T("UI_PRODUCEITEM_ONCLICK"), game.Toast);
            Assert.Equal(diamonds, game.Data.TotalDiamond);
            Assert.Equal(coins, game.Data.TotalCoin);
            return;
        }

        Assert.Equal(GameScene.T("UI_ANIMALITEM_BUYCLICK"), game.Toast);
        Assert.Equal(diamonds - cell.TrueCost, game.Data.TotalDiamond);
        Assert.Equal(coins + worth, game.Data.TotalCoin);
        // The diamonds spent and the coins gained must both be in the save; with only one of them
        // there, a restart would undo half of the trade.
        Assert.Equal(0, SavedDiamonds() - game.Data.TotalDiamond);
        Assert.Equal(game.Data.TotalCoin.ToString(), JObject.Parse(PlayerPrefsAES.GetString(GameData.SaveKey, ""))!["TotalCoin"].AsString());
    }

    [Fact]
    public void The_featured_pack_and_card_change_at_local_midnight_and_only_once_a_day()
    {
        using var svc = new LocalService();
        var shanghai = TimeZoneInfo.FindSystemTimeZoneById("Asia/Shanghai");
        var lateEvening = new DateTimeOffset(2026, 6, 10, 23, 59, 30, TimeSpan.FromHours(8));
        // The draw behind the daily picks, read through the closure, so a later assignment reaches
        // a game already running. At 0 the first candidates come up, pack 104 and card 1; at 0.999
        // the last, pack 105 and card 3.
        double dice = 0;
        // Fixes zone, time and draw together, so that midnight does not depend on the machine's
        // own zone. Each run has a new engine and needs its own clock.
        FakeClock Clock(Engine e, DateTimeOffset at)
        {
            var c = FakeClock.In(e);
            c.TimeZone = shanghai;
            c.Time = at;
            c.Dice = () => dice;
            return c;
        }

        var game = Play(Data(50), svc, prepare: e => Clock(e, lateEvening));
        game.Engine.Until(() => ShopMod.Ins.LastRefreshTime > 0);
        // Discounted plain packs by display order: 101, 103, 104, 105; the first two are never featured.
        Assert.Equal(104, ShopMod.Ins.DiamondID);
        Assert.Equal(1, ShopMod.Ins.CardID);
        // The time of the pick is saved with it, so the next run can tell that a new day has
        // begun.
        Assert.Equal(lateEvening.ToUnixTimeSeconds(), PlayerPrefsAES.GetLong(Defines.ShopRefreshTime, 0));

        var shop = OpenShop(game);
        // The clock stands at 23:59:30, which leaves 30 seconds to midnight.
        Assert.Equal("00:00:30", shop.countDown.Text);
        Assert.Equal(104, shop.discountDiamond.product!.ID);
        Assert.Equal("40%OFF", shop.discountDiamond.discountRateText.Text);
        Assert.True(shop.discountCard.IsDiscount);
        // Half of the 120 that card 1 costs on other days.
        Assert.Equal(60, shop.discountCard.TrueCost);
        Assert.True(shop.CardItems[0].IsDiscount);
        Assert.False(shop.CardItems[1].IsDiscount);

        // The same day again picks nothing new.
        dice = 0.999;
        // With the draw now at 0.999 a new pick would give 105, so an unchanged 104 shows that
        // none was made.
        ShopMod.Ins.CheckRefresh();
        Assert.Equal(104, ShopMod.Ins.DiamondID);
        Quit(game);

        // Back 50 s later, just after midnight (too soon for the offline earnings to open their dialog).
        game = Play(null, svc, prepare: e => Clock(e, lateEvening.AddSeconds(50)));
        // Waits for a time later than the first pick's; merely above zero could be met by the
        // saved time before the new pick is made.
        game.Engine.Until(() => ShopMod.Ins.LastRefreshTime > lateEvening.ToUnixTimeSeconds());
        Assert.Equal(105, ShopMod.Ins.DiamondID);
        Assert.Equal(3, ShopMod.Ins.CardID);
        shop = OpenShop(game);
        // 50 seconds after 23:59:30 it is 00:00:20, so 23:59:40 of the new day remain.
        Assert.Equal("23:59:40", shop.countDown.Text);
        // The list holds the undiscounted plain packs and today's pick, by display order.
        game.Engine.Until(() => shop.ListedProducts.Count > 0);
        Assert.Equal([100, 102, 105, 106], shop.ListedProducts.Select(p => p.ID));
    }

    [Fact]
    public void A_bought_pack_is_granted_once_with_what_waited_and_a_restart_grants_nothing_more()
    {
        var svc = Service();
        var game = Play(Data(50), svc, developerStore: true);
        Assert.True(game.Engine.Log.Contains("The developer store is on"));
        game.Engine.Until(() => Client.Ins!.IAP.productListLength > 0);
        // A rate of 100 means the full price, which puts 102 among the undiscounted packs; 101
        // lies below it.
        Assert.Equal(100, Client.Ins!.IAP.GetProductByID(102)!.DiscountRate);
        Assert.Equal(25, Client.Ins.IAP.GetProductByID(101)!.DiscountRate);

        // A payment of an earlier run that had not been collected yet arrives with this purchase (paid once this
        // start's own collection is over).
        WaitForStartCollection(game, svc, 1);
        string udid = NativeModule.GetDeviceID();
        var earlier = svc.Store.CreateOrder(udid, udid, 101, 1, "desktop", 1)!;
        // Pay answers null when the payment went through. The order is now paid but not collected,
        // and the game has not been told.
        Assert.Null(svc.Store.Pay(earlier["orderId"]!.GetValue<string>(), udid, 1));

        var shop = OpenShop(game);
        var pouch = Row(game, shop, 102);
        Assert.Equal("300", pouch.goodsCountText.Text);
        Assert.Equal("$ 4.99", pouch.priceText.Text);
        game.Tap(pouch, "BuyBtn", 1);
        game.Engine.Until(() => game.Data.TotalDiamond > 50);
        // 300 from the pouch just bought and 60 from the earlier order of pack 101. One collection
        // brings both, so the message names 360, the amount granted, and not the new balance of
        // 410.
        Assert.Equal(50 + 300 + 60, game.Data.TotalDiamond);
        Assert.Equal(GameScene.T("DIAMONDITEM_GETDIAMONDS", 360), game.Toast);
        Assert.Equal(game.Data.TotalDiamond, SavedDiamonds());
        Assert.All(svc.Store.Orders(), o => Assert.Equal("collected", o.Status));
        Assert.Equal(2, svc.Store.Orders().Count);
        Assert.Equal(410, Int(shop.diamondAmount.Text));
        Quit(game);

        // The next start asks again (its third collection) and finds nothing.
        game = Play(null, svc);
        // The earlier two requests came from the first start and from the purchase. The extra
        // second of frames gives a wrong second grant the chance to show.
        game.Engine.Until(() => svc.Asked("Order.GetPayResult") == 3);
        game.Engine.For(1f);
        Assert.Equal(410, game.Data.TotalDiamond);
    }

    [Fact]
    public void Deliveries_paid_while_the_game_was_closed_are_granted_at_the_next_start_exactly_once()
    {
        var svc = Service();
        var game = Play(Data(5), svc);
        string udid = NativeModule.GetDeviceID();
        // The first start's collection has to be over before the orders are paid, or it could pick
        // them up in the wrong run.
        WaitForStartCollection(game, svc, 1);
        Quit(game);

        // Orders are made and paid directly in the store while no game runs: two of pack 101 and
        // one of 102, so 120 + 300 = 420 diamonds, and 425 with the 5 already owned.
        foreach (var (product, count) in new[] { (101, 2), (102, 1) })
        {
            var order = svc.Store.CreateOrder(udid, udid, product, count, "desktop", 1)!;
            Assert.Null(svc.Store.Pay(order["orderId"]!.GetValue<string>(), udid, 1));
        }

        game = Play(null, svc);
        game.Engine.Until(() => game.Data.TotalDiamond > 5);
        Assert.Equal(5 + 60 + 60 + 300, game.Data.TotalDiamond);
        Assert.Equal(GameScene.T("DIAMONDITEM_GETDIAMONDS", 420), game.Toast);
        Assert.Equal(425, SavedDiamonds());
        Quit(game);

        game = Play(null, svc);
        // Each of the three starts asks once; the last one must find nothing left to grant.
        game.Engine.Until(() => svc.Asked("Order.GetPayResult") == 3);
        game.Engine.For(1f);
        Assert.Equal(425, game.Data.TotalDiamond);
    }

    [Fact]
    public void An_order_whose_payment_fails_grants_nothing_now_or_later()
    {
        var svc = Service();
        // Without the developer store the payment cannot succeed, though the order itself is still
        // created at the service.
        var game = Play(Data(50), svc, developerStore: false);
        game.Engine.Until(() => Client.Ins!.IAP.productListLength > 0);
        var shop = OpenShop(game);
        game.Tap(Row(game, shop, 102), "BuyBtn", 1);
        game.Engine.Until(() => game.Toast == GameScene.T("DIAMONDITEM_ONCLICKBUY"));
        Assert.Equal(50, game.Data.TotalDiamond);
        Assert.Equal("created", Assert.Single(svc.Store.Orders()).Status);
        // The one request is the start's own collection; a failed payment does not ask for
        // deliveries.
        Assert.Equal(0, svc.Asked("Order.GetPayResult") - 1);
        Quit(game);

        game = Play(null, svc);
        // The second start collects again, and the order still in the created state must bring
        // nothing.
        game.Engine.Until(() => svc.Asked("Order.GetPayResult") == 2);
        game.Engine.For(1f);
        Assert.Equal(50, game.Data.TotalDiamond);
    }

    [Fact]
    public void A_free_pack_is_paid_by_a_reward_break_and_never_through_the_store()
    {
        var svc = Service();
        var game = Play(Data(50), svc, developerStore: true);
        game.Engine.Until(() => Client.Ins!.IAP.productListLength > 0);
        var shop = OpenShop(game);
        var free = Row(game, shop, 100);
        Assert.True(free.isFree);
        Assert.True(free.WatchAD.ActiveSelf);
        Assert.False(free.plainPrice.ActiveSelf);
        game.Tap(free, "BuyBtn", 2);
        Assert.NotNull(((DesktopNative)NativeModule.Plugin).CurrentBreak);
        // The reward is due only once the break has run its full length, so the wait goes half a
        // second beyond it. The pack then adds 20 diamonds to the 50.
        game.Wait(RewardBreak.Duration + 0.5f);
        Assert.Equal(70, game.Data.TotalDiamond);
        Assert.Equal(70, SavedDiamonds());
        Assert.Equal(0, svc.Asked("Order.CreateOrder"));
    }

    [Theory]
    [InlineData(ServiceFault.Garbage)]
    [InlineData(ServiceFault.Error)]
    [InlineData(ServiceFault.HttpError)]
    [InlineData(ServiceFault.Hang)]
    public void A_service_gone_wrong_leaves_the_shop_with_its_time_cards_and_the_game_playing(ServiceFault fault)
    {
        var svc = Service();
        svc.Service.Fault = fault;
        // The short timeout is set in prepare, before the game makes its requests, so the Hang
        // case fails quickly from the first one on.
        var game = Play(Data(400), svc, developerStore: true, prepare: e => BriskGameCenter.RequestTimeout = 0.5f);
        var shop = OpenShop(game);
        // The shop asks for the catalogue again when it opens without one; the answer changes nothing.
        // A garbled answer is retried on the game center's back-off, which a busy machine stretches: wait generously.
        game.Engine.Until(() => svc.Asked("Order.GetList") >= 2, 30, "the shop's second catalogue request");
        game.Engine.For(1f);
        Assert.All(shop.OnlineItems, o => Assert.False(o.ActiveSelf));
        Assert.False(game.Board.feedbackRedPoint.ActiveSelf);
        game.Tap(shop.CardItems[0], "BuyBtn", 1);
        // Card 1 at its full price: 400 - 120 = 280. Buying it needs nothing from the service.
        Assert.Equal(280, game.Data.TotalDiamond);
    }

    [Fact]
    public void The_feedback_button_shows_its_red_point_until_the_reply_has_been_read()
    {
        var svc = Service();
        var game = Play(Data(50), svc);
        var board = game.Board;
        // The test writes no reply itself: LocalService starts with its welcome on, and the page
        // fetched below holds that text.
        game.Engine.Until(() => board.feedbackRedPoint.ActiveSelf, 30, "the red point");
        Assert.True(board.ScreenButtons["Feedback"].ActiveSelf);

        // The player reads the reply on the feedback page; back on the board the point is gone.
        game.Tap(board.ScreenButtons["Feedback"]);
        // The headless backend records the page instead of opening a browser, so the test fetches
        // the address itself. That visit is what marks the reply as read.
        string url = Assert.Single(((HeadlessBackend)game.Engine.Backend).Services.OpenedPages);
        Assert.Contains("Welcome to Hearthlands", ServiceKit.Get(url));
        // Opening and closing the shop takes the player away from the board and back before the
        // point is checked again.
        var shop = OpenShop(game);
        game.Tap(shop, "Content/CloseBtn");
        game.Engine.Until(() => !board.feedbackRedPoint.ActiveSelf, 30, "the red point to go");
    }

    [Fact]
    public void A_catalogue_with_a_broken_entry_is_refused_whole()
    {
        var svc = Service();
        var game = Play(Data(50), svc);
        var iap = Client.Ins!.IAP;
        // Waits for the full catalogue of seven first, so that there is something to lose when the
        // next one is refused.
        game.Engine.Until(() => iap.productListLength == 7);
        svc.Service.CatalogueOverride = JsonNode.Parse("""[{"id": 1, "name": "No price", "payload": [5], "info": {}, "order": 1}]""")!.AsArray();
        bool done = false, failed = false;
        iap.UpdateProducts(() => done = true, () => failed = true);
        game.Engine.Until(() => failed);
        Assert.False(done);
        // A refused catalogue leaves the previous one in place, and only the failure callback
        // runs.
        Assert.Equal(7, iap.productListLength);
        Assert.True(game.Engine.Log.Contains("broken entry"));

        // Starts out as an empty array, so that null afterwards proves the callback ran and was
        // given null.
        JArray? restored = new();
        iap.GetProductByID(102)!.Restore(g => restored = g);
        Assert.Null(restored);
        Assert.True(game.Engine.Log.Contains("This Product is not NonConsumable, can not restore!"));
    }

    /// <summary>Lets the start's collection of deliveries be asked and answered before the test pays anything.</summary>
    private static void WaitForStartCollection(GameScene game, LocalService svc, int asked)
    {
        // The count has to match exactly: a value already passed would wait until the timeout. It
        // rises when the request arrives, so half a second more lets the answer come back and be
        // handled.
        game.Engine.Until(() => svc.Asked("Order.GetPayResult") == asked);
        game.Engine.For(0.5f);
    }

    /// <summary>
    /// Reads the displayed amount the same way whatever the machine's culture; text that is not a
    /// plain number throws and fails the test.
    /// </summary>
    private static int Int(string s) => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
}
