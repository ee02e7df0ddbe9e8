using System.Numerics;

namespace Hearth.Platform.Tests.Ui;

public sealed class UiRootTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    // A wide window is fitted by height: the root grows sideways (the game's screen fitting adds bars).
    [InlineData(1920, 1080, 0.5625f, 3413.333f, 1920f)]
    // A taller phone is fitted by width: the root grows downward.
    [InlineData(1080, 2400, 1f, 1080f, 2400f)]
    public void ReferenceLayoutMapsOntoTheWindow(int w, int h, float scale, float rootW, float rootH)
    {
        using var host = new UiHost(w, h);
        Assert.Equal(scale, host.Ui.ScaleFactor, 4);
        Assert.Equal(rootW, host.Ui.RootRect.W, 2);
        Assert.Equal(rootH, host.Ui.RootRect.H, 2);
        Assert.Equal(new Vector2(200, 400), host.Ui.ScreenToReference(new Vector2(200 * scale, 400 * scale)));

        // A 200×100 panel 100 units from the top-left corner, drawn in pixels.
        var root = host.Root();
        var img = Image.Create(root, "Box", Color.White, 200, 100);
        img.Rect!.Anchor(0, 0);
        img.Rect.Pivot = Vector2.Zero;
        img.Rect.AnchoredPosition = new Vector2(100, 100);
        img.CornerRadius = 20;
        host.Step();
        var c = Assert.Single(host.CommandsOf("UI/Box"));
        Assert.Equal(UiDrawKind.Rect, c.Kind);
        Assert.Equal(new RectF(100 * scale, 100 * scale, 200 * scale, 100 * scale), c.Rect);
        Assert.Equal(20 * scale, c.CornerRadius, 4);
    }

    [Fact]
    public void LayersDrawBySortOrderThenTreeOrder()
    {
        using var host = new UiHost();
        var root = host.Root();
        var popup = UiRoot.NewObject("Popup", root);
        popup.AddBehaviour<Canvas>().SortOrder = 10;
        Image.Create(popup, "Top", Color.White);
        Image.Create(root, "A", Color.White);
        Image.Create(root, "B", Color.White);
        // A plain holder object (no rectangle) can carry a layer too.
        var back = new SceneObject("Back", root);
        back.AddBehaviour<Canvas>().SortOrder = -5;
        Image.Create(back, "Under", Color.White);
        host.Step();
        Assert.Equal(new[] { "UI/Back/Under", "UI/A", "UI/B", "UI/Popup/Top" }, host.Frame.Ui.Select(c => c.Source));

        // Moving a sibling last puts it on top within its layer.
        root.FindChild("A")!.SetAsLastSibling();
        host.Step();
        Assert.Equal(new[] { "UI/Back/Under", "UI/B", "UI/A", "UI/Popup/Top" }, host.Frame.Ui.Select(c => c.Source));
    }

    [Fact]
    public void AnInterfaceMovedUnderWorldObjectsIsDrawnAndHitThereUntilMovedAwayOrGone()
    {
        using var host = new UiHost();
        var root = host.Root();
        // World objects: no rectangles of their own, a deep tree as an island's parts make.
        var land = new SceneObject("Land");
        var part = new SceneObject("Part", new SceneObject("Group", land));
        int clicks = 0;
        var button = Button.Create(root, "Tag", Color.White, 300, 300, () => clicks++);
        host.Step();
        Assert.Single(host.CommandsOf("UI/Tag"));

        // Under the world's tree (a marker over a land): still drawn, still pressed.
        button.GameObject.SetParent(part);
        host.Step();
        Assert.Empty(host.CommandsOf("UI/Tag"));
        Assert.Single(host.CommandsOf("Land/Group/Part/Tag"));
        host.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);

        // A branch made elsewhere with an element in it, then hung under the land.
        var branch = new SceneObject("Branch");
        Image.Create(branch, "Flag", Color.White, 100, 100);
        branch.SetParent(land);
        host.Step();
        Assert.Single(host.CommandsOf("Land/Branch/Flag"));

        // Moved back to the interface, then the land goes (at the end of a frame): nothing of it is left drawn.
        button.GameObject.SetParent(root);
        land.Destroy();
        host.Step(2);
        Assert.Equal(new[] { "UI/Tag" }, host.Frame.Ui.Select(c => c.Source).Distinct());
        Assert.False(part.HoldsInterface);
        Assert.True(root.HoldsInterface);
    }

    [Fact]
    public void AnInterfaceDrawnAheadGoesOutOfSightOnceAsThoughShownAndLeavesTheShownOneAlone()
    {
        using var host = new UiHost();
        var root = host.Root();
        Image.Create(root, "Shown", Color.White);
        var holder = host.Root("Holder");
        holder.SetActive(false);
        var screen = UiRoot.NewObject("Screen", holder);
        Panel.Create(screen, "Panel", 300, 200);
        Label.Create(screen, "Title", "Welcome", 56);
        // Parts a screen shows later count, its switched-off elements do not.
        Image.Create(screen, "Later", Color.White).GameObject.SetActive(false);
        Image.Create(screen, "Off", Color.White).Enabled = false;
        var gone = UiRoot.NewObject("Gone", holder);
        Image.Create(gone, "Img", Color.White);

        gone.Destroy();
        host.Step();

        host.Ui.DrawAhead(screen);
        host.Ui.DrawAhead(gone);
        host.Step();

        Assert.Equal(["Holder/Screen/Panel", "Holder/Screen/Title", "Holder/Screen/Later"], host.Frame.UiAhead.Select(c => c.Source).Distinct());
        Assert.Equal(["UI/Shown"], host.Frame.Ui.Select(c => c.Source));
        float aheadSize = host.Frame.UiAhead.Single(c => c.Kind == UiDrawKind.Text).FontSize;
        Assert.False(screen.ActiveInHierarchy);

        host.Step();
        Assert.Empty(host.Frame.UiAhead);
        Assert.Equal(["UI/Shown"], host.Frame.Ui.Select(c => c.Source));

        // Shown, it draws as it was drawn ahead.
        holder.SetActive(true);
        host.Step();
        Assert.Equal(aheadSize, host.CommandsOf("Holder/Screen/Title").Single(c => c.Kind == UiDrawKind.Text).FontSize);
    }

    [Fact]
    public void AlphaGroupsMultiplyGreyPropagatesAndHiddenOrOffscreenDrawNothing()
    {
        using var host = new UiHost();
        var root = host.Root();
        var outer = UiRoot.NewObject("Outer", root);
        outer.AddBehaviour<AlphaGroup>().Alpha = 0.5f;
        var inner = UiRoot.NewObject("Inner", outer);
        inner.AddBehaviour<AlphaGroup>().Alpha = 0.5f;
        var img = Image.Create(inner, "Img", Color.White.WithAlpha(0.8f));
        var greyParent = Image.Create(root, "GreyParent", Color.White);
        greyParent.SetGrey(true, includeChildren: true);
        Label.Create(greyParent.GameObject, "Caption", "Hi");
        var plain = Image.Create(root, "Plain", Color.White);
        var hidden = Image.Create(root, "Hidden", Color.White);
        hidden.GameObject.SetActive(false);
        // Shadowed panels too: the shadow widens what counts as visible, not by everything.
        var off = Panel.Create(root, "Off", 100, 100);
        off.Rect!.AnchoredPosition = new Vector2(3000, 0);
        host.Step();

        Assert.Equal(0.2f, host.CommandsOf("UI/Outer/Inner/Img").Single().Color.A, 4);
        Assert.True(host.CommandsOf("UI/GreyParent").Single().Grey);
        Assert.True(host.CommandsOf("UI/GreyParent/Caption").Single().Grey);
        Assert.False(host.CommandsOf("UI/Plain").Single().Grey);
        Assert.Empty(host.CommandsOf("UI/Hidden"));
        Assert.Empty(host.CommandsOf("UI/Off"));

        img.GameObject.Parent!.GetBehaviour<AlphaGroup>()!.Alpha = 0;
        host.Step();
        Assert.Empty(host.CommandsOf("UI/Outer/Inner/Img"));
    }

    [Fact]
    public void ParentScaleShrinksChildrenAboutTheParentPivot()
    {
        using var host = new UiHost(1080, 1920);
        var root = host.Root();
        var panel = Image.Create(root, "Panel", Color.White, 400, 400); // centred at (540, 960)
        var child = Image.Create(panel.GameObject, "Child", Color.White, 100, 100);
        child.Rect!.Anchor(0, 0);
        child.Rect.Pivot = Vector2.Zero; // top-left corner of the panel: (340, 760)
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 30); // turned counter-clockwise, as a spinner turns
        host.Step();
        Assert.Equal(-30f, host.CommandsOf("UI/Panel/Child").Single().Rotation, 3);
        Assert.Equal(0f, host.CommandsOf("UI/Panel").Single().Rotation);
        Assert.Equal(new RectF(440, 860, 200, 200), host.CommandsOf("UI/Panel").Single().Rect);
        Assert.Equal(new RectF(440, 860, 50, 50), host.CommandsOf("UI/Panel/Child").Single().Rect);
        Assert.Equal(new RectF(440, 860, 50, 50), child.Rect.WorldRect);
    }
}
