using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// The interface root: maps the 1080×1920 reference layout onto the window, dispatches pointer events to the
/// element under the pointer, and emits the interface draw commands in layer and sort order.
/// <para>
/// Every frame the root walks the active interface objects of the persistent and the active scene in tree order.
/// An object with a <see cref="Canvas"/> starts a draw layer of its own; layers draw in ascending sort order
/// (ties in tree order) and within a layer in tree order, so later siblings draw over earlier ones. The element
/// that receives the pointer is the topmost ray-cast target: the highest layer first, then the last drawn.
/// </para>
/// </summary>
public sealed partial class UiRoot
{
    private readonly Engine _engine;

    internal UiRoot(Engine engine) => _engine = engine;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>Pixels per reference unit: the window fitted to the reference height, or narrower widths fitted by width.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = _engine.Backend.ScreenSize;
            return MathF.Min(s.X / ReferenceResolution.X, s.Y / ReferenceResolution.Y) is var f && f > 0 ? f : 1f;
        }
    }

    /// <summary>The whole window in reference units (wider or taller than the reference when aspects differ).</summary>
    public RectF RootRect
    {
        get
        {
            var s = _engine.Backend.ScreenSize / ScaleFactor;
            return new RectF(0, 0, s.X, s.Y);
        }
    }

    public Vector2 ScreenToReference(Vector2 pixels) => pixels / ScaleFactor;
    public Vector2 ReferenceToScreen(Vector2 reference) => reference * ScaleFactor;

    /// <summary>
    /// Where scripted taps and drags put the reference layout, in window pixels: (0, 0) maps to the rectangle's
    /// top-left and the reference resolution to its bottom-right. A game that fits its layout into part of the
    /// window (with bars beside it) sets this to that part and keeps it current on resize. Null, or an empty
    /// rectangle, means the whole root, as <see cref="ReferenceToScreen"/> maps it.
    /// </summary>
    public RectF? ScriptSpace { get; set; }

    /// <summary>A point of a script's reference coordinates in window pixels, through <see cref="ScriptSpace"/>.</summary>
    public Vector2 ScriptToScreen(Vector2 reference)
    {
        if (ScriptSpace is not { W: > 0, H: > 0 } r) return ReferenceToScreen(reference);
        var res = ReferenceResolution;
        return new Vector2(r.X + reference.X / res.X * r.W, r.Y + reference.Y / res.Y * r.H);
    }

    /// <summary>The element's rectangle as drawn, in reference units (parent scales applied).</summary>
    public static RectF GetReferenceRect(SceneObject o) => o.Rect?.WorldRect ?? default;

    /// <summary>The element's rectangle as drawn, in window pixels.</summary>
    public RectF GetScreenRect(SceneObject o) => GetReferenceRect(o).Scaled(ScaleFactor);

    /// <summary>Makes a new interface object (a scene object with a rectangle) under the parent.</summary>
    public static SceneObject NewObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        _ = new RectTransform(o);
        return o;
    }

    internal void DispatchPointer() => DispatchPointerCore();

    internal void Draw(DrawList frame) => DrawCore(frame);

    // ---- the walk ---------------------------------------------------------------------------------

    private enum EntryKind : byte { Graphic, ClipPush, ClipPop }

    private struct Entry
    {
        public EntryKind Kind;
        public UiElement? Element;
        public RectF Rect;
        public float ScaleX, ScaleY;
        public float Rotation;
        public float Alpha;
        public bool Grey;
        public bool Blocks;
        public bool HasClip;
        public RectF Clip;
    }

    private sealed class Layer
    {
        public int SortOrder;
        public int Order;
        public bool HasClip;
        public RectF Clip;
        public readonly List<Entry> Entries = new();
    }

    /// <summary>What a subtree inherits from its parent during the walk.</summary>
    private struct WalkState
    {
        public RectF ParentRect;

        // Parent scales map the unscaled layout to what is drawn: drawn = T + S × layout, per axis.
        public float Sx, Sy, Tx, Ty;

        // Degrees clockwise on screen, summed down the tree (it turns drawings, not the layout).
        public float Rotation;
        public float Alpha;
        public bool Grey;
        public bool Blocks;
        public bool HasClip;
        public RectF Clip;
        public Layer Layer;
    }

    private readonly List<Layer> _layers = new();
    private readonly List<Layer> _sorted = new();
    private readonly List<IUiLayout> _layouts = new();
    private readonly List<IUiLayout> _layoutTemp = new();
    private int _layerCount;
    private RectF _viewRect;
    private UiPaint? _paint;

    private Layer NewLayer(int sortOrder, in WalkState s)
    {
        Layer l;
        if (_layerCount < _layers.Count)
        {
            l = _layers[_layerCount];
            l.Entries.Clear();
        }
        else
        {
            l = new Layer();
            _layers.Add(l);
        }

        l.SortOrder = sortOrder;
        l.Order = _layerCount++;
        l.HasClip = s.HasClip;
        l.Clip = s.Clip;
        return l;
    }

    /// <summary>Builds this frame's layers from the live tree.</summary>
    private void Collect()
    {
        _layerCount = 0;
        _viewRect = RootRect;
        var root = new WalkState
        {
            ParentRect = _viewRect, Sx = 1, Sy = 1, Alpha = 1, Blocks = true,
        };
        root.Layer = NewLayer(0, root);
        WalkRoots(_engine.Scenes.Persistent.Roots, root);
        WalkRoots(_engine.Scenes.ActiveScene.Roots, root);
        Sort();
    }

    private void Sort()
    {
        _sorted.Clear();
        for (int i = 0; i < _layerCount; i++)
        {
            // Insertion keeps equal sort orders in tree order.
            var l = _layers[i];
            int j = _sorted.Count;
            while (j > 0 && _sorted[j - 1].SortOrder > l.SortOrder) j--;
            _sorted.Insert(j, l);
        }
    }

    private void WalkRoots(List<SceneObject> roots, in WalkState s)
    {
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], s);
    }

    private void Walk(SceneObject o, WalkState s)
    {
        // Nothing of the interface below (the world's objects): nothing to draw or to hit there.
        if (!o.HoldsInterface || !o.ActiveInHierarchy && !_walkAhead) return;
        var rt = o.Rect;
        var behaviours = o.Behaviours;
        bool clips = false;
        int firstGraphic = -1;
        RectF drawn = default;
        if (rt == null)
        {
            // A plain object between interface elements starts its children from the root rectangle again.
            s.ParentRect = _viewRect;
            s.Sx = s.Sy = 1;
            s.Tx = s.Ty = 0;
        }
        else
        {
            var local = rt.ComputeLocal(s.ParentRect);
            var sc = o.Transform.LocalScale;
            if (sc.X != 1f || sc.Y != 1f)
            {
                float px = local.X + local.W * rt.Pivot.X, py = local.Y + local.H * rt.Pivot.Y;
                s.Tx += s.Sx * px * (1 - sc.X);
                s.Ty += s.Sy * py * (1 - sc.Y);
                s.Sx *= sc.X;
                s.Sy *= sc.Y;
            }

            drawn = Normalise(new RectF(s.Tx + s.Sx * local.X, s.Ty + s.Sy * local.Y, s.Sx * local.W, s.Sy * local.H));
            s.ParentRect = local;
            var rot = o.Transform.LocalRotation;
            if (!rot.IsIdentity)
            {
                // Turning about z as the game means it: positive turns counter-clockwise on screen.
                float z = o.Transform.LocalEulerAngles.Z;
                s.Rotation -= z > 180f ? z - 360f : z;
            }
        }

        // Layers and groups apply on plain objects too (a screen stack's holder); drawing needs a rectangle.
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!(_walkAhead ? b.Enabled : b.IsActiveAndEnabled)) continue;
            switch (b)
            {
                case Canvas c:
                    s.Layer = NewLayer(c.SortOrder, s);
                    break;
                case AlphaGroup g:
                    s.Alpha = g.IgnoreParentGroups ? g.Alpha : s.Alpha * g.Alpha;
                    s.Blocks = (g.IgnoreParentGroups || s.Blocks) && g.BlocksRaycasts;
                    break;
                case UiElement e when rt != null:
                    if (firstGraphic < 0) firstGraphic = i;
                    if (e.GreyChildren) s.Grey = true;
                    break;
                case RectMask when rt != null:
                    clips = true;
                    break;
            }
        }

        if (firstGraphic >= 0)
        {
            for (int i = firstGraphic; i < behaviours.Count; i++)
            {
                if (behaviours[i] is not UiElement e || !(_walkAhead ? e.Enabled : e.IsActiveAndEnabled)) continue;
                s.Layer.Entries.Add(new Entry
                {
                    Kind = EntryKind.Graphic, Element = e, Rect = drawn, ScaleX = s.Sx, ScaleY = s.Sy, Rotation = s.Rotation,
                    Alpha = s.Alpha, Grey = s.Grey || e.Grey, Blocks = s.Blocks, HasClip = s.HasClip, Clip = s.Clip,
                });
            }
        }

        var children = o.Children;
        if (children.Count == 0) return;
        var layer = s.Layer;
        if (clips)
        {
            s.Clip = s.HasClip ? s.Clip.Intersect(drawn) : drawn;
            s.HasClip = true;
            layer.Entries.Add(new Entry { Kind = EntryKind.ClipPush, Rect = s.Clip, HasClip = true, Clip = s.Clip });
        }

        for (int i = 0; i < children.Count; i++) Walk(children[i], s);
        if (clips) layer.Entries.Add(new Entry { Kind = EntryKind.ClipPop });
    }

    private static RectF Inflate(RectF r, float m) => m <= 0 ? r : new RectF(r.X - m, r.Y - m, r.W + 2 * m, r.H + 2 * m);

    private static RectF Normalise(RectF r)
    {
        if (r.W < 0) r = r with { X = r.X + r.W, W = -r.W };
        if (r.H < 0) r = r with { Y = r.Y + r.H, H = -r.H };
        return r;
    }

    // ---- layout -------------------------------------------------------------------------------------

    internal void AddLayout(IUiLayout l)
    {
        if (!_layouts.Contains(l)) _layouts.Add(l);
    }

    internal void RemoveLayout(IUiLayout l) => _layouts.Remove(l);

    /// <summary>
    /// Runs the layout groups, scroll views and lists, deepest first so a parent sees its children's final sizes.
    /// The engine runs it before dispatching the pointer and before drawing; call it after building a screen to
    /// read final positions at once.
    /// </summary>
    public void UpdateLayout()
    {
        if (_layouts.Count == 0) return;
        _layoutTemp.Clear();
        _layoutTemp.AddRange(_layouts);
        // Depth changes rarely; a stable insertion sort over a short list is cheap.
        for (int i = 1; i < _layoutTemp.Count; i++)
        {
            var x = _layoutTemp[i];
            int d = x.LayoutDepth;
            int j = i;
            while (j > 0 && _layoutTemp[j - 1].LayoutDepth < d)
            {
                _layoutTemp[j] = _layoutTemp[j - 1];
                j--;
            }

            _layoutTemp[j] = x;
        }

        foreach (var l in _layoutTemp)
        {
            try
            {
                l.Layout();
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Layout of {l.GetType().Name} failed: {e}");
            }
        }
    }

    // ---- drawing ------------------------------------------------------------------------------------

    private void DrawCore(DrawList frame)
    {
        UpdateLayout();
        Collect();
        Paint(frame, frame.Ui);
        if (_ahead.Count == 0) return;

        // What was asked to be drawn ahead is walked as though shown, into the frame's list drawn out of sight.
        _walkAhead = true;
        try
        {
            _layerCount = 0;
            _viewRect = RootRect;
            var root = new WalkState { ParentRect = _viewRect, Sx = 1, Sy = 1, Alpha = 1, Blocks = true };
            root.Layer = NewLayer(0, root);
            foreach (var o in _ahead)
            {
                if (!o.IsDestroyed) Walk(o, root);
            }

            Sort();
            Paint(frame, frame.UiAhead);
        }
        finally
        {
            _walkAhead = false;
            _ahead.Clear();
            // Ray casts collect afresh; the drawn layers are not left holding the rehearsed ones.
            _sorted.Clear();
        }
    }

    private readonly List<SceneObject> _ahead = new();
    private bool _walkAhead;

    /// <summary>
    /// Has an interface not shown yet (built under a hidden holder) drawn once with the next frame where nobody
    /// sees it, as though it were shown, so the backend has its pictures, shadows and text sizes ready when it is.
    /// Its objects and behaviours are taken as they would be when shown: hidden parts are drawn too.
    /// </summary>
    public void DrawAhead(SceneObject root) => _ahead.Add(root);

    private void Paint(DrawList frame, List<UiDrawCommand> into)
    {
        float k = ScaleFactor;
        var paint = _paint ??= new UiPaint(frame, k);
        paint.Begin(frame, k, into);
        foreach (var layer in _sorted)
        {
            if (layer.Entries.Count == 0) continue;
            if (layer.HasClip) AddClip(frame, into, UiDrawKind.ClipPush, layer.Clip.Scaled(k));
            var entries = layer.Entries;
            for (int i = 0; i < entries.Count; i++)
            {
                var en = entries[i];
                switch (en.Kind)
                {
                    case EntryKind.ClipPush:
                        AddClip(frame, into, UiDrawKind.ClipPush, en.Rect.Scaled(k));
                        break;
                    case EntryKind.ClipPop:
                        AddClip(frame, into, UiDrawKind.ClipPop, default);
                        break;
                    default:
                        if (en.Alpha <= 0f) break;
                        // Off the window or scrolled out of its view: nothing to draw.
                        if (!Inflate(en.Rect, en.Element!.DrawMargin * MathF.Max(MathF.Abs(en.ScaleX), MathF.Abs(en.ScaleY)))
                                .Overlaps(en.HasClip ? en.Clip : _viewRect)) break;
                        paint.Set(en.Rect.Scaled(k), en.ScaleX * k, en.ScaleY * k, en.Rotation, en.Alpha, en.Grey,
                            en.Element!.Rect!.CachedPath());
                        try
                        {
                            en.Element.Emit(paint);
                        }
                        catch (Exception e)
                        {
                            if (_walkAhead) _engine.Log.Warning($"Drawing {en.Element.GetType().Name} on {paint.Source} ahead failed: {e.Message}");
                            else _engine.Log.Error($"Drawing {en.Element.GetType().Name} on {paint.Source} failed: {e}");
                        }

                        break;
                }
            }

            if (layer.HasClip) AddClip(frame, into, UiDrawKind.ClipPop, default);
        }
    }

    private static void AddClip(DrawList frame, List<UiDrawCommand> into, UiDrawKind kind, RectF rect)
    {
        var c = frame.Rent();
        c.Kind = kind;
        c.Rect = rect;
        into.Add(c);
    }

    // ---- ray casts ----------------------------------------------------------------------------------

    /// <summary>The topmost interface element under a window-pixel point that takes the pointer, or null.</summary>
    public SceneObject? Raycast(Vector2 pixels) => RaycastReference(ScreenToReference(pixels));

    /// <summary>The topmost interface element under a point in reference units that takes the pointer, or null.</summary>
    public SceneObject? RaycastReference(Vector2 p)
    {
        UpdateLayout();
        Collect();
        return HitCollected(p);
    }

    private SceneObject? HitCollected(Vector2 p)
    {
        for (int li = _sorted.Count - 1; li >= 0; li--)
        {
            var entries = _sorted[li].Entries;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var en = entries[i];
                if (en.Kind != EntryKind.Graphic || !en.Blocks) continue;
                var e = en.Element!;
                if (!e.RaycastTarget || !en.Rect.Contains(p)) continue;
                if (en.HasClip && !en.Clip.Contains(p)) continue;
                return e.GameObject;
            }
        }

        return null;
    }

    /// <summary>True when the pointer was over an interface element at this frame's dispatch (the camera asks).</summary>
    public bool IsPointerOverUi => _hover != null;

    /// <summary>True when a window-pixel point is over an interface element that takes the pointer.</summary>
    public bool IsOverUi(Vector2 pixels) => Raycast(pixels) != null;

    /// <summary>
    /// False when an alpha group above the object turns interaction off; controls check it before acting.
    /// </summary>
    public static bool IsInteractableInHierarchy(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var behaviours = p.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is AlphaGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }

        return true;
    }
}

