/*
 * Pins down how the JSON classes read and write text: which token class a number gets, how values
 * are spelled, what the reader tolerates, and the message or default that bad input produces. Most
 * tests parse a short literal and compare the token or its written form. The last two feed many
 * pseudo-random numbers to the float formatter and the float reader, with the framework's own
 * conversions as the reference. The tests share no state, and fixed seeds make a failure
 * repeatable.
 */
using BriskPlugin.Data.Json;

namespace Hearthlands.Tests.Json;

public class JsonTextTests
{
    [Fact]
    public void Numbers_take_the_class_their_text_calls_for()
    {
        // The expected class follows from form and size. 3000000000 is over int.MaxValue
        // (2147483647) and becomes JLong; 0.5 becomes JFloat; 1e39 is over the float maximum of
        // about 3.4e38 and becomes JDouble. 1e400 exceeds even double and is expected as a JInt of
        // 0, and -0 counts as a whole number.
        var obj = JObject.Parse("{\"a\":1,\"b\":3000000000,\"c\":0.5,\"d\":1e400,\"e\":1e39,\"f\":-2147483648,\"g\":-0}")!;
        Assert.IsType<JInt>(obj["a"]);
        Assert.Equal(3000000000L, Assert.IsType<JLong>(obj["b"]).Value);
        Assert.Equal(0.5f, Assert.IsType<JFloat>(obj["c"]).Value);
        Assert.Equal(0, Assert.IsType<JInt>(obj["d"]).Value);
        Assert.Equal(1e39, Assert.IsType<JDouble>(obj["e"]).Value);
        Assert.Equal(int.MinValue, Assert.IsType<JInt>(obj["f"]).Value);
        Assert.IsType<JInt>(obj["g"]);
    }

    [Fact]
    public void Fractions_are_held_in_single_precision()
    {
        var t = JToken.Parse("0.1")!;
        Assert.IsType<JFloat>(t);
        // Widening 0.1f gives about 0.10000000149, so AsDouble returns the float's value and
        // differs from the double 0.1.
        Assert.Equal((double)0.1f, t.AsDouble());
        Assert.NotEqual(0.1, t.AsDouble());
    }

    [Fact]
    public void Whole_numbers_beyond_64_bits_keep_their_magnitude()
    {
        // 1e20 is past long.MaxValue, about 9.22e18, so the value moves to double; the two limits
        // of long themselves still stay whole.
        Assert.Equal(1e20, Assert.IsType<JDouble>(JToken.Parse("100000000000000000000")).Value);
        Assert.Equal(long.MaxValue, Assert.IsType<JLong>(JToken.Parse("9223372036854775807")).Value);
        Assert.Equal(long.MinValue, Assert.IsType<JLong>(JToken.Parse("-9223372036854775808")).Value);
    }

    /// <summary>
    /// Floats are written with up to 7 significant digits and doubles with up to 15. A fractional
    /// type holding a whole value gets ".0", so 2 as a double is not mistaken for an integer when
    /// read back. 12345678f has eight digits, so it is rounded and takes the exponent form, which
    /// gets no ".0".
    /// </summary>
    public static TheoryData<JToken, string> CompactCases => new()
    {
        { new JDouble(2), "2.0" },
        { new JFloat(1e20f), "1E+20" },
        { new JInt(2), "2" },
        { new JLong(-5_000_000_000), "-5000000000" },
        { new JFloat(0.1f), "0.1" },
        { new JFloat(1f / 3), "0.3333333" },
        { new JDouble(1.0 / 3), "0.333333333333333" },
        { new JDouble(0.00001), "1E-05" },
        { new JDouble(0.0001), "0.0001" },
        { new JFloat(1234567f), "1234567.0" },
        { new JFloat(12345678f), "1.234568E+07" },
        { new JDouble(-0.5), "-0.5" },
        { new JBool(true), "true" },
        { new JNull(), "null" },
        { new JNone("x"), "null" },
        { new JString(null), "null" },
        { new JString("\u732B\"/"), "\"\\u732B\\\"/\"" },
        { new JString("\b\t\n\f\r\u0001\u007F'\\é😀"), "\"\\b\\t\\n\\f\\r\\u0001\\u007F'\\\\\\u00E9\\uD83D\\uDE00\"" },
        // No JSON form for these: null, so the document stays readable.
        { new JDouble(double.NaN), "null" },
        { new JFloat(float.PositiveInfinity), "null" },
    };

    [Theory]
    [MemberData(nameof(CompactCases))]
    public void Values_write_in_compact_form(JToken token, string expected)
    {
        // The token is written as an array element, hence the brackets around the expected text.
        var arr = new JArray { token };
        Assert.Equal("[" + expected + "]", arr.ToString());
    }

