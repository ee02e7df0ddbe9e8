using System.Numerics;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>
/// What the tutorial asks of the world: where the unlock marker, the gift boxes and the guide animal's heart
/// are. A world without one of them answers null, and the step waits without it.
/// </summary>
public static class GuideWorld
{
    /// <summary>The world point the unlock marker stands on.</summary>
    public static Vector3? UnlockTargetPos => LandUnlockBtn.HasIns ? LandUnlockBtn.Ins.GetTargetPos : null;

    /// <summary>The unlock marker's element on the HUD, while it shows.</summary>
    public static SceneObject? UnlockMarker =>
        LandUnlockBtn.HasIns && LandUnlockBtn.Ins.IsShow && LandUnlockBtn.Ins.GameObject.Rect != null ? LandUnlockBtn.Ins.GameObject : null;

    private static AnimalController? Animals => AnimalController.HasIns ? AnimalController.Ins : null;

    public static Vector3? GiftBoxPos => Animals?.giftBox != null ? Animals.GiftBoxPos : null;
    public static Vector3? LoveBoxPos => Animals?.loveBox != null ? Animals.LoveBoxPos : null;

    /// <summary>The coin gift box's button on the HUD, while it shows.</summary>
    public static SceneObject? GiftButton => ButtonOf(Animals?.giftBox);

    /// <summary>The love box's button on the HUD, while it shows.</summary>
    public static SceneObject? LoveButton => ButtonOf(Animals?.loveBox);

    private static SceneObject? ButtonOf(GiftBox? box) => box is { IsShow: true, Button: { IsDestroyed: false } b } ? b.GameObject : null;

    public static void ShowGiftBox() => Animals?.ShowGiftBox();

    public static void ShowLoveBox() => Animals?.ShowLoveBox();

    /// <summary>The heart the tutorial put over its animal, while it is there.</summary>
    public static AnimalHeart? GuideHeart(AnimalAI animal)
    {
        foreach (var b in animal.Engine.LiveBehaviours)
        {
            if (b is AnimalHeart { IsDestroyed: false, IsTaken: false, AutoDestroy: false } h && h.Animal == animal) return h;
        }

        return null;
    }

    /// <summary>Where the guide animal's heart floats, in the world (over the animal until the heart is made).</summary>
    public static Vector3 GuideHeartPos(AnimalAI animal) =>
        GuideHeart(animal)?.Transform.Position ?? animal.Transform.Position + new Vector3(0, animal.ModelHeight * AnimalHeart.HeightFactor, 0);
}
