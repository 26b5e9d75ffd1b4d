/*
 * Checks XString, a text class that keeps its characters masked and otherwise follows the platform
 * string, with some additional methods. Most tests build an XString, call one operation and
 * compare the unmasked Value with the text a plain string would give; the first also looks at
 * value_ and bitmask_. Null handling gets particular attention, because operators, conversions,
 * constructors and comparisons each treat null in their own way. Whole-array conversion and ranged
 * copies are covered last. The tests keep no shared state and can run in any order.
 */
using System.Globalization;
using System.Text;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;

namespace Framework.Tests.Secure;

public class XStringTests
{
    [Fact]
    public void The_text_is_stored_masked_and_reads_back()
    {
        var x = new XString("secret");
        Assert.Equal("secret", x.Value);
#pragma warning disable CA1305 // The text's own ToString is under test; it takes no culture.
        Assert.Equal("secret", x.ToString());
#pragma warning restore CA1305
        // The stored units, read as text without unmasking, must not spell the original.
        Assert.NotEqual("secret", new string(x.value_));
        Assert.Equal(ScrambleSettings.MaskBits, x.bitmask_ & ScrambleSettings.MaskBits);
        Assert.Equal(6, x.Length);
        Assert.Equal(6, StringEx.Length(x));
        Assert.Equal('c', x[2]);
        Assert.Equal('t', x.CharAt(5));
        // The last valid index is Length - 1 = 5, so 6 is the first to fail, and it fails with
        // IndexOutOfRangeException as an array access would.
        Assert.Throws<IndexOutOfRangeException>(() => x.CharAt(6));

        x.Value = "";
        Assert.Equal("", x.Value);
        Assert.Equal(0, x.Length);
    }

    [Fact]
    public void Two_values_of_one_text_hash_alike_under_different_masks()
    {
        var masks = new HashSet<int>();
        for (int n = 0; n < 8; n++)
        {
            var x = new XString("同じ");
            // The expected hash is computed here and not written as a constant, because .NET seeds
            // string hashes anew for each process. The hash must come from the unmasked text or it
            // would change with the mask.
            Assert.Equal("同じ".GetHashCode(), x.GetHashCode());
            masks.Add(x.bitmask_);
        }
        Assert.True(masks.Count > 1);
    }

    [Fact]
    public void Constructors_build_the_texts_of_the_platform_string()
    {
        Assert.Equal("abc", new XString(['a', 'b', 'c']).Value);
        // A null character array counts as the empty text, as with the platform constructor, but a
        // null string is refused further down.
        Assert.Equal("", new XString((char[]?)null).Value);
        Assert.Equal("zzz", new XString('z', 3).Value);
        Assert.Equal("bc", new XString(['a', 'b', 'c', 'd'], 1, 2).Value);
        Assert.Throws<NullReferenceException>(() => new XString((string)null!));
        var x = new XString("keep");
        // The failed assignment must leave the old text whole, so the null has to be met before
        // the stored characters or mask are replaced.
        Assert.Throws<NullReferenceException>(() => x.Value = null!);
        Assert.Equal("keep", x.Value);
    }

    [Fact]
    public void Conversions_and_ValueOf_pass_null_through()
    {
        XString? none = (string?)null;
        // The conversion operator itself receives the null reference, so it has to return null
        // before it touches the object.
        string? back = (XString?)null;
        Assert.Null(none);
        Assert.Null(back);
        Assert.Null(XString.ValueOf((string?)null));
        Assert.Null(XString.ValueOf((byte[]?)null));
        XString? some = "x";
        Assert.Equal("x", some!.Value);
        string plain = new XString("y")!;
        Assert.Equal("y", plain);
    }

    [Fact]
    public void Concatenation_counts_null_as_empty()
    {
        XString? none = null;
        Assert.Equal("ab", (new XString("a") + "b").Value);
        Assert.Equal("ab", ("a" + new XString("b")).Value);
        Assert.Equal("ab", (new XString("a") + new XString("b")).Value);
        Assert.Equal("b", (none + "b").Value);
        Assert.Equal("a", ("a" + none).Value);
        // Two null operands still give an XString holding the empty text, not null, so the result
        // of + can be used without a null check.
        Assert.Equal("", (none + none).Value);
    }

