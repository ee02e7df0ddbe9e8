/*
 * Defines a closed set of named events, each wrapping the id text that ends up in the analytics
 * record. Trigger passes that id and its parameters to the client's analytics module, which
 * converts the values and gives them to the sink.
 */
namespace GameClient;

/// <summary>The game's analytics events. Screens and modules send them with one or two parameters each.</summary>
public sealed class StatEvent
{
    /// <summary>
    /// These texts are the recorded event ids, not display labels: changing one makes its later
    /// records count as a different event.
    /// </summary>
    public static readonly StatEvent Guide = new("新手引导");
    public static readonly StatEvent OfflineReward = new("离线奖励界面");
    public static readonly StatEvent MainBoard = new("主界面");
    public static readonly StatEvent Produce = new("生产界面");
    public static readonly StatEvent Task = new("委托界面");
    public static readonly StatEvent Shop = new("商店界面");
    public static readonly StatEvent Photo = new("拍照界面");
    public static readonly StatEvent Achievement = new("成就界面");
    public static readonly StatEvent Setting = new("设置界面");
    public static readonly StatEvent Animal = new("动物界面");
    public static readonly StatEvent Land = new("大陆界面");
    public static readonly StatEvent GiftBox = new("宝箱界面");
    public static readonly StatEvent Diamond = new("钻石");
    public static readonly StatEvent Power = new("能量");
    public static readonly StatEvent WatchAd = new("每日观看过广告");

    /// <summary>
    /// Must stay below the fields: static initialisers run in textual order, so placed above them
    /// the list would hold nulls. A new event has to be added here by hand.
    /// </summary>
    public static IReadOnlyList<StatEvent> All { get; } =
    [
        Guide, OfflineReward, MainBoard, Produce, Task, Shop, Photo, Achievement, Setting, Animal, Land, GiftBox,
        Diamond, Power, WatchAd,
    ];

    private readonly string _id;

    /// <summary>
    /// Private, so no other class can create an event with an id outside this set.
    /// </summary>
    private StatEvent(string id) => _id = id;

    public string ID => _id;

    /// <summary>Sends the event; nothing happens before the client exists.</summary>
    public void Trigger(Dictionary<string, object>? param = null) => Client.Ins?.Analytcs?.Event(_id, null, param);

    /// <summary>Sends the event with one parameter.</summary>
    public void Trigger(string key, object value) => Trigger(new Dictionary<string, object> { [key] = value });

    public override string ToString() => _id;
}
