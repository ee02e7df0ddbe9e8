/*
 * Checks SaveTransfer by round trips through a JSON file and by contents and paths it must refuse.
 * Export and Import return null on success and an error text otherwise, so the refusal tests match
 * that text and then look at what was left on disk or in the store. The sample entries go through
 * PlayerPrefsAES into the prefs of the current engine. Tests that need another run dispose or
 * restart that engine first, then open a fresh folder or the same one again.
 */
using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using GameClient;
using Hearth.Platform;
using Hearth.Testing;

namespace Hearthlands.Tests.Core;

public sealed class SaveTransferTests : IDisposable
{
    private readonly TempEngine _host = new();
    private readonly string _file;

    /// <summary>
    /// The "export" folder does not exist yet. Export creates it when needed, but a test that
    /// writes the file itself has to create the folder first.
    /// </summary>
    public SaveTransferTests() => _file = Path.Combine(_host.DataDir, "export", "save.json");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Covers the shapes a stored value can take: JSON objects, numbers kept as text, a flag and
    /// plain text. The coin total has 30 digits, far beyond a 64-bit integer, so it survives only
    /// as text.
    /// </summary>
    private static readonly Dictionary<string, string> Sample = new()
    {
        ["DataJson"] = "{\"TotalCoin\":\"123456789012345678901234567890\",\"Music\":true,\"Name\":\"猫\"}",
        ["LandInfo"] = "{\"1\":{\"IsUnlock\":true,\"Level\":12}}",
        // Written by hand with a double that a float would not hold: must come back byte for byte.
        ["AnimalInfo"] = "{\"1001\":{\"Amount\":2,\"Speed\":1.23456789012345}}",
        ["ShopRefreshTime"] = "1766448000",
        ["SignDayNum"] = "3",
        ["IsWatchedAD"] = "True",
        ["lang"] = "zh",
        ["Tessel_Username"] = "player one",
    };

    /// <summary>
    /// The password is stored outside Sample, so the loops that compare every sample entry after an
    /// import do not expect it back.
    /// </summary>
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
        // Reaching Level by path works only if LandInfo is written as a nested object and not as a
        // quoted string.
        Assert.Equal(12, doc.Get("Saved.LandInfo.1.Level").AsInt());
        Assert.Equal(Sample["AnimalInfo"], doc.Get("Saved.AnimalInfo").AsString());
        Assert.Equal("1766448000", doc.Get("Saved.ShopRefreshTime").AsString());
        Assert.DoesNotContain("secret-pw", text);
        // GuideInfo was never stored, so it must be missing from the export, not present with an
        // empty value.
        Assert.True(doc.Get("Saved.GuideInfo").IsNone);

        // Ends the first run but keeps its folder, because the exported file lies inside it. The
        // test class disposes the same engine again at the end, so a second Dispose must do no
        // harm.
        _host.Engine.Dispose();
        using var fresh = new TempEngine();
        // Import is given no engine; it writes to the current one, which is now the fresh run.
        Assert.Null(SaveTransfer.Import(_file));
        foreach (var (k, v) in Sample) Assert.Equal(v, PlayerPrefsAES.GetString(k, null));
        Assert.False(PlayerPrefsAES.HasKey("GuideInfo"));
        Assert.True(fresh.Engine.Prefs.Flush());
        var storeText = File.ReadAllText(fresh.StoreFile);
        // Entries are stored under PlayerPrefsAES.EntryName, so the plain key names must not be
        // readable in the store file.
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
        // Disposes only the engine: TempEngine.Dispose would delete the folder that the next run
        // has to open.
        broken.Engine.Dispose();

        Assert.Equal("{ not a store", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        using var again = new TempEngine(dir);
        Assert.Null(SaveTransfer.Import(_file));
        // Reads the store again from disk, so the values checked next were really saved and not
        // just held in memory.
        again.Restart();
        foreach (var (k, v) in Sample) Assert.Equal(v, PlayerPrefsAES.GetString(k, null));
    }

