/*
 * Assembles the main board in code and connects its objects to the behaviours that run it. Build
 * makes the top area first, then the tab area, whose sliding panel comes from BuildTabPanel; the
 * returned TabContent is then wired to the three large buttons. Behaviours such as MainBoard,
 * TopPanel and TabContent are created early, have their fields filled while the objects are made,
 * and are attached only afterwards. Names and indices used here are also read by MainBoard and
 * TabContent, so they must agree.
 */
using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>Builds "UI/MainBoard": the top bar, the coin counter, the screen buttons, the card and the tab panel.</summary>
internal static class MainBoardTemplate
{
    /// <summary>
    /// Returns the finished root, with the screen buttons and red dots still hidden; MainBoard
    /// shows them when it opens and learns what is available.
    /// </summary>
    public static SceneObject Build(SceneObject? parent)
    {
        var root = UiRoot.NewObject("MainBoard", parent);
        root.Rect!.Stretch();
        var board = new MainBoard();

        // ---- top: counters, coins and the screen buttons ----
        var top = Kit.Node(root, "Top", 1080, 640).At(0.5f, 0);
        // MainBoard.HideUI moves this one node, so the counters, coins and screen buttons under it
        // leave and return together.
        board.topObj = top;
        var panel = Kit.Node(top, "TopPanel", 1080, 100).At(0.5f, 0, 0, 28);
        var tp = new TopPanel();
        tp.peopleText = Kit.Counter(panel, "People", "ui_people", 228, out var p0);
        tp.loveText = Kit.Counter(panel, "Love", "love", 228, out var p1);
        tp.powerText = Kit.Counter(panel, "Power", "power", 228, out var p2);
        tp.diamondText = Kit.Counter(panel, "Diamond", "diamond", 228, out var p3);
        // Each step of 258 is the 228 width plus a gap of 30, which puts the pills at 52, 310, 568
        // and 826.
        float x = 52;
        foreach (var pill in new[] { p0, p1, p2, p3 })
        {
            pill.At(0, 0.5f, x);
            x += 258;
        }

        // Attached once the four texts are set, so the panel never runs without them.
        panel.AddBehaviour(tp);

        var coin = Kit.Node(top, "CurrentCoin", 640, 220).At(0.5f, 0, 0, 140);
        board.coinObj = coin;
        var cc = new CurrentCoin();
        var coinPill = Kit.Panel(coin, "Pill", 600, 120, Palette.Cream, 60);
        coinPill.RaycastTarget = false;
        coinPill.GameObject.At(0.5f, 0);
        coinPill.OutlineWidth = 6;
        coinPill.OutlineColor = Palette.Gold;
        Kit.Icon(coinPill.GameObject, "Icon", "coin", 140).At(0, 0.5f, -30);
        cc.amountText = Kit.Text(coinPill.GameObject, "Amount", "0", 70, 460, 110, Palette.Ink, TextAlign.Center, true);
        cc.amountText.GameObject.At(0.5f, 0.5f, 40);
        cc.addText = Kit.Title(coin, "Add", "", 50, 300, 70);
        cc.addText.Color = Palette.Gold;
        cc.addText.Align = TextAlign.Left;
        // Beside the earning rate, rising toward the coin pill; its rise (35 → 100 up) ends clear of the pill's border.
        cc.addText.GameObject.At(0.5f, 0, 330, 240);
        var rate = Kit.Box(coin, "EarningPill", 330, 60, Palette.Ink.WithAlpha(0.55f), 30).At(0.5f, 0, 0, 138);
        cc.earningPer = Kit.Title(rate.GameObject, "EarningPer", "", 36, 310, 56).At(0.5f, 0.5f);
        coin.AddBehaviour(cc);

        var btns = Kit.Node(top, "Buttons", 1080, 420).At(0.5f, 0, 0, 210);
        board.btnObj = btns;
        // Adds one button to the left or right column and records it by name. Rows are 168 apart,
        // so slots 0, 1 and 2 sit at 0, 168 and 336, leaving 44 below each 124-high icon.
        void Add(string name, string sprite, string? caption, bool left, int slot, Action click)
        {
            var b = Kit.IconButton(btns, name + "Btn", sprite, 124, click, caption);
            b.At(left ? 0 : 1, 0, left ? 34 : -34, slot * 168);
            // MainBoard looks the name up in ButtonScreens, with "Feedback" handled apart. A name
            // known to neither would stay hidden, since no screen is found for it.
            board.ScreenButtons[name] = b.GameObject;
            // Hidden until MainBoard.OnUIShowArgs finds that the screen exists or, for feedback,
            // that an address is known.
            b.GameObject.SetActive(false);
        }

        Add("Task", "ui_task", Kit.T("DailyTaskDialog_Title_Text"), true, 0, () => board.ShowDailyTaskDialog());
        Add("Shop", "ui_shop", Kit.T("Shop_Title"), true, 1, () => board.ShowShopDialog());
        Add("Achievement", "ui_achievement", Kit.T("AchievementDialog_Title_Text"), true, 2, () => board.ShowAchievementDialog());
        Add("Setting", "ui_settings", Kit.T("SettingDialog_Title_Text"), false, 0, () => board.ShowSettingDialog());
        Add("Photo", "ui_photo", Kit.T(BriskPlugin.Localization.LString.PhotoDialog_Title_Text), false, 1, () => board.ShowPhotoDialog());
        Add("Feedback", "ui_feedback", Kit.T(BriskPlugin.Localization.LString.SettingDialog_Feedback_Text), false, 2, () => board.FeedBackClick());
        // Today's task, between the two columns of buttons; it shows and hides with them.
        TaskTip.Build(btns).GameObject.At(0.5f, 0, 0, 196);
        // The dots hang on buttons looked up by name, so this must follow the Add calls; the
        // lookup throws for a button not yet added.
        board.achievementRedPoint = Kit.RedDot(board.ScreenButtons["Achievement"]).GameObject;
        board.feedbackRedPoint = Kit.RedDot(board.ScreenButtons["Feedback"]).GameObject;
        board.achievementRedPoint.SetActive(false);
        board.feedbackRedPoint.SetActive(false);

        // ---- bottom: the card, the three tab buttons and the tab panel ----
        var tab = Kit.Node(root, "Tab", 1080, 1320).At(0.5f, 1);
        // The node HideUI slides downward; the three buttons, the card and the tab panel all move
        // with it.
        board.tabObj = tab;
        var tabBtns = Kit.Node(tab, "TabButton", 1080, 470).At(0.5f, 1);
        // No click handler yet, because the TabContent it has to call is made further down.
        var animalBtn = Kit.IconButton(tabBtns, "AnimalBtn", "ui_tab_animal", 190, null, Kit.T("MainBoard_Tab_TabBottom_Animal_Text"));
        animalBtn.At(0.5f, 1, -330, -70);
        var landBtn = Kit.IconButton(tabBtns, "LandBtn", "ui_tab_land", 190, null, Kit.T("MainBoard_Tab_TabBottom_Land_Text"));
        landBtn.At(0.5f, 1, 0, -70);
        var produceBtn = Kit.IconButton(tabBtns, "ProduceBtn", "ui_tab_produce", 190, null, Kit.T("MainBoard_Tab_TabBottom_Produce_Text"));
        produceBtn.At(0.5f, 1, 330, -70);
        board.animalBtnObj = animalBtn.GameObject;
        board.landBtnObj = landBtn.GameObject;
        board.produceBtnObj = produceBtn.GameObject;
        // Belongs to the animal button but is handed to SimpleLandItem, so it starts hidden here
        // and the card gets the reference.
        var animalDot = Kit.RedDot(animalBtn.GameObject).GameObject;
        animalDot.SetActive(false);
        SimpleLandItem.Build(tabBtns, animalDot).GameObject.At(0.5f, 1, 0, -300);

        var content = BuildTabPanel(tab, tabBtns);
        // Subscribed only now that the panel exists; the three buttons open it on different pages.
        animalBtn.OnClick += () => content.AnimalClick(true);
        landBtn.OnClick += () => content.LandMoreClick(true);
        produceBtn.OnClick += () => content.ProduceClick(true);

        // Comes last, so the board has its objects, buttons and dots in place when it is attached.
        root.AddBehaviour(board);
        return root;
    }

