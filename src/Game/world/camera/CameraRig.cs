using Hearth.Platform;

namespace UI;

/// <summary>
/// Builds the world scene's camera: the main camera with its controller at the home pose, the photo mode's orbit
/// pivot, the HUD layer for the markers over the world, and the link to the interface's mapping.
/// </summary>
public static class CameraRig
{
    public static CameraController Build(CameraSettings s)
    {
        var engine = Engine.Require();
        if (!engine.Resources.HasTemplate(FocusAnimal.Template)) engine.Resources.RegisterTemplate(FocusAnimal.Template, FocusAnimal.Build);

        var pivot = new SceneObject("CameraTarget");
        pivot.Transform.Position = s.HomeLookAt;

        // The pose is set before the controller comes, which takes it as home.
        var o = new SceneObject("CameraController");
        o.Transform.Position = s.HomePosition;
        o.Transform.Rotation = s.HomeRotation;
        var cam = o.AddBehaviour<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = s.HomeFieldOfView;
        cam.Near = s.Near;
        cam.Far = s.Far;
        var c = o.AddBehaviour<CameraController>();
        c.useMouse = s.UseMouse;
        c.scaleFactor = s.ScaleFactor;
        c.minFieldOfView = s.MinFieldOfView;
        c.maxFieldOfView = s.MaxFieldOfView;
        (c.xMin, c.xMax, c.zMin, c.zMax) = (s.XMin, s.XMax, s.ZMin, s.ZMax);
        c.cameraFocusOffset = s.CameraFocusOffset;
        c.target = pivot.Transform;
        c.distance = s.OrbitDistance;
        (c.yMinLimit, c.yMaxLimit) = (s.OrbitPitchMin, s.OrbitPitchMax);
        (c.xSpeed, c.ySpeed) = (s.OrbitSpeed, s.OrbitSpeed);

        new SceneObject("UICamera").AddBehaviour<UICamera>()._uiCamera = engine.Ui;

        // Over the whole window, bars included, as the world is drawn; under the screens.
        var hud = UiRoot.NewObject("HUD");
        hud.Rect!.Stretch();
        hud.AddBehaviour(new Canvas { SortOrder = UIHUD.SortOrder });
        hud.AddBehaviour<UIHUD>();
        return c;
    }
}
