using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using BriskPlugin.Localization;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The packaged client configuration "Config.json": Base64 of DES-CBC (PKCS#7) ciphertext of UTF-8 JSON. Its key
/// and IV are build settings (PackagedConfigKey / PackagedConfigIV in Game.csproj), eight ASCII characters each.
/// </summary>
public static class PackagedConfig
{
    public const string FileName = "Config.json";

    public static string Key => Setting("PackagedConfigKey");
    public static string IV => Setting("PackagedConfigIV");

    /// <summary>The decrypted JSON text of the packaged file, or null when it is missing or does not decrypt.</summary>
    public static string? ReadText()
    {
        var text = PackagedFiles.ReadText(FileName);
        if (text is null)
        {
            Debug.LogWarning("Packaged " + FileName + " not found");
            return null;
        }
        try
        {
            return Decrypt(text);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            Debug.LogError("Packaged " + FileName + " does not decrypt: " + e.Message);
            return null;
        }
    }

    public static string Decrypt(string base64) => Decrypt(base64, Key, IV);

    public static string Encrypt(string json) => Encrypt(json, Key, IV);

    public static string Decrypt(string base64, string key, string iv)
    {
        using var des = Create(key);
        var plain = des.DecryptCbc(Convert.FromBase64String(base64.Trim()), Bytes(iv), PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    public static string Encrypt(string json, string key, string iv)
    {
        using var des = Create(key);
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(json), Bytes(iv), PaddingMode.PKCS7));
    }

    private static DES Create(string key)
    {
        var des = DES.Create();
        des.Key = Bytes(key);
        return des;
    }

    private static byte[] Bytes(string s)
    {
        var b = Encoding.ASCII.GetBytes(s);
        if (b.Length != 8) throw new CryptographicException("A DES key or IV is eight characters");
        return b;
    }

    internal static string Setting(string name)
    {
        foreach (var a in typeof(PackagedConfig).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == name && a.Value is not null) return a.Value;
        throw new InvalidOperationException("Build setting " + name + " is missing");
    }
}
