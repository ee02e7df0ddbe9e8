/*
 * Scales the target on hover and press, and back to its captured local scale otherwise.
 */
using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

public sealed class UIButtonScale : UIButtonFeedback
{
    public Vector3 hover = Vector3.One;
    public Vector3 pressed = new(0.95f, 0.95f, 0.95f);
    private Vector3 _start;

    public UIButtonScale() => duration = 0.1f;

    protected override void Capture() => _start = Target.Transform.LocalScale;
    protected override void Reset() => Target.Transform.LocalScale = _start;

    protected override Tween To(int state)
    {
        var t = Target.Transform;
        // hover and pressed are absolute scales, not factors of _start: a target that starts at 2
        // goes to 0.95 on a default press.
        var goal = state switch { 1 => hover, 2 => pressed, _ => _start };
        return Tween.To(() => t.LocalScale, v => t.LocalScale = v, goal, duration).SetTarget(t);
    }
}
