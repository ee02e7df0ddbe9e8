using System.Reflection;
using System.Text.Json;
using Xunit.Sdk;

namespace Hearth.Platform.Raylib.Tests;

/// <summary>
/// One shipped language: its folder of text tables and the desktop language its players run. Chinese rows are
/// skipped, saying what to install, where no font covers Chinese.
/// </summary>
public sealed class ShippedLanguageAttribute : DataAttribute
{
    private readonly string _folder;
    private readonly string _desktopLanguage;

    public ShippedLanguageAttribute(string folder, string desktopLanguage)
    {
        _folder = folder;
        _desktopLanguage = desktopLanguage;
        if (desktopLanguage.StartsWith("zh", StringComparison.Ordinal) && !FontFamilies.HasChinese)
        {
            Skip = $"No font for Chinese on this machine ({FontFamilies.Install})";
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[_folder, _desktopLanguage]];

    /// <summary>Every text of the language's two tables, by key.</summary>
    public static IEnumerable<(string Key, string Value)> Texts(string folder)
    {
        var dir = Path.Combine(RepoRoot(), "src", "Game", "assets", "Resources", folder);
        foreach (var table in new[] { "ScriptText", "UIPrefabText" })
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, table + ".json")));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) yield return ($"{folder}/{table}/{p.Name}", p.Value.GetString()!);
            }
        }
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Hearthlands.sln"))) return d.FullName;
        }

        throw new DirectoryNotFoundException("Hearthlands.sln not found above " + AppContext.BaseDirectory);
    }
}
