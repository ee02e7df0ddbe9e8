using System.Buffers;
using System.Globalization;

namespace BriskPlugin.Data.Json;

/// <summary>
/// Writes JSON text, compact (no white space at all) or indented (one tab per level, "name": value).
/// Everything outside printable ASCII is written as \uXXXX, so saved text survives any transport untouched.
/// </summary>
public sealed class JsonWriter : IDisposable
{
    private static readonly NumberFormatInfo Format = NumberFormatInfo.InvariantInfo;

    // Printable ASCII except the quote and the backslash goes out as it is.
    private static readonly SearchValues<char> Plain = SearchValues.Create(
        " !#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_`abcdefghijklmnopqrstuvwxyz{|}~");

    private readonly bool _indented;
    private char[] _buffer;
    private int _length;
    private int _depth;
    private bool[] _first = new bool[16];
    private bool _afterName;

    public JsonWriter(bool indented = false, int capacity = 256)
    {
        _indented = indented;
        _buffer = ArrayPool<char>.Shared.Rent(Math.Max(capacity, 16));
    }

    public bool Indented => _indented;

    /// <summary>The text written so far.</summary>
    public ReadOnlySpan<char> Written => _buffer.AsSpan(0, _length);

    public static string Serialize(JToken token, bool indented)
    {
        var writer = new JsonWriter(indented);
        try
        {
            token.Write(writer);
            return new string(writer._buffer, 0, writer._length);
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>A float as the writer shows it: at most 7 significant digits, invariant, E+XX beyond the range of plain form.</summary>
    public static string FormatFloat(float value)
    {
        Span<char> text = stackalloc char[24];
        return new string(text[..FormatFloat(value, text)]);
    }

    /// <summary>A double as the writer shows it: at most 15 significant digits.</summary>
    public static string FormatDouble(double value) => value.ToString("G15", Format);

    public void CopyTo(TextWriter target) => target.Write(_buffer, 0, _length);

    public override string ToString() => new string(_buffer, 0, _length);

    public void Dispose()
    {
        var buffer = _buffer;
        _buffer = [];
        _length = 0;
        if (buffer.Length > 0) ArrayPool<char>.Shared.Return(buffer);
    }

    // ---- structure ----------------------------------------------------------------------------

    public void WriteStartObject()
    {
        BeforeValue();
        Append('{');
        Push();
    }

    public void WriteEndObject()
    {
        _depth--;
        if (_indented) NewLine();
        Append('}');
    }

    public void WriteStartArray()
    {
        BeforeValue();
        Append('[');
        Push();
    }

    public void WriteEndArray()
    {
        _depth--;
        if (_indented) NewLine();
        Append(']');
    }

    public void WritePropertyName(string name)
    {
        if (!_first[_depth]) Append(',');
        _first[_depth] = false;
        if (_indented) NewLine();
        WriteQuoted(name);
        Append(':');
        if (_indented) Append(' ');
        _afterName = true;
    }

    // ---- scalars ------------------------------------------------------------------------------

    public void WriteNull()
    {
        BeforeValue();
        Append("null");
    }

    public void WriteBool(bool value)
    {
        BeforeValue();
        Append(value ? "true" : "false");
    }

    public void WriteInt(int value)
    {
        BeforeValue();
        Ensure(11);
        value.TryFormat(_buffer.AsSpan(_length), out int n, default, Format);
        _length += n;
    }

    public void WriteLong(long value)
    {
        BeforeValue();
        Ensure(20);
        value.TryFormat(_buffer.AsSpan(_length), out int n, default, Format);
        _length += n;
    }

    public void WriteFloat(float value)
    {
        BeforeValue();
        // NaN and the infinities have no JSON form; written as they are they would make the whole
        // document unreadable the next time it loads, so they go out as null.
        if (!float.IsFinite(value))
        {
            Append("null");
            return;
        }
        Ensure(24);
        FinishNumber(FormatFloat(value, _buffer.AsSpan(_length)));
    }

    public void WriteDouble(double value)
    {
        BeforeValue();
        if (!double.IsFinite(value))
        {
            Append("null");
            return;
        }
        Ensure(32);
        value.TryFormat(_buffer.AsSpan(_length), out int n, "G15", Format);
        FinishNumber(n);
    }

    public void WriteString(string value)
    {
        BeforeValue();
        WriteQuoted(value);
    }

    // ---- float text ---------------------------------------------------------------------------

    private static readonly double[] Pow10 = [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10];

    /// <summary>"G7" text of the float into dest (24 chars are enough); the number of chars written.</summary>
    internal static int FormatFloat(float value, Span<char> dest)
    {
        if (TryFormatFloatPlain(value, dest, out int written)) return written;
        value.TryFormat(dest, out written, "G7", Format);
        return written;
    }

    // The general format is slow, and tables and saves are full of plain fractions like 2.5 or 0.125.
    // Those (1E-04 up to 1E+07, away from a rounding tie) are rounded to 7 digits here in exact double
    // arithmetic; everything else goes to the framework.
    private static bool TryFormatFloatPlain(float value, Span<char> dest, out int written)
    {
        written = 0;
        if (value == 0)
        {
            if (float.IsNegative(value)) return false;
            dest[0] = '0';
            written = 1;
            return true;
        }
        double v = Math.Abs((double)value);
        if (!(v >= 1e-4 && v < 1e7)) return false;
        int exponent = 6;
        while (exponent >= 0 && v < Pow10[exponent]) exponent--;
        if (exponent < 0)
        {
            exponent = -1;
            while (v * Pow10[-exponent] < 1) exponent--;
        }
        // v scaled to seven digits before the point: one multiplication by an exact power of ten.
        double scaled = exponent <= 6 ? v * Pow10[6 - exponent] : 0;
        if (!(scaled >= 1e6 && scaled < 1e7)) return false;
        double floor = Math.Floor(scaled);
        double fraction = scaled - floor;
        if (Math.Abs(fraction - 0.5) < 1e-6) return false;
        long digits = (long)floor + (fraction > 0.5 ? 1 : 0);
        if (digits >= 10_000_000) return false;

        Span<char> d = stackalloc char[7];
        for (int i = 6; i >= 0; i--)
        {
            d[i] = (char)('0' + (int)(digits % 10));
            digits /= 10;
        }
        int last = 6;
        while (last > 0 && d[last] == '0') last--;

        int n = 0;
        if (value < 0) dest[n++] = '-';
        if (exponent >= 0)
        {
            for (int i = 0; i <= exponent; i++) dest[n++] = d[i];
            if (last > exponent)
            {
                dest[n++] = '.';
                for (int i = exponent + 1; i <= last; i++) dest[n++] = d[i];
            }
        }
        else
        {
            dest[n++] = '0';
            dest[n++] = '.';
            for (int i = -1; i > exponent; i--) dest[n++] = '0';
            for (int i = 0; i <= last; i++) dest[n++] = d[i];
        }
        written = n;
        return true;
    }

    // ---- inner work ---------------------------------------------------------------------------

    private void BeforeValue()
    {
        if (_afterName)
        {
            _afterName = false;
            return;
        }
        if (_depth == 0) return;
        if (!_first[_depth]) Append(',');
        _first[_depth] = false;
        if (_indented) NewLine();
    }

    private void Push()
    {
        _depth++;
        if (_depth == _first.Length) Array.Resize(ref _first, _first.Length * 2);
        _first[_depth] = true;
    }

    private void NewLine()
    {
        Ensure(_depth + 1);
        _buffer[_length++] = '\n';
        _buffer.AsSpan(_length, _depth).Fill('\t');
        _length += _depth;
    }

    // A float or double that came out as a bare integer gets ".0", so it reads back as a fraction.
    private void FinishNumber(int written)
    {
        var text = _buffer.AsSpan(_length, written);
        _length += written;
        if (text.IndexOfAny('.', 'E') < 0) Append(".0");
    }

    private void WriteQuoted(string value)
    {
        Ensure(value.Length + 2);
        _buffer[_length++] = '"';
        var rest = value.AsSpan();
        while (true)
        {
            int plain = rest.IndexOfAnyExcept(Plain);
            if (plain < 0)
            {
                Append(rest);
                break;
            }
            Append(rest[..plain]);
            Escape(rest[plain]);
            rest = rest[(plain + 1)..];
        }
        Append('"');
    }

    private void Escape(char c)
    {
        switch (c)
        {
            case '"': Append("\\\""); break;
            case '\\': Append("\\\\"); break;
            case '\b': Append("\\b"); break;
            case '\t': Append("\\t"); break;
            case '\n': Append("\\n"); break;
            case '\f': Append("\\f"); break;
            case '\r': Append("\\r"); break;
            default:
                Ensure(6);
                var span = _buffer.AsSpan(_length, 6);
                span[0] = '\\';
                span[1] = 'u';
                ((int)c).TryFormat(span[2..], out _, "X4", Format);
                _length += 6;
                break;
        }
    }

    private void Append(char c)
    {
        if (_length == _buffer.Length) Grow(1);
        _buffer[_length++] = c;
    }

    private void Append(ReadOnlySpan<char> text)
    {
        Ensure(text.Length);
        text.CopyTo(_buffer.AsSpan(_length));
        _length += text.Length;
    }

    private void Ensure(int more)
    {
        if (_buffer.Length - _length < more) Grow(more);
    }

    private void Grow(int more)
    {
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + more));
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<char>.Shared.Return(_buffer);
        _buffer = bigger;
    }
}
