using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>A number that jumps up from a world object and fades (the love of a heart).</summary>
public sealed class JumpText : Behaviour
{
    public void Jump(SceneObject target, BigInteger amount)
    {
        var label = GetBehaviour<Label>();
        if (label != null) label.Text = Utils.FormatBigInt(amount);
        if (GameObject.Rect != null) UIHUD.Place(GameObject, CameraController.ToUIPosition(target));
        Motion.MoveY(GameObject, Motion.LocalY(GameObject) + 5, 0.5f).OnComplete(() => GameObject.Destroy());
        if (label != null) Motion.Fade(label, 0.2f, 0.5f).SetEase(Ease.InCubic);
    }
}
