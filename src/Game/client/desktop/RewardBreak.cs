using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The desktop's rewarded video: a short break of our own laid over the whole game, with a countdown, a
/// progress ring and a close button. Letting it run to the end earns the reward; closing it early does not.
/// </summary>
public sealed partial class RewardBreak : Behaviour
{
    public const string ObjectName = "RewardBreak";

    /// <summary>Length of a break in real seconds.</summary>
    public const float Duration = 5f;

    private Action<bool>? _onEnd;
    private bool _ended;
    private long _endedFrame = -1;

    /// <summary>
    /// True while a break is showing, and through the frame in which it ended: the back key that leaves a break
    /// must not also close the dialog underneath (and with it the reward that dialog offers).
    /// </summary>
    public static bool HoldsBackKey =>
        Engine.Current?.RunState.Find<RewardBreak>() is { } c && !c.IsDestroyed && (!c._ended || c._endedFrame == c.Engine.Time.FrameCount);

    /// <summary>Real seconds the break has run (it stands still while the game is in the background).</summary>
    public float Elapsed { get; private set; }

    public float Remaining => MathF.Max(0f, Duration - Elapsed);

    public float Progress => MathF.Min(1f, Elapsed / Duration);

    public bool IsEnded => _ended;

    /// <summary>Opens a break over everything; onEnd hears whether it ran to the end.</summary>
    public static RewardBreak Open(Action<bool> onEnd)
    {
        var host = UiRoot.NewObject(ObjectName);
        host.Engine.Scenes.DontDestroyOnLoad(host);
        var b = host.AddBehaviour<RewardBreak>();
        b._onEnd = onEnd;
        host.Engine.RunState.Set(b);
        b.BuildView();
        b.RefreshView();
        return b;
    }

    protected override void Update()
    {
        if (_ended || Engine.IsPaused) return;
        // The back key leaves a break as it leaves a video: early, without the reward.
        if (Engine.Input.BackPressed)
        {
            Close();
            return;
        }

        Elapsed += Engine.Time.UnscaledDeltaTime;
        RefreshView();
        if (Elapsed >= Duration) End(true);
    }

    /// <summary>The close button: the break ends early and earns nothing.</summary>
    public void Close() => End(false);

    private void End(bool completed)
    {
        if (_ended) return;
        _ended = true;
        _endedFrame = Engine.Time.FrameCount;
        GameObject.Destroy();
        _onEnd?.Invoke(completed);
    }

    protected override void OnDestroy()
    {
        Engine.RunState.Remove(this);
        // Torn down from outside (a restart): the break did not finish.
        if (!_ended)
        {
            _ended = true;
            _onEnd?.Invoke(false);
        }
    }

    partial void BuildView();

    partial void RefreshView();
}
