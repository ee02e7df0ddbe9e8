/*
 * Draws one achievement as a list row and handles the claiming of its reward. Build makes the
 * parts once; the list's Bind then calls UpdateCell with the achievement the row is to show, and
 * Refresh rewrites the parts from it. A click on the claim button finishes the tier and runs
 * Refresh again, so the same row shows the new state. Progress is read from the AchievementInfo
 * only during a refresh, so a change made elsewhere does not show until the next one.
 */
using System.Globalization;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>An achievement in the achievement list: its subject, tier, progress, reward and claim button.</summary>
public sealed class AchievementItem : Behaviour
{
    public const float Width = 940, Height = 226;
    public const int MaxStars = 5;

    public Image icon = null!, progress = null!, rewardIcon = null!, btnBg = null!;
    public Label titleText = null!, detailText = null!, progressText = null!, rewardText = null!, btnText = null!;
    public Button btn = null!;
    /// <summary>
    /// Refresh reads the first star to find their row, so this needs at least one entry by then;
    /// Build fills it with MaxStars.
    /// </summary>
    public Image[] stars = [];
    /// <summary>
    /// Null until the first UpdateCell; until then Refresh and OnClick do nothing.
    /// </summary>
    private AchievementInfo? _info;
    /// <summary>
    /// May still point at a destroyed object, which the Brush property turns into null.
    /// </summary>
    private SceneObject? _brush;

    public AchievementInfo? Info => _info;

    /// <summary>The brush playing over the cell since the last claim, if it still plays.</summary>
    public SceneObject? Brush => _brush is { IsDestroyed: false } ? _brush : null;

    public void UpdateCell(SceneObject holder, AchievementInfo info)
    {
        _info = info;
        Refresh();
    }

