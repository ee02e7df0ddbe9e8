using System.Numerics;

namespace Hearth.Platform.Raylib;

/// <summary>
/// Places pieces in a square on shelves: rows as tall as the first piece put on them. A piece goes on the lowest
/// shelf that is at least as tall as it, at most twice as tall, and still has room; otherwise it opens a shelf
/// below the others. So glyph sheets, icons and shadows that come in mixed keep to shelves of their own height,
/// and a small shadow no longer opens a row that the tall sheet placed next to it makes as tall as itself.
/// Every piece keeps a pixel of air on each side.
/// </summary>
internal sealed class ShelfPacker(int size)
{
    private readonly List<Shelf> _shelves = new();
    private int _bottom;

    public int Size => size;

    /// <summary>Empties the square, keeping a corner of the given size for a piece of the owner's.</summary>
    public void Clear(int cornerW = 0, int cornerH = 0)
    {
        _shelves.Clear();
        _bottom = 0;
        if (cornerW > 0 && cornerH > 0)
        {
            // The corner piece is placed at the very corner, without air on its outer sides.
            _shelves.Add(new Shelf { Y = 0, Height = cornerH, X = cornerW + 2 });
            _bottom = cornerH;
        }
    }

    /// <summary>Finds room for a piece; false when the square has none left. The point is the piece's top-left.</summary>
    public bool TryPlace(int w, int h, out Vector2 at)
    {
        at = default;
        // An empty piece still gets a spot of its own, as any other.
        w = Math.Max(w, 1);
        h = Math.Max(h, 1);
        if (w + 2 > size || h + 2 > size) return false;
        Shelf? best = null;
        foreach (var s in _shelves)
        {
            if (s.Height < h || s.Height > 2 * h || s.X + w + 2 > size) continue;
            if (best == null || s.Height < best.Height) best = s;
        }

        if (best == null)
        {
            int y = _bottom == 0 ? 0 : _bottom + 2;
            if (y + h + 2 > size) return false;
            best = new Shelf { Y = y, Height = h, X = 0 };
            _shelves.Add(best);
            _bottom = y + h;
        }

        at = new Vector2(best.X + 1, best.Y + 1);
        best.X += w + 2;
        return true;
    }

    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }
}
