using Hearth.Platform;
using Raylib_cs;

namespace Hearth.Platform.Raylib;

/// <summary>The window's desktop services: those of every backend, with pictures decoded by Raylib.</summary>
public sealed class RaylibServices(Action<LogLevel, string>? log = null) : HostServices(log)
{
    /// <summary>
    /// Decodes a PNG, GIF or QOI picture (whatever this Raylib build reads) into RGBA8 pixels. The size limit is
    /// checked on the header before a PNG is decoded, and on every picture after it.
    /// </summary>
    public override unsafe Sprite? DecodeImage(byte[] data, string name)
    {
        var kind = ImageDecode.Kind(data);
        if (kind == null) return null;
        if (kind == ".png" && (ImageDecode.PngSize(data) is not { } size || !ImageDecode.FitsLimit(size.Width, size.Height))) return null;
        var image = Raylib_cs.Raylib.LoadImageFromMemory(kind, data);
        try
        {
            if (!Raylib_cs.Raylib.IsImageValid(image) || !ImageDecode.FitsLimit(image.Width, image.Height)) return null;
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null) return null;
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Sprite(name, image.Width, image.Height, pixels);
        }
        finally
        {
            if (image.Data != null) Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
