using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Hearth.Platform.Raylib;

/// <summary>
/// A font face mapped from its file for Raylib to rasterise glyphs from, so that only the pages of the glyphs drawn
/// are ever read: a Chinese face is some seventeen megabytes, and the interface draws a handful of its characters.
/// A face of a collection is made to look like a plain font by writing its table directory over the start of a
/// private (copy-on-write) mapping; the tables' offsets count from the start of the file either way. Where that
/// start holds one of the face's own tables, the face is copied out instead.
/// </summary>
internal sealed unsafe class MappedFont : IDisposable
{
    private readonly MemoryMappedFile? _file;
    private readonly MemoryMappedViewAccessor? _view;
    private byte* _mapped;
    private void* _copy;

    private MappedFont(MemoryMappedFile file, MemoryMappedViewAccessor view, byte* mapped, int length)
    {
        _file = file;
        _view = view;
        _mapped = mapped;
        Data = mapped;
        Length = length;
    }

    private MappedFont(void* copy, int length)
    {
        _copy = copy;
        Data = (byte*)copy;
        Length = length;
    }

    /// <summary>The font file's bytes as Raylib loads them.</summary>
    public byte* Data { get; }

    public int Length { get; }

    /// <summary>Maps a font source ("file" or "file#n").</summary>
    public static MappedFont Open(TrueTypeFile face)
    {
        var (directory, at) = TrueTypeFile.ReadDirectory(face.Path);
        var path = TrueTypeFile.SplitSource(face.Path).Path;
        long size = new FileInfo(path).Length;
        if (size > int.MaxValue) throw new InvalidDataException($"{path} is too large for a font");
        if (at != 0 && !DirectoryFits(directory)) return Copy(face);
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        MemoryMappedViewAccessor? view = null;
        try
        {
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.CopyOnWrite);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            p += view.PointerOffset;
            if (at != 0) directory.CopyTo(new Span<byte>(p, directory.Length));
            return new MappedFont(file, view, p, (int)size);
        }
        catch
        {
            view?.Dispose();
            file.Dispose();
            throw;
        }
    }

    /// <summary>True when no table of the face lies where its directory would be written.</summary>
    private static bool DirectoryFits(byte[] directory)
    {
        for (int rec = 12; rec + 16 <= directory.Length; rec += 16)
        {
            if (BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(rec + 8)) < directory.Length) return false;
        }

        return true;
    }

    private static MappedFont Copy(TrueTypeFile face)
    {
        var bytes = face.ReadData();
        var copy = NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(copy, bytes.Length));
        return new MappedFont(copy, bytes.Length);
    }

    public void Dispose()
    {
        if (_mapped != null)
        {
            _view!.SafeMemoryMappedViewHandle.ReleasePointer();
            _mapped = null;
            _view.Dispose();
            _file!.Dispose();
        }

        if (_copy != null)
        {
            NativeMemory.Free(_copy);
            _copy = null;
        }
    }
}
