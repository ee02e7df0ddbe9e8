using System.Numerics;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Places pieces in a texture from the top down, each as high as it fits, along the skyline the pieces placed so
/// far leave: an icon goes into the room beside and below a tall glyph sheet, where rows as tall as their first
/// piece would leave it empty, so glyph sheets, icons and shadows that come in mixed take few rows. The height may
/// grow; what is placed keeps its place. Every piece keeps a pixel of air on each side.
/// </summary>
internal sealed class ShelfPacker
{
    // Runs of the skyline from left to right: where each starts and the first free row below it.
    private readonly List<(int X, int Y)> _runs = new();

    /// <summary>A square of the given size.</summary>
    public ShelfPacker(int size)
        : this(size, size)
    {
    }

    public ShelfPacker(int width, int height)
    {
        Width = width;
        Height = height;
        Clear();
    }

    public int Width { get; }
    public int Height { get; private set; }

    /// <summary>The rows in use, down to the lowest piece and its air.</summary>
    public int Used { get; private set; }

    /// <summary>Empties the texture, keeping a corner of the given size for a piece of the owner's.</summary>
    public void Clear(int cornerW = 0, int cornerH = 0)
    {
        _runs.Clear();
        _runs.Add((0, 0));
        Used = 0;
        // The corner piece is placed at the very corner, without air on its outer sides.
        if (cornerW > 0 && cornerH > 0) Find(cornerW + 2, cornerH + 2, out _, out _);
    }

    /// <summary>More rows at the bottom, for pieces to come.</summary>
    public void Grow(int height) => Height = Math.Max(Height, height);

    /// <summary>Finds room for a piece; false when the texture has none left. The point is the piece's top-left.</summary>
    public bool TryPlace(int w, int h, out Vector2 at)
    {
        at = default;
        // An empty piece still gets a spot of its own, as any other.
        w = Math.Max(w, 1);
        h = Math.Max(h, 1);
        if (!Find(w + 2, h + 2, out int x, out int y)) return false;
        at = new Vector2(x + 1, y + 1);
        return true;
    }

    /// <summary>Takes the highest (then leftmost) place for a box; false when it fits nowhere.</summary>
    private bool Find(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Width || h > Height) return false;
        int best = -1, bestY = int.MaxValue;
        for (int i = 0; i < _runs.Count && _runs[i].X + w <= Width; i++)
        {
            // A box starting at this run rests on the highest skyline under its width.
            int top = 0;
            for (int j = i; j < _runs.Count && _runs[j].X < _runs[i].X + w; j++) top = Math.Max(top, _runs[j].Y);
            if (top + h <= Height && top < bestY)
            {
                best = i;
                bestY = top;
            }
        }

        if (best < 0) return false;
        x = _runs[best].X;
        y = bestY;
        Raise(x, w, y + h);
        Used = Math.Max(Used, y + h);
        return true;
    }

    /// <summary>Sets the skyline over [x, x + w) to the given row, keeping what lies to the right.</summary>
    private void Raise(int x, int w, int row)
    {
        int end = x + w;
        // The row the skyline has where the box ends, which carries on to its right.
        int after = RowAt(end);
        _runs.RemoveAll(r => r.X >= x && r.X < end);
        int at = _runs.FindIndex(r => r.X > x);
        if (at < 0) at = _runs.Count;
        _runs.Insert(at, (x, row));
        if (end < Width && (at + 1 >= _runs.Count || _runs[at + 1].X != end)) _runs.Insert(at + 1, (end, after));
        // Neighbours on one row are one run.
        for (int i = _runs.Count - 1; i > 0; i--)
        {
            if (_runs[i].Y == _runs[i - 1].Y) _runs.RemoveAt(i);
        }
    }

    private int RowAt(int x)
    {
        int row = 0;
        foreach (var r in _runs)
        {
            if (r.X > x) break;
            row = r.Y;
        }

        return row;
    }
}
