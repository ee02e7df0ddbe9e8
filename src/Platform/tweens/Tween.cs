namespace Hearth.Platform;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every second loop plays backward.</summary>
    Yoyo,
}

/// <summary>
/// A change over time: a value tween, a shake, a typed text or a sequence of them. A tween starts running on the
/// frame it is made (after its delay), captures its start value when it starts, and is dropped once it completes
/// (unless auto-kill is off). Set it up with the chain methods in <see cref="TweenChain"/>.
/// </summary>
public abstract class Tween
{
    private static int _seed = 1;
    // Double: an endless loop (a turning windmill) plays for as long as the game runs.
    private double _position;
    private float _delayLeft;
    private bool _begun;
    private bool _completed;
    private bool _playing = true;
    private int _lastLoop;

    internal Tweens? Manager;
    internal Sequence? Parent;
    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;
    internal Action? StepCompleteCallback;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
        TargetObject = ObjectOf(target);
        Tweens.Register(this);
    }

    /// <summary>What the tween changes (a transform, an image…); <see cref="Tweens.KillTarget"/> finds it by this.</summary>
    public object? Target { get; internal set; }

    /// <summary>The scene object behind the target, when there is one.</summary>
    public SceneObject? TargetObject { get; internal set; }

    public object? Id { get; internal set; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; private set; }
    public Ease EaseType { get; internal set; } = Tweens.DefaultEase;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on real time, so it keeps moving while the game's time scale is 0.</summary>
    public bool IsUnscaled { get; internal set; }

    public bool AutoKill { get; internal set; } = true;
    public bool IsActive { get; private set; } = true;
    public bool IsPlaying => _playing && IsActive && !_completed;
    public bool IsComplete => _completed;

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Seconds of all loops together, without the delay (infinite for endless loops).</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>How long the tween lasts when placed in a sequence (endless loops count once there).</summary>
    internal float SpanInSequence => Delay + Duration * Math.Max(1, Loops);

    internal static int NextSeed() => Interlocked.Increment(ref _seed);

    internal void ApplyDelay(float delay)
    {
        Delay = MathF.Max(0f, delay);
        if (!_begun) _delayLeft = Delay;
    }

    internal void ApplyLoops(int loops, LoopType type)
    {
        Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        LoopType = type;
    }

    /// <summary>Called on the first frame the tween plays (after its delay): capture the start value here.</summary>
    protected virtual void Begin() { }

    /// <summary>Shows the tween at linear progress t (0..1) of the current loop.</summary>
    protected abstract void Render(float t, bool backward);

    /// <summary>Makes the tween go from its end value to where the target is now; applied at once.</summary>
    internal virtual void MakeFrom() => throw new InvalidOperationException($"{GetType().Name} cannot be played from its end");

    internal void MarkBegun() => _begun = true;

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(float dt)
    {
        if (!IsPlaying) return;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        SetPosition(_position + dt);
    }

    /// <summary>Moves the tween to the given time (delay excluded) and shows it there.</summary>
    internal void SetPosition(double pos)
    {
        if (!IsActive) return;
        if (!_begun)
        {
            _begun = true;
            Begin();
            StartCallback?.Invoke();
        }

        float total = TotalDuration;
        bool done = Loops >= 0 && pos >= total;
        if (done) pos = total;
        if (pos < 0) pos = 0;
        _position = pos;

        int loop = 0;
        float t;
        if (Duration <= 0f)
        {
            t = 1f;
            loop = Math.Max(0, (Loops < 0 ? 1 : Loops) - 1);
        }
        else
        {
            double loops = Math.Floor(pos / Duration);
            loop = (int)Math.Min(loops, int.MaxValue);
            t = (float)((pos - loops * Duration) / Duration);
            if (Loops >= 0 && loop >= Loops)
            {
                loop = Loops - 1;
                t = 1f;
            }
        }

        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (TargetObject is not { IsDestroyed: true }) Render(backward ? 1f - t : t, backward);
        UpdateCallback?.Invoke();
        if (loop > _lastLoop)
        {
            for (int i = _lastLoop; i < loop; i++) StepCompleteCallback?.Invoke();
        }

        _lastLoop = loop;
        if (!done)
        {
            _completed = false;
            return;
        }

        if (_completed) return;
        _completed = true;
        StepCompleteCallback?.Invoke();
        CompleteCallback?.Invoke();
        if (AutoKill && Parent == null) Kill();
    }

    // ---- control --------------------------------------------------------------------------------

    public void Pause() => _playing = false;

    public void Play() => _playing = true;

    /// <summary>Back to the beginning (start values as first captured) and playing again, delay included.</summary>
    public void Restart() => BackToStart(play: true);

    /// <summary>Back to the beginning, paused.</summary>
    public void Rewind() => BackToStart(play: false);

    private void BackToStart(bool play)
    {
        if (!IsActive) return;
        _completed = false;
        _lastLoop = 0;
        _delayLeft = Delay;
        OnRewound();
        if (_begun) SetPosition(0f);
        _playing = play;
    }

    /// <summary>Jumps to the end at once (completion callbacks run). Endless loops cannot complete.</summary>
    public void Complete()
    {
        if (!IsActive || Loops < 0) return;
        _delayLeft = 0f;
        SetPosition(TotalDuration);
    }

    /// <summary>Jumps to the given time (delay excluded).</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (!IsActive) return;
        _delayLeft = 0f;
        SetPosition(seconds);
        _playing = andPlay;
    }

    /// <summary>Stops the tween where it is (or at its end with complete); it cannot be played again.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        if (!IsActive) return;
        IsActive = false;
        OnKilled();
        KillCallback?.Invoke();
    }

    protected virtual void OnKilled() { }

    protected virtual void OnRewound() { }

    internal static SceneObject? ObjectOf(object? target) => target switch
    {
        SceneObject o => o,
        Transform t => t.Owner,
        RectTransform r => r.Owner,
        Behaviour b => b.IsDestroyed ? null : AttachedObject(b),
        _ => null,
    };

    private static SceneObject? AttachedObject(Behaviour b)
    {
        try
        {
            return b.GameObject;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    // ---- generic value tweens -------------------------------------------------------------------

    public static Tween<float> To(Func<float> get, Action<float> set, float end, float duration) =>
        new(null, get, set, end, duration, static (a, b, t) => a + (b - a) * t);

    public static Tween<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> get, Action<System.Numerics.Vector2> set,
        System.Numerics.Vector2 end, float duration) =>
        new(null, get, set, end, duration, System.Numerics.Vector2.Lerp);

    public static Tween<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> get, Action<System.Numerics.Vector3> set,
        System.Numerics.Vector3 end, float duration) =>
        new(null, get, set, end, duration, System.Numerics.Vector3.Lerp);

    public static Tween<Color> To(Func<Color> get, Action<Color> set, Color end, float duration) =>
        new(null, get, set, end, duration, Color.Lerp);

    /// <summary>A number going from one value to another, handed to set every frame (counters, bars).</summary>
    public static Tween<float> Float(float from, float to, float duration, Action<float> set)
    {
        float v = from;
        return new Tween<float>(null, () => v, x =>
        {
            v = x;
            set(x);
        }, to, duration, static (a, b, t) => a + (b - a) * t);
    }

    /// <summary>Calls the action once after the delay (scaled seconds unless set unscaled).</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        var t = new CallbackTween(callback);
        t.ApplyDelay(delay);
        return t;
    }
}

