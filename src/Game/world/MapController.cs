using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>The world's map. It is built elsewhere; until it is attached, GenerateMapPiece only logs.</summary>
public class MapController
{
    /// <summary>What builds a land piece in the world (piece, with the rise animation).</summary>
    public static Action<LandPiece, bool>? GenerateMapPieceHandler { get; set; }

    public static void GenerateMapPiece(LandPiece piece, bool showByTween)
    {
        if (GenerateMapPieceHandler == null) Debug.Log($"MapController.GenerateMapPiece: no map attached ({piece})");
        else GenerateMapPieceHandler(piece, showByTween);
    }
}
