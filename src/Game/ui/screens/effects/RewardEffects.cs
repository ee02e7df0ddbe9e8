using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The interface's little celebrations, each a template of its own: the brush of light over a claimed reward, the
/// sparkles of an upgrade, and the hearts and coins that burst out of a reward dialog and fly to their counters.
/// Every one cleans itself up.
/// </summary>
internal static class RewardEffects
{
    public static void Register(Resources res)
    {
        res.RegisterTemplate(Utils.Brush, BuildBrush);
        res.RegisterTemplate(Utils.UpgradeEffect, BuildUpgrade);
        res.RegisterTemplate(Utils.LoveEffect, p => BuildFlyOut(p, "HeartEffect", "love", FlyOut.LoveCounter));
        res.RegisterTemplate(Utils.CoinEffect, p => BuildFlyOut(p, "CoinEffect", "coin", FlyOut.CoinCounter));
    }

    public const float BrushTime = 0.9f;

    /// <summary>
    /// A slanted band of light sweeps across the parent (clipped to it) while a few stars twinkle over it; the
    /// parent is a list cell or a card, the brush stretches over it.
    /// </summary>
    private static SceneObject BuildBrush(SceneObject? parent)
    {
        var root = UiRoot.NewObject("Brush", parent);
        root.Rect!.Stretch();
        root.AddBehaviour<RectMask>();
        var band = Kit.Box(root, "Light", 140, 600, Color.White.WithAlpha(0.55f), 40);
        band.GameObject.AtCentre(0, 0.5f, -160);
        band.GameObject.Transform.LocalEulerAngles = new Vector3(0, 0, -20);
        var sweep = root.AddBehaviour<BrushSweep>();
        sweep.band = band;
        var rng = new Random();
        for (int i = 0; i < 6; i++)
        {
            var star = Kit.Icon(root, "Star" + i, "ui_tab_produce", 54);
            star.GameObject.AtCentre(0.1f + i * 0.16f, i % 2 == 0 ? 0.3f : 0.7f, rng.Next(-30, 30), rng.Next(-20, 20));
            star.GameObject.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
            var t = star.GameObject.Transform;
            Sequence.Create()
                .AppendInterval(0.06f * i)
                .Append(t.TweenScale(Vector3.One, 0.22f).SetEase(Ease.OutBack))
                .Append(t.TweenScale(new Vector3(0.01f, 0.01f, 1), 0.3f).SetEase(Ease.InCubic))
                .SetTarget(t);
        }

        root.Destroy(BrushTime + 0.1f);
        return root;
    }

    /// <summary>A ring of sparkles bursting from the middle of the parent (an upgrade button).</summary>
    private static SceneObject BuildUpgrade(SceneObject? parent)
    {
        var root = Kit.Node(parent, "UpgradeEffect", 10, 10).AtCentre(0.5f, 0.5f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var star = Kit.Icon(root, "Spark" + i, "ui_tab_produce", 44);
            star.GameObject.AtCentre(0.5f, 0.5f);
            var t = star.GameObject.Transform;
            Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, new Vector3(MathF.Cos(a) * 140, MathF.Sin(a) * 90, 0), 0.5f)
                .SetEase(Ease.OutCubic).SetTarget(t);
            Motion.Fade(star, 0, 0.5f).SetEase(Ease.InCubic);
        }

        root.Destroy(0.6f);
        return root;
    }

    private static SceneObject BuildFlyOut(SceneObject? parent, string name, string sprite, Vector2 target)
    {
        var root = Kit.Node(parent, name, 10, 10).AtCentre(0.5f, 0.5f);
        var fly = new FlyOut { target = target };
        for (int i = 0; i < 8; i++)
        {
            var icon = Kit.Icon(root, "Icon" + i, sprite, 80);
            icon.GameObject.AtCentre(0.5f, 0.5f);
            fly.icons.Add(icon.GameObject);
        }

        root.AddBehaviour(fly);
        root.Destroy(FlyOut.Life);
        return root;
    }
}

/// <summary>Moves the brush's band of light from the left edge of its cell to beyond the right one, fading out.</summary>
public sealed class BrushSweep : Behaviour
{
    public Image band = null!;

    protected override void Start()
    {
        float width = Rect?.Size.X ?? 900;
        var t = band.GameObject.Transform;
        Tween.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, t.LocalPosition.X + width + 320, 0.6f)
            .SetEase(Ease.InOutCubic).SetTarget(t);
        Motion.Fade(band, 0, 0.3f).SetDelay(0.5f);
    }
}

/// <summary>
/// Icons that burst out of where the effect was placed and then fly to their counter at the top of the screen. The
/// effect's parent is the screen stack's root (1080 × 1920 units), so it outlives the dialog that launched it.
/// </summary>
public sealed class FlyOut : Behaviour
{
    public const float Life = 1.5f;

    /// <summary>Where the counters sit, in units from the top-left corner of the screen.</summary>
    public static readonly Vector2 CoinCounter = new(540, 200);
    public static readonly Vector2 LoveCounter = new(424, 78);

    public Vector2 target;
    public readonly List<SceneObject> icons = new();

    protected override void Start()
    {
        // From the effect's place to the counter, in the effect's own units.
        var here = Rect!.WorldRect.Center;
        var top = GameObject.Parent?.Rect?.WorldRect ?? new RectF(0, 0, 1080, 1920);
        var to = new Vector3(target.X - (here.X - top.X), target.Y - (here.Y - top.Y), 0);
        var rng = new Random();
        for (int i = 0; i < icons.Count; i++)
        {
            var t = icons[i].Transform;
            var burst = new Vector3(rng.Next(-180, 180), rng.Next(-160, 60), 0);
            Sequence.Create()
                .Append(Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, burst, 0.35f).SetEase(Ease.OutCubic))
                .Append(Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, to, 0.6f).SetEase(Ease.InCubic))
                .SetDelay(i * 0.04f)
                .SetTarget(t);
        }
    }
}
