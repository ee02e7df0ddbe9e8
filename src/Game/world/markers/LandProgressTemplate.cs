using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The look of the "UI/LandProgress" template: a small dark pill floating over a land, a coin on its left end,
/// the land's earning in bold white and under it a golden bar that fills over the land's round.
/// </summary>
internal static class LandProgressTemplate
{
    public const float Width = 250;
    public const float Height = 96;

    public static SceneObject Build(SceneObject? parent)
    {
        var root = Kit.Node(parent, "LandProgress", Width, Height);
        root.Rect!.Anchor(0, 0);
        // It floats with its lower edge on the land's point.
        root.Rect.Pivot = new Vector2(0.5f, 1f);

        var pill = Kit.Box(root, "Bg", Width - 30, 78, Palette.Bar.WithAlpha(0.82f), 39);
        pill.GameObject.AtCentre(0.5f, 0.5f, 14, 0);
        pill.OutlineWidth = 4;
        pill.OutlineColor = Palette.BarRim;
        pill.ShadowSize = 8;
        pill.ShadowColor = new Color(0.05f, 0.1f, 0.15f, 0.3f);

        var text = Kit.Text(pill.GameObject, "Text", "0", 38, Width - 110, 44, Palette.White, TextAlign.Center, true);
        text.GameObject.AtCentre(0.5f, 0f, 16, 25);
        text.OutlineWidth = 3;
        text.OutlineColor = new Color(0.1f, 0.15f, 0.2f, 0.6f);

        var track = Kit.Box(pill.GameObject, "Track", Width - 110, 18, new Color(0.08f, 0.14f, 0.2f, 0.9f), 9);
        track.GameObject.AtCentre(0.5f, 1f, 16, -16);
        var fill = Kit.Box(track.GameObject, "Fill", Width - 110, 18, Palette.Yellow, 9);
        fill.GameObject.At(0, 0.5f);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var coin = Kit.Icon(root, "Coin", "coin", 84);
        coin.GameObject.AtCentre(0f, 0.5f, 38, 0);

        var item = root.AddBehaviour<ProgressItem>();
        item.text = text;
        item.progressImg = fill;
        return root;
    }
}
