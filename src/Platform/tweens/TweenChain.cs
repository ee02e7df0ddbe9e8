using System.Numerics;

namespace Hearth.Platform;

/// <summary>Something with an opacity 0..1 that can be faded: an image, a label, an alpha group.</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}

/// <summary>Something with a tint colour.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}

/// <summary>Something filled partly, 0..1: a progress bar, a radial timer.</summary>
public interface IHasFill
{
    float FillAmount { get; set; }
}

/// <summary>Something that shows a text.</summary>
public interface IHasText
{
    string Text { get; set; }
}

/// <summary>The chain methods that set a tween up: <c>t.SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(...)</c>.</summary>
public static class TweenChain
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.EaseType = ease;
        return t;
    }

    /// <summary>Seconds to wait before the tween starts (and captures its start value).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.ApplyDelay(seconds);
        return t;
    }

    /// <summary>Number of loops (-1 forever), restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.ApplyLoops(loops, type);
        return t;
    }

    /// <summary>Real time (true) keeps the tween moving while the game is frozen by a time scale of 0.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween
    {
        t.IsUnscaled = unscaled;
        return t;
    }

    public static T SetUnscaled<T>(this T t) where T : Tween => t.SetUpdate(true);

    public static T SetId<T>(this T t, object id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    /// <summary>Sets what the tween belongs to, so killing that target stops it.</summary>
    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.Target = target;
        t.TargetObject = Tween.ObjectOf(target);
        return t;
    }

    /// <summary>With auto-kill off a finished tween stays, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.AutoKill = autoKill;
        return t;
    }

    public static T OnStart<T>(this T t, Action a) where T : Tween
    {
        t.StartCallback += a;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action a) where T : Tween
    {
        t.UpdateCallback += a;
        return t;
    }

    public static T OnComplete<T>(this T t, Action a) where T : Tween
    {
        t.CompleteCallback += a;
        return t;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween
    {
        t.StepCompleteCallback += a;
        return t;
    }

    public static T OnKill<T>(this T t, Action a) where T : Tween
    {
        t.KillCallback += a;
        return t;
    }

    /// <summary>Plays from the given end value back to where the target is now; the target jumps there at once.</summary>
    public static T From<T>(this T t) where T : Tween
    {
        t.MakeFrom();
        return t;
    }

    /// <summary>Plays from the given value to where the target is now; the target jumps there at once.</summary>
    public static Tween<TV> From<TV>(this Tween<TV> t, TV from)
    {
        t.MakeFrom(from);
        return t;
    }
}

/// <summary>Tweens of transforms, interface rectangles and the alpha, colour, fill and text of elements.</summary>
public static class TweenExtensions
{
    private static float LerpF(float a, float b, float t) => a + (b - a) * t;

    // ---- position -------------------------------------------------------------------------------

    /// <summary>Moves the world position.</summary>
    public static Tween<Vector3> TweenMove(this Transform tr, Vector3 to, float duration) =>
        new(tr, () => tr.Position, v => tr.Position = v, to, duration, Vector3.Lerp);

    public static Tween<float> TweenMoveX(this Transform tr, float to, float duration) =>
        new(tr, () => tr.Position.X, v => tr.Position = tr.Position with { X = v }, to, duration, LerpF);

    public static Tween<float> TweenMoveY(this Transform tr, float to, float duration) =>
        new(tr, () => tr.Position.Y, v => tr.Position = tr.Position with { Y = v }, to, duration, LerpF);

    public static Tween<float> TweenMoveZ(this Transform tr, float to, float duration) =>
        new(tr, () => tr.Position.Z, v => tr.Position = tr.Position with { Z = v }, to, duration, LerpF);

    /// <summary>Moves the local position (for interface elements, the offset on top of their layout).</summary>
    public static Tween<Vector3> TweenLocalMove(this Transform tr, Vector3 to, float duration) =>
        new(tr, () => tr.LocalPosition, v => tr.LocalPosition = v, to, duration, Vector3.Lerp);

    public static Tween<float> TweenLocalMoveX(this Transform tr, float to, float duration) =>
        new(tr, () => tr.LocalPosition.X, v => tr.LocalPosition = tr.LocalPosition with { X = v }, to, duration, LerpF);

    public static Tween<float> TweenLocalMoveY(this Transform tr, float to, float duration) =>
        new(tr, () => tr.LocalPosition.Y, v => tr.LocalPosition = tr.LocalPosition with { Y = v }, to, duration, LerpF);

    public static Tween<float> TweenLocalMoveZ(this Transform tr, float to, float duration) =>
        new(tr, () => tr.LocalPosition.Z, v => tr.LocalPosition = tr.LocalPosition with { Z = v }, to, duration, LerpF);

    // ---- scale and rotation ---------------------------------------------------------------------

    public static Tween<Vector3> TweenScale(this Transform tr, Vector3 to, float duration) =>
        new(tr, () => tr.LocalScale, v => tr.LocalScale = v, to, duration, Vector3.Lerp);

    public static Tween<Vector3> TweenScale(this Transform tr, float to, float duration) =>
        tr.TweenScale(new Vector3(to), duration);

