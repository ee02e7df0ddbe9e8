using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Hearthlands.Bench;

/// <summary>
/// The methods the runtime compiles on the main thread, with when: a frame that stops to compile can then say
/// what it compiled. The runtime reports them a little late, on a thread of its own, so they are matched to
/// frames by their time stamps after the session.
/// </summary>
public sealed class JitTrail : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly ConcurrentQueue<(DateTime At, string Method)> _compiled = new();
    private readonly int _mainThread = GetTid();

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodLoadVerbose_V2" && e.EventName != "MethodLoadVerbose_V1" && e.EventName != "MethodLoadVerbose") return;
        if (e.OSThreadId != _mainThread || e.Payload == null || e.PayloadNames == null) return;
        string Get(string name)
        {
            int i = e.PayloadNames!.IndexOf(name);
            return i >= 0 ? e.Payload![i]?.ToString() ?? "" : "";
        }

        _compiled.Enqueue((e.TimeStamp.ToUniversalTime(), $"{Get("MethodNamespace")}::{Get("MethodName")}"));
    }

    /// <summary>What was compiled between two times, in order (waits a moment for late reports).</summary>
    public List<string> Between(DateTime from, DateTime to) =>
        _compiled.Where(c => c.At >= from && c.At < to).OrderBy(c => c.At).Select(c => c.Method).ToList();
}
