/*
 * Shows a card that slides in from off screen with an icon, a name, an optional level and a line
 * of detail, and slides out again on a click. Show hands the info and a delay to the overlay,
 * BindShowArgs unpacks them, and OnUIShowArgs fills the widgets that Build created. OnClick starts
 * the exit; when that ends, a callback is left with _close, which Update polls each frame. The
 * callback brings the main board back and, at certain tutorial steps, moves the guide on.
 */
using BriskUI;
using GameClient;
using Hearth.Platform;
using System.Globalization;
using UI.Guide;

namespace UI;

/// <summary>Celebrates a rise in earnings after an evolve or the first animal of a kind.</summary>
public class EarningUpDialog : UIBehaviour
{
    public const float MoveY = -1000;

    /// <summary>
    /// The slide in our reference units: the panels were laid out for a smaller canvas, where -1000 took them out
    /// of view; ours is 1920 high, so the same move is longer.
    /// </summary>
    public const float SlideScale = 1.6f;

    public SceneObject content = null!;
    public Image icon = null!;
    public Label nameText = null!, levelText = null!, detailText = null!;
    private bool _closing;
    private readonly PendingBack _close = new();

    protected override void BindShowArgs(ShowArgs args)
    {
        args.Expect(typeof(EarningUpInfo), typeof(float));
        OnUIShowArgs(args.Get<EarningUpInfo>(0), args.Get<float>(1));
    }

    private void OnUIShowArgs(EarningUpInfo info, float delay)
    {
        icon.Sprite = info.Icon;
        nameText.Text = info.Name;
        levelText.Text = info.Level;
        bool hasLevel = info.Level.Length > 0;
        levelText.GameObject.Parent!.SetActive(hasLevel);
        detailText.Text = info.Detail;
        // An animal has no level: the rise moves up into the chip's place.
        detailText.At(0.5f, 0, 0, hasLevel ? 630 : 566);
        // The offset is -1000 * 1.6 = -1600. A centred card 900 high on a canvas 1920 high needs
        // 960 + 450 = 1410 to clear the edge, so this takes it fully out of view.
        Motion.FromY(content, MoveY * SlideScale, 0.3f).SetDelay(delay).SetEase(Ease.OutBack)
            .OnStart(() => AudioManager.Ins?.sfxPlayer.Play("Sound/Unlock"));
    }

    public void OnClick()
    {
        // Once set, _closing stays set, so a second click can neither restart the exit nor advance
        // the guide twice.
        if (_closing) return;
        _closing = true;
        // An entrance still running would go on driving the same position, so it is stopped before
        // the exit tween starts.
        Motion.Kill(content);
        Motion.MoveY(content, MoveY * SlideScale, 0.3f).SetEase(Ease.InCubic).OnComplete(() => _close.Request(() =>
        {
            MainBoard.Ins?.ShowUI();
            if (GuideMod.Running is not { } guide) return;
            var step = guide.CurrentGuide;
            if (step is GuideStep.BuyAnimal1 or GuideStep.BuyAnimal3 or GuideStep.EvolveLand1 || guide.ToOpenProduce)
            {
                if (TabContent.HasIns) TabContent.Ins.CloseTab(0);
                // Of the steps handled here, BuyAnimal3 alone also stops the camera's move, and it
                // passes 0.02 to NextGuide where the others pass 0.2.
                if (step == GuideStep.BuyAnimal3)
                {
                    CameraController.Ins?.StopMoveCamera();
                    guide.NextGuide(0.02f);
                }
                else
                {
                    guide.NextGuide(0.2f);
                }
            }
        }));
    }

    protected override void Update()
    {
        _close.Poll(this);
    }

    public static void Show(EarningUpInfo info, float delay) => ModMenu.Ins?.Overlay("UI/EarningUpDialog", info, delay);

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "EarningUpDialog", out var dim);
        // The world shows the evolve while the panel waits for its slide.
        dim.Color = Palette.Dim.WithAlpha(0.25f);
        var d = new EarningUpDialog();
        // TrimEnd drops the whole run of spaces and multiplication signs at the end, so a text
        // like "Income ×" gives the title "Income".
        var card = Kit.DialogCard(root, "Content", 860, 900, Kit.T("MainBoard_Tab_TabButton_LandBtn_CanUpgrade_Des_UpgradeDes").TrimEnd(' ', '×', 'x'), Palette.Orange).GameObject;
        card.AtCentre(0.5f, 0.5f);
        d.content = card;
        var glow = Kit.Box(card, "Glow", 360, 360, Palette.Yellow.WithAlpha(0.35f), 180).At(0.5f, 0, 0, 100);
        d.icon = Kit.Icon(glow.GameObject, "Icon", "land_0", 300);
        d.icon.GameObject.At(0.5f, 0.5f);
        d.nameText = Kit.Text(card, "Name", "", 56, 760, 80, Palette.Ink, TextAlign.Center, true).At(0.5f, 0, 0, 470);
        var chip = Kit.Box(card, "LevelChip", 200, 60, Palette.Pink, 30).At(0.5f, 0, 0, 556);
        d.levelText = Kit.Title(chip.GameObject, "Level", "", 36, 190, 56).At(0.5f, 0.5f);
        d.detailText = Kit.Text(card, "Detail", "", 46, 760, 70, Palette.GreenDark, TextAlign.Center, true).At(0.5f, 0, 0, 630);
        var ok = Kit.Button(card, "OkBtn", 420, 120, Palette.Green, () => d.OnClick(), Kit.T("EarningUpDialog_Content_Btn_Text"), 48);
        ok.At(0.5f, 1, 0, -60);
        root.AddBehaviour(d);
        return root;
    }
}
