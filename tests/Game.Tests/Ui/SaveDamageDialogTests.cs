/*
 * Damages a save entry, a data table or the whole preference file, starts the game on it, and
 * checks what SaveDamageDialog tells the player and what stays on disk. Damage reaches the dialog
 * by two lists: SaveDamage.Reports for saved data and GameLoadError.Reports for tables. The tests
 * read the shown texts below the dialog's object and compare them with the localized strings.
 * Where the files matter, the game runs in a directory of the test's own and is disposed before
 * they are read back.
 */
using System.Text.Json;
using BriskPlugin.Localization;
using BriskPlugin.Security;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearth.Testing;
using Hearthlands.Tests.Content;
using UI;

namespace Hearthlands.Tests.Ui;

/// <summary>The player is told about a damaged save or table and the game goes no further, nor saves over it.</summary>
public sealed class SaveDamageDialogTests
{
    // Base64 of seven bytes: not whole cipher blocks, so it cannot be decoded.
    private const string Garbage = "Z2FyYmFnZQ==";

    /// <summary>
    /// Asks for the dialog to be current and also on top, since one covered by another screen would
    /// not be seen. It is looked up anew at each call, so a test can call it again after more
    /// frames to prove the notice is still there.
    /// </summary>
    private static SaveDamageDialog Shown()
    {
        var d = SaveDamageDialog.Current;
        Assert.NotNull(d);
        Assert.True(SaveDamageDialog.IsOnTop);
        return d;
    }