/// <summary>A value going from its start (read when the tween starts) to an end value.</summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;
    private T _end;

    public Tween(object? target, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
        : base(target, duration)
    {
        _get = get;
        _set = set;
        _end = end;
        _lerp = lerp;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    protected override void Begin() => _start = _get();

    protected override void Render(float t, bool backward) => _set(_lerp(_start, _end, Eases.Evaluate(EaseType, t)));

    internal override void MakeFrom()
    {
        var now = _get();
        _start = _end;
        _end = now;
        MarkBegun();
        _set(_start);
    }

    internal void MakeFrom(T from)
    {
        _end = _get();
        _start = from;
        MarkBegun();
        _set(_start);
    }

    /// <summary>Changes the end value; a running tween goes on from where it is toward the new end.</summary>
    public Tween<T> ChangeEndValue(T end, bool restartFromCurrent = true)
    {
        if (restartFromCurrent) _start = _get();
        _end = end;
        return this;
    }
}

/// <summary>A tween that only calls back: a delayed call, or a callback placed in a sequence.</summary>
internal sealed class CallbackTween : Tween
{
    public CallbackTween(Action callback) : base(null, 0f) => CompleteCallback = callback;

    protected override void Render(float t, bool backward) { }
}

/// <summary>Random offsets around the start value that die out toward the end (camera quakes, wrong-answer wobbles).</summary>
internal sealed class ShakeTween : Tween
{
    private readonly Func<System.Numerics.Vector3> _get;
    private readonly Action<System.Numerics.Vector3> _set;
    private readonly System.Numerics.Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private System.Numerics.Vector3 _origin;
    private System.Numerics.Vector3[] _points = [];

    public ShakeTween(object target, Func<System.Numerics.Vector3> get, Action<System.Numerics.Vector3> set, float duration,
        System.Numerics.Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut) : base(target, duration)
    {
        _get = get;
        _set = set;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        EaseType = Ease.Linear;
    }

    protected override void Begin()
    {
        _origin = _get();
        int n = Math.Max(2, (int)MathF.Round(_vibrato * MathF.Max(Duration, 0.1f)));
        var rng = new Random(NextSeed());
        _points = new System.Numerics.Vector3[n + 1];
        var dir = RandomUnit(rng);
        for (int i = 1; i < n; i++)
        {
            // Each kick swings back past the centre, turned by up to the randomness angle.
            var jitter = RandomUnit(rng) * MathF.Sin(_randomness * MathF.PI / 360f) * 2f;
            dir = System.Numerics.Vector3.Normalize(-dir + jitter + new System.Numerics.Vector3(1e-4f, 0, 0));
            float k = _fadeOut ? 1f - (float)i / n : 1f;
            _points[i] = dir * _strength * k;
        }

        _points[0] = _points[n] = System.Numerics.Vector3.Zero;
    }

    private static System.Numerics.Vector3 RandomUnit(Random rng)
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    protected override void Render(float t, bool backward)
    {
        t = Eases.Evaluate(EaseType, t);
        float f = t * (_points.Length - 1);
        int i = Math.Min((int)f, _points.Length - 2);
        var offset = System.Numerics.Vector3.Lerp(_points[i], _points[i + 1], f - i);
        var v = _origin + offset;
        if (_snapping) v = new System.Numerics.Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        _set(v);
    }
}

/// <summary>A text typed in character by character over the new text; rich-text tags appear whole.</summary>
internal sealed class TextTween : Tween
{
    private readonly IHasText _target;
    private readonly string _end;
    private readonly bool _richText;
    private readonly int _visible;
    private string _start = "";

    public TextTween(IHasText target, string end, float duration, bool richText) : base(target, duration)
    {
        _target = target;
        _end = end;
        _richText = richText;
        _visible = CountVisible(end, richText);
    }

    protected override void Begin() => _start = _target.Text ?? "";

    internal override void MakeFrom()
    {
        _start = _end;
        MarkBegun();
        _target.Text = _end;
    }

    protected override void Render(float t, bool backward)
    {
        int n = (int)MathF.Round(Eases.Evaluate(EaseType, t) * _visible);
        _target.Text = Prefix(_end, n, _richText) + (n < _start.Length ? _start[Math.Min(n, _start.Length)..] : "");
    }

    private static int CountVisible(string s, bool rich)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (rich && s[i] == '<' && s.IndexOf('>', i) is var close and > 0)
            {
                i = close;
                continue;
            }

            n++;
        }

        return n;
    }

    private static string Prefix(string s, int visible, bool rich)
    {
        if (!rich) return s[..Math.Min(visible, s.Length)];
        var sb = new System.Text.StringBuilder();
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<' && s.IndexOf('>', i) is var close and > 0)
            {
                // Tags up to the cut are kept so colours and sizes apply to the typed part.
                if (n > visible || (n == visible && !IsClosing(s, i))) break;
                sb.Append(s, i, close - i + 1);
                i = close;
                continue;
            }

            if (n == visible) break;
            sb.Append(s[i]);
            n++;
        }

        return sb.ToString();
    }

    private static bool IsClosing(string s, int i) => i + 1 < s.Length && s[i + 1] == '/';
}
