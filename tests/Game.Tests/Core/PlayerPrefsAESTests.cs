/*
 * Pins down the stored form of PlayerPrefsAES values and what happens when one cannot be read
 * back. Values pass through encryption into the engine's Prefs and reach the store file on Flush,
 * so tests flush before they inspect the file and Restart to have an edited file read. An absent
 * entry gives the caller's default, while a damaged one throws and is recorded in SaveDamage with
 * a copy of the file. SavedJson sits on top and treats text that does not parse in the same way.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using BriskPlugin.Data.Json;
using BriskPlugin.Security;
using GameClient;
using Xunit.Abstractions;

namespace Hearthlands.Tests.Core;

public sealed class PlayerPrefsAESTests : IDisposable
{
    private readonly TempEngine _host = new();
    private readonly ITestOutputHelper _output;

    public PlayerPrefsAESTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Flushes first, since the file may lag behind the values in memory. Reading into a string
    /// dictionary also requires each entry to be a plain JSON string.
    /// </summary>
    private Dictionary<string, string> StoreFileEntries()
    {
        Assert.True(_host.Engine.Prefs.Flush());
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(_host.StoreFile))!;
    }

    [Fact]
    public void Values_are_stored_under_md5_names_and_never_in_the_clear()
    {
        PlayerPrefsAES.SetString("DataJson", "{\"TotalCoin\":\"123\"}");
        PlayerPrefsAES.SetString("LandInfo", "猫 lands");
        Assert.Equal("{\"TotalCoin\":\"123\"}", PlayerPrefsAES.GetString("DataJson", null));
        Assert.Equal("猫 lands", PlayerPrefsAES.GetString("LandInfo", null));

        var entries = StoreFileEntries();
        Assert.Equal(2, entries.Count);
        // The entry name is the lowercase hex MD5 of the key's UTF-8 bytes. Changing this would
        // make existing saves look absent.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes("DataJson"))), PlayerPrefsAES.EntryName("DataJson"));
        Assert.Contains(PlayerPrefsAES.EntryName("DataJson"), entries.Keys);
        Assert.Contains(PlayerPrefsAES.EntryName("LandInfo"), entries.Keys);
        var file = File.ReadAllText(_host.StoreFile);
        foreach (var clear in new[] { "DataJson", "LandInfo", "TotalCoin", "lands" }) Assert.DoesNotContain(clear, file);
    }

    /// <summary>
    /// One character is padded to 16 bytes, 16 stay 16 and 17 become 32. Unlike PKCS7, a full block
    /// gains no extra one, and empty text encrypts to nothing.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 16)]
    [InlineData("0123456789abcdef", 16)]
    [InlineData("0123456789abcdefg", 32)]
    public void Zero_padding_fills_only_a_partial_block(string value, int cipherLength)
    {
        PlayerPrefsAES.SetString("k", value);
        var stored = _host.Engine.Prefs.GetString(PlayerPrefsAES.EntryName("k"));
        Assert.Equal(cipherLength, Convert.FromBase64String(stored).Length);
    }

    /// <summary>
    /// Zero padding cannot be told from NULs that belong to the text, so "end" with two trailing
    /// NULs comes back as "end". A stored empty text reads like a missing entry and gives the
    /// default.
    /// </summary>
    [Fact]
    public void Empty_text_and_trailing_nuls_read_back_as_the_padding_allows()
    {
        PlayerPrefsAES.SetString("empty", "");
        Assert.Equal("opt", PlayerPrefsAES.GetString("empty", "opt"));
        Assert.Equal("opt", PlayerPrefsAES.GetString("never", "opt"));
        PlayerPrefsAES.SetString("nul", "end\0\0");
        Assert.Equal("end", PlayerPrefsAES.GetString("nul", null));
    }

    /// <summary>
    /// Numbers and booleans are kept as text, so one written as a string can be read as an int.
    /// Readable text that is not a number gives the default and, unlike damage, does not throw.
    /// </summary>
    [Fact]
    public void Typed_values_go_through_their_text()
    {
        PlayerPrefsAES.SetString("k", "12");
        Assert.Equal(12, PlayerPrefsAES.GetInt("k", 5));
        PlayerPrefsAES.SetString("k", "twelve");
        Assert.Equal(5, PlayerPrefsAES.GetInt("k", 5));
        Assert.Equal(5L, PlayerPrefsAES.GetLong("absent", 5L));

        PlayerPrefsAES.SetBool("b", true);
        Assert.Equal("True", PlayerPrefsAES.GetString("b", null));
        Assert.True(PlayerPrefsAES.GetBool("b", false));
        PlayerPrefsAES.SetLong("l", 1766448000123L);
        Assert.Equal(1766448000123L, PlayerPrefsAES.GetLong("l", 0));
        PlayerPrefsAES.SetInt("i", -7);
        Assert.Equal(-7, PlayerPrefsAES.GetInt("i", 0));
        PlayerPrefsAES.SetDouble("d", 0.1);
        Assert.Equal(0.1, PlayerPrefsAES.GetDouble("d", 0));
        PlayerPrefsAES.SetFloat("f", 2.5f);
        Assert.Equal(2.5f, PlayerPrefsAES.GetFloat("f", 0));
    }

    [Fact]
    public void A_refused_write_raises_the_store_error()
    {
        // The 13,631,488 characters grow by a third in base64, to about 18.2 million, which the
        // store refuses.
        var e = Assert.Throws<PlayerPrefsException>(() => PlayerPrefsAES.SetString("huge", new string('a', 13 * 1024 * 1024)));
        Assert.Equal("Could not store preference value", e.Message);
    }

    [Fact]
    public void Key_and_iv_are_read_from_the_resource_on_every_call()
    {
        PlayerPrefsAES.SetString("k", "hello");
        // A valid but different key reads the old entry as other text. The five-character key is
        // no legal AES length, so the write is refused.
        _host.Engine.Resources.OverrideText("AESKey", "{\"key\":\"0000000000000000\",\"iv\":\"1111111111111111\"}");
        Assert.NotEqual("hello", PlayerPrefsAES.GetString("k", null));
        _host.Engine.Resources.OverrideText("AESKey", "{\"key\":\"short\",\"iv\":\"1111111111111111\"}");
        Assert.Throws<PlayerPrefsException>(() => PlayerPrefsAES.SetString("k", "x"));
        // Null lifts the override. That "hello" returns also shows the refused write left the old
        // entry in place.
        _host.Engine.Resources.OverrideText("AESKey", null);
        Assert.Equal("hello", PlayerPrefsAES.GetString("k", null));
    }

    /// <summary>
    /// An independent check of the format: base64 around AES-128 in CBC mode, with key and iv taken
    /// as the UTF-8 bytes of the resource's strings.
    /// </summary>
    [ToolsFact("bash", "base64", "openssl")]
    public void A_saved_value_decrypts_with_openssl_to_the_same_text()
    {
        const string value = "{\"TotalCoin\":\"98765432109876543210\",\"Name\":\"猫の島\"}";
        PlayerPrefsAES.SetString("DataJson", value);
        var stored = StoreFileEntries()[PlayerPrefsAES.EntryName("DataJson")];

        var aesKey = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "AESKey.json")))!;
        string hexKey = Convert.ToHexString(Encoding.UTF8.GetBytes(aesKey["key"].AsString()));
        string hexIv = Convert.ToHexString(Encoding.UTF8.GetBytes(aesKey["iv"].AsString()));
        var psi = new ProcessStartInfo("bash")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("-c");
        // openssl wants key and iv in hex. With -nopad it leaves the zero bytes on the end, and
        // the final comparison trims them.
        psi.ArgumentList.Add($"base64 -d | openssl enc -d -aes-128-cbc -nopad -K {hexKey} -iv {hexIv}");
        using var p = Process.Start(psi)!;
        p.StandardInput.Write(stored);
        // Closing the input signals its end; without that base64 would keep waiting and the copy
        // below would never finish.
        p.StandardInput.Close();
        using var plain = new MemoryStream();
        // Output is drained before WaitForExit, because a child blocked on a full pipe would never
        // exit.
        p.StandardOutput.BaseStream.CopyTo(plain);
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        Assert.Equal(value, Encoding.UTF8.GetString(plain.ToArray()).TrimEnd('\0'));
    }

    [Fact]
    public void An_undecodable_entry_is_kept_logged_and_reported_not_read_as_a_default()
    {
        var reports = new List<SaveDamageReport>();
        // The event is static, so the handler is removed in the finally block, or it would go on
        // collecting reports from later tests.
        SaveDamage.Reported += reports.Add;
        try
        {
            PlayerPrefsAES.SetString("SignDayNum", "3");
            _host.Engine.Prefs.SetString(PlayerPrefsAES.EntryName("LandInfo"), "not base64 at all!");
            // This is valid base64 but decodes to only 3 bytes, less than one 16-byte AES block,
            // so it fails at decryption where the entry above fails at decoding.
            _host.Engine.Prefs.SetString(PlayerPrefsAES.EntryName("SignDayNum"), "AAAA");
            Assert.True(_host.Engine.Prefs.Flush());
            // Taken before the first failing read, to prove that the copy holds the file as it was
            // when the damage was found.
            var onDisk = File.ReadAllBytes(_host.StoreFile);

            Assert.Throws<PlayerPrefsException>(() => SavedJson.Get("LandInfo"));
            Assert.Throws<PlayerPrefsException>(() => PlayerPrefsAES.GetInt("SignDayNum", 9));
            // Reading the same entry again still throws but adds no second report, as the list of
            // two keys below shows.
            Assert.Throws<PlayerPrefsException>(() => SavedJson.Get("LandInfo"));

            Assert.Equal(new[] { "LandInfo", "SignDayNum" }, reports.Select(r => r.Key));
            Assert.Equal("lands", reports[0].Part);
            var copy = reports[0].CopyPath!;
            Assert.Equal(Path.GetDirectoryName(_host.StoreFile), Path.GetDirectoryName(copy));
            Assert.Equal(onDisk, File.ReadAllBytes(copy));
            // Both damaged entries point to one copy of the file.
            Assert.Equal(copy, reports[1].CopyPath);
            var line = Assert.Single(_host.Engine.Log.Lines, l => l.Text.Contains("\"LandInfo\""));
            Assert.Contains(copy, line.Text);
            Assert.Equal(reports, SaveDamage.Reports);
        }
        finally
        {
            SaveDamage.Reported -= reports.Add;
        }
    }

    [Fact]
    public void Garbage_that_decrypts_but_does_not_parse_is_save_damage_too()
    {
        // The text is encrypted correctly but its JSON is cut off, so decryption succeeds and the
        // failure comes from parsing.
        PlayerPrefsAES.SetString("TaskInfo", "{\"Tasks\":[1,2");
        Assert.True(_host.Engine.Prefs.Flush());
        // The full name is needed because System.Text.Json has a JsonException too.
        Assert.Throws<BriskPlugin.Data.Json.JsonException>(() => SavedJson.Get("TaskInfo"));
        var report = Assert.Single(SaveDamage.Reports);
        Assert.Equal("TaskInfo", report.Key);
        Assert.True(File.Exists(report.CopyPath));
    }

    [Fact]
    public void A_store_entry_that_is_not_a_text_is_damage_kept_as_it_was_not_an_empty_value()
    {
        PlayerPrefsAES.SetString("SignDayNum", "3");
        Assert.True(_host.Engine.Prefs.Flush());
        var entry = PlayerPrefsAES.EntryName("LandInfo");
        // Writes the file by hand: an object where LandInfo's encrypted string belongs, next to a
        // sound SignDayNum. The damage must stay confined to the one entry.
        File.WriteAllText(_host.StoreFile, $"{{\"{entry}\": {{\"Level\": 4}}, \"{PlayerPrefsAES.EntryName("SignDayNum")}\": \"{PlayerPrefsAES.Encrypt("3")}\"}}");
        _host.Restart();

        Assert.Throws<PlayerPrefsException>(() => SavedJson.Get("LandInfo"));
        var report = Assert.Single(SaveDamage.Reports);
        Assert.Equal("LandInfo", report.Key);
        Assert.Contains("an object", report.Reason);
        Assert.True(File.Exists(report.CopyPath));
        Assert.Equal(3, PlayerPrefsAES.GetInt("SignDayNum", 0));

        // Written back as it was, whatever else the run saves.
        PlayerPrefsAES.SetString("SignDayNum", "4");
        Assert.True(_host.Engine.Prefs.Flush());
        using var after = JsonDocument.Parse(File.ReadAllText(_host.StoreFile));
        Assert.Equal(4, after.RootElement.GetProperty(entry).GetProperty("Level").GetInt32());
    }

    /// <summary>
    /// The whole file is unreadable here, so the report has an empty key and reads fall back to
    /// defaults instead of throwing. Two different keys are read to show that the damage is still
    /// reported once.
    /// </summary>
    [Fact]
    public void A_save_file_the_host_could_not_read_is_reported_once()
    {
        Assert.True(_host.Engine.Prefs.Flush());
        File.WriteAllText(_host.StoreFile, "{ torn");
        _host.Restart();
        Assert.Equal("", PlayerPrefsAES.GetString("DataJson", ""));
        PlayerPrefsAES.GetString("LandInfo", "");
        var report = Assert.Single(SaveDamage.Reports);
        Assert.Equal("", report.Key);
        Assert.Equal("{ torn", File.ReadAllText(report.CopyPath!));
    }
}
