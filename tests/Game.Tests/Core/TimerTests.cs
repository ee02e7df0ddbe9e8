/*
 * Runs Timer on a headless engine whose time is stepped by hand, so delays, loops and the dialog
 * queue are tested without waiting. The constructor starts the engine, registers two menu
 * templates and puts a Timer behaviour in the scene, which has to happen before a test uses
 * Timer's static methods. Most callbacks add to _calls, so its content shows both what ran and in
 * which order.
 */
using BriskUI;
using Hearth.Platform;
using Timer = GameClient.Timer;

namespace Hearthlands.Tests.Core;

public sealed class TimerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-timer-").FullName;
    private readonly Engine _engine;
    private readonly List<string> _calls = new();

    private sealed class Probe : UIBehaviour
    {
    }

    public TimerTests()
    {
        _engine = new Engine(new EngineOptions { DataDir = _dir });
        foreach (var name in new[] { "Base", "Dialog" })
        {
            _engine.Resources.RegisterTemplate("T/" + name, parent =>
            {
                var o = new SceneObject(name, parent);
                new RectTransform(o);
                o.AddBehaviour<Probe>();
                return o;
            });
        }

        new SceneObject("Timer").AddBehaviour<Timer>();
    }

    public void Dispose()
    {
        // The engine is closed before its data folder is deleted under it.
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    private double Now => _engine.Time.UnscaledTime;

    [Fact]
    public void DelaysRunOnRealTimeEvenWhileTheWorldIsFrozen()
    {
        _engine.Time.TimeScale = 0f;
        double start = Now;
        Timer.Schedule(() => _calls.Add($"once {Now - start:0.0}"), 2.5f);
        Timer.EndOfFrame(() => _calls.Add("end of frame"));
        _engine.StepSeconds(3f);
        // The end-of-frame callback was requested second but runs first, as the delay needs 2.5 of
        // the 3 seconds.
        Assert.Equal(["end of frame", "once 2.5"], _calls);
    }

    [Fact]
    public void ALoopRepeatsUntilStoppedAndAFailingCallbackEndsOnlyItsOwnLoop()
    {
        int good = 0, bad = 0;
        var loop = Timer.LoopTask(() => good++, 1f);
        Timer.LoopTask(() =>
        {
            bad++;
            throw new InvalidOperationException("boom");
        }, 1f);
        // Stepping 3.1 seconds passes the ticks at 1, 2 and 3. The failing loop throws at its
        // first tick and never runs again.
        _engine.StepSeconds(3.1f);
        Assert.Equal(3, good);
        Assert.Equal(1, bad);
        Timer.Stop(loop);
        Timer.Stop(null);
        _engine.StepSeconds(2f);
        Assert.Equal(3, good);
    }

    [Fact]
    public void DialogRequestsWaitTheirTurnAndNeverOpenOverAnotherDialog()
    {
        var root = new SceneObject("ModMenu");
        new RectTransform(root).Stretch();
        root.AddBehaviour(new Canvas { SortOrder = 100 });
        var menu = root.AddBehaviour<ModMenu>();
        menu.Cover("T/Base");
        menu.Overlay("T/Dialog");
        Assert.True(Timer.IsDialogShowed);

        // Both requests are made while a dialog is open, so neither may run yet, even with a delay
        // of 0.
        Timer.WaitShowDialog(() => _calls.Add("first"), 0f);
        Timer.WaitShowDialog(() =>
        {
            _calls.Add("second");
            menu.Overlay("T/Dialog");
        }, 0f);
        _engine.StepSeconds(2f);
        Assert.Empty(_calls);

        // Game time frozen: the poll does not advance, so nothing opens.
        _engine.Time.TimeScale = 0f;
        menu.Back(true);
        _engine.StepSeconds(1f);
        Assert.Empty(_calls);

        _engine.Time.TimeScale = 1f;
        double closed = Now;
        // With the dialog closed and time running, 0.6 seconds must be enough for both requests,
        // in the order they were made.
        _engine.StepSeconds(0.6f);
        Assert.Equal(["first", "second"], _calls);
        Assert.True(Timer.IsDialogShowed);
        Assert.True(Now - closed <= 0.6 + 1e-4);

        // The second callback opened a dialog of its own, so this request waits until that one is
        // closed too.
        Timer.WaitShowDialog(() => _calls.Add("third"), 0f);
        _engine.StepSeconds(3f);
        Assert.Equal(2, _calls.Count);
        menu.Back(true);
        _engine.StepSeconds(0.6f);
        Assert.Equal("third", _calls[^1]);
    }
}
