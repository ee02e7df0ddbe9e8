using System.Collections;
using BriskUI;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// Delayed and repeating callbacks on the main thread. Every routine belongs to the one live timer component and
/// ends with it; a callback that throws ends only its own routine. Delays run on real time, so they go on while
/// the world is frozen; only the dialog poll waits on game time.
/// </summary>
public sealed class Timer : Behaviour
{
    private static readonly WaitForSecondsRealtime _oneSecond = new(1f);
    private static readonly WaitForEndOfFrame _endOfFrame = WaitForEndOfFrame.Instance;

    /// <summary>Half a second of game time between two looks at the dialog stack.</summary>
    public static readonly WaitForSeconds WaitDialogSecond = new(0.5f);

    /// <summary>The run's live timer component, or null.</summary>
    public static Timer? Ins => Engine.Current?.RunState.Find<Timer>();

    /// <summary>True while a dialog covers the base screen of the game's screen stack.</summary>
    public static bool IsDialogShowed => ModMenu.Ins?.IsDialogShowed ?? false;

    protected override void Awake() => Engine.RunState.Set(this);

    protected override void OnDestroy() => Engine.RunState.Remove(this);

    /// <summary>Calls back once, seconds of real time from now.</summary>
    public static Routine? Schedule(Action callback, float seconds) => Run(ScheduleRoutine(callback, seconds));

    /// <summary>Waits seconds of real time, calls back, and again, until stopped.</summary>
    public static Routine? LoopTask(Action callback, float seconds) => Run(LoopRoutine(callback, seconds));

    /// <summary>Calls back once at the end of this frame, after drawing.</summary>
    public static Routine? EndOfFrame(Action callback) => Run(EndOfFrameRoutine(callback));

    /// <summary>Calls back once no dialog is showing, at the earliest seconds of real time from the next frame.</summary>
    public static Routine? WaitShowDialog(Action callback, float seconds) => Run(WaitDialogRoutine(callback, seconds));

    public static void Stop(Routine? handle)
    {
        if (handle == null || Ins is not { } t) return;
        t.StopRoutine(handle);
    }

    private static Routine? Run(IEnumerator routine)
    {
        var t = Ins;
        if (t == null || t.IsDestroyed || !t.IsActiveAndEnabled)
        {
            Debug.LogError("Timer is not running; a timed callback was dropped");
            return null;
        }

        return t.StartRoutine(routine);
    }

    // A profiled frame says which callback took its time, not only that the timer did.
    private static void Call(Action callback)
    {
        if (Engine.Current?.Profile is not { } profile)
        {
            callback();
            return;
        }

        long t = FrameProfile.Now;
        callback();
        profile.Add("Timer callback", Describe(callback), t);
    }

    private static string Describe(Action callback)
    {
        var m = callback.Method;
        var type = m.DeclaringType;
        // A lambda lives in a generated class inside the type that wrote it.
        while (type is { DeclaringType: { } outer } && type.Name.Contains('<')) type = outer;
        return $"{type?.Name}.{m.Name}";
    }

    private static IEnumerator ScheduleRoutine(Action callback, float seconds)
    {
        yield return seconds == 1f ? _oneSecond : new WaitForSecondsRealtime(seconds);
        Call(callback);
    }

    private static IEnumerator LoopRoutine(Action callback, float seconds)
    {
        var wait = seconds == 1f ? _oneSecond : new WaitForSecondsRealtime(seconds);
        while (true)
        {
            yield return wait;
            Call(callback);
        }
    }

    private static IEnumerator EndOfFrameRoutine(Action callback)
    {
        yield return _endOfFrame;
        Call(callback);
    }

    private static IEnumerator WaitDialogRoutine(Action callback, float seconds)
    {
        yield return null;
        if (seconds > 0f) yield return new WaitForSecondsRealtime(seconds);
        while (IsDialogShowed) yield return WaitDialogSecond;
        Call(callback);
    }
}
