using System.Globalization;
using BriskPlugin.Localization;
using BriskUI;
using GameClient;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Ui;

/// <summary>Photo mode from the board's button: the shutter, the frozen world, the saved picture, discard and close.</summary>
public sealed class PhotoTests : IDisposable
{
    private FakeClock _clock = null!;
    private readonly GameScene _game;
    private readonly List<bool> _sceneButtons = new();

    public PhotoTests()
    {
        // Today's task is the photo, so that a saved one counts.
        _game = new GameScene(saved: new Dictionary<string, string>
        {
            [DailyTask.SaveKey] = """{"CurrentTask": 7}""",
            [DailyTask.FlushKey] = new DateTimeOffset(2026, 6, 10, 6, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
        }, prepare: e => _clock = FakeClock.In(e));
        EventManage.SceneBtnChange.Register((_, args) => _sceneButtons.Add((bool)args[0]!));
    }

    public void Dispose() => _game.Dispose();

    private string Shots => Path.Combine(_game.Engine.DataDir, PhotoStore.Folder);

    private PhotoDialog OpenPhoto()
    {
        _game.Tap(_game.Board.ScreenButtons["Photo"]);
        _game.Wait(0.4f);
        return ModMenu.Ins!.Top<PhotoDialog>() ?? throw new InvalidOperationException("Photo mode did not open");
    }

    [Fact]
    public void ASavedPhotoIsAPictureOfTheWindowWithoutTheBarAndNeverReplacesAnother()
    {
        var photo = OpenPhoto();
        Assert.True(CameraController.Ins.CameraMode);
        Assert.Equal([false], _sceneButtons);
        Assert.False(_game.Board.GameObject.ActiveInHierarchy);

        _game.Tap(photo.photoBtn);
        _game.Wait(0.3f);
        _game.Tap(photo.saveBtn);
        _game.Wait(0.5f);
        var first = Assert.Single(Directory.GetFiles(Shots));
        Assert.Equal(_clock.Time.ToUnixTimeSeconds() + ".png", Path.GetFileName(first));
        Assert.Equal(first, photo.LastPhoto);
        Assert.Equal(GameScene.T(LString.UI_PHOTODIALOG_SAVECLICK), _game.Toast);
        Assert.Equal(1, DailyTask.Ins.CurrentInfo.Progress);

        // The window's size; the headless picture draws every interface rectangle, so the bar would show as
        // its own colour along the bottom, and the whole picture is the bare world instead.
        var (w, h, px) = Png.Read(first);
        Assert.Equal((540, 960), (w, h));
        int differing = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i] != px[0] || px[i + 1] != px[1] || px[i + 2] != px[2]) differing++;
        }

        Assert.Equal(0, differing);
        Assert.False(photo.IsSave);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);

        // A second photo in the same second gets a name of its own; the first stays as it was.
        var firstBytes = File.ReadAllBytes(first);
        File.SetLastWriteTimeUtc(first, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        _game.Tap(photo.photoBtn);
        _game.Wait(0.3f);
        _game.Tap(photo.saveBtn);
        _game.Wait(0.5f);
        Assert.Equal(new[] { Path.GetFileName(first), _clock.Time.ToUnixTimeSeconds() + "-2.png" }.Order(StringComparer.Ordinal),
            Directory.GetFiles(Shots).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(firstBytes, File.ReadAllBytes(first));
        Assert.Equal(2020, File.GetLastWriteTimeUtc(first).Year);
    }

    [Fact]
    public void TheWorldStandsStillBetweenShutterAndSaveWhileTheScreenKeepsMoving()
    {
        var photo = OpenPhoto();
        // Something of the world that moves on game time, as the animals do.
        var walker = new SceneObject("Walker");
        walker.Transform.TweenMove(new System.Numerics.Vector3(100, 0, 0), 10f);
        _game.Wait(0.5f);

        _game.Host.Input.TapOn(photo.photoBtn);
        var time = _game.Engine.Time;
        double worldTime = time.Time;
        float walked = walker.Transform.Position.X;
        float saveFrom = Motion.LocalY(photo.saveBtn);
        bool flashed = false;
        for (int i = 0; i < 40; i++)
        {
            _game.Host.Step();
            flashed |= photo.flush.GameObject.ActiveSelf && photo.flush.Alpha > 0.5f;
        }

        Assert.True(photo.IsSave);
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(worldTime, time.Time);
        Assert.Equal(walked, walker.Transform.Position.X);
        // The save button slid up into its place and the flash came and went, all on real time.
        Assert.True(saveFrom < -300, $"the save button starts {saveFrom} below its place");
        Assert.Equal(0f, Motion.LocalY(photo.saveBtn), 2);
        Assert.True(flashed);
        Assert.False(photo.flush.GameObject.ActiveSelf);

        _game.Tap(photo.saveBtn, 1);
        _game.Wait(0.1f);
        Assert.Equal(worldTime, time.Time);
        _game.Wait(0.4f);
        Assert.Single(Directory.GetFiles(Shots));
        _game.Wait(0.5f);
        Assert.True(time.Time > worldTime);
        Assert.True(walker.Transform.Position.X > walked);
    }

    [Fact]
    public void CloseDiscardsAWaitingShotFirstAndThenLeavesPhotoMode()
    {
        var photo = OpenPhoto();
        _game.Tap(photo.photoBtn);
        var close = photo.bottom.FindChild("CloseBtn")!;

        _game.Tap(close);
        _game.Wait(0.3f);
        Assert.False(photo.IsSave);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        Assert.Same(photo, ModMenu.Ins!.Top<PhotoDialog>());
        Assert.True(photo.photoBtn.ActiveSelf && !photo.saveBtn.ActiveSelf);
        Assert.False(Directory.Exists(Shots));
        Assert.Equal(0, DailyTask.Ins.CurrentInfo.Progress);

        // The back key is the close button: this time it leaves photo mode.
        _game.Host.PressKey(Key.Escape);
        _game.Wait(0.5f);
        Assert.Null(ModMenu.Ins.Top<PhotoDialog>());
        Assert.Same(_game.Board, ModMenu.Ins.Top<MainBoard>());
        Assert.True(_game.Board.GameObject.ActiveInHierarchy);
        Assert.False(CameraController.Ins.CameraMode);
        Assert.Equal([false, true], _sceneButtons);
    }

    [Fact]
    public void APhotoThatCannotBeWrittenIsToldAndTheGameGoesOn()
    {
        // A file where the photo folder should be: no folder can be made there.
        File.WriteAllText(Shots, "not a folder");
        var photo = OpenPhoto();
        _game.Tap(photo.photoBtn);
        _game.Wait(0.3f);
        _game.Tap(photo.saveBtn);
        _game.Wait(0.5f);
        Assert.Equal(GameScene.T(LString.UI_PHOTODIALOG_SAVEFAIL), _game.Toast);
        Assert.Null(photo.LastPhoto);
        Assert.Equal(0, DailyTask.Ins.CurrentInfo.Progress);
        Assert.False(photo.IsSave);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        Assert.Same(photo, ModMenu.Ins!.Top<PhotoDialog>());
        Assert.True(photo.photoBtn.ActiveSelf);
    }
}
