using BriskUI;
using GameClient;
using Hearth.Platform;
using UI.Guide;

namespace UI;

/// <summary>
/// The button that floats over a gift box: it shows the icon of the box's reward and opens the gift dialog with
/// that reward kind. During the tutorial it also closes the gift-box step, and the love-box hint of the evolve
/// step when that is still open.
/// </summary>
public sealed class GiftBtn : Behaviour
{
    public const float GuideHideDelay = 0.2f;

    public SceneObject? coinIcon;
    public SceneObject? diamondIcon;
    public SceneObject? loveIcon;
    public ItemType type;

    protected override void Awake()
    {
        coinIcon ??= GameObject.FindDeep("CoinIcon");
        diamondIcon ??= GameObject.FindDeep("DiamondIcon");
        loveIcon ??= GameObject.FindDeep("LoveIcon");
        var button = GetBehaviour<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    protected override void Start()
    {
        coinIcon?.SetActive(type == ItemType.Coin);
        loveIcon?.SetActive(type == ItemType.Love);
        diamondIcon?.SetActive(type == ItemType.Diamond);
    }

    public void OnClick()
    {
        if (GuideMod.Running is { } guide)
        {
            guide.HideGuide(GuideStep.GiftBox, GuideHideDelay);
            if (WaitEvolveLand.HasIns && !WaitEvolveLand.Ins.LoveBoxGuide)
            {
                // The love-box hint of the evolve step lies over the world: tapping the box itself ends it.
                var watcher = WaitEvolveLand.Ins;
                watcher.LoveBoxGuide = true;
                ModMenu.Ins?.Back(true);
                MainBoard.Ins?.ShowUI();
                if (CameraController.HasIns) CameraController.Ins.cameraLocked = false;
                watcher.ShowTipWhenEvolve();
            }
        }

        GiftBoxDialog.Show(type);
    }
}
