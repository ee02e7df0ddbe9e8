using GameClient;
using Hearth.Platform;

namespace Hearthlands.Tests.Core;

/// <summary>A headless engine on a fresh data folder, with the game's shipped resources.</summary>
public sealed class TempEngine : IDisposable
{
    public TempEngine(string? dataDir = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("hearth-save-").FullName;
        Engine = new Engine(new EngineOptions { DataDir = DataDir });
    }

    public Engine Engine { get; private set; }

    public string DataDir { get; }

    public string StoreFile => Engine.Prefs.FilePath;

    /// <summary>Quits and starts a new engine on the same folder, as the next run of the game would.</summary>
    public void Restart()
    {
        Engine.Dispose();
        Engine = new Engine(new EngineOptions { DataDir = DataDir });
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
