using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>An image that can be put back at its designed size.</summary>
public sealed class RawImagePot : Image
{
    public Vector2 OriginSize = new(100, 100);

    public void SetOriginSize()
    {
        var r = GameObject.Rect!;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = OriginSize;
    }
}
