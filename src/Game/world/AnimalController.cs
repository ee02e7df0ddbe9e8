using System.Collections;
using System.Globalization;
using System.Numerics;
using GameClient;
using Hearth.Platform;
using UI.Guide;

namespace UI;

/// <summary>
/// The world's animals: one model per animal the player owns, on its own part of its land. At start every owned
/// animal appears at once, wherever its land lets it wander; a bought one is born at a spawn zone, with the camera
/// gliding there and the born effect. The controller also keeps the world's two gift boxes, which the tutorial
/// shows.
/// </summary>
public class AnimalController : Singleton<AnimalController>
{
    /// <summary>The field of view the camera glides in at to watch a bought animal being born.</summary>
    public const int BuyFieldOfView = 20;

    private readonly List<(AnimalData Data, bool FromBuy)> _spawned = new();
    private readonly List<AnimalAI> _animals = new();

    /// <summary>The gift box with the coin reward.</summary>
    public GiftBox? giftBox;

    /// <summary>The gift box with the love reward.</summary>
    public GiftBox? loveBox;

    /// <summary>Every animal asked for in this run, in order, with whether it was just bought.</summary>
    public IReadOnlyList<(AnimalData Data, bool FromBuy)> Spawned => _spawned;

    /// <summary>Every animal model in the world, in the order they were made.</summary>
    public IReadOnlyList<AnimalAI> Animals => _animals;

    public Vector3 GiftBoxPos => giftBox != null ? giftBox.Transform.Position : Vector3.Zero;

    public Vector3 LoveBoxPos => loveBox != null ? loveBox.Transform.Position : Vector3.Zero;

    /// <summary>Shows the coin box at the end of the frame.</summary>
    public void ShowGiftBox() => AtEndOfFrame(() => giftBox?.ShowThis());

    /// <summary>Shows the love box at the end of the frame.</summary>
    public void ShowLoveBox() => AtEndOfFrame(() => loveBox?.ShowThis());

    // At the end of the first frame: the lands have loaded and the map has revealed what they hold.
    protected override void Start() => AtEndOfFrame(InitAnimal);

    /// <summary>
    /// Every owned animal of every unlocked land, each without a glide: at once, or, where the scene builds within
    /// a frame budget (the window), a budget's worth a frame, so a whole zoo comes in without stopping the game.
    /// </summary>
    public void InitAnimal()
    {
        if (!LandMod.HasIns) return;
        // What the player owns now: an animal bought while the zoo comes in is spawned by its purchase.
        var owned = LandMod.Ins.GetAllAnimal().Select(info => (info.Data, info.Amount)).ToList();
        if (Engine.Scenes.BuildBudgetMs != null && IsActiveAndEnabled)
        {
            StartRoutine(SpawnSpread(owned));
            return;
        }

        foreach (var (data, amount) in owned)
        {
            for (int i = 0; i < amount; i++) SpawnAnimal(data, false);
        }
    }

    // The frame's build budget is shared with the world's other work spread over frames (its parts merging), so
    // together they keep within it; each frame brings in at least one animal, from the end of the second frame
    // after the world's first (which starts everything in it; the next one opens the board and first draws the
    // world). The islands go first: merged, they are what the window keeps drawn between frames, and until then
    // the frames draw the whole world afresh, with no time to spare. The animals come once the islands have merged
    // (or a little later at the most), at the end of a frame.
    private IEnumerator SpawnSpread(List<(AnimalData Data, int Amount)> owned)
    {
        var scenes = Engine.Scenes;
        yield return null;
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        var batches = PartBatches();
        for (int i = 0; i < MostFramesForIslands && batches.Any(b => b.IsMerging); i++) yield return WaitForEndOfFrame.Instance;
        bool first = true;
        foreach (var (data, amount) in owned)
        {
            for (int i = 0; i < amount; i++)
            {
                if (!first && !scenes.HasBuildTime) yield return WaitForEndOfFrame.Instance;
                first = false;
                long started = FrameProfile.Now;
                SpawnAnimal(data, false);
                scenes.SpendBuildTime(started);
            }
        }
    }

