using System.Buffers.Binary;

namespace Hearth.Platform.Raylib;

/// <summary>
/// The few tables of a TrueType/OpenType file the text layer needs: which code points have glyphs (cmap),
/// the advance widths (hmtx), the vertical metrics (hhea) and the em size (head). Raylib rasterises the glyphs;
/// we measure and place them ourselves from these numbers, so measuring and drawing cannot disagree. A
/// collection (.ttc) is reduced to one of its faces, which Raylib can then load from memory; only the measuring tables
/// are kept, the whole face is read again when glyphs are rasterised. A font source is a
/// file path, with "#n" after it for face n of a collection (as fontconfig numbers them).
/// </summary>
public sealed class TrueTypeFile
{
    // The tables as read; let go of once the character map is parsed where its format leaves nothing to read later.
    private byte[] _data;
    private readonly ushort[] _advances;
    private readonly List<(uint Start, uint End, int Delta, int RangeOffsetPos)> _segments4 = new();
    private readonly List<(uint Start, uint End, uint Glyph)> _groups12 = new();
    private readonly Dictionary<int, int> _glyphCache = new();

    private TrueTypeFile(string path, byte[] data)
    {
        Path = path;
        _data = data;
        var tables = ReadTables(data, 0);
        if (!tables.TryGetValue("cmap", out var cmap) || !tables.TryGetValue("hhea", out var hhea) ||
            !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("head", out var head))
        {
            throw new InvalidDataException($"{path} lacks the cmap, head, hhea or hmtx table");
        }

        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        if (UnitsPerEm == 0) throw new InvalidDataException($"{path} has no em size");

        Ascent = (short)BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        Descent = (short)BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        int numHMetrics = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34)), (data.Length - hmtx) / 4);
        if (Ascent - Descent <= 0 || numHMetrics <= 0) throw new InvalidDataException($"{path} has no usable metrics");
        // The advances alone, two bytes a glyph where the table keeps four: a Chinese face has some sixty thousand.
        _advances = new ushort[numHMetrics];
        for (int i = 0; i < numHMetrics; i++) _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + i * 4));
        ReadCmap(cmap);
        _groups12.TrimExcess();
        if (_groups12.Count > 0) _data = [];
    }

    /// <summary>The source it was loaded from: the file, with "#n" for a face of a collection.</summary>
    public string Path { get; }

    public int Ascent { get; }
    public int Descent { get; }
    public int UnitsPerEm { get; }

    /// <summary>The em square relative to the line box Raylib sizes by: how large the letters of a pixel size are.</summary>
    public float EmPerLine => UnitsPerEm / (float)(Ascent - Descent);

    /// <summary>Raylib (stb_truetype) sizes a font so that ascent minus descent equals the pixel size.</summary>
    public float ScaleFor(float pixelSize) => pixelSize / (Ascent - Descent);

    /// <summary>Baseline below the top of the line box at this size, as Raylib places glyphs.</summary>
    public int BaselineAt(int pixelSize) => (int)(Ascent * ScaleFor(pixelSize));

    // The tables measuring needs; the rest (the outlines, by far the largest part) is read only to rasterise.
    private static readonly string[] MetricTables = ["cmap", "head", "hhea", "hmtx"];

    /// <summary>Loads a font source: a file, or "file#n" for face n of a collection.</summary>
    public static TrueTypeFile Load(string source) => new(source, ReadFace(source, MetricTables));

    /// <summary>The whole face as a standalone font file (a single face even when the source was a collection).</summary>
    public byte[] ReadData() => ReadFace(Path, null);

    /// <summary>
    /// The face's table directory as it stands in its file (table offsets from the start of the file) and where it
    /// stands: 0 for a plain font file, further on for a face of a collection.
    /// </summary>
    internal static (byte[] Directory, long At) ReadDirectory(string source)
    {
        var (path, face) = SplitSource(source);
        using var file = File.OpenHandle(path);
        long size = RandomAccess.GetLength(file);
        long dir = FindDirectory(file, size, path, face);
        var dirHead = new byte[12];
        ReadAt(file, dirHead, dir, size);
        int n = BinaryPrimitives.ReadUInt16BigEndian(dirHead.AsSpan(4));
        var all = new byte[12 + 16 * n];
        ReadAt(file, all, dir, size);
        return (all, dir);
    }

    /// <summary>The face's table directory and its tables (only the named ones when a list is given) as a standalone font.</summary>
    private static byte[] ReadFace(string source, string[]? only)
    {
        var (path, face) = SplitSource(source);
        using var file = File.OpenHandle(path);
        long size = RandomAccess.GetLength(file);
        long dir = FindDirectory(file, size, path, face);
        if (dir == 0 && only == null)
        {
            // A plain file is already what Raylib loads.
            if (size > int.MaxValue) throw new InvalidDataException($"{path} is too large for a font");
            var bytes = new byte[size];
            ReadAt(file, bytes, 0, size);
            return bytes;
        }

        return CopyTables(file, size, dir, only);
    }

    /// <summary>Where the face's table directory starts: 0 in a plain font file, its entry's offset in a collection.</summary>
    private static long FindDirectory(Microsoft.Win32.SafeHandles.SafeFileHandle file, long size, string path, int face)
    {
        if (size < 12) throw new InvalidDataException($"{path} is too short for a font");
        var head = new byte[12];
        ReadAt(file, head, 0, size);
        if (head[0] == 't' && head[1] == 't' && head[2] == 'c' && head[3] == 'f')
        {
            uint faces = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8));
            if (face < 0 || face >= faces || 12 + 4 * (face + 1) > size) throw new InvalidDataException($"The font collection has no face {face}");
            var word = new byte[4];
            ReadAt(file, word, 12 + 4 * face, size);
            return BinaryPrimitives.ReadUInt32BigEndian(word);
        }

        if (face != 0) throw new InvalidDataException($"{path} is a single font, it has no face {face}");
        return 0;
    }

    private static void ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> into, long at, long size)
    {
        if (at < 0 || at + into.Length > size) throw new InvalidDataException("Font table lies outside the file");
        while (into.Length > 0)
        {
            int n = RandomAccess.Read(file, into, at);
            if (n <= 0) throw new InvalidDataException("The font file ended early");
            into = into[n..];
            at += n;
        }
    }

    /// <summary>The file and the face number of a font source ("file#n"; face 0 without a number).</summary>
    public static (string Path, int Face) SplitSource(string source)
    {
        int hash = source.LastIndexOf('#');
        if (hash > 0 && int.TryParse(source.AsSpan(hash + 1), global::System.Globalization.NumberStyles.None,
                global::System.Globalization.CultureInfo.InvariantCulture, out var face))
        {
            return (source[..hash], face);
        }

        return (source, 0);
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) > 0;

    public int GlyphIndex(int codepoint)
    {
        if (_glyphCache.TryGetValue(codepoint, out var g)) return g;
        g = LookUp((uint)codepoint);
        _glyphCache[codepoint] = g;
        return g;
    }

    /// <summary>Advance of the code point in font units (0 when the font has no glyph).</summary>
    public int AdvanceUnits(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        if (glyph <= 0) return 0;
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    public float Advance(int codepoint, float pixelSize) => AdvanceUnits(codepoint) * ScaleFor(pixelSize);

    private int LookUp(uint cp)
    {
        if (_groups12.Count > 0)
        {
            int lo = 0, hi = _groups12.Count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var gr = _groups12[mid];
                if (cp < gr.Start) hi = mid - 1;
                else if (cp > gr.End) lo = mid + 1;
                else return (int)(gr.Glyph + (cp - gr.Start));
            }

            return 0;
        }

        if (cp > 0xFFFF) return 0;
        foreach (var s in _segments4)
        {
            if (cp > s.End) continue;
            if (cp < s.Start) return 0;
            if (s.RangeOffsetPos < 0) return (int)((cp + s.Delta) & 0xFFFF);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(s.RangeOffsetPos));
            int pos = s.RangeOffsetPos + rangeOffset + (int)(cp - s.Start) * 2;
            if (pos + 2 > _data.Length) return 0;
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(pos));
            return glyph == 0 ? 0 : (glyph + s.Delta) & 0xFFFF;
        }

        return 0;
    }

    private void ReadCmap(int cmap)
    {
        int count = U16(cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            if (sub + 2 > _data.Length) continue;
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(sub);
            if (format == 12 && best12 < 0) best12 = sub;
            else if (format == 4 && best4 < 0) best4 = sub;
        }

        if (best12 >= 0)
        {
            uint groups = U32(best12 + 12);
            for (uint g = 0; g < groups; g++)
            {
                int p = best12 + 16 + (int)g * 12;
                _groups12.Add((U32(p), U32(p + 4), U32(p + 8)));
            }

            _groups12.Sort((a, b) => a.Start.CompareTo(b.Start));
        }
        else if (best4 >= 0)
        {
            int segX2 = U16(best4 + 6);
            int ends = best4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                uint end = (uint)U16(ends + s * 2), start = (uint)U16(starts + s * 2);
                int delta = (short)U16(deltas + s * 2);
                int rangePos = ranges + s * 2;
                _segments4.Add((start, end, delta, U16(rangePos) == 0 ? -1 : rangePos));
            }
        }
        else
        {
            throw new InvalidDataException($"{Path} has no Unicode character map");
        }
    }

    private int U16(int p) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(p));
    private uint U32(int p) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(p));

    private static Dictionary<string, int> ReadTables(byte[] data, int dir)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(dir + 4));
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < n; i++)
        {
            int rec = dir + 12 + i * 16;
            if (rec + 16 > data.Length) throw new InvalidDataException("Font table directory is cut short");
            string tag = global::System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12));
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException($"Font table {tag} lies outside the file");
            tables[tag] = offset;
        }

        return tables;
    }

    /// <summary>Copies the tables of the directory at dir (the named ones when a list is given) into a standalone font file.</summary>
    private static byte[] CopyTables(Microsoft.Win32.SafeHandles.SafeFileHandle file, long size, long dir, string[]? only)
    {
        var dirHead = new byte[12];
        ReadAt(file, dirHead, dir, size);
        int all = BinaryPrimitives.ReadUInt16BigEndian(dirHead.AsSpan(4));
        var records = new byte[16 * all];
        ReadAt(file, records, dir + 12, size);
        var recs = new List<(int Rec, uint Sum, long Offset, int Length)>();
        for (int i = 0; i < all; i++)
        {
            int rec = i * 16;
            if (only != null && !only.Contains(global::System.Text.Encoding.ASCII.GetString(records, rec, 4))) continue;
            recs.Add((rec, BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(rec + 4)),
                BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(rec + 12))));
        }

        int n = recs.Count;
        BinaryPrimitives.WriteUInt16BigEndian(dirHead.AsSpan(4), (ushort)n);
        int headerLen = 12 + 16 * n;
        long total = headerLen;
        foreach (var r in recs) total += (r.Length + 3) & ~3;
        var outBytes = new byte[total];
        Array.Copy(dirHead, 0, outBytes, 0, 12);
        int pos = headerLen;
        for (int i = 0; i < n; i++)
        {
            var r = recs[i];
            if (r.Length < 0 || r.Offset + r.Length > size) throw new InvalidDataException("Font table lies outside the file");
            int rec = 12 + i * 16;
            Array.Copy(records, r.Rec, outBytes, rec, 4);
            BinaryPrimitives.WriteUInt32BigEndian(outBytes.AsSpan(rec + 4), r.Sum);
            BinaryPrimitives.WriteUInt32BigEndian(outBytes.AsSpan(rec + 8), (uint)pos);
            BinaryPrimitives.WriteUInt32BigEndian(outBytes.AsSpan(rec + 12), (uint)r.Length);
            ReadAt(file, outBytes.AsSpan(pos, r.Length), r.Offset, size);
            pos += (r.Length + 3) & ~3;
        }

        return outBytes;
    }
}
