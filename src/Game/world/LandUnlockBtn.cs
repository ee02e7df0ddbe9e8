using GameClient;
using Hearth.Platform;
using UI.Guide;

namespace UI;

/// <summary>
/// The marker over the next land to buy: the land's emblem and its price, standing on the land's first part
/// and opening the unlock dialog when tapped. One exists from the first offer until the world ends; the photo
/// mode hides it and brings it back.
/// </summary>
public class LandUnlockBtn : Singleton<LandUnlockBtn>
{
    public const string Template = "LandUnlockBtn";
    public const float GuideHideDelay = 0.2f;

    public Image? landIcon;
    public Label? costCoin;

    private LandInfo? _info;
    private Transform? _target;
    private bool _isShow;
    // A land is on offer; once every land is unlocked the photo mode's return must not bring the marker back.
    private bool _hasOffer;

    /// <summary>The land offered; null before the first offer.</summary>
    public LandInfo? Info => _info;

    public bool IsShow => _isShow;

    /// <summary>The world point the marker stands on (the guide glides the camera there).</summary>
    public System.Numerics.Vector3 GetTargetPos => _target?.Position ?? Transform.Position;

    /// <summary>Offers a land, making the marker under the world's HUD on first use.</summary>
    public static void Show(LandInfo info)
    {
        if (!HasIns)
        {
            var engine = Engine.Require();
            if (!engine.Resources.HasTemplate(Template))
            {
                Debug.LogError($"No template at {Template}; land {info.Data.ID} cannot be offered");
                return;
            }

            var o = engine.Resources.Instantiate(Template, UIHUD.HasIns ? UIHUD.Ins.GameObject : null);
            if (o.GetBehaviour<LandUnlockBtn>() == null) o.AddBehaviour<LandUnlockBtn>();
        }

        Ins.Init(info);
    }

    public virtual void Init(LandInfo info)
    {
        _info = info;
        _target = MapController.HasIns ? MapController.Ins.GetMapLandFocusPart((MapArea)info.Data.ID, 0) : null;
        if (landIcon != null) landIcon.Sprite = GameData.Ins.GetLandIcon(info.Data.ID);
        if (costCoin != null) costCoin.Text = Utils.FormatBigInt(info.Data.UnlockCost);
        _isShow = true;
        _hasOffer = true;
        GameObject.SetActive(true);
        Follow();
    }

    /// <summary>Every land is unlocked: nothing left to offer.</summary>
    public virtual void Hide()
    {
        _isShow = false;
        _hasOffer = false;
        GameObject.SetActive(false);
    }

    protected override void Awake()
    {
        EventManage.SceneBtnChange.Register(OnSceneBtnChange);
        var button = GetBehaviour<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    protected override void OnDestroy()
    {
        EventManage.SceneBtnChange.Remove(OnSceneBtnChange);
        base.OnDestroy();
    }

    protected override void LateUpdate()
    {
        if (_isShow) Follow();
    }

    private void Follow()
    {
        if (_target != null && Rect != null) UIHUD.Place(GameObject, CameraController.ToUIPosition(_target));
    }

    /// <summary>
    /// During the tutorial only its two unlock steps may use the marker; then their pointers close. The unlock
    /// dialog does the rest.
    /// </summary>
    public void OnClick()
    {
        if (_info == null) return;
        if (!GameData.IsGuideDone)
        {
            var step = GuideMod.HasIns ? GuideMod.Ins.CurrentGuide : GuideStep.UnlockLand;
            if (step != GuideStep.UnlockLand && step < GuideStep.UnlockLand2) return;
            if (GuideMod.HasIns)
            {
                GuideMod.Ins.HideGuide(GuideStep.UnlockLand, GuideHideDelay);
                GuideMod.Ins.HideGuide(GuideStep.UnlockLand2, GuideHideDelay);
            }
        }

        UnlockDialog.Show(_info);
    }

    private void OnSceneBtnChange(ClientEvent e, object?[] args)
    {
        bool show = args.Length > 0 && args[0] is true;
        _isShow = show && _hasOffer;
        GameObject.SetActive(_isShow);
        if (_isShow) Follow();
    }
}
