namespace Hearth.Platform;

/// <summary>
/// A button that stays on or off. Its <see cref="Checkmark"/> object shows while on. In a group, turning one on
/// turns the others off, and (unless the group allows it) the one that is on cannot be clicked off.
/// </summary>
public class Toggle : Button
{
    private bool _isOn;
    private ToggleGroup? _group;
    private SceneObject? _checkmark;

    /// <summary>Raised when the state changes, with the new state.</summary>
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on, hidden while off.</summary>
    public SceneObject? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            _checkmark?.SetActive(_isOn);
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.TurnedOn(this);
        }
    }

    /// <summary>Makes a toggle with a background and a checkmark image on a new object under the parent.</summary>
    public static Toggle Create(SceneObject? parent, string name, Color background, Color check, float width, float height)
    {
        var bg = Image.Create(parent, name, background, width, height);
        bg.CornerRadius = MathF.Min(width, height) * 0.25f;
        var t = bg.GameObject.AddBehaviour<Toggle>();
        var mark = Image.Create(bg.GameObject, "Checkmark", check, width * 0.6f, height * 0.6f);
        mark.CornerRadius = bg.CornerRadius * 0.6f;
        mark.RaycastTarget = false;
        t.Checkmark = mark.GameObject;
        return t;
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    private void Set(bool on, bool notify)
    {
        if (on == _isOn) return;
        _isOn = on;
        _checkmark?.SetActive(on);
        if (on) _group?.TurnedOn(this);
        if (notify) OnValueChanged?.Invoke(on);
    }

    public override void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable) return;
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
        InvokeClick();
    }

    protected internal override void OnDestroy() => Group = null;
}

/// <summary>Toggles of which at most one is on (tabs, choices).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on turns it off (leaving none on).</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.Find(t => t.IsOn);

    internal void Add(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t != on) t.IsOn = false;
        }
    }

    public void SetAllOff()
    {
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
    }
}
