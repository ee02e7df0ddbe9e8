using System.Numerics;
using BriskUI;
using GameClient;
using Hearth.Platform;

namespace UI;

/// <summary>The element goes away for good when it is hidden.</summary>
public sealed class DisableDestroy : Behaviour
{
    protected override void OnDisable() => GameObject.Destroy();
}