    [Fact]
    public void Equality_operators_treat_null_apart_from_the_empty_text()
    {
        XString? a = null;
        XString? b = null;
        Assert.True(a == b);
        // Null and the empty text differ under == although + treats them alike. The operator must
        // therefore test the references before it compares any text.
        Assert.False(a == new XString(""));
        Assert.True(new XString("") != a);
        Assert.True(new XString("t") == new XString("t"));
        Assert.False(new XString("t") == new XString("T"));
        Assert.True(new XString("t") != new XString("tt"));
    }

    [Fact]
    public void Equals_accepts_a_scrambled_or_a_plain_text()
    {
        var x = new XString("Text");
        Assert.True(x.Equals((object)"Text"));
        Assert.True(x.Equals((object)new XString("Text")));
        Assert.True(x.Equals("Text"));
        Assert.False(x.Equals("text"));
        Assert.True(x.Equals("text", StringComparison.OrdinalIgnoreCase));
        Assert.False(x.Equals((object?)null));
        // A null argument yields false in both overloads, whereas the null string given to the
        // constructor throws.
        Assert.False(x.Equals((string?)null));
        Assert.False(x.Equals((object)5));
        Assert.True(x.EqualsIgnoreCase("TEXT"));
    }

    [Fact]
    public void CompareTo_an_object_takes_plain_strings_only()
    {
        var x = new XString("b");
        Assert.Equal(1, x.CompareTo((object?)null));
        Assert.True(x.CompareTo((object)"a") > 0);
        Assert.True(x.CompareTo("c") < 0);
        Assert.Equal(0, x.CompareTo("b"));
        // Unlike Equals(object), which takes both kinds, CompareTo(object) accepts a plain string
        // or null only, so sorting XString objects through this overload would throw.
        Assert.Throws<ArgumentException>(() => x.CompareTo((object)new XString("b")));
    }

    /// <summary>
    /// An empty prefix matches at any offset, even 99 in a text of two characters. A longer prefix
    /// must fit whole: "ab" at offset 1 would end at 3, past length 2, and gives false, not an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("ab", "", 99, true)]
    [InlineData("ab", "b", 1, true)]
    [InlineData("ab", "ab", 1, false)]
    [InlineData("ab", "ab", 0, true)]
    [InlineData("ab", "b", 2, false)]
    public void StartsWith_at_an_offset(string text, string prefix, int toffset, bool expected)
    {
        Assert.Equal(expected, new XString(text).StartsWith(prefix, toffset));
    }

