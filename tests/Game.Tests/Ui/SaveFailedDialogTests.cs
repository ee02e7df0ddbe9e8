using BriskPlugin.Localization;
using BriskUI;
using GameClient;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Ui;

/// <summary>A save that cannot be written is told to the player once, with why and where, and play goes on.</summary>
public sealed class SaveFailedDialogTests
{
    [Fact]
    public void A_failing_save_is_told_once_and_again_only_after_a_save_that_worked()
    {
        using var game = new GameScene(saved: new Dictionary<string, string>
        {
            [LandMod.LandKey] = """{"0": {"IsUnlock": true, "Level": 3, "EvolveLevel": 1}}""",
        });
        SaveFailedDialog? Shown() => ModMenu.Ins?.Top<UIBehaviour>() as SaveFailedDialog;
        Assert.Null(Shown());

        // Something in the way of the save file's temporary copy: every write fails, as on a full disk.
        // The lands pay every two seconds; a payout is saved within five.
        Directory.CreateDirectory(game.Engine.Prefs.TempPath);
        game.Wait(8f);
        var dialog = Shown();
        Assert.NotNull(dialog);
        var text = string.Join("\n", InputDriver.TextsShownBy(dialog.GameObject));
        Assert.Contains(SaveDamageDialog.Shorten(game.Engine.DataDir), text);
        Assert.Contains(game.Engine.Prefs.WriteError!, text);
        Assert.Contains(GameScene.T(LString.SaveFailed_Kept), text);

        game.Tap(dialog, "Content/OkBtn", frames: 30);
        Assert.Null(Shown());
        game.Wait(15f);
        Assert.Null(Shown());
        Assert.Single(game.Engine.Log.Lines, l => l.Text.StartsWith("Could not write the preference store", StringComparison.Ordinal));

        Directory.Delete(game.Engine.Prefs.TempPath);
        game.Wait(8f);
        Assert.Null(game.Engine.Prefs.WriteError);
        Directory.CreateDirectory(game.Engine.Prefs.TempPath);
        game.Wait(8f);
        Assert.NotNull(Shown());
    }
}
