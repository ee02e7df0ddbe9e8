using Hearth.Platform;

namespace UI;

/// <summary>
/// The rig driven by a speed ("Speed_f": 0 stands, 0.6 walks, 1 runs) and an eat flag ("Eat_b"). A tapped animal
/// with this rig hops and runs off.
/// </summary>
public sealed class AnimalAnimation_I : Behaviour, IAnimalAnimation
{
    public const string SpeedName = "Speed_f";
    public const string EatName = "Eat_b";
    private static readonly int SpeedF = Animator.StringToHash(SpeedName);
    private static readonly int EatB = Animator.StringToHash(EatName);

    private Animator _animator = null!;

    protected override void Awake()
    {
        _animator = GetBehaviour<Animator>() ?? AddBehaviour<Animator>();
        // The controller's parameters with their resting values, declared by name once.
        _animator.SetFloat(SpeedName, 0f);
        _animator.SetBool(EatName, false);
    }

    public void PlayIdle() => _animator.SetFloat(SpeedF, 0f);

    public void PlayWalk() => _animator.SetFloat(SpeedF, 0.6f);

    public void PlayRun() => _animator.SetFloat(SpeedF, 1f);

    public void PlayEat()
    {
        _animator.SetFloat(SpeedF, 0f);
        _animator.SetBool(EatB, true);
    }

    public void ResetAnim()
    {
        _animator.SetFloat(SpeedF, 0f);
        _animator.SetBool(EatB, false);
    }

    public bool InteractWithPlayer()
    {
        ResetAnim();
        _animator.SetFloat(SpeedF, 1f);
        GetBehaviour<AnimalMotion>()?.React();
        return true;
    }
}
