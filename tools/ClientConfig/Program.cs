using BriskPlugin.Data.Json;
using GameClient;

namespace Hearthlands.ClientConfig;

/// <summary>
/// Encrypts the readable client configuration into the file the game ships, with the game's build key.
/// Usage: dotnet run --project tools/ClientConfig -- [--source FILE] [--out FILE] [--check]
/// (--check writes nothing and fails when the shipped file is not the source encrypted).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? source = null, output = null;
        var check = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--source" when i + 1 < args.Length: source = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--check": check = true; break;
                case "--help":
                    Console.WriteLine("dotnet run --project tools/ClientConfig -- [--source tools/ClientConfig/Config.source.json] " +
                        "[--out src/Game/assets/StreamingAssets/Config.json] [--check]");
                    return 0;
                default:
                    Console.Error.WriteLine("Unknown option or missing value: " + args[i]);
                    return 2;
            }
        }

        var root = FindRoot();
        source ??= Path.Combine(root ?? ".", "tools", "ClientConfig", "Config.source.json");
        output ??= Path.Combine(root ?? ".", "src", "Game", "assets", "StreamingAssets", PackagedConfig.FileName);
        try
        {
            var sealedText = Seal(File.ReadAllText(source), source);
            if (check)
            {
                var shipped = File.Exists(output) ? File.ReadAllText(output) : null;
                if (shipped == null || PackagedConfig.Decrypt(shipped) != PackagedConfig.Decrypt(sealedText))
                {
                    Console.Error.WriteLine(output + " is not " + source + " encrypted with the build key");
                    return 1;
                }

                Console.WriteLine(output + " matches " + source);
                return 0;
            }

            // Written beside and moved over, so a failed write never leaves the game a half file.
            var temp = output + ".tmp";
            File.WriteAllText(temp, sealedText);
            File.Move(temp, output, overwrite: true);
            Console.WriteLine("Wrote " + output);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>The shipped text of a source: its compact JSON, encrypted, on one line.</summary>
    public static string Seal(string json, string name)
    {
        JToken? parsed;
        try
        {
            parsed = JToken.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(name + " is not JSON: " + e.Message, e);
        }

        var config = parsed as JObject ?? throw new InvalidDataException(name + " does not hold a JSON object");
        return PackagedConfig.Encrypt(config.ToString()) + "\n";
    }

    private static string? FindRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Hearthlands.sln"))) return d.FullName;
        return null;
    }
}
