namespace Hearth.Platform;

/// <summary>
/// A picture in RGBA8 pixels, drawn by code (icons, emblems) or read from a file. Backends upload it once
/// and keep the texture by <see cref="Id"/> and <see cref="Version"/>.
/// </summary>
public sealed class Sprite
{
    private static int _nextId;

    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size");
    }

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows top to bottom, 4 bytes a pixel (R, G, B, A), not premultiplied.</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}
