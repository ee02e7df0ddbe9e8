using BriskPlugin.Localization;
using Hearth.Platform;

namespace BriskLocalization;

/// <summary>A text element other than the host's label (a counter, a typed-in text) that a key can fill.</summary>
public interface ILocalizableText
{
    string Text { get; set; }
}

/// <summary>
/// Sits on a label of a screen template and fills it with the text of its key when the label is created, so
/// templates carry keys, never words.
/// </summary>
public sealed class TextHelper : Behaviour
{
    public string Key { get; set; } = "";

    /// <summary>The text the template was authored with (kept for tools; the key wins when there is one).</summary>
    public string OriginStringValue { get; set; } = "";

    private bool _applied;

    protected override void Awake() => Apply();

    // The label may be attached after this helper; fill it then.
    protected override void Start()
    {
        if (!_applied) Apply();
    }

    public void Apply()
    {
        if (string.IsNullOrEmpty(Key)) return;
        if (GameObject.GetBehaviour<Label>() is { } label)
        {
            label.Text = LocalizedUtil.ToLocalized(Key);
            _applied = true;
        }
        else if (GameObject.GetBehaviour<ILocalizableText>() is { } other)
        {
            other.Text = LocalizedUtil.ToLocalized(Key);
            _applied = true;
        }
    }
}
