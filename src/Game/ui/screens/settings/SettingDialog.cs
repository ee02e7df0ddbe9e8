/*
 * Lays out the settings dialog and keeps the parts of it that depend on the running game up to
 * date. Build creates the card from top to bottom, passing a running y from section to section,
 * and stores the labels, foot buttons and two card heights on the instance. BindShowArgs then
 * fills in the data path, decides which foot buttons show and picks the height, so it relies on
 * Build having set those fields. The switches, quality grades and languages are handled by their
 * own item behaviours, while the data folder, feedback and account buttons call back into the
 * dialog.
 */
using System.Numerics;
using BriskPlugin.Localization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The player's switches: music, sound, reminders, graphics quality and language; where the saved games lie,
/// with a button that opens that folder; the feedback page when the game-center service gives one; and the
/// player's account when the game signs in to the account service.
/// </summary>
public class SettingDialog : UIBehaviour
{
    public const string Template = "UI/SettingDialog";
    public const float CardWidth = 920;
    /// <summary>
    /// Width of the rows inside the card; centred in 920, it leaves 50 free on each side.
    /// </summary>
    private const float Inner = 820;

    public SceneObject card = null!;
    public Label dataPathText = null!;
    public SceneObject feedbackBtn = null!;
    public SceneObject accountBtn = null!;
    public Label accountText = null!;

    /// <summary>The card's height with and without the feedback button at its foot.</summary>
    private float _heightWithFeedback, _heightWithout;

    public static void Show()
    {
        // Does nothing when there is no ModMenu instance.
        ModMenu.Ins?.Overlay(Template);
    }

    protected override void BindShowArgs(ShowArgs args)
    {
        args.Expect();
        OnUIShowArgs();
    }

    /// <summary>
    /// Brings the built dialog in line with the present client and login state; the layout above
    /// the foot buttons stays as Build made it.
    /// </summary>
    private void OnUIShowArgs()
    {
        dataPathText.Text = SaveDamageDialog.Shorten(Engine.DataDir);
        bool feedback = FeedbackUrl != null, account = LoginModule.UsesAccountService;
        feedbackBtn.SetActive(feedback);
        accountBtn.SetActive(account);
        // One button at the foot is centred; two share it.
        feedbackBtn.Rect!.AnchoredPosition = new Vector2(account ? -200 : 0, feedbackBtn.Rect.AnchoredPosition.Y);
        // With both buttons showing, feedback (480 wide, centred on -200) ends at 40 and account
        // (400 wide, centred on 245) starts at 45, so they sit side by side without overlapping. A
        // change to either width in Build needs new offsets here. Y is kept from Build.
        accountBtn.Rect!.AnchoredPosition = new Vector2(feedback ? 245 : 0, accountBtn.Rect.AnchoredPosition.Y);
        ShowAccount();
        // The taller height serves either foot button, not just feedback, because both stand on
        // the same line.
        card.Rect!.SetHeight(feedback || account ? _heightWithFeedback : _heightWithout);
        // Whoever opens the dialog (the board's button, Show), the banner comes with it.
        DialogAds.ShowBanner();
    }

    /// <summary>
    /// Pairs with the ShowBanner call made on showing, so the banner goes away together with the
    /// dialog.
    /// </summary>
    protected override void OnDestroy() => DialogAds.HideBanner();

    /// <summary>
    /// Null when there is no client or the configured address is null or empty; OnUIShowArgs takes
    /// null as the sign to hide the button.
    /// </summary>
    private static string? FeedbackUrl => Client.Ins?.Config.FeedbackURL is { Length: > 0 } url ? url : null;

    public void FeedBackClick()
    {
        if (FeedbackUrl is { } url) Client.Ins!.Native.OpenNativeView(url);
        StatEvent.Setting.Trigger("反馈", 1);
    }

    private void ShowAccount()
    {
        // Without a client or login data the name is empty and the button shows its general
        // caption; a signed-in account with an empty name gets that caption too.
        var name = Client.Ins?.Login.LoginData != null ? TesselLogin.Username : "";
        accountText.Text = name.Length > 0 ? Kit.T(LString.Account_SignedIn, name) : Kit.T(LString.SettingDialog_Account_Text);
    }