    [Fact]
    public void StartsWith_at_an_offset_refuses_a_null_prefix_and_a_negative_offset()
    {
        var x = new XString("ab");
        Assert.Throws<NullReferenceException>(() => x.StartsWith(null!, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => x.StartsWith("a", -1));
        // The empty prefix is answered before the offset is looked at, so -1 is accepted here
        // while the same offset throws for "a".
        Assert.True(x.StartsWith("", -1));
    }

    [Fact]
    public void Split_wraps_each_part()
    {
        XString[] parts = new XString("a,,b").Split(',');
        Assert.Equal(3, parts.Length);
        Assert.Equal(new[] { "a", "", "b" }, parts.Select(p => p.Value));
        Assert.Equal(2, new XString("a,,b").Split([','], StringSplitOptions.RemoveEmptyEntries).Length);
        // The limit counts parts, and the last one keeps the rest unsplit: with 2, the second
        // separator stays inside ",b". A limit of 1, as in the last line, returns the whole text
        // as a single part.
        Assert.Equal(new[] { "a", ",b" }, new XString("a,,b").Split([','], 2).Select(p => p.Value));
        Assert.Equal(new[] { "a", "b" }, new XString("a--b").Split(["--"], StringSplitOptions.None).Select(p => p.Value));
        Assert.Equal(2, new XString("a b c").Split([' '], 2, StringSplitOptions.None).Length);
        Assert.Single(new XString("a--b").Split(["--"], 1, StringSplitOptions.None));
    }

    [Fact]
    public void Text_operations_return_new_scrambled_texts()
    {
        var x = new XString("  Hello  ");
        Assert.Equal("Hello", x.Trim().Value);
        Assert.Equal("Hello  ", x.TrimStart().Value);
        Assert.Equal("  Hello", x.TrimEnd(' ').Value);
        Assert.Equal("xHellox", new XString("xHellox").Trim('y').Value);
        Assert.Equal("Hel", x.Trim().Substring(0, 3).Value);
        Assert.Equal("lo", x.Trim().SubstringJ(3).Value);
        // The second argument of SubstringJ is an end index, exclusive: 1 to 3 of "Hello" is "el".
        // Substring takes a length instead, so the same arguments there would give "ell".
        Assert.Equal("el", x.Trim().SubstringJ(1, 3).Value);
        Assert.Equal("HeLLo", x.Trim().Replace('l', 'L').Value);
        Assert.Equal("Help", new XString("Hello").Replace("llo", "lp").Value);
        Assert.Equal("HELLO", x.Trim().ToUpperCase().Value);
        Assert.Equal("hello", x.Trim().ToLowerInvariant().Value);
        Assert.Equal("__ab", new XString("ab").PadLeft(4, '_').Value);
        Assert.Equal("ab  ", new XString("ab").PadRight(4).Value);
        Assert.Equal("aXb", new XString("ab").Insert(1, "X").Value);
        Assert.Equal("a", new XString("abc").Remove(1).Value);
        Assert.Equal("ac", new XString("abc").Remove(1, 1).Value);
        // The letter e followed by a combining accent is two units, and normalizing to the default
        // form C joins them into the single unit U+00E9.
        Assert.Equal("\u00e9", new XString("e\u0301").Normalize().Value);
        Assert.False(new XString("e\u0301").IsNormalized());
        // With a culture argument ToString returns another XString, hence the .Value; the form
        // without arguments returns a plain string.
        Assert.Equal("abc", new XString("abc").ToString(CultureInfo.InvariantCulture).Value);
        Assert.Equal("I", new XString("i").ToUpper(CultureInfo.InvariantCulture).Value);
    }

    [Fact]
    public void Searches_pass_through_to_the_plain_text()
    {
        var x = new XString("abcabc");
        Assert.True(x.Contains("ca"));
        Assert.Equal(2, x.IndexOf('c'));
        Assert.Equal(5, x.IndexOf('c', 3));
        // Looks only at indexes 3 and 4, and the second c is at 5, so nothing is found.
        Assert.Equal(-1, x.IndexOf('c', 3, 2));
        Assert.Equal(3, x.IndexOf("abc", 1));
        Assert.Equal(1, x.IndexOf("BC", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(4, x.IndexOfAny(['b', 'x'], 2));
        Assert.Equal(5, x.LastIndexOf('c'));
        // The backward search starts at index 2 and needs the whole match to lie at or before it,
        // which leaves only the occurrence at 0.
        Assert.Equal(0, x.LastIndexOf("abc", 2));
        Assert.Equal(4, x.LastIndexOfAny(['b']));
        Assert.True(x.StartsWith("abc"));
        Assert.True(x.EndsWith("BC", true, CultureInfo.InvariantCulture));
        Assert.False(x.EndsWith("ab", StringComparison.Ordinal));
    }

    [Fact]
    public void The_older_character_searches_take_an_int_code_unit()
    {
        var x = new XString("abcabc");
        // The cast matters: a char argument would bind to the char overload, and the int one would
        // go untested.
        Assert.Equal(1, x.IndexOf((int)'b'));
        Assert.Equal(4, x.IndexOf((int)'b', 2));
        // A start equal to the length, 6, is allowed and finds nothing.
        Assert.Equal(-1, x.IndexOf((int)'b', 6));
        Assert.Equal(4, x.LastIndexOf((int)'b'));
        Assert.Equal(1, x.LastIndexOf((int)'b', 3));
        Assert.Equal(-1, x.IndexOf((int)'z'));
    }

    [Fact]
    public void Copying_out_gives_the_plain_units()
    {
        var x = new XString("abcd");
        Assert.Equal("abcd".ToCharArray(), x.ToCharArray());
        Assert.Equal(['b', 'c'], x.ToCharArray(1, 2));
        var dst = new char[4];
        x.CopyTo(1, dst, 1, 3);
        // Index 0 of the target lies outside the copied range and keeps its initial zero unit.
        Assert.Equal(['\0', 'b', 'c', 'd'], dst);
        Assert.Equal("abcd", string.Concat(x));
        Assert.Equal(TypeCode.String, x.GetTypeCode());
        Assert.Equal(18, (int)x.GetTypeCode());
    }

    [Fact]
    public void Clone_holds_the_same_text_under_a_new_object()
    {
        var x = new XString("c");
        var y = (XString)x.Clone();
        Assert.NotSame(x, y);
        Assert.Equal(x, y);
        // Changing the clone must not reach the source, so the two cannot share stored state that
        // the setter alters.
        y.Value = "d";
        Assert.Equal("c", x.Value);
    }

    [Fact]
    public void Bytes_are_UTF8_without_mark_and_decode_keeping_a_mark()
    {
        var x = new XString("あa");
        Assert.Equal(new byte[] { 0xE3, 0x81, 0x82, 0x61 }, x.GetBytes());
        // The named encoding really is used: the first character takes two bytes here against
        // three in UTF-8, while the ASCII letter is 0x61 in both.
        Assert.Equal(new byte[] { 0x82, 0xA0, 0x61 }, x.GetBytes("Shift_JIS"));
        // The bytes EF BB BF decode to U+FEFF, which stays as the first character and is not
        // stripped. The invalid byte 0xFF in the next line becomes U+FFFD instead of throwing.
        Assert.Equal("\uFEFFa", XString.ValueOf(new byte[] { 0xEF, 0xBB, 0xBF, 0x61 })!.Value);
        Assert.Equal("a\uFFFD", XString.ValueOf(new byte[] { 0x61, 0xFF })!.Value);
    }

    [Fact]
    public void ValueOf_builds_the_framework_texts_of_values()
    {
        Assert.Equal(JString.ValueOf(true), XString.ValueOf(true).Value);
        Assert.Equal("x", XString.ValueOf('x').Value);
        Assert.Equal("-7", XString.ValueOf(-7).Value);
        Assert.Equal("9000000000", XString.ValueOf(9000000000L).Value);
        Assert.Equal("bc", XString.ValueOf(['a', 'b', 'c'], 1, 2).Value);
        // A null passed as object gives the text "null", whereas a null passed as string gives a
        // null reference, so the static type of the argument decides.
        Assert.Equal("null", XString.ValueOf((object?)null).Value);
        Assert.Equal("sb", XString.ValueOf((object)new StringBuilder("sb")).Value);
    }

    [Fact]
    public void Enumeration_sees_the_text_at_the_time_of_the_call()
    {
        var x = new XString("ab");
        using CharEnumerator e = x.GetEnumerator();
        // The enumerator already holds the text unmasked at the GetEnumerator call, so this write
        // does not disturb it. The later ToArray starts a new enumeration and sees "zz".
        x.Value = "zz";
        Assert.True(e.MoveNext());
        Assert.Equal('a', e.Current);
        Assert.Equal("zz", new string(x.ToArray()));
    }

    [Fact]
    public void Whole_arrays_convert_keeping_null_rows_and_null_texts()
    {
        // Null appears at two levels, as a text within a row and as a whole row, and both must
        // survive the trip in each direction.
        string?[]?[] plain = [["a", null], null];
        XString?[]?[]? scrambled = XString.ToArray(plain);
        Assert.Null(scrambled![1]);
        Assert.Null(scrambled[0]![1]);
        Assert.Equal("a", scrambled[0]![0]!.Value);
        Assert.Equal(plain, XString.ToArray(scrambled));

        string[][][][][] deep = [[[[["x"]]]]];
        Assert.Equal(deep, XString.ToArray(XString.ToArray(deep)));
    }

    [Fact]
    public void Converting_copies_move_texts_both_ways()
    {
        var scrambled = new XString?[3];
        // A null text is copied as null rather than wrapped, because an XString cannot be built
        // from a null string.
        XString.Arraycopy(["a", null, "c"], 0, scrambled, 0, 3);
        Assert.Equal("c", scrambled[2]!.Value);
        Assert.Null(scrambled[1]);
        var plain = new string?[2];
        XString.Arraycopy(scrambled, 1, plain, 0, 2);
        Assert.Equal(new string?[] { null, "c" }, plain);
        // The target has room, but the source range ends at 2 + 2 = 4, past its length of 3, so
        // both arrays need their own range check.
        Assert.Throws<ArgumentOutOfRangeException>(() => XString.Arraycopy(scrambled, 2, plain, 0, 2));
    }
}
