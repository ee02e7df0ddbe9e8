using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The world's animals: one model per animal the player owns. The world has no models to place, so the
/// controller keeps each animal it is asked to spawn, in order, and logs it.
/// </summary>
public class AnimalController : Singleton<AnimalController>
{
    private readonly List<(AnimalData Data, bool FromBuy)> _spawned = new();

    /// <summary>The gift box with the coin reward.</summary>
    public GiftBox? giftBox;

    /// <summary>The gift box with the love reward.</summary>
    public GiftBox? loveBox;

    /// <summary>Every animal asked for in this run, in order, with whether it was just bought.</summary>
    public IReadOnlyList<(AnimalData Data, bool FromBuy)> Spawned => _spawned;

    /// <summary>Puts one animal of a kind on its land; a purchase also glides the camera to where it is born.</summary>
    public virtual void SpawnAnimal(AnimalData data, bool fromBuy)
    {
        _spawned.Add((data, fromBuy));
        Debug.Log($"AnimalController.SpawnAnimal: animal {data.AnimalID}{(fromBuy ? ", bought" : "")}");
    }
}
