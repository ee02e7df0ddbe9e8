using System.Globalization;
using System.Text;
using Hearth.Platform;

namespace GameClient;

/// <summary>
/// The house ads' pictures on disk, in "ADImages" of the data folder: one file per ad and picture address,
/// named after the ad id and a hash of the address. Only pictures that decoded are kept; a cached file that no
/// longer decodes is deleted; downloads are cut off at <see cref="MaxPictureBytes"/>; and the whole folder is
/// kept under <see cref="MaxCacheBytes"/>, the oldest pictures going first.
/// </summary>
public static class AdImageCache
{
    public const string FolderName = "ADImages";
    public const long MaxPictureBytes = 2L * 1024 * 1024;
    public const long MaxCacheBytes = 8L * 1024 * 1024;
    public const float DownloadTimeout = 20f;

    public static string Folder => Path.Combine(Engine.Current?.DataDir ?? ".", FolderName);

    /// <summary>FNV-1a over the address's UTF-8 bytes: the same address names the same file on every run.</summary>
    public static uint Hash(string text)
    {
        uint h = 2166136261;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            h ^= b;
            h *= 16777619;
        }

        return h;
    }

    /// <summary>The cache file of an ad's picture. The ad id and the hash are kept apart, so no two ads share a name.</summary>
    public static string FileOf(ZuboAdInfo ad) => ad.texturePath + "_" + Hash(ad.ImageUrl).ToString(CultureInfo.InvariantCulture);

    /// <summary>The cached picture, decoded; a broken or oversized file is deleted and gives null.</summary>
    public static Sprite? ReadCached(ZuboAdInfo ad)
    {
        var file = FileOf(ad);
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return null;
            if (info.Length <= MaxPictureBytes && Decode(File.ReadAllBytes(file), ad) is { } sprite) return sprite;
            Debug.LogWarning("[ZuboAds] The cached picture " + info.Name + " cannot be read; it is deleted");
            info.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[ZuboAds] Cannot read the cached picture " + file + ": " + e.Message);
        }

        return null;
    }

    /// <summary>
    /// The ad's picture from the cache, else downloaded: done(picture, downloaded bytes to keep, error). Only a
    /// download that decoded hands its bytes on.
    /// </summary>
    public static void Load(ZuboAdInfo ad, Action<Sprite?, byte[]?, string?> done)
    {
        var cached = ReadCached(ad);
        if (cached != null)
        {
            done(cached, null, null);
            return;
        }

        var engine = Engine.Current;
        if (engine == null)
        {
            done(null, null, "no engine");
            return;
        }

        if (!ServiceAddress.IsAllowed(ad.ImageUrl))
        {
            done(null, null, "the picture address must use https: " + ad.ImageUrl);
            return;
        }

        engine.Http.GetBytes(ad.ImageUrl, MaxPictureBytes, result =>
        {
            if (!result.Ok || result.Bytes == null)
            {
                done(null, null, result.Error ?? "no picture");
                return;
            }

            var sprite = Decode(result.Bytes, ad);
            if (sprite == null) done(null, null, "the picture cannot be read or is too large");
            else done(sprite, result.Bytes, null);
        }, DownloadTimeout);
    }

    private static Sprite? Decode(byte[] bytes, ZuboAdInfo ad) =>
        Engine.Current?.Backend.Services.DecodeImage(bytes, "HouseAd" + ad.ID.ToString(CultureInfo.InvariantCulture));

    /// <summary>Keeps a picture that decoded, unless its file is there already, then trims the folder.</summary>
    public static void Save(ZuboAdInfo ad, byte[] bytes)
    {
        var file = FileOf(ad);
        try
        {
            if (File.Exists(file) || bytes.Length > MaxPictureBytes) return;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            Engine.Current?.Backend.Services.WriteAtomically(file, s => s.Write(bytes));
            Trim(Path.GetDirectoryName(file)!, keep: file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[ZuboAds] Cannot keep the picture " + file + ": " + e.Message);
        }
    }

    /// <summary>Deletes the oldest pictures until the folder fits <see cref="MaxCacheBytes"/> (the newest is kept).</summary>
    public static void Trim(string folder, string? keep = null)
    {
        var files = new DirectoryInfo(folder).GetFiles().OrderBy(f => f.LastWriteTimeUtc).ToList();
        long total = files.Sum(f => f.Length);
        foreach (var f in files)
        {
            if (total <= MaxCacheBytes) break;
            if (keep != null && Path.GetFullPath(f.FullName) == Path.GetFullPath(keep)) continue;
            total -= f.Length;
            f.Delete();
        }
    }
}
