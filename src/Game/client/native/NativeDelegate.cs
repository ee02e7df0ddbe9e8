using BriskPlugin.Data.Json;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The registry behind the native proxy: one-shot callbacks waiting for their answer by id, and event
/// listeners by name. Content that is not a JSON object reaches them as null, which callers treat as failure.
/// </summary>
public sealed class NativeDelegate
{
    private readonly Dictionary<string, Action<JObject?>> evtList = new();
    private readonly Dictionary<int, Action<JObject?>> cbList = new();
    private int cbID;

    public int PendingCount => cbList.Count;

    public bool IsPending(int id) => cbList.ContainsKey(id);

    public void RegisterEvent(string evt, Action<JObject?> cb)
    {
        evtList.TryGetValue(evt, out var list);
        evtList[evt] = list + cb;
    }

    public void RemoveEvent(string evt, Action<JObject?> cb)
    {
        if (!evtList.TryGetValue(evt, out var list)) return;
        list -= cb;
        if (list == null) evtList.Remove(evt);
        else evtList[evt] = list;
    }

    /// <summary>Stores a callback under a new id; no callback gives -1 (the native layer then sends nothing).</summary>
    public int WrapCallback(Action<JObject?>? cb)
    {
        if (cb == null) return -1;
        cbID++;
        cbList[cbID] = cb;
        return cbID;
    }

    public void OnCallback(int id, string? content)
    {
        // Removed before it runs, so a second answer to the same id finds nothing.
        if (!cbList.Remove(id, out var cb)) return;
        try
        {
            cb(ParseObject(content));
        }
        catch (Exception e)
        {
            Debug.LogError("[NativeModule] callback " + id + " failed: " + e);
        }
    }

    public void OnEvent(string evt, string? content)
    {
        if (!evtList.TryGetValue(evt, out var list)) return;
        try
        {
            list(ParseObject(content));
        }
        catch (Exception e)
        {
            Debug.LogError("[NativeModule] event " + evt + " listener failed: " + e);
        }
    }

    internal static JObject? ParseObject(string? content) => JToken.OptParse(content, null) as JObject;
}
