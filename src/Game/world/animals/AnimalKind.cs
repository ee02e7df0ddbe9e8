namespace UI;

/// <summary>
/// What an animal's template sets on its behaviour: its rig, land or sky, pauses, speeds, how long it eats, how
/// tall its model is (markers float above that) and its voice under "Sound/".
/// </summary>
public sealed record AnimalKind(
    int Id,
    AnimalRig Rig,
    MoveArea MoveArea,
    float MinThinkTime,
    float MaxThinkTime,
    float WalkSpeed,
    float RunSpeed,
    float EatTime,
    float ModelHeight,
    string AnimalClipStr);
