/*
 * Builds the shop dialog in code and keeps it in step with the purse, the clock and the product
 * catalogue. Build lays out the elements and fills the fields; BindShowArgs then starts the live
 * parts: the purse listener, the countdown and the banner, which OnDestroy ends again. If products
 * are already loaded, the catalogue sections fill at once; otherwise they are hidden while an
 * update is requested, and its callback decides whether they return. SetOnline switches those
 * sections and recomputes the card's height, while Fill supplies their data.
 */
using System.Collections;
using System.Globalization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The shop: the diamonds held, today's featured pack and card with the time to the next change, the three time
/// cards, and the list of diamond packs. Without the catalogue (no service, no network) only the time cards show.
/// </summary>
public class ShopDialog : UIBehaviour
{
    public const string Template = "UI/ShopDialog";

    public Label diamondAmount = null!, countDown = null!;
    public DiamondItem discountDiamond = null!;
    public CardItem discountCard = null!;
    public RecyclingList shopGoodsScroll = null!;
    public List<SceneObject> OnlineItems = new();
    public List<CardItem> CardItems = new();
    public SceneObject card = null!, cardsSection = null!;
    private List<IAPProduct> _products = new();
    /// <summary>
    /// Set once the dialog is shown; OnDestroy stops it only if it was started.
    /// </summary>
    private Routine? _countdown;
    /// <summary>
    /// True once OnDiamondChange is subscribed, so a dialog destroyed before being shown does not
    /// touch the purse.
    /// </summary>
    private bool _listening;

    /// <summary>What the list shows now.</summary>
    public IReadOnlyList<IAPProduct> ListedProducts => _products;

    public static void Show() => ModMenu.Ins?.Overlay(Template);

    protected override void BindShowArgs(ShowArgs args)
    {
        args.Expect();
        OnUIShowArgs();
    }

    /// <summary>
    /// GameData must exist here, because its total is read and its event subscribed without a null
    /// check.
    /// </summary>
    private void OnUIShowArgs()
    {
        var data = GameData.Ins;
        diamondAmount.Text = data.TotalDiamond.ToString(CultureInfo.InvariantCulture);
        data.DiamondChange += OnDiamondChange;
        _listening = true;
        _countdown = StartRoutine(CountDown());
        DialogAds.ShowBanner();

        var shop = ShopMod.Ins;
        foreach (var cell in CardItems)
        {
            // Marks the time card that is today's pick, so it carries the discount in the regular
            // row as well as in the featured place.
            if (shop != null && cell.content.CardID == shop.CardID) cell.SetDiscount(shop.CardID, true);
        }

        var iap = Client.Ins?.IAP;
        // The pattern fails both for a missing store module and for an empty list, so both take
        // the offline path below.
        if (iap is { productListLength: > 0 })
        {
            SetOnline(true);
            Fill();
            return;
        }

        // Hidden before the request, so the dialog is already usable with its time cards if the
        // callback comes late or never.
        SetOnline(false);
        iap?.UpdateProducts(() =>
        {
            // The player may have closed the shop while the request ran, and its elements must not
            // be touched then.
            if (IsDestroyed) return;
            // Runs before Fill, which reads the daily pack and card from the same module.
            ShopMod.Ins?.CheckRefresh();
            bool any = Client.Ins?.IAP.productListLength > 0;
            SetOnline(any);
            if (any) Fill();
        });
    }

    private void Fill()
    {
        var shop = ShopMod.Ins;
        if (shop == null) return;
        // A missing client or configuration compares as not true and so gets GetProducts.
        _products = Client.Ins?.Config.SupportVerify == true ? shop.GetAllProducts() : shop.GetProducts();
        // The lambda reads the _products field when a row is bound, not when it is assigned, so
        // the list must be replaced before Refresh passes its count.
        shopGoodsScroll.Bind = (row, i) => row.GetBehaviour<DiamondItem>()?.UpdateCell(row, _products[i]);
        shopGoodsScroll.Refresh(_products.Count);

        // A featured pack the catalogue no longer holds (or no pick yet) leaves its place empty.
        var featured = shop.Diamond;
        discountDiamond.GameObject.SetActive(featured != null);
        if (featured != null) discountDiamond.Init(featured);
        discountCard.GameObject.SetActive(shop.CardID is >= 1 and <= 3);
        discountCard.SetDiscount(shop.CardID, true);
    }

    private void OnDiamondChange(int total) => diamondAmount.Text = total.ToString(CultureInfo.InvariantCulture);

