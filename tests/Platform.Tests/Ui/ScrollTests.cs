/*
 * Exercises scrolling: drag, wheel, flick and scrolling from code, the clipping of rows, rows
 * built lazily or recycled, and the layout groups that size the content. Tests build a view or
 * list on a UiHost and step once, because sizes, visible rows and bindings are worked out during a
 * frame. Most turn inertia off so that a drag ends at an exact position. Expected positions are in
 * reference units, while drawn rectangles are in window pixels, half as large on the default host.
 */
using System.Numerics;

namespace Hearth.Platform.Tests.Ui;

public sealed class ScrollTests
{
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>A 600×800 view in the middle of the screen over ten 200-high rows.</summary>
    private static ScrollView TenRows(UiHost host, out List<Button> rows, out List<int> clicks)
    {
        var view = ScrollView.Create(host.Root(), "View", 600, 800);
        // Without inertia the content stops where the pointer lets go, so callers can compare
        // exact positions.
        view.Inertia = false;
        var group = view.Content.AddBehaviour<LayoutGroup>();
        // The content grows to hold its rows, 10 × 200 = 2000 units, which is what gives the view
        // something to scroll.
        group.FitContent = true;
        group.CrossAlign = LayoutAlign.Stretch;
        rows = new List<Button>();
        // A lambda cannot capture an out parameter, so the rows add to this local, which refers to
        // the same list.
        var c = new List<int>();
        clicks = c;
        for (int i = 0; i < 10; i++)
        {
            // A copy for each turn of the loop; a lambda capturing i itself would see its final
            // value, 10, in every row.
            int k = i;
            rows.Add(Button.Create(view.Content, "Row" + i, Color.White, 100, 200, () => c.Add(k)));
        }

        // One frame lays the rows out, so callers can read sizes and positions at once.
        host.Step();
        return view;
    }

    /// <summary>A row that counts its builds and makes one child when built.</summary>
    private sealed class CountingRow : Behaviour, ILazyRow
    {
        public int Builds;
        public bool IsBuilt => Builds > 0;

        public void Build()
        {
            // Repeated calls make no second child, so Builds stays at 0 or 1.
            if (IsBuilt) return;
            Builds++;
            UiRoot.NewObject("Part", GameObject);
        }
    }

    [Fact]
    public void LazyRowsBuildOnlyNearTheViewAndTheRestAsTheListScrollsToThem()
    {
        using var host = new UiHost();
        var view = ScrollView.Create(host.Root(), "View", 600, 800);
        view.Inertia = false;
        var lazy = view.GameObject.AddBehaviour<LazyRows>();
        lazy.Margin = 200;
        var group = view.Content.AddBehaviour<LayoutGroup>();
        group.FitContent = true;
        var rows = new List<CountingRow>();
        for (int i = 0; i < 30; i++)
        {
            var o = UiRoot.NewObject("Row" + i, view.Content);
            // This group is not told to stretch its rows, so each gets its full size here; 30 ×
            // 200 gives the 6000 checked below.
            o.Rect!.SizeDelta = new Vector2(600, 200);
            rows.Add((CountingRow)o.AddBehaviour(new CountingRow()));
        }

        host.Step();
        // 800 of view and 200 of margin below it: rows 0-5, row 5 touching the margin's edge.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => i <= 5), rows.Select(r => r.IsBuilt));
        Assert.Equal(6000f, view.ContentSize.Y);

        // The wheel acts on the view under the pointer, so the pointer has to be over it first.
        host.MoveTo(Centre);
        host.Raw.Wheel = -10;
        host.Step();
        // One wheel unit scrolls 120, so ten scroll 1200.
        Assert.Equal(1200f, view.ContentPosition.Y, 3);
        // Rows scrolled past stay built, once each; the rows now in view and within the margin are built too.
        Assert.All(rows.Take(12), r => Assert.Equal(1, r.Builds));
        // The view now ends at 2000 and its margin at 2200, just where row 11 begins, so row 12
        // onward is still out of reach.
        Assert.All(rows.Skip(12), r => Assert.False(r.IsBuilt));
        host.Step(3);
        Assert.All(rows.Take(12), r => Assert.Equal(1, r.Builds));
        // Frames without scrolling bring no new rows near, so the last pass built none.
        Assert.Equal(0, lazy.LastBuilt);
    }

