namespace GameClient;

/// <summary>
/// What the native layer hands back answers through: <c>onCallback</c> answers one call by its callback id,
/// <c>onEvent</c> reports something the layer noticed by itself. Contents are JSON text.
/// </summary>
public interface INativeDelegate
{
    void onCallback(int id, string content);

    void onEvent(string evt, string content);
}

/// <summary>
/// The operating system's native layer as the game sees it: one object for the whole run, called by method
/// name with plain arguments (text, 32- and 64-bit integers, booleans, the delegate of "setCallback").
/// Results are a boolean, a text or nothing. Calls that answer later take callback ids; -1 means no answer
/// is wanted. A layer that answers from another thread must hand the answer to the main thread first.
/// </summary>
public abstract class NativePlugin
{
    /// <summary>Runs a method of the table; an unknown method gives null.</summary>
    public abstract object? Call(string method, params object?[] args);
}
