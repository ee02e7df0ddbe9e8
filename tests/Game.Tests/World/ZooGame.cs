using System.Globalization;
using System.Numerics;
using BriskPlugin.Data.Json;
using GameClient;
using Hearth.Platform;
using Hearth.Testing;
using Hearthlands.Tests.Content;
using Hearthlands.Tests.Ui;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>
/// The real game booted headless on a prepared save (lands unlocked at a level, animals owned), as a player
/// reaches it after the loading screen. Taps go through the input path in window pixels.
/// </summary>
internal sealed class ZooGame : IDisposable
{
    public const string GameData = """{"IsGuideDone": true, "TotalCoin": "100000000000", "TotalLove": "0", "TotalPower": 30, "TotalDiamond": 12}""";

    public ZooGame(IReadOnlyDictionary<string, string> saved, Action<Engine>? prepare = null, string dataJson = GameData,
        string? dataDir = null, int width = 540, int height = 960)
    {
        Game = new GameScene(dataJson, saved, prepare, dataDir, width, height);
    }

    public GameScene Game { get; }
    public HeadlessHost Host => Game.Host;
    public Engine Engine => Game.Engine;
    public AnimalController Animals => AnimalController.Ins;
    public CameraController Camera => CameraController.Ins;

    /// <summary>
    /// A save with the given lands unlocked at a level and evolve level, and the given animals owned; the daily
    /// sign-in already done today, so no dialog covers the world.
    /// </summary>
    public static Dictionary<string, string> Save(IEnumerable<int> lands, int level, int evolve, IReadOnlyDictionary<int, int> animals)
    {
        var landJson = new JObject();
        foreach (int id in lands)
        {
            landJson[id.ToString(CultureInfo.InvariantCulture)] = new JObject { ["IsUnlock"] = true, ["Level"] = level, ["EvolveLevel"] = evolve };
        }

        var animalJson = new JObject();
        foreach (var (id, amount) in animals) animalJson[id.ToString(CultureInfo.InvariantCulture)] = new JObject { ["Amount"] = amount };
        return new Dictionary<string, string>
        {
            [LandMod.LandKey] = landJson.ToString(),
            [LandMod.AnimalKey] = animalJson.ToString(),
            ["LastSignTime"] = "4102444800",
        };
    }

    /// <summary>Every kind of the given lands at its most.</summary>
    public static Dictionary<int, int> FullZoo(IEnumerable<int> lands)
    {
        var set = lands.ToHashSet();
        var all = Repo.Table("AnimalData").AsArray();
        var zoo = new Dictionary<int, int>();
        foreach (var row in all)
        {
            if (set.Contains(row["LandID"].AsInt())) zoo[row["AnimalID"].AsInt()] = row["MaxAmount"].AsInt();
        }

        return zoo;
    }

    public List<AnimalAI> Of(int animalId) => Animals.Animals.Where(a => a.GetBehaviour<AnimalModel>()!.Kind.Id == animalId).ToList();

    /// <summary>Where the camera shows a world point, in window pixels.</summary>
    public Vector2 PixelOf(Vector3 world)
    {
        var p = Engine.World.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of an animal's tap shape on the screen.</summary>
    public Vector2 PixelOf(AnimalAI animal)
    {
        var box = animal.GetBehaviour<BoxCollider>()!;
        return PixelOf(animal.Transform.TransformPoint(box.Center));
    }

    /// <summary>Whether a pixel lies in the window, clear of every interface element.</summary>
    public bool InTheOpen(Vector2 pixel)
    {
        var size = Engine.Backend.ScreenSize;
        return pixel.X > 20 && pixel.Y > 20 && pixel.X < size.X - 20 && pixel.Y < size.Y - 20 && !Engine.Ui.IsOverUi(pixel);
    }

    /// <summary>Presses the pointer at a pixel for one frame and releases it on the next.</summary>
    public void TapPixel(Vector2 pixel) => Host.Input.TapPixels(pixel);

    public void Dispose() => Game.Dispose();
}
