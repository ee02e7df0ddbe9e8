/*
 * Sells one time card: it shows the price and the coins the lands would earn in the card's hours,
 * and trades diamonds for those coins on a click. Build makes the tile, and Start or SetDiscount
 * runs Init, which derives texts, icon and cost from content and IsDiscount. RefreshWorth updates
 * just the coin amount and the button colour, and runs again whenever the diamond total changes
 * while the card is enabled. OnClick charges TrueCost but checks CardCost, so Init sets the two
 * together.
 */
using System.Globalization;
using System.Numerics;
using BriskPlugin.Localization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// A time card of the shop: diamonds for the coins the lands earn in 2, 12 or 24 hours, paid at once. Today's
/// featured card costs half.
/// </summary>
public sealed class CardItem : Behaviour
{
    /// <summary>One card by id: 1 is 2 hours, 2 is 12 hours, 3 is 24 hours; any other id is an empty card.</summary>
    public sealed class CardContent
    {
        /// <summary>
        /// Each case gives hours, full price and featured price, so id 2 means 12 hours for 360
        /// diamonds, or 180 when featured. The featured price is written out, not worked out from
        /// Rate; changing one means changing the other by hand.
        /// </summary>
        public CardContent(int id)
        {
            CardID = id;
            (Hours, Price, DiscountPrice) = id switch
            {
                1 => (2, 120, 60),
                2 => (12, 360, 180),
                3 => (24, 720, 360),
                _ => (0, 0, 0),
            };
        }

        public int CardID { get; }
        public int Hours { get; }

        /// <summary>The discount shown on the featured card, in percent.</summary>
        public int Rate { get; } = 50;

        public int Price { get; }
        public int DiscountPrice { get; }
    }

    public Label hoursText = null!, rateText = null!, priceText = null!, originalPrice = null!;
    public Label discountPriceText = null!, discountRateText = null!, coinText = null!;
    public SceneObject discount = null!, plainPrice = null!, discountPrice = null!, strike = null!;
    public Image iconImage = null!, btnBg = null!;
    public bool IsDiscount;
    public CardContent content = new(1);
    /// <summary>
    /// These starting costs match card 1 at full price; Init replaces them with the cost of the
    /// actual content.
    /// </summary>
    public Item CardCost = new(ItemType.Diamond, 120);
    public int TrueCost = 120;

