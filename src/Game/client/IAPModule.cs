namespace GameClient;

/// <summary>The purchase module. The desktop has no store yet, so there are no delivered purchases to grant.</summary>
public sealed class IAPModule : BaseModule
{
    public void Init(Action cb) => cb();

    public void Ready() { }

    public void Destroy() { }
}
