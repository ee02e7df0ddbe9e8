namespace Hearth.Platform;

/// <summary>
/// Fades a whole subtree (alphas multiply down the tree), and can let the pointer pass through it or switch its
/// controls off, as a dialog does while it animates in or out.
/// </summary>
public sealed class AlphaGroup : Behaviour, IHasAlpha
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False lets the pointer pass through every element of the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False makes the controls of the subtree ignore presses (they still block the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True starts afresh here instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
