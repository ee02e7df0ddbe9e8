using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The layer of the markers that float over the world (gift buttons, land bars, unlock button, jump texts). It
/// covers the whole window, under the screens, and is hidden while photo mode is on.
/// </summary>
public sealed class UIHUD : Singleton<UIHUD>
{
    /// <summary>The draw order of the layer: under the screen stack's, over nothing.</summary>
    public const int SortOrder = -10;

    /// <summary>
    /// Moves an interface element so that its pivot lies at a point of <see cref="CameraController.ToUIPosition(Vector3)"/>,
    /// whatever its parent, anchors and the scales above it. Its own local offset (a bob, a rise) stays on top.
    /// </summary>
    public static void Place(SceneObject marker, Vector2 uiPoint)
    {
        var rect = marker.Rect ?? throw new ArgumentException($"{marker.Path} is not an interface element", nameof(marker));
        float sx = 1f, sy = 1f;
        for (var p = marker.Parent; p?.Rect != null; p = p.Parent)
        {
            sx *= p.Transform.LocalScale.X;
            sy *= p.Transform.LocalScale.Y;
        }

        // A collapsed parent draws its children in one spot; there is nowhere to move them.
        if (sx == 0f || sy == 0f) return;
        var drawn = rect.WorldRect;
        var pivot = new Vector2(drawn.X + drawn.W * rect.Pivot.X, drawn.Y + drawn.H * rect.Pivot.Y);
        var lp = marker.Transform.LocalPosition;
        var want = uiPoint + new Vector2(lp.X * sx, lp.Y * sy);
        rect.AnchoredPosition += new Vector2((want.X - pivot.X) / sx, (want.Y - pivot.Y) / sy);
    }
}
