namespace UI;

/// <summary>Where an animal is in its day: standing about, walking, running off or grazing.</summary>
public enum AnimalState
{
    Idle = 0,
    Walk = 1,
    Run = 2,
    Eat = 3,
}
