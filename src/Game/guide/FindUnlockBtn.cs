using Hearth.Platform;

namespace UI.Guide;

/// <summary>The pointer at the land unlock marker: it waits for the camera's glide, then shows over the marker.</summary>
public sealed class FindUnlockBtn : Behaviour
{
    public GuideOverlay guideControl = null!;
    public const float Wait = 1.3f;

    protected override void Start()
    {
        guideControl.Conceal();
        Invoke("Show", guideControl.Reveal, Wait);
    }
}
