/*
 * Checks the shipped language tables against the keys declared in LString and the places where the
 * game source uses them. The static fields are filled once, before the tests run: the argument
 * counts, the stems with their ids, the loaded texts and the declared keys. The tests then compare
 * these sets with each other, so a new key needs a constant, a text in each shipped language and,
 * if it takes arguments, an entry in the argument table. KeyScanner supplies the uses found in the
 * source, and a last test loads the same tables through the game's own lookup.
 */
using System.Globalization;
using System.Reflection;
using BriskPlugin.Data.Json;
using BriskPlugin.Localization;

namespace Hearthlands.Tests.Content;

/// <summary>Every key the game asks for has a text in every shipped language, with the placeholders the code fills.</summary>
public sealed class TextTests
{
    // How many arguments the game passes with each key that has any; every other key is looked up bare.
    private static readonly Dictionary<string, int> Arguments = new()
    {
        ["ProduceGainDes_"] = 2, ["TaskDes_"] = 1, ["AchievementTitleDes_"] = 1, ["AchievementDetailDes_"] = 2,
        [LString.UI_ANIMALITEM_SETINFO] = 1, [LString.UI_ANIMALITEM_REFRESHINFO] = 1, [LString.UI_ANIMALITEM_REFRESHINFO_1] = 2,
        [LString.UI_ANIMALLANDITEM_REFRESHINFO] = 2, [LString.DIAMONDITEM_INIT_1] = 1, [LString.DIAMONDITEM_GETDIAMONDS] = 1,
        [LString.UI_SIGNITEM_SETORIGIN] = 1, [LString.OFFLINEDIALOG_ONUISHOWARGS] = 2, [LString.UI_CURRENTCOIN_EARNINGCHANGE] = 1,
        [LString.GetCoins] = 1, [LString.GetLoves] = 1, [LString.EvolveLevel] = 1, [LString.SaveDamage_Log] = 1,
        [LString.UI_PHOTODIALOG_SAVEDTO] = 1,
        [LString.SaveFailed_Text] = 2, [LString.Account_SignedIn] = 1,
    };

    /// <summary>
    /// An exact entry wins, then the stem of a numbered key is tried. "TaskDes_12" is not listed,
    /// but its stem "TaskDes_" is, so it gives 1; "LandName_7" has a known stem without an entry
    /// and gives 0, as does a key with no stem at all.
    /// </summary>
    private static int ArgumentsOf(string key)
    {
        if (Arguments.TryGetValue(key, out var n)) return n;
        // What follows the stem must be ASCII digits, so a key that merely begins like a stem does
        // not inherit its argument count.
        var stem = Stems.Keys.FirstOrDefault(s => key.StartsWith(s, StringComparison.Ordinal) && key[s.Length..].All(char.IsAsciiDigit));
        return stem != null && Arguments.TryGetValue(stem, out n) ? n : 0;
    }

    // Keys built from a stem and an id: the ids come from the tables the game builds them from.
    private static readonly Dictionary<string, int[]> Stems = BuildStems();

    /// <summary>
    /// Most ids are column values of the rows, but the produce ids are part of the column names
    /// themselves: "GainVal_3" yields 3. A key family built in a new way needs an entry here, or
    /// the source scan reports its stem as unknown.
    /// </summary>
    private static Dictionary<string, int[]> BuildStems()
    {
        // The names are taken from the first row alone, so that row has to carry the full set of
        // GainVal_ columns.
        var produce = ((JObject)Repo.Table("ProduceData")[0]).Keys.Where(k => k.StartsWith("GainVal_", StringComparison.Ordinal))
            .Select(k => int.Parse(k["GainVal_".Length..], CultureInfo.InvariantCulture)).ToArray();
        // Several rows may share one Type, and the texts belong to the type, so repeats are
        // dropped.
        var achievements = Repo.Table("AchievementData").AsArray().Select(e => e["Type"].AsInt()).Distinct().ToArray();
        return new Dictionary<string, int[]>
        {
            ["LandName_"] = Repo.Table("LandData").AsArray().Select(e => e["ID"].AsInt()).ToArray(),
            ["AnimalName_"] = Repo.Table("AnimalData").AsArray().Select(e => e["AnimalID"].AsInt()).ToArray(),
            ["ProduceDes_"] = produce,
            ["ProduceGainDes_"] = produce,
            ["TaskDes_"] = Repo.Table("TaskData").AsArray().Select(e => e["Type"].AsInt()).ToArray(),
            ["AchievementTitleDes_"] = achievements,
            ["AchievementDetailDes_"] = achievements,
        };
    }

