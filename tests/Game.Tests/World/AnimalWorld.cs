using Hearth.Platform;
using Hearthlands.Tests.Core;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>A headless engine with the animal templates and the game's sounds registered, on a fresh folder.</summary>
public sealed class AnimalWorld : IDisposable
{
    private readonly TempEngine _temp = new();

    public AnimalWorld()
    {
        Engine.Log.ConsoleLevel = LogLevel.Error;
        Models = AnimalModels.Register(Engine);
        Synth.RegisterAll(Engine.Resources);
        Engine.Step();
    }

    public Engine Engine => _temp.Engine;
    public AnimalModels Models { get; }

    public SceneObject Spawn(int id)
    {
        var a = Engine.Resources.Instantiate(AnimalModels.PathPrefix + id);
        Engine.Step();
        return a;
    }

    public void Dispose() => _temp.Dispose();
}
