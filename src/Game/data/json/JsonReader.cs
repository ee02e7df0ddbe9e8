/*
 * Turns JSON text into a JToken tree in one forward pass. Read makes a reader for each call, and
 * ReadDocument pulls tokens from Next while holding the open containers on its own stack. Next
 * leaves the content of a string or number token in fields that a later token of that kind
 * overwrites, so it has to be taken before reading on. Broken syntax ends the whole read with a
 * JsonException, and no partial tree is returned. The scratch buffer lives as long as one read,
 * while the cache of member names stays with the thread.
 */
using System.Buffers;
using System.Globalization;

namespace BriskPlugin.Data.Json;

/// <summary>
/// Reads JSON text into a tree: standard JSON plus comments (/* … */ and // …) wherever white space may
/// stand, single-quoted strings and the \' escape. White space is the space and the codes 9 to 13.
/// The parser keeps its own stack instead of recursing, so a hostile save cannot overflow the call stack.
/// </summary>
internal sealed class JsonReader
{
    /// <summary>Far beyond any game document, and shallow enough for every recursive walk of a tree.</summary>
    public const int MaxDepth = 512;

    /// <summary>
    /// Used wherever the text runs out in the middle of a value; a wrong character or token gets
    /// its own message instead.
    /// </summary>
    private const string Incomplete = "Input doesn't evaluate to proper JSON text";

    /// <summary>
    /// Only the opening quote is a stop, so an apostrophe passes through a double-quoted string as
    /// ordinary text, and the reverse.
    /// </summary>
    private static readonly SearchValues<char> DoubleQuotedStop = SearchValues.Create(StopChars('"'));
    private static readonly SearchValues<char> SingleQuotedStop = SearchValues.Create(StopChars('\''));

    private readonly string _text;
    /// <summary>
    /// Index of the next unread character; after Next it stands just past the token returned.
    /// </summary>
    private int _pos;
    /// <summary>
    /// Decoded text of the last string token, current only while _stringLength is negative.
    /// </summary>
    private string _string = "";
    private int _stringStart;
    /// <summary>
    /// Length of the last string token as a slice of _text from _stringStart; -1 means it had
    /// escapes and its text is in _string. Zero is a real length: the empty string.
    /// </summary>
    private int _stringLength = -1;
    private JToken _number = null!;
    /// <summary>
    /// Rented from the shared pool at the first string that needs decoding. It may be longer than
    /// asked for, so the used length is tracked separately.
    /// </summary>
    private char[]? _scratch;

    private JsonReader(string text) => _text = text;

    private enum Token
    {
        End,
        ObjectStart,
        ObjectEnd,
        ArrayStart,
        ArrayEnd,
        Comma,
        Colon,
        String,
        Number,
        True,
        False,
        Null,
    }

    /// <summary>The value in the text, or null when the text holds nothing but white space and comments.</summary>
    public static JToken? Read(string text)
    {
        var reader = new JsonReader(text);
        try
        {
            return reader.ReadDocument();
        }
        finally
        {
            // In a finally block so that the buffer goes back to the pool on malformed text too.
            // Decoded strings are copies, so nothing in the tree points into it.
            if (reader._scratch is not null) ArrayPool<char>.Shared.Return(reader._scratch);
        }
    }

