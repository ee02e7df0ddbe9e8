using BriskPlugin.Data.Json;
using Hearth.Platform;

namespace GameClient;

public enum IAPProductType
{
    Consumable = 0,
    NonConsumable = 1,
}

/// <summary>
/// One product of the catalogue as the game shows and sells it. A purchase runs in three legs: the service
/// creates the order, the native store takes the payment, then the service is asked what it has delivered.
/// </summary>
public sealed class IAPProduct
{
    public int ID;
    public string Name = "";
    public string Desc = "";

    /// <summary>The name of the shop icon.</summary>
    public string ImgName = "";

    public IAPProductType Type;
    public JArray Goods = new();
    public float CNPrice;
    public float USPrice;
    public int OrderIndex;

    /// <summary>100 means no discount; otherwise the percentage shown as "{0}%OFF".</summary>
    public int DiscountRate = 100;

    /// <summary>0 is a plain diamond pack; other values mark special packs.</summary>
    public int ItemType;

    /// <summary>Prices before the discount.</summary>
    public float CNori;
    public float USori;

    public BriskGamePayOrder? PayOrder;
    public JObject OtherInfo = new();

    public IAPProduct()
    {
    }

    public IAPProduct(BriskGamePayOrder order)
    {
        var info = order.Info;
        ID = order.ID;
        Name = info["name"].OptString("");
        Desc = info["desc"].OptString("");
        ImgName = info["img"].OptString("");
        Type = info["type"].OptInt(0) == 1 ? IAPProductType.NonConsumable : IAPProductType.Consumable;
        Goods = order.Payload;
        CNPrice = order.CnPrice;
        USPrice = order.UsPrice;
        OrderIndex = order.OrderIndex;
        DiscountRate = info["rate"].OptInt(100);
        ItemType = info["item"].OptInt(0);
        CNori = info["CNori"].OptFloat(0);
        USori = info["USori"].OptFloat(0);
        PayOrder = order;
        OtherInfo = new JObject();
        OtherInfo["productType"] = (int)Type;
        OtherInfo["desc"] = Desc;
        OtherInfo["payType"] = Client.Ins?.Config.TypeName ?? "";
    }

    /// <summary>The first good as an integer: a diamond pack's diamonds.</summary>
    public int FirstGood => Goods.Count > 0 ? Goods[0].OptInt(0) : 0;

    /// <summary>
    /// Buys one unit. <paramref name="callback"/> gets the goods (an empty array when bought online) or null on any
    /// failure. Offline purchases collect what the service has delivered and refresh the catalogue first.
    /// </summary>
    public void Consumable(Action<JArray?> callback, bool isOnline)
    {
        var client = Client.Ins;
        if (PayOrder == null || client == null)
        {
            callback(null);
            return;
        }

        PayOrder.StartPay(1, OtherInfo, client.Native.Order, result =>
        {
            if (result == null)
            {
                callback(null);
                return;
            }

            if (isOnline)
            {
                callback(new JArray());
                return;
            }

            BriskGamePayOrder.GetPayResult(goods =>
            {
                if (goods == null)
                {
                    callback(null);
                    return;
                }

                // What was collected is the player's whether or not the catalogue comes back.
                var iap = Client.Ins?.IAP;
                if (iap == null) callback(goods);
                else iap.UpdateProducts(() => callback(goods), () => callback(goods));
            });
        });
    }

    /// <summary>Restores a non-consumable through the store; the callback gets its goods or null.</summary>
    public void Restore(Action<JArray?> callback)
    {
        var client = Client.Ins;
        if (PayOrder == null || client == null)
        {
            callback(null);
            return;
        }

        if (Type == IAPProductType.NonConsumable)
        {
            client.Native.Restore(PayOrder.ToJson(), answer => callback(answer != null ? Goods : null));
            return;
        }

        callback(null);
        Debug.Log("This Product is not NonConsumable, can not restore!");
    }
}
