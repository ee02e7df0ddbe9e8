using Hearth.Platform;

namespace UI;

/// <summary>
/// A gift box standing in the world, tied to one reward kind. The animal controller keeps the scene's two boxes
/// and shows them for the tutorial.
/// </summary>
public class GiftBox : Behaviour
{
    /// <summary>The reward kind the box offers.</summary>
    public GameClient.ItemType RewardItem;

    /// <summary>Shows the box (and its button) if it is not shown yet.</summary>
    public virtual void ShowThis() => GameObject.SetActive(true);
}
