/*
 * Offers a land for coins and follows the player's balance while open. OnUIShowArgs stores the
 * land, subscribes to CoinChange and fills the card; each change then runs GreyTest, which tints
 * the button by whether the coins cover the cost. UnlockClick leaves the decision to
 * LandInfo.Unlock and turns the returned state into a toast. OnDestroy ends the subscription and
 * hides the banner.
 */
using BriskUI;
using GameClient;
using Hearth.Platform;
using System.Globalization;
using UI.Guide;

namespace UI;

/// <summary>Offers the next land: its earnings, the animals it brings and its price.</summary>
public class UnlockDialog : UIBehaviour
{
    public Label landName = null!, earningText = null!, costText = null!;
    public Image landIcon = null!;
    public Image animalTemplate = null!;
    public SceneObject animalParent = null!;
    private LandInfo? _info;
    /// <summary>
    /// Stays null until Build has made the button; GreyTest does nothing before that.
    /// </summary>
    private Image? _unlockBtnBg;

    public LandInfo? Info => _info;

    protected override void BindShowArgs(ShowArgs args) => OnUIShowArgs(args.Expect(typeof(LandInfo)).Get<LandInfo>(0));

    private void OnUIShowArgs(LandInfo info)
    {
        _info = info;
        // Removing first keeps a single subscription if arguments are bound again; removing a
        // handler that is not there does nothing.
        GameData.Ins.CoinChange -= OnCoinChange;
        GameData.Ins.CoinChange += OnCoinChange;
        // Needs _info from above, and sets the first tint, since CoinChange only reports later
        // changes.
        GreyTest();
        landName.Text = info.Name;
        earningText.Text = Kit.T("UI_ANIMALLANDITEM_REFRESHINFO", Utils.FormatBigInt(info.Data.Earning(1)), info.Data.EarningInterval);
        costText.Text = Utils.FormatBigInt(info.Data.UnlockCost);
        landIcon.Sprite = GameData.Ins.GetLandIcon(info.Data.ID);
        UnlockDone.FillAnimals(animalTemplate, animalParent, info);
        DialogAds.ShowBanner();
    }

    protected override void OnDestroy()
    {
        // GameData outlives the dialog, so its event would go on holding and calling a destroyed
        // screen. The HasIns check covers teardown when the data is already gone.
        if (GameData.HasIns) GameData.Ins.CoinChange -= OnCoinChange;
        DialogAds.HideBanner();
    }

    private void OnCoinChange(System.Numerics.BigInteger total, System.Numerics.BigInteger change) => GreyTest();

    /// <summary>Grey while the coins fall short; the click still explains why.</summary>
    private void GreyTest()
    {
        if (_info == null || _unlockBtnBg == null) return;
        // The price is compared afresh each time and the tint multiplies the fixed green, not the
        // present colour, so repeated calls do not darken the button further.
        _unlockBtnBg.Color = Palette.Green.Mul(GameData.Ins.BtnColor(GameData.CoinIsEnough(_info.Data.UnlockCost)));
    }

    public void UnlockClick()
    {
        if (_info == null) return;
        // Closing is handed over as a callback, so Unlock determines if and when it runs; the
        // returned state only selects the message.
        var state = _info.Unlock(() =>
        {
            if (GuideMod.Running is { } guide)
            {
                // Both guide steps tied to this dialog are hidden before it closes, with NoAdvance
                // passed for each.
                guide.HideGuide(GuideStep.UnlockDialog, GuideMod.NoAdvance);
                guide.HideGuide(GuideStep.UnlockDialog2, GuideMod.NoAdvance);
            }

            ModMenu.Ins?.Back(true);
        });
        // A state other than these three shows no message.
        switch (state)
        {
            case OperateState.CanDo: CommonTip.Show(Kit.T("UI_LANDITEM_UNLOCKCLICK")); break;
            case OperateState.NotEnough: CommonTip.Show(Kit.T("UI_ANIMALITEM_BUYCLICK_1")); break;
            case OperateState.Limit: CommonTip.Show(Kit.T("UI_LANDITEM_UNLOCKCLICK_1")); break;
        }
    }

    public static void Show(LandInfo info) => ModMenu.Ins?.Overlay("UI/UnlockDialog", info);

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "UnlockDialog", out var dim);
        var d = new UnlockDialog();
        var card = Kit.DialogCard(root, "Content", 900, 1040, Kit.T("UnlockDialog_Unlock"), Palette.Green).GameObject;
        card.AtCentre(0.5f, 0.5f);
        DialogKit.CloseButton(card, () => DialogKit.PopOut(card), dim.GameObject);
        d.landIcon = Kit.Icon(card, "LandIcon", "land_0", 280).At(0.5f, 0, 0, 100);
        d.landName = Kit.Text(card, "LandName", "", 58, 780, 80, Palette.Ink, TextAlign.Center, true).At(0.5f, 0, 0, 390);
        var earn = Kit.Box(card, "Earning", 600, 70, Palette.White, 35).At(0.5f, 0, 0, 480);
        Kit.Icon(earn.GameObject, "Coin", "coin", 60).At(0, 0.5f, 12);
        d.earningText = Kit.Text(earn.GameObject, "Text", "", 38, 500, 64, Palette.Ink, TextAlign.Center, true).At(0, 0.5f, 80);
        // The row and its template are kept because the animals depend on the land, which is known
        // only when the dialog is shown.
        Kit.Text(card, "Tip", Kit.T("UnlockDialog_Tip"), 36, 780, 56, Palette.InkSoft).At(0.5f, 0, 0, 575);
        (d.animalParent, d.animalTemplate) = UnlockDone.AnimalRow(card, 650);
        var btn = Kit.Button(card, "UnlockBtn", 520, 130, Palette.Green, () => d.UnlockClick());
        btn.At(0.5f, 1, 0, -60);
        // GreyTest recolours this image, while the button stays clickable so that UnlockClick can
        // still explain a refusal.
        d._unlockBtnBg = btn.GetBehaviour<Image>();
        Kit.Title(btn.GameObject, "Caption", Kit.T("UnlockDialog_Unlock"), 44, 200, 110).At(0, 0.5f, 24);
        Kit.Icon(btn.GameObject, "Coin", "coin", 70).At(0, 0.5f, 230);
        d.costText = Kit.Title(btn.GameObject, "Cost", "0", 46, 200, 110).At(1, 0.5f, -20);
        root.AddBehaviour(d);
        DialogKit.PopIn(card);
        return root;
    }
}
