namespace UI;

/// <summary>
/// What an animal's behaviour asks of its model: the four behaviours, a reset, and the reaction to a tap.
/// Each model carries one of the two rigs, which turn these calls into animation parameters.
/// </summary>
public interface IAnimalAnimation
{
    void PlayIdle();
    void PlayWalk();
    void PlayRun();
    void PlayEat();
    void ResetAnim();

    /// <summary>True: the animal runs off when tapped; false: it stops and thinks again.</summary>
    bool InteractWithPlayer();
}