    /// <summary>
    /// Builds the panel with its close button, three pages and tab bar, and returns its TabContent
    /// so that Build can connect the large buttons.
    /// </summary>
    private static TabContent BuildTabPanel(SceneObject tab, SceneObject tabBtns)
    {
        var panel = Kit.Panel(tab, "TabContent", 1080, 1320, Palette.Cream, 56);
        panel.ShadowSize = 30;
        panel.GameObject.At(0.5f, 1, 0, 40);
        var o = panel.GameObject;
        var tc = new TabContent { tabBtnObj = tabBtns };

        var grip = Kit.Box(o, "Grip", 160, 12, Palette.CreamDark, 6).At(0.5f, 0, 0, 20);
        _ = grip;
        var close = Kit.Button(o, "CloseBtn", 96, 96, Palette.Red, () => tc.CloseTab(TabContent.CloseTime));
        close.At(1, 0, -26, 26);
        Kit.Icon(close.GameObject, "Icon", "ui_close", 96).At(0.5f, 0.5f);
        // Clears the red background given above so that only the icon shows, while the button
        // keeps its 96×96 size.
        close.GetBehaviour<Image>()!.Color = Color.Clear;
        close.GetBehaviour<Image>()!.ShadowSize = 0;

        // The top margin clears the close button, which ends at 26 + 96 = 122; the bottom one
        // clears the 200-high tab bar with 30 to spare. With 20 at each side, a page is 1080 - 40
        // = 1040 wide.
        const float pageTop = 130, pageBottom = 230;
        SceneObject Page(string name)
        {
            var page = Kit.Fill(o, name, 20, pageTop, 20, pageBottom);
            return page;
        }

        tc.landObj = Page("LandPage");
        // The size is only a starting value, as the next line stretches the scroll view over its
        // page.
        tc.landScroll = ScrollView.Create(tc.landObj, "Scroll", 1040, 900);
        tc.landScroll.GameObject.Rect!.Stretch();
        var landLayout = tc.landScroll.Content.AddBehaviour<LayoutGroup>();
        ConfigureList(landLayout);
        tc.landScroll.GameObject.AddBehaviour<LazyRows>();
        // Stores the row builder without calling it; no land row is made here.
        tc.landTemplate = LandItem.Build;

        tc.animalObj = Page("AnimalPage");
        tc.animalScroll = ScrollView.Create(tc.animalObj, "Scroll", 1040, 900);
        tc.animalScroll.GameObject.Rect!.Stretch();
        ConfigureList(tc.animalScroll.Content.AddBehaviour<LayoutGroup>());
        tc.animalScroll.GameObject.AddBehaviour<LazyRows>();
        tc.animalLandTemplate = AnimalLandItem.Build;

        tc.produceObj = Page("ProducePage");
        // Unlike the other two lists, this one reuses its rows. It is told one fixed row size, so
        // ProduceItem.Height has to match the rows ProduceItem.Build makes.
        var list = (RecyclingList)ScrollView.Create<RecyclingList>(tc.produceObj, "Scroll", 1040, 900);
        list.GameObject.Rect!.Stretch();
        list.RowSize = ProduceItem.Height;
        list.PaddingStart = 10;
        list.PaddingEnd = 20;
        list.StretchRows = false;
        list.CreateRow = ProduceItem.Build;
        tc.produceScroll = list;

        // The tab bar: three pills, the selected one wider with its name.
        var bar = Kit.Box(o, "TabBottom", 1080, 200, Color.FromHex(0xE9873A), 56).At(0.5f, 1);
        // Three 190-wide pills and two gaps of 24 take 618 of the 1080, which leaves 462 for the
        // selected one to widen.
        var barLayout = bar.GameObject.AddBehaviour<LayoutGroup>();
        barLayout.Direction = LayoutDirection.Horizontal;
        barLayout.Spacing = 24;
        barLayout.MainAlign = LayoutAlign.Center;
        barLayout.CrossAlign = LayoutAlign.Center;
        barLayout.PaddingBottom = 30;
        // The click indices are 0 animal, 1 land and 2 produce; they must agree with the pages
        // SwitchTabClick opens.
        var tb = new TabBottom
        {
            animal = TabItem(bar.GameObject, "Animal", "ui_tab_animal", Kit.T("MainBoard_Tab_TabBottom_Animal_Text"), () => tc.SwitchTabClick(0)),
            land = TabItem(bar.GameObject, "Land", "ui_tab_land", Kit.T("MainBoard_Tab_TabBottom_Land_Text"), () => tc.SwitchTabClick(1)),
            produce = TabItem(bar.GameObject, "Produce", "ui_tab_produce", Kit.T("MainBoard_Tab_TabBottom_Produce_Text"), () => tc.SwitchTabClick(2)),
        };
        bar.GameObject.AddBehaviour(tb);
        tc.tabBottom = tb;
        // Attached after the pages, lists and tab bar are assigned, so TabContent starts with its
        // references complete.
        o.AddBehaviour(tc);
        return tc;
    }

