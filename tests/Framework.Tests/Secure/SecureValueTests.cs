/*
 * Fixes the behaviour of the Secure number, byte array and text classes: how they store, read,
 * convert, compare and copy their values. They are mutable reference types, so much depends on
 * identity: Set changes the object for every holder, while increments and text operations give a
 * new one. A few tests look at the stored word and mask fields directly, the rest go through the
 * public members. Array copies behave differently for numbers, bytes and texts, and each kind has
 * its own test. Failing calls are also checked for what they leave behind.
 */
using System.Text;
using DuvizUrurary.Secure;

namespace Framework.Tests.Secure;

public class SecureValueTests
{
    [Fact]
    public void A_value_made_without_a_value_reads_zero()
    {
        Assert.Equal(0, new SecureInt().Get());
        Assert.Equal(0L, new SecureLong().Get());
        Assert.Equal('\0', new SecureChar().Get());
        // The mask word is zero as well, so a value made without an argument starts with both
        // words unset rather than with a drawn mask.
        Assert.Equal(0L, new SecureInt().bitmask_);
    }

    [Fact]
    public void The_stored_word_never_holds_the_plain_value()
    {
        var i = new SecureInt(123456);
        Assert.NotEqual(123456L, i.value_);
        // Every drawn mask has all of MaskBits set.
        Assert.Equal(ScrambleSettings.MaskBits, i.bitmask_ & ScrambleSettings.MaskBits);
        // Shifting out the low 31 bits must leave 0 or -1: bits 31 to 63 are all equal, so the
        // mask is a sign-extended 32-bit number.
        Assert.Contains(i.bitmask_ >> 31, new long[] { 0, -1 });
        Assert.Equal(123456, i.Get());
    }

    /// <summary>
    /// Set draws a new mask even when the number does not change. Draws may repeat by chance, so
    /// the test asks for at least two different masks in eight writes, not for eight.
    /// </summary>
    [Fact]
    public void Writing_the_same_value_again_stores_new_words()
    {
        var i = new SecureInt(5);
        var masks = new HashSet<long>();
        for (int n = 0; n < 8; n++)
        {
            Assert.Same(i, i.Set(5));
            masks.Add(i.bitmask_);
            Assert.Equal(5, i.Get());
        }
        Assert.True(masks.Count > 1);
    }

    /// <summary>
    /// The operator returns a new object and ++ assigns it to the variable, so original still
    /// refers to the old one with 127. Results wrap within the width of the type: 127 + 1 gives
    /// -128, and long.MinValue - 1 gives long.MaxValue.
    /// </summary>
    [Fact]
    public void Incrementing_makes_a_new_wrapped_value_and_keeps_the_operand()
    {
        var b = new SecureByte(127);
        SecureByte original = b;
        b++;
        Assert.Equal(-128, b.Get());
        Assert.NotSame(original, b);
        Assert.Equal(127, original.Get());

        var i = new SecureInt(int.MaxValue);
        i++;
        Assert.Equal(int.MinValue, i.Get());

        var s = new SecureShort(short.MinValue);
        s--;
        Assert.Equal(short.MaxValue, s.Get());

        var l = new SecureLong(long.MinValue);
        l--;
        Assert.Equal(long.MaxValue, l.Get());
    }

    /// <summary>
    /// Narrow reads keep the low bits. From 0x123458765 the int is 0x23458765, the short is 0x8765,
    /// which is -30875 when signed, and the byte is 0x65. GetByte is unsigned, so a SecureByte of
    /// -1 reads 255 there and -1 through Get.
    /// </summary>
    [Fact]
    public void Narrow_reads_of_the_stored_word()
    {
        var b = new SecureByte(-1);
        Assert.Equal(-1, b.Get());
        Assert.Equal(255, b.GetByte());
        Assert.Equal(-1, b.GetInt());
        Assert.Equal(-1L, b.GetLong());

        var l = new SecureLong(0x1_2345_8765L);
        Assert.Equal(unchecked((int)0x2345_8765), l.GetInt());
        Assert.Equal(unchecked((short)0x8765), l.GetShort());
        Assert.Equal(0x65, l.GetByte());
    }