    /// <summary>
    /// The outer loop starts a value from the token in hand; the inner loop stores finished values
    /// and closes containers. stack[0..depth-1] holds the open containers, and keys[i] the member
    /// name awaiting its value in stack[i] (unused for arrays). For {"a":[1]}, the 1 goes into the
    /// array, ']' makes the array the value, it is stored under "a", and '}' makes the object the
    /// result.
    /// </summary>
    private JToken? ReadDocument()
    {
        var token = Next();
        if (token == Token.End) return null;

        var stack = new JCollection[16];
        var keys = new string[16];
        int depth = 0;
        JToken value;

        while (true)
        {
            // A value starts with this token.
            switch (token)
            {
                case Token.ObjectStart:
                {
                    var obj = new JObject();
                    Push(ref stack, ref keys, ref depth, obj);
                    token = Next();
                    // An empty object must be caught here, because ReadKey accepts only a string.
                    // After a comma there is no such test, so {"a":1,} is rejected.
                    if (token == Token.ObjectEnd)
                    {
                        depth--;
                        value = obj;
                        break;
                    }
                    keys[depth - 1] = ReadKey(token);
                    token = Next();
                    // Goes round the outer loop with the first token of the member's value in
                    // hand.
                    continue;
                }
                case Token.ArrayStart:
                {
                    var array = new JArray();
                    Push(ref stack, ref keys, ref depth, array);
                    token = Next();
                    if (token == Token.ArrayEnd)
                    {
                        depth--;
                        value = array;
                        break;
                    }
                    // The token just read already starts the first element, so it must not be
                    // skipped.
                    continue;
                }
                case Token.String: value = new JString(TakeString()); break;
                // ReadNumber builds a new node for each number, so the node can be handed over
                // without copying.
                case Token.Number: value = _number; break;
                case Token.True: value = new JBool(true); break;
                case Token.False: value = new JBool(false); break;
                case Token.Null: value = new JNull(); break;
                case Token.End: throw new JsonException(Incomplete);
                default: throw InvalidToken(token);
            }

            // Hand the finished value to its container; closing brackets finish containers in turn.
            while (true)
            {
                // The root value is complete. Only white space and comments may follow, so "1 2"
                // throws here.
                if (depth == 0)
                {
                    token = Next();
                    if (token != Token.End) throw InvalidToken(token);
                    return value;
                }
                var top = stack[depth - 1];
                if (top is JArray array)
                {
                    array.Add(value);
                    token = Next();
                    if (token == Token.Comma)
                    {
                        token = Next();
                        // Leaves only the inner loop; the outer one then starts the next element.
                        // In [1,] that token is ']', which cannot start a value, so it throws.
                        break;
                    }
                    if (token != Token.ArrayEnd) throw Unexpected(token);
                }
                else
                {
                    var obj = (JObject)top;
                    // The indexer also sets the node's Name. A repeated key replaces the earlier
                    // value but keeps its place: {"a":1,"b":2,"a":3} gives a=3, then b=2.
                    obj[keys[depth - 1]] = value;
                    token = Next();
                    if (token == Token.Comma)
                    {
                        keys[depth - 1] = ReadKey(Next());
                        token = Next();
                        break;
                    }
                    if (token != Token.ObjectEnd) throw Unexpected(token);
                }
                // The closed container becomes the finished value, and the next turn stores it in
                // its parent or returns it as the root.
                depth--;
                value = top;
            }
        }
    }

    private static void Push(ref JCollection[] stack, ref string[] keys, ref int depth, JCollection container)
    {
        // Checked before adding, so 512 open containers are accepted and the 513th throws.
        if (depth == MaxDepth) throw new JsonException($"JSON text nested deeper than {MaxDepth} levels");
        if (depth == stack.Length)
        {
            // Both arrays must grow together, since one depth indexes both. Doubling from 16 lands
            // exactly on 512.
            Array.Resize(ref stack, depth * 2);
            Array.Resize(ref keys, depth * 2);
        }
        stack[depth++] = container;
    }

    // A member name and its colon.
    private string ReadKey(Token token)
    {
        if (token != Token.String) throw Unexpected(token);
        // Taken before the next token is read, because another string token would overwrite the
        // fields it comes from.
        var key = TakeName();
        var colon = Next();
        if (colon != Token.Colon) throw Unexpected(colon);
        return key;
    }

    private string TakeString() => _stringLength < 0 ? _string : _text.Substring(_stringStart, _stringLength);

    // Member names repeat from object to object (and from document to document): share one string each.
    private string TakeName()
    {
        // Names with escapes are already separate strings and bypass the cache.
        if (_stringLength < 0) return _string;
        if (_stringLength > 32) return _text.Substring(_stringStart, _stringLength);
        var names = _names ??= new Dictionary<string, string>();
        // Looks up by span, so a name already known costs no new string; one is made only on a
        // miss.
        var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        var span = _text.AsSpan(_stringStart, _stringLength);
        if (lookup.TryGetValue(span, out var known)) return known;
        var name = span.ToString();
        // Caps the cache for the life of the thread. Once full, it still serves the names it has,
        // and new ones are returned without being stored.
        if (names.Count < 4096) names[name] = name;
        return name;
    }

    /// <summary>
    /// One dictionary per thread, so no locking is needed. It is created on first use in TakeName
    /// because a field initializer would run for one thread only.
    /// </summary>
    [ThreadStatic]
    private static Dictionary<string, string>? _names;

    private static JsonException Unexpected(Token token) =>
        token == Token.End ? new JsonException(Incomplete) : InvalidToken(token);

