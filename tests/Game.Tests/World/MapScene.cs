using Hearth.Platform;
using Hearth.Testing;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>
/// The world map alone on a headless engine: the built archipelago and, unless asked not to, the world camera at
/// the map's home pose with the effect spawner, as the world scene has them.
/// </summary>
internal sealed class MapScene : IDisposable
{
    public const string SceneName = "World";

    /// <param name="dice">
    /// Every dice roll of the run, from before the first frame on: the birds and clouds of the sky take their first
    /// rolls as the scene starts, and a run whose dice are seeded only later is not the same run twice.
    /// </param>
    public MapScene(bool camera = true, Random? dice = null)
    {
        Host = new HeadlessHost(boot: e =>
        {
            if (dice != null) FakeClock.In(e).Dice = dice.NextDouble;
            Register(e, camera);
        }, scene: SceneName);
        Host.Step();
    }

    private void Register(Engine e, bool camera) =>
        e.Scenes.Register(SceneName, s =>
        {
            World = WorldMap.Build(s);
            if (camera)
            {
                EffectTemplates.Register(e.Resources);
                Camera = CameraRig.Build(CameraSettings.Archipelago with { HomeHeight = WorldLayout.HomeCameraPosition.Y });
                new SceneObject("EffectController").AddBehaviour<EffectController>();
            }
            else
            {
                var cam = new SceneObject("Main Camera");
                cam.Transform.LocalPosition = WorldLayout.HomeCameraPosition;
                cam.Transform.LocalRotation = WorldLayout.HomeCameraRotation;
                cam.AddBehaviour<Hearth.Platform.Camera>().FieldOfView = WorldLayout.HomeFieldOfView;
            }
        });

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public WorldMapScene World { get; private set; } = null!;
    public CameraController? Camera { get; private set; }

    public AreaPart Area(int area) => World.Areas[area];
    public PartDetail Part(int area, int part) => World.Areas[area].Details[part];

    public IEnumerable<string> Errors => Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>The one-shot effects of that name in the scene now.</summary>
    public List<SceneObject> Effects(string name) => Engine.Scenes.ActiveScene.Roots.Where(r => r.Name == name && !r.IsDestroyed).ToList();

    /// <summary>Copies under a part of one of its objects (the rising or growing ones).</summary>
    public static List<SceneObject> Copies(PartDetail part, SceneObject of) =>
        part.GameObject.Children.Where(c => c.Name == of.Name && c != of && !c.IsDestroyed).ToList();

    public void Dispose() => Host.Dispose();
}