    [Fact]
    public void A_character_widens_without_sign_and_prints_its_code()
    {
        var c = new SecureChar('A');
        Assert.Equal('A', c.Get());
        Assert.Equal("65", c.ToString());
        var high = new SecureChar('\uFFFF');
        Assert.Equal(0xFFFFL, high.GetLong());
        char back = high;
        Assert.Equal('\uFFFF', back);
        Assert.Equal("-5", new SecureShort(-5).ToString());
    }

    /// <summary>
    /// Set writes into the object, so holder sees the 9. The copy constructor takes the value at
    /// that moment, and the later Set(2) does not reach the copy. A null source throws in both.
    /// </summary>
    [Fact]
    public void Set_changes_the_object_in_place_for_every_holder()
    {
        var a = new SecureInt(1);
        SecureInt holder = a;
        a.Set(new SecureInt(9));
        Assert.Equal(9, holder.Get());
        var copy = new SecureInt(a);
        a.Set(2);
        Assert.Equal(9, copy.Get());
        Assert.Throws<NullReferenceException>(() => a.Set((SecureInt)null!));
        Assert.Throws<NullReferenceException>(() => new SecureLong((SecureLong)null!));
    }

    /// <summary>
    /// Negative inputs show that the sign survives each widening step; a conversion that filled
    /// with zeros would turn the byte -3 into 253.
    /// </summary>
    [Fact]
    public void Widening_conversions_make_new_values()
    {
        SecureShort s = new SecureByte(-3);
        SecureInt fromShort = new SecureShort(-300);
        SecureInt fromByte = new SecureByte(-3);
        SecureLong fromInt = new SecureInt(int.MinValue);
        SecureLong fromPlain = -7;
        SecureInt fromPlainShort = (short)-2;
        SecureShort fromPlainByte = (sbyte)-1;
        int plain = new SecureInt(77);

        Assert.Equal(-3, s.Get());
        Assert.Equal(-300, fromShort.Get());
        Assert.Equal(-3, fromByte.Get());
        Assert.Equal(int.MinValue, fromInt.Get());
        Assert.Equal(-7L, fromPlain.Get());
        Assert.Equal(-2, fromPlainShort.Get());
        Assert.Equal(-1, fromPlainByte.Get());
        Assert.Equal(77, plain);
        Assert.Equal(10, new SecureInt(4) + new SecureInt(6));
    }

    /// <summary>
    /// Equality needs the same class as well as the same number. Equal values must also share a
    /// hash code, or the set below would hold three items instead of two.
    /// </summary>
    [Fact]
    public void Equality_holds_within_one_kind_only()
    {
        var five = new SecureInt(5);
        Assert.True(five.Equals(new SecureInt(5)));
        Assert.False(five.Equals(new SecureInt(6)));
        Assert.False(five.Equals(new SecureLong(5)));
        Assert.False(five.Equals(5));
        Assert.False(five.Equals(null));
        Assert.True(five.Equals(five));
        Assert.Equal(new SecureInt(5).GetHashCode(), five.GetHashCode());
        Assert.Equal(2, new HashSet<SecureInt> { new(1), new(1), new(2) }.Count);
        Assert.True(new SecureChar('x').Equals(new SecureChar('x')));
        Assert.False(new SecureByte(1).Equals(new SecureShort(1)));
    }

