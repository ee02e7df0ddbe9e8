using System.Globalization;
using System.Numerics;
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// A diamond pack of the shop: bought through the store, or, when its price is zero, for a rewarded video.
/// Prices show in yuan in Chinese and in dollars otherwise.
/// </summary>
public sealed class DiamondItem : Behaviour
{
    public Label goodsCountText = null!, goodsNameText = null!, priceText = null!, originalprice = null!;
    public Label discountRateText = null!, discountPriceText = null!, currencyText = null!;
    public Image itemIcon = null!, btnBg = null!;
    public SceneObject WatchAD = null!, discountObj = null!, plainPrice = null!, discountPrice = null!, strike = null!;
    public List<SceneObject> CardDiamondIcon = new();
    public bool IsDiscount;
    public bool isFree;
    public int diamonds;
    public IAPProduct? product;
    private bool _buying;

    /// <summary>The list binds a product to the cell.</summary>
    public void UpdateCell(SceneObject holder, IAPProduct data) => Init(data);

    public void Init(IAPProduct data)
    {
        product = data;
        diamonds = data.FirstGood;
        StatEvent.Diamond.Trigger("获得商店钻石", diamonds);
        IsDiscount = data.DiscountRate != 100;
        bool zh = Localization.Language == LanguageEnum.zh;
        priceText.Text = zh ? "￥" + Num(data.CNPrice) : "$ " + Num(data.USPrice);

        bool plain = data.ItemType == 0;
        if (plain)
        {
            goodsCountText.Text = diamonds.ToString(CultureInfo.InvariantCulture);
            goodsNameText.Text = LocalizedUtil.T(LString.DIAMONDITEM_INIT);
        }
        else
        {
            goodsCountText.Text = LocalizedUtil.T(LString.DIAMONDITEM_INIT_1, diamonds);
            goodsNameText.Text = LocalizedUtil.T(LString.DIAMONDITEM_INIT_2);
            priceText.Text = Num(data.USPrice);
        }

        foreach (var d in CardDiamondIcon) d.SetActive(!plain);

        itemIcon.Sprite = GameData.HasIns ? GameData.Ins.GetShopIcon(data.ImgName) : null;
        if (itemIcon.Sprite is { } icon) itemIcon.GameObject.Rect!.SizeDelta = new Vector2(icon.Width, icon.Height);

        isFree = data.CNPrice == 0;
        WatchAD.SetActive(isFree);

        discountObj.SetActive(IsDiscount);
        discountPrice.SetActive(IsDiscount && !isFree);
        plainPrice.SetActive(!IsDiscount && !isFree);
        if (IsDiscount)
        {
            discountRateText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%OFF", data.DiscountRate);
            bool cn = zh || data.ItemType == 1;
            discountPriceText.Text = string.Format(CultureInfo.InvariantCulture, "  {0}", Num(cn ? data.CNPrice : data.USPrice));
            originalprice.Text = data.ItemType == 1 ? Num(data.CNori) : zh ? "￥" + Num(data.CNori) : "$" + Num(data.USori);
            currencyText.Text = data.ItemType == 1 ? "" : zh ? "￥" : "$";
            CentrePrice();
            strike.Rect!.SetWidth(Math.Min(originalprice.PreferredWidth, originalprice.GameObject.Rect!.SizeDelta.X) + 12);
        }

        btnBg.Color = isFree ? Palette.Blue : Palette.Green;
    }

    /// <summary>A price in its shortest decimal form.</summary>
    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The currency sign and the discounted price sit centred together in the button.</summary>
    private void CentrePrice()
    {
        float a = Math.Min(currencyText.PreferredWidth, 60), b = Math.Min(discountPriceText.PreferredWidth, 200);
        currencyText.GameObject.Rect!.SetWidth(a + 2);
        discountPriceText.GameObject.Rect!.SetWidth(b + 2);
        // The price's two leading spaces are room for the sign: the sign sits in them, a small gap kept.
        float room = a > 0 ? Math.Max(0, discountPriceText.Measure("  ").X - 8) : 0;
        float total = a + b - room;
        currencyText.GameObject.Rect.AnchoredPosition = new Vector2(-total / 2 + a / 2, 0);
        discountPriceText.GameObject.Rect.AnchoredPosition = new Vector2(total / 2 - b / 2, 0);
    }

    public void OnClickBuy()
    {
        if (product == null) return;
        if (isFree)
        {
            WatchAd();
            return;
        }

        // One purchase of a pack at a time: a second press while the store is busy is ignored.
        if (_buying) return;
        _buying = true;
        WaitTip.Show();
        int packDiamonds = diamonds;
        product.Consumable(goods =>
        {
            _buying = false;
            WaitTip.Hide();
            if (goods == null || goods.Count == 0)
            {
                CommonTip.Show(LocalizedUtil.T(LString.DIAMONDITEM_ONCLICKBUY));
                return;
            }

            StatEvent.Shop.Trigger("商品类型", string.Format(CultureInfo.InvariantCulture, "{0}钻石", packDiamonds));
            GrantDelivered(goods);
        }, false);
    }

    /// <summary>
    /// The purchase collected everything the service had delivered: this pack, and any earlier one that had not
    /// arrived yet. All of it is granted, once, whether or not the shop is still open.
    /// </summary>
    private static void GrantDelivered(JArray goods)
    {
        int total = IAPModule.GrantDiamonds(goods);
        if (total <= 0) return;
        CommonTip.Show(LocalizedUtil.T(LString.DIAMONDITEM_GETDIAMONDS, total));
        AudioManager.Ins?.sfxPlayer.Play("Sound/Coin");
    }

