namespace UI;

/// <summary>How a model moves its legs and body when it goes somewhere.</summary>
public enum Gait
{
    /// <summary>Four legs, diagonal pairs together, a light bounce.</summary>
    Trot,

    /// <summary>Two legs taking turns, the body bobbing (birds, an upright meerkat).</summary>
    Stride,

    /// <summary>Bounds with the legs together (rabbits, frogs).</summary>
    Hop,

    /// <summary>Short legs taking turns while the body rocks side to side (ducks, penguins).</summary>
    Waddle,

    /// <summary>Four short legs low to the ground, the body swaying (tortoises, salamanders).</summary>
    Crawl,

    /// <summary>No legs to speak of: the body humps along on its flippers (seals).</summary>
    Scoot,

    /// <summary>Always on the wing: wings beat, legs tucked away.</summary>
    Fly,
}
