using System.Globalization;
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;
using BriskUI;
using Hearth.Platform;
using UI;

namespace GameClient;

/// <summary>
/// The purchase module: the catalogue of diamond packs from the game-center service, and the deliveries that the
/// game has not collected yet (a payment that finished while the game was closed), granted once every start.
/// </summary>
public sealed class IAPModule : BaseModule
{
    private readonly List<IAPProduct> _list = new();
    private readonly Dictionary<int, IAPProduct> _products = new();
    private bool _waitingForWorld;

    /// <summary>The products by id.</summary>
    public IReadOnlyDictionary<int, IAPProduct> Products => _products;

    public int productListLength => _list.Count;

    /// <summary>Every product, in catalogue order.</summary>
    public IReadOnlyList<IAPProduct> ProductList => _list;

    public void Init(Action cb) => cb();

    /// <summary>Collects the deliveries waiting at the service, once the game can hold what they bring.</summary>
    public void Ready()
    {
        if (CanGrant)
        {
            QueryResults(UpdateResults);
            return;
        }

        // The client starts before the world: the purse is there once loading is done.
        _waitingForWorld = true;
        LoadingPanel.LoadingDone += OnLoadingDone;
    }

    public void Destroy()
    {
        if (_waitingForWorld) LoadingPanel.LoadingDone -= OnLoadingDone;
        _waitingForWorld = false;
    }

    private void OnLoadingDone()
    {
        if (!_waitingForWorld) return;
        _waitingForWorld = false;
        LoadingPanel.LoadingDone -= OnLoadingDone;
        QueryResults(UpdateResults);
    }

    private static bool CanGrant => GameData.HasIns && GameData.Ins.IsLoad;

    /// <summary>Fetches the catalogue and rebuilds the products, then runs cb.</summary>
    public void UpdateProducts(Action? cb) => UpdateProducts(cb, null);

    /// <summary>
    /// As <see cref="UpdateProducts(Action?)"/>; a catalogue with a broken entry is refused whole (logged, the
    /// products stay as they were) and then <paramref name="failed"/> runs instead of <paramref name="cb"/>.
    /// </summary>
    public void UpdateProducts(Action? cb, Action? failed)
    {
        BriskGameCenter.RequestAPI("Order.GetList", BriskGameCenter.IdentityParams(), (_, _, ret) =>
        {
            List<IAPProduct> built;
            try
            {
                built = new List<IAPProduct>();
                if (ret is JArray entries)
                {
                    foreach (var entry in entries) built.Add(new IAPProduct(BriskGamePayOrder.Parse(entry)));
                }
            }
            catch (Exception e) when (e is JsonException or JInvalidTypeException or InvalidCastException)
            {
                Debug.LogError("[IAPModule] The catalogue has a broken entry and was not taken: " + e.Message);
                failed?.Invoke();
                return;
            }

            _list.Clear();
            _products.Clear();
            foreach (var product in built)
            {
                // Ids are unique in a sound catalogue; a repeat keeps the first entry.
                if (!_products.TryAdd(product.ID, product))
                {
                    Debug.LogWarning("[IAPModule] Product id " + product.ID + " appears twice in the catalogue; the first is kept");
                    continue;
                }

                _list.Add(product);
            }

            cb?.Invoke();
        });
    }

    public void QueryResults(Action<JArray?> callback) => BriskGamePayOrder.GetPayResult(callback);

    /// <summary>The product with the id, or null.</summary>
    public IAPProduct? GetProductByID(int id) => _products.GetValueOrDefault(id);

    /// <summary>Grants delivered goods: every number is diamonds; the total is added and saved at once.</summary>
    public void UpdateResults(JArray? result)
    {
        if (result == null || result.Count == 0) return;
        int total = GrantDiamonds(result);
        CommonTip.Show(LocalizedUtil.T(LString.DIAMONDITEM_GETDIAMONDS, total.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Adds the diamonds the goods hold and saves the purse right away; gives the total.</summary>
    public static int GrantDiamonds(JArray goods)
    {
        long sum = 0;
        foreach (var good in goods) sum += good.IsNumber ? good.OptLong(0) : 0;
        int total = (int)Math.Clamp(sum, 0, int.MaxValue);
        if (!CanGrant)
        {
            Debug.LogError("[IAPModule] " + total + " delivered diamonds arrived without a purse; they are not granted");
            return 0;
        }

        GameData.Ins.ChangeDiamond(total);
        // Collected goods are gone from the service: they must be on disk before anything else can go wrong.
        GameData.Ins.Save();
        return total;
    }
}
