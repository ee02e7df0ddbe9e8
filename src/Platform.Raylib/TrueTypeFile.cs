using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;

namespace Hearth.Platform.Raylib;

/// <summary>
/// The few tables of a TrueType/OpenType file the text layer needs: which code points have glyphs (cmap),
/// the advance widths (hmtx), the vertical metrics (hhea) and the em size (head). Raylib rasterises the glyphs;
/// we measure and place them ourselves from these numbers, so measuring and drawing cannot disagree. A
/// collection (.ttc) is reduced to one of its faces, which Raylib can then load from memory. A font source is a
/// file path, with "#n" after it for face n of a collection (as fontconfig numbers them).
/// The font is mapped from its file rather than read into memory: a Chinese face is some twenty megabytes, of
/// which the few glyphs the game draws touch a handful of pages.
/// </summary>
public sealed unsafe class TrueTypeFile
{
    private readonly MemoryMappedViewAccessor _view;
    private readonly byte* _ptr;
    private readonly int _length;
    private readonly int _hmtx;
    private readonly int _numHMetrics;
    private readonly List<(uint Start, uint End, int Delta, int RangeOffsetPos)> _segments4 = new();
    private readonly List<(uint Start, uint End, uint Glyph)> _groups12 = new();
    private readonly Dictionary<int, int> _glyphCache = new();

    private TrueTypeFile(string path, MemoryMappedViewAccessor view, int length)
    {
        Path = path;
        _view = view;
        _length = length;
        byte* p = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        _ptr = p + view.PointerOffset;
        var data = Bytes;
        var tables = ReadTables(data, 0);
        if (!tables.TryGetValue("cmap", out var cmap) || !tables.TryGetValue("hhea", out var hhea) ||
            !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("head", out var head))
        {
            throw new InvalidDataException($"{path} lacks the cmap, head, hhea or hmtx table");
        }

        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        if (UnitsPerEm == 0) throw new InvalidDataException($"{path} has no em size");

        Ascent = (short)BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        Descent = (short)BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        _numHMetrics = BinaryPrimitives.ReadUInt16BigEndian(data[(hhea + 34)..]);
        _hmtx = hmtx;
        if (Ascent - Descent <= 0 || _numHMetrics == 0) throw new InvalidDataException($"{path} has no usable metrics");
        ReadCmap(cmap);
    }

    /// <summary>The source it was loaded from: the file, with "#n" for a face of a collection.</summary>
    public string Path { get; }

    /// <summary>The file as Raylib should load it (a single face even when the source was a collection).</summary>
    public byte* Data => _ptr;

    /// <summary>The length of <see cref="Data"/> in bytes.</summary>
    public int DataLength => _length;

    private ReadOnlySpan<byte> Bytes => new(_ptr, _length);

    public int Ascent { get; }
    public int Descent { get; }
    public int UnitsPerEm { get; }

    /// <summary>The em square relative to the line box Raylib sizes by: how large the letters of a pixel size are.</summary>
    public float EmPerLine => UnitsPerEm / (float)(Ascent - Descent);

    /// <summary>Raylib (stb_truetype) sizes a font so that ascent minus descent equals the pixel size.</summary>
    public float ScaleFor(float pixelSize) => pixelSize / (Ascent - Descent);

    /// <summary>Baseline below the top of the line box at this size, as Raylib places glyphs.</summary>
    public int BaselineAt(int pixelSize) => (int)(Ascent * ScaleFor(pixelSize));

    /// <summary>Loads a font source: a file, or "file#n" for face n of a collection.</summary>
    public static TrueTypeFile Load(string source)
    {
        var (path, face) = SplitSource(source);
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length < 12) throw new InvalidDataException($"{path} is too short for a font");
        if (file.Length > int.MaxValue) throw new InvalidDataException($"{path} is too large for a font");
        var tag = new byte[4];
        file.ReadExactly(tag);
        file.Position = 0;
        if (tag is [(byte)'t', (byte)'t', (byte)'c', (byte)'f'])
        {
            // The face is copied into a file of its own, mapped, and the copy's name removed at once: the mapping
            // keeps its pages until the process ends.
            var copy = global::System.IO.Path.Combine(global::System.IO.Path.GetTempPath(), $"hearth-face-{Environment.ProcessId}-{Guid.NewGuid():N}.ttf");
            try
            {
                using (var output = new FileStream(copy, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None))
                {
                    ExtractFace(file, face, output);
                }

                return Map(source, copy);
            }
            finally
            {
                File.Delete(copy);
            }
        }

