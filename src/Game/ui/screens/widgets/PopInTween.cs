using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>The common one: the element pops in with a little overshoot.</summary>
public sealed class PopInTween : Behaviour, IDeclarativeTween
{
    public float from = 0.8f;
    public float duration = 0.25f;

    public void Replay()
    {
        Engine.Tweens.Kill(Transform);
        Transform.LocalScale = new Vector3(from, from, 1);
        Transform.TweenScale(1f, duration).SetEase(Ease.OutBack).SetUnscaled();
    }
}
