namespace Hearth.Platform;

/// <summary>A row of a long list that starts as an empty card of its final size and makes its parts on demand.</summary>
public interface ILazyRow
{
    bool IsBuilt { get; }

    /// <summary>Makes the row's parts and fills them with what the row shows; nothing once built.</summary>
    void Build();
}

/// <summary>
/// Put on a scroll view whose content lays out rows of known sizes (a layout group): the rows that are
/// <see cref="ILazyRow"/> get built when they come within <see cref="Margin"/> of the view, in the frame they do,
/// so opening a long list builds only what shows and scrolling builds the rest as it comes in. Built rows stay.
/// </summary>
public sealed class LazyRows : Behaviour
{
    private ScrollView? _scroll;
    private (System.Numerics.Vector2 Position, System.Numerics.Vector2 Content, int Children, RectF View) _seen;
    private bool _dirty = true;

    /// <summary>How far beyond the view's edges rows are built ahead, in reference units.</summary>
    public float Margin { get; set; } = 450f;

    /// <summary>Rows built in the last check (for the bench and the tests' own eyes).</summary>
    public int LastBuilt { get; private set; }

    protected internal override void Awake() => _scroll = GetBehaviour<ScrollView>();

    /// <summary>The rows changed (new ones, new sizes): check them again this frame.</summary>
    public void MarkDirty() => _dirty = true;

    protected internal override void LateUpdate() => BuildInView();

    /// <summary>Builds every row now within the margin of the view. Cheap when nothing moved.</summary>
    public void BuildInView()
    {
        LastBuilt = 0;
        if (_scroll == null || !GameObject.ActiveInHierarchy) return;
        var content = _scroll.Content;
        var view = UiRoot.GetReferenceRect(GameObject);
        var seen = (_scroll.ContentPosition, content.Rect!.AnchoredPosition, content.Children.Count, view);
        if (!_dirty && seen == _seen) return;
        Engine.Ui.UpdateLayout();
        view = UiRoot.GetReferenceRect(GameObject);
        float top = view.Y - Margin, bottom = view.Bottom + Margin;
        foreach (var child in content.Children)
        {
            if (!child.ActiveSelf || child.GetBehaviour<ILazyRow>() is not { IsBuilt: false } row) continue;
            var r = UiRoot.GetReferenceRect(child);
            if (r.Bottom < top || r.Y > bottom) continue;

            try
            {
                row.Build();
            }
            catch (Exception e)
            {
                Engine.Log.Error($"Building row {child.Path} failed: {e}");
            }

            LastBuilt++;
        }

        _dirty = false;
        _seen = (_scroll.ContentPosition, content.Rect!.AnchoredPosition, content.Children.Count, view);
    }
}
