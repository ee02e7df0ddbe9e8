using System.Collections;
using BriskPlugin.Localization;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Photo mode: covers the board, turns the camera to its orbit and hides the world's buttons. The shutter freezes
/// the world with a white flash; the player then saves the picture (without the bar) or discards it. The screen's
/// own motion runs on real time, so it keeps moving while the world stands still.
/// </summary>
public class PhotoDialog : UIBehaviour
{
    public const string Template = "UI/PhotoDialog";

    /// <summary>Local Y of the bar when it is out of view.</summary>
    public const float HideBottomY = -1400;

    public Image flush = null!;
    public SceneObject bottom = null!;
    public SceneObject photoBtn = null!, saveBtn = null!;
    public Label tipText = null!;
    private bool _isSave;
    private bool _saving;
    private bool _closing;
    private float _originBottomY;

    /// <summary>A shot has been taken and waits to be saved or discarded; the world is frozen meanwhile.</summary>
    public bool IsSave => _isSave;

    /// <summary>Where the last photo of this screen was saved; null before one is.</summary>
    public string? LastPhoto { get; private set; }

    public static void Show() => ModMenu.Ins?.Cover(Template);

    protected override void BindShowArgs(ShowArgs args)
    {
        args.Expect();
        OnUIShowArgs();
    }

    private void OnUIShowArgs()
    {
        _originBottomY = Motion.LocalY(bottom);
        Motion.SetLocalY(bottom, HideBottomY);
        Motion.MoveY(bottom, _originBottomY, 0.3f).SetUnscaled();
        CameraController.Ins?.SwitchMode();
        EventManage.SceneBtnChange.Trigger(false);
        StatEvent.Photo.Trigger("进入次数", 1);
    }

    public void PhotoClick()
    {
        if (_isSave || _closing) return;
        photoBtn.SetActive(false);
        saveBtn.SetActive(true);
        SlideIn(saveBtn);
        flush.GameObject.SetActive(true);
        flush.Alpha = 0;
        Motion.Fade(flush, 1, 0.1f).SetUnscaled().OnComplete(() =>
        {
            flush.Alpha = 0;
            flush.GameObject.SetActive(false);
        });
        Engine.Time.TimeScale = 0;
        _isSave = true;
        tipText.Text = Kit.T(LString.PhotoDialog_SaveTip_Text);
        StatEvent.Photo.Trigger("操作", "拍照");
    }

    public void SaveClick()
    {
        if (!_isSave || _saving) return;
        _saving = true;
        StatEvent.Photo.Trigger("操作", "保存");
        // The picture is the world alone: no bar, and no message left over from before.
        if (CommonTip.HasIns) CommonTip.Ins.GameObject.SetActive(false);
        Motion.Kill(bottom);
        Motion.MoveY(bottom, HideBottomY, 0.2f).SetUnscaled().OnComplete(() => StartRoutine(SaveAtEndOfFrame()));
    }

    /// <summary>Once the bar is out of the frame just drawn, that frame is the photo.</summary>
    private IEnumerator SaveAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        var path = PhotoStore.Save(Engine, TimeUtil.Timestamp);
        if (path != null)
        {
            LastPhoto = path;
            // Only a photo really saved counts for the day's task.
            if (DailyTask.HasIns) DailyTask.Ins.AddProgress(TaskType.Photo);
            Client.Ins?.Native.ScanPhoto(path);
            CommonTip.Show(Kit.T(LString.UI_PHOTODIALOG_SAVECLICK));
        }
        else
        {
            CommonTip.Show(Kit.T(LString.UI_PHOTODIALOG_SAVEFAIL));
        }

