using Hearth.Platform;

namespace GameClient;

/// <summary>The client-wide event bus: per event, a listener list called in registration order.</summary>
public sealed class EventModule : BaseModule
{
    private readonly Dictionary<int, Action<ClientEvent, object?[]>> _listeners = new();

    public void Init(Action cb) => cb();

    public void Ready() { }

    public void Destroy() { }

    public void Register(ClientEvent evt, Action<ClientEvent, object?[]> listener)
    {
        _listeners.TryGetValue(evt.ID, out var list);
        _listeners[evt.ID] = list + listener;
    }

    public void Remove(ClientEvent evt, Action<ClientEvent, object?[]> listener)
    {
        if (!_listeners.TryGetValue(evt.ID, out var list)) return;
        list -= listener;
        if (list == null) _listeners.Remove(evt.ID);
        else _listeners[evt.ID] = list;
    }

    public void RemoveAll(ClientEvent evt) => _listeners.Remove(evt.ID);

    public void RemoveAll() => _listeners.Clear();

    public bool HasListeners(ClientEvent evt) => _listeners.ContainsKey(evt.ID);

    public void Trigger(ClientEvent evt, params object?[] args)
    {
        if (!_listeners.TryGetValue(evt.ID, out var list)) return;
        try
        {
            // One multicast call: a listener that throws stops the ones after it, but never the caller.
            list(evt, args ?? []);
        }
        catch (Exception e)
        {
            Debug.LogError("[EventModule] listener of " + evt + " failed: " + e);
        }
    }
}