    /// <summary>
    /// Punctuation appears in the message as its decimal character code, so a stray '{' reads as
    /// '123'; other tokens appear by their enum name.
    /// </summary>
    private static JsonException InvalidToken(Token token)
    {
        string name = token switch
        {
            Token.ObjectStart => ((int)'{').ToString(CultureInfo.InvariantCulture),
            Token.ObjectEnd => ((int)'}').ToString(CultureInfo.InvariantCulture),
            Token.ArrayStart => ((int)'[').ToString(CultureInfo.InvariantCulture),
            Token.ArrayEnd => ((int)']').ToString(CultureInfo.InvariantCulture),
            Token.Comma => ((int)',').ToString(CultureInfo.InvariantCulture),
            Token.Colon => ((int)':').ToString(CultureInfo.InvariantCulture),
            _ => token.ToString(),
        };
        return new JsonException($"Invalid token '{name}' in input string");
    }

    private static JsonException InvalidChar(char c) => new($"Invalid character '{c}' in input string");

    // ---- tokenizer ----------------------------------------------------------------------------

    private Token Next()
    {
        SkipSpace();
        var text = _text;
        // Does not advance, so asking again at the end gives End again.
        if (_pos >= text.Length) return Token.End;
        char c = text[_pos];
        switch (c)
        {
            case '{': _pos++; return Token.ObjectStart;
            case '}': _pos++; return Token.ObjectEnd;
            case '[': _pos++; return Token.ArrayStart;
            case ']': _pos++; return Token.ArrayEnd;
            case ',': _pos++; return Token.Comma;
            case ':': _pos++; return Token.Colon;
            case '"':
            case '\'':
                ReadString(c);
                return Token.String;
            // The first letter picks the word and ReadLiteral checks the rest. What follows is
            // left to the next call: "truex" gives True, then fails on the x.
            case 't': ReadLiteral("true"); return Token.True;
            case 'f': ReadLiteral("false"); return Token.False;
            case 'n': ReadLiteral("null"); return Token.Null;
            default:
                if (c == '-' || (c >= '0' && c <= '9'))
                {
                    ReadNumber();
                    return Token.Number;
                }
                throw InvalidChar(c);
        }
    }