    /// <summary>Turns the world rotation to the given Euler angles (degrees) the short way round.</summary>
    public static Tween<Quaternion> TweenRotate(this Transform tr, Vector3 euler, float duration) =>
        new(tr, () => tr.Rotation, v => tr.Rotation = v, Transform.FromEuler(euler), duration, Quaternion.Slerp);

    public static Tween<Quaternion> TweenLocalRotate(this Transform tr, Vector3 euler, float duration) =>
        tr.TweenLocalRotate(Transform.FromEuler(euler), duration);

    public static Tween<Quaternion> TweenLocalRotate(this Transform tr, Quaternion to, float duration) =>
        new(tr, () => tr.LocalRotation, v => tr.LocalRotation = v, to, duration, Quaternion.Slerp);

    /// <summary>Turns the object so that its forward looks at the world point.</summary>
    public static Tween<Quaternion> TweenLookAt(this Transform tr, Vector3 point, float duration, Vector3? up = null)
    {
        var dir = point - tr.Position;
        var to = dir.LengthSquared() < 1e-12f ? tr.Rotation : Transform.LookRotation(dir, up ?? Vector3.UnitY);
        return new Tween<Quaternion>(tr, () => tr.Rotation, v => tr.Rotation = v, to, duration, Quaternion.Slerp);
    }

    // ---- shakes and punches ---------------------------------------------------------------------

    /// <summary>Shakes the local position around where it is; it ends back there.</summary>
    public static Tween TweenShakePosition(this Transform tr, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        tr.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    public static Tween TweenShakePosition(this Transform tr, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        new ShakeTween(tr, () => tr.LocalPosition, v => tr.LocalPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local rotation (Euler degrees of strength) around where it is.</summary>
    public static Tween TweenShakeRotation(this Transform tr, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        var baseRot = tr.LocalRotation;
        return new ShakeTween(tr, () => Vector3.Zero, v => tr.LocalRotation = baseRot * Transform.FromEuler(v), duration,
            new Vector3(strength), vibrato, randomness, false, fadeOut);
    }

    public static Tween TweenShakeScale(this Transform tr, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        new ShakeTween(tr, () => tr.LocalScale, v => tr.LocalScale = v, duration, new Vector3(strength), vibrato, randomness, false, fadeOut);

    /// <summary>A springy kick of the scale by punch that settles back (button feedback, rewards).</summary>
    public static Tween<float> TweenPunchScale(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = tr.LocalScale;
        float wobbles = MathF.Max(1, vibrato) / 2f;
        return new Tween<float>(tr, () => 0f, k =>
        {
            // A damped sine: full kick early, gone at the end.
            float amp = MathF.Sin(k * MathF.PI * 2f * wobbles) * (1f - k) * (k < 0.5f / wobbles ? 1f : Math.Clamp(elasticity, 0f, 1f));
            tr.LocalScale = start + punch * amp;
        }, 1f, duration, LerpF).SetEase(Ease.Linear);
    }

    // ---- interface rectangles -------------------------------------------------------------------

    public static Tween<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        new(rt, () => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, duration, Vector2.Lerp);

    public static Tween<float> TweenAnchorPosX(this RectTransform rt, float to, float duration) =>
        new(rt, () => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, to, duration, LerpF);

    public static Tween<float> TweenAnchorPosY(this RectTransform rt, float to, float duration) =>
        new(rt, () => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, to, duration, LerpF);

    /// <summary>Resizes the element (its size beyond the anchors' span).</summary>
    public static Tween<Vector2> TweenSize(this RectTransform rt, Vector2 to, float duration) =>
        new(rt, () => rt.SizeDelta, v => rt.SizeDelta = v, to, duration, Vector2.Lerp);

    // ---- looks ----------------------------------------------------------------------------------

    public static Tween<float> TweenFade(this IHasAlpha a, float to, float duration) =>
        new(a, () => a.Alpha, v => a.Alpha = v, to, duration, LerpF);

    public static Tween<Color> TweenColor(this IHasColor c, Color to, float duration) =>
        new(c, () => c.Color, v => c.Color = v, to, duration, Color.Lerp);

    public static Tween<float> TweenFill(this IHasFill f, float to, float duration) =>
        new(f, () => f.FillAmount, v => f.FillAmount = v, to, duration, LerpF);

    /// <summary>Types the text in over the duration, replacing the old text character by character.</summary>
    public static Tween TweenText(this IHasText t, string to, float duration, bool richText = true) =>
        new TextTween(t, to, duration, richText);

    // ---- killing --------------------------------------------------------------------------------

    /// <summary>Stops the tweens running on this object, its transform, rectangle and behaviours.</summary>
    public static int KillTweens(this SceneObject o, bool complete = false) => o.Engine.Tweens.Kill(o, complete);

    /// <summary>Stops the tweens running on this transform.</summary>
    public static int KillTweens(this Transform tr, bool complete = false) => tr.Owner.Engine.Tweens.Kill(tr, complete);

    public static int KillTweens(this RectTransform rt, bool complete = false) => rt.Owner.Engine.Tweens.Kill(rt, complete);

    /// <summary>Stops the tweens whose target is this (an image's fade, a label's typing…).</summary>
    public static int KillTweens(this Behaviour b, bool complete = false) => b.Engine.Tweens.Kill(b, complete);
}
