/*
 * Describes the overlay of every tutorial step as data and builds its interface when asked.
 * Register hands the resources one builder per path, and GuideMod later opens an overlay by the
 * path it derives from the current step. A builder calls Frame for the common parts, then attaches
 * the step's finder, its next button if it is a tip, and any extra behaviour. From then on
 * GuideOverlay runs the finder each frame and lays those parts out round the answer. The love-box
 * hint goes through the same Frame but is wired by its own builder.
 */
using System.Numerics;
using BriskPlugin.Localization;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>
/// The overlays of the tutorial's 29 steps ("Guide/1UnlockLand" … "Guide/29CompleteGuide") and the love-box
/// hint ("Guide/LoveBoxTip"): what each points at, what its tip says, and which behaviour carries it.
/// </summary>
public static class GuideTemplates
{
    /// <summary>What makes one step's overlay.</summary>
    private sealed record Step(GuideStep Id, GuideMode Mode, string Text, Func<GuideFocus?> Finder,
        Action<SceneObject, GuideOverlay>? Extra = null, string[]? OtherTexts = null);

    /// <summary>
    /// Used both as land ids and as row indexes in the land and animal lists, so they rely on the
    /// rows standing in land order.
    /// </summary>
    private const int FirstLand = 0, SecondLand = 1;

    /// <summary>
    /// Entries are found by Id through their path, so their order here does not drive the tutorial.
    /// The finders run every frame while the overlay is up, and look their element up afresh each
    /// time because it may not exist yet or may be replaced; null means nothing to point at.
    /// OtherTexts only sizes the bubble: list there any text that may replace the step's own, or it
    /// can outgrow its frame.
    /// </summary>
    private static readonly Step[] Steps =
    {
        new(GuideStep.UnlockLand, GuideMode.Press, "UnlockLand_GuideTip_Text", UnlockMarker, FindsUnlock),
        new(GuideStep.UnlockDialog, GuideMode.Press, "UnlockDialog_GuideTip_Text", UnlockDialogButton),
        new(GuideStep.UpLand, GuideMode.Press, "UpLand_ClickArea_GuideTip_Text",
            () => GuideTargets.TabButton(TabType.Land, () => GuideTargets.LandRowButton(FirstLand, false))),
        new(GuideStep.UpLandTip1, GuideMode.Tip, "UpLandTip1_Content_Detail", CoinCounter),
        new(GuideStep.UpLandTip2, GuideMode.Tip, "UpLandTip2_Content_Detail", () => null),
        new(GuideStep.WaitCoin, GuideMode.Hint, LString.Guide_WaitCoin, CoinCounter, (o, _) => o.AddBehaviour<WaitCoin>()),
        new(GuideStep.BuyAnimal, GuideMode.Press, "BuyAnimal_GuideTip_Text", () => GuideTargets.TabButton(TabType.Animal)),
        new(GuideStep.BuyAnimal1, GuideMode.Press, "BuyAnimal1_GuideTip_Text", () => GuideTargets.AnimalBuyButton(FirstLand)),
        new(GuideStep.BuyAnimalTip1, GuideMode.Tip, "BuyAnimalTip1_Content_Detail", CoinCounter),
        new(GuideStep.BuyAnimalTip2, GuideMode.Tip, "BuyAnimalTip2_Content_Detail", LoveCounter),
        new(GuideStep.UpLandTo5, GuideMode.Press, "UpLandTo5_GuideTip_Text",
            () => GuideTargets.TabButton(TabType.Land, () => GuideTargets.LandRowButton(FirstLand, false))),
        new(GuideStep.GiftBox, GuideMode.Press, "GiftBox_GuideTip_Text", () => GuideTargets.WorldMarker(GuideWorld.GiftButton),
            (o, ov) => o.AddBehaviour(new FindGiftBox { guideControl = ov })),
        new(GuideStep.GiftBox1, GuideMode.Press, "GiftBox1_GuideTip_Text", () => DialogButton<GiftBoxDialog>("FreeBtn")),
        new(GuideStep.UnlockLand2, GuideMode.Press, "UnlockLand2_GuideTip_Text", UnlockMarker, FindsUnlock),
        new(GuideStep.UnlockDialog2, GuideMode.Press, "UnlockDialog2_GuideTip_Text", UnlockDialogButton),
        new(GuideStep.BuyAnimal2Tip, GuideMode.Tip, LString.Guide_BuyAnimal2Tip, () => null),
        new(GuideStep.BuyAnimal2, GuideMode.Press, "BuyAnimal2_GuideTip_Text", () => GuideTargets.TabButton(TabType.Animal)),
        new(GuideStep.BuyAnimal3, GuideMode.Press, "BuyAnimal3_GuideTip_Text", () => GuideTargets.AnimalBuyButton(SecondLand)),
        new(GuideStep.AnimalLove, GuideMode.Press, "AnimalLove_GuideTip_Text", GuideHeart,
            (o, ov) => o.AddBehaviour(new FindGuideAnimal { guideControl = ov })),
        new(GuideStep.AnimalLoveTip1, GuideMode.Tip, "AnimalLoveTip1_Content_Detail", LoveCounter),
        new(GuideStep.AnimalLoveTip2, GuideMode.Tip, "AnimalLoveTip2_Content_Detail", () => null),
        new(GuideStep.EvolveLand, GuideMode.Press, "EvolveLand_GuideTip_Text", () => GuideTargets.TabButton(TabType.Land)),
        new(GuideStep.EvolveLand1, GuideMode.Press, "EvolveLand1_GuideTip_Text", () => GuideTargets.LandRowButton(FirstLand, true)),
        new(GuideStep.EvolveLandTip, GuideMode.Tip, "EvolveLandTip_Content_Detail", () => null),
        new(GuideStep.EvolveLand2, GuideMode.Hint, LString.Guide_EvolveLand2, EvolveSecondLand, WatchesEvolve,
            new[] { LString.EvolveLand2_EnoughTip, LString.EvolveLand2_NotEnoughTip, GuideTargets.CloseListKey }),
        new(GuideStep.OpenProduce, GuideMode.Press, "OpenProduce_GuideTip_Text", () => GuideTargets.TabButton(TabType.Produce)),
        new(GuideStep.CloseProduce, GuideMode.Press, "CloseProduce_GuideTip_Text", () => GuideTargets.PanelClose()),
        new(GuideStep.UnlockLand3Tip, GuideMode.Tip, LString.Guide_UnlockLand3Tip, UnlockMarker, FindsUnlock),
    };

