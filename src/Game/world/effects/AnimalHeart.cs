using System.Numerics;
using GameClient;
using Hearth.Platform;
using UI.Guide;

namespace UI;

/// <summary>
/// The heart over an animal with a bonus to collect. It floats over the animal's head facing the camera; a tap
/// on it (camera locked or not) pays a double portion of love with the task and achievement progress of taking
/// love, plays with the animal and shows the heart effect. A bonus heart nobody taps pays by itself after the
/// double-love interval, without that progress. Either way it pays once, shows the amount rising from where it
/// was, and goes.
/// </summary>
public sealed class AnimalHeart : Behaviour, IWorldTapHandler
{
    public const string TakeLoveName = nameof(TakeLove);

    /// <summary>How high over the animal's feet the heart floats, in model heights.</summary>
    public const float HeightFactor = 1.5f;

    private AnimalAI? _attachAnimal;
    private bool _taken;

    /// <summary>The animal the heart belongs to.</summary>
    public AnimalAI? Animal => _attachAnimal;

    /// <summary>The love has been paid; the heart goes at the end of the frame.</summary>
    public bool IsTaken => _taken;

    /// <summary>Whether it collects itself after the double-love interval (a bonus heart) or waits for a tap.</summary>
    public bool AutoDestroy { get; private set; }

    /// <summary>A heart from the "HeartTip" template under the animal's parent, attached to it.</summary>
    public static AnimalHeart Create(AnimalAI animal, bool autoDestroy)
    {
        var o = animal.Engine.Resources.Instantiate(HeartTip.Template, animal.GameObject.Parent);
        var heart = o.GetOrAddBehaviour<AnimalHeart>();
        heart.SetAnimal(animal, autoDestroy);
        return heart;
    }

    protected override void Awake()
    {
        // On the animals' layer: a tap that meets the heart first is the heart's, and the camera does not also
        // play with the animal behind it.
        GameObject.Layer = Layers.Define(CameraController.AnimalLayer);
    }

    /// <summary>Attaches the heart; a bonus heart also schedules its own collection.</summary>
    public void SetAnimal(AnimalAI animal, bool autoDestroy)
    {
        _attachAnimal = animal;
        AutoDestroy = autoDestroy;
        Follow();
        if (autoDestroy) Invoke(TakeLoveName, TakeLove, GameData.DoubleLoveInterval);
    }

    // After the animals have walked this frame, so the heart never trails its animal.
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var animal = _attachAnimal;
        if (animal == null) return;
        if (animal.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }

        var pos = animal.Transform.Position + Vector3.UnitY * (animal.modelHeight * HeightFactor);
        Transform.Position = pos;
        var cam = Engine.World.MainCamera;
        if (cam == null) return;
        var toCamera = cam.Transform.Position - pos;
        if (toCamera.LengthSquared() > 1e-8f) Transform.Rotation = Transform.LookRotation(toCamera, Vector3.UnitY);
    }

    /// <summary>
    /// Pays the heart: it goes at the end of the frame, the animal pays a double portion (and schedules its next
    /// bonus roll), and the amount jumps up from here on the HUD. A heart pays once.
    /// </summary>
    public void TakeLove()
    {
        if (_taken) return;
        _taken = true;
        CancelInvoke(TakeLoveName);
        GameObject.Destroy();
        var amount = _attachAnimal != null && !_attachAnimal.IsDestroyed ? _attachAnimal.NextDoubleLove() : BigInteger.Zero;
        if (!UIHUD.HasIns) return;
        var jump = Engine.Resources.Instantiate(JumpTextTemplate.Template, UIHUD.Ins.GameObject).GetBehaviour<JumpText>();
        jump?.Jump(GameObject, amount);
    }

    /// <summary>The player tapped the heart.</summary>
    public void OnWorldTap(RaycastHit hit)
    {
        if (_taken) return;
        if (DailyTask.HasIns) DailyTask.Ins.AddProgress(TaskType.TakeLove);
        if (AchievementMod.HasIns) AchievementMod.Ins.AddProgress(AchievementType.TakeLove, -1);
        if (_attachAnimal is { IsDestroyed: false } animal) animal.InteractWithPlayer();
        if (EffectController.HasIns) EffectController.Ins.ShowAnimalHeartEffect(Transform.Position);
        TakeLove();
        if (GuideMod.Running is { CurrentGuide: GuideStep.AnimalLove } guide)
        {
            if (CameraController.HasIns) CameraController.Ins.OutCamera();
            guide.HideGuide(GuideStep.AnimalLove, 0.2f);
        }
    }
}