    [Fact]
    public void AnUndecodableLandSaveIsNamedWithItsCopyAndQuittingLeavesTheEntryAsItWas()
    {
        var dir = Directory.CreateTempSubdirectory("hearth-damage-").FullName;
        string entry = PlayerPrefsAES.EntryName("LandInfo");
        try
        {
            // The entry is damaged in the prepare step, so the bad text is already in the
            // preferences when the game loads its lands.
            using (var game = new GameScene(prepare: e => e.Prefs.SetString(entry, Garbage), dataDir: dir))
            {
                var d = Shown();
                var report = Assert.Single(SaveDamage.Reports);
                Assert.Equal("LandInfo", report.Key);
                Assert.True(File.Exists(report.CopyPath));
                var texts = string.Join("\n", InputDriver.TextsShownBy(d.GameObject));
                Assert.Contains(GameScene.T(LString.SaveDamage_Part_Lands), texts);
                Assert.Contains(SaveDamageDialog.Shorten(report.CopyPath!), texts);
                Assert.Contains(GameScene.T(LString.SaveDamageDialog_Quit_Text), texts);

                // Modal: the board under it takes no tap, the back key does not close it, no start-up dialog opens.
                var land = game.Board.GameObject.FindDeep("LandBtn")!;
                // A ray through the middle of the land button must end in the dialog; if it
                // reached the board, the player could go on playing over the damaged save.
                Assert.Same(d.GameObject, Owner(game.Engine.Ui.RaycastReference(land.Rect!.WorldRect.Center)));
                game.Host.PressKey(Key.Escape);
                game.Wait(3f);
                Assert.Same(d, Shown());

                game.Tap(d, "Modal/Content/QuitBtn");
                Assert.True(game.Engine.QuitRequested);
            }

            // Read only after the game is disposed, so that a write made on quitting or shutting
            // down would be caught as well.
            using var json = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
            Assert.Equal(Garbage, json.RootElement.GetProperty(entry).GetString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Climbs from the object the ray hit, often a child such as a panel or text, to the one that
    /// carries the dialog. Gives null when nothing was hit or no ancestor has it, and the
    /// comparison in the test then fails.
    /// </summary>
    private static SceneObject? Owner(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            if (o.GetBehaviour<SaveDamageDialog>() != null) return o;
        }
        return null;
    }

    [Fact]
    public void ATableMissingAMemberShowsTheMember()
    {
        using var game = new GameScene(prepare: e =>
        {
            // The member is cut out together with its trailing comma, so the table is still valid
            // JSON and fails for the missing member, not for its syntax. The text must match the
            // shipped table exactly: if it is respelled there, nothing is cut and the test fails
            // for want of a report.
            var text = File.ReadAllText(Path.Combine(Repo.Resources, "LandData.json"));
            e.Resources.OverrideText("LandData", text.Replace("\"EarningInterval\": 5,", "", StringComparison.Ordinal));
        });
        var d = Shown();
        var report = Assert.Single(GameLoadError.Reports);
        Assert.Contains("EarningInterval", report.Reason);
        var texts = string.Join("\n", InputDriver.TextsShownBy(d.GameObject));
        Assert.Contains("LandMod: " + report.Reason, texts);
        Assert.Contains(GameScene.T(LString.SaveDamage_TableTitle), texts);
        // A damaged table has no saved entry behind it, so the line about what was kept must not
        // appear.
        Assert.DoesNotContain(GameScene.T(LString.SaveDamage_Kept), texts);
    }

    // A damaged language choice or device id is made again at start-up: it costs nothing and stops nothing.
    [Theory]
    [InlineData(null)]
    [InlineData("lang")]
    [InlineData("UDID")]
    public void AHealthySaveShowsNoNotice(string? damaged)
    {
        using var game = new GameScene(prepare: e =>
        {
            if (damaged != null) e.Prefs.SetString(PlayerPrefsAES.EntryName(damaged), Garbage);
        });
        game.Wait(1f);
        // With null there must be no report at all; with "lang" or "UDID" exactly that one is
        // reported, yet no dialog follows. SingleOrDefault throws on a second report.
        Assert.Equal(damaged, SaveDamage.Reports.SingleOrDefault()?.Key);
        Assert.Null(SaveDamageDialog.Current);
        Assert.Null(ModMenu.Ins!.Top<SaveDamageDialog>());
    }

    [Fact]
    public void DamageFoundAfterTheWorldIsUpStillStopsTheGame()
    {
        using var game = new GameScene();
        Assert.Null(SaveDamageDialog.Current);
        // Reported by hand with the board already up. The dialog has two frames to appear, and the
        // later report must also be named while the first notice is showing.
        SaveDamage.Report("AchievementInfo", "test damage");
        game.Host.Step(2);
        Assert.Contains(GameScene.T(LString.SaveDamage_Part_Achievements), string.Join("\n", InputDriver.TextsShownBy(Shown().GameObject)));
        SaveDamage.Report("TaskInfo", "more damage");
        game.Host.Step(2);
        Assert.Contains(GameScene.T(LString.SaveDamage_Part_Tasks), string.Join("\n", InputDriver.TextsShownBy(Shown().GameObject)));
    }

    [Fact]
    public void AnUnreadableSaveFileStopsTheGameAtTheLoadingScreen()
    {
        var dir = Directory.CreateTempSubdirectory("hearth-damage-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ this is not a store");
        try
        {
            // Runs on the bare host and taps nothing: after 150 frames the loading panel must
            // still be open and loading not done, so the game never got as far as the board.
            using (var host = new HeadlessHost(GameBoot.Register, GameBoot.StartScene, dir))
            {
                host.Step(150);
                var d = Shown();
                Assert.NotNull(ModMenu.Ins!.Top<LoadingPanel>());
                var report = Assert.Single(SaveDamage.Reports);
                Assert.Equal("", report.Key);
                var texts = string.Join("\n", InputDriver.TextsShownBy(d.GameObject));
                Assert.Contains(GameScene.T(LString.SaveDamage_Part_All), texts);
                Assert.Contains(SaveDamageDialog.Shorten(report.CopyPath!), texts);
                Assert.False(LoadingPanel.IsLoadDone);
            }

            // Single also demands that exactly one copy was made of the unreadable file.
            Assert.Equal("{ this is not a store", File.ReadAllText(Directory.GetFiles(dir, "prefs.json.damaged-*").Single()));
            // Quitting wrote nothing over the unreadable file.
            Assert.Equal("{ this is not a store", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void EveryPartOfTheSaveHasItsNameInEnglishAsTheLogGivesIt()
    {
        // Compares the names used in the log with the English table for each saved key and for the
        // save as a whole, ignoring case. A key added to SavedKeys without a matching text fails
        // here.
        var en = BriskPlugin.Data.Json.JToken.Parse(File.ReadAllText(Path.Combine(Repo.Resources, "en", "ScriptText.json")))!;
        foreach (var key in SavedKeys.All.Select(k => k.Key).Append(""))
            Assert.Equal(SaveDamage.Describe(key), en[SaveDamageDialog.PartKey(key)].AsString(), StringComparer.OrdinalIgnoreCase);
    }
}
