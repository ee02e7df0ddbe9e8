namespace UI;

/// <summary>
/// RGBA pixels kept small while no one draws them: a painted icon is mostly runs of one colour (the air around
/// it, its flat fills), so each run is stored once with its length, and the anti-aliased edges as they are.
/// Unpacking is a plain copy loop, quick enough to do whenever an icon is first shown.
/// </summary>
internal static class PixelRuns
{
    // A header byte below 128 starts Header+1 pixels stored as they are; from 128 on, Header-127 copies of the one
    // pixel that follows.
    private const int MaxCount = 128;

    public static byte[] Pack(byte[] rgba)
    {
        if (rgba.Length % 4 != 0) throw new ArgumentException("RGBA pixels come four bytes at a time", nameof(rgba));
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var output = new MemoryStream(rgba.Length / 8);
        int i = 0, literalStart = 0;
        while (i < px.Length)
        {
            int run = 1;
            while (i + run < px.Length && run < MaxCount && px[i + run] == px[i]) run++;
            // A run of two is no shorter stored as a run than as it is.
            if (run < 3)
            {
                i += run;
                continue;
            }

            Literal(output, rgba, literalStart, i);
            output.WriteByte((byte)(127 + run));
            output.Write(rgba, i * 4, 4);
            i += run;
            literalStart = i;
        }

        Literal(output, rgba, literalStart, px.Length);
        return output.ToArray();
    }

    private static void Literal(MemoryStream output, byte[] rgba, int from, int to)
    {
        while (from < to)
        {
            int n = Math.Min(MaxCount, to - from);
            output.WriteByte((byte)(n - 1));
            output.Write(rgba, from * 4, n * 4);
            from += n;
        }
    }

    /// <summary>The pixels again, <paramref name="length"/> bytes of them.</summary>
    public static byte[] Unpack(byte[] packed, int length)
    {
        var rgba = new byte[length];
        var dst = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan());
        int p = 0, d = 0;
        while (p < packed.Length)
        {
            int h = packed[p++];
            if (h < 128)
            {
                int n = (h + 1) * 4;
                packed.AsSpan(p, n).CopyTo(rgba.AsSpan(d * 4));
                p += n;
                d += h + 1;
            }
            else
            {
                uint v = BitConverter.ToUInt32(packed, p);
                p += 4;
                dst.Slice(d, h - 127).Fill(v);
                d += h - 127;
            }
        }

        if (d * 4 != length) throw new InvalidDataException($"Packed pixels held {d * 4} bytes, not {length}");
        return rgba;
    }
}