    /// <summary>The longest the zoo waits for the islands to merge before it comes in anyway.</summary>
    private const int MostFramesForIslands = 20;

    private static List<PartBatch> PartBatches()
    {
        var batches = new List<PartBatch>();
        if (!MapController.HasIns) return batches;
        foreach (var area in MapController.Ins._Areas)
        {
            foreach (var part in area.Details)
            {
                if (part.GetBehaviour<PartBatch>() is { } batch) batches.Add(batch);
            }
        }

        return batches;
    }

    /// <summary>
    /// Puts one animal of a kind on its land: on its own part if revealed, else the furthest revealed part of the
    /// land. A purchase glides the camera to the spawn zone with the born effect there, and the animal appears
    /// when the glide ends; otherwise it appears at once somewhere it may wander.
    /// </summary>
    public virtual void SpawnAnimal(AnimalData data, bool fromBuy)
    {
        _spawned.Add((data, fromBuy));
        var part = GetHigherPart(data.LandID, data.PartID);
        if (part == null)
        {
            Debug.LogError($"AnimalController.SpawnAnimal: land {data.LandID} has no revealed part for animal {data.AnimalID}");
            return;
        }

        var spawn = part.GetSpawnPoint();
        if (spawn == null) return;
        var target = AnimalMoveTargets.HasIns ? AnimalMoveTargets.Ins.GetAnimalMoveTarget((MapArea)data.LandID) : null;
        var first = target != null ? target.GetRandomSpawnPoint() : spawn.GetRandomSpawnPoint();
        if (!fromBuy)
        {
            Create(data, part, spawn, first, false);
            return;
        }

        var centre = spawn.Transform.Position;
        if (EffectController.HasIns) EffectController.Ins.ShowAnimalBornEffect(centre);
        if (CameraController.HasIns) CameraController.Ins.MoveToArea(centre, () => Create(data, part, spawn, first, true), BuyFieldOfView);
        else Create(data, part, spawn, first, true);
    }

    private void Create(AnimalData data, PartDetail part, SpawnPoint spawn, Vector3 first, bool fromBuy)
    {
        if (part.IsDestroyed) return;
        string path = AnimalModels.PathPrefix + data.AnimalID.ToString(CultureInfo.InvariantCulture);
        if (!Engine.Resources.HasTemplate(path))
        {
            Debug.LogError($"AnimalController.SpawnAnimal: no animal template at {path}");
            return;
        }

        long t = FrameProfile.Now;
        var model = Engine.Resources.Instantiate(path, part.GameObject);
        Engine.Profile?.Add("Spawn", "instantiate", t);
        var animal = model.GetBehaviour<AnimalAI>();
        if (animal == null)
        {
            Debug.LogError($"AnimalController.SpawnAnimal: the template {path} has no {nameof(AnimalAI)}");
            model.Destroy();
            return;
        }

        _animals.Add(animal);
        t = FrameProfile.Now;
        animal.InitFirstPosition(spawn, first, fromBuy);
        Engine.Profile?.Add("Spawn", "first position", t);
        if (!GameData.IsGuideDone && GuideMod.GuideAnimal == null) GuideMod.GuideAnimal = animal;
    }

    /// <summary>The animal's own part when it is revealed, else the furthest revealed part of its land.</summary>
    private static PartDetail? GetHigherPart(int landId, int partId)
    {
        var area = MapController.HasIns ? MapController.Ins.GetAreaPartByID((MapArea)landId) : null;
        if (area == null) return null;
        if ((uint)partId >= (uint)area.Details.Length)
        {
            Debug.LogError($"AnimalController.SpawnAnimal: {area.Area} has no part {partId}");
            return null;
        }

        return MapController.Ins.GetHigherPart((MapArea)landId, partId);
    }

    private void AtEndOfFrame(Action action)
    {
        if (IsActiveAndEnabled) StartRoutine(EndOfFrame(action));
        else action();
    }

    private static IEnumerator EndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }
}
