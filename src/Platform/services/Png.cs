/*
 * Turns rows of RGBA pixels into PNG data and back, leaving compression to ZLibStream and doing
 * the chunk framing, checksums and row filters by hand. Write stores what Encode builds, and
 * Encode sends a header, one block of compressed rows and an end mark through WriteChunk. Read
 * hands the file to Decode, which gathers the compressed chunks, inflates them and then restores
 * the rows from the top down, since a row may depend on the one above. ReadSize needs only the
 * first 24 bytes. The checksum table is the one piece of shared state, built once and then only
 * read.
 */
using System.IO.Compression;

namespace Hearth.Platform;

/// <summary>Writes and reads RGBA8 PNG files (screenshots, photos, icons) with the standard library's zlib.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        var dir = global::System.IO.Path.GetDirectoryName(global::System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(width, height, rgba));
    }

    /// <summary>
    /// The pixels must fill at least width * height * 4 bytes; a shorter array makes the row write
    /// throw.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width);
        WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        WriteChunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // Closing the compressor writes its last block, so it must end before raw is read;
            // leaveOpen keeps raw usable after that.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter number; 0 means the bytes follow unchanged.
                    z.WriteByte(0);
                    z.Write(rgba, y * stride, stride);
                }
            }

            WriteChunk(ms, "IDAT", raw.ToArray());
        }

        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>Reads the size of a PNG file from its header.</summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        using var f = File.OpenRead(path);
        var head = new byte[24];
        if (f.Read(head, 0, 24) != 24 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G')
            throw new InvalidDataException($"{path} is not a PNG file");
        // The signature (8 bytes), chunk length (4) and chunk type (4) put the width at 16 and the
        // height at 20.
        return ((int)ReadBE(head, 16), (int)ReadBE(head, 20));
    }

    /// <summary>Decodes an 8-bit RGBA or RGB non-interlaced PNG (what our own writers and Raylib produce).</summary>
    public static (int Width, int Height, byte[] Rgba) Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>As <see cref="Read"/>, from the bytes of a file; broken data throws.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] data)
    {
        int pos = 8, width = 0, height = 0, channels = 4;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = (int)ReadBE(data, pos);
            string type = global::System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (type == "IHDR")
            {
                width = (int)ReadBE(data, pos + 8);
                height = (int)ReadBE(data, pos + 12);
                int colorType = data[pos + 17];
                if (data[pos + 16] != 8 || (colorType != 6 && colorType != 2) || data[pos + 20] != 0)
                    throw new InvalidDataException("Only 8-bit RGB/RGBA non-interlaced PNG files are read");
                channels = colorType == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // The compressed stream may be split over several chunks at any byte, so the
                // pieces are joined before inflating.
                idat.Write(data, pos + 8, len);
            }

            // Length, type and checksum take 12 bytes around the data: a 13-byte header chunk at 8
            // leads on to 33.
            pos += 12 + len;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // A 2 by 2 RGB picture has a stride of 6 and inflates to 2 * (6 + 1) = 14 bytes, one
        // filter byte per row.
        int stride = width * channels;
        // Only as much as the picture needs is inflated: a small file cannot unpack into an endless one.
        var buf = new byte[checked(height * (stride + 1))];
        // A single read may return less than asked for, so reading goes on until the buffer is
        // full or the stream ends.
        int got = 0, n;
        while (got < buf.Length && (n = z.Read(buf, got, buf.Length - got)) > 0) got += n;
        if (got < buf.Length) throw new InvalidDataException("The PNG picture data ends early");
        var outPx = new byte[width * height * 4];
        // All zeros, as the filters expect above the first row; later the buffers swap, so this
        // holds the restored row above.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int off = y * (stride + 1);
            byte filter = buf[off];
            Array.Copy(buf, off + 1, cur, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left bytes of the same channel, 0 outside the picture. The
                // left one is already restored, so x must run upwards.
                int a = x >= channels ? cur[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                cur[x] = filter switch
                {
                    1 => (byte)(cur[x] + a),
                    2 => (byte)(cur[x] + b),
                    3 => (byte)(cur[x] + (a + b) / 2),
                    4 => (byte)(cur[x] + Paeth(a, b, c)),
                    _ => cur[x],
                };
            }

            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                outPx[o] = cur[x * channels];
                outPx[o + 1] = cur[x * channels + 1];
                outPx[o + 2] = cur[x * channels + 2];
                outPx[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }

            (prev, cur) = (cur, prev);
        }

        return (width, height, outPx);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the target
    /// is 18, the distances are 8, 2 and 6, and 20 wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = global::System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length.
        uint crc = 0xFFFFFFFF;
        foreach (var b in typeBytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var c = new byte[4];
        WriteBE(c, 0, crc ^ 0xFFFFFFFF);
        s.Write(c);
    }

    private static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24);
        b[o + 1] = (byte)(v >> 16);
        b[o + 2] = (byte)(v >> 8);
        b[o + 3] = (byte)v;
    }

    private static uint ReadBE(byte[] b, int o) => (uint)(b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3]);

    /// <summary>
    /// Entry n is the result of eight one-bit steps on n, so WriteChunk handles a byte per lookup.
    /// Entry 128 shifts down to 1 in seven steps, and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }

        return t;
    }
}
