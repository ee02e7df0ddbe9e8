/*
 * Locates the checkout by walking up from the test binaries to the folder that holds
 * Hearthlands.sln, and derives the resource and source paths from it. Root is found once, when the
 * class is first used, so tests run outside a checkout fail there.
 */
using BriskPlugin.Data.Json;

namespace Hearthlands.Tests.Content;

/// <summary>The checkout the tests run from: shipped resources and the game's source.</summary>
internal static class Repo
{
    public static readonly string Root = FindRoot();

    public static string Resources => Path.Combine(Root, "src", "Game", "assets", "Resources");
    public static string GameSource => Path.Combine(Root, "src", "Game");

    public static readonly string[] ShippedLanguages = ["en", "zh", "zht"];

    /// <summary>
    /// Each call reads and parses the file anew.
    /// </summary>
    public static JToken Table(string name) =>
        JToken.Parse(File.ReadAllText(Path.Combine(Resources, name + ".json"))) ?? throw new InvalidDataException(name + " is empty");

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Hearthlands.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Hearthlands.sln not found above " + AppContext.BaseDirectory);
    }
}
