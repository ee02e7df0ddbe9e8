/*
 * Shows the dialogs around rising earnings and new lands, and the one that suggests a graphics
 * grade. EarningUpDialog and UnlockDone are panels that wait out a delay, slide into view and, on
 * a tap, slide away before they close, bring the board back and may move the guide on.
 * UnlockDialog offers a land: it follows the player's coins through GameData.CoinChange while open
 * and leaves the purchase to LandInfo.Unlock. QualityDialog applies its grade as it opens, and its
 * QualityItem buttons let the player pick another. In each dialog Show asks the menu for the
 * screen, Build makes its scene, and BindShowArgs then receives what Show passed.
 */
using System.Globalization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>Celebrates a rise in earnings after an evolve or the first animal of a kind.</summary>
public partial class EarningUpDialog : UIBehaviour
{
    /// <summary>
    /// Used only together with SlideScale: -1000 * 1.6 moves the panel by -1600.
    /// </summary>
    public const float MoveY = -1000;

    /// <summary>
    /// The slide in our reference units: the panels were laid out for a smaller canvas, where -1000 took them out
    /// of view; ours is 1920 high, so the same move is longer.
    /// </summary>
    public const float SlideScale = 1.6f;

    public SceneObject content = null!;
    public Image icon = null!;
    public Label nameText = null!, levelText = null!, detailText = null!;
    /// <summary>
    /// Set by the first tap and never cleared, as the dialog is on its way out from then on.
    /// </summary>
    private bool _closing;

    protected override void BindShowArgs(ShowArgs args)
    {
        // The types and their order must match what Show passes to Overlay.
        args.Expect(typeof(EarningUpInfo), typeof(float));
        OnUIShowArgs(args.Get<EarningUpInfo>(0), args.Get<float>(1));
    }

    private void OnUIShowArgs(EarningUpInfo info, float delay)
    {
        icon.Sprite = info.Icon;
        nameText.Text = info.Name;
        levelText.Text = info.Level;
        bool hasLevel = info.Level.Length > 0;
        // The label's parent is the coloured chip; hiding only the label would leave an empty chip
        // behind.
        levelText.GameObject.Parent!.SetActive(hasLevel);
        detailText.Text = info.Detail;
        // An animal has no level: the rise moves up into the chip's place.
        detailText.At(0.5f, 0, 0, hasLevel ? 630 : 566);
        // The screen opens at once, but the card comes in only after the delay. The sound hangs on
        // the start of the slide, so it goes with the movement and not with the opening.
        Motion.FromY(content, MoveY * SlideScale, 0.3f).SetDelay(delay).SetEase(Ease.OutBack)
            .OnStart(() => AudioManager.Ins?.sfxPlayer.Play("Sound/Unlock"));
    }

    public void OnClick()
    {
        // The slide out takes 0.3 s; a second tap in that time would start it again and call Back
        // once more, on whatever screen is then on top.
        if (_closing) return;
        _closing = true;
        // The player may tap while the card is still coming in, and two motions must not pull at
        // the same content.
        Motion.Kill(content);
        // Closing waits for the end of the slide, otherwise the card would vanish in the middle of
        // it.
        Motion.MoveY(content, MoveY * SlideScale, 0.3f).SetEase(Ease.InCubic).OnComplete(() =>
        {
            // The dialog is closed first, then the board shows its controls again; the rest
            // concerns only players still in the guide.
            ModMenu.Ins?.Back(true);
            MainBoard.Ins?.ShowUI();
            if (GameData.IsGuideDone) return;
            // The step and the hook's answer are both taken before the tab closes and the guide
            // moves, so the choice rests on the state the panel was closed in.
            int step = GuideHooks.Step;
            // With no hook set the answer counts as no.
            bool toProduce = GuideHooks.ToOpenProduce?.Invoke() ?? false;
            // Only at these steps, or when the hook says yes, does closing this panel carry the
            // guide on; at other steps the guide is left as it is.
            if (step is 8 or 18 or 23 || toProduce)
            {
                if (TabContent.HasIns) TabContent.Ins.CloseTab(0);
                // Step 18 stops the camera's move first and passes a delay of 0.02; the other
                // cases pass 0.2.
                if (step == 18)
                {
                    GuideHooks.StopMoveCamera?.Invoke();
                    GuideHooks.NextGuide?.Invoke(0.02f);
                }
                else
                {
                    GuideHooks.NextGuide?.Invoke(0.2f);
                }
            }
        });
    }

