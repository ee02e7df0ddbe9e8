using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The world camera's controller: scripted glides, the zoom back out when the board returns, and where a world
/// position shows on the interface. The world holds no camera rig, so the glides have nothing to move and end
/// at once; positions are projected through the world's main camera when there is one.
/// </summary>
public class CameraController : Singleton<CameraController>
{
    /// <summary>Input is ignored while set; glides set it and clear it when they end, the guide sets it directly.</summary>
    public bool cameraLocked;

    /// <summary>The interface point over a world object, in reference units from the window's top left.</summary>
    public static Vector2 ToUIPosition(SceneObject target) => HasIns ? Ins.UiPointOf(target.Transform.Position) : Vector2.Zero;

    protected virtual Vector2 UiPointOf(Vector3 world)
    {
        var camera = Engine.World.MainCamera;
        if (camera == null) return Vector2.Zero;
        var p = camera.WorldToScreenPoint(world);
        return Engine.Ui.ScreenToReference(new Vector2(p.X, p.Y));
    }

    /// <summary>Zooms back out from a close-up; called whenever the main board shows its buttons again.</summary>
    public virtual void OutCamera() => cameraLocked = false;

    /// <summary>Photo mode: the camera orbits instead of panning. The photo screen switches it on and off.</summary>
    public bool CameraMode { get; set; }

    public void SwitchMode() => CameraMode = !CameraMode;

    /// <summary>Stops a running glide where it is; the lock stays as it was.</summary>
    public virtual void StopMoveCamera()
    {
    }
}
