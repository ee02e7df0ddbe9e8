/*
 * Pins down how the JSON tokens are built, read, compared and written. Reading comes in three
 * families that the tests keep apart: As throws on the wrong kind, Get answers null, and Opt falls
 * back to a default and may also convert. A missing key yields a JNone token instead of null,
 * which lets lookups be chained and lets errors name the key. The tests build their own tokens and
 * share no state, so they can run in any order.
 */
using BriskPlugin.Data.Json;

namespace Hearthlands.Tests.Json;

public class JsonModelTests
{
    /// <summary>
    /// The members have the values 0, 1 and 2, which the numeric enum conversions below rely on.
    /// </summary>
    private enum Color { Red, Green, Blue }

    /// <summary>
    /// A missing key answers with a real object, so a null comparison cannot detect it and callers
    /// have to ask IsNone. The marker remembers the requested key for later error messages.
    /// </summary>
    [Fact]
    public void Missing_key_gives_a_named_marker_and_leaves_the_object_alone()
    {
        var obj = new JObject { { "a", 1 } };
        var none = obj["TotalCoin"];
        Assert.IsType<JNone>(none);
        Assert.True(none.IsNone);
        Assert.False(none.IsValid);
        Assert.Equal("TotalCoin", none.Name);
        Assert.False(none == null);
        Assert.True(none != null);
        Assert.Equal(7, none.OptInt(7));
        Assert.Null(none.GetInt());
        // Reading a missing key must not insert it, so the count stays at the one member added
        // above.
        Assert.Equal(1, obj.Count);
        // Each lookup makes its own marker, so naming or holding one does not affect another.
        Assert.NotSame(none, obj["TotalCoin"]);
        // Equality between markers ignores the name, which only serves messages.
        Assert.True(none.Equals(new JNone("other")));
    }

    /// <summary>
    /// Each case holds a token factory, the forbidden operation and the full message. The message
    /// names the kind, not the class, so JInt appears as Number. Lookup on a container with the
    /// wrong sort of key is covered too, such as "x" on an array.
    /// </summary>
    public static TheoryData<Func<JToken>, Action<JToken>, string> WrongKindCases => new()
    {
        { () => new JObject()["LandMaxLevel"], t => t.AsInt(), "Try to do AsInt() on None token! (name=\"LandMaxLevel\")" },
        { () => new JNull(), t => t.AsBool(), "Try to do AsBool() on Null token! (name=\"\")" },
        { () => new JNull(), t => t.AsValue(), "Try to do AsValue() on Null token! (name=\"\")" },
        { () => new JString("12"), t => t.AsInt(), "Try to do AsInt() on String token! (name=\"\")" },
        { () => new JInt(1), t => t.AsString(), "Try to do AsString() on Number token! (name=\"\")" },
        { () => new JArray(), t => t.AsObject(), "Try to do AsObject() on Array token! (name=\"\")" },
        { () => new JObject(), t => t.AsArray(), "Try to do AsArray() on Object token! (name=\"\")" },
        { () => new JBool(true), t => t.AsCollection(), "Try to do AsCollection() on Bool token! (name=\"\")" },
        { () => new JBool(true), t => t.AsLong(), "Try to do AsLong() on Bool token! (name=\"\")" },
        { () => new JNull(), t => t.AsFloat(), "Try to do AsFloat() on Null token! (name=\"\")" },
        { () => new JNull(), t => t.AsDouble(), "Try to do AsDouble() on Null token! (name=\"\")" },
        { () => new JInt(3), t => _ = t.Count, "Try to do Count() on Number token! (name=\"\")" },
        { () => new JInt(3), t => _ = t["k"], "Try to do Get[string]() on Number token! (name=\"\")" },
        { () => new JObject()["gone"], t => t["k"] = 1, "Try to do Set[string]() on None token! (name=\"gone\")" },
        { () => new JString("s"), t => _ = t[0], "Try to do Get[int]() on String token! (name=\"\")" },
        { () => new JNull(), t => t[0] = 1, "Try to do Set[int]() on Null token! (name=\"\")" },
        { () => Named(new JArray { 1 }, "list"), t => _ = t["x"], "Try to do Get[string]() on Array token! (name=\"list\")" },
        { () => new JArray { 1 }, t => t["x"] = 2, "Try to do Set[string]() on Array token! (name=\"\")" },
    };

