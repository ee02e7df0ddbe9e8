using System.Numerics;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>The list panel as the tutorial handles it: scrolling held or freed, a row brought into view.</summary>
public static class GuideLists
{
    public static ScrollView? Scroll(TabType type) => !TabContent.HasIns ? null : type switch
    {
        TabType.Land => TabContent.Ins.landScroll,
        TabType.Animal => TabContent.Ins.animalScroll,
        _ => null,
    };

    /// <summary>
    /// Lets the player scroll the list or holds it where it is. A held list is moved by the tutorial through
    /// its content's own offset (the view keeps no scroll of its own then); freeing it hands the offset back
    /// to the view, so nothing jumps either way.
    /// </summary>
    public static void SetVertical(TabType type, bool on)
    {
        if (Scroll(type) is not { } scroll || scroll.Vertical == on) return;
        var content = scroll.Content;
        Motion.Kill(content);
        scroll.Engine.Tweens.Kill(scroll);
        if (on)
        {
            float held = Motion.LocalY(content);
            Motion.SetLocalY(content, 0);
            scroll.Vertical = true;
            scroll.ContentPosition = new Vector2(0, held);
        }
        else
        {
            float at = scroll.ContentPosition.Y;
            scroll.Vertical = false;
            Motion.SetLocalY(content, at);
        }
    }

    /// <summary>
    /// The scroll position that puts a land's row at the top of its list (as far as the list can go). The rows
    /// are made the first time the tab opens; before that the list is still at the top.
    /// </summary>
    public static float RowPosition(TabType type, int landId)
    {
        if (Scroll(type) is not { } scroll) return 0;
        var rows = type == TabType.Land ? TabContent.Ins.LandItems : TabContent.Ins.AnimalLandItems;
        if (rows == null || landId < 0 || landId >= rows.Count) return 0;
        Engine.Require().Ui.UpdateLayout();
        var content = scroll.Content.Rect!.LocalRect;
        var row = rows[landId].GameObject.Rect!.LocalRect;
        float y = row.Y - content.Y - 10;
        return Math.Clamp(y, 0, scroll.MaxPosition.Y);
    }

    /// <summary>Slides the list's content until a land's row is at its top.</summary>
    public static void ScrollToRow(TabType type, int landId, float duration)
    {
        if (Scroll(type) is not { } scroll) return;
        float y = RowPosition(type, landId);
        if (scroll.Vertical)
        {
            Tween.To(() => scroll.ContentPosition, v => scroll.ContentPosition = v, new Vector2(0, y), duration).SetTarget(scroll);
            return;
        }

        Motion.Kill(scroll.Content);
        Motion.MoveY(scroll.Content, y, duration);
    }
}
