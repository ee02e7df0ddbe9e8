using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// The rectangle of an interface element, in reference units with y growing downward.
/// Anchors are fractions of the parent's rectangle (0,0 = top-left, 1,1 = bottom-right); the pivot is a fraction
/// of this rectangle; AnchoredPosition moves the pivot away from the anchor point; SizeDelta is the size beyond
/// the anchors' span (equal to the size when both anchors meet).
/// </summary>
public sealed class RectTransform
{
    public RectTransform(SceneObject owner)
    {
        Owner = owner;
        owner.Rect = this;
    }

    public SceneObject Owner { get; }
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Sets both anchors to one point (the usual case for fixed-size elements).</summary>
    public RectTransform Anchor(float x, float y)
    {
        AnchorMin = AnchorMax = new Vector2(x, y);
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>The parent's rectangle in reference units (the root rectangle for top elements).</summary>
    public RectF ParentRect
    {
        get
        {
            var p = Owner.Parent?.Rect;
            return p?.LocalRect ?? Owner.Engine.Ui.RootRect;
        }
    }

    /// <summary>This element's rectangle before its transform scale, in the root's reference units.</summary>
    public RectF LocalRect => ComputeLocal(ParentRect);

    /// <summary>The local rectangle inside a given parent rectangle (the interface walk passes it down).</summary>
    public RectF ComputeLocal(RectF pr)
    {
        float ax0 = pr.X + pr.W * AnchorMin.X, ax1 = pr.X + pr.W * AnchorMax.X;
        float ay0 = pr.Y + pr.H * AnchorMin.Y, ay1 = pr.Y + pr.H * AnchorMax.Y;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        // Local position offsets of the transform apply on top (tweens move these).
        var lp = Owner.Transform.LocalPosition;
        px += lp.X;
        py += lp.Y;
        return new RectF(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>Sets the size, keeping the anchors (for point anchors this is the plain width and height).</summary>
    public void SetSize(float width, float height)
    {
        var pr = ParentRect;
        SizeDelta = new Vector2(width - pr.W * (AnchorMax.X - AnchorMin.X), height - pr.H * (AnchorMax.Y - AnchorMin.Y));
    }

    public void SetWidth(float width) => SetSize(width, Size.Y);
    public void SetHeight(float height) => SetSize(Size.X, height);

    // The element's path, cached so drawing every frame does not rebuild the string.
    private string? _pathName;
    private string? _pathParent;
    private string? _path;

    internal string CachedPath()
    {
        var parent = Owner.Parent;
        string? parentPath = parent == null ? null : parent.Rect?.CachedPath() ?? parent.Path;
        if (_path != null && ReferenceEquals(_pathName, Owner.Name) && ReferenceEquals(_pathParent, parentPath)) return _path;
        _pathName = Owner.Name;
        _pathParent = parentPath;
        _path = parentPath == null ? Owner.Name : parentPath + "/" + Owner.Name;
        return _path;
    }

    /// <summary>The rectangle as drawn: the local rectangle scaled about each ancestor's pivot.</summary>
    public RectF WorldRect
    {
        get
        {
            var r = LocalRect;
            for (var o = Owner; o != null; o = o.Parent)
            {
                var rt = o.Rect;
                if (rt == null) break;
                var s = o.Transform.LocalScale;
                if (s.X == 1f && s.Y == 1f) continue;
                var lr = o == Owner ? r : rt.LocalRect;
                float cx = lr.X + lr.W * rt.Pivot.X, cy = lr.Y + lr.H * rt.Pivot.Y;
                r = new RectF(cx + (r.X - cx) * s.X, cy + (r.Y - cy) * s.Y, r.W * s.X, r.H * s.Y);
            }

            return r;
        }
    }

    public Vector2 Size
    {
        get
        {
            var r = LocalRect;
            return new Vector2(r.W, r.H);
        }
    }
}

/// <summary>A plain rectangle: X, Y of the top-left corner, width and height.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W / 2f, Y + H / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public bool Overlaps(RectF o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
    public RectF Scaled(float k) => new(X * k, Y * k, W * k, H * k);

    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
