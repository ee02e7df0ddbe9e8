using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The "JumpText" template: the love a heart paid, popping up over the world as a bold pink number with a heart
/// before it. The text sits on the element itself, as the jump expects.
/// </summary>
internal static class JumpTextTemplate
{
    public const string Template = "JumpText";

    public static SceneObject Build(SceneObject? parent)
    {
        var o = Kit.Node(parent, "JumpText", 240, 96);
        o.Rect!.Anchor(0.5f, 0.5f);
        o.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var label = o.AddBehaviour<Label>();
        label.FontSize = 64;
        label.Bold = true;
        label.Color = Palette.Pink;
        label.OutlineWidth = 5;
        label.OutlineColor = Palette.White;
        label.RaycastTarget = false;
        label.Text = "0";
        label.FitWidth = true;
        label.Padding = 6;
        var icon = Kit.Icon(o, "Icon", "love", 76);
        icon.GameObject.Rect!.Anchor(0, 0.5f);
        icon.GameObject.Rect.Pivot = new Vector2(1, 0.5f);
        icon.GameObject.Rect.AnchoredPosition = Vector2.Zero;
        o.AddBehaviour<JumpText>();

        // It pops in with a little overshoot as it appears.
        o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        o.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
        return o;
    }
}
