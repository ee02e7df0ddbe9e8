using System.Numerics;

namespace Hearth.Platform;

public enum LayoutDirection { Vertical, Horizontal }

public enum LayoutAlign { Start, Center, End, Stretch }

/// <summary>
/// Stacks the active children one after another (top to bottom, or left to right) with spacing and padding,
/// aligned or stretched across. With <see cref="FitContent"/> the group takes the length its children need, as a
/// list's content does inside a scroll view. Runs before ray casts and drawing, innermost groups first.
/// </summary>
public sealed class LayoutGroup : Behaviour, IUiLayout
{
    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Where children sit across the stacking direction.</summary>
    public LayoutAlign CrossAlign { get; set; } = LayoutAlign.Center;

    /// <summary>Where the stack sits along its direction when the group is longer than the stack.</summary>
    public LayoutAlign MainAlign { get; set; } = LayoutAlign.Start;

    /// <summary>The group's own length follows its children.</summary>
    public bool FitContent { get; set; }

    public void SetPadding(float all) => PaddingLeft = PaddingTop = PaddingRight = PaddingBottom = all;

    protected internal override void Awake()
    {
        if (GameObject.Rect == null) _ = new RectTransform(GameObject);
    }

    protected internal override void OnEnable() => Engine.Ui.AddLayout(this);
    protected internal override void OnDisable() => Engine.Ui.RemoveLayout(this);

    int IUiLayout.LayoutDepth => ScrollView.Depth(GameObject);

    void IUiLayout.Layout() => Rebuild();

    private static float MainLength(RectTransform c, bool vertical, Vector2 parentSize) => vertical
        ? c.SizeDelta.Y + (c.AnchorMax.Y - c.AnchorMin.Y) * parentSize.Y
        : c.SizeDelta.X + (c.AnchorMax.X - c.AnchorMin.X) * parentSize.X;

    /// <summary>Places the children now.</summary>
    public void Rebuild()
    {
        var rt = GameObject.Rect!;
        bool vertical = Direction == LayoutDirection.Vertical;
        var children = GameObject.Children;
        var ownBefore = rt.Size;
        float total = 0;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.Rect == null) continue;
            total += MainLength(c.Rect, vertical, ownBefore);
            n++;
        }

        if (n > 1) total += Spacing * (n - 1);
        float padStart = vertical ? PaddingTop : PaddingLeft, padEnd = vertical ? PaddingBottom : PaddingRight;
        if (FitContent)
        {
            float len = padStart + total + padEnd;
            var size = rt.Size;
            if (vertical && MathF.Abs(size.Y - len) > 1e-3f) rt.SetHeight(len);
            else if (!vertical && MathF.Abs(size.X - len) > 1e-3f) rt.SetWidth(len);
        }

        var own = rt.Size;
        float room = (vertical ? own.Y : own.X) - padStart - padEnd - total;
        float at = padStart + MainAlign switch
        {
            LayoutAlign.Center => room / 2f,
            LayoutAlign.End => room,
            _ => 0f,
        };

        float crossStart = vertical ? PaddingLeft : PaddingTop, crossEnd = vertical ? PaddingRight : PaddingBottom;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.Rect == null) continue;
            var cr = c.Rect;
            var sz = cr.SizeDelta;
            // Children are laid out with their anchors meeting along the stack, so the size there is their length.
            if (vertical) sz.Y = MainLength(cr, true, ownBefore);
            else sz.X = MainLength(cr, false, ownBefore);
            float crossAnchor = CrossAlign switch { LayoutAlign.Start => 0f, LayoutAlign.End => 1f, _ => 0.5f };
            float crossOffset = CrossAlign switch
            {
                LayoutAlign.Start => crossStart,
                LayoutAlign.End => -crossEnd,
                _ => (crossStart - crossEnd) / 2f,
            };
            if (vertical)
            {
                if (CrossAlign == LayoutAlign.Stretch)
                {
                    cr.AnchorMin = new Vector2(0, 0);
                    cr.AnchorMax = new Vector2(1, 0);
                    sz.X = -(crossStart + crossEnd);
                }
                else
                {
                    cr.AnchorMin = cr.AnchorMax = new Vector2(crossAnchor, 0);
                }

                cr.Pivot = new Vector2(CrossAlign == LayoutAlign.Stretch ? 0.5f : crossAnchor, 0);
                cr.SizeDelta = sz;
                cr.AnchoredPosition = new Vector2(crossOffset, at);
                at += sz.Y + Spacing;
            }
            else
            {
                if (CrossAlign == LayoutAlign.Stretch)
                {
                    cr.AnchorMin = new Vector2(0, 0);
                    cr.AnchorMax = new Vector2(0, 1);
                    sz.Y = -(crossStart + crossEnd);
                }
                else
                {
                    cr.AnchorMin = cr.AnchorMax = new Vector2(0, crossAnchor);
                }

                cr.Pivot = new Vector2(0, CrossAlign == LayoutAlign.Stretch ? 0.5f : crossAnchor);
                cr.SizeDelta = sz;
                cr.AnchoredPosition = new Vector2(at, crossOffset);
                at += sz.X + Spacing;
            }
        }
    }
}
