using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// A scroll view for long lists: only the rows that can be seen (and one more) exist; rows that scroll out are
/// hidden and re-bound to the items that scroll in. Rows come from <see cref="CreateRow"/> (or the template at
/// <see cref="RowTemplate"/>) and get their data from <see cref="Bind"/> with the item index. Rows have a fixed
/// size along the scrolling axis.
/// </summary>
public class RecyclingList : ScrollView
{
    private readonly List<(int Index, SceneObject Row)> _live = new();
    private readonly List<SceneObject> _pool = new();
    private int _itemCount;
    private bool _rebindAll;

    /// <summary>Builds one row under the content object.</summary>
    public Func<SceneObject, SceneObject>? CreateRow { get; set; }

    /// <summary>Template path of a row, used when <see cref="CreateRow"/> is not set.</summary>
    public string? RowTemplate { get; set; }

    /// <summary>Fills a row with the item at the index.</summary>
    public Action<SceneObject, int>? Bind { get; set; }

    public int ItemCount
    {
        get => _itemCount;
        set
        {
            value = Math.Max(0, value);
            if (value == _itemCount) return;
            _itemCount = value;
            Layout();
        }
    }

    /// <summary>Height of a row (width for a horizontal list), in reference units.</summary>
    public float RowSize { get; set; } = 200f;

    public float Spacing { get; set; }

    /// <summary>Space before the first row and after the last.</summary>
    public float PaddingStart { get; set; }

    public float PaddingEnd { get; set; }

    /// <summary>Rows stretch across the list; off, they keep their own width, centred.</summary>
    public bool StretchRows { get; set; } = true;

    /// <summary>The rows alive now, with the item each shows.</summary>
    public IReadOnlyList<(int Index, SceneObject Row)> LiveRows => _live;

    private bool AlongY => Vertical || !Horizontal;
    private float Stride => RowSize + Spacing;

    /// <summary>Makes a list on a new interface object under the parent.</summary>
    public static RecyclingList Create(SceneObject? parent, string name, float width, float height, float rowSize,
        Func<SceneObject, SceneObject> createRow, Action<SceneObject, int> bind)
    {
        var list = Create<RecyclingList>(parent, name, width, height);
        list.RowSize = rowSize;
        list.CreateRow = createRow;
        list.Bind = bind;
        return list;
    }

    /// <summary>Binds every visible row again (the items changed), and adopts a new count.</summary>
    public void Refresh(int? itemCount = null)
    {
        if (itemCount is int n) _itemCount = Math.Max(0, n);
        _rebindAll = true;
        Layout();
    }

    /// <summary>Scrolls so the item's row is at the top (as far as the list allows).</summary>
    public void ScrollTo(int index)
    {
        if (!IsReady) return;
        StopMovement();
        Layout();
        float p = PaddingStart + Math.Clamp(index, 0, Math.Max(0, _itemCount - 1)) * Stride;
        ContentPosition = AlongY ? new Vector2(0, p) : new Vector2(p, 0);
        Place();
    }

    /// <summary>The row showing the item, or null when it is not visible.</summary>
    public SceneObject? RowOf(int index)
    {
        foreach (var (i, row) in _live)
        {
            if (i == index) return row;
        }

        return null;
    }

    protected override void Layout()
    {
        if (!IsReady) return;
        float total = _itemCount == 0 ? 0 : PaddingStart + PaddingEnd + _itemCount * RowSize + (_itemCount - 1) * Spacing;
        var size = ContentRect.Size;
        var want = AlongY ? size with { Y = total } : size with { X = total };
        if (want != size) ContentSize = want;
        base.Layout();
        Place();
    }

    protected override void OnPositionChanged() => Place();

    private void Place()
    {
        if (!IsReady) return;
        float view = AlongY ? ViewSize.Y : ViewSize.X;
        float pos = AlongY ? ContentPosition.Y : ContentPosition.X;
        int first = 0, last = -1;
        if (_itemCount > 0 && Stride > 0)
        {
            first = Math.Clamp((int)MathF.Floor((pos - PaddingStart) / Stride), 0, _itemCount - 1);
            last = Math.Clamp((int)MathF.Floor((pos + view - PaddingStart) / Stride), 0, _itemCount - 1);
        }

        // Rows out of range (or all, when re-binding) go back to the pool.
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var (index, row) = _live[i];
            if (!_rebindAll && index >= first && index <= last && !row.IsDestroyed) continue;
            _live.RemoveAt(i);
            if (row.IsDestroyed) continue;
            row.SetActive(false);
            _pool.Add(row);
        }

        _rebindAll = false;
        bool added = false;
        for (int index = first; index <= last; index++)
        {
            if (RowOf(index) != null) continue;
            var row = TakeRow();
            if (row == null) break;
            added = true;
            PlaceRow(row, index);
            row.SetActive(true);
            _live.Add((index, row));
            try
            {
                Bind?.Invoke(row, index);
            }
            catch (Exception e)
            {
                Engine.Log.Error($"Binding row {index} of {GameObject.Path} failed: {e}");
            }
        }

        if (!added) return;
        // Keep the rows in item order in the tree, so drawing and finding by path go top to bottom.
        _live.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        for (int i = 0; i < _live.Count; i++) _live[i].Row.SetSiblingIndex(i);
    }

    private SceneObject? TakeRow()
    {
        while (_pool.Count > 0)
        {
            var r = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
            if (!r.IsDestroyed) return r;
        }

        SceneObject? row = null;
        try
        {
            if (CreateRow != null) row = CreateRow(Content);
            else if (RowTemplate != null) row = Engine.Resources.Instantiate(RowTemplate, Content);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Making a row of {GameObject.Path} failed: {e}");
        }

        if (row == null) return null;
        if (row.Parent != Content) row.SetParent(Content);
        row.Rect ??= new RectTransform(row);
        return row;
    }

    private void PlaceRow(SceneObject row, int index)
    {
        var rt = row.Rect!;
        float at = PaddingStart + index * Stride;
        if (AlongY)
        {
            rt.Pivot = new Vector2(0.5f, 0);
            if (StretchRows)
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = new Vector2(1, 0);
                rt.SizeDelta = new Vector2(0, RowSize);
            }
            else
            {
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
                rt.SizeDelta = rt.SizeDelta with { Y = RowSize };
            }

            rt.AnchoredPosition = new Vector2(0, at);
        }
        else
        {
            rt.Pivot = new Vector2(0, 0.5f);
            if (StretchRows)
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = new Vector2(0, 1);
                rt.SizeDelta = new Vector2(RowSize, 0);
            }
            else
            {
                rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
                rt.SizeDelta = rt.SizeDelta with { X = RowSize };
            }

            rt.AnchoredPosition = new Vector2(at, 0);
        }
    }
}
