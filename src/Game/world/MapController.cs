using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The world's map: turns the land pieces the player has earned into revealed parts of the archipelago. The map
/// has no areas to reveal, so it keeps each piece it is asked for, in order, and logs it.
/// </summary>
public class MapController : Singleton<MapController>
{
    private readonly List<(LandPiece Piece, bool ShowByTween)> _asked = new();

    /// <summary>Every piece asked for in this run, in order, with whether it was to rise with its animation.</summary>
    public IReadOnlyList<(LandPiece Piece, bool ShowByTween)> Asked => _asked;

    /// <summary>Reveals a piece: at once at start-up, with the rise when the player has just earned it.</summary>
    public virtual void GenerateMapPiece(LandPiece piece, bool showByTween)
    {
        _asked.Add((piece, showByTween));
        Debug.Log($"MapController.GenerateMapPiece: {piece}{(showByTween ? ", rising" : "")}");
    }
}