    /// <summary>Registers every overlay under its path.</summary>
    public static void Register(Resources res)
    {
        // The path must come from OverlayPath, as ShowGuide asks for exactly that one. A step
        // without a template is only logged there, and since it never counts as showing, HideGuide
        // ignores its reports and the tutorial stays on it.
        foreach (var s in Steps) res.RegisterTemplate(GuideMod.OverlayPath(s.Id), parent => Build(parent, s));
        res.RegisterTemplate(GuideMod.OverlayPath(GuideStep.CompleteGuide), CompleteGuideTemplate.Build);
        res.RegisterTemplate(GuideMod.LoveBoxTipPath, BuildLoveBoxTip);
    }

    /// <summary>The steps that have an overlay of the common kind (all but the completion screen).</summary>
    public static IEnumerable<GuideStep> OverlaySteps => Steps.Select(s => s.Id);

    // ---- what the steps point at ----------------------------------------------------------------

    private static GuideFocus? UnlockMarker() => GuideTargets.WorldMarker(GuideWorld.UnlockMarker, round: false);

    private static GuideFocus? UnlockDialogButton() => DialogButton<UnlockDialog>("UnlockBtn");

    /// <summary>
    /// Looks the dialog up by type beneath the overlay, then the button by name at any depth. A
    /// closed dialog or a missing button gives null, so the pointer waits.
    /// </summary>
    private static GuideFocus? DialogButton<T>(string name) where T : BriskUI.UIBehaviour =>
        BriskUI.ModMenu.Ins?.Top<T>() is { } d ? GuideTargets.Of(d.GameObject.FindDeep(name)) : null;

    private static GuideFocus? CoinCounter() => GuideTargets.OnBoard(b => b.coinObj.Find("Pill"));

    private static GuideFocus? LoveCounter() => GuideTargets.OnBoard(b => b.topObj.Find("TopPanel/Love"));

    /// <summary>
    /// The square is 190 units wide; with 18 of padding on each side the hole is 226, and its round
    /// ring gets a radius of 113. Once the animal is destroyed GuideAnimal reads null and the hole
    /// goes.
    /// </summary>
    private static GuideFocus? GuideHeart() =>
        GuideMod.GuideAnimal is { } animal ? GuideTargets.WorldPoint(GuideWorld.GuideHeartPos(animal), 190) : null;

    /// <summary>
    /// Relies on the WaitEvolveLand that WatchesEvolve puts on this same overlay: its state chooses
    /// between no pointer, the way to the land tab, and the evolve button in the row.
    /// </summary>
    private static GuideFocus? EvolveSecondLand()
    {
        if (!WaitEvolveLand.HasIns || WaitEvolveLand.Ins.IsHidden) return null;
        // No in-page finder is passed, so while the panel is open on any page this points at its
        // close button with the close-list text.
        if (WaitEvolveLand.Ins.IsOpenTab) return GuideTargets.TabButton(TabType.Land);
        return GuideTargets.LandRowButton(SecondLand, true);
    }