    public void Refresh()
    {
        if (_info == null) return;
        var info = _info;
        var tier = info.Data;
        titleText.Text = info.TitleDes;
        detailText.Text = info.DetailDes;
        icon.Sprite = SubjectIcon(tier);
        rewardIcon.Sprite = tier.RewardItem.Icon;
        rewardText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", tier.RewardItem.Amount);
        btnText.Text = Kit.T(info.IsMaxLevel ? "UI_ACHIEVEMENTITEM_REFRESHINFO" : "UI_ACHIEVEMENTITEM_REFRESHINFO_1");
        // Read once, so that the button's state, its raycast target and its colour agree.
        bool claimable = info.CanClaim;
        btn.Interactable = claimable;
        btnBg.RaycastTarget = claimable;
        btnBg.Color = Palette.Green.Mul(GameData.Ins.BtnColor(claimable));
        progress.FillAmount = info.ProgressRate;
        // The count is capped at the target: a progress of 130 against 100 reads "100/100".
        progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(info.Progress, tier.Target), tier.Target);
        int tiers = info.Tiers.Count;
        // With 3 tiers at level 1, the first star is white, the next two are faded and the last
        // two are hidden.
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].GameObject.SetActive(i < tiers);
            stars[i].Color = i < info.Level ? Color.White : new Color(0.55f, 0.5f, 0.45f, 0.35f);
        }

        // Up to five stars fit under the icon; they stay centred under it.
        var row = stars[0].GameObject.Parent!;
        // Each star is 30 wide, so 3 tiers give 90, and the cap keeps the row at 150 when there
        // are more tiers than stars.
        row.Rect!.SetWidth(Math.Min(tiers, stars.Length) * 30f);
    }

    /// <summary>The claim button: pays the tier, moves to the next one and plays the brush over the cell.</summary>
    public void OnClick()
    {
        if (_info is not { CanClaim: true } info) return;
        // Taken before Finish, which can move info.Data on to the next tier and its different
        // reward.
        var reward = info.Data.RewardItem;
        // A refused claim ends here, with no refresh, brush or statistics.
        if (!info.Finish()) return;
        Refresh();
        Utils.ShowBrush(ref _brush, GameObject);
        // Type and level are read as Finish left them, while the diamond event below uses the
        // reward saved beforehand.
        StatEvent.Achievement.Trigger("类型_" + info.Data.Type, info.Level.ToString(CultureInfo.InvariantCulture));
        if (reward.Type == ItemType.Diamond) StatEvent.Diamond.Trigger("获得成就钻石", reward.Amount);
    }

    /// <summary>The animal, produce or land the achievement is about, or its kind's own picture.</summary>
    public static Sprite? SubjectIcon(AchievementData tier)
    {
        var data = GameData.Ins;
        // The meaning of Param depends on the type: an animal, a ProduceType or a land. The gift
        // box, magical animal and default cases ignore it.
        return tier.Type switch
        {
            AchievementType.BuyAnimal => data.GetAnimalIcon(tier.Param),
            AchievementType.UpProduce => data.GetProduceIcon((ProduceType)tier.Param),
            AchievementType.UnlockLand or AchievementType.UpLand or AchievementType.EvolveLand => data.GetLandIcon(tier.Param),
            AchievementType.GiftBox => data.Engine.Resources.LoadSprite("Sprites/ui_gift"),
            AchievementType.MagicalAnimal => data.Engine.Resources.LoadSprite("Sprites/ui_magic"),
            _ => data.GetItemIcon(ItemType.Love),
        };
    }

    public static SceneObject Build(SceneObject parent)
    {
        // The card is 212 high while the list's RowSize is the full 226, which leaves a gap of 14
        // between cards.
        var row = Kit.Row(parent, "AchievementItem", Width, Height - 14).GameObject;
        var it = new AchievementItem();
        var disc = Kit.Box(row, "IconDisc", 150, 150, Palette.Cream, 75).At(0, 0, 24, 14);
        disc.OutlineWidth = 4;
        disc.OutlineColor = Palette.CreamDark;
        it.icon = Kit.Icon(disc.GameObject, "Icon", "ui_achievement", 120).At(0.5f, 0.5f);
        // The x of 99 is the middle of the disc above (24 plus half of 150); with the pivot at 0.5
        // the row stays centred there when Refresh changes its width.
        var starRow = Kit.Node(row, "Stars", 150, 30).At(0, 0, 24 + 75, 170);
        starRow.Rect!.Pivot = new System.Numerics.Vector2(0.5f, 0);
        var layout = starRow.AddBehaviour<LayoutGroup>();
        layout.Direction = LayoutDirection.Horizontal;
        layout.MainAlign = LayoutAlign.Center;
        it.stars = new Image[MaxStars];
        for (int i = 0; i < MaxStars; i++) it.stars[i] = Kit.Icon(starRow, "Star" + i, "ui_tab_produce", 30);

        it.titleText = Kit.Text(row, "Title", "", 40, 430, 50, Palette.Ink, TextAlign.Left, true).At(0, 0, 196, 18);
        it.detailText = Kit.Text(row, "Detail", "", 32, 430, 46, Palette.InkSoft, TextAlign.Left).At(0, 0, 196, 72);
        it.progress = Kit.Bar(row, "Progress", 430, 40, Palette.Purple);
        // Kit.Bar returns the image whose FillAmount is driven, so the position and the text go on
        // its parent.
        it.progress.GameObject.Parent!.At(0, 0, 196, 138);
        it.progressText = Kit.Text(it.progress.GameObject.Parent!, "Text", "", 30, 300, 40, Palette.Ink, TextAlign.Center, true).At(0.5f, 0.5f);

        var reward = Kit.Node(row, "Reward", 230, 60).At(1, 0, -30, 16);
        it.rewardIcon = Kit.Icon(reward, "Icon", "diamond", 56).At(0, 0.5f, 40);
        it.rewardText = Kit.Text(reward, "Amount", "", 38, 120, 56, Palette.Ink, TextAlign.Left, true).At(0, 0.5f, 104);
        // The handler belongs to the row, not to an achievement: it acts on whatever _info holds
        // at the click, so a recycled row needs no new handler.
        it.btn = Kit.Button(row, "ClaimBtn", 230, 100, Palette.Green, it.OnClick);
        it.btn.At(1, 1, -30, -22);
        it.btnBg = it.btn.GetBehaviour<Image>()!;
        it.btnText = Kit.Title(it.btn.GameObject, "Text", "", 40, 210, 90).At(0.5f, 0.5f);
        // The dialog finds the item with GetBehaviour on the row, so it has to sit on the row
        // object itself.
        row.AddBehaviour(it);
        return row;
    }
}