    [Theory]
    [MemberData(nameof(WrongKindCases))]
    public void Wrong_kind_throws_with_the_operation_kind_and_name(Func<JToken> make, Action<JToken> act, string message)
    {
        // The token is made afresh inside the call, and the exact message check tells the intended
        // failure from another exception of the same type.
        var e = Assert.Throws<JInvalidTypeException>(() => act(make()));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Null and containers do not count as values: As throws for them, Get gives null and Opt gives
    /// the supplied default.
    /// </summary>
    [Fact]
    public void AsValue_works_on_scalars_only()
    {
        Assert.Equal(3, new JInt(3).AsValue());
        Assert.Equal("x", new JString("x").Value);
        Assert.Throws<JInvalidTypeException>(() => new JNull().AsValue());
        Assert.Null(new JNull().GetValue());
        Assert.Equal("d", new JObject().OptValue("d"));
    }

    /// <summary>
    /// A bad index throws for reading and for writing alike, unlike a missing object key, and a
    /// negative index does not count from the end. A string key made of digits works as an index,
    /// so "1" finds the second element, 2.
    /// </summary>
    [Fact]
    public void Array_index_out_of_range_reports_index_count_and_name()
    {
        var obj = new JObject { { "list", new JArray { 1, 2 } } };
        var arr = obj["list"];
        var e = Assert.Throws<JIndexOutOfRangeException>(() => arr[2]);
        Assert.Equal("Index 2 out of array range! (count=2,name=\"list\")", e.Message);
        e = Assert.Throws<JIndexOutOfRangeException>(() => arr[-1] = 5);
        Assert.Equal("Index -1 out of array range! (count=2,name=\"list\")", e.Message);
        Assert.Equal(2, arr["1"].AsInt());
        Assert.Null(new JArray().First);
        Assert.Null(new JArray().Last);
    }

    /// <summary>
    /// Opt parses text, while Get demands a token that is already a number. Text that cannot be
    /// parsed gives the default.
    /// </summary>
    [Fact]
    public void Strings_are_read_as_values_only_by_Opt()
    {
        var twelve = new JString("12");
        Assert.Equal(12, twelve.OptInt(0));
        Assert.Equal(12L, twelve.OptLong(0));
        Assert.Null(twelve.GetInt());
        Assert.Equal(5, new JString("abc").OptInt(5));
        Assert.Equal(-3, new JString(" -3 ").OptInt(0));
        // 3000000000 is above the int maximum of 2147483647, so the int form returns the default 9
        // while the long form below can hold it.
        Assert.Equal(9, new JString("3000000000").OptInt(9));
        Assert.Equal(3000000000L, new JString("3000000000").OptLong(9));
        Assert.Equal(2.5, new JString("2.5").OptDouble(0));
        Assert.Equal(2.5f, new JString("2.5").OptFloat(0));
        Assert.True(new JString(" TRUE ").OptBool(false));
        Assert.False(new JString("yes").OptBool(false));
        // The comma is neither a decimal sign nor a group separator here. Otherwise the result
        // would be 2.5 or 25 instead of the default 0, whatever the machine's culture.
        Assert.Equal(0.0, new JString("2,5").OptDouble(0));
    }

    [Fact]
    public void Numbers_and_flags_format_only_through_OptString()
    {
        Assert.Equal("3", new JInt(3).OptString("def"));
        // A number is not read as a flag. These two calls return their defaults, and the second
        // shows that even 1 does not become true.
        Assert.True(new JInt(3).OptBool(true));
        Assert.False(new JInt(1).OptBool(false));
        Assert.Equal("True", new JBool(true).OptString(null));
        Assert.Equal("2", new JDouble(2).OptString(null));
        // The float is formatted at its own precision. Widening it to double first would give a
        // long tail of digits after 0.1.
        Assert.Equal("0.1", new JFloat(0.1f).OptString(null));
        Assert.Equal("def", new JNull().OptString("def"));
        Assert.Equal("", new JNull().OptString());
        Assert.Null(new JInt(1).GetString());
        Assert.Equal("True", new JBool(true).ToString());
        Assert.Equal("2", new JDouble(2).ToString());
        // ToString on a lone string gives the raw text without quotes or escapes, so it is not a
        // way to write that token as JSON.
        Assert.Equal("a\"b", new JString("a\"b").ToString());
        Assert.Equal("null", new JNull().ToString());
    }

    /// <summary>
    /// The first two values lie one step outside the int range on either side. The third has 5 in
    /// its low 32 bits, so a plain cast would quietly give 5.
    /// </summary>
    [Theory]
    [InlineData(2147483648L)]
    [InlineData(-2147483649L)]
    [InlineData(0x1_0000_0005L)]
    public void A_64_bit_number_outside_the_32_bit_range_is_not_cut_to_its_low_bits(long value)
    {
        var n = new JLong(value);
        Assert.Throws<JInvalidTypeException>(() => n.AsInt());
        Assert.Null(n.GetInt());
        Assert.Equal(7, n.OptInt(7));
        // Enum reading goes through the same range check, so a large number cannot wrap round to a
        // valid member.
        Assert.Null(n.GetEnum<Color>());
        Assert.Equal(value, n.AsLong());
    }

    /// <summary>
    /// Fractions are cut toward zero, so -2.9 gives -2 and 2.9 gives 2, while narrowing to float
    /// rounds to the nearest value that float can hold.
    /// </summary>
    [Fact]
    public void Numeric_conversions_truncate_and_round()
    {
        Assert.Equal(-2, new JDouble(-2.9).AsInt());
        Assert.Equal(2L, new JFloat(2.9f).AsLong());
        Assert.Equal(-5, new JLong(-5).AsInt());
        Assert.Equal((float)0.1, new JDouble(0.1).AsFloat());
        // 16777217 is 2 to the power 24 plus 1, the first whole number a float cannot hold, so it
        // becomes 16777216.
        Assert.Equal(16777216f, new JInt(16777217).AsFloat());
        Assert.Equal(7.0, new JInt(7).OptDouble(0));
        Assert.Equal(Color.Blue, new JInt(2).AsEnum<Color>());
        Assert.Equal(Color.Green, new JInt(1).GetEnum<Color>());
        Assert.Null(new JString("1").GetEnum<Color>());
        Assert.Equal(Color.Blue, new JNone().OptEnum(Color.Blue));
        // Opt parses the text "0" to the member with value 0, whereas Get above refuses the text
        // "1".
        Assert.Equal(Color.Red, new JString("0").OptEnum(Color.Blue));
    }

    /// <summary>
    /// Without an argument the Opt forms give an empty container of the requested kind, so a caller
    /// can go on without a null check. An explicit null default is honoured, and a token that
    /// already has the right kind is returned itself, not copied.
    /// </summary>
    [Fact]
    public void Container_defaults_of_the_no_argument_forms()
    {
        var missing = new JObject()["x"];
        Assert.IsType<JObject>(missing.OptObject());
        Assert.IsType<JArray>(missing.OptArray());
        Assert.IsType<JArray>(missing.OptCollection());
        Assert.Null(missing.GetObject());
        var obj = new JObject();
        Assert.Same(obj, obj.OptObject());
        Assert.Same(obj, obj.OptCollection(null));
        Assert.Same(obj, obj.ToJson());
        Assert.Null(obj.OptArray(null));
    }

    [Fact]
    public void Setting_stores_null_for_an_empty_handle_and_names_the_value()
    {
        var obj = new JObject();
        // Assigning null stores a JNull under the key, so the key exists afterwards. This differs
        // from a missing key, which would answer IsNone.
        obj["gone"] = null;
        Assert.True(obj["gone"].IsNull);
        Assert.Equal("{\"gone\":null}", obj.ToString());

        var v = new JInt(5);
        obj["five"] = v;
        // Storing a token in an object overwrites its Name with the key, changing the caller's own
        // instance.
        Assert.Equal("five", v.Name);
        // An int index on an object is turned into the text key "3", so both forms reach the same
        // member.
        obj[3] = "three";
        Assert.Equal("three", obj["3"].AsString());
        Assert.Equal("three", obj[3].AsString());

        obj["gone"] = 1;
        // Replacing a value keeps the key's position, so "gone" stays first although it was
        // assigned last.
        Assert.Equal(new[] { "gone", "five", "3" }, obj.Keys);

        var arr = new JArray { null, 1 };
        arr[1] = null;
        arr.Insert(0, null);
        // Null becomes a JNull on each of three routes: the initialiser, the indexer and Insert.
        Assert.All(arr, t => Assert.True(t.IsNull));
        var element = new JInt(9);
        element.Name = "kept";
        arr[0] = element;
        // Arrays leave an element's name alone, in contrast to objects.
        Assert.Equal("kept", element.Name);
    }

    /// <summary>
    /// One token can sit in two objects but has a single Name, which ends up as the key stored
    /// last, "b". Writing must therefore use each object's own key, or the first would come out
    /// with "b" as well.
    /// </summary>
    [Fact]
    public void A_node_shared_into_two_objects_writes_under_each_key()
    {
        var shared = new JInt(1);
        var first = new JObject { { "a", shared } };
        var second = new JObject { { "b", shared } };
        Assert.Equal("b", shared.Name);
        Assert.Equal("{\"a\":1}", first.ToString());
        Assert.Equal("{\"b\":1}", second.ToString());
    }

    /// <summary>
    /// Twenty members are added, k0 and k10 removed and k0 added again, which leaves 19. Replacing
    /// k3 keeps its place, while the removed and re-added k0 goes to the end.
    /// </summary>
    [Fact]
    public void Object_keeps_order_through_replace_remove_and_growth()
    {
        var obj = new JObject();
        for (int i = 0; i < 20; i++) obj[$"k{i}"] = i;
        obj["k3"] = "replaced";
        Assert.True(obj.Remove("k0"));
        Assert.False(obj.Remove("k0"));
        Assert.True(obj.Remove("k10"));
        obj["k0"] = 0;
        Assert.Equal(19, obj.Count);
        Assert.Equal("replaced", obj["k3"].AsString());
        Assert.Equal(19, obj["k19"].AsInt());
        // After a removal the later members must still be found by key, as k19 is above, and the
        // removed key must read as missing.
        Assert.True(obj["k10"].IsNone);
        Assert.Equal("k1,k2,k3,k4,k5,k6,k7,k8,k9,k11,k12,k13,k14,k15,k16,k17,k18,k19,k0", string.Join(",", obj.Keys));
        // Enumerating an object yields its values, whose names have to follow the same order as
        // Keys and Members.
        Assert.Equal(obj.Keys, obj.Select(t => t.Name));
        Assert.Equal(obj.Keys, obj.Members.Select(m => m.Key));
        obj.Clear();
        Assert.Empty(obj);
        Assert.True(obj["k1"].IsNone);
    }

    [Fact]
    public void Array_list_operations_compare_by_Equals()
    {
        // Each item is converted by its runtime type, including the null and the nested bool
        // array.
        var arr = new JArray(new object?[] { 1, "a", null, 2.5, new[] { true } });
        Assert.Equal("[1,\"a\",null,2.5,[true]]", arr.ToString());
        // The text is converted to a new token for the search, so it is found by value and not by
        // reference.
        Assert.Equal(1, arr.IndexOf("a"));
        Assert.Contains(new JInt(1), arr);
        // The array holds an int 1, and a long 1 does not equal it, so searches depend on the
        // number's type as well as its value.
        Assert.DoesNotContain(new JLong(1), arr);
        Assert.True(arr.Remove(new JString("a")));
        arr.RemoveAt(0);
        Assert.Equal("[null,2.5,[true]]", arr.ToString());
        arr.AddRange(new[] { 7L, 8L });
        Assert.IsType<JLong>(arr.Last);
        Assert.True(arr.First!.IsNull);
        // The target has one extra slot because copying starts at index 1. The copied entries are
        // the same token instances, not clones.
        var copy = new JToken[arr.Count + 1];
        arr.CopyTo(copy, 1);
        Assert.Same(arr[0], copy[1]);
        Assert.False(arr.IsReadOnly);

        var nums = JArray.From(new[] { 1, 2, 3 });
        Assert.Equal(new[] { 2, 4, 6 }, nums.ToArray(t => t.AsInt() * 2));
        Assert.Equal(new List<string> { "1", "2", "3" }, nums.ToList(t => t.ToString()));
        Assert.Equal("[\"x1\",\"x2\"]", JArray.From(new[] { 1, 2 }, i => "x" + i).ToString());
    }

    /// <summary>
    /// The runtime type picks the node class, an existing token is passed through unchanged, and
    /// lists are converted recursively. A type with no mapping, such as decimal, throws instead of
    /// being narrowed to double.
    /// </summary>
    [Fact]
    public void Create_turns_plain_values_into_nodes()
    {
        Assert.IsType<JNull>(JToken.Create(null));
        var node = new JObject();
        Assert.Same(node, JToken.Create(node));
        Assert.IsType<JString>(JToken.Create("s"));
        Assert.IsType<JBool>(JToken.Create(true));
        Assert.IsType<JInt>(JToken.Create(1));
        Assert.IsType<JFloat>(JToken.Create(1f));
        Assert.IsType<JLong>(JToken.Create(1L));
        Assert.IsType<JDouble>(JToken.Create(1.0));
        Assert.Equal("[[1,2],[]]", JToken.Create(new List<int[]> { new[] { 1, 2 }, new int[0] }).ToString());
        var e = Assert.Throws<JInvalidTypeException>(() => JToken.Create(1m));
        Assert.Equal("Can not cast from Decimal to JToken!", e.Message);
    }

    /// <summary>
    /// Values convert to tokens implicitly, keeping their numeric type. In the other direction a
    /// cast to a plain type is strict like As, and a cast to a nullable type answers null on the
    /// wrong kind like Get.
    /// </summary>
    [Fact]
    public void Conversions_to_and_from_values()
    {
        JToken t = 5;
        Assert.IsType<JInt>(t);
        Assert.IsType<JLong>((JToken)5L);
        Assert.IsType<JFloat>((JToken)5f);
        Assert.IsType<JDouble>((JToken)5.0);
        Assert.IsType<JNull>((JToken)(string?)null);
        Assert.IsType<JNull>((JToken)(int?)null);
        Assert.IsType<JBool>((JToken)(bool?)true);
        JValue v = (string?)null;
        // The static type matters: a null string converted to JValue gives a JString holding null,
        // while converted to JToken it gives a JNull. Both are written as null.
        Assert.IsType<JString>(v);
        // The range strips the array's brackets, leaving only the element's text.
        Assert.Equal("null", new JArray { v }.ToString()[1..^1]);

        Assert.Equal(5, (int)t);
        Assert.Equal(5L, (long)t);
        Assert.Null((bool?)t);
        Assert.Equal(5, (int?)t);
        // The string cast does not format numbers, so the int 5 throws instead of giving "5".
        Assert.Throws<JInvalidTypeException>(() => (string)t);
        Assert.Equal("x", (string)(JToken)"x");
    }

    /// <summary>
    /// A path is split at the dots and each part is looked up in turn. Stepping into a missing
    /// member or a number gives a JNone named after the last part, but arrays stay strict and throw
    /// for an index past the end or a key that is not a number.
    /// </summary>
    [Fact]
    public void Path_lookup_steps_through_objects_and_arrays()
    {
        var doc = JObject.Parse("{\"a\":{\"b\":5},\"n\":5,\"list\":[{\"x\":1},{\"x\":2}]}")!;
        Assert.Equal(new JInt(5), doc.Get("a.b"));
        var onNumber = doc.Get("n.b");
        Assert.True(onNumber.IsNone);
        Assert.Equal("b", onNumber.Name);
        var onMissing = doc.Get("m.b");
        Assert.True(onMissing.IsNone);
        Assert.Equal("b", onMissing.Name);
        Assert.Equal(2, doc.Get("list.1.x").AsInt());
        Assert.Throws<JIndexOutOfRangeException>(() => doc.Get("list.2.x"));
        Assert.Throws<JInvalidTypeException>(() => doc.Get("list.x"));
        // The trailing dot asks for a member with an empty name, which the object under "a" does
        // not have.
        Assert.True(doc.Get("a.").IsNone);
        // When the starting token is itself a number, the marker carries the whole path, unlike
        // "n.b" above, where it carries only the last part.
        Assert.Equal("a.b", new JInt(1).Get("a.b").Name);
    }

    /// <summary>
    /// Scalars compare by type and value, containers by reference. Equal tokens must also give
    /// equal hash codes, or hash sets and dictionaries would miss them.
    /// </summary>
    [Fact]
    public void Equality_and_hash_codes()
    {
        Assert.True((JToken?)null == (JToken?)null);
        Assert.False(new JNull() == null);
        Assert.True(new JNull() == new JNull());
        Assert.False(new JNull().Equals(new JNone()));
        Assert.False(new JObject() == new JObject());
        var same = new JArray();
        var alias = same;
        Assert.True(same == alias);
        // Numbers of different types are unequal even at the same value, so 1 as an int matches
        // neither the long nor the double.
        Assert.False(new JInt(1) == new JLong(1));
        Assert.False(new JInt(1) == new JDouble(1));
        Assert.True(new JDouble(1) == new JDouble(1));
        Assert.True(new JString(null) == new JString(null));
        Assert.False(new JString("a") == new JString("A"));
        Assert.True(new JString("a") == "a");

        Assert.Equal(0, new JNone().GetHashCode());
        Assert.Equal(0, new JNull().GetHashCode());
        Assert.Equal(1, new JBool(true).GetHashCode());
        Assert.Equal(-7, new JInt(-7).GetHashCode());
        long l = 0x1234_5678_9ABC_DEF0;
        // A long hashes to its upper 32 bits combined by exclusive or with its lower 32 bits. The
        // double below does the same with its bit pattern.
        Assert.Equal(unchecked((int)0x1234_5678 ^ (int)0x9ABC_DEF0), new JLong(l).GetHashCode());
        long bits = BitConverter.DoubleToInt64Bits(2.5);
        Assert.Equal((int)bits ^ (int)(bits >> 32), new JDouble(2.5).GetHashCode());
        // 0.0 and -0.0 compare equal but have different bits, so hashing the raw bits would break
        // the rule that equal tokens share a hash code.
        Assert.Equal(new JDouble(0.0).GetHashCode(), new JDouble(-0.0).GetHashCode());
        Assert.True(new JDouble(0.0).Equals(new JDouble(-0.0)));
        Assert.Equal(1.5f.GetHashCode(), new JFloat(1.5f).GetHashCode());
        Assert.Equal("ab".GetHashCode(), new JString("ab").GetHashCode());

        var set = new HashSet<JToken> { new JInt(1), new JInt(1), new JString("x"), new JString("x"), new JNone("a"), new JNone("b") };
        // Six tokens go in and three remain: one int, one string and one JNone, because the names
        // "a" and "b" do not count.
        Assert.Equal(3, set.Count);
    }

    /// <summary>
    /// A JNull is neither a value nor valid, so IsValid being false does not by itself mean that
    /// the key was missing. IsNull and IsNone tell the two apart.
    /// </summary>
    [Fact]
    public void Kind_tests()
    {
        Assert.True(new JInt(1).IsNumber && new JInt(1).IsValue && new JInt(1).IsValid);
        Assert.False(new JNull().IsValue);
        Assert.False(new JNull().IsValid);
        Assert.True(new JNull().IsNull);
        Assert.True(new JBool(false).IsBool);
        Assert.True(new JString("").IsString);
        Assert.True(new JObject().IsObject && new JObject().Is(JType.Object));
        Assert.True(new JArray().IsArray);
        // The numeric value is fixed here, so reordering the members of JType or inserting one
        // before Array would fail this test.
        Assert.Equal(6, (int)JType.Array);
    }

    /// <summary>
    /// Returns the token it has just named, so a case can build a named array in a single
    /// expression without first storing it in an object.
    /// </summary>
    private static JToken Named(JToken t, string name)
    {
        t.Name = name;
        return t;
    }
}
