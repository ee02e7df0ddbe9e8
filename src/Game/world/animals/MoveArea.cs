namespace UI;

/// <summary>Where an animal moves: on the walkable ground, or through the sky by itself.</summary>
public enum MoveArea
{
    Land = 0,
    Sky = 1,
}
