namespace UI;

/// <summary>
/// What an animal's template sets on its behaviour: its rig, land or sky, pauses, speeds, how long it eats, how
/// tall its drawing is and its voice under "Sound/". In the world the drawing stands larger (<see cref="Scale"/>),
/// so that every animal reads at a glance from the home view; its height there is <see cref="ModelHeight"/>
/// (markers float above that).
/// </summary>
public sealed record AnimalKind(
    int Id,
    AnimalRig Rig,
    MoveArea MoveArea,
    float MinThinkTime,
    float MaxThinkTime,
    float DrawnWalkSpeed,
    float DrawnRunSpeed,
    float EatTime,
    float DrawnHeight,
    string AnimalClipStr)
{
    /// <summary>How much larger than drawn the model stands in the world.</summary>
    public float Scale => AnimalKinds.ScaleFor(DrawnHeight);

    /// <summary>Height of the model in the world (units, the ground at 0).</summary>
    public float ModelHeight => DrawnHeight * Scale;

    /// <summary>
    /// Walking and running speeds in the world, units a second. A larger body goes faster at the same easy
    /// pace, as the root of its size: its steps grow with it, and it takes them a little more slowly.
    /// </summary>
    public float WalkSpeed => DrawnWalkSpeed * MathF.Sqrt(Scale);

    public float RunSpeed => DrawnRunSpeed * MathF.Sqrt(Scale);
}
