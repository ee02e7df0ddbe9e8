/*
 * Keeps one tab active among siblings under the same parent. A toggle press or a SetActive call
 * ends in Activate, which swaps the two state nodes, switches off any active sibling, shows or
 * hides the contents and then raises onActiveChange.
 */
using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>One of several sibling tab buttons: turning on turns its siblings off and shows its contents.</summary>
public sealed class TabBtn : Behaviour
{
    public SceneObject? activeNode;
    public SceneObject? disactiveNode;
    public List<SceneObject> contents = new();
    public event Action<bool, string>? onActiveChange;
    public string customArg = "";
    public bool isActived;
    private Toggle? _toggle;

    protected override void Awake()
    {
        _toggle = GetBehaviour<Toggle>();
        if (_toggle != null) _toggle.OnValueChanged += on =>
        {
            // Only switching on is handled; a toggle going off leaves the tab active until a
            // sibling takes over.
            if (on && !isActived) Activate(true);
        };
    }

    public void SetActive(bool on)
    {
        // Setting the toggle reaches Activate through its change handler.
        if (_toggle != null && on) _toggle.IsOn = true;
        else Activate(on);
    }

    private void Activate(bool on)
    {
        activeNode?.SetActive(on);
        disactiveNode?.SetActive(!on);
        isActived = on;
        if (on && GameObject.Parent != null)
        {
            foreach (var sibling in GameObject.Parent.Children)
            {
                var other = sibling.GetBehaviour<TabBtn>();
                if (other != null && other != this && other.isActived)
                {
                    // The toggle is cleared silently, and Activate(false) skips the sibling loop,
                    // so this cannot recurse.
                    other._toggle?.SetIsOnWithoutNotify(false);
                    other.Activate(false);
                }
            }
        }

        foreach (var c in contents) c.SetActive(on);
        onActiveChange?.Invoke(on, customArg);
    }
}
