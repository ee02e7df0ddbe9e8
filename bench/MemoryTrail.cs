using System.Globalization;

namespace Hearthlands.Bench;

/// <summary>
/// Where a process's resident memory grows on its way in: a thread reads the resident size every millisecond, so
/// that a peak inside a frame is caught with the frame it was in, and after each frame the growth since the last
/// line is split by kind of mapping (anonymous memory, which holds the collector's heap and the textures; the
/// native heap; jitted code; Mesa's shader compiler; other libraries) once it reaches two mebibytes, with the
/// anonymous mappings of two mebibytes or more that are new (a texture shows as one).
/// </summary>
internal sealed class MemoryTrail : IDisposable
{
    private const long LineKiB = 2048;
    private readonly Thread _sampler;
    private readonly List<string> _lines = new();
    private volatile bool _stop;
    private volatile int _frame;
    private volatile string _phase = "start";
    private long _peakKiB;
    private int _peakFrame;
    private string _peakPhase = "";
    private long _loggedKiB;
    private Dictionary<string, long> _lastKinds = new();
    private HashSet<string> _lastLarge = new();

    public MemoryTrail()
    {
        _lastKinds = Kinds();
        _loggedKiB = ResidentKiB();
        _sampler = new Thread(Sample) { IsBackground = true, Name = "memory trail" };
        _sampler.Start();
    }

    /// <summary>What the process is doing now, named in the lines.</summary>
    public string Phase
    {
        get => _phase;
        set
        {
            Line();
            _phase = value;
        }
    }

    /// <summary>Called after each frame: writes a line when resident memory grew enough since the last one.</summary>
    public void Frame()
    {
        _frame++;
        if (ResidentKiB() - _loggedKiB >= LineKiB) Line();
    }

    private void Line()
    {
        long now = ResidentKiB();
        var kinds = Kinds();
        var diff = kinds.Select(kv => (kv.Key, D: kv.Value - _lastKinds.GetValueOrDefault(kv.Key)))
            .Where(x => Math.Abs(x.D) >= 256).OrderByDescending(x => Math.Abs(x.D))
            .Select(x => FormattableString.Invariant($"{x.Key} {x.D / 1024.0:+0.0;-0.0}"));
        var gc = GC.GetGCMemoryInfo();
        // Anonymous mappings of two mebibytes or more that are new since the last line: a texture, a buffer.
        var large = Anonymous().Where(a => a.Rss >= 2048).ToList();
        var fresh = large.Where(a => !_lastLarge.Contains(a.Range)).Select(a => FormattableString.Invariant($"{a.Rss / 1024.0:F1} of {a.SizeKiB / 1024.0:F1}")).ToList();
        _lastLarge = large.Select(a => a.Range).ToHashSet();
        lock (_lines)
        {
            _lines.Add(FormattableString.Invariant(
                $"frame {_frame,4} {_phase,-12} resident {now / 1024.0,6:F1} MiB ({(now - _loggedKiB) / 1024.0:+0.0;-0.0}): {string.Join(", ", diff)}; managed heap {GC.GetTotalMemory(false) >> 20} MiB of {gc.TotalCommittedBytes >> 20} committed; new large anonymous: {string.Join(", ", fresh)}"));
        }

        _loggedKiB = now;
        _lastKinds = kinds;
    }

    private void Sample()
    {
        while (!_stop)
        {
            long kib = ResidentKiB();
            if (kib > _peakKiB)
            {
                _peakKiB = kib;
                _peakFrame = _frame;
                _peakPhase = _phase;
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>The lines so far and where the peak was.</summary>
    public IEnumerable<string> Report()
    {
        Line();
        lock (_lines)
        {
            foreach (var l in _lines) yield return l;
        }

        yield return FormattableString.Invariant($"peak {_peakKiB / 1024.0:F1} MiB sampled in frame {_peakFrame} ({_peakPhase})");
    }

    public void Dispose()
    {
        _stop = true;
        _sampler.Join();
    }

    public static long ResidentKiB()
    {
        // The second field of statm: resident pages.
        var f = File.ReadAllText("/proc/self/statm").Split(' ');
        return long.Parse(f[1], CultureInfo.InvariantCulture) * (Environment.SystemPageSize / 1024);
    }

    /// <summary>The anonymous mappings holding the most, with their sizes: where a texture or a heap shows.</summary>
    public static IEnumerable<string> LargestAnonymous(int n) =>
        Anonymous().OrderByDescending(f => f.Rss).Take(n).Select(f => FormattableString.Invariant($"{f.Rss / 1024.0,6:F1} MiB of {f.SizeKiB / 1024.0,8:F1} MiB at {f.Range}"));

    private static List<(long Rss, long SizeKiB, string Range)> Anonymous()
    {
        var found = new List<(long Rss, long SizeKiB, string Range)>();
        long size = 0;
        string range = "";
        bool anon = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
            {
                var r = parts[0].Split('-');
                size = Convert.ToInt64(r[1], 16) - Convert.ToInt64(r[0], 16);
                range = parts[0];
                anon = parts.Length < 6;
                continue;
            }

            if (anon && parts.Length >= 2 && parts[0] == "Rss:") found.Add((long.Parse(parts[1], CultureInfo.InvariantCulture), size >> 10, range));
        }

        return found;
    }

    /// <summary>Resident KiB by kind of mapping.</summary>
    public static Dictionary<string, long> Kinds()
    {
        var byKind = new Dictionary<string, long>();
        string kind = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
            {
                kind = Kind(parts.Length >= 6 ? parts[5] : "");
                continue;
            }

            if (parts.Length >= 2 && parts[0] == "Rss:") byKind[kind] = byKind.GetValueOrDefault(kind) + long.Parse(parts[1], CultureInfo.InvariantCulture);
        }

        return byKind;
    }

    private static string Kind(string path)
    {
        var name = Path.GetFileName(path);
        // Anonymous memory: the collector's regions, the software renderer's textures, large native allocations.
        if (path.Length == 0) return "anon";

        if (name.StartsWith("libLLVM", StringComparison.Ordinal)) return "llvm";
        if (name.Contains("gallium", StringComparison.Ordinal) || name.Contains("dri", StringComparison.Ordinal) || name.StartsWith("libGL", StringComparison.Ordinal)) return "mesa";
        if (name.StartsWith("memfd:doublemapper", StringComparison.Ordinal)) return "jit";
        if (name == "[heap]") return "malloc";
        if (name.EndsWith(".dll", StringComparison.Ordinal)) return "dlls";
        if (name.StartsWith("lib", StringComparison.Ordinal) && name.Contains(".so", StringComparison.Ordinal)) return "libs";
        return name.StartsWith('[') ? name : "files";
    }
}
