using System.Numerics;
using Hearth.Platform;
using Hearth.Testing;
using UI;

namespace Hearthlands.Tests.World;

/// <summary>
/// A world scene holding only the game's camera rig (camera, controller, orbit pivot, HUD layer), booted headless;
/// tests add animals and interface panels to it and play input through the driver in window pixels.
/// </summary>
internal sealed class CameraWorld : IDisposable
{
    private const string SceneName = "CameraTest";

    public CameraWorld(int width = 540, int height = 960, CameraSettings? settings = null)
    {
        Settings = settings ?? CameraSettings.Archipelago;
        Host = new HeadlessHost(e => e.Scenes.Register(SceneName, _ => CameraRig.Build(Settings)), SceneName, width: width, height: height);
        Host.Step();
    }

    public CameraSettings Settings { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public InputDriver Input => Host.Input;
    public CameraController Cam => CameraController.Ins;
    public Camera Lens => Cam.m_Camera!;
    public Vector3 Position => Cam.Transform.Position;

    /// <summary>An animal on the "Animal" layer, its tap shape a sphere around its object.</summary>
    public FakeAnimal AddAnimal(Vector3 at, string name = "Animal")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Layer = Layers.Define(CameraController.AnimalLayer);
        o.AddBehaviour(new SphereCollider { Radius = 1f });
        return o.AddBehaviour<FakeAnimal>();
    }

    /// <summary>Where the camera shows a world point, in window pixels.</summary>
    public Vector2 PixelOf(Vector3 world)
    {
        var p = Lens.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses the pointer at a pixel for exactly one frame (released on the next).</summary>
    public void PressOneFrame(Vector2 pixels)
    {
        Input.Raw.Pointer = pixels;
        Input.Raw.PointerDown = true;
        Host.Step();
    }

    public void Release()
    {
        Input.Raw.PointerDown = false;
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>An animal that counts the player's taps.</summary>
internal sealed class FakeAnimal : Behaviour, IAnimalInteract
{
    public int Played;

    public float ModelHeight => 1.5f;

    public void InteractWithPlayer() => Played++;
}
