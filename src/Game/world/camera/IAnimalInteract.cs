using Hearth.Platform;

namespace UI;

/// <summary>
/// What the camera needs of an animal in the world: a tap on its collider (layer "Animal", on its object or a
/// child) plays with it, and photo mode follows it with the focus marker over its head.
/// </summary>
public interface IAnimalInteract
{
    SceneObject GameObject { get; }

    bool IsDestroyed { get; }

    /// <summary>The model's height above its object's position; markers float at this height.</summary>
    float ModelHeight { get; }

    /// <summary>The animal's reaction to the player's tap.</summary>
    void InteractWithPlayer();
}
