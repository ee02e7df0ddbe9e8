using Hearth.Platform;

namespace UI;

/// <summary>
/// One area of the map, the home of one land: its parts in the order they are revealed (index = the land
/// piece's part number) and the neighbouring areas whose animals may wander over once both are fully grown.
/// </summary>
public sealed class AreaPart : Behaviour
{
    public MapArea Area;

    /// <summary>The area's parts, in reveal order.</summary>
    public PartDetail[] Details = Array.Empty<PartDetail>();

    /// <summary>Areas whose animals may walk into this one.</summary>
    public AreaPart[] neighborParts = Array.Empty<AreaPart>();

    protected override void Awake()
    {
        foreach (var d in Details) d.AreaPart = this;
    }

    /// <summary>
    /// The part itself when it is revealed, else the furthest revealed part before the first hidden one; null
    /// when not even the first part is revealed (the land is not unlocked).
    /// </summary>
    public PartDetail? GetHigherPart(int partID)
    {
        if ((uint)partID >= (uint)Details.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(partID), partID, $"{Area} has {Details.Length} parts");
        }

        if (Details[partID].IsUnlock) return Details[partID];
        PartDetail? last = null;
        foreach (var d in Details)
        {
            if (!d.IsUnlock) break;
            last = d;
        }

        return last;
    }

    /// <summary>Whether every part of the area has been revealed.</summary>
    public bool IsPartDetailAllUnLock()
    {
        foreach (var d in Details)
        {
            if (!d.IsUnlock) return false;
        }

        return true;
    }
}
