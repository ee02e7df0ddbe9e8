using BriskUI;
using Hearth.Platform;

namespace UI;

/// <summary>The daily sign-in dialog, opened once a day after loading when the player may sign.</summary>
public static class DailySignDialog
{
    public const string Template = "UI/DailySignDialog";

    /// <summary>Opens the dialog over the board; a game without its screen only logs the request.</summary>
    public static void Show()
    {
        var menu = ModMenu.Ins;
        if (menu == null) return;
        if (menu.HasScreen(Template)) menu.Overlay(Template);
        else Debug.Log($"DailySignDialog.Show: no screen at {Template}");
    }
}
