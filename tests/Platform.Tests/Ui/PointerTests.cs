/*
 * Exercises how the interface delivers pointer input: which element takes the pointer, when a
 * press becomes a click, and which enter, leave, down and up events an element gets. Each test
 * builds a small tree on a fresh UiHost, steps a frame so it is laid out, then moves or presses in
 * reference units, with every helper call running at least one frame. Results are read from click
 * counters, from the events a Probe records, or from the drawn frame. The host's default window is
 * half the 1080×1920 reference size, so drawn pixels are half the reference numbers.
 */
using System.Numerics;

namespace Hearth.Platform.Tests.Ui;

public sealed class PointerTests
{
    /// <summary>
    /// Each entry is prefixed with the object's name and kept in arrival order, so one comparison
    /// checks the order of events and that no others came.
    /// </summary>
    private sealed class Probe : Behaviour, IPointerEnterHandler, IPointerLeaveHandler, IPointerDownHandler,
        IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter(PointerEvent e) => Events.Add(GameObject.Name + ":enter");
        public void OnPointerLeave(PointerEvent e) => Events.Add(GameObject.Name + ":leave");
        public void OnPointerDown(PointerEvent e) => Events.Add(GameObject.Name + ":down");
        public void OnPointerUp(PointerEvent e) => Events.Add(GameObject.Name + ":up");
        public void OnPointerClick(PointerEvent e) => Events.Add(GameObject.Name + ":click");
    }

    /// <summary>
    /// The middle of the 1080×1920 reference screen, where elements created without a position of
    /// their own sit.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void TopmostTargetTakesThePointerThroughLayersAlphaGroupsAndHiding()
    {
        using var host = new UiHost();
        var root = host.Root();
        // The popup comes first in the tree but sits on a higher layer.
        var popup = UiRoot.NewObject("Popup", root);
        var canvas = popup.AddBehaviour<Canvas>();
        canvas.SortOrder = 5;
        var group = popup.AddBehaviour<AlphaGroup>();
        int topClicks = 0, lowClicks = 0;
        var top = Button.Create(popup, "Top", Color.White, 300, 300, () => topClicks++);
        var low = Button.Create(root, "Low", Color.White, 300, 300, () => lowClicks++);
        // A label over everything does not take the pointer.
        Label.Create(root, "Caption", "Buy", 40, 300, 300);
        host.Step();

        // Raycast takes window pixels, so the point is converted first; Tap takes reference units
        // and converts them itself.
        Assert.Equal(top.GameObject, host.Ui.Raycast(host.Ui.ReferenceToScreen(Centre)));
        host.Tap(Centre);
        // The counters are never reset, so each pair below is the running total of (popup, lower)
        // clicks.
        Assert.Equal((1, 0), (topClicks, lowClicks));
        Assert.True(host.Ui.IsPointerOverUi);

        // A negative order puts the popup's layer beneath the root's own content, so the lower
        // button is now hit.
        canvas.SortOrder = -1;
        host.Tap(Centre);
        Assert.Equal((1, 1), (topClicks, lowClicks));

        canvas.SortOrder = 5;
        group.BlocksRaycasts = false;
        host.Tap(Centre);
        Assert.Equal((1, 2), (topClicks, lowClicks));

        group.BlocksRaycasts = true;
        top.GameObject.SetActive(false);
        host.Tap(Centre);
        Assert.Equal((1, 3), (topClicks, lowClicks));

        // Interaction off: the popup still blocks, but its button does nothing.
        top.GameObject.SetActive(true);
        group.Interactable = false;
        host.Tap(Centre);
        // Neither count moves: the tap is swallowed by the popup and does not fall through to the
        // lower button.
        Assert.Equal((1, 3), (topClicks, lowClicks));

        // Hit-test off lets the tap through to the button below.
        group.Interactable = true;
        top.HitTest = false;
        host.Tap(Centre);
        Assert.Equal((1, 4), (topClicks, lowClicks));

        // The 300-unit elements start at x 390 and y 810, so (50, 50) is clear of them.
        host.MoveTo(new Vector2(50, 50));
        Assert.False(host.Ui.IsPointerOverUi);
        Assert.Null(host.Ui.Hovered);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(15f, true)]
    [InlineData(40f, false)]
    public void ClickNeedsDownAndUpWithoutADrag(float move, bool clicks)
    {
        using var host = new UiHost();
        int n = 0;
        Button.Create(host.Root(), "B", Color.White, 400, 400, () => n++);
        host.Step();
        host.Down(Centre);
        // The button reaches 200 units either side of the centre, so even the 40-unit move ends on
        // it; what cancels that click is the drag, not leaving the button.
        host.MoveTo(Centre + new Vector2(move, 0));
        // The press counts as begun over the interface even once it has become a drag, and is
        // cleared by the frame of the release.
        Assert.True(host.Ui.PressBeganOverUi);
        host.Up();
        Assert.Equal(clicks ? 1 : 0, n);
        Assert.False(host.Ui.PressBeganOverUi);
    }

    [Fact]
    public void ReleasingOverAnotherElementIsNoClick()
    {
        using var host = new UiHost();
        // The move below is 600 units; a threshold above that keeps it from being a drag, so only
        // the change of element can prevent the click.
        host.Ui.DragThreshold = 1000;
        var root = host.Root();
        var a = Image.Create(root, "A", Color.White, 200, 200);
        a.Rect!.AnchoredPosition = new Vector2(-300, 0);
        var pa = a.GameObject.AddBehaviour<Probe>();
        var b = Image.Create(root, "B", Color.White, 200, 200);
        b.Rect!.AnchoredPosition = new Vector2(300, 0);
        var pb = b.GameObject.AddBehaviour<Probe>();
        host.Step();
        host.Down(Centre + new Vector2(-300, 0));
        host.MoveTo(Centre + new Vector2(300, 0));
        host.Up();
        // The release goes to the element that was pressed, even though the pointer has left it by
        // then; B sees only the pointer arriving.
        Assert.Equal(new[] { "A:enter", "A:down", "A:leave", "A:up" }, pa.Events);
        Assert.Equal(new[] { "B:enter" }, pb.Events);
    }

    [Fact]
    public void EnterAndLeaveFollowThePointerAcrossNestedElements()
    {
        using var host = new UiHost();
        var root = host.Root();
        var parent = Image.Create(root, "Parent", Color.White, 600, 600);
        var pp = parent.GameObject.AddBehaviour<Probe>();
        var child = Image.Create(parent.GameObject, "Child", Color.White, 100, 100);
        var pc = child.GameObject.AddBehaviour<Probe>();
        host.Step();

        // x 740 lies inside the parent (240 to 840) and outside the child (490 to 590).
        host.MoveTo(Centre + new Vector2(200, 0)); // parent only
        host.MoveTo(Centre);                       // child, still inside parent
        host.MoveTo(Centre + new Vector2(200, 0)); // back to parent
        host.MoveTo(new Vector2(10, 10));          // off everything
        // Going onto the child and back adds nothing here, because the pointer counts as inside
        // the parent while it is over a descendant.
        Assert.Equal(new[] { "Parent:enter", "Parent:leave" }, pp.Events);
        Assert.Equal(new[] { "Child:enter", "Child:leave" }, pc.Events);
    }

    [Fact]
    public void ButtonShrinksWhileHeldAndGrowsBack()
    {
        using var host = new UiHost();
        var b = Button.Create(host.Root(), "B", Color.White, 400, 400);
        host.Step();
        host.Down(Centre);
        // The scale changes over several frames; ten are enough for it to settle.
        host.Step(10);
        Assert.Equal(0.92f, b.Transform.LocalScale.X, 4);
        // The drawn rectangle shrinks about the centre, and children shrink with it.
        var r = host.CommandsOf("UI/B").Single().Rect;
        // 400 units at 0.92 are 368, drawn as 184 pixels at the half-size window scale.
        Assert.Equal(400 * 0.92f * 0.5f, r.W, 3);
        Assert.Equal(270f, r.Center.X, 3);

        host.Up();
        host.Step(10);
        Assert.Equal(1f, b.Transform.LocalScale.X, 4);

        // A button that cannot be used gives no press feedback either, so its scale stays at 1.
        b.Interactable = false;
        host.Down(Centre);
        host.Step(10);
        Assert.Equal(1f, b.Transform.LocalScale.X, 4);
        host.Up();
    }
}
