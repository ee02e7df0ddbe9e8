using Hearth.Platform;

namespace UI;

/// <summary>What every dialog template starts from: a dimmed background and a card that can slide.</summary>
internal static class DialogKit
{
    /// <summary>A full-screen dialog root with a dimmed background that swallows taps.</summary>
    public static SceneObject Root(SceneObject? parent, string name, out Image dim)
    {
        var root = UiRoot.NewObject(name, parent);
        root.Rect!.Stretch();
        dim = Kit.DimBackground(root);
        return root;
    }

    /// <summary>A round close button at the card's top-right corner; it is the dialog's back button.</summary>
    public static Button CloseButton(SceneObject card, Action? animate = null, SceneObject? alphaBg = null)
    {
        var b = Kit.Button(card, "CloseBtn", 100, 100, Color.Clear, null);
        b.GetBehaviour<Image>()!.ShadowSize = 0;
        b.At(1, 0, 20, -20);
        Kit.Icon(b.GameObject, "Icon", "ui_close", 100).At(0.5f, 0.5f);
        if (animate == null) b.GameObject.AddBehaviour<MenuBackBtn>();
        else b.GameObject.AddBehaviour(new AnimBackBtn { animator = animate, alphaBg = alphaBg });
        return b;
    }

    /// <summary>The little pop of a dialog card appearing.</summary>
    public static void PopIn(SceneObject card)
    {
        card.Transform.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, 1);
        card.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetUnscaled();
    }

    public static void PopOut(SceneObject card) => card.Transform.TweenScale(0.7f, 0.2f).SetEase(Ease.InBack).SetUnscaled();
}
