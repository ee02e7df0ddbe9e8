/*
 * Turns the target away from its captured local rotation on hover and press, and back to it
 * otherwise.
 */
using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

public sealed class UIButtonRotation : UIButtonFeedback
{
    public Vector3 hover = Vector3.Zero;
    public Vector3 pressed = Vector3.Zero;
    private Quaternion _start = Quaternion.Identity;

    protected override void Capture() => _start = Target.Transform.LocalRotation;
    protected override void Reset() => Target.Transform.LocalRotation = _start;

    protected override Tween To(int state)
    {
        // Each turn is multiplied onto _start, not the current rotation, so a tween cut short by
        // another event adds no drift.
        var goal = state switch
        {
            1 => _start * Hearth.Platform.Transform.FromEuler(hover),
            2 => _start * Hearth.Platform.Transform.FromEuler(pressed),
            _ => _start,
        };
        return Target.Transform.TweenLocalRotate(goal, duration);
    }
}
