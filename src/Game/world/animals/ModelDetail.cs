namespace UI;

/// <summary>How much of an animal model is drawn, by how large it stands on the screen.</summary>
public enum ModelDetail
{
    /// <summary>Every shape with all its facets.</summary>
    Full,

    /// <summary>Fewer facets, without glints and nostrils.</summary>
    Far,

    /// <summary>Only the big shapes, plainly faceted: the animal is a few pixels tall.</summary>
    Tiny,
}
