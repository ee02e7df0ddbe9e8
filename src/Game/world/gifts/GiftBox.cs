using System.Numerics;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// A gift box standing in the world, tied to one reward kind, with its button floating over it on the HUD. It
/// shows once the tutorial is over (or when the tutorial shows it), pops in with its button, and hides only while
/// the photo mode holds the world's buttons back. It is never used up: the dialog pays, the box stays. A box
/// asked to show before the ground it stands on has risen waits for that ground, so it never hangs over the sea.
/// </summary>
public sealed class GiftBox : Behaviour
{
    /// <summary>The button's size is 20 ÷ field of view, kept between these.</summary>
    public const float MinButtonScale = 0.4f;
    public const float MaxButtonScale = 1.2f;
    public const float PopTime = 0.5f;

    public ItemType RewardItem;

    /// <summary>The point over which the button floats.</summary>
    public Transform? btnTransform;

    /// <summary>The box's model, which shows and hides (the box's own object when not set).</summary>
    public SceneObject? model;

    /// <summary>The land object the box stands on; none: it stands on its own.</summary>
    public SceneObject? ground;

    private GiftBtn? _GiftBtn;
    private float _fieldOfView;
    private bool _isShow;
    private Vector3 _size = Vector3.One;
    private bool _listening;
    private bool _waitingForGround;

    public GiftBtn? Button => _GiftBtn;
    public bool IsShow => _isShow;

    private SceneObject Box => model ?? GameObject;
    private bool GroundIsUp => ground == null || ground.ActiveInHierarchy;

    /// <summary>The button's scale at a field of view.</summary>
    public static float ButtonScale(float fieldOfView) => Math.Clamp(20f / fieldOfView, MinButtonScale, MaxButtonScale);

    protected override void Start()
    {
        _size = Box.Transform.LocalScale;
        if (Engine.Resources.HasTemplate(GiftBtnTemplate.Template))
        {
            var o = Engine.Resources.Instantiate(GiftBtnTemplate.Template, UIHUD.HasIns ? UIHUD.Ins.GameObject : null);
            o.Name = GameObject.Name + "Btn";
            _GiftBtn = o.GetBehaviour<GiftBtn>() ?? o.AddBehaviour<GiftBtn>();
            _GiftBtn.type = RewardItem;
            o.SetActive(false);
        }
        else
        {
            Debug.LogError($"No template at {GiftBtnTemplate.Template}; the {GameObject.Name} has no button");
        }

        Box.SetActive(false);
        if (GameData.IsGuideDone) ShowThis();
        EventManage.SceneBtnChange.Register(OnSceneBtnChange);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) EventManage.SceneBtnChange.Remove(OnSceneBtnChange);
        if (_GiftBtn is { IsDestroyed: false }) _GiftBtn.GameObject.Destroy();
    }

    /// <summary>Shows the box and then its button, each popping up from nothing; nothing when already shown.</summary>
    public void ShowThis()
    {
        if (_isShow) return;
        _isShow = true;
        Refresh();
        _waitingForGround = !GroundIsUp;
        if (!_waitingForGround) Pop();
    }

    private void Pop()
    {
        var box = Box;
        var btn = _GiftBtn?.GameObject;
        var btnSize = btn?.Transform.LocalScale ?? Vector3.One;
        box.Transform.KillTweens();
        btn?.Transform.KillTweens();
        var seq = Sequence.Create()
            .AppendCallback(() => box.SetActive(true))
            .Append(box.Transform.TweenScale(_size, PopTime).From(Vector3.Zero).SetEase(Ease.OutBack));
        if (btn != null)
        {
            seq.AppendCallback(() => btn.SetActive(true))
                .Append(btn.Transform.TweenScale(btnSize, PopTime).From(Vector3.Zero).SetEase(Ease.OutBack));
        }

        seq.SetTarget(box.Transform);
    }

    protected override void LateUpdate()
    {
        if (!_isShow) return;
        if (_waitingForGround && GroundIsUp)
        {
            _waitingForGround = false;
            Pop();
        }

        Refresh();
    }

    /// <summary>Keeps the button over its point and sized for the current zoom (worked out only when the zoom changed).</summary>
    public void Refresh()
    {
        if (_GiftBtn == null || _GiftBtn.IsDestroyed) return;
        var btn = _GiftBtn.GameObject;
        if (btnTransform != null && btn.Rect != null) UIHUD.Place(btn, CameraController.ToUIPosition(btnTransform));
        float fov = CameraController.HasIns ? CameraController.Ins.FieldOfView : Camera.Main?.FieldOfView ?? 60f;
        if (fov == _fieldOfView) return;
        _fieldOfView = fov;
        float s = ButtonScale(fov);
        btn.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private void OnSceneBtnChange(ClientEvent e, object?[] args)
    {
        if (args.Length > 0 && args[0] is true)
        {
            ShowThis();
            return;
        }

        _isShow = false;
        _waitingForGround = false;
        Box.Transform.KillTweens();
        Box.SetActive(false);
    }
}
