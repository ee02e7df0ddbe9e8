/*
 * Checks that the encrypted client configuration in the game matches its readable source, that the
 * cipher round-trips, and that ReadText survives a missing or damaged file. The first test fails
 * when the source is edited without encrypting it into the game again. The last test builds its
 * own engine over a temporary folder, because ReadText takes no path.
 */
using System.Security.Cryptography;
using BriskPlugin.Data.Json;
using GameClient;
using Hearth.Platform;

namespace Hearthlands.Tests.Content;

/// <summary>
/// The packaged client configuration ships encrypted with the build-setting key. Its readable source is
/// tools/ClientConfig/Config.source.json, which tools/ClientConfig encrypts into the game.
/// </summary>
public sealed class PackagedConfigTests
{
    private static string Shipped => Path.Combine(Repo.Root, "src", "Game", "assets", "StreamingAssets", PackagedConfig.FileName);
    private static string Source => Path.Combine(Repo.Root, "tools", "ClientConfig", "Config.source.json");

    [Fact]
    public void ShippedConfigIsItsSourceEncryptedWithTheBuildKey()
    {
        var source = File.ReadAllText(Source);

        Assert.Equal(8, PackagedConfig.Key.Length);
        Assert.Equal(8, PackagedConfig.IV.Length);
        var plain = JObject.Parse(PackagedConfig.Decrypt(File.ReadAllText(Shipped)));
        Assert.NotNull(plain);
        // Both sides are parsed and written out again, so differences in whitespace do not matter,
        // but values and member order do.
        Assert.Equal(JToken.Parse(source)!.ToString(), plain!.ToString());
        Assert.False(string.IsNullOrEmpty(plain["Version"].AsString()));
        Assert.True(plain["VersionCode"].AsInt() > 0);
    }

    [Fact]
    public void CipherRoundTripsAndRefusesAWrongKey()
    {
        // The Chinese text makes the round trip cover characters outside ASCII.
        const string json = """{"TVMode":true,"Version":"版本 2"}""";
        var sealedText = PackagedConfig.Encrypt(json, "abcdefgh", "12345678");
        Assert.Equal(json, PackagedConfig.Decrypt(sealedText, "abcdefgh", "12345678"));
        Assert.ThrowsAny<CryptographicException>(() => PackagedConfig.Decrypt(sealedText, "abcdefgX", "12345678"));
        // Five characters are refused as a key, where the other calls pass eight.
        Assert.ThrowsAny<CryptographicException>(() => PackagedConfig.Encrypt(json, "short", "12345678"));
    }

    [Fact]
    public void AnUnreadablePackagedFileGivesNothingAndALogLine()
    {
        var root = Directory.CreateTempSubdirectory("hearth-pkg-").FullName;
        var engine = new Engine(new EngineOptions { DataDir = Path.Combine(root, "data"), ResourcesDir = Path.Combine(root, "assets", "Resources") });
        try
        {
            // StreamingAssets does not exist yet, so this is the missing-file case; the next one
            // has a file that is not Base64.
            Assert.Null(PackagedConfig.ReadText());
            Directory.CreateDirectory(Path.Combine(root, "assets", "StreamingAssets"));
            File.WriteAllText(Path.Combine(root, "assets", "StreamingAssets", PackagedConfig.FileName), "not base64 at all!");
            Assert.Null(PackagedConfig.ReadText());
            Assert.True(engine.Log.Lines.Exists(l => l.Level == LogLevel.Error && l.Text.Contains("does not decrypt")));
            File.WriteAllText(Path.Combine(root, "assets", "StreamingAssets", PackagedConfig.FileName), File.ReadAllText(Shipped));
            // The same engine now reads a good copy, which shows that an earlier failure is not
            // remembered.
            Assert.Contains("VersionCode", PackagedConfig.ReadText());
        }
        finally
        {
            // The engine goes first because its data directory lies inside the folder deleted
            // next.
            engine.Dispose();
            Directory.Delete(root, true);
        }
    }
}