    /// <summary>Takes the place of the screen when set (tests that only watch the calls).</summary>
    public static Action<EarningUpInfo, float>? Handler { get; set; }

    /// <summary>
    /// With neither a handler nor a menu the call has no effect.
    /// </summary>
    public static void Show(EarningUpInfo info, float delay)
    {
        if (Handler != null) Handler(info, delay);
        else ModMenu.Ins?.Overlay("UI/EarningUpDialog", info, delay);
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        // There is no pop-in and no close button here: the card arrives by the slide in
        // OnUIShowArgs and leaves through OnClick.
        var root = DialogKit.Root(parent, "EarningUpDialog", out var dim);
        // The world shows the evolve while the panel waits for its slide.
        dim.Color = Palette.Dim.WithAlpha(0.25f);
        var d = new EarningUpDialog();
        // The title reuses a text from the land tab, so trailing spaces and multiplication signs
        // are cut: "Earnings ×" becomes "Earnings".
        var card = Kit.DialogCard(root, "Content", 860, 900, Kit.T("MainBoard_Tab_TabButton_LandBtn_CanUpgrade_Des_UpgradeDes").TrimEnd(' ', '×', 'x'), Palette.Orange).GameObject;
        card.AtCentre(0.5f, 0.5f);
        d.content = card;
        // A radius of half its size makes the glow a circle, 30 wider than the icon on each side.
        var glow = Kit.Box(card, "Glow", 360, 360, Palette.Yellow.WithAlpha(0.35f), 180).At(0.5f, 0, 0, 100);
        d.icon = Kit.Icon(glow.GameObject, "Icon", "land_0", 300);
        d.icon.GameObject.At(0.5f, 0.5f);
        d.nameText = Kit.Text(card, "Name", "", 56, 760, 80, Palette.Ink, TextAlign.Center, true).At(0.5f, 0, 0, 470);
        // Ends at 556 + 60 = 616, just above the detail line at 630; without a level that line
        // moves up to 566.
        var chip = Kit.Box(card, "LevelChip", 200, 60, Palette.Pink, 30).At(0.5f, 0, 0, 556);
        d.levelText = Kit.Title(chip.GameObject, "Level", "", 36, 190, 56).At(0.5f, 0.5f);
        d.detailText = Kit.Text(card, "Detail", "", 46, 760, 70, Palette.GreenDark, TextAlign.Center, true).At(0.5f, 0, 0, 630);
        var ok = Kit.Button(card, "OkBtn", 420, 120, Palette.Green, () => d.OnClick(), Kit.T("EarningUpDialog_Content_Btn_Text"), 48);
        ok.At(0.5f, 1, 0, -60);
        root.AddBehaviour(d);
        return root;
    }
}

/// <summary>Offers the next land: its earnings, the animals it brings and its price.</summary>
public partial class UnlockDialog : UIBehaviour
{
    public Label landName = null!, earningText = null!, costText = null!;
    public Image landIcon = null!;
    public Image animalTemplate = null!;
    public SceneObject animalParent = null!;
    /// <summary>
    /// Null until the dialog is shown; GreyTest and UnlockClick do nothing before that.
    /// </summary>
    private LandInfo? _info;
    private Image? _unlockBtnBg;

    public LandInfo? Info => _info;

    protected override void BindShowArgs(ShowArgs args) => OnUIShowArgs(args.Expect(typeof(LandInfo)).Get<LandInfo>(0));