    [Fact]
    public void Arrays_are_made_of_new_values_zero()
    {
        SecureInt[][] rows = SecureInt.Array(2, 3);
        Assert.Equal(2, rows.Length);
        Assert.All(rows, r => Assert.Equal(3, r.Length));
        Assert.All(rows.SelectMany(r => r), v => Assert.Equal(0, v.Get()));
        // Counted by reference, because equality by value would fold the six zeros into one. Six
        // distinct objects mean that setting one slot cannot change another.
        Assert.Equal(6, rows.SelectMany(r => r).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(4, SecureLong.Array(4).Length);
        Assert.Empty(SecureByte.Array(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => SecureShort.Array(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => SecureChar.Array(1, -1));
    }

    /// <summary>
    /// Numbers are copied into the objects already in the destination, and null slots get new ones.
    /// Slots 0 and 3 lie outside the copied range and still read 0 afterwards, so the whole
    /// destination is filled, not just the range.
    /// </summary>
    [Fact]
    public void A_number_copy_fills_null_slots_and_keeps_destination_objects()
    {
        SecureInt?[] src = [new SecureInt(1), new SecureInt(2), new SecureInt(3)];
        SecureInt kept = new(9);
        SecureInt?[] dst = [null, kept, null, null];
        SecureInt.Arraycopy(src, 1, dst, 1, 2);
        Assert.Same(kept, dst[1]);
        Assert.Equal(new[] { 0, 2, 3, 0 }, dst.Select(v => v!.Get()));
        Assert.NotSame(src[1], dst[1]);

        SecureInt?[] bad = [new SecureInt(1), null];
        // Elements are copied one by one and a failure undoes nothing. The 1 arrives before the
        // null is met, and in the next call the 3 arrives before index 3 runs past the source.
        Assert.Throws<NullReferenceException>(() => SecureInt.Arraycopy(bad, 0, dst, 0, 2));
        Assert.Equal(1, dst[0]!.Get());
        Assert.Throws<IndexOutOfRangeException>(() => SecureInt.Arraycopy(src, 2, dst, 0, 2));
        Assert.Equal(3, dst[0]!.Get());
    }

    /// <summary>
    /// With overlapping ranges the copy reads what it has just written: slot 1 becomes 1, then slot
    /// 2 takes that new 1. Buffering the source first would give 1, 1, 2 instead.
    /// </summary>
    [Fact]
    public void A_number_copy_within_one_array_runs_forward()
    {
        SecureLong?[] a = [new SecureLong(1), new SecureLong(2), new SecureLong(3)];
        SecureLong.Arraycopy(a, 0, a, 1, 2);
        Assert.Equal(new[] { 1L, 1L, 1L }, a.Select(v => v!.Get()));
    }

    /// <summary>
    /// Get decodes into one buffer owned by the object and returns it each time. A caller's change
    /// to it is not stored: the indexer still gives 1, and the next Get writes 1 over the 99. A
    /// caller who wants to keep the bytes must copy them.
    /// </summary>
    [Fact]
    public void A_byte_array_returns_its_own_buffer_on_every_read()
    {
        var s = new SecureByteArray([1, 2, 3]);
        byte[] first = s.Get();
        byte[] second = s.Get();
        Assert.Same(first, second);
        Assert.Equal(new byte[] { 1, 2, 3 }, first);

        first[0] = 99;
        Assert.Equal(1, s[0]);
        Assert.Equal(1, s.Get()[0]);
        Assert.Same(first, s.ToArray());
    }

    [Fact]
    public void A_byte_array_is_stored_masked_and_replaced_whole_by_Set()
    {
        byte[] plain = [0, 0, 0, 0];
        var s = new SecureByteArray(plain);
        // The constructor has taken its own copy, so this change must not show.
        plain[0] = 5;
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, s.Get());
        Assert.Equal(ScrambleSettings.MaskBits, s.mask_ & ScrambleSettings.MaskBits);

        byte[] before = s.Get();
        Assert.Same(s, s.Set([7, 8]));
        byte[] after = s.Get();
        // The length went from 4 to 2, so the old buffer no longer fits and a new one is made;
        // callers that kept the earlier array do not see the new content.
        Assert.NotSame(before, after);
        Assert.Equal(new byte[] { 7, 8 }, after);
        Assert.Empty(new SecureByteArray().Get());
        // A null argument must fail before anything is replaced, as the read after it shows.
        Assert.Throws<NullReferenceException>(() => s.Set(null!));
        Assert.Equal(new byte[] { 7, 8 }, s.Get());
    }

    /// <summary>
    /// These classes inherit the number members, but their content lives elsewhere. GetLong
    /// therefore gives 0 and SetLong leaves bytes and text alone. ToString differs: the byte array
    /// prints the inherited number, the text prints itself.
    /// </summary>
    [Fact]
    public void The_inherited_number_word_neither_shows_nor_disturbs_the_content()
    {
        var bytes = new SecureByteArray([1, 2, 3]);
        var text = new SecureString("abc");
        Assert.Equal(0L, bytes.GetLong());
        Assert.Equal("0", bytes.ToString());
        Assert.Equal(0L, text.GetLong());

        bytes.SetLong(12345);
        text.SetLong(-1);
        Assert.Equal(new byte[] { 1, 2, 3 }, bytes.Get());
        Assert.Equal("abc", text.Get());
        Assert.Equal("abc", text.ToString());
    }

    [Fact]
    public void Byte_array_conversions_and_copies()
    {
        SecureByteArray s = new byte[] { 1, 2 };
        byte[] back = s;
        Assert.Equal(new byte[] { 1, 2 }, back);
        Assert.Null(SecureByteArray.ValueOf(null));
        Assert.Null(SecureByteArray.ToArray(null));
        Assert.Equal(new byte[] { 1, 2 }, SecureByteArray.ToArray(new SecureByteArray(s)));
        // Byte arrays compare by reference: a copy with the same bytes is not equal.
        Assert.False(s.Equals(new SecureByteArray(s)));
        Assert.True(s.Equals(s));

        var dst = new SecureByteArray([0, 0, 0, 0]);
        // Two bytes from index 1, the 6 and the 7, go to indexes 2 and 3.
        SecureByteArray.Arraycopy(new SecureByteArray([5, 6, 7]), 1, dst, 2, 2);
        Assert.Equal(new byte[] { 0, 0, 6, 7 }, dst.Get());
        // Writing 2 bytes at index 3 needs a length of 5 and dst has 4. The range is refused as a
        // whole, and not even the first byte is written.
        Assert.ThrowsAny<ArgumentException>(() => SecureByteArray.Arraycopy(s, 0, dst, 3, 2));
        Assert.Equal(new byte[] { 0, 0, 6, 7 }, dst.Get());

        var self = new SecureByteArray([1, 2, 3, 4]);
        // Overlap is handled as if the source were copied aside first, giving 1, 1, 2, 3; the
        // element-by-element number copy would have repeated the 1.
        SecureByteArray.Arraycopy(self, 0, self, 1, 3);
        Assert.Equal(new byte[] { 1, 1, 2, 3 }, self.Get());
    }

    /// <summary>
    /// Length and index count UTF-16 units, so the two characters give a length of 2 and index 2 is
    /// already out of range. A text made without a value and an empty one both have hash code 0.
    /// </summary>
    [Fact]
    public void A_text_is_stored_masked_and_reads_back()
    {
        var s = new SecureString("秘密");
        Assert.Equal("秘密", s.Get());
        Assert.Equal("秘密", s.ToString());
        Assert.Equal(2, s.Length());
        Assert.Equal('密', s[1]);
        Assert.Equal('秘', s.CharAt(0));
        Assert.Throws<IndexOutOfRangeException>(() => s.CharAt(2));
        Assert.Equal(ScrambleSettings.MaskBits, s.mask_ & ScrambleSettings.MaskBits);
        Assert.Equal(0, new SecureString().Length());
        Assert.Equal(0, new SecureString().GetHashCode());
        Assert.Equal(0, new SecureString("").GetHashCode());
    }

    [Fact]
    public void Text_constructors_decode_as_the_framework_strings_do()
    {
        Assert.Equal("ab", new SecureString(['a', 'b']).Get());
        // The two numbers are an offset and a count, not a start and an end.
        Assert.Equal("b", new SecureString(['a', 'b'], 1, 1).Get());
        // EF BB BF is the UTF-8 byte order mark; it is dropped and does not become a character of
        // the text.
        Assert.Equal("a", new SecureString(new byte[] { 0xEF, 0xBB, 0xBF, 0x61 }).Get());
        Assert.Equal("b", new SecureString(new byte[] { 0x61, 0x62 }, 1, 1).Get());
        Assert.Equal("あ", new SecureString(new byte[] { 0x82, 0xA0 }, "Shift_JIS").Get());
        Assert.Equal("あ", new SecureString(new byte[] { 0, 0x82, 0xA0 }, 1, 2, "Shift_JIS").Get());
        Assert.Equal("sb", new SecureString(new StringBuilder("sb")).Get());
        Assert.Equal("c", new SecureString(new SecureString("c")).Get());
        Assert.Throws<NullReferenceException>(() => new SecureString((string)null!));
    }

    /// <summary>
    /// The overload is picked by the static type. As an object, a plain string is unequal because
    /// it is another class; as a string, its characters are compared. Null follows the same split:
    /// a null string gives false, a null SecureString throws.
    /// </summary>
    [Fact]
    public void Text_equality_depends_on_the_argument_type()
    {
        var s = new SecureString("abc");
        Assert.False(s.Equals((object)"abc"));
        Assert.True(s.Equals("abc"));
        Assert.True(s.Equals(new SecureString("abc")));
        Assert.True(s.Equals((object)new SecureString("abc")));
        Assert.False(s.Equals((object)new SecureString("abd")));
        Assert.False(s.Equals((string?)null));
        Assert.Throws<NullReferenceException>(() => s.Equals((SecureString)null!));
        Assert.Equal(new SecureString("abc").GetHashCode(), s.GetHashCode());
    }

    /// <summary>
    /// The casts select the overload for null. Conversions hand null back, concatenation treats it
    /// as "", and ValueOf for an object turns it into the four letters "null".
    /// </summary>
    [Fact]
    public void Text_conversions_pass_null_through_and_concatenation_counts_it_empty()
    {
        SecureString? none = null;
        string? plain = none;
        Assert.Null(plain);
        Assert.Null(SecureString.ToString(null));
        Assert.Null(SecureString.ValueOf((string?)null));
        Assert.Null(SecureString.ValueOf((byte[]?)null));
        SecureString? fromNull = (string?)null;
        Assert.Null(fromNull);

        Assert.Equal("ab", (new SecureString("a") + "b").Get());
        Assert.Equal("ab", ("a" + new SecureString("b")).Get());
        Assert.Equal("ab", (new SecureString("a") + new SecureString("b")).Get());
        Assert.Equal("b", (none + "b").Get());
        Assert.Equal("a", new SecureString("a").Concat(null).Get());
        Assert.Equal("-9", SecureString.ValueOf(-9L).Get());
        Assert.Equal("null", SecureString.ValueOf((object?)null).Get());
    }

    [Fact]
    public void Text_operations_return_new_texts()
    {
        var s = new SecureString(" Hello ");
        SecureString t = s.Trim();
        Assert.NotSame(s, t);
        Assert.Equal("Hello", t.Get());
        Assert.Equal("ello", t.Substring(1).Get());
        // Substring takes a start and a length, SubstringJ a start and an end: (1, 2) and (1, 3)
        // both give "el".
        Assert.Equal("el", t.Substring(1, 2).Get());
        Assert.Equal("el", t.SubstringJ(1, 3).Get());
        Assert.Equal("lo", t.SubstringJ(3).Get());
        Assert.Equal("HeLLo", t.Replace('l', 'L').Get());
        Assert.Equal("HELLO", t.ToUpperCase().Get());
        Assert.Equal("hello", t.ToLowerCase().Get());
        Assert.True(t.StartsWith("He"));
        Assert.True(t.StartsWith("ll", 2));
        Assert.True(t.EndsWith("lo"));
        Assert.Equal(2, t.IndexOf("ll"));
        Assert.Equal(3, t.IndexOf("l", 3));
        Assert.Equal(2, t.IndexOf((int)'l'));
        Assert.Equal(3, t.IndexOf((int)'l', 3));
        Assert.Equal(3, t.LastIndexOf((int)'l'));
        // The search runs backwards from index 2, so it finds the first l and not the one at 3.
        Assert.Equal(2, t.LastIndexOf((int)'l', 2));
        Assert.Equal(-1, t.IndexOf((int)'z'));
        Assert.True(t.CompareTo("Hellp") < 0);
        Assert.Equal(new byte[] { 0x48, 0x65, 0x6C, 0x6C, 0x6F }, t.GetBytes());
        Assert.Equal("Hello".ToCharArray(), t.ToCharArray());
    }

    /// <summary>
    /// The arguments are source start, source end (exclusive), destination and destination start:
    /// units 1 to 3 land at index 1. An empty range, or one whose end lies before its start, copies
    /// nothing and does not throw.
    /// </summary>
    [Fact]
    public void GetChars_copies_a_range_of_plain_units()
    {
        var s = new SecureString("abcdef");
        var dst = new char[4];
        s.GetChars(1, 4, dst, 1);
        Assert.Equal(['\0', 'b', 'c', 'd'], dst);
        s.GetChars(3, 3, dst, 0);
        s.GetChars(4, 2, dst, 0);
        Assert.Equal('\0', dst[0]);
        // The end 7 lies past the 6 units of the text; in the next call 3 units from index 2 would
        // need 5 places and dst has 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.GetChars(4, 7, dst, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.GetChars(0, 3, dst, 2));
    }

    /// <summary>
    /// The fixed text is "abc". In the first two rows "bc" meets "BC", so the result turns on
    /// ignoreCase. The last row compares no characters and is true although the texts differ.
    /// </summary>
    [Theory]
    [InlineData(false, 1, "xBCx", 1, 2, false)]
    [InlineData(true, 1, "xBCx", 1, 2, true)]
    [InlineData(false, 0, "abc", 0, 3, true)]
    [InlineData(false, 2, "c", 0, 1, true)]
    [InlineData(false, 0, "abd", 0, 0, true)]
    public void RegionMatches_compares_two_ranges(bool ignoreCase, int toffset, string other, int ooffset, int len,
        bool expected)
    {
        Assert.Equal(expected, new SecureString("abc").RegionMatches(ignoreCase, toffset, other, ooffset, len));
    }

    /// <summary>
    /// Ranges that leave a text throw here rather than returning false. Row one needs 2 + 2 = 4
    /// units of "abc", row three needs the same of the other text, and rows two and four have a
    /// negative offset and length.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(-1, 0, 1)]
    [InlineData(0, 2, 2)]
    [InlineData(0, 0, -1)]
    public void RegionMatches_outside_a_text_fails(int toffset, int ooffset, int len)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new SecureString("abc").RegionMatches(false, toffset, "abc", ooffset, len));
    }