    /// <summary>A free pack: a rewarded video pays its diamonds.</summary>
    public void WatchAd()
    {
        StatEvent.Shop.Trigger("商品类型", "免费钻石");
        int packDiamonds = diamonds;
        DialogAds.ShowVideo(() => GetDiamonds(packDiamonds));
    }

    public void GetDiamonds() => GetDiamonds(diamonds);

    private static void GetDiamonds(int amount)
    {
        // The world (and with it the purse) went away while the video played: nothing can be paid.
        if (!GameData.HasIns) return;
        GameData.Ins.ChangeDiamond(amount);
        GameData.Ins.Save();
        CommonTip.Show(LocalizedUtil.T(LString.DIAMONDITEM_GETDIAMONDS, amount));
        AudioManager.Ins?.sfxPlayer.Play("Sound/Coin");
    }

    // ---- the template -----------------------------------------------------------------------

    public const float RowWidth = 920, RowHeight = 170;
    public const float TileWidth = 560, TileHeight = 400;

    /// <summary>A row of the scrolling list.</summary>
    internal static SceneObject BuildRow(SceneObject parent) => Build(parent, "DiamondItem", RowWidth, RowHeight, false).GameObject;

    /// <summary>
    /// A pack cell: a row (icon left, amount in the middle, the price button right) or the featured tile (icon
    /// and amount on the left half, the button under them).
    /// </summary>
    internal static DiamondItem Build(SceneObject parent, string name, float w, float h, bool tile)
    {
        var panel = Kit.Panel(parent, name, w, h, Palette.White, 30);
        panel.ShadowSize = 6;
        panel.ShadowColor = new Color(0.35f, 0.25f, 0.1f, 0.18f);
        panel.OutlineWidth = 4;
        panel.OutlineColor = Palette.CreamDark;
        panel.RaycastTarget = false;
        var o = panel.GameObject;
        var item = new DiamondItem();

        float iconSize = tile ? 150 : 130;
        var iconHolder = Kit.Node(o, "IconHolder", iconSize, iconSize);
        if (tile) iconHolder.AtCentre(0.5f, 0, 0, 96);
        else iconHolder.AtCentre(0, 0.5f, 30 + iconSize / 2);
        item.itemIcon = Kit.Icon(iconHolder, "Icon", "diamond", iconSize);
        item.itemIcon.GameObject.AtCentre(0.5f, 0.5f);

        // The amount over the pack's name: centred under the icon on a tile, beside it in a row.
        var count = Kit.Node(o, "Goods", tile ? w - 40 : 360, tile ? 108 : 124);
        if (tile) count.At(0.5f, 0, 0, 166);
        else count.At(0, 0.5f, 196);
        var align = tile ? TextAlign.Center : TextAlign.Left;
        float textW = tile ? w - 140 : 300;
        item.goodsCountText = Kit.Text(count, "Count", "", tile ? 58 : 56, textW, 66, Palette.Ink, align, true).At(tile ? 0.5f : 0, 0);
        item.goodsNameText = Kit.Text(count, "Name", "", 32, textW, 42, Palette.InkSoft, align).At(tile ? 0.5f : 0, 1);
        var deco = Kit.Icon(count, "CardDiamondIcon", "diamond", 54);
        deco.GameObject.At(1, 0, tile ? -20 : 0, 6);
        item.CardDiamondIcon.Add(deco.GameObject);

        var buy = Kit.Button(o, "BuyBtn", tile ? w - 60 : 280, tile ? 100 : 110, Palette.Green, () => item.OnClickBuy());
        if (tile) buy.At(0.5f, 1, 0, -22);
        else buy.At(1, 0.5f, -26);
        item.btnBg = buy.GetBehaviour<Image>()!;
        var b = buy.GameObject;
        float bw = tile ? w - 80 : 260;
        item.plainPrice = Kit.Node(b, "Price", bw, 90).At(0.5f, 0.5f);
        item.priceText = Kit.Title(item.plainPrice, "Text", "", 46, bw, 80).At(0.5f, 0.5f);
        item.discountPrice = Kit.Node(b, "DiscountPrice", bw, 90).At(0.5f, 0.5f);
        item.currencyText = Kit.Title(item.discountPrice, "Currency", "", 46, 60, 80).At(0.5f, 0.5f);
        item.discountPriceText = Kit.Title(item.discountPrice, "Text", "", 46, 200, 80).At(0.5f, 0.5f);
        item.WatchAD = Kit.Node(b, "WatchAD", bw, 90).At(0.5f, 0.5f);
        Kit.Icon(item.WatchAD, "Video", "ui_video", 66).At(0.5f, 0.5f, -60);
        Kit.Title(item.WatchAD, "Text", Kit.T("DiamondItem_Variant_AD_Text"), 44, 130, 80).At(0.5f, 0.5f, 40);

        item.discountObj = Kit.Node(o, "Discount", w, h).At(0.5f, 0.5f);
        var badge = Kit.Box(item.discountObj, "Badge", 160, 54, Palette.Red, 27);
        badge.GameObject.At(0, 0, -10, 14);
        item.discountRateText = Kit.Title(badge.GameObject, "Rate", "", 32, 150, 50).At(0.5f, 0.5f);
        item.originalprice = Kit.Text(item.discountObj, "OriginalPrice", "", 34, 160, 46, Palette.InkSoft, TextAlign.Center, true);
        if (tile) item.originalprice.GameObject.At(1, 0, -18, 18);
        else item.originalprice.GameObject.At(1, 0.5f, -26 - 280 - 14);
        item.strike = Kit.Box(item.originalprice.GameObject, "Strike", 80, 4, Palette.Red, 2).GameObject.At(0.5f, 0.5f);

        foreach (var hidden in new[] { item.discountObj, item.discountPrice, item.WatchAD, deco.GameObject }) hidden.SetActive(false);
        o.AddBehaviour(item);
        return item;
    }
}
