using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>Lets an element span the game area instead of the safe area on the sides it is told to.</summary>
public sealed class FullScreen : Behaviour
{
    public bool ExtendToTop, ExtendToBottom, ExtendToLeft, ExtendToRight;
    private Vector2 _lastParentSize = new(-1, -1);

    protected override void OnEnable() => Fit();

    protected override void LateUpdate()
    {
        var p = GameObject.Parent?.Rect;
        if (p != null && p.Size != _lastParentSize) Fit();
    }

    public void Fit()
    {
        var fit = ScreenFit.Ins;
        var parent = GameObject.Parent;
        if (fit?.GameArea?.Rect == null || parent?.Rect == null || GameObject.Rect == null) return;
        _lastParentSize = parent.Rect.Size;
        var area = fit.GameArea.Rect.WorldRect;
        var r = area;
        if (fit.SafeArea?.Rect is { } safeRect)
        {
            var s = safeRect.WorldRect;
            float left = ExtendToLeft ? area.X : s.X, right = ExtendToRight ? area.Right : s.Right;
            float top = ExtendToTop ? area.Y : s.Y, bottom = ExtendToBottom ? area.Bottom : s.Bottom;
            r = new RectF(left, top, right - left, bottom - top);
        }

        // Into the parent's own units: its drawn rectangle over its layout rectangle is its total scale.
        var pw = parent.Rect.WorldRect;
        var pl = parent.Rect.LocalRect;
        float kx = pl.W > 0 ? pw.W / pl.W : 1, ky = pl.H > 0 ? pw.H / pl.H : 1;
        var rt = GameObject.Rect;
        rt.Anchor(0, 0);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2((r.Center.X - pw.X) / kx, (r.Center.Y - pw.Y) / ky);
        rt.SizeDelta = new Vector2(r.W / kx, r.H / ky);
    }
}