    [Fact]
    public void Text_arrays_and_copies()
    {
        SecureString[][] rows = SecureString.Array(2, 2);
        Assert.All(rows.SelectMany(r => r), s => Assert.Equal("", s.Get()));
        Assert.Equal(3, SecureString.Array(3).Length);

        SecureString?[] src = [new SecureString("a"), null];
        SecureString untouched = new("keep");
        SecureString?[] dst = [new SecureString("x"), new SecureString("y"), untouched];
        // Unlike the number copy, a null source element is allowed and replaces the "y" with null.
        // Copied texts are separate objects from their sources, and slots outside the range are
        // left as they are.
        SecureString.Arraycopy(src, 0, dst, 0, 2);
        Assert.Equal("a", dst[0]!.Get());
        Assert.NotSame(src[0], dst[0]);
        Assert.Null(dst[1]);
        Assert.Same(untouched, dst[2]);
    }

    [Fact]
    public void Writes_in_place_keep_the_text_object()
    {
        var s = new SecureString("old");
        SecureString holder = s;
        Assert.Same(s, s.Set("new"));
        Assert.Equal("new", holder.Get());
        s.Set(new SecureString("other"));
        Assert.Equal("other", holder.Get());
        // The null is refused before the stored text changes, so holders still read "other".
        Assert.Throws<NullReferenceException>(() => s.Set((string)null!));
        Assert.Equal("other", s.Get());
    }
}