    /// <summary>Signed in: the account's page; otherwise the login screen.</summary>
    public void AccountClick()
    {
        var login = Client.Ins?.Login;
        if (login == null) return;
        if (login.LoginData != null)
        {
            login.OpenUserCenter();
            return;
        }

        // The callback can arrive after the player has closed the dialog, hence the IsDestroyed
        // check before the label is touched. Null data still refreshes the caption but shows no
        // greeting.
        login.Login(false, data =>
        {
            if (IsDestroyed) return;
            ShowAccount();
            if (data != null) CommonTip.Show(Kit.T(LString.Account_SignedIn, TesselLogin.Username));
        });
    }

    /// <summary>Shows the data folder in the file manager; a desktop without one says so.</summary>
    public void OpenDataFolder()
    {
        if (!Engine.System.OpenFolder(Engine.DataDir)) CommonTip.Show(Kit.T(LString.UI_SETTINGDIALOG_OPENFAIL));
    }

    // ---- the template ---------------------------------------------------------------------------

    internal static SceneObject Build(SceneObject? parent)
    {
        // The order of the steps below is the order on screen: each section is placed at y and
        // then moves y past itself, so a section added in the middle pushes down the ones after
        // it.
        var root = DialogKit.Root(parent, "SettingDialog", out var dim);
        var d = new SettingDialog();
        var card = Kit.DialogCard(root, "Content", CardWidth, 1500, Kit.T(LString.SettingDialog_Title_Text), Palette.Blue).GameObject;
        card.AtCentre(0.5f, 0.5f);
        d.card = card;
        DialogKit.CloseButton(card, () => DialogKit.PopOut(card), dim.GameObject);

        // The first row starts 110 below the card's top; three switch rows of 136 each then bring
        // y to 518.
        float y = 110;
        // The item behaviour goes on the switch's own element, where its Refresh looks for the
        // Toggle, and is handed the on and off nodes the switch was built with.
        y = SwitchRow(card, "Music", "ui_music", Kit.T(LString.SettingDialog_Music_Text), y, sw =>
            sw.GameObject.AddBehaviour(new MusicItem { isMusic = true, selectObj = sw.onNode!, unSelectObj = sw.offNode! }));
        y = SwitchRow(card, "Sound", "ui_sound", Kit.T(LString.SettingDialog_Sound_Text), y, sw =>
            sw.GameObject.AddBehaviour(new MusicItem { isMusic = false, selectObj = sw.onNode!, unSelectObj = sw.offNode! }));
        y = SwitchRow(card, "Push", "ui_bell", Kit.T(LString.SettingDialog_Push_Text), y, sw =>
            sw.GameObject.AddBehaviour(new PushItem { selectObj = sw.onNode!, unSelectObj = sw.offNode! }));

        y = Header(card, "QualityTitle", "ui_quality", Kit.T(LString.SettingDialog_Quality_Text), y + 14);
        var quality = Kit.Node(card, "Quality", Inner, 120).At(0.5f, 0, 0, y);
        var grades = new[]
        {
            (QualityGrade.Low, LString.SettingDialog_Quality_Low_Text), (QualityGrade.Normal, LString.SettingDialog_Quality_Normal_Text),
            (QualityGrade.High, LString.SettingDialog_Quality_High_Text),
        };
        for (int i = 0; i < grades.Length; i++)
        {
            // Three tiles of 256 at steps of 282 fill the inner width exactly: 2 * 282 + 256 =
            // 820.
            QualityItem.Build(quality, grades[i].Item1, Kit.T(grades[i].Item2), 256, 120).At(0, 0.5f, i * 282);
        }

        y += 120;

        y = Header(card, "LanguageTitle", "ui_globe", Kit.T(LString.SettingDialog_Language_Text), y + 14);
        var langs = LangItem.ShippedLanguages(card.Engine.Resources);
        // At most three languages share a row, and at least one is assumed so that the divisions
        // below never divide by zero.
        int perRow = Math.Min(3, Math.Max(1, langs.Count));
        float chipW = (Inner - (perRow - 1) * 26) / perRow;
        // Rounds up, so a partly filled last row counts. Five languages give (5 + 2) / 3 = 2 rows,
        // tiles (820 - 52) / 3 = 256 wide and a block 2 * 120 + 20 = 260 high.
        int rows = (langs.Count + perRow - 1) / perRow;
        var language = Kit.Node(card, "Language", Inner, rows * 120 + (rows - 1) * 20).At(0.5f, 0, 0, y);
        for (int i = 0; i < langs.Count; i++)
        {
            var (lang, name) = langs[i];
            // The remainder picks the column and the whole division the row; 140 is the tile
            // height plus the gap of 20. Index 4 with three per row lands in column 1, row 1, at x
            // 282 and y 140.
            LangItem.Build(language, lang, name, chipW, 120).At(0, 0, i % perRow * (chipW + 26), i / perRow * 140);
        }

        y += language.Rect!.SizeDelta.Y;

        y = Header(card, "DataTitle", "ui_folder", Kit.T(LString.SettingDialog_DataFolder_Text), y + 14);
        var data = Kit.Box(card, "DataFolder", Inner, 120, Palette.CreamDark, 30).At(0.5f, 0, 0, y);
        // Left empty here; OnUIShowArgs writes the shortened path when the dialog is shown.
        d.dataPathText = Kit.Text(data.GameObject, "Path", "", 32, 510, 104, Palette.Ink, TextAlign.Left);
        d.dataPathText.Wrap = true;
        d.dataPathText.At(0, 0.5f, 26);
        var open = Kit.Button(data.GameObject, "OpenBtn", 250, 92, Palette.Orange, () => d.OpenDataFolder(), Kit.T(LString.SettingDialog_OpenFolder_Text), 36);
        open.At(1, 0.5f, -14);
        y += 120;

        // The card ends after the folder row, or after the feedback button under it.
        d._heightWithout = y + 70;
        var feedback = Kit.Button(card, "FeedbackBtn", 480, 110, Palette.Green, () => d.FeedBackClick());
        feedback.At(0.5f, 0, 0, y + 50);
        Kit.Icon(feedback.GameObject, "Icon", "ui_feedback", 76).At(0, 0.5f, 26);
        Kit.Title(feedback.GameObject, "Text", Kit.T(LString.SettingDialog_Feedback_Text), 44, 340, 96).At(1, 0.5f, -26);
        d.feedbackBtn = feedback.GameObject;
        var account = Kit.Button(card, "AccountBtn", 400, 110, Palette.Blue, () => d.AccountClick());
        // Placed on the same spot as the feedback button; OnUIShowArgs moves the two apart when
        // both are showing.
        account.At(0.5f, 0, 0, y + 50);
        d.accountText = Kit.Title(account.GameObject, "Text", Kit.T(LString.SettingDialog_Account_Text), 44, 370, 96).At(0.5f, 0.5f);
        d.accountBtn = account.GameObject;
        // 50 above the button, its height of 110 and 60 below it. With five languages y is 1300
        // here, giving 1520 with a foot button and 1370 without.
        d._heightWithFeedback = y + 50 + 110 + 60;
        card.Rect!.SetHeight(d._heightWithout);

        // Added once the fields are filled, so the behaviour does not join the element with its
        // labels and buttons still null.
        root.AddBehaviour(d);
        DialogKit.PopIn(card);
        return root;
    }

