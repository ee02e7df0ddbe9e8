using System.Collections.Concurrent;

namespace Hearth.Platform;

/// <summary>Work handed back to the main thread by background tasks; drained at the start of each frame.</summary>
public sealed class MainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    internal void Drain(Log log)
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                log.Error($"Main-thread callback failed: {e}");
            }
        }
    }
}
