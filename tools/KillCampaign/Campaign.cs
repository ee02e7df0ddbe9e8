using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hearthlands.KillCampaign;

/// <summary>What one kill left behind.</summary>
/// <param name="Purchases">Boosts bought before the kill (from the game's statistics file, written as they happen).</param>
/// <param name="Saved">Boosts the save holds.</param>
/// <param name="LostSeconds">From the first purchase the save does not hold to the kill; 0 when it holds them all.</param>
/// <param name="SaveAge">Seconds from the last save of the currencies (its "QuitTime") to the kill; null before the first.</param>
/// <param name="Fault">A torn save, or a payment apart from its purchase; null when the save is whole.</param>
public sealed record KillResult(int Run, double KilledAfter, int Purchases, int Saved, double LostSeconds, double? SaveAge, string? Fault)
{
    public bool NoPlay => Purchases == 0 && Fault == null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "run {0}: killed {1:0.00} s into play, {2} bought, {3} saved, {4:0.000} s of purchases lost, save {5} s old{6}",
        Run, KilledAfter, Purchases, Saved, LostSeconds, SaveAge?.ToString("0", CultureInfo.InvariantCulture) ?? "-",
        Fault == null ? "" : ": " + Fault);
}

/// <summary>
/// Plays the game as a child process, as a player does (the produce tab, one boost after another, while the lands
/// pay), and kills it (SIGKILL) at a random moment. Then it reads what the save kept through the game's own
/// export and compares it with what was bought, from the statistics file the game appends to at every payment:
/// the save must be readable, must hold a whole number of purchases with exactly their prices paid and the
/// achievement progress they counted, and may miss only the last moments of play.
/// </summary>
public static class Campaign
{
    public const int StartPower = 100_000;
    public const int StartDiamonds = 100_000;

    // Where the produce tab's button and the Upgrade buttons of its first five rows are, in reference units.
    private static readonly (int X, int Y) StartButton = (540, 1650);
    private static readonly (int X, int Y) ProduceTab = (870, 1755);
    private static readonly int[] RowY = [885, 1095, 1305, 1515, 1725];
    private const int UpgradeX = 900;

    /// <summary>One run in its own folder under work: import the start, play, kill after killAfter s of play, check.</summary>
    public static async Task<KillResult> RunOnce(int run, double killAfter, string work)
    {
        var dir = Path.Combine(work, $"run-{run}");
        var (data, script) = await Prepare(dir);
        var analytics = Path.Combine(data, "analytics.jsonl");
        DateTimeOffset killed;
        using (var game = GameProcess.Start("--headless", "--real-time", "--data-dir", data, "--script", script))
        {
            // Play has begun with the first purchase; the kill comes a random while after it.
            if (!await WaitForPlay(game, data, TimeSpan.FromSeconds(40)))
            {
                game.Kill();
                return new KillResult(run, 0, 0, 0, 0, null, $"no play began (exit {(game.HasExited ? game.ExitCode : -1)}): {Last(game.StandardError)}");
            }

            await Task.Delay(TimeSpan.FromSeconds(killAfter));
            killed = DateTimeOffset.Now;
            game.Kill();
            await game.WaitAsync(TimeSpan.FromSeconds(30));
        }

        var export = Path.Combine(dir, "after.json");
        var (code, err) = await GameProcess.RunAsync(TimeSpan.FromSeconds(60), "--data-dir", data, "--export-save", export);
        var spends = Spends(analytics);
        if (code != 0) return new KillResult(run, killAfter, spends.Count, 0, 0, null, $"torn save: {Last(err)}");
        return Check(run, killAfter, killed, spends, File.ReadAllText(export), ProduceCosts());
    }

