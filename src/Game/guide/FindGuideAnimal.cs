using System.Numerics;
using Hearth.Platform;

namespace UI.Guide;

/// <summary>
/// The pointer at the guide animal's heart: it shows once the camera has come close, and from then on keeps the
/// animal where it stood, so the heart stays under the finger.
/// </summary>
public sealed class FindGuideAnimal : Behaviour
{
    public GuideOverlay guideControl = null!;
    public const float Wait = 1.2f;
    private Vector3? _animalPos;

    protected override void Start()
    {
        guideControl.Conceal();
        Invoke("Show", Show, Wait);
    }

    private void Show()
    {
        if (GuideMod.GuideAnimal is { } animal) _animalPos = animal.Transform.Position;
        guideControl.Reveal();
    }

    protected override void Update()
    {
        if (_animalPos is { } pos && GuideMod.GuideAnimal is { } animal) animal.Transform.Position = pos;
    }
}
