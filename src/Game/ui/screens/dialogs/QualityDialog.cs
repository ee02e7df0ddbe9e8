/*
 * Applies a suggested graphics grade on opening and lets the player pick another. Show passes the
 * grade to OnUIShowArgs, which sets it straight away; the three QualityItem buttons made by Build
 * each set their own grade when clicked.
 */
using System.Globalization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>Suggests a graphics grade when the device seems slow; the grade is applied at once.</summary>
public class QualityDialog : UIBehaviour
{
    protected override void BindShowArgs(ShowArgs args) => OnUIShowArgs(args.Expect(typeof(QualityGrade)).Get<QualityGrade>(0));

    /// <summary>
    /// Closing the dialog without a pick keeps this grade, as nothing here puts the former one
    /// back.
    /// </summary>
    private void OnUIShowArgs(QualityGrade grade) => GameData.Ins.SetQuality(grade);

    public static void Show(QualityGrade grade) => ModMenu.Ins?.Overlay("UI/QualityDialog", grade);

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "QualityDialog", out var dim);
        var card = Kit.DialogCard(root, "Content", 880, 760, Kit.T("QualityDialog_Title"), Palette.Purple).GameObject;
        card.AtCentre(0.5f, 0.5f);
        DialogKit.CloseButton(card, () => DialogKit.PopOut(card), dim.GameObject);
        Kit.Icon(card, "Icon", "ui_settings", 150).At(0.5f, 0, 0, 100);
        Kit.Text(card, "Tip", Kit.T("QualityDialog_Tip"), 40, 780, 70, Palette.Ink).At(0.5f, 0, 0, 270);
        Kit.Text(card, "Tip2", Kit.T("QualityDialog_Tip2"), 36, 780, 60, Palette.InkSoft).At(0.5f, 0, 0, 350);
        // Centres fall at -270, 0 and 270; with the default item width of 240 that leaves gaps of
        // 30.
        float x = -270;
        foreach (var (grade, key) in new[] { (QualityGrade.Low, "SettingDialog_Quality_Low_Text"), (QualityGrade.Normal, "SettingDialog_Quality_Normal_Text"), (QualityGrade.High, "SettingDialog_Quality_High_Text") })
        {
            QualityItem.Build(card, grade, Kit.T(key)).At(0.5f, 1, x, -120);
            x += 270;
        }

        root.AddBehaviour(new QualityDialog());
        DialogKit.PopIn(card);
        return root;
    }
}
