namespace UI;

/// <summary>What a model part does when the model moves.</summary>
public enum PartRole
{
    /// <summary>The trunk: breathes and carries everything that does not move on its own.</summary>
    Body,

    /// <summary>Turns to look about and bows to graze.</summary>
    Head,

    /// <summary>Swings forward and back from the hip.</summary>
    Leg,

    /// <summary>Wags from its root.</summary>
    Tail,

    /// <summary>Beats up and down from the shoulder.</summary>
    Wing,
}