    private static void FindsUnlock(SceneObject o, GuideOverlay ov) => o.AddBehaviour(new FindUnlockBtn { guideControl = ov });

    private static void WatchesEvolve(SceneObject o, GuideOverlay ov) => o.AddBehaviour(new WaitEvolveLand { guideControl = ov });

    // ---- building -------------------------------------------------------------------------------

    private static SceneObject Build(SceneObject? parent, Step s)
    {
        var texts = new List<string> { s.Text };
        if (s.OtherTexts != null) texts.AddRange(s.OtherTexts);
        // A press step's finder may answer with the panel's close button and CloseListKey, so the
        // bubble has to hold that text too. The evolve hint is not a press step and names the key
        // in its OtherTexts.
        if (s.Mode == GuideMode.Press) texts.Add(GuideTargets.CloseListKey);
        var (root, overlay) = Frame(parent, "Guide" + (int)s.Id + s.Id, s.Mode, s.Text, texts, s.Mode == GuideMode.Tip);
        overlay.finder = s.Finder;
        if (s.Mode == GuideMode.Tip)
        {
            var tip = Add(root, new GuideTip { content = overlay.tip, currentStep = s.Id, nextTime = 0.2f });
            // NextBtn exists only because Frame was given withNext for this mode; the two
            // conditions must stay the same or this lookup fails on null.
            overlay.tip.FindDeep("NextBtn")!.GetBehaviour<Button>()!.OnClick += tip.NextStep;
        }

        // Must run before the check below, which looks for the behaviours added here.
        s.Extra?.Invoke(root, overlay);
        bool findsLater = root.GetBehaviour<FindUnlockBtn>() != null || root.GetBehaviour<FindGiftBox>() != null
            || root.GetBehaviour<FindGuideAnimal>() != null;
        // Steps with one of these finders hold the tip back until the focus is revealed, and
        // Reveal plays it then; playing at start as well would run the text before the camera
        // arrives. A new finder that conceals the overlay has to join the test above.
        overlay.control.playOnStart = !findsLater;
        return root;
    }

    private static SceneObject BuildLoveBoxTip(SceneObject? parent)
    {
        var texts = new List<string> { LString.Guide_LoveBoxTip, GuideTargets.CloseListKey };
        // Press mode leaves the hole open to the box itself, while withNext adds a button as a
        // second way on, which press steps do not have.
        var (root, overlay) = Frame(parent, "GuideLoveBoxTip", GuideMode.Press, LString.Guide_LoveBoxTip, texts, withNext: true);
        // CloseOverlay reads this to warn when the hint, rather than the step's overlay, is on top
        // as a step is reported done.
        overlay.IsStepOverlay = false;
        overlay.finder = () => GuideTargets.WorldMarker(GuideWorld.LoveButton);
        var find = Add(root, new FindLoveBox { tipContent = overlay.tip, control = overlay.control });
        overlay.tip.FindDeep("NextBtn")!.GetBehaviour<Button>()!.OnClick += find.OnClick;
        return root;
    }