    [Fact]
    public void DragWheelAndCodeScrollWithinBoundsAndClipTheRows()
    {
        using var host = new UiHost();
        var view = TenRows(host, out var rows, out _);
        Assert.Equal(new Vector2(600, 2000), view.ContentSize);
        // The furthest position is the content less the view: 2000 - 800 = 1200.
        Assert.Equal(new Vector2(0, 1200), view.MaxPosition);
        // The normalized position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        // The view clips: a push of its pixel rectangle, the visible rows, a pop.
        var ui = host.Frame.Ui;
        int push = ui.FindIndex(c => c.Kind == UiDrawKind.ClipPush);
        // The 600×800 view starts at (240, 560) in reference units, which is (120, 280) in pixels,
        // half size.
        Assert.Equal(new RectF(120, 280, 300, 400), ui[push].Rect);
        Assert.Equal(UiDrawKind.ClipPop, ui[^1].Kind);
        // Four 200-unit rows fill the 800 exactly; row 4 starts on the lower edge and is not
        // drawn.
        Assert.Equal(new[] { "Row0", "Row1", "Row2", "Row3" },
            ui.Skip(push + 1).SkipLast(1).Select(c => c.Source!.Split('/')[^1]));
        // Rows stretch across the view.
        Assert.Equal(300f, host.CommandsOf("UI/View/Content/Row0").Single().Rect.W, 3);

        host.Drag(Centre, Centre - new Vector2(0, 300));
        Assert.Equal(300f, view.ContentPosition.Y, 3);
        // Dragging down 900 from position 300 would give -600, so the position stops at 0.
        host.Drag(Centre, Centre + new Vector2(0, 900));
        Assert.Equal(0f, view.ContentPosition.Y);

        host.MoveTo(Centre);
        host.Raw.Wheel = -1;
        host.Step();
        Assert.Equal(120f, view.ContentPosition.Y, 3);
        // Fifty wheel units would be 6000, far past the end, so this lands on the limit of 1200.
        host.Raw.Wheel = -50;
        host.Step();
        Assert.Equal(1200f, view.ContentPosition.Y, 3);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);

        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(600f, view.ContentPosition.Y, 3);
        // The setter clamps at once; no frame is stepped before the check.
        view.ContentPosition = new Vector2(0, -40);
        Assert.Equal(0f, view.ContentPosition.Y);