    [Fact]
    public void Containers_write_compact_and_indented()
    {
        var obj = new JObject { { "a", 1 }, { "b", new JArray { 1, "x", new JObject() } }, { "c", new JArray() } };
        // Assigning null by name keeps the member, which is then written as null.
        obj["n"] = null;
        Assert.Equal("{\"a\":1,\"b\":[1,\"x\",{}],\"c\":[],\"n\":null}", obj.ToString());
        // In the indented form even an empty container puts its closing bracket on a line of its
        // own, while a bare scalar gains nothing.
        Assert.Equal("{\n\t\"a\": 1,\n\t\"b\": [\n\t\t1,\n\t\t\"x\",\n\t\t{\n\t\t}\n\t],\n\t\"c\": [\n\t],\n\t\"n\": null\n}", obj.ToFormatString());
        Assert.Equal("2", new JInt(2).ToFormatString());

        var sw = new StringWriter();
        obj.Write(sw);
        Assert.Equal(obj.ToString(), sw.ToString());
    }

    /// <summary>
    /// Three spellings of one object: both quote styles, both comment styles between tokens, and
    /// vertical tab and form feed as white space. Each must give the same two strings.
    /// </summary>
    [Theory]
    [InlineData("{'a':'it\\'s', \"b\": \"say \\\"hi\\\"\" }")]
    [InlineData("/* lead */ { // line\n 'a' /* c */ : 'it\\'s' , \"b\":\"say \\\"hi\\\"\" } // tail")]
    [InlineData("\t\v\f\r\n{\"a\":\"it's\",\"b\":'say \"hi\"'}\n")]
    public void Reader_takes_comments_single_quotes_and_all_white_space(string text)
    {
        var obj = JObject.Parse(text)!;
        Assert.Equal("it's", obj["a"].AsString());
        Assert.Equal("say \"hi\"", obj["b"].AsString());
    }

    [Fact]
    public void Escapes_decode()
    {
        var s = JToken.Parse("\"\\\"\\'\\\\\\/\\b\\f\\n\\r\\t\\u732b\\uD83D\\uDE00\"")!.AsString();
        Assert.Equal("\"'\\/\b\f\n\r\t\u732B😀", s);
    }

    /// <summary>
    /// The message tells which stage refused the text. A character that fits no token is named as
    /// itself; a complete token in the wrong place is named by its kind, or by its character code
    /// for punctuation, so ']' shows as 93 and '}' as 125; text that ends early has a message of
    /// its own. In [01] the 0 is already a full number, so the 1 is a second Number where a comma
    /// or bracket was due.
    /// </summary>
    [Theory]
    [InlineData("[1,]", "Invalid token '93' in input string")]
    [InlineData("{\"a\" 1}", "Invalid token 'Number' in input string")]
    [InlineData("{\"a\":1}}", "Invalid token '125' in input string")]
    [InlineData("[1] \"x\"", "Invalid token 'String' in input string")]
    [InlineData("{1:2}", "Invalid token 'Number' in input string")]
    [InlineData("[tru]", "Invalid character ']' in input string")]
    [InlineData("[True]", "Invalid character 'T' in input string")]
    [InlineData("@", "Invalid character '@' in input string")]
    [InlineData("[\"a\\x\"]", "Invalid character 'x' in input string")]
    [InlineData("[\"a\tb\"]", "Invalid character '\t' in input string")]
    [InlineData("[01]", "Invalid token 'Number' in input string")]
    [InlineData("[1.]", "Invalid character ']' in input string")]
    [InlineData("{\"a\":[1,2", "Input doesn't evaluate to proper JSON text")]
    [InlineData("\"abc", "Input doesn't evaluate to proper JSON text")]
    [InlineData("[1 /* open", "Input doesn't evaluate to proper JSON text")]
    [InlineData("{\"a\":", "Input doesn't evaluate to proper JSON text")]
    public void Malformed_text_fails_with_the_reader_message(string text, string message)
    {
        var e = Assert.Throws<JsonException>(() => JToken.Parse(text));
        Assert.Equal(message, e.Message);
        Assert.IsAssignableFrom<ApplicationException>(e);
        // OptParse turns the same failure into the caller's default, so each row checks both entry
        // points.
        Assert.Equal("fallback", JToken.OptParse(text, "fallback")!.AsString());
    }

    [Fact]
    public void Deep_nesting_is_a_reader_error_not_a_crash()
    {
        // A stack overflow cannot be caught in .NET and would end the test process, so depth has
        // to be refused by the reader. The first text is also unclosed; the second is balanced,
        // which leaves depth as the reason. 500 levels must still work both ways.
        Assert.Throws<JsonException>(() => JToken.Parse(new string('[', 100_000)));
        Assert.Throws<JsonException>(() => JToken.Parse(new string('[', 100_000) + new string(']', 100_000)));
        var ok = new string('[', 500) + new string(']', 500);
        Assert.Equal(ok, JToken.Parse(ok)!.ToString());
    }