    private void OnUIShowArgs(LandInfo info)
    {
        _info = info;
        // Removing a handler that is not there does nothing, so this pair leaves a single
        // subscription even if the arguments are bound again.
        GameData.Ins.CoinChange -= OnCoinChange;
        GameData.Ins.CoinChange += OnCoinChange;
        // The event only reports later changes, so the button's first colour has to be set here.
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
        // Without this GameData would go on holding the closed dialog and recolour its button on
        // each change of coins.
        if (GameData.HasIns) GameData.Ins.CoinChange -= OnCoinChange;
        DialogAds.HideBanner();
    }

    /// <summary>
    /// The amounts are ignored, since GreyTest asks afresh whether the coins cover the price.
    /// </summary>
    private void OnCoinChange(System.Numerics.BigInteger total, System.Numerics.BigInteger change) => GreyTest();

    /// <summary>Grey while the coins fall short; the click still explains why.</summary>
    private void GreyTest()
    {
        if (_info == null || _unlockBtnBg == null) return;
        // Only the colour changes. The button stays clickable, so a tap with too few coins reaches
        // UnlockClick and gets its message.
        _unlockBtnBg.Color = Palette.Green.Mul(GameData.Ins.BtnColor(GameData.CoinIsEnough(_info.Data.UnlockCost)));
    }

    public void UnlockClick()
    {
        if (_info == null) return;
        // Closing belongs to the callback handed to Unlock; the returned state below only selects
        // the message.
        var state = _info.Unlock(() =>
        {
            // The guide's hints tied to this dialog have to go before it closes, or they would
            // point at nothing.
            if (!GameData.IsGuideDone)
            {
                GuideHooks.Hide("UnlockDialog");
                GuideHooks.Hide("UnlockDialog2");
            }

            ModMenu.Ins?.Back(true);
        });
        // A state not listed here shows no message.
        switch (state)
        {
            case OperateState.CanDo: CommonTip.Show(Kit.T("UI_LANDITEM_UNLOCKCLICK")); break;
            case OperateState.NotEnough: CommonTip.Show(Kit.T("UI_ANIMALITEM_BUYCLICK_1")); break;
            case OperateState.Limit: CommonTip.Show(Kit.T("UI_LANDITEM_UNLOCKCLICK_1")); break;
        }
    }

    public static void Show(LandInfo info) => ModMenu.Ins?.Overlay("UI/UnlockDialog", info);

    /// <summary>
    /// The price button needs its image kept in _unlockBtnBg, because GreyTest recolours it each
    /// time the coins change.
    /// </summary>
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
        Kit.Text(card, "Tip", Kit.T("UnlockDialog_Tip"), 36, 780, 56, Palette.InkSoft).At(0.5f, 0, 0, 575);
        (d.animalParent, d.animalTemplate) = UnlockDone.AnimalRow(card, 650);
        // Made without a caption, since it holds three parts side by side: the word, a coin and
        // the price.
        var btn = Kit.Button(card, "UnlockBtn", 520, 130, Palette.Green, () => d.UnlockClick());
        btn.At(0.5f, 1, 0, -60);
        d._unlockBtnBg = btn.GetBehaviour<Image>();
        Kit.Title(btn.GameObject, "Caption", Kit.T("UnlockDialog_Unlock"), 44, 200, 110).At(0, 0.5f, 24);
        // The caption runs from 24 to 224, the coin from 230 to 300, and the price takes the 200
        // before the right margin of 20.
        Kit.Icon(btn.GameObject, "Coin", "coin", 70).At(0, 0.5f, 230);
        d.costText = Kit.Title(btn.GameObject, "Cost", "0", 46, 200, 110).At(1, 0.5f, -20);
        root.AddBehaviour(d);
        DialogKit.PopIn(card);
        return root;
    }
}

/// <summary>The new land has risen: shown 3 s after the unlock while the world builds it.</summary>
public partial class UnlockDone : UIBehaviour
{
    /// <summary>
    /// Stretched by EarningUpDialog.SlideScale wherever it is used, so both panels travel the same
    /// -1600.
    /// </summary>
    public const float MoveY = -1000;

    public Label landName = null!;
    public Image landIcon = null!;
    public Image animalTemplate = null!;
    public SceneObject animalParent = null!;
    public SceneObject content = null!;
    private bool _closing;

