using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hearth.Platform.Raylib;

/// <summary>
/// One texture for the interface's own pieces: a white patch that shapes sample, and the shadow pieces,
/// placed on shelves. Keeping them together lets panels, shadows and outlines draw in one batch.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    private const int Size = 2048;
    private const int WhiteSize = 8;
    private int _x, _y, _rowH;

    public UiAtlas()
    {
        var img = Rl.GenImageColor(Size, Size, new Raylib_cs.Color(255, 255, 255, 0));
        Texture = Rl.LoadTextureFromImage(img);
        Rl.UnloadImage(img);
        Rl.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Reset();
    }

    public Texture2D Texture { get; }

    /// <summary>The inner part of the white patch (its border keeps filtering from bleeding in).</summary>
    public Rectangle White => new(2, 2, WhiteSize - 4, WhiteSize - 4);

    /// <summary>Counts the times the texture was started over; pieces placed before are gone.</summary>
    public int Generation { get; private set; }

    private long _frame;
    private long _lastReset = -1;

    /// <summary>Called once a frame: the texture is started over at most once a frame.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// Finds room for a piece; when the texture is full it is started over (once a frame at most), and the
    /// pieces placed before (glyphs, shadows, sprites) come back as they are next drawn. False when there is
    /// still no room.
    /// </summary>
    public bool Place(int w, int h, out Vector2 at)
    {
        if (TryPlace(w, h, out at)) return true;
        if (_lastReset == _frame) return false;
        Reset();
        _lastReset = _frame;
        return TryPlace(w, h, out at);
    }

    private void Reset()
    {
        Generation++;
        var white = new byte[WhiteSize * WhiteSize * 4];
        Array.Fill(white, (byte)255);
        Upload(Vector2.Zero, WhiteSize, WhiteSize, white);
        _x = WhiteSize + 2;
        _y = 0;
        _rowH = WhiteSize;
    }

    /// <summary>Finds room for a piece (with a pixel of air around it); false when the texture is full.</summary>
    private bool TryPlace(int w, int h, out Vector2 at)
    {
        at = default;
        if (w + 2 > Size || h + 2 > Size) return false;
        if (_x + w + 2 > Size)
        {
            _x = 0;
            _y += _rowH + 2;
            _rowH = 0;
        }

        if (_y + h + 2 > Size) return false;
        at = new Vector2(_x + 1, _y + 1);
        _x += w + 2;
        _rowH = Math.Max(_rowH, h);
        return true;
    }

    public void Upload(Vector2 at, int w, int h, byte[] rgba)
    {
        // Whatever is batched so far was drawn with the old contents.
        Rlgl.DrawRenderBatchActive();
        fixed (byte* p = rgba) Rl.UpdateTextureRec(Texture, new Rectangle(at.X, at.Y, w, h), p);
    }

    public void Dispose() => Rl.UnloadTexture(Texture);
}
