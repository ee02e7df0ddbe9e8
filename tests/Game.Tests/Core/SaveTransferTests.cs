using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using GameClient;

namespace Hearthlands.Tests.Core;

public sealed class SaveTransferTests : IDisposable
{
    private readonly TempEngine _host = new();
    private readonly string _file;

    public SaveTransferTests() => _file = Path.Combine(_host.DataDir, "export", "save.json");

    public void Dispose() => _host.Dispose();

    private static readonly Dictionary<string, string> Sample = new()
    {
        ["DataJson"] = "{\"TotalCoin\":\"123456789012345678901234567890\",\"Music\":true,\"Name\":\"猫\"}",
        ["LandInfo"] = "{\"Lands\":[{\"Id\":1,\"Level\":12}]}",
        // Written by hand with a double that a float would not hold: must come back byte for byte.
        ["AnimalInfo"] = "{\"Speed\":1.23456789012345}",
        ["ShopRefreshTime"] = "1766448000",
        ["SignDayNum"] = "3",
        ["IsWatchedAD"] = "True",
        ["lang"] = "zh",
        ["Tessel_Username"] = "player one",
    };

    private static void Fill()
    {
        foreach (var (k, v) in Sample) PlayerPrefsAES.SetString(k, v);
        PlayerPrefsAES.SetString("Tessel_Password", "secret-pw");
    }

    [Fact]
    public void Export_then_import_on_a_fresh_folder_reproduces_the_saved_state()
    {
        Fill();
        Assert.Null(SaveTransfer.Export(_file));
        var text = File.ReadAllText(_file);
        var doc = JObject.Parse(text)!;
        Assert.Equal(12, doc.Get("Saved.LandInfo.Lands.0.Level").AsInt());
        Assert.Equal(Sample["AnimalInfo"], doc.Get("Saved.AnimalInfo").AsString());
        Assert.Equal("1766448000", doc.Get("Saved.ShopRefreshTime").AsString());
        Assert.DoesNotContain("secret-pw", text);
        Assert.True(doc.Get("Saved.GuideInfo").IsNone);

        _host.Engine.Dispose();
        using var fresh = new TempEngine();
        Assert.Null(SaveTransfer.Import(_file));
        foreach (var (k, v) in Sample) Assert.Equal(v, PlayerPrefsAES.GetString(k, null));
        Assert.False(PlayerPrefsAES.HasKey("GuideInfo"));
        Assert.True(fresh.Engine.Prefs.Flush());
        var storeText = File.ReadAllText(fresh.StoreFile);
        foreach (var k in Sample.Keys) Assert.DoesNotContain(k, storeText);
    }

    [Fact]
    public void Importing_replaces_an_unreadable_save_file_that_is_otherwise_left_alone()
    {
        Fill();
        Assert.Null(SaveTransfer.Export(_file));
        _host.Engine.Dispose();
        var dir = Directory.CreateTempSubdirectory("hearth-save-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ not a store");
        // A run on the unreadable file changes its store in memory only.
        var broken = new TempEngine(dir);
        PlayerPrefsAES.SetString("lang", "en");
        broken.Engine.Dispose();

        Assert.Equal("{ not a store", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        using var again = new TempEngine(dir);
        Assert.Null(SaveTransfer.Import(_file));
        again.Restart();
        foreach (var (k, v) in Sample) Assert.Equal(v, PlayerPrefsAES.GetString(k, null));
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "{\"Game\":\"Hearthlands\",\"SaveFormat\":1,\"Saved\":{\"LandInfo\":{\"a\":1}", "not a JSON document" },
        { "[1,2]", "not a JSON object" },
        { "{\"Game\":\"Other\",\"SaveFormat\":1,\"Saved\":{}}", "\"Game\" must be" },
        { "{\"Game\":\"Hearthlands\",\"SaveFormat\":2,\"Saved\":{}}", "\"SaveFormat\" must be 1" },
        { "{\"Game\":\"Hearthlands\",\"SaveFormat\":1,\"Saved\":[]}", "\"Saved\" must be an object" },
        { "{\"Game\":\"Hearthlands\",\"SaveFormat\":1,\"Saved\":{\"LandInfo\":{},\"Coins\":1}}", "unknown saved key \"Coins\"" },
        { "{\"Game\":\"Hearthlands\",\"SaveFormat\":1,\"Saved\":{\"LandInfo\":{},\"SignDayNum\":\"three\"}}", "\"SignDayNum\" must be a 32-bit integer" },
        { "{\"Game\":\"Hearthlands\",\"SaveFormat\":1,\"Saved\":{\"LandInfo\":{},\"ShopRefreshTime\":1.5}}", "\"ShopRefreshTime\" must be a 64-bit integer" },
        { "{\"Game\":\"Hearthlands\",\"SaveFormat\":1,\"Saved\":{\"LandInfo\":\"{broken\"}}", "\"LandInfo\" must be a JSON object" },
        { "{\"Game\":\"Hearthlands\",\"SaveFormat\":1,\"Saved\":{\"LandInfo\":{},\"IsWatchedAD\":\"yes\"}}", "\"IsWatchedAD\" must be \"True\" or \"False\"" },
        { "{\"Game\":\"Hearthlands\",\"SaveFormat\":1,\"Saved\":{\"LandInfo\":{},\"lang\":5}}", "\"lang\" must be a text" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_import_changes_nothing(string content, string error)
    {
        Fill();
        Assert.True(_host.Engine.Prefs.Flush());
        var before = File.ReadAllBytes(_host.StoreFile);
        var entries = _host.Engine.Prefs.Keys.ToDictionary(k => k, k => _host.Engine.Prefs.GetString(k));
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        File.WriteAllText(_file, content);

        var message = SaveTransfer.Import(_file);
        Assert.NotNull(message);
        Assert.Contains(error, message);
        Assert.Equal(entries, _host.Engine.Prefs.Keys.ToDictionary(k => k, k => _host.Engine.Prefs.GetString(k)));
        Assert.True(_host.Engine.Prefs.Flush());
        Assert.Equal(before, File.ReadAllBytes(_host.StoreFile));
    }

    [Fact]
    public void Import_of_a_missing_file_and_export_of_damage_are_clear_errors()
    {
        Assert.StartsWith("Cannot read ", SaveTransfer.Import(Path.Combine(_host.DataDir, "nope.json")));
        _host.Engine.Prefs.SetString(PlayerPrefsAES.EntryName("LandInfo"), "!!");
        var message = SaveTransfer.Export(_file);
        Assert.Contains("\"LandInfo\"", message);
        Assert.False(File.Exists(_file));
    }

    [Fact]
    public void Hand_written_numbers_and_flags_are_accepted()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        File.WriteAllText(_file, "{'Game':'Hearthlands','SaveFormat':1,'Saved':{'SignDayNum':4,'FlushTask':1766448000123,'IsWatchedAD':false,'GuideInfo':{'Step':2}}}");
        Assert.Null(SaveTransfer.Import(_file));
        Assert.Equal(4, PlayerPrefsAES.GetInt("SignDayNum", 0));
        Assert.Equal(1766448000123L, PlayerPrefsAES.GetLong("FlushTask", 0));
        Assert.False(PlayerPrefsAES.GetBool("IsWatchedAD", true));
        Assert.Equal("{\"Step\":2}", PlayerPrefsAES.GetString("GuideInfo", null));
    }
}
