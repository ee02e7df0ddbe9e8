using Hearth.Platform;

namespace UI;

/// <summary>
/// The look of a switch: <see cref="onNode"/> shows while the toggle on the same element is on, <see cref="offNode"/>
/// while it is off, following every change of the toggle.
/// </summary>
public sealed class SettingToggle : Behaviour
{
    public SceneObject? onNode;
    public SceneObject? offNode;
    private Toggle? _toggle;

    public Toggle? Toggle => _toggle;

    protected override void Awake()
    {
        _toggle = GetBehaviour<Toggle>();
        if (_toggle != null) _toggle.OnValueChanged += OnValueChanged;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_toggle != null) _toggle.OnValueChanged -= OnValueChanged;
    }

    private void OnValueChanged(bool on) => Refresh();

    /// <summary>Shows the node of the toggle's present state.</summary>
    public void Refresh()
    {
        bool on = _toggle?.IsOn ?? false;
        onNode?.SetActive(on);
        offNode?.SetActive(!on);
    }

    /// <summary>
    /// A switch under the parent: a pill that is green with its knob on the right when on, grey with the knob on
    /// the left when off. The toggle is the click target.
    /// </summary>
    public static SettingToggle Build(SceneObject parent, string name, float w = 170, float h = 86)
    {
        var toggle = Hearth.Platform.Toggle.Create(parent, name, Color.Clear, Color.Clear, w, h);
        var check = toggle.Checkmark!;
        toggle.Checkmark = null;
        check.Destroy();
        toggle.PressedScale = 0.95f;
        toggle.GameObject.AddBehaviour<AutoAudioBtn>();
        SceneObject Look(string look, Color fill, bool knobRight)
        {
            var pill = Kit.Box(toggle.GameObject, look, w, h, fill, h / 2);
            pill.ShadowSize = 4;
            pill.ShadowColor = new Color(0.3f, 0.2f, 0.1f, 0.2f);
            var knob = Kit.Box(pill.GameObject, "Knob", h - 14, h - 14, Palette.White, (h - 14) / 2);
            knob.ShadowSize = 5;
            knob.ShadowColor = new Color(0.2f, 0.15f, 0.1f, 0.3f);
            knob.GameObject.At(knobRight ? 1 : 0, 0.5f, knobRight ? -7 : 7);
            pill.GameObject.At(0.5f, 0.5f);
            return pill.GameObject;
        }

        var on = Look("On", Palette.Green, true);
        var off = Look("Off", Palette.Grey, false);
        // Built after the looks, so that it finds both at once.
        var look = new SettingToggle { onNode = on, offNode = off };
        toggle.GameObject.AddBehaviour(look);
        return look;
    }
}
