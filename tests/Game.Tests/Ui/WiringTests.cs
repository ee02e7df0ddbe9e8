/*
 * Plays whole runs through GameScene by tapping real buttons, then looks at what changed elsewhere
 * in the game. Controllers and menu are reached through static Ins properties, so a test with two
 * runs disposes the first before it starts the second. The prepare callback registers ProbeScreen
 * templates in one run's engine, which shows whether a screen came from that run or from the
 * game's own set.
 */
using BriskUI;
using GameClient;
using Hearth.Platform;
using UI;
using UI.Guide;

namespace Hearthlands.Tests.Ui;

/// <summary>How the parts of one run find each other: the world's objects in the world scene, and the screens the
/// board and the modules open on the stack, from this run's templates only.</summary>
public sealed class WiringTests
{
    /// <summary>
    /// The list is assumed to exist: a call before the tabs have built it would throw.
    /// </summary>
    private static LandItem LandRow(GameScene game, int i) => (LandItem)game.Tabs.LandItems![i];

    /// <summary>
    /// Follows two purchases from the lists to the world. Buying land unlocks one detail of the
    /// meadow and moves the marker on from land 0 to land 1. Buying an animal spawns exactly one,
    /// flagged as bought.
    /// </summary>
    [Fact]
    public void PurchasesFromTheListsReachTheMapTheAnimalsAndTheMarkerOfTheWorldScene()
    {
        using var game = new GameScene();
        var world = game.Engine.Scenes.ActiveScene;
        Assert.Equal(GameBoot.WorldScene, world.Name);
        // Compares by reference: an Ins left over from another run would be a different object
        // from the one in the active scene.
        Assert.Same(MapController.Ins, world.Find("MapController")!.GetBehaviour<MapController>());
        Assert.Same(AnimalController.Ins, world.Find("AnimalController")!.GetBehaviour<AnimalController>());
        Assert.Same(CameraController.Ins, world.Find("CameraController")!.GetBehaviour<CameraController>());
        Assert.False(GuideMod.HasIns);
        var meadow = MapController.Ins.GetAreaPartByID(MapArea.Area_1)!;
        Assert.False(meadow.Details[0].IsUnlock);
        Assert.Equal((0, true), (LandUnlockBtn.Ins.Info!.Data.ID, LandUnlockBtn.Ins.IsShow));

        game.Tap(game.Board.landBtnObj);
        game.Wait(0.5f);
        game.Tap(LandRow(game, 0), "Lock/UnlockBtn");
        Assert.True(meadow.Details[0].IsUnlock);
        Assert.False(meadow.Details[1].IsUnlock);
        Assert.Equal(1, LandUnlockBtn.Ins.Info!.Data.ID);
        // UnlockDone is looked up only after this wait, and it is dismissed by its own button
        // before the list underneath is closed.
        game.Wait(3.6f);
        game.Tap(ModMenu.Ins!.Top<UnlockDone>()!, "Content/OkBtn");
        game.Wait(1.2f);
        game.Tap(game.Tabs, "CloseBtn");
        game.Wait(0.5f);

        game.Tap(game.Board.animalBtnObj);
        game.Wait(0.5f);
        // Takes the first unlocked animal, since a locked one cannot be relied on to offer its buy
        // button.
        var first = ((AnimalLandItem)game.Tabs.AnimalLandItems![0]).AnimalItems.First(i => i.IsUnlock);
        game.Tap(first, "Unlock/BuyBtn");
        var spawned = Assert.Single(AnimalController.Ins.Spawned);
        Assert.Equal((first.Info!.Data.AnimalID, true), (spawned.Data.AnimalID, spawned.FromBuy));
    }

    [Fact]
    public void BoardButtonsShowAndOpenExactlyTheScreensThisRunHas()
    {
        using (var game = new GameScene(prepare: e =>
               {
                   // The game has a SettingDialog of its own, as the second run shows; here the
                   // probe has to take its place.
                   e.Resources.RegisterTemplate("UI/SettingDialog", ProbeScreen.Template("Setting"));
                   e.Resources.RegisterTemplate("UI/PhotoDialog", ProbeScreen.Template("Photo"));
               }))
        {
            var buttons = game.Board.ScreenButtons;
            // Sorted by name, so the check does not depend on the order in which the buttons are
            // stored.
            Assert.Equal(["Achievement", "Photo", "Setting", "Shop", "Task"], buttons.Where(b => b.Value.ActiveSelf).Select(b => b.Key).Order());
            var menu = ModMenu.Ins!;

            game.Tap(buttons["Setting"]);
            var setting = menu.Top<ProbeScreen>()!;
            Assert.Equal("Setting", setting.Name);
            // The settings lie over the board within its page, so there is still one page; Photo
            // below makes it two.
            Assert.Single(menu.Pages);
            game.Tap(setting, "CloseBtn");
            Assert.Null(menu.Top<ProbeScreen>());

            // Photo mode covers the board instead of lying over it.
            game.Tap(buttons["Photo"]);
            Assert.Equal("Photo", menu.Top<ProbeScreen>()!.Name);
            Assert.Equal(2, menu.Pages.Count);
        }

        // The next run registers only the game's own screens: the templates above died with their engine.
        using var plain = new GameScene();
        // Ties each button to its template: it is visible exactly when this engine has the screen
        // it would open.
        foreach (var (name, (template, _)) in MainBoard.ButtonScreens)
            Assert.Equal(plain.Engine.Resources.HasTemplate(template), plain.Board.ScreenButtons[name].ActiveSelf);
        plain.Tap(plain.Board.ScreenButtons["Setting"]);
        Assert.NotNull(ModMenu.Ins!.Top<SettingDialog>());
        Assert.Null(ModMenu.Ins.Top<ProbeScreen>());
    }

    /// <summary>
    /// With today's sign-in still open, the dialog appears by itself within a second. The first run
    /// must show the probe, the second the real dialog, with no probe left over.
    /// </summary>
    [Fact]
    public void TheDailySignInOpensOnTheStackWithTheScreenThisRunHas()
    {
        using (var game = new GameScene(signedToday: false,
                   prepare: e => e.Resources.RegisterTemplate(DailySignDialog.Template, ProbeScreen.Template("Sign"))))
        {
            game.Wait(1f);
            Assert.Equal("Sign", ModMenu.Ins!.Top<ProbeScreen>()!.Name);
        }

        using var plain = new GameScene(signedToday: false);
        plain.Wait(1f);
        Assert.NotNull(ModMenu.Ins!.Top<DailySignDialog>());
        Assert.Null(ModMenu.Ins.Top<ProbeScreen>());
    }
}
