using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>A click sets another element shown or hidden.</summary>
public sealed class UIButtonActivate : Behaviour, IPointerClickHandler
{
    public SceneObject? target;
    public bool state = true;

    public void OnPointerClick(PointerEvent e) => target?.SetActive(state);
}
