using Hearth.Platform;

namespace GameClient;

/// <summary>
/// On a phone the system back key, released, hands over to the platform's exit flow. On the desktop Escape is
/// the game's own back key (it closes dialogs), so the watcher stays quiet there.
/// </summary>
public sealed class NativeBackPress : Behaviour
{
    protected override void Update()
    {
        if (OperatingSystem.IsAndroid() && Engine.Input.GetKeyUp(Key.Escape)) NativeModule.Quit();
    }
}
