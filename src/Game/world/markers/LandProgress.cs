using System.Numerics;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Puts a land's earning bar on the world's HUD once the land shows, and keeps it over the land: it follows the
/// land every frame and grows smaller as the view widens (it never grows past half again its size).
/// </summary>
public sealed class LandProgress : Behaviour
{
    public const string Template = "UI/LandProgress";

    /// <summary>The field of view at which the bar has its own size.</summary>
    public const float BaseFieldOfView = 50f;

    public int landID;

    private ProgressItem? _progressItem;
    private float _fieldOfView;

    public ProgressItem? Item => _progressItem;

    protected override void Start()
    {
        if (!Engine.Resources.HasTemplate(Template))
        {
            Debug.LogError($"No template at {Template}; land {landID} shows no earning bar");
            return;
        }

        var o = Engine.Resources.Instantiate(Template, UIHUD.HasIns ? UIHUD.Ins.GameObject : null);
        _progressItem = o.GetBehaviour<ProgressItem>() ?? o.AddBehaviour<ProgressItem>();
        Place();
        _progressItem.Init(landID);
    }

    protected override void LateUpdate()
    {
        if (_progressItem == null || _progressItem.IsDestroyed) return;
        Place();
        _progressItem.Advance(Engine.Time.DeltaTime);
        float fov = CameraController.HasIns ? CameraController.Ins.FieldOfView : Camera.Main?.FieldOfView ?? BaseFieldOfView;
        if (fov == _fieldOfView) return;
        _fieldOfView = fov;
        float s = BaseFieldOfView / fov;
        // Zoomed in far, the bar would swallow the land it sits on: it stops growing there.
        if (s <= 1.5f) _progressItem.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private void Place()
    {
        if (_progressItem!.GameObject.Rect != null) UIHUD.Place(_progressItem.GameObject, CameraController.ToUIPosition(Transform));
    }

    protected override void OnDestroy()
    {
        if (_progressItem is { IsDestroyed: false }) _progressItem.GameObject.Destroy();
    }
}
