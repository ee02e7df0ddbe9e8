/*
 * Runs a ModMenu on a real Engine and checks what screens are told, and in which order, as they
 * are covered, overlaid and closed. Probe behaviours write their callbacks into one static list,
 * and Take hands that list over and empties it, so an assertion sees only what happened since the
 * last Take. The constructor registers the templates first and builds the menu last. xUnit makes a
 * new instance per test, so engine, data directory and stack start fresh, while the static list
 * has to be cleared by hand.
 */
using BriskUI;
using Hearth.Platform;

namespace Hearthlands.Tests.Ui;

public sealed class StackTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-stack-").FullName;
    private readonly Engine _engine;
    private readonly ModMenu _menu;
    /// <summary>
    /// Static because the nested Probe has no reference to the test instance. xUnit runs the tests
    /// of one class one after another, so their entries do not mix.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class Probe : UIBehaviour
    {
        /// <summary>
        /// Set in the object initializer, before AddBehaviour, so the tag is there by the time the
        /// first callback is noted.
        /// </summary>
        public string Tag = "";
        public override void OnUISpawned() => Calls.Add(Tag + ":spawned");
        public override void OnUIDespawn() => Calls.Add(Tag + ":despawn");
        /// <summary>
        /// Notes how many arguments arrived: Overlay("T/D", 7, "x") gives "D:show2".
        /// </summary>
        public override void OnUIShow(IReadOnlyList<object?> args) => Calls.Add(Tag + ":show" + args.Count);
        public override void OnUIClose() => Calls.Add(Tag + ":close");
        /// <summary>
        /// The suffix tells the two kinds of pause apart: C when a new page covers the screen, O
        /// when a dialog opens over it within the same page.
        /// </summary>
        public override void OnUIPause(bool cover) => Calls.Add(Tag + ":pause" + (cover ? "C" : "O"));
        public override void OnUIResume(bool fromCover) => Calls.Add(Tag + ":resume" + (fromCover ? "C" : "O"));
    }

    private sealed class Typed : SingleUiBehaviour<Typed>
    {
        public long Seconds;
        /// <summary>
        /// Sampled during the show call itself; looking at Ins afterwards would not prove that it
        /// was set in time.
        /// </summary>
        public bool InsSetAtTypedShow;

        protected override void BindShowArgs(ShowArgs a) => OnUIShowArgs(a.Expect(typeof(long)).Get<long>(0));

        private void OnUIShowArgs(long seconds)
        {
            Seconds = seconds;
            InsSetAtTypedShow = Ins == this;
        }
    }

    public StackTests()
    {
        _engine = new Engine(new EngineOptions { DataDir = _dir });
        // The list outlives the test instance, and a test may end without taking its last entries.
        Calls.Clear();
        foreach (var name in new[] { "A", "B", "C", "D", "E" })
        {
            string tag = name;
            // The factory builds a new object and a new Probe per call, so two spawns of one
            // template never share an instance.
            _engine.Resources.RegisterTemplate("T/" + name, parent =>
            {
                var o = new SceneObject(tag, parent);
                new RectTransform(o);
                o.AddBehaviour(new Probe { Tag = tag });
                return o;
            });
        }

        _engine.Resources.RegisterTemplate("T/Typed", parent =>
        {
            var o = new SceneObject("Typed", parent);
            new RectTransform(o);
            o.AddBehaviour<Typed>();
            return o;
        });

        var root = new SceneObject("ModMenu");
        new RectTransform(root).Stretch();
        // 100 is the base the draw-order test counts from.
        root.AddBehaviour(new Canvas { SortOrder = 100 });
        _menu = root.AddBehaviour<ModMenu>();
    }

    public void Dispose()
    {
        // The engine goes first, since the directory deleted next is its data directory.
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    private UIItem Item(UIGroup g, int i = 0) => g.Items[i];
    private List<string> Take()
    {
        // Copied before clearing; returning Calls itself would hand out a list that is emptied at
        // once.
        var l = Calls.ToList();
        Calls.Clear();
        return l;
    }

    /// <summary>
    /// An overlay pauses the screen below before the new one spawns but leaves it visible. Going
    /// back closes and despawns the dialog before the screen below resumes.
    /// </summary>
    [Fact]
    public void OverlayAndBackNotifyInTheDocumentedOrder()
    {
        var b = _menu.Cover("T/B");
        Assert.Equal(new[] { "B:spawned", "B:show0" }, Take());
        var d = _menu.Overlay("T/D", 7, "x");
        Assert.Equal(new[] { "B:pauseO", "D:spawned", "D:show2" }, Take());
        Assert.True(_menu.IsDialogShowed);
        Assert.True(Item(b).Instance.ActiveSelf);
        // Fetched before Back, because the object is still needed once its item has closed.
        var dInstance = Item(d).Instance;
        _menu.Back(true);
        Assert.Equal(new[] { "D:close", "D:despawn", "B:resumeO" }, Take());
        Assert.False(_menu.IsDialogShowed);
        // Destruction is checked only after a frame has passed.
        _engine.Step();
        Assert.True(dInstance.IsDestroyed);
        Assert.True(d.Container!.IsDestroyed);
    }

    /// <summary>
    /// Cover starts a second page and hides the first. B and C, two groups of that page, are both
    /// paused and later both resumed, lower one first.
    /// </summary>
    [Fact]
    public void CoverHidesThePageAndBackUncoversEveryGroupOfIt()
    {
        var b = _menu.Cover("T/B");
        var c = _menu.Overlay("T/C");
        Take();
        var d = _menu.Cover("T/D");
        Assert.Equal(new[] { "B:pauseC", "C:pauseC", "D:spawned", "D:show0" }, Take());
        Assert.False(Item(b).Instance.ActiveSelf);
        Assert.False(Item(c).Instance.ActiveSelf);
        Assert.Equal(2, _menu.Pages.Count);

        _menu.Back(true);
        Assert.Equal(new[] { "D:close", "D:despawn", "B:resumeC", "C:resumeC" }, Take());
        Assert.True(Item(b).Instance.ActiveSelf);
        Assert.True(Item(c).Instance.ActiveSelf);
        Assert.Single(_menu.Pages);
    }

    /// <summary>
    /// An overlay on an empty stack gets a page of its own, which Back removes again. Going back
    /// with nothing open logs an error and calls no screen.
    /// </summary>
    [Fact]
    public void EmptyStackEdges()
    {
        _menu.Overlay("T/A");
        Assert.Equal(new[] { "A:spawned", "A:show0" }, Take());
        _menu.Back(true);
        Assert.Empty(_menu.Pages);
        Assert.Equal(new[] { "A:close", "A:despawn" }, Take());
        _menu.Cover("T/B");
        Assert.Equal(new[] { "B:spawned", "B:show0" }, Take());
        _menu.Back(true);
        Take();

        _menu.Back(true);
        _menu.BackTo(new UIGroup(_menu, null), true);
        var errors = _engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(new[] { "没有任何界面可以回退", "fail" }, errors);
        Assert.Empty(Take());
    }

    /// <summary>
    /// Shown instances are numbered from the canvas order in steps of 20: B 100, C 120, D 140. With
    /// C hidden, D moves down to 120 once the order is updated.
    /// </summary>
    [Fact]
    public void DrawOrderCountsShownInstancesOfTheTopPageOnly()
    {
        var b = _menu.Cover("T/B");
        var pair = _menu.Overlay(new[] { "T/C", "T/D" });
        Assert.Equal(new[] { 100, 120, 140 }, new[] { Item(b), Item(pair, 0), Item(pair, 1) }.Select(i => i.InstanceCanvas!.SortOrder));

        Item(pair, 0).Instance.SetActive(false);
        _menu.UpdateCanvasOrder();
        Assert.Equal(120, Item(pair, 1).InstanceCanvas!.SortOrder);

        var top = _menu.Cover("T/E");
        // The new page starts again at 100, while the hidden D keeps its old 120.
        Assert.Equal(100, Item(top).InstanceCanvas!.SortOrder);
        Assert.Equal(120, Item(pair, 1).InstanceCanvas!.SortOrder);

        // A two-screen group closes as one.
        _menu.Back(true);
        Take();
        _menu.Back(true);
        // Both screens close before either despawns, and B resumes once.
        Assert.Equal(new[] { "C:close", "D:close", "C:despawn", "D:despawn", "B:resumeO" }, Take());
        Assert.Single(_menu.Pages.Peek().Groups);
    }

    /// <summary>
    /// A hears nothing: B still lies over it, so its pause goes on.
    /// </summary>
    [Fact]
    public void ClosingADialogOverADialogResumesOnlyThatDialog()
    {
        _menu.Cover("T/A");
        _menu.Overlay("T/B");
        _menu.Overlay("T/C");
        Take();
        _menu.Back(true);
        Assert.Equal(new[] { "C:close", "C:despawn", "B:resumeO" }, Take());
    }

    /// <summary>
    /// The first page holds A, B and C, the second D and E. Closing runs from the top down, and C
    /// closes without being resumed first. Then A and B are uncovered, and B gets a second resume
    /// because the dialog above it is gone. A ends hidden, as only the target group is shown.
    /// </summary>
    [Fact]
    public void BackToClosesDownToTheGroupAndShowsOnlyItAcrossAPage()
    {
        var a = _menu.Cover("T/A");
        var b = _menu.Overlay("T/B");
        var c = _menu.Overlay("T/C");
        _menu.Cover("T/D");
        _menu.Overlay("T/E");
        Take();

        _menu.BackTo(b, true);
        Assert.Equal(new[] { "E:close", "E:despawn", "D:close", "D:despawn", "C:close", "C:despawn", "A:resumeC", "B:resumeC", "B:resumeO" }, Take());
        Assert.True(Item(b).Instance.ActiveSelf);
        Assert.False(Item(a).Instance.ActiveSelf);
        // No frame has passed since the close, so an instance that is merely hidden is accepted
        // too.
        Assert.True(Item(c).Instance.IsDestroyed || !Item(c).Instance.ActiveSelf);

        // A group that is not on the stack: everything closes.
        _menu.BackTo(new UIGroup(_menu, null), true);
        Assert.Empty(_menu.Pages);
    }

    /// <summary>
    /// Both instances lie idle, and the one despawned first comes back first. A reused instance
    /// gets its spawned callback again.
    /// </summary>
    [Fact]
    public void PoolReusesIdleInstancesOldestFirstAndDropsDestroyedOnes()
    {
        var t = UIMod.GetTemplate("T/A")!;
        var first = _menu.Spawn(t);
        var second = _menu.Spawn(t);
        _menu.Despawn(first, false);
        _menu.Despawn(second, false);
        Assert.False(first.ActiveSelf);
        Take();
        // A second lookup of the same name is the same template: its idle instance comes back.
        Assert.Same(first, _menu.Spawn(UIMod.GetTemplate("T/A")!));
        Assert.True(first.ActiveSelf);
        Assert.Equal(new[] { "A:spawned" }, Take());

        // Destroyed behind the pool's back while idle: the next Spawn must log this and deliver
        // another object.
        second.Destroy();
        _engine.Step();
        var third = _menu.Spawn(t);
        Assert.NotSame(second, third);
        Assert.Contains(_engine.Log.Lines, l => l.Text == "生成物体:T/A时出错，回收池中的一个实例为空，你是否手动的销毁了该物体");

        // Instances the pool did not make are ignored.
        _menu.Despawn(new SceneObject("stranger"), true);
        _menu.Despawn(null, true);
        // The two are first and third; neither the stranger nor null was counted.
        Assert.Equal(2, _menu.ListOf(t)!.Spawned.Count);
        _menu.Clean(true);
        Assert.Null(_menu.ListOf(t));
    }

    /// <summary>
    /// The long reaches the typed method with Ins already set, and Ins is null again after Back. A
    /// wrong argument type is only logged, whereas an unknown template throws.
    /// </summary>
    [Fact]
    public void TypedShowGetsTheArgumentsAndReportsAMismatch()
    {
        _menu.Cover("T/A");
        _menu.Overlay("T/Typed", 90L);
        var typed = Typed.Ins!;
        Assert.Equal(90, typed.Seconds);
        Assert.True(typed.InsSetAtTypedShow);
        _menu.Back(true);
        Assert.Null(Typed.Ins);

        _menu.Overlay("T/Typed", "ninety");
        Assert.Contains(_engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("takes (Int64) but was shown with (String)"));
        Assert.Throws<KeyNotFoundException>(() => _menu.Overlay("T/Nothing"));
    }
}