/// <summary>Something the root lays out before ray casts and drawing (layout groups, scroll views, lists).</summary>
internal interface IUiLayout
{
    /// <summary>How deep the owner sits in the tree; deeper ones run first.</summary>
    int LayoutDepth { get; }

    void Layout();
}

/// <summary>
/// Where and how an element draws this frame: its rectangle in window pixels, the pixels per unit of its own
/// sizes (font size, corner radius) and what its parents apply (alpha, grey look).
/// </summary>
public sealed class UiPaint
{
    internal UiPaint(DrawList frame, float scaleFactor)
    {
        Frame = frame;
        ScaleFactor = scaleFactor;
    }

    public DrawList Frame { get; private set; }
    public float ScaleFactor { get; private set; }
    public RectF Pixels { get; private set; }
    public float ScaleX { get; private set; }
    public float ScaleY { get; private set; }

    /// <summary>Pixels per reference unit for sizes that do not stretch (the smaller of the two axes).</summary>
    public float Scale => MathF.Min(MathF.Abs(ScaleX), MathF.Abs(ScaleY));

    public float Alpha { get; private set; }
    public bool Grey { get; private set; }
    public string Source { get; private set; } = "";

    /// <summary>Degrees clockwise about the rectangle's centre.</summary>
    public float Rotation { get; private set; }

    /// <summary>Starts a frame's painting (one painter serves every frame).</summary>
    internal void Begin(DrawList frame, float scaleFactor, List<UiDrawCommand> into)
    {
        Frame = frame;
        ScaleFactor = scaleFactor;
        _into = into;
    }

    private List<UiDrawCommand>? _into;

    internal void Set(RectF pixels, float sx, float sy, float rotation, float alpha, bool grey, string source)
    {
        Rotation = rotation;
        Pixels = pixels;
        ScaleX = sx;
        ScaleY = sy;
        Alpha = alpha;
        Grey = grey;
        Source = source;
    }

    /// <summary>A command with fresh values from the frame's own (made once, used again each frame), to fill and <see cref="Add"/>.</summary>
    public UiDrawCommand Rent() => Frame.Rent();

    /// <summary>Adds a command, stamped with the element's path and grey look.</summary>
    public UiDrawCommand Add(UiDrawCommand c)
    {
        c.Source = Source;
        c.Grey |= Grey;
        if (c.Kind is UiDrawKind.Rect or UiDrawKind.Image or UiDrawKind.Text) c.Rotation = Rotation;
        (_into ?? Frame.Ui).Add(c);
        return c;
    }
}
