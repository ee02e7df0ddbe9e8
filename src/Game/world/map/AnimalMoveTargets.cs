using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Where the animals of each area may walk: the "Target…" zones of its revealed parts, filled as parts rise.
/// An animal of a fully grown land may also head for the zones of a fully grown neighbour.
/// </summary>
public sealed class AnimalMoveTargets : Singleton<AnimalMoveTargets>
{
    private readonly Dictionary<AreaPart, List<SpawnPoint>> _areaPartsTargetsDic = new();

    /// <summary>Adds a revealed zone to its area's list.</summary>
    public void AddNewTargetToArea(AreaPart part, SpawnPoint point)
    {
        if (!_areaPartsTargetsDic.TryGetValue(part, out var list))
        {
            list = new List<SpawnPoint>();
            _areaPartsTargetsDic[part] = list;
        }

        list.Add(point);
    }

    /// <summary>The zones an area holds so far (empty when none of its parts is revealed).</summary>
    public IReadOnlyList<SpawnPoint> TargetsOf(AreaPart part) =>
        _areaPartsTargetsDic.TryGetValue(part, out var list) ? list : Array.Empty<SpawnPoint>();

    /// <summary>A random zone for an animal of the area, or null (logged) when there is none.</summary>
    public SpawnPoint? GetAnimalMoveTarget(MapArea area)
    {
        var candidates = new List<SpawnPoint>();
        AreaPart? own = null;
        foreach (var (part, list) in _areaPartsTargetsDic)
        {
            if (part.Area != area) continue;
            own = part;
            candidates.AddRange(list);
        }

        if (own != null && own.IsPartDetailAllUnLock())
        {
            foreach (var neighbor in own.neighborParts)
            {
                if (neighbor == null || !neighbor.IsPartDetailAllUnLock()) continue;
                candidates.AddRange(TargetsOf(neighbor));
            }
        }

        return GetRandomTarget(candidates);
    }

    /// <summary>A uniformly random zone of the list; an empty list logs "NO Move Targets" and gives none.</summary>
    public SpawnPoint? GetRandomTarget(List<SpawnPoint> list)
    {
        if (list.Count == 0)
        {
            Debug.LogError("NO Move Targets");
            return null;
        }

        return list[Dice.Index(list.Count)];
    }
}
