using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The world's map: turns the land pieces the player has earned into revealed parts of the archipelago. When the
/// map starts it restores every piece of the unlocked lands at once; a piece earned later rises with its glide.
/// </summary>
public class MapController : Singleton<MapController>
{
    /// <summary>The scene's areas, one per land.</summary>
    public AreaPart[] _Areas = Array.Empty<AreaPart>();

    private readonly Dictionary<MapArea, AreaPart> _areaPartsDic = new();

    protected override void Awake()
    {
        foreach (var area in _Areas) _areaPartsDic[area.Area] = area;
    }

    protected override void Start()
    {
        if (LandMod.HasIns) InitMapView(LandMod.Ins.GetAllLandPieces());
    }

    /// <summary>Shows what the player already has, at once: no glide, no sound, no effect.</summary>
    public void InitMapView(IEnumerable<LandPiece> pieces)
    {
        foreach (var piece in pieces) GenerateMapPiece(piece, false);
    }

    /// <summary>
    /// Has each island piece merge ahead, on a worker, what <see cref="InitMapView"/> will reveal of it once the world starts:
    /// its ground, and the items the pieces name. The world's first frame then draws the islands merged.
    /// </summary>
    public void MergeAhead(IEnumerable<LandPiece> pieces)
    {
        var shows = new Dictionary<PartDetail, HashSet<SceneObject>>();
        foreach (var piece in pieces)
        {
            // What the map lacks is logged when the map starts; here it is only left out.
            var area = GetAreaPartByID((MapArea)piece.LandArea);
            if (area == null || (uint)piece.LandPart >= (uint)area.Details.Length) continue;
            var part = area.Details[piece.LandPart];
            if (!shows.TryGetValue(part, out var show)) shows[part] = show = new HashSet<SceneObject>();
            // Items come with their part's ground.
            show.UnionWith(part.LandObjects);
            foreach (int n in piece.LandItem ?? [])
            {
                if (part.Items.TryGetValue(n, out var item)) show.Add(item);
            }
        }

        foreach (var (part, show) in shows) part.GetBehaviour<PartBatch>()?.MergeAhead(show);
    }

    /// <summary>
    /// Reveals a piece: a part's ground, or some of its items. With <paramref name="showByTween"/> the camera
    /// glides there and the piece rises or grows; without, it simply appears.
    /// </summary>
    public virtual void GenerateMapPiece(LandPiece piece, bool showByTween)
    {
        var part = GetPart((MapArea)piece.LandArea, piece.LandPart);
        if (part == null) return;
        if (piece.LandItem != null) part.InActiveMapItems(piece.LandItem, showByTween);
        else part.InActiveMapLands(showByTween);
    }

    /// <summary>The area of a land; null when the map has none for it.</summary>
    public AreaPart? GetAreaPartByID(MapArea area) => _areaPartsDic.GetValueOrDefault(area);

    /// <summary>The point of a land's part that the camera glides to and markers stand on.</summary>
    public Transform? GetMapLandFocusPart(MapArea area, int partIndex) => GetPart(area, partIndex)?.PartFocusCenter;

    /// <summary>The part itself when revealed, else the furthest revealed part of the area.</summary>
    public PartDetail? GetHigherPart(MapArea area, int partIndex) => GetAreaPartByID(area)?.GetHigherPart(partIndex);

    // The tables and the scene are made for each other; a piece the map lacks is logged and left out rather
    // than taking the purchase that earned it down with it.
    private PartDetail? GetPart(MapArea area, int partIndex)
    {
        if (!_areaPartsDic.TryGetValue(area, out var areaPart))
        {
            Debug.LogError($"The map has no area for land {(int)area}");
            return null;
        }

        if ((uint)partIndex >= (uint)areaPart.Details.Length)
        {
            Debug.LogError($"{area} has no part {partIndex}");
            return null;
        }

        return areaPart.Details[partIndex];
    }
}
