using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using GameClient;

namespace Hearthlands.Bench;

/// <summary>
/// Our document model against System.Text.Json doing the same work, on three inputs: a late-game save (every
/// module's saved document, as our loader reads them), the biggest shipped table (achievements, as shipped,
/// indented) and a 1 MB document of many small objects, numbers and strings.
/// <list type="bullet">
/// <item>Parse: ours builds the whole tree with typed values. Against <c>JsonNode.Parse</c> followed by a visit
/// of every property, item and value (reading each value, which makes the lazy tree build itself), and against
/// <c>JsonDocument.Parse</c> with the same walk.</item>
/// <item>Write: ours (compact) against a tree of System.Text.Json nodes built by code from typed values (not
/// parsed), written by <c>ToJsonString</c> with an encoder and number converters that produce our text. The
/// setup checks that both texts are identical.</item>
/// </list>
/// dotnet run -c Release --project bench -- --filter '*JsonBench*'
/// </summary>
// In process: the generated runner project cannot find this one, whose file and assembly names differ.
[InProcess]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class JsonBench
{
    private string _text = "";
    private JToken _ours = null!;
    private JsonNode _typed = null!;
    private JsonSerializerOptions _options = null!;

    [Params("save", "table", "1MB")]
    public string Input { get; set; } = "save";

    [GlobalSetup]
    public void Setup()
    {
        _text = Input switch
        {
            "save" => LateGameSave(),
            "table" => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "AchievementData.json")),
            _ => MakeDocument(1 << 20),
        };
        _ours = JToken.Parse(_text)!;
        _options = GameTextOptions();
        _typed = Typed(_ours, _options)!;
        string ours = _ours.ToString(), theirs = _typed.ToJsonString(_options);
        if (ours != theirs)
        {
            int at = 0;
            while (at < ours.Length && at < theirs.Length && ours[at] == theirs[at]) at++;
            throw new InvalidOperationException($"The two writers differ at char {at}: ours \"{Near(ours, at)}\", theirs \"{Near(theirs, at)}\"");
        }

        Console.WriteLine($"// {Input}: {_text.Length} chars read, {ours.Length} chars written by both");
    }

    private static string Near(string s, int at) => s.Substring(Math.Max(0, at - 30), Math.Min(60, s.Length - Math.Max(0, at - 30)));

    // ---- parse --------------------------------------------------------------------------------

    [Benchmark, BenchmarkCategory("Parse vs JsonNode")]
    public JToken? ParseOurs() => JToken.Parse(_text);

    [Benchmark(Baseline = true), BenchmarkCategory("Parse vs JsonNode")]
    public long ParseJsonNodeAndVisit() => Visit(JsonNode.Parse(_text));

    [Benchmark, BenchmarkCategory("Parse vs JsonDocument")]
    public JToken? ParseOurs2() => JToken.Parse(_text);

    [Benchmark(Baseline = true), BenchmarkCategory("Parse vs JsonDocument")]
    public long ParseJsonDocumentAndWalk()
    {
        using var doc = JsonDocument.Parse(_text);
        return Walk(doc.RootElement);
    }

    // ---- write --------------------------------------------------------------------------------

    [Benchmark, BenchmarkCategory("Write compact")]
    public string WriteOurs() => _ours.ToString();

    [Benchmark(Baseline = true), BenchmarkCategory("Write compact")]
    public string WriteTypedJsonNodes() => _typed.ToJsonString(_options);

    // ---- the baselines' work --------------------------------------------------------------------

    /// <summary>Every property, item and value read, as ours holds them after its parse.</summary>
    private static long Visit(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
            {
                long sum = 1;
                foreach (var p in o) sum += p.Key.Length + Visit(p.Value);
                return sum;
            }
            case JsonArray a:
            {
                long sum = 1;
                foreach (var item in a) sum += Visit(item);
                return sum;
            }
            case JsonValue v:
                return v.GetValueKind() switch
                {
                    JsonValueKind.String => v.GetValue<string>().Length,
                    JsonValueKind.Number => v.TryGetValue(out long l) ? l : (long)v.GetValue<double>(),
                    JsonValueKind.True => 1,
                    _ => 0,
                };
            default:
                return 0;
        }
    }

    private static long Walk(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                long sum = 1;
                foreach (var p in e.EnumerateObject()) sum += p.Name.Length + Walk(p.Value);
                return sum;
            }
            case JsonValueKind.Array:
            {
                long sum = 1;
                foreach (var item in e.EnumerateArray()) sum += Walk(item);
                return sum;
            }
            case JsonValueKind.String:
                return e.GetString()!.Length;
            case JsonValueKind.Number:
                return e.TryGetInt64(out long l) ? l : (long)e.GetDouble();
            case JsonValueKind.True:
                return 1;
            default:
                return 0;
        }
    }

    /// <summary>A fresh System.Text.Json tree of typed values with the same content as ours.</summary>
    public static JsonNode? Typed(JToken token, JsonSerializerOptions options)
    {
        var floats = (JsonTypeInfo<float>)options.GetTypeInfo(typeof(float));
        var doubles = (JsonTypeInfo<double>)options.GetTypeInfo(typeof(double));
        JsonNode? Build(JToken t) => t switch
        {
            JObject o => Object(o),
            JArray a => new JsonArray(a.Select(Build).ToArray()),
            JInt i => JsonValue.Create(i.Value),
            JLong l => JsonValue.Create(l.Value),
            JFloat f => JsonValue.Create(f.Value, floats),
            JDouble d => JsonValue.Create(d.Value, doubles),
            JString s => s.Value is null ? null : JsonValue.Create(s.Value),
            JBool b => JsonValue.Create(b.AsBool()),
            _ => null,
        };

        JsonObject Object(JObject o)
        {
            var result = new JsonObject();
            foreach (var (key, value) in o.Members) result.Add(key, Build(value));
            return result;
        }

        return Build(token);
    }

    /// <summary>
    /// Options under which System.Text.Json writes our text: everything outside printable ASCII as \uXXXX (the
    /// quote and the backslash as \" and \\, the usual controls by their short escapes), floats with at most
    /// 7 significant digits and doubles with 15, a whole float or double with ".0".
    /// </summary>
    public static JsonSerializerOptions GameTextOptions()
    {
        var options = new JsonSerializerOptions { Encoder = new AsciiEncoder(), WriteIndented = false };
        options.Converters.Add(new FractionConverter<float>("G7"));
        options.Converters.Add(new FractionConverter<double>("G15"));
        options.TypeInfoResolver = new DefaultJsonTypeInfoResolver();
        options.MakeReadOnly();
        return options;
    }

    /// <summary>A fraction written with the given format, and ".0" after a whole number.</summary>
    private sealed class FractionConverter<T>(string format) : JsonConverter<T> where T : struct, IUtf8SpanFormattable, IFloatingPoint<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException();

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            Span<byte> text = stackalloc byte[40];
            value.TryFormat(text, out int n, format, CultureInfo.InvariantCulture);
            if (text[..n].IndexOfAny((byte)'.', (byte)'E') < 0)
            {
                text[n++] = (byte)'.';
                text[n++] = (byte)'0';
            }

            writer.WriteRawValue(text[..n], skipInputValidation: true);
        }
    }

    /// <summary>Printable ASCII as it is, everything else escaped the way our writer does.</summary>
    private sealed class AsciiEncoder : JavaScriptEncoder
    {
        public override int MaxOutputCharactersPerInputCharacter => 12;

        public override bool WillEncode(int unicodeScalar) => unicodeScalar is < 0x20 or > 0x7E or '"' or '\\';

        public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
        {
            for (int i = 0; i < textLength; i++)
            {
                if (WillEncode(text[i])) return i;
            }

            return -1;
        }

        public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
        {
            string text = unicodeScalar switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\b' => "\\b",
                '\t' => "\\t",
                '\n' => "\\n",
                '\f' => "\\f",
                '\r' => "\\r",
                < 0x10000 => $"\\u{unicodeScalar:X4}",
                // Beyond the first plane: both halves of the pair, as our writer escapes each UTF-16 unit.
                _ => $"\\u{(int)char.ConvertFromUtf32(unicodeScalar)[0]:X4}\\u{(int)char.ConvertFromUtf32(unicodeScalar)[1]:X4}",
            };
            numberOfCharactersWritten = 0;
            if (text.Length > bufferLength) return false;
            for (int i = 0; i < text.Length; i++) buffer[i] = text[i];
            numberOfCharactersWritten = text.Length;
            return true;
        }
    }

    /// <summary>Every module's saved document of a late game, gathered in one object by key.</summary>
    private static string LateGameSave()
    {
        var dir = Directory.CreateTempSubdirectory("hearth-bench-").FullName;
        try
        {
            using var engine = SaveBench.LateGame(dir);
            var save = new JObject();
            foreach (var (key, kind) in SavedKeys.All)
            {
                if (kind == SavedKind.Json && PlayerPrefsAES.GetString(key, null) is { } text) save.Add(key, JToken.Parse(text));
            }

            return save.ToString();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A deterministic document of about the given size.</summary>
    public static string MakeDocument(int size)
    {
        var rng = new Random(20261223);
        var sb = new StringBuilder(size + 1024);
        sb.Append("{\"Version\":3,\"Lands\":[");
        for (int i = 0; sb.Length < size; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"Id\":{1000 + i},\"Level\":{rng.Next(1, 200)},\"Coin\":\"{rng.NextInt64(1, long.MaxValue)}\",");
            sb.Append(CultureInfo.InvariantCulture,
                $"\"Rate\":{rng.NextDouble() * 10:0.####},\"Big\":{rng.NextInt64(3_000_000_000, long.MaxValue)},\"Unlocked\":{(rng.Next(2) == 0 ? "true" : "false")},");
            sb.Append(CultureInfo.InvariantCulture,
                $"\"Name\":\"Land {i} \\\"north\\\" \\u732B\",\"Note\":null,\"Animals\":[{rng.Next(100)},{rng.Next(100)},{rng.Next(100)}],");
            sb.Append(CultureInfo.InvariantCulture,
                $"\"Times\":{{\"Start\":{1766448000 + i},\"Interval\":{rng.Next(1, 60)}.5}}}}");
        }
        sb.Append("]}");
        return sb.ToString();
    }
}