    /// <summary>
    /// Shared by the land and animal lists to keep their spacing alike. FitContent lets the content
    /// grow with its rows, so the list can scroll to the last one.
    /// </summary>
    private static void ConfigureList(LayoutGroup l)
    {
        l.FitContent = true;
        l.Spacing = 16;
        l.PaddingTop = 10;
        l.PaddingBottom = 30;
        l.CrossAlign = LayoutAlign.Center;
    }

    /// <summary>
    /// Makes a pill in its unselected look: the white icon is centred, while the disc icon and the
    /// caption are inactive. The sprite name is a stem, so "ui_tab_land" needs both
    /// "ui_tab_land_disc" and "ui_tab_land_white".
    /// </summary>
    private static TabBottomItem TabItem(SceneObject bar, string name, string sprite, string caption, Action click)
    {
        var b = Kit.Button(bar, name, 190, 130, Color.FromHex(0xC96A24), click);
        var bg = b.GetBehaviour<Image>()!;
        bg.ShadowSize = 0;
        b.PressFeedback = true;
        var it = new TabBottomItem { _btnBg = bg };
        it.icon = Kit.Icon(b.GameObject, "Icon", sprite + "_disc", 112);
        it.icon.GameObject.At(0, 0.5f, 39);
        it.icon.Alpha = 0;
        it.iconWhite = Kit.Icon(b.GameObject, "IconWhite", sprite + "_white", 96);
        it.iconWhite.GameObject.At(0.5f, 0.5f);
        // The caption is 420 wide, more than the 190-wide pill, so it has room only when the pill
        // is selected and wider.
        var label = Kit.Title(b.GameObject, "Text", caption, 50, 420, 100);
        label.GameObject.At(1, 0.5f, -40);
        it.text = label.GameObject;
        it.text.SetActive(false);
        it.icon.GameObject.SetActive(false);
        b.GameObject.AddBehaviour(it);
        return it;
    }
}
