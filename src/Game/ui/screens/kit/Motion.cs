using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The screens' tweens, with positions given as the game's designers think of them: a local Y that grows upward
/// (the interface itself measures y downward), as an offset from where the template put the element.
/// </summary>
public static class Motion
{
    public static float LocalY(SceneObject o) => -o.Transform.LocalPosition.Y;

    public static void SetLocalY(SceneObject o, float y)
    {
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = new Vector3(p.X, -y, p.Z);
    }

    public static float LocalX(SceneObject o) => o.Transform.LocalPosition.X;

    public static void SetLocalX(SceneObject o, float x)
    {
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>Moves to a local Y (upward) over the duration.</summary>
    public static Tween<float> MoveY(SceneObject o, float y, float duration) =>
        Tween.To(() => LocalY(o), v => SetLocalY(o, v), y, duration).SetTarget(o.Transform);

    /// <summary>Jumps to a local Y and slides back to where the element is now.</summary>
    public static Tween<float> FromY(SceneObject o, float fromY, float duration)
    {
        float place = LocalY(o);
        SetLocalY(o, fromY);
        return MoveY(o, place, duration);
    }

    public static Tween<float> Fade(AlphaGroup g, float to, float duration) =>
        Tween.To(() => g.Alpha, v => g.Alpha = v, to, duration).SetTarget(g);

    public static Tween<float> Fade(UiElement e, float to, float duration) =>
        Tween.To(() => e.Alpha, v => e.Alpha = v, to, duration).SetTarget(e);

    public static Tween<float> Fill(Image i, float to, float duration) =>
        Tween.To(() => i.FillAmount, v => i.FillAmount = v, to, duration).SetTarget(i);

    public static Tween<Vector2> Size(SceneObject o, Vector2 to, float duration)
    {
        var r = o.Rect!;
        return Tween.To(() => r.Size, v => r.SetSize(v.X, v.Y), to, duration).SetTarget(r);
    }

    /// <summary>Stops every tween moving, fading or sizing the element (and its own behaviours).</summary>
    public static void Kill(SceneObject o)
    {
        var t = o.Engine.Tweens;
        t.Kill(o);
        t.Kill(o.Transform);
        if (o.Rect != null) t.Kill(o.Rect);
        foreach (var b in o.Behaviours) t.Kill(b);
    }
}
