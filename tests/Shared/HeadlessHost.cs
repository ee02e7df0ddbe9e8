using System.Numerics;
using Hearth.Platform;

namespace Hearth.Testing;

/// <summary>
/// A headless engine on a fresh temporary data folder, for scene tests: boot (optionally into a registered scene),
/// step frames or seconds, tap elements by their path of object names as a player would, read what they show.
/// Disposing quits the engine and deletes the folder.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDir;
    private readonly Action<Engine>? _boot;
    private readonly int _width;
    private readonly int _height;

    /// <param name="boot">Registers what the run needs (scenes, templates) before the first frame.</param>
    /// <param name="scene">A registered scene to load and activate before returning.</param>
    /// <param name="dataDir">An existing data folder to reuse (kept on dispose); a fresh one when null.</param>
    public HeadlessHost(Action<Engine>? boot = null, string? scene = null, string? dataDir = null, int width = 540, int height = 960)
    {
        _boot = boot;
        _width = width;
        _height = height;
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("hearth-test-").FullName;
        Engine = Start(scene);
    }

    public string DataDir { get; }
    public Engine Engine { get; private set; }
    public HeadlessBackend Backend => (HeadlessBackend)Engine.Backend;
    public InputDriver Input { get; private set; } = null!;

    private Engine Start(string? scene)
    {
        var e = new Engine(new EngineOptions { DataDir = DataDir, Backend = new HeadlessBackend(_width, _height) });
        Input = new InputDriver(e);
        _boot?.Invoke(e);
        if (scene != null) e.Scenes.LoadNow(scene);
        return e;
    }

    /// <summary>Quits the engine as the player closing the game would, and starts a new one on the same data folder.</summary>
    public Engine Restart(string? scene = null)
    {
        Engine.Dispose();
        Engine = Start(scene);
        return Engine;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step();
    }

    public void StepSeconds(float seconds) => Engine.StepSeconds(seconds);

    public SceneObject? TryFind(string path) => Engine.Scenes.Find(path);

    public SceneObject Find(string path) => TryFind(path) ?? throw new InvalidOperationException($"No object at {path}");

    /// <summary>Taps the middle of the element at the path (press one frame, release the next).</summary>
    public void Tap(string path) => Input.TapOn(Find(path));

    /// <summary>Taps a point of the 1080×1920 reference layout.</summary>
    public void TapAt(float x, float y) => Input.TapReference(new Vector2(x, y));

    public void Drag(Vector2 from, Vector2 to, float seconds) => Input.DragReference(from, to, seconds);

    public void PressKey(Key key) => Input.PressKey(key);

    /// <summary>What the element (and its children) showed as text in the last frame, joined by a space.</summary>
    public string TextOf(string path) => string.Join(" ", InputDriver.TextsShownBy(Find(path)));

    public IReadOnlyList<string> TextsOf(string path) => InputDriver.TextsShownBy(Find(path));

    public void Dispose()
    {
        Engine.Dispose();
        if (!_ownsDir) return;
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
