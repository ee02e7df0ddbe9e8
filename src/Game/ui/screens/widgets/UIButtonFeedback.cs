/*
 * Turns pointer events into tweens on one element. Each event hands a state number to Go, which
 * kills the running tween and starts the one the subclass builds in To. Start captures the rest
 * pose that state 0 and Reset return to.
 */
using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>Base of the button feedback widgets: a start state, and a linear tween toward hover, pressed or back.</summary>
public abstract class UIButtonFeedback : Behaviour, IPointerEnterHandler, IPointerLeaveHandler, IPointerDownHandler, IPointerUpHandler
{
    public SceneObject? tweenTarget;
    public float duration = 0.2f;
    protected bool _started;
    private Tween? _tween;

    protected SceneObject Target => tweenTarget ?? GameObject;

    protected override void Start()
    {
        Capture();
        _started = true;
    }

    protected abstract void Capture();
    protected abstract Tween To(int state);
    protected abstract void Reset();

    private void Go(int state)
    {
        // Before Start has run there is no captured pose to aim from, so earlier events are
        // dropped.
        if (!_started) return;
        _tween?.Kill();
        _tween = To(state).SetEase(Ease.Linear).SetUnscaled();
    }

    public void OnPointerEnter(PointerEvent e) => Go(1);
    public void OnPointerDown(PointerEvent e) => Go(2);
    public void OnPointerUp(PointerEvent e) => Go(0);
    public void OnPointerLeave(PointerEvent e) => Go(0);

    protected override void OnDisable()
    {
        if (_tween == null) return;
        _tween.Kill();
        _tween = null;
        // A tween killed midway leaves a part-way pose, so the target snaps back.
        Reset();
    }
}
