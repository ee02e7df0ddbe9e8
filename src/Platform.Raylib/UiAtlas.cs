using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hearth.Platform.Raylib;

/// <summary>
/// One texture for the interface's own pieces: a white patch that shapes sample, and the shadow pieces,
/// placed along a skyline (<see cref="ShelfPacker"/>). Keeping them together lets panels, shadows and outlines draw in one batch. On a software
/// renderer every texel of a texture is memory from the start, so it starts three quarters as tall as it may grow
/// (room for the board and every list and dialog of a session), and grows once, keeping every piece where it is,
/// when more pieces come. Growing costs a frame some ten milliseconds, so it waits until nothing else fits.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    private const int Size = 2048;
    private const int FirstHeight = 1536;
    private const int WhiteSize = 8;
    private const int GlTexture2D = 0x0DE1;
    private readonly ShelfPacker _packer = new(Size, FirstHeight);

    public UiAtlas()
    {
        Texture = NewTexture(FirstHeight);
        Reset();
    }

    /// <summary>The texture as it is now: it changes when it grows, so it is read afresh for each drawing.</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>The inner part of the white patch (its border keeps filtering from bleeding in).</summary>
    public Rectangle White => new(2, 2, WhiteSize - 4, WhiteSize - 4);

    /// <summary>The rows the pieces take, down to the lowest one's air.</summary>
    public int Used => _packer.Used;

    /// <summary>Counts the times the texture was started over; pieces placed before are gone.</summary>
    public int Generation { get; private set; }

    private long _frame;
    private long _lastReset = -1;

    /// <summary>Called once a frame: the texture is started over at most once a frame.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// Finds room for a piece; when the texture is full it grows to its full height, or, grown, is started over
    /// (once a frame at most), and the pieces placed before (glyphs, shadows, sprites) come back as they are next
    /// drawn. False when there is still no room.
    /// </summary>
    public bool Place(int w, int h, out Vector2 at)
    {
        if (TryPlace(w, h, out at)) return true;
        // A piece larger than the whole texture would wipe it for nothing.
        if (w + 2 > Size || h + 2 > Size) return false;
        if (Texture.Height < Size && Grow()) return TryPlace(w, h, out at);
        if (_lastReset == _frame) return false;
        Reset();
        _lastReset = _frame;
        return TryPlace(w, h, out at);
    }

    private void Reset()
    {
        Generation++;
        _packer.Clear(WhiteSize, WhiteSize);
        var white = new byte[WhiteSize * WhiteSize * 4];
        Array.Fill(white, (byte)255);
        Upload(Vector2.Zero, WhiteSize, WhiteSize, white);
    }

    /// <summary>Finds room for a piece (with a pixel of air around it); false when the texture is full.</summary>
    private bool TryPlace(int w, int h, out Vector2 at) => _packer.TryPlace(w, h, out at);

    /// <summary>
    /// The texture at its full height, its pieces copied over where they were. False where the driver cannot copy
    /// between textures; the texture then starts over at its full height instead.
    /// </summary>
    private bool Grow()
    {
        // Whatever is batched so far samples the old texture.
        Rlgl.DrawRenderBatchActive();
        var old = Texture;
        var copy = CopyImage();
        Texture = NewTexture(Size);
        _packer.Grow(Size);
        if (copy != null) copy((uint)old.Id, GlTexture2D, 0, 0, 0, 0, (uint)Texture.Id, GlTexture2D, 0, 0, 0, 0, Size, old.Height, 1);
        Rl.UnloadTexture(old);
        Rl.SetShapesTexture(Texture, White);
        if (copy != null) return true;
        _lastReset = _frame;
        Reset();
        return true;
    }

    private static Texture2D NewTexture(int height)
    {
        // Left unfilled: every piece is written with its pixel of air before anything samples it, and filling
        // sixteen megabytes first cost the start a good many milliseconds.
        uint id = Rlgl.LoadTexture(null, Size, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var t = new Texture2D { Id = id, Width = Size, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rl.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    private delegate void CopyImageSubData(uint src, int srcTarget, int srcLevel, int srcX, int srcY, int srcZ,
        uint dst, int dstTarget, int dstLevel, int dstX, int dstY, int dstZ, int w, int h, int depth);

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern nint GetProcAddress(byte* name);

    /// <summary>The driver's texture-to-texture copy, or null where it has none.</summary>
    private static CopyImageSubData? CopyImage()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint f;
            fixed (byte* name = "glCopyImageSubData\0"u8) f = GetProcAddress(name);
            return f == 0 ? null : Marshal.GetDelegateForFunctionPointer<CopyImageSubData>(f);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes a piece and the pixel of air around it. The air repeats the piece's edge pixels: filtering reads
    /// one texel past the edge, and after a start-over that texel would still hold whatever an earlier piece
    /// (a glyph, another icon) left there, which showed as a stray line along an icon's side.
    /// </summary>
    public void Upload(Vector2 at, int w, int h, byte[] rgba)
    {
        // Whatever is batched so far was drawn with the old contents.
        Rlgl.DrawRenderBatchActive();
        int x = (int)at.X, y = (int)at.Y;
        fixed (byte* p = rgba) Rl.UpdateTextureRec(Texture, new Rectangle(x, y, w, h), p);
        if (w <= 0 || h <= 0) return;

        var col = new byte[h * 4];
        if (x > 0) UploadColumn(x - 1, y, h, rgba, w, 0, col);
        if (x + w < Size) UploadColumn(x + w, y, h, rgba, w, w - 1, col);
        // The rows take the corners too.
        int left = x > 0 ? 1 : 0, right = x + w < Size ? 1 : 0;
        var row = new byte[(w + left + right) * 4];
        if (y > 0) UploadRow(x - left, y - 1, rgba, w, 0, left, right, row);
        if (y + h < Texture.Height) UploadRow(x - left, y + h, rgba, w, h - 1, left, right, row);
    }

    private void UploadColumn(int tx, int ty, int h, byte[] rgba, int w, int sx, byte[] col)
    {
        for (int j = 0; j < h; j++) Buffer.BlockCopy(rgba, (j * w + sx) * 4, col, j * 4, 4);
        fixed (byte* p = col) Rl.UpdateTextureRec(Texture, new Rectangle(tx, ty, 1, h), p);
    }

    private void UploadRow(int tx, int ty, byte[] rgba, int w, int sy, int left, int right, byte[] row)
    {
        int src = sy * w * 4;
        Buffer.BlockCopy(rgba, src, row, left * 4, w * 4);
        if (left > 0) Buffer.BlockCopy(rgba, src, row, 0, 4);
        if (right > 0) Buffer.BlockCopy(rgba, src + (w - 1) * 4, row, (left + w) * 4, 4);
        fixed (byte* p = row) Rl.UpdateTextureRec(Texture, new Rectangle(tx, ty, w + left + right, 1), p);
    }

    public void Dispose() => Rl.UnloadTexture(Texture);
}
