using BriskPlugin.Localization;
using BriskUI;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Tells the player, once, that the game could not be saved: why, and where it tried. The progress is kept in
/// memory and the store tries again every few seconds; the dialog opens again only after a save has worked and
/// a later one fails. The player closes it and plays on.
/// </summary>
public sealed class SaveFailedDialog : UIBehaviour
{
    public const string Template = "UI/SaveFailedDialog";

    public Label text = null!;

    // Marks a run whose store is watched already.
    private sealed class Watching;

    /// <summary>The text the dialog shows for a failed write.</summary>
    public static string Message(string folder, string reason) =>
        Kit.T(LString.SaveFailed_Text, SaveDamageDialog.Shorten(folder), reason) + "\n\n" + Kit.T(LString.SaveFailed_Kept);

    /// <summary>From now on a failing save of this engine's store opens the dialog (or a toast before the screens exist).</summary>
    public static void Watch(Engine engine)
    {
        if (engine.RunState.Find<Watching>() != null) return;
        engine.RunState.Set(new Watching());
        engine.Prefs.WriteFailed += reason => Show(engine.DataDir, reason);
    }

    public static void Show(string folder, string reason)
    {
        var message = Message(folder, reason);
        if (ModMenu.Ins is { } menu) menu.Overlay(Template, message);
        else CommonTip.Show(message);
    }

    protected override void BindShowArgs(ShowArgs args) => text.Text = args.Expect(typeof(string)).Get<string>(0);

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = DialogKit.Root(parent, "SaveFailedDialog", out _);
        var d = new SaveFailedDialog();
        var card = Kit.DialogCard(root, "Content", 900, 820, Kit.T(LString.SaveFailed_Title), Palette.Red).GameObject;
        card.AtCentre(0.5f, 0.5f);
        DialogKit.CloseButton(card);
        d.text = Kit.Text(card, "Text", "", 38, 780, 480, Palette.Ink, TextAlign.Left);
        d.text.Wrap = true;
        d.text.VAlign = TextVAlign.Top;
        d.text.At(0.5f, 0, 0, 120);
        Kit.Button(card, "OkBtn", 360, 130, Palette.Orange, () => ModMenu.Ins?.Back(true), Kit.T(LString.SaveFailed_Ok), 48).At(0.5f, 1, 0, -60);
        root.AddBehaviour(d);
        DialogKit.PopIn(card);
        return root;
    }
}
