using BenchmarkDotNet.Attributes;
using BriskPlugin.Data.Json;
using GameClient;
using Hearth.Platform;
using UI;

namespace Hearthlands.Bench;

/// <summary>
/// What a full zoo costs a headless frame: the grown archipelago with its camera and every animal kind at its
/// most (160 animals walking, grazing and flying), as a ratio to the same world without animals, measured in the
/// same run. The animals have been about for a minute first, so they are spread over every state.
/// dotnet run -c Release --project bench -- --filter '*ZooBench*' --inProcess
/// </summary>
[MemoryDiagnoser]
public class ZooBench
{
    private string _dir = "";
    private Engine _engine = null!;

    /// <summary>Animals at their most, for the benchmark's report.</summary>
    public int Animals { get; private set; }

    private void Boot(bool animals)
    {
        _dir = Directory.CreateTempSubdirectory("hearth-bench-").FullName;
        _engine = new Engine(new EngineOptions { DataDir = _dir, Backend = new HeadlessBackend(1280, 720) });
        _engine.Log.ConsoleLevel = LogLevel.Error;
        AnimalModels.Register(_engine);
        WorldMapScene? map = null;
        _engine.Scenes.Register("World", s =>
        {
            map = WorldMap.Build(s);
            CameraRig.Build(CameraSettings.Archipelago);
            new SceneObject("EffectController").AddBehaviour<EffectController>();
        });
        _engine.Scenes.LoadNow("World");
        _engine.Step();
        foreach (var area in map!.Areas)
        {
            foreach (var part in area.Details) part.InActiveMapLands(false);
        }

        new SceneObject("MapController").AddBehaviour(new MapController { _Areas = map.Areas.ToArray() });
        var zoo = new SceneObject("AnimalController").AddBehaviour<AnimalController>();
        _engine.Step();
        if (animals)
        {
            var rows = JToken.Parse(_engine.Resources.LoadText("AnimalData") ?? throw new InvalidOperationException("No AnimalData"))!.AsArray();
            foreach (var row in rows)
            {
                var data = new AnimalData(row);
                for (int i = 0; i < data.MaxAmount; i++) zoo.SpawnAnimal(data, false);
            }

            Animals = zoo.Animals.Count;
        }

        // A minute of life, so that walkers, grazers, resters and flyers are all about.
        _engine.StepSeconds(60f);
    }

    [GlobalSetup(Target = nameof(WorldWithoutAnimals))]
    public void SetupWorld() => Boot(animals: false);

    [GlobalSetup(Target = nameof(FullZoo))]
    public void SetupZoo() => Boot(animals: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public void WorldWithoutAnimals() => _engine.Step();

    [Benchmark]
    public void FullZoo() => _engine.Step();
}