        _saving = false;
        SaveBack();
        if (path != null) tipText.Text = Kit.T(LString.UI_PHOTODIALOG_SAVEDTO, SaveDamageDialog.Shorten(path));
        Motion.MoveY(bottom, _originBottomY, 0.3f).SetUnscaled();
    }

    /// <summary>A button of the bar slides up into its place from 400 below it, from wherever it was.</summary>
    private static void SlideIn(SceneObject button)
    {
        Motion.Kill(button);
        Motion.SetLocalY(button, 0);
        Motion.FromY(button, -400, 0.2f).SetUnscaled();
    }

    /// <summary>Leaves the shot: the world moves again and the shutter comes back.</summary>
    public void SaveBack()
    {
        Engine.Time.TimeScale = 1;
        _isSave = false;
        saveBtn.SetActive(false);
        photoBtn.SetActive(true);
        SlideIn(photoBtn);
        tipText.Text = Kit.T(LString.PhotoDialog_Tip_Text);
    }

    public void CloseClick()
    {
        if (_saving || _closing) return;
        if (_isSave)
        {
            SaveBack();
            return;
        }

        _closing = true;
        Motion.Kill(bottom);
        Motion.MoveY(bottom, HideBottomY, 0.2f).SetUnscaled().OnComplete(() => _closeDue = true);
        CameraController.Ins?.SwitchMode();
        EventManage.SceneBtnChange.Trigger(true);
    }

    private bool _closeDue;

    protected override void Update()
    {
        // Back closes the top screen only: a dialog that opened over photo mode goes first.
        if (_closeDue && ModMenu.Ins?.Top<UIBehaviour>() == this)
        {
            _closeDue = false;
            ModMenu.Ins.Back(true);
            return;
        }

        // The back key does what the close button does (a waiting shot is discarded first).
        if (!Engine.Input.BackPressed || MenuBackBtn.BackTakenThisFrame(Engine) || ModMenu.Ins?.Top<UIBehaviour>() != this) return;
        if (RewardBreak.HoldsBackKey) return;
        MenuBackBtn.TakeBack(Engine);
        CloseClick();
    }

    protected override void OnDestroy()
    {
        // However the screen goes (a restart), it must not leave the world frozen.
        if (_isSave && !Engine.IsDisposed) Engine.Time.TimeScale = 1;
    }

    // ---- the template ---------------------------------------------------------------------------

    internal static SceneObject Build(SceneObject? parent)
    {
        // No background: the world shows through, and a drag on it turns the camera.
        var root = UiRoot.NewObject("PhotoDialog", parent);
        root.Rect!.Stretch();
        var d = new PhotoDialog();

        var bar = Kit.Node(root, "Bottom", 1080, 400).At(0.5f, 1);
        d.bottom = bar;
        var panel = Kit.Box(bar, "Bg", 1080, 460, Palette.Bar.WithAlpha(0.8f), 60).At(0.5f, 0);
        panel.ShadowSize = 20;
        panel.ShadowColor = new Color(0.1f, 0.07f, 0.04f, 0.3f);
        panel.RaycastTarget = true;
        d.tipText = Kit.Text(bar, "Tip", Kit.T(LString.PhotoDialog_Tip_Text), 36, 980, 90, Palette.White, TextAlign.Center);
        d.tipText.Wrap = true;
        d.tipText.At(0.5f, 0, 0, 22);

        var close = Kit.Button(bar, "CloseBtn", 150, 150, Palette.Cream, () => d.CloseClick());
        close.GetBehaviour<Image>()!.CornerRadius = 75;
        close.At(0, 0, 90, 160);
        Kit.Icon(close.GameObject, "Icon", "ui_close", 110).At(0.5f, 0.5f);

        // The shutter: a white ring around a camera.
        var shutter = Kit.Button(bar, "PhotoBtn", 210, 210, Palette.White, () => d.PhotoClick());
        var ring = shutter.GetBehaviour<Image>()!;
        ring.CornerRadius = 105;
        ring.OutlineWidth = 10;
        ring.OutlineColor = Palette.Gold;
        shutter.At(0.5f, 0, 0, 130);
        Kit.Icon(shutter.GameObject, "Icon", "ui_photo", 130).At(0.5f, 0.5f);
        d.photoBtn = shutter.GameObject;

        var save = Kit.Button(bar, "SaveBtn", 400, 150, Palette.Green, () => d.SaveClick());
        save.At(0.5f, 0, 0, 160);
        Kit.Icon(save.GameObject, "Icon", "ui_save", 90).At(0, 0.5f, 34);
        Kit.Title(save.GameObject, "Text", Kit.T(LString.PhotoDialog_Save_Text), 54, 250, 130).At(1, 0.5f, -30);
        d.saveBtn = save.GameObject;
        d.saveBtn.SetActive(false);

        // Over everything of the screen, and seen only for the blink of the shutter.
        var flash = Kit.Fill(root, "Flush", -400, -400, -400, -400).AddBehaviour<Image>();
        flash.Color = Palette.White;
        flash.RaycastTarget = false;
        flash.Alpha = 0;
        flash.GameObject.SetActive(false);
        d.flush = flash;

        root.AddBehaviour(d);
        return root;
    }
}
