using System.Numerics;

namespace Hearth.Platform.Tests.Ui;

/// <summary>A headless engine on a temporary folder, with pointer helpers in reference units.</summary>
internal sealed class UiHost : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-ui-").FullName;

    public UiHost(int width = 540, int height = 960)
    {
        Backend = new HeadlessBackend(width, height);
        Engine = new Engine(new EngineOptions { DataDir = _dir, Backend = Backend });
        Input = new InputDriver(Engine);
    }

    /// <summary>The script input the tests press and move, frame by frame.</summary>
    public InputDriver Input { get; }
    public RawInput Raw => Input.Raw;

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }
    public UiRoot Ui => Engine.Ui;
    public DrawList Frame => Engine.LastFrame;

    /// <summary>A full-screen interface root object.</summary>
    public SceneObject Root(string name = "UI")
    {
        var o = UiRoot.NewObject(name);
        o.Rect!.Stretch();
        return o;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step();
    }

    public void MoveTo(Vector2 reference)
    {
        Raw.Pointer = Ui.ReferenceToScreen(reference);
        Step();
    }

    public void Down(Vector2 reference)
    {
        Raw.Pointer = Ui.ReferenceToScreen(reference);
        Raw.PointerDown = true;
        Step();
    }

    public void Up()
    {
        Raw.PointerDown = false;
        Step();
    }

    /// <summary>A press on one frame and a release on the next, as a script's tap does.</summary>
    public void Tap(Vector2 reference)
    {
        Down(reference);
        Up();
    }

    /// <summary>Press, move in steps to the end point, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Up();
    }

    public List<UiDrawCommand> CommandsOf(string path) => Frame.Ui.FindAll(c => c.Source == path);

    public void Dispose()
    {
        Engine.Dispose();
        Directory.Delete(_dir, true);
    }
}