    /// <summary>
    /// A data folder under dir with the start of a game well under way imported, and the script that plays it:
    /// the data folder and the script's path.
    /// </summary>
    public static async Task<(string Data, string Script)> Prepare(string dir)
    {
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        var start = Path.Combine(dir, "start.json");
        File.WriteAllText(start, StartSave());
        var (code, err) = await GameProcess.RunAsync(TimeSpan.FromSeconds(60), "--data-dir", data, "--import-save", start);
        if (code != 0) throw new InvalidOperationException($"The start could not be imported: {err}");
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, PlayScript());
        return (data, script);
    }

    /// <summary>Waits until the game has made its first purchase (play has begun); false when it ended or the time ran out.</summary>
    public static async Task<bool> WaitForPlay(GameProcess game, string data, TimeSpan timeout)
    {
        var analytics = Path.Combine(data, "analytics.jsonl");
        var deadline = DateTime.UtcNow + timeout;
        while (Spends(analytics).Count == 0 && !game.HasExited && DateTime.UtcNow < deadline) await Task.Delay(20);
        return !game.HasExited && Spends(analytics).Count > 0;
    }

    /// <summary>The saved game of a data folder through the game's own export; null (with the reason) when it fails.</summary>
    public static async Task<(JsonDocument? Save, string Err)> Export(string data, string file)
    {
        var (code, err) = await GameProcess.RunAsync(TimeSpan.FromSeconds(60), "--data-dir", data, "--export-save", file);
        return (code == 0 ? JsonDocument.Parse(File.ReadAllText(file)) : null, err);
    }

    /// <summary>Runs many kills, a few at a time, at random moments between min and max seconds into play.</summary>
    public static async Task<List<KillResult>> Run(int runs, int parallel, double min, double max, int seed, string work, Action<KillResult>? each = null)
    {
        var random = new Random(seed);
        var times = Enumerable.Range(0, runs).Select(_ => min + random.NextDouble() * (max - min)).ToArray();
        var results = new List<KillResult>();
        using var gate = new SemaphoreSlim(parallel);
        var tasks = times.Select(async (t, i) =>
        {
            await gate.WaitAsync();
            try
            {
                var r = await RunOnce(i + 1, t, work);
                lock (results) results.Add(r);
                each?.Invoke(r);
            }
            finally
            {
                gate.Release();
            }
        });
        await Task.WhenAll(tasks);
        return results.OrderBy(r => r.Run).ToList();
    }

    /// <summary>The figures of a campaign, as the report shows them.</summary>
    public static string Summary(IReadOnlyList<KillResult> results)
    {
        var played = results.Where(r => r.Fault == null && !r.NoPlay).ToList();
        var ages = played.Where(r => r.SaveAge != null).Select(r => r.SaveAge!.Value).ToList();
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(string.Format(inv, "{0} kills: {1} torn saves, {2} payments apart from their purchase, {3} runs without play",
            results.Count, results.Count(r => r.Fault?.StartsWith("torn", StringComparison.Ordinal) == true),
            results.Count(r => r.Fault != null && !r.Fault.StartsWith("torn", StringComparison.Ordinal) && !r.Fault.StartsWith("no play", StringComparison.Ordinal)),
            results.Count(r => r.NoPlay || r.Fault?.StartsWith("no play", StringComparison.Ordinal) == true)));
        sb.AppendLine(string.Format(inv, "purchases: {0} made, {1} saved ({2} lost in {3} runs)",
            played.Sum(r => r.Purchases), played.Sum(r => r.Saved), played.Sum(r => r.Purchases - r.Saved), played.Count(r => r.Purchases > r.Saved)));
        if (played.Count > 0)
            sb.AppendLine(string.Format(inv, "purchases lost: at most the last {0:0.000} s of play (mean {1:0.000} s)",
                played.Max(r => r.LostSeconds), played.Average(r => r.LostSeconds)));
        if (ages.Count > 0)
            sb.AppendLine(string.Format(inv, "save of the currencies at the kill: at most {0:0} s old (mean {1:0.0} s)", ages.Max(), ages.Average()));
        return sb.ToString();
    }

    private static KillResult Check(int run, double after, DateTimeOffset killed, List<(DateTimeOffset Time, string Currency, long Amount)> spends,
        string exported, Dictionary<int, (int Currency, long Amount)[]> costs)
    {
        using var doc = JsonDocument.Parse(exported);
        var saved = doc.RootElement.GetProperty("Saved");
        var game = Member(saved, "DataJson");
        var produce = Member(saved, "ProduceInfo");
        var achievements = Member(saved, "AchievementInfo");
        long power = game?.GetProperty("TotalPower").GetInt64() ?? StartPower;
        long diamonds = game?.GetProperty("TotalDiamond").GetInt64() ?? StartDiamonds;
        long? quitTime = game is { } g && g.TryGetProperty("QuitTime", out var q) && q.GetInt64() > 0 ? q.GetInt64() : null;
        double? age = quitTime is { } t ? killed.ToUnixTimeSeconds() - t : null;
        long powerSpent = StartPower - power, diamondSpent = StartDiamonds - diamonds;

        // The save holds the first k purchases, with exactly their prices paid.
        int k = -1;
        long p = 0, d = 0;
        for (int i = 0; i <= spends.Count; i++)
        {
            if (p == powerSpent && d == diamondSpent)
            {
                k = i;
                break;
            }

            if (i == spends.Count) break;
            if (spends[i].Currency == "power") p += spends[i].Amount;
            else d += spends[i].Amount;
        }

        string? fault = null;
        if (k < 0) fault = $"the save paid {powerSpent} power and {diamondSpent} diamonds, which is no number of whole purchases";

        // The levels saved cost exactly what was paid, and counted their achievements.
        int levels = 0;
        long levelPower = 0, levelDiamonds = 0;
        foreach (var (type, steps) in costs)
        {
            int level = 0;
            if (produce is { } pr && pr.TryGetProperty(TypeName(type), out var info) && info.TryGetProperty("Level", out var lv)) level = lv.GetInt32();
            levels += level;
            for (int l = 0; l < level; l++)
            {
                if (steps[l].Currency == 2) levelPower += steps[l].Amount;
                else levelDiamonds += steps[l].Amount;
            }

            int progress = 0;
            if (achievements is { } ac && ac.TryGetProperty($"UpProduce{type}", out var a) && a.TryGetProperty("Progress", out var pg)) progress = pg.GetInt32();
            if (fault == null && progress != level) fault = $"{TypeName(type)} is at level {level} but its achievement counted {progress}";
        }

        if (fault == null && (levelPower != powerSpent || levelDiamonds != diamondSpent))
            fault = $"the levels saved cost {levelPower} power and {levelDiamonds} diamonds, the save paid {powerSpent} and {diamondSpent}";
        if (fault == null && levels != k) fault = $"the save holds {levels} levels for {k} payments";

        int savedCount = Math.Max(k, 0);
        double lost = savedCount < spends.Count ? (killed - spends[savedCount].Time).TotalSeconds : 0;
        return new KillResult(run, after, spends.Count, savedCount, Math.Max(0, lost), age, fault);
    }

    // A JSON value of the export: an object, or its exact text kept as a string.
    private static JsonElement? Member(JsonElement saved, string key)
    {
        if (!saved.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String) return JsonDocument.Parse(v.GetString()!).RootElement.Clone();
        return v;
    }

    /// <summary>Every payment in power or diamonds the game recorded, in order (a line cut off by the kill is skipped).</summary>
    public static List<(DateTimeOffset Time, string Currency, long Amount)> Spends(string analytics)
    {
        var list = new List<(DateTimeOffset, string, long)>();
        if (!File.Exists(analytics)) return list;
        string[] lines;
        try
        {
            using var fs = new FileStream(analytics, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(fs);
            lines = reader.ReadToEnd().Split('\n');
        }
        catch (IOException)
        {
            return list;
        }

        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                if (root.GetProperty("type").GetString() != "event" || !root.TryGetProperty("params", out var ps)) continue;
                string? currency = root.GetProperty("event").GetString() switch
                {
                    "能量" => "power",
                    "钻石" => "diamond",
                    _ => null,
                };
                if (currency == null) continue;
                foreach (var prop in ps.EnumerateObject())
                {
                    if (!prop.Name.EndsWith("消耗", StringComparison.Ordinal)) continue;
                    long amount = -prop.Value.GetInt64();
                    if (amount > 0) list.Add((DateTimeOffset.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture), currency, amount));
                }
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
            }
        }

        return list;
    }

    // The price of each step of each boost, from the game's own table.
    private static Dictionary<int, (int Currency, long Amount)[]> ProduceCosts()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "ProduceData.json")));
        var rows = doc.RootElement.EnumerateArray().ToList();
        var costs = new Dictionary<int, (int, long)[]>();
        foreach (int type in new[] { 1, 2, 3, 4, 5, 7, 8, 9, 10 })
            costs[type] = rows.Select(r => (r.GetProperty($"UpType_{type}").GetInt32(), r.GetProperty($"UpCost_{type}").GetInt64())).ToArray();
        return costs;
    }

    private static string TypeName(int type) => type switch
    {
        1 => "OfflineTimeGain",
        2 => "GiftBoxGain",
        3 => "AnimalExtraGain",
        4 => "EvolveCost",
        5 => "DoubleLoveProb",
        7 => "MagicalAnimal",
        8 => "LandEarning",
        9 => "AnimalCost",
        _ => "AnimalLoveGain",
    };

    // A game well under way: two lands paying, power and diamonds to spend, today's sign-in taken, nothing to
    // interrupt play (the tutorial, the quality check and the offline earnings are behind it).
    private static string StartSave()
    {
        long today = DateTimeOffset.Now.ToUnixTimeSeconds();
        return $$"""
            {
              "Game": "Hearthlands",
              "SaveFormat": 1,
              "Saved": {
                "DataJson": { "TotalCoin": "5000000", "TotalLove": "5000", "TotalPower": {{StartPower}}, "TotalDiamond": {{StartDiamonds}},
                              "IsGuideDone": true, "QualityTip": true, "QuitTime": 0 },
                "LandInfo": { "0": { "IsUnlock": true, "Level": 5, "EvolveLevel": 1 }, "1": { "IsUnlock": true, "Level": 3, "EvolveLevel": 1 } },
                "LastSignTime": {{today}},
                "SignDayNum": 1
              }
            }
            """;
    }

    // Start the game, open the produce tab, then press the Upgrade buttons of its first rows in turn, for longer
    // than any run lasts.
    private static string PlayScript()
    {
        var sb = new StringBuilder();
        sb.AppendLine("wait 3");
        sb.AppendLine($"tap {StartButton.X} {StartButton.Y}");
        sb.AppendLine("wait 1.5");
        sb.AppendLine($"tap {ProduceTab.X} {ProduceTab.Y}");
        sb.AppendLine("wait 0.8");
        for (int i = 0; i < 600; i++)
        {
            sb.AppendLine($"tap {UpgradeX} {RowY[i % RowY.Length]}");
            sb.AppendLine("wait 0.25");
        }

        return sb.ToString();
    }

    private static string Last(string err)
    {
        var lines = err.TrimEnd().Split('\n');
        return lines.Length == 0 ? "" : lines[^1].Trim();
    }
}