    /// <summary>
    /// Pairs of file content and a part of the expected error. Many rows put a valid LandInfo
    /// before the bad entry, which catches an import that writes entries as it goes. The large
    /// numbers catch silent narrowing: 2147483648 is one more than an int can hold, and 4294967297
    /// is 2^32 + 1, which would turn into a valid level 1 if cut to 32 bits.
    /// </summary>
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
        // Member by member, as the modules read them: the first that the game would not take is named.
        { Saved("\"DataJson\":{\"TotalCoin\":\"abc\"}"), "\"DataJson\".\"TotalCoin\" must be a text of the digits" },
        { Saved("\"DataJson\":{\"TotalCoin\":\"" + new string('9', 1_000_000) + "\"}"), "\"DataJson\".\"TotalCoin\" must be a text of the digits" },
        { Saved("\"DataJson\":{\"TotalCoin\":\"10\",\"TotalDiamond\":2147483648}"), "\"DataJson\".\"TotalDiamond\" must be a whole number of 0 or more, not 2147483648" },
        { Saved("\"DataJson\":{\"TotalPower\":-5}"), "\"DataJson\".\"TotalPower\" must be a whole number of 0 or more, not -5" },
        { Saved("\"LandInfo\":{\"0\":{\"Level\":3},\"1\":{\"Level\":4294967297}}"), "\"LandInfo\".\"1\".\"Level\" must be a whole number from 0 to 50, not 4294967297" },
        { Saved("\"LandInfo\":{\"0\":{\"Level\":\"five\"}}"), "\"LandInfo\".\"0\".\"Level\" must be a whole number from 0 to 50, not \"five\"" },
        { Saved("\"LandInfo\":{\"0\":[1]}"), "\"LandInfo\".\"0\" must be an object, not a list" },
        { Saved("\"AnimalInfo\":{\"1001\":{\"Amount\":7}}"), "\"AnimalInfo\".\"1001\".\"Amount\" must be a whole number from 0 to 6, not 7" },
        { Saved("\"ProduceInfo\":{\"LandEarning\":{\"Level\":true}}"), "\"ProduceInfo\".\"LandEarning\".\"Level\" must be a whole number" },
        { Saved("\"TaskInfo\":{\"CurrentTask\":42}"), "\"TaskInfo\".\"CurrentTask\" must be a whole number from 0 to 8, not 42" },
        { Saved("\"DataJson\":{\"QualityGrade\":55}"), "\"DataJson\".\"QualityGrade\" must be one of 60, 80, 100, not 55" },
        { Saved("\"SignDayNum\":9"), "\"SignDayNum\" must be a whole number from 0 to 7, not \"9\"" },
        { Saved("\"LastSignTime\":-1"), "\"LastSignTime\" must be a whole number of 0 or more" },
    };

    /// <summary>
    /// Puts raw JSON members into an otherwise valid document, so the row can fail only because of
    /// those members. Pass them without outer braces.
    /// </summary>
    private static string Saved(string members) => "{\"Game\":\"Hearthlands\",\"SaveFormat\":1,\"Saved\":{" + members + "}}";

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_import_changes_nothing(string content, string error)
    {
        Fill();
        Assert.True(_host.Engine.Prefs.Flush());
        // Two snapshots are needed, the bytes on disk and the entries in memory, since a failed
        // import could change one without the other.
        var before = File.ReadAllBytes(_host.StoreFile);
        var entries = _host.Engine.Prefs.Keys.ToDictionary(k => k, k => _host.Engine.Prefs.GetString(k));
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        File.WriteAllText(_file, content);

        var message = SaveTransfer.Import(_file);
        Assert.NotNull(message);
        Assert.Contains(error, message);
        Assert.Equal(entries, _host.Engine.Prefs.Keys.ToDictionary(k => k, k => _host.Engine.Prefs.GetString(k)));
        // Flushing before the comparison gives a stray change in memory the chance to reach the
        // disk, where the next line would find it.
        Assert.True(_host.Engine.Prefs.Flush());
        Assert.Equal(before, File.ReadAllBytes(_host.StoreFile));
    }

    [Fact]
    public void Import_of_a_missing_file_and_export_of_damage_are_clear_errors()
    {
        Assert.StartsWith("Cannot read ", SaveTransfer.Import(Path.Combine(_host.DataDir, "nope.json")));
        // Writes straight to the engine's prefs under the entry's stored name, going around
        // PlayerPrefsAES, so the value is one that Export cannot read back. It must name the key
        // and leave no file behind.
        _host.Engine.Prefs.SetString(PlayerPrefsAES.EntryName("LandInfo"), "!!");
        var message = SaveTransfer.Export(_file);
        Assert.Contains("\"LandInfo\"", message);
        Assert.False(File.Exists(_file));
    }

    [Fact]
    public void Hand_written_numbers_and_flags_are_accepted()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        // Single quotes and bare numbers and flags, as a person might type them. FlushTask is
        // larger than 32 bits, so it also has to pass through as a long.
        File.WriteAllText(_file, "{'Game':'Hearthlands','SaveFormat':1,'Saved':{'SignDayNum':4,'FlushTask':1766448000123,'IsWatchedAD':false,'GuideInfo':{'Step':2}}}");
        Assert.Null(SaveTransfer.Import(_file));
        Assert.Equal(4, PlayerPrefsAES.GetInt("SignDayNum", 0));
        Assert.Equal(1766448000123L, PlayerPrefsAES.GetLong("FlushTask", 0));
        // The default is the opposite of the expected value, so a missing entry would fail here.
        Assert.False(PlayerPrefsAES.GetBool("IsWatchedAD", true));
        // Objects are stored as compact JSON with double quotes, whatever quoting the file used.
        Assert.Equal("{\"Step\":2}", PlayerPrefsAES.GetString("GuideInfo", null));
    }

    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", path);
        // The exit code can be read only after the process has ended, and the pipe must exist
        // before the caller goes on.
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The first value picks what stands at the export path, the second is how the error message
    /// must describe it.
    /// </summary>
    [LinuxTheory]
    [InlineData("link", "a symbolic link")]
    [InlineData("link to nowhere", "a symbolic link")]
    [InlineData("folder", "a folder")]
    [InlineData("pipe", "a device, pipe or socket")]
    public void Export_never_replaces_a_link_a_folder_or_a_device(string what, string kind)
    {
        Fill();
        var dir = Path.GetDirectoryName(_file)!;
        Directory.CreateDirectory(dir);
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        switch (what)
        {
            case "link": File.CreateSymbolicLink(_file, victim); break;
            // Writing through this link would create its target, so the test later checks that
            // "nowhere" still does not exist.
            case "link to nowhere": File.CreateSymbolicLink(_file, Path.Combine(dir, "nowhere")); break;
            case "folder": Directory.CreateDirectory(_file); break;
            case "pipe": MakeFifo(_file); break;
        }

        var before = FileKinds.Of(_file);
        var message = SaveTransfer.Export(_file);
        Assert.Equal($"Cannot write {_file}: it is {kind}; give the name of a new file or of a plain file to replace", message);
        // The same kind before and after shows that the link, folder or pipe was not swapped for a
        // plain file.
        Assert.Equal(before, FileKinds.Of(_file));
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(File.Exists(Path.Combine(dir, "nowhere")));
        // A refused export must not leave a temporary file beside the target either.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void Export_replaces_a_plain_file_whole()
    {
        Fill();
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        // Far longer than the export, so writing over it without cutting it short would leave a
        // tail of x after the JSON and the parse below would fail.
        File.WriteAllText(_file, new string('x', 100_000));
        Assert.Null(SaveTransfer.Export(_file));
        Assert.Equal("Hearthlands", JObject.Parse(File.ReadAllText(_file))!["Game"].AsString());
    }

    [Fact]
    public void Exporting_a_save_file_that_could_not_be_read_is_an_error_not_an_empty_export()
    {
        Fill();
        Assert.True(_host.Engine.Prefs.Flush());
        // The sample is flushed first and the file damaged afterwards, so the restarted engine
        // meets the torn text instead of a good store.
        File.WriteAllText(_host.StoreFile, "{ torn");
        _host.Restart();
        var message = SaveTransfer.Export(_file);
        Assert.StartsWith($"Cannot export: the save file {_host.StoreFile} could not be read", message);
        Assert.False(File.Exists(_file));
    }

    [Fact]
    public void Every_import_keeps_its_own_copy_of_the_save_it_replaced()
    {
        Fill();
        Assert.True(_host.Engine.Prefs.Flush());
        Assert.Null(SaveTransfer.Export(_file));
        var original = File.ReadAllBytes(_host.StoreFile);
        // Changes one entry so that the store before the import differs from the one that was
        // exported; otherwise a copy of the wrong state would go unnoticed.
        PlayerPrefsAES.SetString("lang", "en");
        Assert.True(_host.Engine.Prefs.Flush());
        var second = File.ReadAllBytes(_host.StoreFile);

        // Twice within the same second: the first copy is not written over by the second.
        Assert.Null(SaveTransfer.Import(_file));
        Assert.Null(SaveTransfer.Import(_file));
        // Sorted by name, the first copy is the one from the first import and holds the store with
        // lang "en". The second import backs up what the first one wrote.
        var copies = Directory.GetFiles(_host.DataDir, "prefs.json.before-import-*").Order().ToList();
        Assert.Equal(2, copies.Count);
        Assert.Equal(second, File.ReadAllBytes(copies[0]));
        Assert.NotEqual(original, second);
    }

    /// <summary>
    /// Reading /dev/zero would never end, and opening a pipe nobody writes to would block, so the
    /// kind and size have to be checked before any read.
    /// </summary>
    [LinuxTheory]
    [InlineData("/dev/zero")]
    [InlineData("pipe")]
    [InlineData("big")]
    public void An_import_that_is_not_a_file_or_too_big_is_refused_before_it_is_read(string what)
    {
        var dir = Path.GetDirectoryName(_file)!;
        Directory.CreateDirectory(dir);
        string path = what;
        if (what == "pipe") MakeFifo(path = Path.Combine(dir, "pipe.json"));
        if (what == "big")
        {
            path = Path.Combine(dir, "big.json");
            using var fs = File.Create(path);
            // One byte over the limit, set as a length without writing any content. The stream
            // closes at the end of this block, before Import opens the path.
            fs.SetLength(FileLimits.MaxBytes + 1);
        }

        var message = SaveTransfer.Import(path);
        Assert.StartsWith($"Cannot read {path}: ", message);
        Assert.Contains(what == "big" ? "larger than 16 MB" : "not a file", message);
    }
}
