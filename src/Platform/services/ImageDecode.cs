namespace Hearth.Platform;

/// <summary>
/// Pictures that come from outside the game (a downloaded advertisement, say) are decoded by the backend: the
/// window backend through its graphics library, a headless run through the small PNG reader. Both refuse what
/// they cannot read and anything larger than <see cref="MaxSide"/> pixels a side, and never throw: a broken
/// picture is simply no picture.
/// </summary>
public static class ImageDecode
{
    /// <summary>The widest and tallest picture decoded, in pixels.</summary>
    public const int MaxSide = 2048;

    /// <summary>The kind of picture the bytes begin like: ".png", ".jpg", ".gif", ".qoi", or null.</summary>
    public static string? Kind(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[0] == 0x89 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G') return ".png";
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ".jpg";
        if (data.Length >= 6 && data[0] == 'G' && data[1] == 'I' && data[2] == 'F' && data[3] == '8') return ".gif";
        if (data.Length >= 14 && data[0] == 'q' && data[1] == 'o' && data[2] == 'i' && data[3] == 'f') return ".qoi";
        return null;
    }

    /// <summary>The size a PNG header declares, or null when the bytes are no PNG header.</summary>
    public static (int Width, int Height)? PngSize(ReadOnlySpan<byte> data)
    {
        if (Kind(data) != ".png" || data.Length < 24) return null;
        long w = (long)data[16] << 24 | (long)data[17] << 16 | (long)data[18] << 8 | data[19];
        long h = (long)data[20] << 24 | (long)data[21] << 16 | (long)data[22] << 8 | data[23];
        if (w <= 0 || h <= 0 || w > int.MaxValue || h > int.MaxValue) return null;
        return ((int)w, (int)h);
    }

    public static bool FitsLimit(int width, int height) => width > 0 && height > 0 && width <= MaxSide && height <= MaxSide;

    /// <summary>A PNG picture read by the game's own reader, within the size limit; null for anything else.</summary>
    public static Sprite? DecodePng(byte[] data, string name)
    {
        if (PngSize(data) is not { } size || !FitsLimit(size.Width, size.Height)) return null;
        try
        {
            var (w, h, rgba) = Png.Decode(data);
            return FitsLimit(w, h) ? new Sprite(name, w, h, rgba) : null;
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or IOException or OverflowException)
        {
            return null;
        }
    }
}
