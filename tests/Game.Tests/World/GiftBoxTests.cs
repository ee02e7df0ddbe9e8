/*
 * Plays the real game scene with the coin box and the love box in it and follows when they show,
 * what their buttons open and how they sit on the walkable ground. Most tests start from a save in
 * which the first island already stands, wait for the boxes to appear and then tap through the
 * game's input. IsShow is the wish to show a box, while the active model and button tell whether
 * it is really seen; the two differ while its ground is missing. The boxes are reached through
 * AnimalController.Ins, so a GameScene must be running before Boxes is called. Further tests cover
 * the button's size, the photo mode and the tutorial.
 */
using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;
using Hearthlands.Tests.Ui;
using UI;
using UI.Guide;

namespace Hearthlands.Tests.World;

/// <summary>The two gift boxes of the real game and their buttons.</summary>
public sealed class GiftBoxTests
{
    /// <summary>The first island with its first two parts up: the ground both boxes stand on.</summary>
    private const string Meadow = """{"0":{"IsUnlock":true,"Level":5,"EvolveLevel":2}}""";

    private static (GiftBox Gift, GiftBox Love) Boxes() => (AnimalController.Ins.giftBox!, AnimalController.Ins.loveBox!);

    /// <summary>
    /// The test stops at a hidden model, so the button is read only for a box whose model is up.
    /// </summary>
    private static bool Shown(GiftBox box) => box.model!.ActiveSelf && box.Button!.GameObject.ActiveSelf;

    [Fact]
    public void EachButtonOpensTheGiftDialogWithItsBoxsRewardAndTheBoxStays()
    {
        using var game = new GameScene(saved: MapWiringTests.Lands(Meadow));
        var (gift, love) = Boxes();
        Assert.Equal((ItemType.Coin, ItemType.Love), (gift.RewardItem, love.RewardItem));
        // The boxes come up some time after the scene starts, so they are looked at only after
        // this wait.
        game.Wait(1.2f);
        Assert.True(Shown(gift) && Shown(love));
        Assert.True(gift.Button!.coinIcon!.ActiveSelf);
        Assert.True(love.Button!.loveIcon!.ActiveSelf);

        foreach (var (box, picture) in new[] { (gift, "gift"), (love, "magicalAnimal") })
        {
            game.Tap(box.Button!.GameObject);
            var dialog = ModMenu.Ins!.Top<GiftBoxDialog>();
            Assert.NotNull(dialog);
            // Single throws unless exactly one of the two pictures is active, so a dialog showing
            // both or neither fails here as well as one showing the wrong picture.
            Assert.Equal(picture, new[] { ("gift", dialog.gift), ("magicalAnimal", dialog.magicalAnimal) }.Single(p => p.Item2.ActiveSelf).Item1);
            game.Host.PressKey(Key.Escape);
            // The dialog needs a moment to close after the key; the second box is tapped only when
            // the first dialog is gone, or the tap would meet the dialog instead.
            game.Wait(0.6f);
            Assert.Null(ModMenu.Ins.Top<GiftBoxDialog>());
            Assert.True(Shown(box));
        }
    }