    protected override void BindShowArgs(ShowArgs args) => OnUIShowArgs(args.Expect(typeof(LandInfo)).Get<LandInfo>(0));

    private void OnUIShowArgs(LandInfo info)
    {
        landName.Text = info.Name;
        landIcon.Sprite = GameData.Ins.GetLandIcon(info.Data.ID);
        FillAnimals(animalTemplate, animalParent, info);
        // The card stays away for 3 s and is in place half a second later; until then only the
        // light dimming lies over the world.
        Motion.FromY(content, MoveY * EarningUpDialog.SlideScale, 0.5f).SetDelay(3f).SetEase(Ease.OutBack)
            .OnStart(() => AudioManager.Ins?.sfxPlayer.Play("Sound/Unlock"));
    }

    public void OnClick()
    {
        // Guards the half second of the slide out, in which another tap would call Back a second
        // time.
        if (_closing) return;
        _closing = true;
        Motion.Kill(content);
        // The same order as in EarningUpDialog: slide out, close the dialog, show the board, and
        // only then move the guide.
        Motion.MoveY(content, MoveY * EarningUpDialog.SlideScale, 0.5f).SetEase(Ease.InCubic).OnComplete(() =>
        {
            ModMenu.Ins?.Back(true);
            MainBoard.Ins?.ShowUI();
            // "2 or 15" is one pattern on Step, so both steps also need a guide that is still
            // running.
            if (!GameData.IsGuideDone && GuideHooks.Step is 2 or 15) GuideHooks.NextGuide?.Invoke(0.2f);
        });
    }

    /// <summary>Takes the place of the screen when set (tests that only watch the calls).</summary>
    public static Action<LandInfo>? Handler { get; set; }

    /// <summary>
    /// Shows the panel, whose own delay then holds it back; callers need not wait themselves.
    /// </summary>
    public static void Show(LandInfo info)
    {
        if (Handler != null) Handler(info);
        else ModMenu.Ins?.Overlay("UI/UnlockDone", info);
    }

    /// <summary>One copy of the template per animal the land brings at its evolve level; then the template hides.</summary>
    internal static void FillAnimals(Image template, SceneObject parent, LandInfo info)
    {
        // Adds copies without removing earlier ones, so it is meant to run once per built dialog.
        // A land that brings no animals leaves the row empty.
        foreach (var a in info.UnlockAnimals)
        {
            // Takes its size from the template, so a change in AnimalRow reaches the copies; the
            // icon named here is replaced by the animal's own on the next line.
            var copy = Kit.Icon(parent, "Animal_" + a.Data.AnimalID.ToString(CultureInfo.InvariantCulture), "1001", template.GameObject.Rect!.Size.X);
            copy.Sprite = GameData.Ins.GetAnimalIcon(a.Data.AnimalID);
        }

        // Hidden last and not destroyed, so the dialog's field stays valid.
        template.GameObject.SetActive(false);
    }