    /// <summary>The common frame: the dim, the ring, the hole's blocker, the finger and the tip bubble.</summary>
    private static (SceneObject Root, GuideOverlay Overlay) Frame(SceneObject? parent, string name, GuideMode mode, string textKey,
        IReadOnlyList<string> texts, bool withNext)
    {
        var root = Kit.Node(parent, name, 1080, 1920);
        root.Rect!.Stretch();
        // Laid out on the interface root itself, whatever the window's shape: the hole follows elements of
        // the board, the dialogs and the world's markers where they are drawn.
        var layer = Kit.Fill(root, "Layer");
        var ov = new GuideOverlay { mode = mode, textKey = textKey };
        Image Dim(string n)
        {
            var img = UiRoot.NewObject(n, layer).AddBehaviour<Image>();
            img.Color = Palette.Dim;
            img.CornerRadius = 1;
            return img;
        }

        ov.dimTop = Dim("DimTop").GameObject;
        ov.dimBottom = Dim("DimBottom").GameObject;
        ov.dimLeft = Dim("DimLeft").GameObject;
        ov.dimRight = Dim("DimRight").GameObject;
        // Invisible, but it takes the presses inside the hole. Place turns it on in Tip mode only,
        // where the element is shown but must not react.
        ov.holeBlock = UiRoot.NewObject("HoleBlock", layer).AddBehaviour<Image>();
        ov.holeBlock.Color = Color.Clear;
        ov.ring = UiRoot.NewObject("Ring", layer).AddBehaviour<Image>();
        ov.ring.Color = new Color(1f, 0.95f, 0.7f, 0.12f);
        ov.ring.OutlineWidth = 8;
        ov.ring.OutlineColor = Palette.Gold;
        // The ring covers the whole hole, so as a raycast target it would swallow the press meant
        // for the element beneath.
        ov.ring.RaycastTarget = false;

        ov.tip = Kit.Node(layer, "Tip", 820, 200);
        var bubble = Kit.Panel(ov.tip, "Bubble", 820, 200, Palette.Cream, 44);
        bubble.GameObject.Rect!.Stretch();
        bubble.OutlineWidth = 6;
        bubble.OutlineColor = Palette.Orange;
        bubble.ShadowSize = 18;
        // In a hint the player keeps using the game, so presses pass through the bubble.
        bubble.RaycastTarget = mode != GuideMode.Hint;
        var label = Kit.Text(bubble.GameObject, "Text", "", 46, 740, 100, Palette.Ink, TextAlign.Center, false);
        label.Wrap = true;
        // Sized once for the longest text the overlay may show, so the bubble keeps its size when
        // Place swaps the text. Max throws on an empty list; both builders pass at least the
        // step's own text.
        float lines = texts.Max(k => Lines(label, Kit.T(k), 740));
        float textH = 62 * lines + 20;
        label.GameObject.Rect!.SizeDelta = new Vector2(740, textH);
        label.GameObject.At(0.5f, 0, 0, 40);
        // Two lines give a text height of 2 * 62 + 20 = 144 and a bubble of 224. With the button
        // it is 364: the button starts at 204, ends at 314 and leaves 50 below.
        float h = textH + 80;
        if (withNext)
        {
            var next = Kit.Button(bubble.GameObject, "NextBtn", 300, 110, Palette.Green, null, Kit.T("GuideTip_Content_Next_Text"), 46);
            next.GameObject.At(0.5f, 0, 0, textH + 60);
            h += 140;
        }

        // The bubble is stretched over the tip, so it follows this size; PlaceTip reads the same
        // value to keep the tip inside the screen.
        ov.tip.Rect!.SizeDelta = new Vector2(820, h);
        ov.finger = Finger(layer);
        ov.control = Add(layer, new GuideControl { guideTip = bubble.GameObject, tipText = label, finger = ov.finger });
        ov.control.SetText(Kit.T(textKey));
        // Added last because Place uses the parts without null checks. The finder is set only
        // after Frame returns; until then the default one answers null.
        root.AddBehaviour(ov);
        return (root, ov);
    }

    /// <summary>
    /// Returns the instance under its own type, so a caller can create a behaviour, attach it and
    /// hook its methods to a button.
    /// </summary>
    internal static T Add<T>(SceneObject o, T b) where T : Behaviour
    {
        o.AddBehaviour(b);
        return b;
    }

    // The text's lines at the bubble's width: the written breaks, and the wraps of lines too long for it.
    private static float Lines(Label label, string text, float width)
    {
        float n = 0;
        foreach (var line in text.Split('\n'))
        {
            float w = label.Measure(line).X;
            // The 20 units of slack make a line wrap early rather than late: at 740 the limit is
            // 720, so a line measuring 1500 counts as 3. Max keeps a blank line at one.
            n += MathF.Max(1, MathF.Ceiling(w / (width - 20)));
        }

        return n;
    }

    /// <summary>A pointing hand, pointing up with its fingertip at the middle of its top edge.</summary>
    private static SceneObject Finger(SceneObject layer)
    {
        var f = Kit.Node(layer, "Finger", 150, 210);
        var ink = Palette.Ink;
        Image Part(string n, float w, float hgt, float x, float y, float r, Color c)
        {
            var p = Kit.Box(f, n, w, hgt, c, r);
            p.OutlineWidth = 5;
            p.OutlineColor = ink;
            p.RaycastTarget = false;
            p.GameObject.At(0.5f, 0, x, y);
            return p;
        }

        // The parts run down from the fingertip at 0 to the cuff's end at 176 + 34 = 210, the
        // node's full height. PlaceFinger puts the node's edge on the target and turns it by 180
        // degrees to point down, so the tip must stay on that edge.
        Part("Index", 50, 120, -14, 0, 25, Palette.White);
        Part("Palm", 120, 100, 4, 86, 40, Palette.White);
        Part("Thumb", 44, 64, -52, 100, 22, Palette.White);
        Part("Cuff", 112, 34, 6, 176, 12, Palette.Blue);
        return f;
    }
}
