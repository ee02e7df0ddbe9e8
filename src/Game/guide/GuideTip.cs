using Hearth.Platform;

namespace UI.Guide;

/// <summary>A tip with a next button: it slides up into place, and its button slides it away and completes the step.</summary>
public sealed class GuideTip : Behaviour
{
    public SceneObject content = null!;
    public GuideStep currentStep;
    public float nextTime = 0.2f;
    private bool _done;

    protected override void Start() => Motion.FromY(content, -1000, 0.3f);

    /// <summary>The tip's button.</summary>
    public void NextStep()
    {
        if (_done) return;
        _done = true;
        Motion.Kill(content);
        Motion.MoveY(content, -1000, 0.3f).OnComplete(() => GuideMod.Running?.HideGuide(currentStep, nextTime));
    }
}
