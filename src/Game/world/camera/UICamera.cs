using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>
/// Holds what draws the interface, so world points can be turned into interface points over them: the interface
/// root's mapping from window pixels to reference units.
/// </summary>
public sealed class UICamera : Singleton<UICamera>
{
    public UiRoot? _uiCamera;
}
