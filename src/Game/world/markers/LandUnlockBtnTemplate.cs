using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The look of the "LandUnlockBtn" template: a cream medallion with the land's emblem and a golden padlock, over
/// a green price tag with a coin, on a pin whose tip stands on the land. It bobs gently to be noticed; the whole
/// marker is the click target and the press shrinks only its body, so the bob and the placing stay its own.
/// </summary>
internal static class LandUnlockBtnTemplate
{
    public const float Width = 250;
    public const float Height = 290;
    private const float Disc = 180;

    public static SceneObject Build(SceneObject? parent)
    {
        var root = Kit.Node(parent, "LandUnlockBtn", Width, Height);
        root.Rect!.Anchor(0, 0);
        // The pin's tip is the marker's pivot: that point sits on the land.
        root.Rect.Pivot = new Vector2(0.5f, 1f);
        var hit = root.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        hit.CornerRadius = Disc / 2;

        var body = Kit.Node(root, "Body", Width, Height).AtCentre(0.5f, 0.5f);
        var pin = Kit.Box(body, "Pin", 60, 60, Palette.White, 12);
        // Its lower corner is the tip, at the marker's bottom edge; its upper half hides behind the price tag.
        pin.GameObject.AtCentre(0.5f, 1f, 0, -42);
        pin.GameObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        pin.ShadowSize = 8;
        pin.ShadowColor = new Color(0.25f, 0.15f, 0.05f, 0.3f);

        var disc = Kit.Box(body, "Disc", Disc, Disc, Palette.Cream, Disc / 2);
        disc.GameObject.AtCentre(0.5f, 0f, 0, Disc / 2 + 6);
        disc.OutlineWidth = 7;
        disc.OutlineColor = Palette.White;
        disc.ShadowSize = 14;
        disc.ShadowColor = new Color(0.3f, 0.2f, 0.1f, 0.32f);
        var glow = Kit.Box(disc.GameObject, "Glow", Disc - 36, Disc - 36, Palette.Yellow.WithAlpha(0.3f), (Disc - 36) / 2);
        glow.GameObject.AtCentre(0.5f, 0.5f);
        var icon = Image.Create(disc.GameObject, "LandIcon", Color.White, 128, 128);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.GameObject.AtCentre(0.5f, 0.5f);

        var lockBadge = Kit.Box(disc.GameObject, "Lock", 76, 76, Palette.White, 38);
        lockBadge.OutlineWidth = 6;
        lockBadge.OutlineColor = Palette.Gold;
        lockBadge.ShadowSize = 6;
        lockBadge.GameObject.AtCentre(1f, 0f, -14, 14);
        Kit.Icon(lockBadge.GameObject, "Icon", "ui_lock", 60).GameObject.AtCentre(0.5f, 0.5f);

        var tag = Kit.Box(body, "Price", 214, 76, Palette.Green, 38);
        tag.GameObject.AtCentre(0.5f, 0f, 0, Disc + 16);
        tag.OutlineWidth = 5;
        tag.OutlineColor = Palette.White;
        tag.ShadowSize = 8;
        tag.ShadowColor = new Color(0.15f, 0.3f, 0.1f, 0.35f);
        var coin = Kit.Icon(tag.GameObject, "Coin", "coin", 66);
        coin.GameObject.AtCentre(0f, 0.5f, 34, 0);
        var cost = Kit.Title(tag.GameObject, "Cost", "0", 44, 140, 70);
        cost.GameObject.AtCentre(0f, 0.5f, 68 + 70, 0);

        var button = root.AddBehaviour<Button>();
        button.FeedbackTarget = body;
        button.PressedScale = 0.9f;
        root.AddBehaviour<AutoAudioBtn>();
        var marker = root.AddBehaviour<LandUnlockBtn>();
        marker.landIcon = icon;
        marker.costCoin = cost;

        Tween.Float(0f, 1f, 0.9f, v => Motion.SetLocalY(body, v * 14f))
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(body.Transform);
        return root;
    }
}
