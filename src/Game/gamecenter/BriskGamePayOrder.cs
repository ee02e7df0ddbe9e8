using BriskPlugin.Data.Json;

namespace GameClient;

/// <summary>
/// One entry of the catalogue as the game-center service sends it, and the three order actions: the catalogue,
/// creating an order (then paying it through the native store), and collecting what has been delivered.
/// </summary>
public sealed class BriskGamePayOrder
{
    public int ID;
    public string Name = "";

    /// <summary>The goods one purchase delivers; for diamond packs one integer, the diamonds.</summary>
    public JArray Payload = new();

    /// <summary>The display and sale data (name, desc, img, type, rate, item, CNori, USori).</summary>
    public JObject Info = new();

    public float UsPrice;
    public float CnPrice;
    public int OrderIndex;
    public int DiscountRate;
    public string AppStoreID = "";
    public string GooglePlayID = "";

    /// <summary>Units one delivery may carry at most.</summary>
    public const int MaxCountPerDelivery = 1000;

    /// <summary>Reads an entry; a missing required key is an error (the whole answer is then refused).</summary>
    public static BriskGamePayOrder Parse(JToken entry) => new()
    {
        ID = entry["id"].AsInt(),
        Name = entry["name"].AsString(),
        Payload = entry["payload"].AsArray(),
        Info = entry["info"].AsObject(),
        UsPrice = entry["usPrice"].AsFloat(),
        CnPrice = entry["cnPrice"].AsFloat(),
        OrderIndex = entry["order"].AsInt(),
        AppStoreID = entry["appStoreID"].OptString(""),
        GooglePlayID = entry["googlePlayID"].OptString(""),
    };

    /// <summary>The catalogue, in the service's order; empty when the request failed or the payload was no array.</summary>
    public static void GetOrderList(Action<List<BriskGamePayOrder>> cb)
    {
        BriskGameCenter.RequestAPI("Order.GetList", BriskGameCenter.IdentityParams(), (_, _, ret) =>
        {
            var list = new List<BriskGamePayOrder>();
            if (ret is JArray entries)
            {
                // A broken entry throws here: the transport logs it and the caller hears nothing.
                foreach (var entry in entries) list.Add(Parse(entry));
            }

            cb(list);
        });
    }

    /// <summary>Creates an order for count units at the service, then hands it to the store; cb gets the store's answer or null.</summary>
    public void StartPay(int count, JObject otherInfo, Action<JObject, Action<JObject?>> nativePayFunc, Action<JObject?> cb)
    {
        var p = BriskGameCenter.IdentityParams();
        p["id"] = ID;
        p["count"] = count;
        p["payType"] = otherInfo["payType"].OptString("");
        BriskGameCenter.RequestAPI("Order.CreateOrder", p, (_, _, ret) =>
        {
            if (ret is not JObject created)
            {
                cb(null);
                return;
            }

            var order = new JObject();
            order["id"] = ID;
            order["name"] = Name;
            order["storeID"] = GooglePlayID;
            order["uid"] = BriskGameCenter.CurUid;
            order["usPrice"] = created["usPrice"].OptFloat(UsPrice);
            order["cnPrice"] = created["cnPrice"].OptFloat(CnPrice);
            order["orderId"] = created["orderId"].OptString("");
            order["count"] = count;
            order["desc"] = otherInfo["desc"].OptString("");
            order["type"] = otherInfo["productType"].OptInt(0);
            order["ext"] = created["ext"].GetObject() ?? (JToken)new JNull();
            nativePayFunc(order, cb);
        });
    }

    /// <summary>The product as the store's restore wants it.</summary>
    public JObject ToJson()
    {
        var o = new JObject();
        o["id"] = ID;
        o["name"] = Name;
        o["storeID"] = GooglePlayID;
        o["uid"] = BriskGameCenter.CurUid;
        o["usPrice"] = UsPrice;
        o["cnPrice"] = CnPrice;
        return o;
    }

    /// <summary>Everything delivered and not yet collected, as one flat array of goods; null when the service could not say.</summary>
    public static void GetPayResult(Action<JArray?> cb)
    {
        BriskGameCenter.RequestAPI("Order.GetPayResult", BriskGameCenter.IdentityParams(), (_, _, ret) =>
        {
            if (ret is not JArray deliveries)
            {
                cb(null);
                return;
            }

            var goods = new JArray();
            foreach (var delivery in deliveries)
            {
                var payload = delivery["payload"].GetArray();
                // A service gone wrong must not make the game build an endless list.
                int count = Math.Clamp(delivery["count"].OptInt(0), 0, MaxCountPerDelivery);
                if (payload == null) continue;
                for (int i = 0; i < count; i++)
                {
                    foreach (var good in payload) goods.Add(good);
                }
            }

            cb(goods);
        });
    }
}
