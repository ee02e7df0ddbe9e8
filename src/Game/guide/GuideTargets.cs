using System.Numerics;
using BriskUI;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>
/// Where the elements the tutorial points at are on screen right now, in the interface root's reference units.
/// Each finder answers null while its element cannot be seen or pressed (not made yet, hidden, scrolled out of
/// the list, slid away with the board), so the pointer waits rather than points at nothing.
/// </summary>
public static class GuideTargets
{
    /// <summary>The tip text when the list panel stands in the way of the step's element.</summary>
    public const string CloseListKey = BriskPlugin.Localization.LString.Guide_CloseList;

    public static GuideFocus? Of(SceneObject? o, string? key = null, bool round = false)
    {
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy || o.Rect == null) return null;
        var r = UiRoot.GetReferenceRect(o);
        if (r.W <= 1 || r.H <= 1) return null;
        var root = o.Engine.Ui.RootRect;
        // Slid out of the window (the board hidden while the world changes): nothing to press.
        if (!r.Overlaps(root)) return null;
        return new GuideFocus(r, key, round);
    }

    private static bool PanelOpen => TabContent.HasIns && TabContent.Ins.IsOpen;

    /// <summary>The list panel's close button.</summary>
    public static GuideFocus? PanelClose(string? key = null) =>
        PanelOpen ? Of(TabContent.Ins.GameObject.Find("CloseBtn"), key) : null;

    /// <summary>
    /// One of the board's three tab buttons; when the panel is already open on that page, what the page points
    /// at; when it is open on another, its close button first.
    /// </summary>
    public static GuideFocus? TabButton(TabType page, Func<GuideFocus?>? inPage = null)
    {
        var board = MainBoard.Ins;
        if (board == null || board.IsHideUI) return null;
        if (PanelOpen)
        {
            if (inPage != null && PageShown(page)) return inPage();
            return PanelClose(CloseListKey);
        }

        var btn = page switch
        {
            TabType.Animal => board.animalBtnObj,
            TabType.Land => board.landBtnObj,
            _ => board.produceBtnObj,
        };
        return Of(btn);
    }

    private static bool PageShown(TabType page)
    {
        var tc = TabContent.Ins;
        var obj = page switch { TabType.Animal => tc.animalObj, TabType.Land => tc.landObj, _ => tc.produceObj };
        return obj.ActiveInHierarchy;
    }

    /// <summary>A button of a land's row in the land list, while the row shows it.</summary>
    public static GuideFocus? LandRowButton(int landId, bool evolve)
    {
        if (!PanelOpen || !PageShown(TabType.Land) || TabContent.Ins.LandItems is not { } rows) return null;
        if (landId >= rows.Count || rows[landId] is not LandItem { IsBuilt: true } row) return null;
        return InList(TabContent.Ins.landScroll, evolve ? row.evolveBtn : row.upBtn);
    }

    /// <summary>The buy button of a land's first animal in the animal list, while the list shows it.</summary>
    public static GuideFocus? AnimalBuyButton(int landId)
    {
        if (!PanelOpen || !PageShown(TabType.Animal) || TabContent.Ins.AnimalLandItems is not { } rows) return null;
        if (landId >= rows.Count || rows[landId] is not AnimalLandItem row || row.AnimalItems is not [{ IsBuilt: true }, ..]) return null;
        return InList(TabContent.Ins.animalScroll, row.AnimalItems[0].upBtn);
    }

    // A row's button counts only once the list shows most of it; the hole stays inside the list's view.
    private static GuideFocus? InList(ScrollView scroll, SceneObject button)
    {
        if (Of(button) is not { } f) return null;
        var view = UiRoot.GetReferenceRect(scroll.GameObject);
        var seen = f.Rect.Intersect(view);
        if (seen.W <= 0 || seen.H < f.Rect.H * 0.6f) return null;
        return f with { Rect = seen };
    }

    /// <summary>
    /// A marker floating over the world (on the HUD, under every screen): the open list panel covers much of
    /// the world, so while it covers the marker the close button comes first.
    /// </summary>
    public static GuideFocus? WorldMarker(SceneObject? marker, bool round = true)
    {
        if (Of(marker, null, round) is not { } f) return null;
        if (PanelOpen && UiRoot.GetReferenceRect(TabContent.Ins.GameObject).Contains(f.Rect.Center)) return PanelClose(CloseListKey);
        return f;
    }

    /// <summary>A square round a world point, as the camera shows it.</summary>
    public static GuideFocus? WorldPoint(Vector3? world, float size)
    {
        if (world is not { } w || !CameraController.HasIns) return null;
        var p = CameraController.ToUIPosition(w);
        if (p == CameraController.Offscreen) return null;
        var f = new GuideFocus(new RectF(p.X - size / 2, p.Y - size / 2, size, size), null, true);
        if (PanelOpen && UiRoot.GetReferenceRect(TabContent.Ins.GameObject).Contains(p)) return PanelClose(CloseListKey);
        return f;
    }

    /// <summary>An element of the screen on top of the stack (a dialog under the overlay).</summary>
    public static GuideFocus? InDialog<T>(string path) where T : UIBehaviour
    {
        var menu = ModMenu.Ins;
        if (menu == null) return null;
        var dialog = menu.Top<T>();
        return dialog == null ? null : Of(dialog.GameObject.Find(path));
    }

    /// <summary>An element of the main board.</summary>
    public static GuideFocus? OnBoard(Func<MainBoard, SceneObject?> pick)
    {
        var board = MainBoard.Ins;
        return board == null ? null : Of(pick(board));
    }
}
