using System.Globalization;
using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// One part of an area: a piece of ground that rises out of the sea, with its focus point, the zones where
/// animals appear and walk to, and numbered items (trees, houses…) that pop up one by one. At creation it sorts
/// its direct children by name and hides them all; the map then reveals them, at once when the game restores
/// what the player has, or with a glide and an animation when the player has just earned them.
/// </summary>
public sealed class PartDetail : Behaviour
{
    public const string SoundEarthQuake = "Sound/EarthQuack";
    public const string SoundTreeGrow = "Sound/TreeGrow";
    public const int LandFieldOfView = 50;

    private readonly Dictionary<int, SceneObject> _allMapItemsDic = new();
    private readonly List<SceneObject> _landObjs = new();
    private readonly List<SpawnPoint> _spawnPoints = new();
    private readonly List<SpawnPoint> _animalTargets = new();
    private readonly HashSet<int> _shownItems = new();
    private bool _isLandActive;
    private AreaPart? _areaPart;

    /// <summary>The point the camera glides to and markers stand on.</summary>
    public Transform? PartFocusCenter;

    /// <summary>How deep below its place a land object starts when it rises.</summary>
    public float offsetY = 6f;

    /// <summary>The part has been revealed.</summary>
    public bool IsUnlock => _isLandActive;

    /// <summary>The area this part belongs to; setting it hands the area to the part's zones too.</summary>
    public AreaPart? AreaPart
    {
        get => _areaPart;
        internal set
        {
            _areaPart = value;
            foreach (var s in _spawnPoints) s.AreaPart = value;
            foreach (var s in _animalTargets) s.AreaPart = value;
        }
    }

    public IReadOnlyList<SceneObject> LandObjects => _landObjs;
    public IReadOnlyDictionary<int, SceneObject> Items => _allMapItemsDic;
    public IReadOnlyList<SpawnPoint> SpawnPoints => _spawnPoints;
    public IReadOnlyList<SpawnPoint> AnimalTargets => _animalTargets;

    protected override void Awake() => SortChildren();

    /// <summary>Files every direct child by its name (first rule that matches wins), then hides it.</summary>
    private void SortChildren()
    {
        foreach (var child in GameObject.Children.ToArray())
        {
            string name = child.Name;
            if (name.Contains("Land", StringComparison.Ordinal))
            {
                _landObjs.Add(child);
            }
            else if (name.Contains("Focus", StringComparison.Ordinal))
            {
                PartFocusCenter = child.Transform;
            }
            else if (name.Contains("Spawn", StringComparison.Ordinal))
            {
                AddZone(child, _spawnPoints);
            }
            else if (name.Contains("Target", StringComparison.Ordinal))
            {
                AddZone(child, _animalTargets);
            }
            else
            {
                int cut = name.LastIndexOf('_');
                if (cut >= 0 && int.TryParse(name.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int number))
                {
                    _allMapItemsDic[number] = child;
                }
                else
                {
                    Debug.LogError($"Map item {child.Path} has no number after its last '_'");
                }
            }

            child.SetActive(false);
        }
    }

    private void AddZone(SceneObject child, List<SpawnPoint> list)
    {
        var zone = child.GetBehaviour<SpawnPoint>();
        if (zone == null) return;
        zone.AreaPart = _areaPart;
        list.Add(zone);
    }

    /// <summary>A random one of the part's spawn zones; null (logged) when it has none.</summary>
    public SpawnPoint? GetSpawnPoint()
    {
        if (_spawnPoints.Count == 0)
        {
            Debug.LogError($"Map part {GameObject.Path} has no spawn zone");
            return null;
        }

        return _spawnPoints[Dice.Index(_spawnPoints.Count)];
    }

    /// <summary>Reveals the part's ground, once: its move targets join the area, and the land shows or rises.</summary>
    public void InActiveMapLands(bool showByTween)
    {
        if (_isLandActive) return;
        _isLandActive = true;
        HandTargetsToAnimals();
        if (!showByTween)
        {
            foreach (var land in _landObjs) land.SetActive(true);
            return;
        }

        var focus = PartFocusCenter?.Position ?? Transform.Position;
        if (EffectController.HasIns) EffectController.Ins.ShowWaterPopEffect(focus);
        Glide(focus, () =>
        {
            Engine.World.MainCamera?.Transform.TweenShakePosition(4f, 1.5f, 10, 90f, false, true);
            PlaySound(SoundEarthQuake);
            foreach (var land in _landObjs) ShowObjByTween(land, true);
        });
    }