    private void SkipSpace()
    {
        var text = _text;
        int pos = _pos;
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c == ' ' || (c >= '\t' && c <= '\r'))
            {
                pos++;
                continue;
            }
            if (c != '/') break;
            if (pos + 1 >= text.Length) throw new JsonException(Incomplete);
            char next = text[pos + 1];
            if (next == '/')
            {
                int end = text.AsSpan(pos + 2).IndexOfAny('\n', '\r');
                // Steps past the line break: in "//ab\n1" from 0, end is 2 and pos becomes 5, the
                // digit. Without a line break the comment runs to the end of the text.
                pos = end < 0 ? text.Length : pos + 2 + end + 1;
            }
            else if (next == '*')
            {
                int end = text.AsSpan(pos + 2).IndexOf("*/", StringComparison.Ordinal);
                if (end < 0) throw new JsonException(Incomplete);
                pos = pos + 2 + end + 2;
            }
            else
            {
                throw InvalidChar(c);
            }
        }
        _pos = pos;
    }

    private void ReadLiteral(string literal)
    {
        var text = _text;
        for (int i = 0; i < literal.Length; i++)
        {
            int p = _pos + i;
            if (p >= text.Length) throw new JsonException(Incomplete);
            // Reports the first character that differs, while text ending early, such as "tru",
            // counts as incomplete.
            if (text[p] != literal[i]) throw InvalidChar(text[p]);
        }
        _pos += literal.Length;
    }

    private void ReadString(char quote)
    {
        var text = _text;
        var stops = quote == '"' ? DoubleQuotedStop : SingleQuotedStop;
        int start = _pos + 1;
        // If the first stop is the closing quote, the string is a plain slice of the text and
        // nothing is copied yet.
        int stop = text.AsSpan(start).IndexOfAny(stops);
        if (stop < 0) throw new JsonException(Incomplete);
        if (text[start + stop] == quote)
        {
            // Made into a string only when taken, so that member names can come from the name cache.
            _stringStart = start;
            _stringLength = stop;
            _pos = start + stop + 1;
            return;
        }
        _stringLength = -1;

        // Escapes (or a stray control character): build the text piece by piece.
        int length = 0;
        // Starts again from the opening quote, so the plain text before the first escape is copied
        // as the first run.
        int pos = start;
        while (true)
        {
            int run = text.AsSpan(pos).IndexOfAny(stops);
            if (run < 0) throw new JsonException(Incomplete);
            // Called even for an empty run, which guarantees that _scratch is rented before the
            // closing quote is handled.
            AppendScratch(ref length, text.AsSpan(pos, run));
            pos += run;
            char c = text[pos];
            if (c == quote)
            {
                _string = new string(_scratch!, 0, length);
                _pos = pos + 1;
                return;
            }
            // The remaining stops are the codes below 32, so a raw line break or tab inside a
            // string is rejected.
            if (c != '\\') throw InvalidChar(c);
            if (pos + 1 >= text.Length) throw new JsonException(Incomplete);
            char e = text[pos + 1];
            char decoded;
            switch (e)
            {
                case '"': decoded = '"'; break;
                case '\'': decoded = '\''; break;
                case '\\': decoded = '\\'; break;
                case '/': decoded = '/'; break;
                case 'b': decoded = '\b'; break;
                case 'f': decoded = '\f'; break;
                case 'n': decoded = '\n'; break;
                case 'r': decoded = '\r'; break;
                case 't': decoded = '\t'; break;
                case 'u':
                {
                    int code = 0;
                    for (int i = 0; i < 4; i++)
                    {
                        int p = pos + 2 + i;
                        if (p >= text.Length) throw new JsonException(Incomplete);
                        int digit = HexValue(text[p]);
                        if (digit < 0) throw InvalidChar(text[p]);
                        code = (code << 4) | digit;
                    }
                    decoded = (char)code;
                    // Skips the four digits; the shared step below skips the backslash and the
                    // letter, six characters in all.
                    pos += 4;
                    break;
                }
                default: throw InvalidChar(e);
            }
            AppendScratch(ref length, new ReadOnlySpan<char>(in decoded));
            pos += 2;
        }
    }

    private void AppendScratch(ref int length, ReadOnlySpan<char> part)
    {
        if (_scratch is null || _scratch.Length - length < part.Length)
        {
            // Asks for twice the needed length so that repeated appends seldom copy: 200 used plus
            // 100 new requests 600.
            var bigger = ArrayPool<char>.Shared.Rent(Math.Max(256, (length + part.Length) * 2));
            if (_scratch is not null)
            {
                // Must come before the return, since the pool may hand the old buffer to another
                // user at once.
                _scratch.AsSpan(0, length).CopyTo(bigger);
                ArrayPool<char>.Shared.Return(_scratch);
            }
            _scratch = bigger;
        }
        part.CopyTo(_scratch.AsSpan(length));
        length += part.Length;
    }

    private static int HexValue(char c)
    {
        if (c >= '0' && c <= '9') return c - '0';
        if (c >= 'a' && c <= 'f') return c - 'a' + 10;
        if (c >= 'A' && c <= 'F') return c - 'A' + 10;
        return -1;
    }

    /// <summary>
    /// Indexed by exponent. Each of these powers is exact as a float, which the quick route in
    /// ReadNumber relies on.
    /// </summary>
    private static readonly float[] Pow10Float = [1e0f, 1e1f, 1e2f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f, 1e10f];

    // Number grammar of standard JSON; the class follows from the text: anything with a fraction or an
    // exponent is a float when it fits one (else a double), whole numbers are int, then long.
    private void ReadNumber()
    {
        var text = _text;
        int start = _pos;
        int pos = start;
        bool negative = text[pos] == '-';
        if (negative) pos++;
        if (pos >= text.Length) throw new JsonException(Incomplete);

        // The significant digits as an integer, as long as they fit; numbers with more digits take the slow road.
        ulong mantissa = 0;
        int digits = 0;
        bool overflow = false;
        char c = text[pos];
        if (c == '0')
        {
            // Takes just the one zero. In "01" the 1 becomes a separate number token, which the
            // caller rejects.
            pos++;
        }
        else if (c >= '1' && c <= '9')
        {
            while (pos < text.Length && (c = text[pos]) >= '0' && c <= '9')
            {
                // Any 19 digits fit a ulong. Further digits are dropped from the mantissa but
                // still counted, and the flag rules out the quick route.
                if (digits < 19) mantissa = mantissa * 10 + (uint)(c - '0');
                else overflow = true;
                digits++;
                pos++;
            }
        }
        else
        {
            throw InvalidChar(c);
        }

        bool fraction = false;
        int scale = 0;
        if (pos < text.Length && text[pos] == '.')
        {
            fraction = true;
            pos++;
            int first = pos;
            pos = ReadDigits(pos);
            for (int i = first; i < pos; i++)
            {
                uint d = (uint)(text[i] - '0');
                // Leading zeros move the scale without using up the 19 digits: 0.05 ends with
                // mantissa 5 and scale -2.
                if (mantissa == 0 && d == 0)
                {
                    scale--;
                    continue;
                }
                if (digits < 19)
                {
                    mantissa = mantissa * 10 + d;
                    digits++;
                    scale--;
                }
                else
                {
                    overflow = true;
                }
            }
        }
        if (pos < text.Length && (text[pos] == 'e' || text[pos] == 'E'))
        {
            fraction = true;
            pos++;
            bool negativeExponent = false;
            if (pos < text.Length && (text[pos] == '+' || text[pos] == '-'))
            {
                negativeExponent = text[pos] == '-';
                pos++;
            }
            int first = pos;
            pos = ReadDigits(pos);
            int exponent = 0;
            // The cap keeps the int from overflowing, with 999999 as the largest result. It cannot
            // change the value, because a scale that large goes to the slow route, which parses
            // the text again.
            for (int i = first; i < pos && exponent < 100_000; i++) exponent = exponent * 10 + (text[i] - '0');
            scale += negativeExponent ? -exponent : exponent;
        }
        _pos = pos;

        if (fraction)
        {
            // Few digits and a small power of ten: one float operation on exact operands rounds correctly.
            if (!overflow && mantissa <= (1 << 24) && scale >= -10 && scale <= 10)
            {
                // 1.5e3 has mantissa 15 and scale -1 + 3 = 2, so 15 * 100 = 1500; 12.5 is 125 /
                // 10.
                float f = scale >= 0 ? mantissa * Pow10Float[scale] : mantissa / Pow10Float[-scale];
                _number = new JFloat(negative ? -f : f);
                return;
            }
            var span = text.AsSpan(start, pos - start);
            float parsed = float.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture);
            // An infinite result means too large for a float: 1e39 falls through and becomes a
            // double.
            if (float.IsFinite(parsed))
            {
                _number = new JFloat(parsed);
                return;
            }
            double d = double.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture);
            // Too large even for a double (1e400): nothing can hold it, and it counts as 0.
            _number = double.IsFinite(d) ? new JDouble(d) : new JInt(0);
            return;
        }
        if (digits <= 18)
        {
            // Up to 18 digits stay well inside a long, so neither the cast nor the negation can
            // overflow. A lone zero has digits at 0 and comes here too.
            long v = negative ? -(long)mantissa : (long)mantissa;
            // 2147483647 is still an int; 2147483648 becomes a long.
            _number = v >= int.MinValue && v <= int.MaxValue ? new JInt((int)v) : new JLong(v);
            return;
        }
        var whole = text.AsSpan(start, pos - start);
        // With 19 digits or more the text decides: 9223372036854775807 fits, and one more does
        // not.
        if (long.TryParse(whole, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l))
        {
            _number = new JLong(l);
            return;
        }
        // A whole number beyond 64 bits keeps its magnitude as a double rather than turning into 0.
        double big = double.Parse(whole, NumberStyles.Float, CultureInfo.InvariantCulture);
        _number = double.IsFinite(big) ? new JDouble(big) : new JInt(0);
    }

    /// <summary>
    /// Returns the index after a run of digits and leaves _pos alone. At least one digit is
    /// required, so "1." and "1e" throw.
    /// </summary>
    private int ReadDigits(int pos)
    {
        var text = _text;
        if (pos >= text.Length) throw new JsonException(Incomplete);
        if (text[pos] < '0' || text[pos] > '9') throw InvalidChar(text[pos]);
        while (pos < text.Length && text[pos] >= '0' && text[pos] <= '9') pos++;
        return pos;
    }

    private static string StopChars(char quote)
    {
        // Room for the 32 control codes, the quote and the backslash.
        var chars = new char[34];
        for (int i = 0; i < 32; i++) chars[i] = (char)i;
        chars[32] = quote;
        chars[33] = '\\';
        return new string(chars);
    }
}