    [Fact]
    public void AnimalsWalkRoundTheBoxesWhichKeepClearOfEveryZone()
    {
        using var game = new GameScene(saved: MapWiringTests.Lands(Meadow));
        game.Wait(1.2f);
        var (gift, love) = Boxes();
        foreach (var box in new[] { gift, love })
        {
            var at = box.Transform.Position;
            Assert.False(Hearth.Platform.NavMesh.IsWalkable(at), $"{box.GameObject.Name} stands on walkable ground");
            // The ground is closed at the box's centre and also 0.8 to its side, so an animal goes
            // round the body of the box and not just its middle point.
            Assert.False(Hearth.Platform.NavMesh.IsWalkable(at + new Vector3(0.8f, 0, 0)), $"{box.GameObject.Name} is walked through");
        }

        // Only the first two parts are checked because the save raises just these, and the ground
        // of a hidden part is not walkable.
        foreach (var part in MapController.Ins.GetAreaPartByID(MapArea.Area_1)!.Details.Take(2))
        foreach (var zone in part.SpawnPoints.Concat(part.AnimalTargets))
        {
            var c = zone.Transform.Position;
            // Sixteen points on the zone's rim, 22.5° apart, are tested: k = 0 gives the point one
            // radius along x, k = 4 the one along z. A zone overlapping the ground taken by a box
            // would send animals to places they cannot reach.
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.PI / 8f;
                var p = c + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * zone.m_Radius;
                Assert.True(Hearth.Platform.NavMesh.IsWalkable(p), $"{zone.GameObject.Path} reaches into a box's ground at {p}");
            }
        }
    }

    [Fact]
    public void TheButtonsScaleIsTwentyOverTheFieldOfViewWithinItsLimitsWorkedOutOnlyWhenTheViewChanges()
    {
        using var game = new GameScene(saved: MapWiringTests.Lands(Meadow));
        game.Wait(1.5f);
        var lens = CameraController.Ins.m_Camera!;
        var btn = Boxes().Gift.Button!.Transform;

        (float Fov, float Scale)[] table = [(10, 1.2f), (16.6f, 1.2f), (20, 1f), (25, 0.8f), (40, 0.5f), (50, 0.4f), (80, 0.4f)];
        // The scale is 20 / field of view held between 0.4 and 1.2: 25 gives 0.8, 10 would give 2
        // and is cut to 1.2, 80 would give 0.25 and is raised to 0.4. At 16.6 the quotient is
        // about 1.205, just over the upper limit.
        foreach (var (fov, scale) in table)
        {
            lens.FieldOfView = fov;
            game.Host.Step();
            Assert.Equal(scale, btn.LocalScale.X, 3);
            Assert.Equal(scale, btn.LocalScale.Y, 3);
        }

        // While the view stays as it is, the button keeps whatever size it has.
        btn.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        // The last field of view was 80, so a button that worked out its size each frame would be
        // back at 0.4 by now.
        game.Host.Step(3);
        Assert.Equal(0.9f, btn.LocalScale.X);
        lens.FieldOfView = 30f;
        game.Host.Step();
        Assert.Equal(20f / 30f, btn.LocalScale.X, 3);
    }

    [Fact]
    public void ThePhotoModeHidesTheBoxesAndItsReturnShowsBothEvenDuringTheTutorial()
    {
        using var game = new GameScene("""{"IsGuideDone": false, "TotalCoin": "5000"}""", saved: MapWiringTests.Lands(Meadow));
        Hearthlands.Tests.Guide.GuideTestKit.Aside(game);
        var (gift, love) = Boxes();
        game.Wait(1f);
        // During the tutorial neither box has been asked to show, so the wish itself is off and
        // not only the model.
        Assert.False(gift.IsShow || love.IsShow);
        Assert.False(gift.model!.ActiveSelf || love.model!.ActiveSelf);

        // The first round has nothing to check while the photo mode is open; it is the return that
        // turns both boxes on although the tutorial is not done.
        MarkerTests.OpenAndClosePhoto(game, during: () => { });
        Assert.True(Shown(gift) && Shown(love));
        // The model comes back at its resting size of 0.8, so the wait inside the helper must
        // outlast any growing of the model.
        Assert.Equal(gift.model!.Transform.LocalScale, new Vector3(0.8f));

        // The second round starts with both boxes visible, so this time the hiding itself can be
        // seen.
        MarkerTests.OpenAndClosePhoto(game, during: () =>
        {
            Assert.False(gift.IsShow || love.IsShow);
            Assert.False(gift.model.ActiveSelf || love.model!.ActiveSelf);
        });
        Assert.True(Shown(gift) && Shown(love));
    }

    [Fact]
    public void ABoxAskedToShowBeforeItsGroundHasRisenWaitsForIt()
    {
        // Without saved lands no island stands yet, so both boxes have nothing under them.
        using var game = new GameScene();
        var (gift, love) = Boxes();
        Assert.True(gift.IsShow && love.IsShow);
        Assert.False(gift.model!.ActiveSelf || love.model!.ActiveSelf);

        // Unlocking the first island raises the coin box's ground; the love box's comes with the first evolve.
        game.Tap(LandUnlockBtn.Ins.GameObject);
        game.Tap(ModMenu.Ins!.Top<UnlockDialog>()!, "Content/UnlockBtn");
        // The wait covers closing the dialog, the camera's glide and the rising of the land; the
        // box appears only after its ground is up.
        game.Wait(5.5f);
        Assert.True(Shown(gift));
        Assert.False(love.model!.ActiveSelf);
        // The box ends level with its ground object and is not left at a height from before or
        // during the rise.
        Assert.Equal(gift.ground!.Transform.Position.Y, gift.Transform.Position.Y);
    }

    [Fact]
    public void APowerBoxShowsNoIcon()
    {
        using var game = new GameScene();
        var o = new SceneObject("PowerBox");
        new SceneObject("Model", o);
        var point = new SceneObject("BtnPoint", o);
        // The fields are set in the initializer, so the box has its model and button point before
        // it joins the object. No ground is given here, and the box still shows.
        var box = o.AddBehaviour(new GiftBox { RewardItem = ItemType.Power, model = o.Find("Model"), btnTransform = point.Transform });
        game.Wait(1.2f);

        var btn = ((GiftBox)box).Button!;
        Assert.True(btn.GameObject.ActiveSelf);
        Assert.Equal(ItemType.Power, btn.type);
        // Power has no picture on the button, so all three icons have to stay hidden while the
        // button itself is active.
        Assert.False(btn.coinIcon!.ActiveSelf || btn.loveIcon!.ActiveSelf || btn.diamondIcon!.ActiveSelf);
    }

    [Fact]
    public void DuringTheTutorialTheButtonClosesTheGiftStepAndTheLoveBoxHintBeforeOpeningTheDialog()
    {
        using var game = new GameScene("""{"IsGuideDone": false, "TotalCoin": "5000"}""",
            saved: new Dictionary<string, string> { ["LandInfo"] = Meadow, [GuideMod.SaveKey] = """{"CurrentGuide":12}""" },
            prepare: e =>
            {
                // Probe screens take the place of the pointer and the tip, so the test can tell
                // whether one is open by asking for the top ProbeScreen. They are registered
                // before the game starts, so they are there when the guide loads them.
                e.Resources.RegisterTemplate(GuideMod.OverlayPath(GuideStep.GiftBox), ProbeScreen.Template("GiftPointer"));
                e.Resources.RegisterTemplate("Guide/LoveBoxTip", ProbeScreen.Template("LoveBoxTip"));
            });
        var guide = GuideMod.Ins;
        Hearthlands.Tests.Guide.GuideTestKit.Aside(game);
        var (gift, love) = Boxes();
        // In the tutorial the boxes are hidden until the photo mode has been opened and closed
        // once, so this round trip is what gives the test buttons to tap.
        MarkerTests.OpenAndClosePhoto(game, during: () => { });
        guide.ShowGuide();
        game.Host.Step();

        game.Tap(gift.Button!.GameObject);
        Assert.NotNull(ModMenu.Ins!.Top<GiftBoxDialog>());
        // The pointer has to close as the dialog opens; left open, it would lie over the dialog
        // and still point at a button already used.
        Assert.Null(ModMenu.Ins.Top<ProbeScreen>());
        game.Wait(0.4f);
        Assert.Equal(GuideStep.GiftBox1, guide.CurrentGuide);
        // The free-gift step's pointer lies over the dialog now; set it aside and close the dialog.
        Hearthlands.Tests.Guide.GuideTestKit.Hold(guide, GuideStep.GiftBox1);
        game.Host.PressKey(Key.Escape);
        game.Wait(0.6f);

        // The evolve step's love-box hint: the tip lies over the world with the board away and the view held.
        var watcher = new SceneObject("WaitEvolveLand").AddBehaviour<WaitEvolveLand>();
        ModMenu.Ins.Overlay("Guide/LoveBoxTip");
        game.Board.HideUI(false, 0.5f);
        // Together with the tip and the hidden board, the lock makes up the state that the love
        // button has to undo.
        CameraController.Ins.cameraLocked = true;
        game.Wait(0.6f);
        game.Tap(love.Button!.GameObject);

        // One tap has to tell the waiting guide step, unlock the camera, bring the board back and
        // close the tip. If one of these were missed, the player would be left after the dialog
        // with a held view or no interface.
        Assert.True(watcher.LoveBoxGuide);
        Assert.False(CameraController.Ins.cameraLocked);
        Assert.False(game.Board.IsHideUI);
        Assert.Null(ModMenu.Ins.Top<ProbeScreen>());
        var dialog = ModMenu.Ins.Top<GiftBoxDialog>();
        Assert.NotNull(dialog);
        Assert.True(dialog.magicalAnimal.ActiveSelf);
    }
}
