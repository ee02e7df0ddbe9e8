/*
 * Announces a newly unlocked land on a card that slides in after a delay. Build assembles the card
 * and wires its fields. Show opens the overlay with a LandInfo, which BindShowArgs unpacks to fill
 * the name, the icon and the animal row. A click slides the card out and then leaves a request in
 * _close, which Update polls; its follow-up brings back the main board and may advance the guide.
 */
using BriskUI;
using GameClient;
using Hearth.Platform;
using System.Globalization;
using UI.Guide;

namespace UI;

/// <summary>The new land has risen: shown 3 s after the unlock while the world builds it.</summary>
public class UnlockDone : UIBehaviour
{
    public const float MoveY = -1000;

    public Label landName = null!;
    public Image landIcon = null!;
    public Image animalTemplate = null!;
    public SceneObject animalParent = null!;
    public SceneObject content = null!;
    /// <summary>
    /// Set by the first click and not cleared here, so a quick second click cannot start another
    /// exit or advance the guide twice.
    /// </summary>
    private bool _closing;
    private readonly PendingBack _close = new();

    protected override void BindShowArgs(ShowArgs args) => OnUIShowArgs(args.Expect(typeof(LandInfo)).Get<LandInfo>(0));

    private void OnUIShowArgs(LandInfo info)
    {
        landName.Text = info.Name;
        landIcon.Sprite = GameData.Ins.GetLandIcon(info.Data.ID);
        FillAnimals(animalTemplate, animalParent, info);
        Motion.FromY(content, MoveY * EarningUpDialog.SlideScale, 0.5f).SetDelay(3f).SetEase(Ease.OutBack)
            .OnStart(() => AudioManager.Ins?.sfxPlayer.Play("Sound/Unlock"));
    }

    public void OnClick()
    {
        if (_closing) return;
        _closing = true;
        // The entrance may still be running or waiting out its delay; left alive, it would compete
        // with the exit for the card's Y.
        Motion.Kill(content);
        Motion.MoveY(content, MoveY * EarningUpDialog.SlideScale, 0.5f).SetEase(Ease.InCubic).OnComplete(() => _close.Request(() =>
        {
            MainBoard.Ins?.ShowUI();
            // At another step, or with no guide running, closing leaves the guide as it is.
            if (GuideMod.Running is { CurrentGuide: GuideStep.UnlockDialog or GuideStep.UnlockDialog2 } guide) guide.NextGuide(0.2f);
        }));
    }

    protected override void Update()
    {
        _close.Poll(this);
    }

    public static void Show(LandInfo info) => ModMenu.Ins?.Overlay("UI/UnlockDone", info);

    /// <summary>One copy of the template per animal the land brings at its evolve level; then the template hides.</summary>
    internal static void FillAnimals(Image template, SceneObject parent, LandInfo info)
    {
        foreach (var a in info.UnlockAnimals)
        {
            var copy = Kit.Icon(parent, "Animal_" + a.Data.AnimalID.ToString(CultureInfo.InvariantCulture), "1001", template.GameObject.Rect!.Size.X);
            copy.Sprite = GameData.Ins.GetAnimalIcon(a.Data.AnimalID);
        }

        // Copies from an earlier call are not removed, so fill each built row once.
        template.GameObject.SetActive(false);
    }

    /// <summary>
    /// Four 150-unit icons with three 16-unit gaps take 648 of the row's 780 units; five would need
    /// 814.
    /// </summary>
    internal static (SceneObject, Image) AnimalRow(SceneObject card, float y)
    {
        var row = Kit.Node(card, "Animals", 780, 170).At(0.5f, 0, 0, y);
        var layout = row.AddBehaviour<LayoutGroup>();
        layout.Direction = LayoutDirection.Horizontal;
        layout.Spacing = 16;
        layout.MainAlign = LayoutAlign.Center;
        var template = Kit.Icon(row, "AnimalTemplate", "1001", 150);
        return (row, template);
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "UnlockDone", out var dim);
        var d = new UnlockDone();
        var card = Kit.DialogCard(root, "Content", 900, 940, "", Palette.Gold).GameObject;
        card.AtCentre(0.5f, 0.5f);
        d.content = card;
        // Until the panel arrives the world can be seen building the land.
        dim.Color = Palette.Dim.WithAlpha(0.2f);
        // Relies on DialogCard creating a child at this path; OnUIShowArgs later writes the land's
        // name there.
        d.landName = card.Find("Ribbon/Title")!.GetBehaviour<Label>()!;
        d.landIcon = Kit.Icon(card, "LandIcon", "land_0", 320).At(0.5f, 0, 0, 100);
        Kit.Text(card, "Tip", Kit.T("UnlockDone_Tip"), 44, 780, 70, Palette.Ink, TextAlign.Center, true).At(0.5f, 0, 0, 440);
        (d.animalParent, d.animalTemplate) = AnimalRow(card, 540);
        var ok = Kit.Button(card, "OkBtn", 440, 120, Palette.Green, () => d.OnClick(), Kit.T("UnlockDone_Content_Btn_Text"), 48);
        ok.At(0.5f, 1, 0, -56);
        root.AddBehaviour(d);
        return root;
    }
}