    private void HandTargetsToAnimals()
    {
        if (_animalTargets.Count == 0) return;
        if (!AnimalMoveTargets.HasIns || _areaPart == null)
        {
            Debug.LogError($"Map part {GameObject.Path} has no area or no move-target registry; its targets stay unused");
            return;
        }

        foreach (var t in _animalTargets) AnimalMoveTargets.Ins.AddNewTargetToArea(_areaPart, t);
    }

    /// <summary>
    /// Reveals items by number (the land first if it is still hidden). A number the part lacks is logged as
    /// "{number}not exit" and skipped; an item already revealed is not revealed again.
    /// </summary>
    public void InActiveMapItems(int[] itemInNumbers, bool showByTween)
    {
        if (!_isLandActive) InActiveMapLands(showByTween);
        var items = new List<SceneObject>();
        foreach (int n in itemInNumbers)
        {
            if (!_allMapItemsDic.TryGetValue(n, out var item))
            {
                Debug.LogError(n.ToString(CultureInfo.InvariantCulture) + "not exit");
                continue;
            }

            if (_shownItems.Add(n)) items.Add(item);
        }

        if (!showByTween)
        {
            foreach (var item in items) item.SetActive(true);
            return;
        }

        if (items.Count == 0) return;
        void Grow()
        {
            foreach (var item in items) ShowObjByTween(item, false);
        }

        // Without a world camera (a scene of the map alone) the items simply grow where they are.
        if (CameraController.HasIns) CameraController.Ins.MoveToArea(items, Grow);
        else Grow();
    }

    /// <summary>
    /// Plays a revealed object's appearance on a copy built from its template under "Map/…": land rises from
    /// offsetY below its place in 3 s, an item's pieces grow from nothing in 1 s. Then the copy goes and the
    /// scene object shows.
    /// </summary>
    public void ShowObjByTween(SceneObject item, bool isLand)
    {
        string path = GetItemPathUnderMap(item);
        if (!Engine.Resources.HasTemplate(path))
        {
            Debug.LogError($"No map template at {path}; it shows without its animation");
            item.SetActive(true);
            return;
        }

        var copy = Engine.Resources.Instantiate(path, GameObject);
        copy.Transform.LocalPosition = item.Transform.LocalPosition;
        copy.SetActive(true);
        void Finish()
        {
            if (!copy.IsDestroyed)
            {
                copy.SetActive(false);
                copy.Destroy();
            }

            item.SetActive(true);
        }

        if (isLand)
        {
            float y = copy.Transform.LocalPosition.Y;
            copy.Transform.TweenLocalMoveY(y, 3f).From(y - offsetY).SetEase(Ease.OutCirc).OnComplete(Finish);
            return;
        }

        PlaySound(SoundTreeGrow);
        if (copy.Children.Count == 0)
        {
            Finish();
            return;
        }

        foreach (var child in copy.Children)
        {
            child.Transform.TweenScale(child.Transform.LocalScale, 1f).From(Vector3.Zero).SetEase(Ease.OutBack).OnComplete(Finish);
        }
    }

    /// <summary>"Map/…/item": the names from the ancestor called "Map" down to the item.</summary>
    public static string GetItemPathUnderMap(SceneObject item)
    {
        var names = new List<string>();
        for (var o = item; o != null; o = o.Parent)
        {
            names.Add(o.Name);
            if (o.Name == WorldMap.RootName) break;
        }

        names.Reverse();
        return string.Join("/", names);
    }

    private static void Glide(Vector3 focus, Action onDone)
    {
        if (CameraController.HasIns) CameraController.Ins.MoveToArea(focus, onDone, LandFieldOfView);
        else onDone();
    }

    private static void PlaySound(string clip)
    {
        if (AudioManager.HasIns) AudioManager.Ins.sfxPlayer.Play(clip);
    }
}
