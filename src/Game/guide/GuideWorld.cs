using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>
/// What the tutorial asks of the world: where the unlock marker, the gift boxes and the guide animal are, and
/// the few things it makes them do. A world without one of them answers null, and the step waits without it.
/// </summary>
public static class GuideWorld
{
    /// <summary>The world point the unlock marker stands on.</summary>
    public static Vector3? UnlockTargetPos => null;

    /// <summary>The unlock marker's element on the HUD, while it shows.</summary>
    public static SceneObject? UnlockMarker =>
        LandUnlockBtn.HasIns && LandUnlockBtn.Ins.IsShow && LandUnlockBtn.Ins.GameObject.Rect != null ? LandUnlockBtn.Ins.GameObject : null;

    public static Vector3? GiftBoxPos => null;
    public static Vector3? LoveBoxPos => null;

    /// <summary>The gift box's button on the HUD, while it shows.</summary>
    public static SceneObject? GiftButton => null;

    /// <summary>The love box's button on the HUD, while it shows.</summary>
    public static SceneObject? LoveButton => null;

    public static void ShowGiftBox() => Debug.Log("GuideWorld: the world has no gift box to show");

    public static void ShowLoveBox() => Debug.Log("GuideWorld: the world has no love box to show");

    /// <summary>Where the guide animal's heart floats, in the world.</summary>
    public static Vector3? GuideHeartPos(Behaviour animal) =>
        animal is IAnimalInteract a ? a.GameObject.Transform.Position + new Vector3(0, a.ModelHeight * 1.5f, 0) : animal.Transform.Position;

    public static void StopMoveByGuide(Behaviour animal) => Debug.Log($"GuideWorld: {animal.GetType().Name} cannot be held by the tutorial");

    public static void StartMoveByGuide(Behaviour animal) => Debug.Log($"GuideWorld: {animal.GetType().Name} cannot be released by the tutorial");
}
