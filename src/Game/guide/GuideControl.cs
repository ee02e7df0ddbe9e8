using Hearth.Platform;

namespace UI.Guide;

/// <summary>
/// The entrance of a tip: its bubble drops in from above with a little overshoot, its text types in, and the
/// finger comes a moment later.
/// </summary>
public sealed class GuideControl : Behaviour
{
    public SceneObject guideTip = null!;
    public Label tipText = null!;
    public SceneObject? finger;
    public float fingerWaitTime = 0.6f;
    public bool playOnStart = true;

    private string _text = "";
    private bool _fingerShown = true;
    private Routine? _fingerWait;

    /// <summary>The finger may show (it waits a moment after each entrance).</summary>
    public bool FingerShown => _fingerShown;

    /// <summary>The tip's full text, typed in at the next <see cref="Play"/>.</summary>
    public void SetText(string text)
    {
        _text = text;
        tipText.Text = text;
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(_text)) _text = tipText.Text;
        if (playOnStart) Play();
    }

    public void Play()
    {
        if (string.IsNullOrEmpty(_text)) _text = tipText.Text;
        var engine = GameObject.Engine;
        engine.Tweens.Kill(tipText);
        tipText.Text = "";
        tipText.TweenText(_text, 0.5f, richText: true).SetDelay(0.1f).SetTarget(tipText);
        Motion.Kill(guideTip);
        Motion.SetLocalY(guideTip, 0);
        Motion.FromY(guideTip, 300, 0.3f).SetEase(Ease.OutBack);
        if (finger == null) return;
        finger.SetActive(false);
        _fingerShown = false;
        GameClient.Timer.Stop(_fingerWait);
        _fingerWait = GameClient.Timer.Schedule(() =>
        {
            if (IsDestroyed) return;
            _fingerShown = true;
        }, fingerWaitTime);
    }

    /// <summary>Hides the finger now and lets it show again after <paramref name="seconds"/>.</summary>
    public void HoldFinger(float seconds)
    {
        float keep = fingerWaitTime;
        fingerWaitTime = seconds;
        if (finger != null)
        {
            finger.SetActive(false);
            _fingerShown = false;
            GameClient.Timer.Stop(_fingerWait);
            _fingerWait = GameClient.Timer.Schedule(() =>
            {
                if (!IsDestroyed) _fingerShown = true;
            }, seconds);
        }

        fingerWaitTime = keep;
    }

    protected override void OnDestroy() => GameClient.Timer.Stop(_fingerWait);
}