    /// <summary>
    /// Shared by UnlockDialog and UnlockDone, which pass the height of the row on their card and
    /// keep both results for FillAnimals.
    /// </summary>
    internal static (SceneObject, Image) AnimalRow(SceneObject card, float y)
    {
        var row = Kit.Node(card, "Animals", 780, 170).At(0.5f, 0, 0, y);
        var layout = row.AddBehaviour<LayoutGroup>();
        layout.Direction = LayoutDirection.Horizontal;
        layout.Spacing = 16;
        // Keeps a short row in the middle: three animals take 3 * 150 + 2 * 16 = 482 of the 780.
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
        // The card is made with an empty title, and its ribbon label becomes the land's name when
        // shown. The path must match the names that Kit.DialogCard gives its children.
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

/// <summary>Suggests a graphics grade when the device seems slow; the grade is applied at once.</summary>
public partial class QualityDialog : UIBehaviour
{
    protected override void BindShowArgs(ShowArgs args) => OnUIShowArgs(args.Expect(typeof(QualityGrade)).Get<QualityGrade>(0));

    /// <summary>
    /// Takes effect before the player picks anything, so closing the dialog without a choice keeps
    /// this grade.
    /// </summary>
    private void OnUIShowArgs(QualityGrade grade) => GameData.Ins.SetQuality(grade);

    /// <summary>Takes the place of the screen when set (tests that only watch the calls).</summary>
    public static Action<QualityGrade>? Handler { get; set; }

    public static void Show(QualityGrade grade)
    {
        if (Handler != null) Handler(grade);
        else ModMenu.Ins?.Overlay("UI/QualityDialog", grade);
    }

    /// <summary>
    /// The dialog object needs no references to its parts: each QualityItem handles its own click
    /// and closes the screen.
    /// </summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "QualityDialog", out var dim);
        var card = Kit.DialogCard(root, "Content", 880, 760, Kit.T("QualityDialog_Title"), Palette.Purple).GameObject;
        card.AtCentre(0.5f, 0.5f);
        DialogKit.CloseButton(card, () => DialogKit.PopOut(card), dim.GameObject);
        Kit.Icon(card, "Icon", "ui_settings", 150).At(0.5f, 0, 0, 100);
        Kit.Text(card, "Tip", Kit.T("QualityDialog_Tip"), 40, 780, 70, Palette.Ink).At(0.5f, 0, 0, 270);
        Kit.Text(card, "Tip2", Kit.T("QualityDialog_Tip2"), 36, 780, 60, Palette.InkSoft).At(0.5f, 0, 0, 350);
        // Centres at -270, 0 and 270 leave gaps of 30 between buttons of 240, together 780 on a
        // card of 880.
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

/// <summary>One graphics grade to pick; the current one is highlighted.</summary>
public sealed class QualityItem : Behaviour
{
    public Image bg = null!, currentBg = null!;
    public Label text = null!;
    public QualityGrade grade;
    /// <summary>
    /// The caption's colour as built, read in Start before the highlight can replace it.
    /// </summary>
    private Color _designColor;

    protected override void Start()
    {
        _designColor = text.Color;
        // Decided once, in Start; a click closes the screen, so the highlight need not follow a
        // new choice. Without GameData no grade is marked.
        bool current = GameData.HasIns && GameData.Ins.CurrentQuality == grade;
        bg.GameObject.SetActive(!current);
        currentBg.GameObject.SetActive(current);
        text.Color = current ? Palette.White : _designColor;
    }

    public void OnClick()
    {
        // The grade is applied first, then reported and confirmed; closing the screen comes last.
        GameData.Ins.SetQuality(grade);
        // Low and Normal have their own label, and whatever else comes is reported as the high
        // grade.
        Analytics.Event("设置界面", "画质", grade switch { QualityGrade.Low => "低画质", QualityGrade.Normal => "中画质", _ => "高画质" });
        CommonTip.Show(Kit.T("SuccessSet"));
        ModMenu.Ins?.Back(true);
    }

    public static QualityItem Build(SceneObject parent, QualityGrade grade, string caption)
    {
        // The button itself is transparent and has no shadow; what the player sees are the two
        // boxes below, and it only takes the tap.
        var b = Kit.Button(parent, "Quality_" + grade, 240, 130, Color.Clear, null);
        b.GetBehaviour<Image>()!.ShadowSize = 0;
        var it = new QualityItem { grade = grade };
        it.bg = Kit.Box(b.GameObject, "Bg", 240, 130, Palette.White, 40);
        it.bg.OutlineWidth = 5;
        it.bg.OutlineColor = Palette.CreamDark;
        it.bg.GameObject.At(0.5f, 0.5f);
        // Lies exactly over the plain box and has the same size, so Start can swap the two without
        // moving anything.
        it.currentBg = Kit.Box(b.GameObject, "CurrentBg", 240, 130, Palette.Purple, 40);
        it.currentBg.GameObject.At(0.5f, 0.5f);
        it.text = Kit.Text(b.GameObject, "Text", caption, 46, 220, 110, Palette.Ink, TextAlign.Center, true).At(0.5f, 0.5f);
        b.OnClick += it.OnClick;
        // Attached after its parts exist, because Start reads the text and both boxes.
        b.GameObject.AddBehaviour(it);
        return it;
    }
}
