/*
 * Turns each analytics call into a JSON line and appends it to a local file. AnalytcsModule builds
 * the sink and calls it: OnStart, OnEnd, SetAccount and OnEvent each begin with Line, add their
 * own fields and hand the result to Append. Whether anything is written is settled once, in the
 * constructor, and Append alone checks it, so callers need no test of their own.
 */
using System.Numerics;
using BriskPlugin.Data.Json;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The desktop's analytics sink in place of a phone SDK: sessions, the account and every event with its
/// parameters, one JSON object a line, appended to "analytics.jsonl" in the data folder. Nothing leaves the
/// machine. A failed write is logged and the game goes on.
/// </summary>
public sealed class DesktopAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly string? _path;

    public DesktopAnalytics(string? dataDir, bool enabled)
    {
        // A null path is the off switch: it results from the setting being off or from having no
        // data folder, and it stays for the object's life.
        _path = enabled && dataDir != null ? Path.Combine(dataDir, FileName) : null;
    }

    public bool Enabled => _path != null;

    public string? FilePath => _path;

    public bool InSession { get; private set; }

    public void OnStart(string appId, string channel)
    {
        // The session flag changes even when writing is off.
        InSession = true;
        var line = Line("session_start");
        line["appId"] = appId;
        line["channel"] = channel;
        Append(line);
    }

    public void OnEnd()
    {
        InSession = false;
        Append(Line("session_end"));
    }

    public void SetAccount(string id, string name)
    {
        var line = Line("account");
        line["id"] = id;
        line["name"] = name;
        Append(line);
    }

    public void OnEvent(string id, IReadOnlyDictionary<string, object>? param)
    {
        var line = Line("event");
        line["event"] = id;
        // Without parameters the line has no "params" key at all, rather than an empty object.
        if (param != null)
        {
            var p = new JObject();
            foreach (var (k, v) in param) p[k] = ToToken(v);
            line["params"] = p;
        }

        Append(line);
    }

    private static JObject Line(string type)
    {
        var o = new JObject();
        // Local time with its UTC offset, such as 2024-05-01T09:30:00.000+02:00; the invariant
        // culture keeps the format the same under any system language.
        o["time"] = DateTimeOffset.Now.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture);
        o["type"] = type;
        return o;
    }

    /// <summary>
    /// Small integers widen to long. A ulong above long.MaxValue (9223372036854775807) becomes a
    /// double and loses its last digits, while a BigInteger stays exact as text. Null must be
    /// replaced beforehand, as AnalytcsModule.Convert does with "".
    /// </summary>
    private static JToken ToToken(object v) => v switch
    {
        string s => s,
        int i => i,
        long l => l,
        float f => f,
        double d => d,
        sbyte or byte or short or ushort or uint => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture),
        ulong u => u <= long.MaxValue ? (long)u : (double)u,
        decimal m => (double)m,
        BigInteger b => b.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    private void Append(JObject line)
    {
        if (_path == null) return;
        try
        {
            File.AppendAllText(_path, line.ToString() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Analytics] cannot write " + _path + ": " + e.Message);
        }
    }
}
