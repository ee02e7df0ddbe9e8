using BriskPlugin.Data.Json;
using BriskPlugin.Security;

namespace GameClient;

/// <summary>
/// The shop's saved state: the diamond pack and the time card featured today, picked at most once a local day
/// once the catalogue has arrived. A day whose catalogue never arrives keeps yesterday's pick.
/// </summary>
public sealed class ShopMod : BaseMod<ShopMod>
{
    private int _cardID;
    private int _diamondID;
    private long _lastRefreshTime;

    /// <summary>Today's featured time card (1–3); 0 before the first pick.</summary>
    public int CardID => _cardID;

    /// <summary>Today's featured diamond pack's product id; 0 before the first pick.</summary>
    public int DiamondID => _diamondID;

    public long LastRefreshTime => _lastRefreshTime;

    private static IAPModule? IAP => Client.Ins?.IAP;

    public override void Load()
    {
        var info = GetJson(Defines.ShopInfo);
        _diamondID = info[Defines.DiamondID].OptInt(0);
        _cardID = info[Defines.CardID].OptInt(0);
        _lastRefreshTime = PlayerPrefsAES.GetLong(Defines.ShopRefreshTime, 0);
        IAP?.UpdateProducts(CheckRefresh);
    }

    public override void Save()
    {
        var info = new JObject();
        info[Defines.DiamondID] = _diamondID;
        info[Defines.CardID] = _cardID;
        SaveJson(Defines.ShopInfo, info);
    }

    /// <summary>Picks today's featured items unless that already happened today.</summary>
    public void CheckRefresh()
    {
        // The catalogue can arrive after the world has gone.
        if (IsDestroyed) return;
        if (TimeUtil.TodayStamp >= _lastRefreshTime) RefreshDiscount();
    }

    /// <summary>
    /// A discounted plain pack from the third cheapest on, and a card. With fewer than three discounted packs
    /// nothing is picked.
    /// </summary>
    public void RefreshDiscount()
    {
        var discounted = DiscountedPlainPacks();
        if (discounted.Count < 3) return;
        int index = 2 + (int)(GameClock.Random01() * (discounted.Count - 2));
        _diamondID = discounted[Math.Min(index, discounted.Count - 1)].ID;
        _cardID = 1 + Math.Min(2, (int)(GameClock.Random01() * 3));
        Save();
        _lastRefreshTime = TimeUtil.Timestamp;
        PlayerPrefsAES.SetLong(Defines.ShopRefreshTime, _lastRefreshTime);
    }

    private static List<IAPProduct> DiscountedPlainPacks()
    {
        var list = new List<IAPProduct>();
        if (IAP is { } iap) list.AddRange(iap.ProductList.Where(p => p.DiscountRate != 100 && p.ItemType == 0));
        return list.OrderBy(p => p.OrderIndex).ToList();
    }

    /// <summary>Today's featured pack, or null when the catalogue no longer holds it.</summary>
    public IAPProduct? Diamond => IAP?.GetProductByID(_diamondID);

    /// <summary>
    /// The packs of the scrolling list: the plain undiscounted ones that do not repeat the featured pack's
    /// diamonds, and of the discounted ones only today's pick, by display order.
    /// </summary>
    public List<IAPProduct> GetProducts()
    {
        var list = new List<IAPProduct>();
        var iap = IAP;
        if (iap == null) return list;
        int featuredGoods = Diamond?.FirstGood ?? int.MinValue;
        foreach (var p in iap.ProductList)
        {
            if (p.DiscountRate == 100)
            {
                if (p.ItemType == 0 && p.FirstGood != featuredGoods) list.Add(p);
            }
            else if (p.ID == _diamondID)
            {
                list.Add(p);
            }
        }

        return list.OrderBy(p => p.OrderIndex).ToList();
    }

    /// <summary>Every plain pack, in catalogue order.</summary>
    public List<IAPProduct> GetAllProducts() => IAP?.ProductList.Where(p => p.ItemType == 0).ToList() ?? new List<IAPProduct>();
}