        if (face != 0) throw new InvalidDataException($"{path} is a single font, it has no face {face}");
        return Map(source, path);
    }

    private static TrueTypeFile Map(string source, string path)
    {
        long length = new FileInfo(path).Length;
        using var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        var view = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        try
        {
            return new TrueTypeFile(source, view, (int)length);
        }
        catch
        {
            view.Dispose();
            throw;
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
        int i = Math.Min(glyph, _numHMetrics - 1);
        return BinaryPrimitives.ReadUInt16BigEndian(Bytes[(_hmtx + i * 4)..]);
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
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(Bytes[s.RangeOffsetPos..]);
            int pos = s.RangeOffsetPos + rangeOffset + (int)(cp - s.Start) * 2;
            if (pos + 2 > _length) return 0;
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(Bytes[pos..]);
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
            if (sub + 2 > _length) continue;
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

    private int U16(int p) => BinaryPrimitives.ReadUInt16BigEndian(Bytes[p..]);
    private uint U32(int p) => BinaryPrimitives.ReadUInt32BigEndian(Bytes[p..]);

    private static Dictionary<string, int> ReadTables(ReadOnlySpan<byte> data, int dir)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(data[(dir + 4)..]);
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < n; i++)
        {
            int rec = dir + 12 + i * 16;
            if (rec + 16 > data.Length) throw new InvalidDataException("Font table directory is cut short");
            string tag = global::System.Text.Encoding.ASCII.GetString(data.Slice(rec, 4));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 12)..]);
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException($"Font table {tag} lies outside the file");
            tables[tag] = offset;
        }

        return tables;
    }

    /// <summary>Copies one face of a collection into a standalone font file, a table at a time.</summary>
    private static void ExtractFace(FileStream ttc, int face, Stream output)
    {
        long size = ttc.Length;
        byte[] Read(long at, int count)
        {
            if (at < 0 || count < 0 || at + count > size) throw new InvalidDataException("Font collection table lies outside the file");
            var b = new byte[count];
            ttc.Position = at;
            ttc.ReadExactly(b);
            return b;
        }

        var head = Read(0, 12);
        uint faces = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8));
        if (face < 0 || face >= faces || 12 + 4 * (face + 1) > size) throw new InvalidDataException($"The font collection has no face {face}");
        int dir = (int)BinaryPrimitives.ReadUInt32BigEndian(Read(12 + 4 * face, 4));
        var dirHead = Read(dir, 12);
        int n = BinaryPrimitives.ReadUInt16BigEndian(dirHead.AsSpan(4));
        var recs = Read(dir + 12, 16 * n);
        int headerLen = 12 + 16 * n;
        var header = new byte[headerLen];
        dirHead.CopyTo(header, 0);
        long pos = headerLen;
        for (int i = 0; i < n; i++)
        {
            int rec = i * 16;
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(recs.AsSpan(rec + 12));
            if (length < 0) throw new InvalidDataException("Font collection table lies outside the file");
            Array.Copy(recs, rec, header, 12 + rec, 8);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12 + rec + 8), (uint)pos);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12 + rec + 12), (uint)length);
            pos += (length + 3) & ~3;
        }

        output.Write(header);
        var buffer = new byte[81920];
        for (int i = 0; i < n; i++)
        {
            int rec = i * 16;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(recs.AsSpan(rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(recs.AsSpan(rec + 12));
            if (offset + length > size) throw new InvalidDataException("Font collection table lies outside the file");
            ttc.Position = offset;
            for (int left = length; left > 0;)
            {
                int got = ttc.Read(buffer, 0, Math.Min(left, buffer.Length));
                if (got <= 0) throw new InvalidDataException("Font collection table lies outside the file");
                output.Write(buffer, 0, got);
                left -= got;
            }

            int pad = ((length + 3) & ~3) - length;
            for (int k = 0; k < pad; k++) output.WriteByte(0);
        }
    }
}
