using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The look of the "UI/GiftBtn" template: a round cream button with a pin that points down at its box in the
/// world, bobbing gently. It holds one icon per reward kind, "CoinIcon", "LoveIcon" and "DiamondIcon", all
/// hidden, for the button to show the one of its box. The whole disc is the click target; the press shrinks
/// only the body, because the box sets the button's own scale from the camera's zoom.
/// </summary>
internal static class GiftBtnTemplate
{
    public const string Template = "UI/GiftBtn";
    public const float Size = 170;

    public static SceneObject Build(SceneObject? parent)
    {
        var root = Kit.Node(parent, "GiftBtn", Size, Size);
        root.Rect!.Anchor(0.5f, 0.5f);
        root.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var hit = root.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        hit.CornerRadius = Size / 2;

        var body = Kit.Node(root, "Body", Size, Size).AtCentre(0.5f, 0.5f);
        // The pin under the disc: a turned square half hidden behind it.
        var pin = Kit.Box(body, "Pin", 56, 56, Palette.Cream, 10);
        pin.GameObject.AtCentre(0.5f, 1f, 0, -6);
        pin.GameObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        pin.OutlineWidth = 6;
        pin.OutlineColor = Palette.White;
        pin.ShadowSize = 8;
        var disc = Kit.Box(body, "Disc", Size, Size, Palette.Cream, Size / 2);
        disc.GameObject.AtCentre(0.5f, 0.5f);
        disc.OutlineWidth = 6;
        disc.OutlineColor = Palette.White;
        disc.ShadowSize = 12;
        disc.ShadowColor = new Color(0.3f, 0.2f, 0.1f, 0.3f);
        var glow = Kit.Box(body, "Glow", Size - 34, Size - 34, Palette.Yellow.WithAlpha(0.35f), (Size - 34) / 2);
        glow.GameObject.AtCentre(0.5f, 0.5f);
        foreach (var (name, sprite) in new[] { ("CoinIcon", "coin"), ("LoveIcon", "love"), ("DiamondIcon", "diamond") })
        {
            var icon = Kit.Icon(body, name, sprite, 112);
            icon.GameObject.AtCentre(0.5f, 0.5f);
            icon.GameObject.SetActive(false);
        }

        var button = root.AddBehaviour<Button>();
        button.FeedbackTarget = body;
        button.PressedScale = 0.9f;
        root.AddBehaviour<AutoAudioBtn>();

        // It bobs over its box to be noticed.
        Tween.Float(0f, 1f, 0.8f, v => Motion.SetLocalY(body, v * 12f))
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(body.Transform);
        return root;
    }
}
