using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>Every achievement in a recycling list: the unfinished first, the most advanced of them on top.</summary>
public class AchievementDialog : UIBehaviour
{
    public const string Template = "UI/AchievementDialog";

    public RecyclingList list = null!;
    private List<AchievementInfo> _infos = new();

    /// <summary>The achievements in the order the list shows them.</summary>
    public IReadOnlyList<AchievementInfo> Infos => _infos;

    public static void Show() => ModMenu.Ins?.Overlay(Template);

    protected override void BindShowArgs(ShowArgs args)
    {
        args.Expect();
        OnUIShowArgs();
    }

    private void OnUIShowArgs()
    {
        // The order is taken once: rows do not jump about under the player's finger while claiming.
        _infos = AchievementMod.HasIns && AchievementMod.Ins.IsLoad ? AchievementMod.Ins.AchievementInfos : new List<AchievementInfo>();
        list.Bind = (row, index) =>
        {
            if (index < _infos.Count) row.GetBehaviour<AchievementItem>()?.UpdateCell(row, _infos[index]);
        };
        list.Refresh(_infos.Count);
        DialogAds.ShowBanner();
    }

    protected override void OnDestroy() => DialogAds.HideBanner();

    /// <summary>The cell showing the achievement, if it is in view.</summary>
    public AchievementItem? ItemOf(AchievementInfo info)
    {
        int index = _infos.IndexOf(info);
        return index < 0 ? null : list.RowOf(index)?.GetBehaviour<AchievementItem>();
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "AchievementDialog", out var dim);
        var d = new AchievementDialog();
        var card = Kit.DialogCard(root, "Content", 1000, 1560, Kit.T("AchievementDialog_Title_Text"), Palette.Purple).GameObject;
        card.AtCentre(0.5f, 0.5f);
        DialogKit.CloseButton(card, () => DialogKit.PopOut(card), dim.GameObject);
        var page = Kit.Fill(card, "Page", 24, 100, 24, 36);
        var list = (RecyclingList)ScrollView.Create<RecyclingList>(page, "Scroll", 952, 1400);
        list.GameObject.Rect!.Stretch();
        list.RowSize = AchievementItem.Height;
        list.PaddingStart = 12;
        list.PaddingEnd = 24;
        list.StretchRows = false;
        list.CreateRow = AchievementItem.Build;
        d.list = list;
        root.AddBehaviour(d);
        DialogKit.PopIn(card);
        return root;
    }
}
