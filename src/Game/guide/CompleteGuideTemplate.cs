using Hearth.Platform;

namespace UI.Guide;

/// <summary>Builds "Guide/29CompleteGuide": a card that says the player is all set, with one button.</summary>
internal static class CompleteGuideTemplate
{
    public static SceneObject Build(SceneObject? parent)
    {
        var root = Kit.Node(parent, "Guide29CompleteGuide", 1080, 1920);
        root.Rect!.Stretch();
        var dim = Kit.DimBackground(root);
        var card = Kit.DialogCard(root, "Content", 860, 700, Kit.T("CompleteGuide_Content_Text1"), Palette.Green);
        card.GameObject.AtCentre(0.5f, 0.5f);
        Kit.Icon(card.GameObject, "Heart", "love", 150).At(0.5f, 0, 0, 100);
        var text = Kit.Text(card.GameObject, "Text2", Kit.T("CompleteGuide_Content_Text2"), 46, 760, 180, Palette.Ink, TextAlign.Center, false);
        text.Wrap = true;
        text.GameObject.At(0.5f, 0, 0, 280);
        var screen = new CompleteGuide();
        var btn = Kit.Button(card.GameObject, "Btn", 460, 130, Palette.Green, () => screen.OnClick(), Kit.T("CompleteGuide_Content_Btn_Text"), 52);
        btn.GameObject.At(0.5f, 1, 0, -60);
        // The screen's own back: it closes the card with its little pop; the button presses it.
        var back = Kit.Node(root, "Back", 1, 1);
        screen.backBtn = GuideTemplates.Add(back, new AnimBackBtn { animator = () => DialogKit.PopOut(card.GameObject), alphaBg = dim.GameObject });
        root.AddBehaviour(screen);
        DialogKit.PopIn(card.GameObject);
        return root;
    }
}
