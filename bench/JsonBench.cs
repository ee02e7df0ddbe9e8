using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BriskPlugin.Data.Json;

namespace Hearthlands.Bench;

/// <summary>
/// Our document model against System.Text.Json's JsonNode on a 1 MB document of many small objects,
/// numbers and strings (the shape of the game's tables and saves, only bigger).
/// dotnet run -c Release --project bench -- --filter '*JsonBench*'
/// </summary>
// In process: the generated runner project cannot find this one, whose file and assembly names differ.
[InProcess]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class JsonBench
{
    private string _text = "";
    private JToken _ours = null!;
    private JsonNode _theirs = null!;

    [GlobalSetup]
    public void Setup()
    {
        _text = MakeDocument(1 << 20);
        _ours = JToken.Parse(_text)!;
        _theirs = JsonNode.Parse(_text)!;
        // Both sides write the whole tree once, so the first measured write does no lazy work.
        _theirs.ToJsonString();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Parse")]
    public JsonNode? ParseJsonNode() => JsonNode.Parse(_text);

    [Benchmark, BenchmarkCategory("Parse")]
    public JToken? ParseJToken() => JToken.Parse(_text);

    // JsonNode builds its nodes lazily; reading every member makes it build the whole tree, as ours always does.
    [Benchmark, BenchmarkCategory("Parse")]
    public int ParseJsonNodeAndVisit() => Visit(JsonNode.Parse(_text));

    [Benchmark(Baseline = true), BenchmarkCategory("WriteCompact")]
    public string WriteJsonNode() => _theirs.ToJsonString();

    [Benchmark, BenchmarkCategory("WriteCompact")]
    public string WriteJToken() => _ours.ToString();

    private static int Visit(JsonNode? node) => node switch
    {
        JsonObject o => o.Sum(p => Visit(p.Value)) + 1,
        JsonArray a => a.Sum(Visit) + 1,
        _ => 1,
    };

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