    public void SetDiscount(int id, bool isdiscount)
    {
        // Both inputs are set before Init reads them. Init is called directly so that a card
        // already on screen changes at once.
        IsDiscount = isdiscount;
        content = new CardContent(id);
        Init();
    }

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        // Subscribed only while enabled, and OnDisable removes the same handler, so a hidden card
        // is not refreshed and a re-enabled one does not end up with two subscriptions.
        if (GameData.HasIns) GameData.Ins.DiamondChange += OnDiamondChange;
    }

    protected override void OnDisable()
    {
        if (GameData.HasIns) GameData.Ins.DiamondChange -= OnDiamondChange;
    }

    /// <summary>
    /// Can be run repeatedly: it rewrites the texts, visibility and cost from the current content
    /// and leaves nothing over from the card shown before.
    /// </summary>
    public void Init()
    {
        var c = content;
        rateText.Text = c.Rate.ToString(CultureInfo.InvariantCulture);
        priceText.Text = c.Price.ToString(CultureInfo.InvariantCulture);
        originalPrice.Text = c.Price.ToString(CultureInfo.InvariantCulture);
        discountPriceText.Text = c.DiscountPrice.ToString(CultureInfo.InvariantCulture);
        hoursText.Text = LocalizedUtil.T(LString.DIAMONDITEM_INIT_1, c.Hours);
        discountRateText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%OFF", c.Rate);
        plainPrice.SetActive(!IsDiscount);
        discount.SetActive(IsDiscount);
        discountPrice.SetActive(IsDiscount);
        // The price charged follows the same flag as the price shown; for card 1 that is 60 when
        // featured and 120 otherwise.
        TrueCost = IsDiscount ? c.DiscountPrice : c.Price;
        CardCost = new Item(ItemType.Diamond, TrueCost);
        // The icon is named after the hours, not the id: card 2 uses i_shop_card12.
        iconImage.Sprite = GameData.HasIns ? GameData.Ins.GetShopIcon(string.Format(CultureInfo.InvariantCulture, "i_shop_card{0}", c.Hours)) : null;
        // Takes the sprite's own size, since the icons may differ in shape; without a sprite the
        // present size stays.
        if (iconImage.Sprite is { } icon) iconImage.GameObject.Rect!.SizeDelta = new Vector2(icon.Width, icon.Height);
        // Must follow the assignment of originalPrice's text, because it measures that text.
        FitStrike();
        RefreshWorth();
    }

    /// <summary>What the card would pay now, and whether it can be afforded.</summary>
    private void RefreshWorth()
    {
        // Before the game state and the lands are loaded there are no earnings to show, so the
        // amount and colour are left as they are.
        if (!GameData.HasIns || !LandMod.HasIns || !LandMod.Ins.IsLoad) return;
        coinText.Text = "+" + Utils.FormatBigInt(Earnings);
        btnBg.Color = Palette.Green.Mul(GameData.Ins.BtnColor(CardCost.IsEnough));
    }

    /// <summary>
    /// Worked out afresh on each read, so it follows the lands as they are now. The hours become
    /// seconds, 2 hours being 7200, and the long factor keeps the product out of int arithmetic.
    /// </summary>
    private System.Numerics.BigInteger Earnings => LandMod.Ins.GetEarningByTime(content.Hours * 3600L, 1f);

    private void OnDiamondChange(int total) => RefreshWorth();

    private void FitStrike()
    {
        // The line reaches 6 past the text on both sides. Text 60 wide gives 72, and text wider
        // than its label is capped at the label's 100, giving 112.
        float w = Math.Min(originalPrice.PreferredWidth, originalPrice.GameObject.Rect!.SizeDelta.X) + 12;
        strike.Rect!.SetWidth(w);
    }

    public void OnClick()
    {
        // Nothing has been changed at this point, so a player short of diamonds leaves with only
        // the message.
        if (!CardCost.IsEnough)
        {
            CommonTip.Show(LocalizedUtil.T(LString.UI_PRODUCEITEM_ONCLICK));
            return;
        }

        CommonTip.Show(LocalizedUtil.T(LString.UI_ANIMALITEM_BUYCLICK));
        GameData.Ins.ChangeDiamond(-TrueCost);
        // Read once and kept, so the amount paid out is a single value taken at the moment of
        // purchase, not the figure last drawn on the tile.
        var coins = Earnings;
        StatEvent.Shop.Trigger("商品类型", string.Format(CultureInfo.InvariantCulture, "{0}小时时光卡", content.Hours));
        StatEvent.Diamond.Trigger("消耗时光卡钻石", TrueCost);
        GameData.Ins.ChangeCoin(coins);
        // The diamonds paid and the coins bought are written together, before anything else can happen.
        GameData.Ins.Save();
        AudioManager.Ins?.sfxPlayer.Play("Sound/Coin");
        RefreshWorth();
    }

    // ---- the template -----------------------------------------------------------------------

    public const float Width = 300, Height = 400;

    /// <summary>A card tile; <paramref name="id"/> is the card it starts as.</summary>
    internal static CardItem Build(SceneObject parent, string name, int id, float w = Width, float h = Height)
    {
        var tile = Kit.Panel(parent, name, w, h, Palette.White, 32);
        tile.ShadowSize = 8;
        tile.ShadowColor = new Color(0.35f, 0.25f, 0.1f, 0.2f);
        tile.OutlineWidth = 4;
        tile.OutlineColor = Palette.CreamDark;
        // The tile itself takes no clicks; buying goes through the button below.
        tile.RaycastTarget = false;
        var o = tile.GameObject;
        var item = new CardItem { content = new CardContent(id) };

        item.iconImage = Kit.Icon(o, "Icon", "i_shop_card2", 128);
        item.iconImage.GameObject.AtCentre(0.5f, 0, 0, 96);
        item.hoursText = Kit.Text(o, "Hours", "", 52, w - 30, 60, Palette.Ink, TextAlign.Center, true).At(0.5f, 0, 0, 166);
        var worth = Kit.Node(o, "Worth", w - 30, 44).At(0.5f, 0, 0, 230);
        Kit.Icon(worth, "CoinIcon", "coin", 46).At(0, 0.5f, 8);
        item.coinText = Kit.Text(worth, "Coins", "", 34, w - 90, 44, CoinInk, TextAlign.Left, true).At(0, 0.5f, 58);

        var buy = Kit.Button(o, "BuyBtn", w - 40, 96, Palette.Green, () => item.OnClick());
        buy.At(0.5f, 1, 0, -22);
        item.btnBg = buy.GetBehaviour<Image>()!;
        // Both price rows lie on the same spot in the button, and Init shows one of them according
        // to IsDiscount.
        item.plainPrice = PriceRow(buy.GameObject, "Price", w, out item.priceText);
        item.discountPrice = PriceRow(buy.GameObject, "DiscountPrice", w, out item.discountPriceText);

        item.discount = Kit.Node(o, "Discount", w, h).At(0.5f, 0.5f);
        var badge = Kit.Box(item.discount, "Badge", 150, 54, Palette.Red, 27);
        badge.GameObject.At(0, 0, -10, 14);
        item.discountRateText = Kit.Title(badge.GameObject, "Rate", "", 32, 140, 50).At(0.5f, 0.5f);
        item.rateText = Kit.Text(badge.GameObject, "RateValue", "", 10, 10, 10);
        // Stays hidden, yet has to exist because Init writes the bare rate into it; the badge
        // shows discountRateText instead.
        item.rateText.GameObject.SetActive(false);
        item.originalPrice = Kit.Text(item.discount, "OriginalPrice", "", 34, 100, 46, Palette.InkSoft, TextAlign.Center, true);
        item.originalPrice.GameObject.At(1, 0, -14, 18);
        // A child of the price label and centred on it, so it moves with the price; FitStrike
        // later replaces the width of 80.
        item.strike = Kit.Box(item.originalPrice.GameObject, "Strike", 80, 4, Palette.Red, 2).GameObject.At(0.5f, 0.5f);
        item.discount.SetActive(false);
        item.discountPrice.SetActive(false);

        // Added last, since Init uses the labels, images and nodes assigned above without checking
        // them for null.
        o.AddBehaviour(item);
        return item;
    }

    internal static readonly Color CoinInk = Color.FromHex(0xB7791F);

    /// <summary>A diamond and a price, centred together in a button.</summary>
    private static SceneObject PriceRow(SceneObject button, string name, float w, out Label text)
    {
        var row = Kit.Node(button, name, w - 60, 90).At(0.5f, 0.5f);
        Kit.Icon(row, "Diamond", "diamond", 58).At(0.5f, 0.5f, -52);
        text = Kit.Title(row, "Text", "", 44, 130, 70).At(0.5f, 0.5f, 30);
        return row;
    }
}
