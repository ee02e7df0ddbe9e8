using Hearth.Platform;

namespace UI.Guide;

/// <summary>The pointer at the first gift box: it waits for the camera's glide, then shows over the box's button.</summary>
public sealed class FindGiftBox : Behaviour
{
    public GuideOverlay guideControl = null!;
    public const float Wait = 1.3f;

    protected override void Start()
    {
        guideControl.Conceal();
        Invoke("Show", guideControl.Reveal, Wait);
    }
}
