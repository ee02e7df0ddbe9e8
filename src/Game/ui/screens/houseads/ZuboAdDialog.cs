using BriskPlugin.Localization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// The house ad, full-screen for a TV box: the ad's picture, the QR code of its link with a line that says
/// what scanning it does, and — after a few seconds, so the ad is seen — a back button and a claim button.
/// Closing the screen claims the reward for the ad, once.
/// </summary>
public sealed class ZuboAdDialog : UIBehaviour
{
    public const string Template = "UI/ZuboAdDialog";
    public const string BgTemplate = "UI/AlphaBGBlock";

    /// <summary>Seconds before the back and claim buttons appear.</summary>
    public const float BackDelay = 3f;

    private const float PictureWidth = 940, PictureMaxHeight = 720;

    public Image adImage = null!;
    public Image qrImage = null!;
    public SceneObject backBtn = null!;
    public SceneObject rewardBtn = null!;
    public SceneObject installGroup = null!;
    public SceneObject viewGroup = null!;

    private Action<bool>? _onReward;
    private UIGroup? _below;

    /// <summary>The ad shown.</summary>
    public ZuboAdInfo? Ad { get; private set; }

    /// <summary>Opens the held house ad over the current screen; nothing without one.</summary>
    public static void Show(Action<bool>? onReward)
    {
        var menu = ModMenu.Ins;
        if (Client.Ins?.Ads.ZuboAds.AdInfo == null || menu == null) return;
        menu.Overlay(new[] { BgTemplate, Template }, onReward);
    }

    public static void Register(Resources res)
    {
        res.RegisterTemplate(BgTemplate, QRCodeDialog.BuildBg);
        res.RegisterTemplate(Template, Build);
    }

    public override void OnUIShow(IReadOnlyList<object?> args)
    {
        _onReward = args.Count > 0 ? args[0] as Action<bool> : null;
        var menu = ModMenu.Ins!;
        // The group under this one, if it is a dialog of the same page (never the screen the page stands on).
        var page = menu.Pages.Count > 0 ? menu.Pages.Peek() : null;
        _below = page != null && page.Groups.Count > 2 ? page.Groups.Last!.Previous!.Value : null;
        Ad = Client.Ins?.Ads.ZuboAds.AdInfo;
        installGroup.SetActive(Ad?.ADType == ZuboAdType.Install);
        viewGroup.SetActive(Ad?.ADType == ZuboAdType.View);
        backBtn.SetActive(false);
        rewardBtn.SetActive(false);
        StartRoutine(ShowButtonsLater());
        var ad = Ad;
        ad?.LoadADTextureAysnc(() =>
        {
            if (IsDestroyed || ad != Ad) return;
            ShowPictures();
        });
    }

    private System.Collections.IEnumerator ShowButtonsLater()
    {
        yield return new WaitForSecondsRealtime(BackDelay);
        backBtn.SetActive(true);
        rewardBtn.SetActive(true);
    }

    private void ShowPictures()
    {
        if (Ad?.ADTexture is { } pic)
        {
            adImage.Sprite = pic;
            adImage.Color = Color.White;
            float h = MathF.Min(PictureMaxHeight, PictureWidth * pic.Height / MathF.Max(1, pic.Width));
            adImage.GameObject.Rect!.SetHeight(h);
        }

        if (Ad?.QRCodeTexture is { } qr)
        {
            qrImage.Sprite = qr;
            qrImage.Color = Color.White;
        }
    }

    public override void OnUIClose()
    {
        var ad = Ad;
        var onReward = _onReward;
        var below = _below;
        _onReward = null;
        if (ad == null) return;
        if (ad.IsRewarded)
        {
            CommonTip.Show(Kit.T(LString.ZuboAd_AlreadyRewarded));
            return;
        }

        ad.GetReward(granted =>
        {
            // The dialog that offered the ad closes with it, when it is still the one on top.
            var menu = ModMenu.Ins;
            if (granted && menu != null && below != null && menu.Pages.Count > 0 && menu.Pages.Peek().Last == below)
                menu.Back(true);
            onReward?.Invoke(granted);
        });
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = UiRoot.NewObject("ZuboAdDialog", parent);
        root.Rect!.Stretch();
        var d = new ZuboAdDialog();
        var card = Kit.Panel(root, "Content", 1000, 1560, Palette.White, 48);
        card.ShadowSize = 24;
        card.GameObject.AtCentre(0.5f, 0.5f);
        var c = card.GameObject;

        d.adImage = Image.Create(c, "AdImage", Palette.CreamDark, PictureWidth, 530);
        d.adImage.CornerRadius = 24;
        d.adImage.PreserveAspect = true;
        d.adImage.RaycastTarget = false;
        d.adImage.GameObject.At(0.5f, 0, 0, 30);

        d.qrImage = Image.Create(c, "QRCode", Palette.CreamDark, 460, 460);
        d.qrImage.RaycastTarget = false;
        d.qrImage.GameObject.At(0.5f, 1, 0, -330);

        d.installGroup = Kit.Node(c, "Install", 900, 90).At(0.5f, 1, 0, -230);
        Kit.Text(d.installGroup, "Text", Kit.T(LString.ZuboAdDialog_Content_Install_Text), 42, 900, 90, Palette.Ink, TextAlign.Center, true).At(0.5f, 0.5f);
        d.viewGroup = Kit.Node(c, "View", 900, 90).At(0.5f, 1, 0, -230);
        Kit.Text(d.viewGroup, "Text", Kit.T(LString.ZuboAdDialog_Content_View_Text), 42, 900, 90, Palette.Ink, TextAlign.Center, true).At(0.5f, 0.5f);

        var reward = Kit.Button(c, "BtnReward", 520, 130, Palette.Green, null, Kit.T(LString.ZuboAdDialog_Content_BtnReward_Text), 48);
        reward.At(0.5f, 1, 0, -50);
        reward.GameObject.AddBehaviour<MenuBackBtn>();
        d.rewardBtn = reward.GameObject;
        d.backBtn = DialogKit.CloseButton(c).GameObject;

        root.AddBehaviour(d);
        DialogKit.PopIn(c);
        return root;
    }
}
