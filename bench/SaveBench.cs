using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using GameClient;
using Hearth.Platform;

namespace Hearthlands.Bench;

/// <summary>
/// An autosave of a late game on the shipped tables: every land unlocked and raised, every animal bought, every
/// boost and achievement advanced, and all six modules dirty. The baseline is the same save written plainly:
/// every saved document held as a tree of typed System.Text.Json values, written as the same text, each value
/// encrypted the same way (AES-CBC, zero padding, Base64, the key kept in memory), and the store written
/// atomically with the same flush to disk and rename. The setup checks that it writes the very same file.
/// Writing a file of the same size with the same flush shows what the disk costs alone.
/// The goal is under 2 ms for the whole autosave.
/// dotnet run -c Release --project bench -- --filter '*SaveBench*'
/// </summary>
[InProcess]
[MemoryDiagnoser]
public class SaveBench
{
    private Engine _engine = null!;
    private string _dir = "";
    private byte[] _sameSize = [];
    private string _plainFile = "";
    private string _sameSizeFile = "";
    private readonly List<(string Name, JsonNode? Tree, string? Text)> _saved = new();
    private readonly Dictionary<string, string> _plainEntries = new(StringComparer.Ordinal);
    private JsonSerializerOptions _options = null!;
    private Aes _aes = null!;
    private byte[] _iv = [];

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("hearth-bench-").FullName;
        _engine = LateGame(_dir);
        _engine.Prefs.Flush();
        _sameSize = File.ReadAllBytes(_engine.Prefs.FilePath);
        _sameSizeFile = Path.Combine(_dir, "same-size.json");
        _plainFile = Path.Combine(_dir, "plain.json");

        // The plain program's state: every stored entry, the saved documents as typed trees, the key.
        _options = JsonBench.GameTextOptions();
        using (var doc = JsonDocument.Parse(_sameSize))
        {
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                _plainEntries[p.Name] = p.Value.ValueKind == JsonValueKind.String
                    ? p.Value.GetString()!
                    : throw new InvalidOperationException($"The store holds a value that is not text: {p.Name}");
            }
        }

        foreach (var (key, kind) in SavedKeys.All)
        {
            if (PlayerPrefsAES.GetString(key, null) is not { } text) continue;
            var name = PlayerPrefsAES.EntryName(key);
            _saved.Add(kind == SavedKind.Json ? (name, JsonBench.Typed(JToken.Parse(text)!, _options), null) : (name, null, text));
        }

        var settings = JObject.Parse(_engine.Resources.LoadText("AESKey")!)!;
        _aes = Aes.Create();
        _aes.Key = Encoding.UTF8.GetBytes(settings["key"].OptString());
        _iv = Encoding.UTF8.GetBytes(settings["iv"].OptString());
        PlainSaveOfTheSameState();
        if (!File.ReadAllBytes(_plainFile).AsSpan().SequenceEqual(_sameSize))
            throw new InvalidOperationException("The plain save does not write the same file as the game.");
    }

    /// <summary>
    /// An engine on the shipped tables with a late game in it: every land unlocked and raised, every animal
    /// bought, every boost advanced, everything saved once.
    /// </summary>
    public static Engine LateGame(string dir)
    {
        var engine = new Engine(new EngineOptions { DataDir = dir });
        engine.Log.ConsoleLevel = LogLevel.Error;
        GameBoot.BuildGameModules();
        engine.Step();
        if (!AchievementMod.Ins.IsLoad) throw new InvalidOperationException(GameLoadError.Message ?? "the game did not load");

        var data = GameData.Ins;
        data.TotalCoin = BigInteger.Pow(10, 200);
        data.TotalLove = BigInteger.Pow(10, 150);
        data.ChangePower(int.MaxValue / 2);
        data.ChangeDiamond(int.MaxValue / 2);
        foreach (var land in LandMod.Ins.LandInfos.Values) land.Unlock();
        foreach (var land in LandMod.Ins.LandInfos.Values)
        {
            while (land.Evolve() == OperateState.CanDo) { }
            while (land.Upgrade() == OperateState.CanDo) { }
            foreach (var animal in land.AnimalInfos)
            {
                while (animal.Buy() == OperateState.CanDo) { }
            }
        }

        foreach (var info in ProduceMod.Ins.ProduceInfos)
        {
            while (info.Upgrade() == OperateState.CanDo) { }
        }

        engine.Step();
        return engine;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _aes.Dispose();
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public void PlainSaveOfTheSameState()
    {
        foreach (var (name, tree, text) in _saved) _plainEntries[name] = Encrypt(tree?.ToJsonString(_options) ?? text!);
        string temp = _plainFile + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var kv in _plainEntries.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
                w.WriteEndObject();
            }

            fs.Flush(flushToDisk: true);
        }

        File.Move(temp, _plainFile, overwrite: true);
    }

    private string Encrypt(string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        if (plain.Length == 0) return "";
        Array.Resize(ref plain, (plain.Length + 15) / 16 * 16);
        return Convert.ToBase64String(_aes.EncryptCbc(plain, _iv, PaddingMode.None));
    }

    [Benchmark]
    public void WriteAFileOfTheSameSizeToDisk()
    {
        using var fs = new FileStream(_sameSizeFile, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(_sameSize);
        fs.Flush(flushToDisk: true);
    }

    [Benchmark]
    public bool AutosaveOfEveryModule()
    {
        // One coin more, so the save has something new to write, and every module dirty.
        GameData.Ins.ChangeCoin(1);
        LandMod.Ins.MarkDirty();
        ProduceMod.Ins.MarkDirty();
        DailyTask.Ins.MarkDirty();
        AchievementMod.Ins.MarkDirty();
        DailySign.Ins.MarkDirty();
        return _engine.Prefs.Flush();
    }

    [Benchmark]
    public void EveryModuleSavesIntoTheStoreWithoutADiskWrite()
    {
        GameData.Ins.Save();
        LandMod.Ins.Save();
        ProduceMod.Ins.Save();
        DailyTask.Ins.Save();
        AchievementMod.Ins.Save();
    }
}
