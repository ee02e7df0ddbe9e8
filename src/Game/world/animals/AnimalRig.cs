namespace UI;

/// <summary>The two model rigs an animal can carry (see <see cref="AnimalAnimation_I"/> and <see cref="AnimalAnimation_II"/>).</summary>
public enum AnimalRig
{
    /// <summary>A speed float and an eat flag; a tapped animal runs off.</summary>
    I,

    /// <summary>Walking, eating and dead flags; a tapped animal stops and thinks.</summary>
    II,
}
