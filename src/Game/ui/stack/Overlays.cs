using System.Collections;
using GameClient;
using Hearth.Platform;
using UI;

namespace BriskUI;

/// <summary>
/// The toast: a short message that fades in, holds and fades out. A new toast restarts the running one with its
/// own text; messages are not queued. One instance is made by the toast stack and reused.
/// </summary>
public sealed class CommonTip : Singleton<CommonTip>
{
    public const float Duration = 2.0f;

    /// <summary>How far below its place the toast starts its slide, in reference units.</summary>
    public const float SlideFrom = 40f;

    public AlphaGroup group = null!;
    public Label text = null!;
    private Sequence? _seq;

    public static void Show(string text)
    {
        if (!HasIns)
        {
            var stack = ModTip.Ins;
            if (stack == null)
            {
                Engine.Current?.Log.Warning("Toast without a toast stack: " + text);
                return;
            }

            stack.Spawn("UI/CommonTip");
        }

        if (HasIns) Ins.Run(text);
    }

    private void Run(string message)
    {
        GameObject.SetActive(true);
        text.Text = message;
        // The pill hugs its message, within the width of the screen.
        float w = Math.Clamp(text.Measure(message).X + 110, 360, 980);
        GameObject.Rect?.SetWidth(w);
        text.GameObject.Rect?.SetWidth(w - 60);
        group.Alpha = 0;
        _seq?.Kill();
        Motion.SetLocalY(GameObject, 0);
        // Real time, so a toast shown while the world is frozen (photo mode) still plays out.
        _seq = Sequence.Create()
            .Append(Motion.Fade(group, 1, 0.2f))
            .AppendInterval(1.2f)
            .Append(Motion.Fade(group, 0, 0.6f))
            .AppendCallback(() => GameObject.SetActive(false))
            .Insert(0, Motion.FromY(GameObject, -SlideFrom, 0.4f).SetEase(Ease.OutCubic))
            .SetUnscaled();
    }

    /// <summary>The message on show (empty when hidden), for tests and scripts.</summary>
    public static string Current => HasIns && Ins.GameObject.ActiveSelf ? Ins.text.Text : "";
}

/// <summary>The busy indicator: shown at once but visible only after a second, so quick waits do not flicker.</summary>
public sealed class WaitTip : Singleton<WaitTip>
{
    public AlphaGroup group = null!;
    private Routine? _routine;

    protected override void Awake() => GameObject.SetActive(false);

    public static void Show()
    {
        if (!HasIns) return;
        var w = Ins;
        w.GameObject.SetActive(true);
        w.StopAll();
        w.group.Alpha = 0;
        w._routine = w.StartRoutine(w.Reveal());
    }

    public static void Hide()
    {
        if (!HasIns) return;
        var w = Ins;
        w.GameObject.SetActive(false);
        w.StopAll();
    }

    private IEnumerator Reveal()
    {
        yield return new WaitForSecondsRealtime(1f);
        Motion.Fade(group, 1, 0.1f).SetUnscaled();
    }

    private void StopAll()
    {
        StopRoutine(_routine);
        _routine = null;
        Engine.Tweens.Kill(group);
    }

    protected override void OnDisable()
    {
        _routine = null;
        Engine.Tweens.Kill(group);
        group.Alpha = 0;
    }

    protected override void Update()
    {
        // The spinner turns while it is up.
        var spin = GameObject.Find("Spinner");
        if (spin != null) spin.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, (float)(Engine.Time.UnscaledTime * 300 % 360));
    }
}

/// <summary>The full-screen curtain for fades between screens.</summary>
public sealed class Black : Singleton<Black>
{
    public AlphaGroup group = null!;
    private Sequence? _seq;

    protected override void Awake() => GameObject.SetActive(false);

    public Sequence FadeOutIn(float duration, Action? onFadeOut, Action? onFadeIn)
    {
        _seq?.Kill();
        GameObject.SetActive(true);
        group.Alpha = 0;
        _seq = Sequence.Create()
            .Append(Motion.Fade(group, 1, duration / 2))
            .AppendCallback(() => onFadeOut?.Invoke())
            .Append(Motion.Fade(group, 0, duration / 2))
            .AppendCallback(() =>
            {
                GameObject.SetActive(false);
                onFadeIn?.Invoke();
            })
            .SetUnscaled();
        return _seq;
    }

    public Sequence FadeIn(float duration, Action? onFadeIn)
    {
        _seq?.Kill();
        GameObject.SetActive(true);
        group.Alpha = 1;
        _seq = Sequence.Create()
            .Append(Motion.Fade(group, 0, duration))
            .AppendCallback(() =>
            {
                GameObject.SetActive(false);
                onFadeIn?.Invoke();
            })
            .SetUnscaled();
        return _seq;
    }
}
