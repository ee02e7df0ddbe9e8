/*
 * Slides the target by an offset from its captured local position on hover and press, and back to
 * it otherwise.
 */
using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

public sealed class UIButtonOffset : UIButtonFeedback
{
    public Vector3 hover = Vector3.Zero;
    public Vector3 pressed = new(2, -2, 0);
    private Vector3 _start;

    protected override void Capture() => _start = Target.Transform.LocalPosition;
    protected override void Reset() => Target.Transform.LocalPosition = _start;

    protected override Tween To(int state)
    {
        var t = Target.Transform;
        // The offsets are designed with y up; the interface measures y downward.
        Vector3 Flip(Vector3 v) => new(v.X, -v.Y, v.Z);
        // Goals build on _start, not the current position, so repeated events do not add up: from
        // (10, 10, 0) the default press goes to (12, 12, 0).
        var goal = state switch { 1 => _start + Flip(hover), 2 => _start + Flip(pressed), _ => _start };
        return Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, goal, duration).SetTarget(t);
    }
}