    /// <summary>A white row with an icon, a name and a switch on its right; returns where the next row goes.</summary>
    private static float SwitchRow(SceneObject card, string name, string icon, string caption, float y, Action<SettingToggle> item)
    {
        var row = Kit.Row(card, name, Inner, 120);
        row.GameObject.At(0.5f, 0, 0, y);
        Kit.Icon(row.GameObject, "Icon", icon, 84).At(0, 0.5f, 22);
        Kit.Text(row.GameObject, "Text", caption, 46, 480, 100, Palette.Ink, TextAlign.Left, true).At(0, 0.5f, 126);
        var sw = SettingToggle.Build(row.GameObject, "Switch");
        sw.GameObject.At(1, 0.5f, -24);
        // Lets the caller attach the behaviour that gives this switch its meaning, after the
        // switch and its two nodes exist.
        item(sw);
        // The row's height of 120 plus a gap of 16.
        return y + 136;
    }

    /// <summary>A section's title: a small icon and its name, left-aligned; returns where its content goes.</summary>
    private static float Header(SceneObject card, string name, string icon, string caption, float y)
    {
        var row = Kit.Node(card, name, Inner, 70).At(0.5f, 0, 0, y);
        Kit.Icon(row, "Icon", icon, 62).At(0, 0.5f, 6);
        Kit.Text(row, "Text", caption, 40, 700, 64, Palette.InkSoft, TextAlign.Left, true).At(0, 0.5f, 84);
        return y + 80;
    }
}
