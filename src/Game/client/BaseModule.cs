namespace GameClient;

/// <summary>
/// A client module. The client starts its modules one after another: <see cref="Init"/> must call its callback
/// exactly once, when the module can be used (it may do so later, from a native or network answer).
/// </summary>
public interface BaseModule
{
    void Init(Action cb);

    /// <summary>Every module has finished its Init.</summary>
    void Ready();

    /// <summary>The client is going away.</summary>
    void Destroy();
}
