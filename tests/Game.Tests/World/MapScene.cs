using System.Numerics;
using Hearth.Platform;
using Hearth.Testing;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>
/// The world map alone on a headless engine: the built archipelago, a main camera at the home pose, and, when
/// asked, stand-ins for the world camera's glides and the effect spawner placed in the scene.
/// </summary>
internal sealed class MapScene : IDisposable
{
    public const string SceneName = "World";

    public MapScene(bool fakes = true)
    {
        Host = new HeadlessHost(boot: e => e.Scenes.Register(SceneName, s =>
        {
            World = WorldMap.Build(s);
            var cam = new SceneObject("Main Camera");
            cam.Transform.LocalPosition = WorldLayout.HomeCameraPosition;
            cam.Transform.LocalRotation = WorldLayout.HomeCameraRotation;
            cam.AddBehaviour<Camera>().FieldOfView = WorldLayout.HomeFieldOfView;
            if (fakes)
            {
                var stage = new SceneObject("Stage");
                Glides = stage.AddBehaviour<FakeMapCamera>();
                Effects = stage.AddBehaviour<FakeMapEffects>();
            }
        }), scene: SceneName);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public WorldMapScene World { get; private set; } = null!;
    public FakeMapCamera? Glides { get; private set; }
    public FakeMapEffects? Effects { get; private set; }

    public AreaPart Area(int area) => World.Areas[area];
    public PartDetail Part(int area, int part) => World.Areas[area].Details[part];

    public IEnumerable<string> Errors => Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => Host.Dispose();
}

/// <summary>Stands in for the world camera: records each glide and finishes it when told (or at once).</summary>
internal sealed class FakeMapCamera : Behaviour, IMapCamera
{
    public readonly List<(long Frame, Vector3 Target, float FieldOfView, Action? Done)> PointGlides = new();
    public readonly List<(long Frame, IReadOnlyList<SceneObject> Objects, Action? Done)> ListGlides = new();

    /// <summary>Finish every glide the moment it starts.</summary>
    public bool Instant { get; set; }

    public void MoveToArea(Vector3 targetPos, Action? onDone, float defaultFieldView)
    {
        PointGlides.Add((Engine.Time.FrameCount, targetPos, defaultFieldView, onDone));
        if (Instant) onDone?.Invoke();
    }

    public void MoveToArea(IReadOnlyList<SceneObject> objs, Action? onDone)
    {
        ListGlides.Add((Engine.Time.FrameCount, objs, onDone));
        if (Instant) onDone?.Invoke();
    }

    /// <summary>Ends every recorded glide, as the real camera does after its 1.7 s.</summary>
    public void FinishAll()
    {
        foreach (var g in PointGlides) g.Done?.Invoke();
        foreach (var g in ListGlides) g.Done?.Invoke();
    }
}

internal sealed class FakeMapEffects : Behaviour, IMapEffects
{
    public readonly List<Vector3> WaterPops = new();

    public void ShowWaterPopEffect(Vector3 pos) => WaterPops.Add(pos);
}