    /// <summary>
    /// Loading happens during static initialization, so a missing file or a failed assertion in
    /// LoadLanguage stops the whole class and not just one test.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, string>> Texts = Repo.ShippedLanguages.ToDictionary(l => l, LoadLanguage);

    private static Dictionary<string, string> LoadLanguage(string lang)
    {
        var texts = new Dictionary<string, string>();
        foreach (var table in new[] { "ScriptText", "UIPrefabText" })
        {
            var path = Path.Combine(Repo.Resources, lang, table + ".json");
            foreach (var member in JToken.Parse(File.ReadAllText(path))!.AsObject())
            {
                // Checked before the assignment, because the indexer would silently replace the
                // first table's text with the second's.
                Assert.False(texts.ContainsKey(member.Name), $"{lang}: {member.Name} is in two tables");
                texts[member.Name] = member.AsString()!;
            }
        }
        return texts;
    }

    /// <summary>
    /// IsLiteral keeps only constants, since GetRawConstantValue throws for other fields. The cast
    /// means that a public constant of another type in LString would break this initializer.
    /// </summary>
    private static readonly string[] Keys = typeof(LString).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    [Fact]
    public void EveryLanguageHasATextForExactlyTheGamesKeys()
    {
        foreach (var (lang, texts) in Texts)
        {
            // Both sides are sorted, so order does not matter, but a missing text, a leftover text
            // and two constants with the same value each make the sequences differ.
            Assert.Equal(Keys.OrderBy(k => k, StringComparer.Ordinal), texts.Keys.OrderBy(k => k, StringComparer.Ordinal));
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t.Value), $"{lang}: {t.Key} is empty"));
        }
        // Every land, animal, boost, task and achievement of the tables has its name and descriptions.
        foreach (var (stem, ids) in Stems)
            foreach (var id in ids)
                Assert.Contains(stem + id.ToString(CultureInfo.InvariantCulture), Keys);
    }

    [Fact]
    public void PlaceholdersFitTheArgumentsInEveryLanguage()
    {
        foreach (var key in Keys)
        {
            var n = ArgumentsOf(key);
            var sets = Texts.ToDictionary(t => t.Key, t => LocalizedUtil.Placeholders(t.Value[key]));
            foreach (var (lang, set) in sets)
            {
                // Placeholders count from zero: with two arguments {0} and {1} pass and {2} fails.
                // Using fewer than the game passes is allowed here.
                Assert.True(set.All(i => i < n), $"{lang}: {key} asks for {{{set.Max}}} but the game passes {n} argument(s)");
                // A stray brace would make the lookup fail to format.
                var args = Enumerable.Range(0, n).Select(i => (object)(i + 1)).ToArray();
                // Formatting with the dummy values 1 to n throws on a malformed text. A key
                // without arguments is searched instead: after escaped "{{" pairs are removed, no
                // opening brace may remain.
                if (n > 0) _ = string.Format(CultureInfo.InvariantCulture, Texts[lang][key], args);
                else Assert.DoesNotContain('{', Texts[lang][key].Replace("{{", "", StringComparison.Ordinal));
            }
            // English is the yardstick: if it uses {0} and {1}, a translation that drops {1} fails
            // even though it would format without error.
            Assert.True(sets.Values.All(s => s.SetEquals(sets["en"])), $"{key}: the languages disagree on its placeholders");
        }
    }

    [Fact]
    public void EveryKeyTheSourceUsesResolvesWithTheRightArguments()
    {
        // Problems are collected and asserted once at the end, so a single run lists all of them
        // with file and line.
        var problems = new List<string>();
        foreach (var use in KeyScanner.Scan(Repo.GameSource))
        {
            var where = $"{use.File}:{use.Line} ({use.Expression})";
            var keys = new List<string>();
            if (use.Key != null) keys.Add(use.Key);
            else if (use.Stem != null)
            {
                if (!Stems.TryGetValue(use.Stem, out var ids))
                {
                    problems.Add($"{where}: keys built from the stem {use.Stem} are not known to this test; add where their ids come from");
                    continue;
                }
                // The value of the id is not known from the source, so a use of a stem stands for
                // each id in its table and is checked against all of them.
                keys.AddRange(ids.Select(i => use.Stem + i.ToString(CultureInfo.InvariantCulture)));
            }
            foreach (var key in keys)
            {
                foreach (var (lang, texts) in Texts)
                    if (!texts.ContainsKey(key)) problems.Add($"{where}: {key} has no {lang} text");
                // A use whose argument count the scanner left null is checked for its texts only.
                if (use.Args is { } n && n != ArgumentsOf(key))
                    problems.Add($"{where}: passes {n} argument(s) with {key}, whose texts are written for {ArgumentsOf(key)}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The third sample shows why commas cannot simply be counted: those inside Math.Max(a, b),
    /// f(c, ...) and the string "x,y" do not separate arguments of T, so the answer is 2.
    /// </summary>
    [Theory]
    [InlineData("""LocalizedUtil.T(LString.GetCoins, Utils.FormatBigInt(amount)); """, "GetCoins", null, 1)]
    [InlineData("""LocalizedUtil.T(string.Format("LandName_{0}", id))""", null, "LandName_", 0)]
    [InlineData("""LocalizedUtil.T("ProduceGainDes_" + (int)type, Math.Max(a, b), f(c, "x,y"))""", null, "ProduceGainDes_", 2)]
    [InlineData("""LocalizedUtil.T($"TaskDes_{(int)Data.Type}", Data.Target)""", null, "TaskDes_", 1)]
    [InlineData("""ToLocalized("UI_LANDITEM_UPGRADECLICK")""", "UI_LANDITEM_UPGRADECLICK", null, 0)]
    [InlineData("""new TextHelper { Key = "LoadingPanel_Text" }""", "LoadingPanel_Text", null, 0)]
    public void ScannerReadsTheWaysCodeNamesKeys(string code, string? key, string? stem, int args)
    {
        var dir = Directory.CreateTempSubdirectory("hearth-scan-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Sample.cs"), "class C { void M() { var s = " + code + " } }");
            // Uses without an argument count are set aside, and exactly one must remain.
            var uses = KeyScanner.Scan(dir).Where(u => u.Args != null).ToList();
            var use = Assert.Single(uses);
            Assert.Equal((key, stem, args), (use.Key, use.Stem, use.Args));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ShippedTablesLoadThroughTheGamesLookup()
    {
        var data = Directory.CreateTempSubdirectory("hearth-texts-").FullName;
        var engine = new Hearth.Platform.Engine(new Hearth.Platform.EngineOptions { DataDir = data, ResourcesDir = Repo.Resources });
        try
        {
            foreach (var lang in new[] { LanguageEnum.en, LanguageEnum.zh, LanguageEnum.zht })
            {
                // Emptied before each language, so that the count below measures this language
                // alone and not texts left from the previous one.
                LocalizedDict.UnLoad();
                Localization.Init(lang);
                LString.Load_ScriptText();
                LString.Load_UIPrefabText();
                Assert.Equal(Keys.Length, LocalizedDict.Count);
                // The enum member's name doubles as the language's key in Texts, so the two
                // spellings must stay equal.
                Assert.Equal(Texts[lang.ToString()][LString.LandName_7], LocalizedUtil.T("LandName_7"));
                Assert.DoesNotContain("$$$", LocalizedUtil.T(LString.Guide_WaitCoin));
            }
            Assert.False(engine.Log.Lines.Exists(l => l.Level != Hearth.Platform.LogLevel.Info));
        }
        finally
        {
            // The dictionary and the current language are static, so they are reset even after a
            // failure, or later tests would see the last language loaded here.
            LocalizedDict.UnLoad();
            Localization.Init(LanguageEnum.unkonwn);
            engine.Dispose();
            Directory.Delete(data, true);
        }
    }
}