    /// <summary>Once a second of game time: the time left until the next local midnight.</summary>
    private IEnumerator CountDown()
    {
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            // Start of day plus 86400 seconds is the next midnight: 10 seconds before it, the
            // label reads 00:00:10.
            countDown.Text = TimeUtil.FormatTime(TimeUtil.TodayStamp + 86400 - TimeUtil.Timestamp, "HH:mm:ss");
            yield return wait;
        }
    }

    protected override void OnDestroy()
    {
        if (_countdown != null) StopRoutine(_countdown);
        // The purse can outlive the dialog, so its event must let go of this handler; if GameData
        // is already gone there is nothing to detach from.
        if (_listening && GameData.HasIns) GameData.Ins.DiamondChange -= OnDiamondChange;
        DialogAds.HideBanner();
    }

    // ---- layout -----------------------------------------------------------------------------

    private const float CardWidth = 1000;
    private const float Top = 80, AmountHeight = 90, Gap = 26;
    private const float FeaturedHeight = 470, HeaderHeight = 60, ListHeight = 430, Bottom = 40;

    /// <summary>Shows or hides what needs the catalogue; the card closes up around the time cards when it is away.</summary>
    private void SetOnline(bool online)
    {
        foreach (var o in OnlineItems) o.SetActive(online);
        // Running offset from the card's top: 80 + 90 + 26 = 196 offline, where the time cards
        // then start. Online the featured block adds 470 + 26, so they start at 692. These sums
        // must match the sizes and positions used in Build.
        float y = Top + AmountHeight + Gap;
        if (online) y += FeaturedHeight + Gap;
        cardsSection.At(0.5f, 0, 0, y);
        y += HeaderHeight + 10 + CardItem.Height + Gap;
        if (online) y += HeaderHeight + 10 + ListHeight;
        card.Rect!.SetHeight(y + Bottom);
    }

    // ---- the template -----------------------------------------------------------------------

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "ShopDialog", out var dim);
        var d = new ShopDialog();
        // The height of 1700 is provisional: SetOnline replaces it before Build returns.
        var panel = Kit.DialogCard(root, "Content", CardWidth, 1700, Kit.T("Shop_Title"), Palette.Blue);
        var c = panel.GameObject;
        c.AtCentre(0.5f, 0.5f, 0, 30);
        d.card = c;
        DialogKit.CloseButton(c, () => DialogKit.PopOut(c), dim.GameObject);

        // The diamonds held.
        var pill = Kit.Panel(c, "DiamondAmount", 360, AmountHeight, Palette.White, AmountHeight / 2);
        pill.RaycastTarget = false;
        pill.OutlineWidth = 4;
        pill.OutlineColor = Palette.Blue.WithAlpha(0.6f);
        pill.GameObject.At(0.5f, 0, 0, Top);
        Kit.Icon(pill.GameObject, "Icon", "diamond", 100).At(0, 0.5f, -20);
        d.diamondAmount = Kit.Text(pill.GameObject, "Amount", "0", 50, 250, 80, Palette.Ink, TextAlign.Center, true).At(1, 0.5f, -20);

        // Today's deals: the featured pack and card, and when they change.
        var featured = Kit.Node(c, "Featured", CardWidth - 60, FeaturedHeight).At(0.5f, 0, 0, Top + AmountHeight + Gap);
        Header(featured, "Title", Kit.T("Shop_Limit"));
        var clock = Kit.Node(featured, "Refresh", 520, HeaderHeight).At(1, 0, -6, 0);
        d.countDown = Kit.Text(clock, "CountDown", "00:00:00", 40, 170, HeaderHeight, Palette.Ink, TextAlign.Left, true).At(1, 0.5f);
        // The offset of 176 clears the 170 wide countdown at the right edge and leaves a gap of 6.
        var refresh = Kit.Text(clock, "Text", Kit.T("ShopDialog_Refresh_Text"), 34, 290, HeaderHeight, Palette.InkSoft, TextAlign.Right).At(1, 0.5f, -176);
        // The clock stands just before the words, whatever their length in the player's language.
        Kit.Icon(clock, "Clock", "ui_clock", 48).At(1, 0.5f, -176 - Math.Min(refresh.PreferredWidth, 290) - 10);
        d.discountDiamond = DiamondItem.Build(featured, "DiscountDiamond", DiamondItem.TileWidth, DiamondItem.TileHeight, true);
        d.discountDiamond.GameObject.At(0, 1);
        // Card 1 is only a starting value; Fill sets the day's card through SetDiscount.
        d.discountCard = CardItem.Build(featured, "DiscountCard", 1);
        d.discountCard.GameObject.At(1, 1);
        d.OnlineItems.Add(featured);

        // The three time cards.
        var cards = Kit.Node(c, "Cards", CardWidth - 60, HeaderHeight + 10 + CardItem.Height);
        d.cardsSection = cards;
        Header(cards, "Title", Kit.T("Shop_Card"));
        for (int id = 1; id <= 3; id++)
        {
            var cell = CardItem.Build(cards, "Card" + id, id);
            // Centres the three cards: ids 1, 2 and 3 give -1, 0 and 1 steps of a card's width
            // plus 20.
            cell.GameObject.At(0.5f, 1, (id - 2) * (CardItem.Width + 20));
            d.CardItems.Add(cell);
        }

        // The diamond packs, under the cards.
        var packs = Kit.Node(cards, "Diamonds", CardWidth - 60, HeaderHeight + 10 + ListHeight).At(0.5f, 1, 0, HeaderHeight + 10 + ListHeight + Gap);
        Header(packs, "Title", Kit.T("Shop_Diamond"));
        var list = (RecyclingList)ScrollView.Create<RecyclingList>(packs, "Scroll", DiamondItem.RowWidth + 20, ListHeight);
        list.GameObject.At(0.5f, 1);
        list.RowSize = DiamondItem.RowHeight;
        list.Spacing = 16;
        list.PaddingStart = 8;
        list.PaddingEnd = 16;
        list.StretchRows = false;
        list.CreateRow = DiamondItem.BuildRow;
        d.shopGoodsScroll = list;
        d.OnlineItems.Add(packs);

        root.AddBehaviour(d);
        // Needs card, cardsSection and both OnlineItems entries to be set already.
        d.SetOnline(true);
        DialogKit.PopIn(c);
        return root;
    }

    private static void Header(SceneObject section, string name, string text)
    {
        var l = Kit.Text(section, name, text, 44, 440, HeaderHeight, Palette.Ink, TextAlign.Left, true);
        l.GameObject.At(0, 0, 10, 0);
    }
}
