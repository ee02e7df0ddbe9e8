using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>The world's animals. They are built elsewhere; until that is attached, SpawnAnimal only logs.</summary>
public class AnimalController
{
    /// <summary>What spawns one animal (its data, whether it was just bought).</summary>
    public static Action<AnimalData, bool>? SpawnAnimalHandler { get; set; }

    public static void SpawnAnimal(AnimalData data, bool fromBuy)
    {
        if (SpawnAnimalHandler == null) Debug.Log($"AnimalController.SpawnAnimal: no world attached (animal {data.AnimalID})");
        else SpawnAnimalHandler(data, fromBuy);
    }
}
