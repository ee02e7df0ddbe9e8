using Hearth.Platform;

namespace UI;

/// <summary>
/// The rig driven by three flags: "isWalking", "isEating" and "isDead". Walking and running look alike to it
/// (the model takes its pace from how fast it really goes). A tapped animal with this rig hops, turns and stands.
/// </summary>
public sealed class AnimalAnimation_II : Behaviour, IAnimalAnimation
{
    public const string WalkingName = "isWalking";
    public const string EatingName = "isEating";
    public const string DeadName = "isDead";
    private static readonly int Walking = Animator.StringToHash(WalkingName);
    private static readonly int Eating = Animator.StringToHash(EatingName);
    private static readonly int Dead = Animator.StringToHash(DeadName);

    private Animator _animator = null!;

    protected override void Awake()
    {
        _animator = GetBehaviour<Animator>() ?? AddBehaviour<Animator>();
        _animator.SetBool(WalkingName, false);
        _animator.SetBool(EatingName, false);
        _animator.SetBool(DeadName, false);
    }

    public void PlayIdle()
    {
        _animator.SetBool(Walking, false);
        _animator.SetBool(Eating, false);
        _animator.SetBool(Dead, false);
    }

    public void PlayWalk()
    {
        _animator.SetBool(Walking, true);
        _animator.SetBool(Eating, false);
        _animator.SetBool(Dead, false);
    }

    public void PlayRun() => PlayWalk();

    public void PlayEat()
    {
        _animator.SetBool(Walking, false);
        _animator.SetBool(Dead, false);
        _animator.SetBool(Eating, true);
    }

    public void ResetAnim() => PlayIdle();

    public bool InteractWithPlayer()
    {
        PlayIdle();
        GetBehaviour<AnimalMotion>()?.React();
        return false;
    }
}