    [Fact]
    public void Parse_forms_and_their_defaults()
    {
        Assert.Null(JToken.Parse(""));
        Assert.Null(JToken.Parse("  /* nothing */ // here"));
        // Empty text is a successful parse without a value, so the default is not used; null text
        // does bring it in, and Parse throws for that same null.
        Assert.Null(JToken.OptParse("", new JInt(1)));
        Assert.Equal(new JInt(1), JToken.OptParse(null, new JInt(1)));
        Assert.Throws<ArgumentNullException>(() => JToken.Parse(null!));

        // Well-formed text of the wrong kind gives null from the typed Parse and from the cast.
        // The typed OptParse returns the default for it, or an empty container when no default was
        // passed.
        Assert.Null(JObject.Parse("[1]"));
        Assert.Null((JObject?)"[1]");
        Assert.Empty(JObject.OptParse(""));
        Assert.Empty(JObject.OptParse("[1,2]"));
        var def = new JObject();
        Assert.Same(def, JObject.OptParse("{bad", def));
        Assert.Same(def, JObject.OptParse("[1]", def));

        Assert.Equal(2, JArray.Parse("[1,2]")!.Count);
        Assert.Null(JArray.Parse("{}"));
        Assert.Empty(JArray.OptParse("{}"));
    }

    [Fact]
    public void Duplicate_keys_keep_the_last_value_at_the_first_place()
    {
        // The second "a" replaces the value but keeps the position of the first, so "a" is still
        // written before "b".
        var obj = JObject.Parse("{\"a\":1,\"b\":2,\"a\":3}")!;
        Assert.Equal("{\"a\":3,\"b\":2}", obj.ToString());
    }

    [Fact]
    public void Written_text_reads_back_to_the_same_document()
    {
        // Chosen to strain the round trip: escapes, a NUL character, text outside ASCII, the
        // lowest long, a double beyond float range, and empty and null elements.
        var obj = new JObject
        {
            { "text", "猫 \"quoted\" \\ / \n\u0000end" },
            { "float", 1.5f },
            { "double", 1e300 },
            { "long", long.MinValue },
            { "nested", new JArray { new JObject { { "k", false } }, new JArray(), null } },
        };
        foreach (var text in new[] { obj.ToString(), obj.ToFormatString() })
        {
            var back = JObject.Parse(text)!;
            Assert.Equal(obj.ToString(), back.ToString());
            Assert.Equal(obj["text"], back["text"]);
        }
    }

    [Fact]
    public void Float_text_matches_the_general_format_everywhere()
    {
        var rng = new Random(7);
        var values = new List<float> { 0f, -0f, 1f, 0.1f, 0.5f, 9999999f, 9999999.5f, 1e-4f, 9.99999e-5f, 1e7f, 0.00012345678f, float.Epsilon, float.MaxValue, 123.4567f };
        for (int i = 0; i < 200_000; i++)
        {
            // Next returns no negative number, so the sign bit is clear and the factor supplies
            // the sign. Random bits reach the whole exponent range, including infinities and NaN,
            // which the loop below skips.
            values.Add(BitConverter.Int32BitsToSingle(rng.Next()) * (rng.Next(2) == 0 ? 1 : -1));
            // Magnitudes below 1e8, dense around the points where G7 switches to an exponent:
            // under 0.0001 and from 1e7 up.
            values.Add((float)(rng.NextDouble() * Math.Pow(10, rng.Next(-6, 9))));
            values.Add(rng.Next(0, 100000) / 8f);
        }
        foreach (var f in values)
        {
            if (!float.IsFinite(f)) continue;
            // The reference gives "1" for 1f, so the ".0" expected in CompactCases is added
            // outside FormatFloat.
            Assert.Equal(f.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), JsonWriter.FormatFloat(f));
        }
    }

    [Fact]
    public void Fraction_text_reads_as_the_nearest_float()
    {
        var rng = new Random(11);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < 100_000; i++)
        {
            int digits = rng.Next(1, 10);
            string mantissa = rng.NextInt64(0, (long)Math.Pow(10, digits)).ToString(inv);
            // The point stays below the length, so at least one digit remains before the dot.
            // Mantissa 1234 with point 1 gives 123.4; with point 0 it gives 1234.0, which keeps
            // the text a fraction.
            int point = rng.Next(0, mantissa.Length);
            string text = (rng.Next(2) == 0 ? "-" : "") + mantissa[..(mantissa.Length - point)] + "." + (point == 0 ? "0" : mantissa[^point..]);
            // The mantissa is under 1e9 and the exponent at most 11, so the value stays below
            // 1e20, within float range, and JFloat is the right class for each text.
            if (rng.Next(3) == 0) text += "e" + rng.Next(-12, 12).ToString(inv);
            var expected = float.Parse(text, inv);
            var token = Assert.IsType<JFloat>(JToken.Parse(text));
            // No tolerance: rounding first to double and then to float can miss the nearest float
            // by one step, and this would show it. The text is the message, so a failing input can
            // be replayed.
            Assert.True(expected.Equals(token.Value), text);
        }
    }
}
