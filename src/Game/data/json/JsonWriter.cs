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
    public static string FormatFloat(float value) => value.ToString("G7", Format);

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
        value.TryFormat(_buffer.AsSpan(_length), out int n, "G7", Format);
        FinishNumber(n);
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
