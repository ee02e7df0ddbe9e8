using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using BriskPlugin.Data.Json;
using GameClient;
using Hearth.Platform;

namespace BriskPlugin.Security;

/// <summary>A saved value that could not be stored or decoded.</summary>
public class PlayerPrefsException : Exception
{
    public PlayerPrefsException(string message) : base(message) { }

    public PlayerPrefsException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// The encrypted preference store over the host's plain key/value store. Every entry is named by the MD5 of
/// its key (the key itself is never written) and holds Base64 of the UTF-8 value under AES-CBC with zero
/// padding. The key and IV come from the "AESKey" resource on every call.
/// </summary>
public static class PlayerPrefsAES
{
    private const int Block = 16;

    public static void SetString(string key, string value)
    {
        var store = Store();
        var stored = Encrypt(value);
        if (!store.SetString(EntryName(key), stored)) throw new PlayerPrefsException("Could not store preference value");
    }

    /// <summary>The value under key, or opt when nothing (or the empty text) is stored. A value that cannot be
    /// decoded is reported as save damage and throws <see cref="PlayerPrefsException"/>.</summary>
    [return: NotNullIfNotNull(nameof(opt))]
    public static string? GetString(string key, string? opt)
    {
        var store = Store();
        var name = EntryName(key);
        if (store.DamagedEntry(name) is { } damage)
        {
            SaveDamage.Report(key, damage);
            throw new PlayerPrefsException($"The saved value of \"{key}\" could not be decoded: {damage}");
        }

        var stored = store.GetString(name);
        if (string.IsNullOrEmpty(stored)) return opt;
        try
        {
            return Decrypt(stored);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            SaveDamage.Report(key, e.Message);
            throw new PlayerPrefsException($"The saved value of \"{key}\" could not be decoded: {e.Message}", e);
        }
    }

    public static bool HasKey(string key) => Store().HasKey(EntryName(key));

    public static void DeleteKey(string key) => Store().DeleteKey(EntryName(key));

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetDouble(string key, double value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetBool(string key, bool value) => SetString(key, value ? "True" : "False");

    public static int GetInt(string key, int opt) =>
        int.TryParse(GetString(key, null), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : opt;

    public static long GetLong(string key, long opt) =>
        long.TryParse(GetString(key, null), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : opt;

    public static float GetFloat(string key, float opt) =>
        NumberText.TryParseFloat(GetString(key, null), out var v) ? v : opt;

    public static double GetDouble(string key, double opt) =>
        NumberText.TryParseDouble(GetString(key, null), out var v) ? v : opt;

    public static bool GetBool(string key, bool opt) => bool.TryParse(GetString(key, null), out var v) ? v : opt;

    /// <summary>The store entry name of a logical key: 32 lower-case hex digits of its MD5.</summary>
    public static string EntryName(string key) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>The stored text of a value: Base64 of the zero-padded AES-CBC cipher; "" for "".</summary>
    public static string Encrypt(string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        if (plain.Length == 0) return "";
        int padded = (plain.Length + Block - 1) / Block * Block;
        Array.Resize(ref plain, padded);
        using var aes = CreateAes(out var iv);
        return Convert.ToBase64String(aes.EncryptCbc(plain, iv, PaddingMode.None));
    }

    /// <summary>The value of a stored text; trailing zero bytes (the padding) are dropped.</summary>
    public static string Decrypt(string stored)
    {
        var cipher = Convert.FromBase64String(stored);
        if (cipher.Length % Block != 0)
            throw new CryptographicException($"The stored value is {cipher.Length} bytes, not whole blocks");
        using var aes = CreateAes(out var iv);
        var plain = aes.DecryptCbc(cipher, iv, PaddingMode.None);
        int length = plain.Length;
        while (length > 0 && plain[length - 1] == 0) length--;
        return Encoding.UTF8.GetString(plain, 0, length);
    }

    private static PrefsStore Store()
    {
        var engine = Engine.Require();
        SaveDamage.NoteStore(engine.Prefs);
        return engine.Prefs;
    }

    // Read afresh on every call, so a changed resource takes effect at once.
    private static Aes CreateAes(out byte[] iv)
    {
        var text = Engine.Require().Resources.LoadText("AESKey")
            ?? throw new PlayerPrefsException("The AESKey resource is missing");
        var settings = JObject.Parse(text) ?? throw new PlayerPrefsException("The AESKey resource is not a JSON object");
        var key = Encoding.UTF8.GetBytes(settings["key"].OptString());
        iv = Encoding.UTF8.GetBytes(settings["iv"].OptString());
        if (key.Length is not (16 or 24 or 32) || iv.Length != Block)
            throw new PlayerPrefsException("The AESKey resource needs a key of 16, 24 or 32 bytes and an iv of 16 bytes");
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}