        // Rows shrinking away clamp the position again.
        view.ContentPosition = new Vector2(0, 1200);
        // Five rows leave 1000 units of content, so the limit falls to 200 once a frame has laid
        // them out.
        for (int i = 5; i < 10; i++) rows[i].GameObject.SetActive(false);
        host.Step();
        Assert.Equal(200f, view.ContentPosition.Y, 3);
    }

    [Fact]
    public void DraggingFromAButtonScrollsWithoutClickingAndClippedRowsTakeNoTaps()
    {
        using var host = new UiHost();
        var view = TenRows(host, out var rows, out var clicks);
        host.Down(Centre);
        // The content follows the pointer, so the release comes over the same part of the list as
        // the press; it is the drag that rules out a click.
        host.MoveTo(Centre - new Vector2(0, 100));
        host.Step(10);
        Assert.False(rows[4].IsPressed);
        host.Up();
        Assert.Empty(clicks);
        Assert.Equal(100f, view.ContentPosition.Y, 3);

        // Row 9 lies below the view: a tap there reaches nothing.
        view.ContentPosition = Vector2.Zero;
        host.Step();
        var below = Centre + new Vector2(0, 800); // where row 6 would be without the clip
        // The point is at y 1760, below the view's lower edge at 1360, so the clip must apply to
        // hits as well as to drawing.
        Assert.Null(host.Ui.RaycastReference(below));
        // y 660 is 100 units into the view, inside row 0 once the position is back at zero.
        host.Tap(Centre + new Vector2(0, -300)); // first row
        Assert.Equal(new[] { 0 }, clicks);
    }

    [Fact]
    public void FlickGlidesAndSlowsDown()
    {
        using var host = new UiHost();
        var view = TenRows(host, out _, out _);
        // TenRows turns inertia off, so it goes on again before the drag whose speed it carries
        // on.
        view.Inertia = true;
        host.Drag(Centre, Centre - new Vector2(0, 200), steps: 4);
        float atRelease = view.ContentPosition.Y;
        host.Step(5);
        float later = view.ContentPosition.Y;
        Assert.True(later > atRelease);
        host.Step(600);
        // Six hundred frames let the glide end; the speed must reach exactly zero, not just become
        // small.
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.InRange(view.ContentPosition.Y, later, 1200f);
    }

    [Fact]
    public void RecyclingListKeepsOnlyVisibleRowsAndRebindsThemOnScroll()
    {
        using var host = new UiHost();
        int made = 0;
        // Records each index handed to the bind callback, showing which rows were rebound and
        // which left alone.
        var bound = new List<int>();
        var list = RecyclingList.Create(host.Root(), "List", 600, 800, 200,
            parent =>
            {
                made++;
                var row = Image.Create(parent, "Row", Color.White).GameObject;
                Label.Create(row, "Text", "");
                return row;
            },
            (row, i) =>
            {
                bound.Add(i);
                row.FindChild("Text")!.GetBehaviour<Label>()!.Text = "Item " + i;
            });
        list.Inertia = false;
        list.ItemCount = 1000;
        host.Step();

        Assert.Equal(5, made); // four rows fill the view, one more for the edge
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, bound);
        Assert.Equal(200000f, list.ContentSize.Y);
        // Five rows are live, but the fifth lies wholly beyond the lower edge, so its text is not
        // drawn.
        Assert.Equal(new[] { "Item 0", "Item 1", "Item 2", "Item 3" }, host.Frame.Texts);

        bound.Clear();
        host.Drag(Centre, Centre - new Vector2(0, 450));
        Assert.Equal(450f, list.ContentPosition.Y, 3);
        // At 450 the view spans 450 to 1250, which rows 2 to 6 cover. The objects of rows 0 and 1
        // are reused for 5 and 6, and rows 2 to 4 are not bound again. Sorting leaves the order of
        // binding open.
        Assert.Equal(new[] { 5, 6 }, bound.OrderBy(i => i));
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, list.LiveRows.Select(r => r.Index).OrderBy(i => i));
        Assert.Equal(5, made);

        list.ScrollTo(500);
        host.Step();
        // Row 500 starts at 500 × 200, and ScrollTo puts it at the top of the view.
        Assert.Equal(100000f, list.ContentPosition.Y, 3);
        Assert.Equal(new[] { "Item 500", "Item 501", "Item 502", "Item 503" }, host.Frame.Texts);
        Assert.Equal(5, made);
        var row500 = list.RowOf(500)!;
        Assert.Equal(new RectF(120, 280, 300, 100), host.Ui.GetScreenRect(row500));

        // Fewer items than fit: the list scrolls back and hides the spare rows.
        bound.Clear();
        list.Refresh(3);
        host.Step();
        // Three rows need 600 of the 800 units, so nothing is left to scroll.
        Assert.Equal(0f, list.ContentPosition.Y);
        Assert.Equal(new[] { 0, 1, 2 }, bound);
        Assert.Equal(3, list.Content.Children.Count(c => c.ActiveSelf));
        // Spare rows are switched off, not destroyed, so the pool keeps its five objects.
        Assert.Equal(5, list.Content.Children.Count);
        Assert.Equal(new[] { "Item 0", "Item 1", "Item 2" }, host.Frame.Texts);
    }

    [Fact]
    public void HorizontalListRunsLeftToRight()
    {
        // A window of the reference size has scale 1, so screen rectangles below equal reference
        // units.
        using var host = new UiHost(1080, 1920);
        var list = RecyclingList.Create(host.Root(), "Cards", 800, 300, 200,
            parent => Image.Create(parent, "Card", Color.White).GameObject, (_, _) => { });
        list.Vertical = false;
        list.Horizontal = true;
        list.Spacing = 20;
        list.Inertia = false;
        list.ItemCount = 50;
        host.Step();
        // Cards start every 220 units (200 plus spacing): card 3 at 660 shows in part, while card
        // 4 at 880 is past the 800-wide view.
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.LiveRows.Select(r => r.Index));
        Assert.Equal(300f, list.ContentSize.Y);

        list.ScrollTo(10);
        host.Step();
        // Spacing counts in the offset: 10 × 220 = 2200.
        Assert.Equal(2200f, list.ContentPosition.X, 3);
        var view = host.Ui.GetScreenRect(list.GameObject);
        Assert.Equal(new RectF(view.X, view.Y, 200, 300), host.Ui.GetScreenRect(list.RowOf(10)!));
        Assert.Equal(new[] { 10, 11, 12, 13 }, list.LiveRows.Select(r => r.Index));

        host.Drag(new Vector2(540, 960), new Vector2(140, 960));
        Assert.Equal(2600f, list.ContentPosition.X, 1);
    }

    [Fact]
    public void LayoutGroupStacksAlignsAndFitsHorizontally()
    {
        using var host = new UiHost(1080, 1920);
        var bar = UiRoot.NewObject("Bar", host.Root());
        bar.Rect!.SizeDelta = new Vector2(100, 100);
        var g = bar.AddBehaviour<LayoutGroup>();
        g.Direction = LayoutDirection.Horizontal;
        g.Spacing = 10;
        g.SetPadding(5);
        g.FitContent = true;
        g.CrossAlign = LayoutAlign.Start;
        var icon = Image.Create(bar, "Icon", Color.White, 80, 80);
        var label = Label.Create(bar, "Amount", "1.23a", 40, 10, 60);
        // The label takes the width of its text in place of the 10 given above, so the bar's width
        // depends on the amount shown.
        label.FitWidth = true;
        host.Step();
        float lw = label.PreferredWidth;
        // Padding, icon, spacing, label, padding.
        Assert.Equal(5 + 80 + 10 + lw + 5, bar.Rect.Size.X, 3);
        // Expected places are taken from the bar's own rectangle, since its width is only known
        // after the fit.
        var barRect = bar.Rect.WorldRect;
        Assert.Equal(new RectF(barRect.X + 5, barRect.Y + 5, 80, 80), icon.Rect!.WorldRect);
        Assert.Equal(barRect.X + 95, label.Rect!.WorldRect.X, 3);

        // A longer amount widens the bar on the next frame.
        label.Text = "123.45ab";
        host.Step();
        Assert.Equal(5 + 80 + 10 + label.PreferredWidth + 5, bar.Rect.Size.X, 3);
        // Makes sure the new text really is wider; otherwise the check above could pass without
        // the bar growing.
        Assert.True(label.PreferredWidth > lw);
    }
}
