/*
 * Checks the scrambled number types XByte, XShort, XInt, XLong, XFloat and XDouble, and the draws
 * of XConfig. Values go in through constructors, conversions or the Value setter and are read back
 * through Value, casts, comparisons or text, so a wrong mask or unmask step shows up as a wrong
 * number. Some tests also read value_, bitmask_ and lock_ directly, which ties them to those names
 * and to their being visible here. The class has no fields, so the tests need no order among
 * themselves.
 */
using System.Globalization;
using DuvizUrurary.Secure;

namespace Framework.Tests.Secure;

public class XNumberTests
{
    [Fact]
    public void A_default_value_reads_zero_without_making_a_lock()
    {
        // A default struct runs no constructor, so its mask, word and lock are zero or null.
        // Reading, comparing and Equals must cope with that null lock, and the check on lock_
        // below shows that none of them creates one.
        XInt x = default;
        Assert.Equal(0, x.Value);
        Assert.True(x.Equals(0));
        Assert.True(x.Equals((object)new XInt(0)));
        Assert.Equal(0, x.CompareTo(0));
        Assert.True(x.lock_ is null);

        Assert.Equal(0L, default(XLong).Value);
        Assert.Equal(0f, default(XFloat).Value);
        Assert.Equal(0d, default(XDouble).Value);
        Assert.Equal(0, (sbyte)default(XByte));
        Assert.Equal(0, (short)default(XShort));
        // Elements of a fresh array are default values too, so a new XInt[3] has to be readable
        // before anything is assigned.
        Assert.All(new XInt[3], e => Assert.Equal(0, e.Value));
    }

    [Fact]
    public void The_stored_fields_never_hold_the_plain_value()
    {
        XByte b = (sbyte)-56;
        XShort s = (short)12345;
        XInt i = 123456789;
        XLong l = 1234567890123L;
        XFloat f = 1.5f;
        XDouble d = -2.25;

        Assert.NotEqual(-56, b.value_);
        Assert.NotEqual(12345, s.value_);
        Assert.NotEqual(123456789, i.value_);
        Assert.NotEqual(1234567890123L, l.value_);
        Assert.NotEqual(BitConverter.SingleToInt32Bits(1.5f), f.value_.Bits);
        Assert.NotEqual(BitConverter.DoubleToInt64Bits(-2.25), d.value_.Bits);
        // The masks are widened to long so that one loop serves the 32-bit and 64-bit kinds. Each
        // mask must contain the whole of ScrambleSettings.MaskBits; further bits may be set or
        // not.
        foreach (long mask in new long[] { b.bitmask_, s.bitmask_, i.bitmask_, l.bitmask_, f.bitmask_, d.bitmask_ })
        {
            Assert.Equal(ScrambleSettings.MaskBits, mask & ScrambleSettings.MaskBits);
        }
        Assert.Equal((-56, 12345, 123456789, 1234567890123L), (b.Value, s.Value, i.Value, l.Value));
        Assert.Equal((1.5f, -2.25), (f.Value, d.Value));
    }

    [Fact]
    public void Assigning_the_same_value_again_stores_new_bits()
    {
        var x = new XInt(7);
        var masks = new HashSet<int>();
        var words = new HashSet<int>();
        for (int n = 0; n < 8; n++)
        {
            // The setter has to draw a fresh mask even when the number does not change; otherwise
            // the stored word would stay the same from one write to the next.
            x.Value = 7;
            masks.Add(x.bitmask_);
            words.Add(x.value_);
            Assert.Equal(7, x.Value);
        }
        // Eight equal draws in a row would mean the generator is stuck.
        Assert.True(masks.Count > 1);
        Assert.True(words.Count > 1);
    }

    [Fact]
    public void The_upper_half_of_a_64_bit_mask_copies_its_bit_31()
    {
        for (int n = 0; n < 64; n++)
        {
            var l = new XLong((long)n);
            var d = new XDouble((double)n);
            // Shifting a long right by 31 keeps bits 31 to 63 and extends the sign. The result is
            // 0 or -1 only if those 33 bits are all alike, which means the mask is a sign-extended
            // 32-bit number. A mask of 0x80000000 with a zero upper half would give 1 and fail.
            Assert.Contains(l.bitmask_ >> 31, new long[] { 0, -1 });
            Assert.Contains(d.bitmask_ >> 31, new long[] { 0, -1 });
        }
    }

    [Fact]
    public void Copies_share_the_lock_and_the_copy_constructor_makes_its_own()
    {
        var a = new XInt(5);
        // Plain struct assignment copies the fields, so both variables refer to one lock object
        // while each has its own mask and word. The copy constructor reads the number and builds a
        // separate lock.
        XInt shared = a;
        var own = new XInt(a);
        Assert.True(a.lock_ == shared.lock_);
        Assert.True(own.lock_ is not null);
        Assert.True(a.lock_ != own.lock_);

        // Writing through one copy replaces only that copy's fields. The common lock does not make
        // the two values one, so a stays 5.
        shared.Value = 9;
        Assert.Equal(5, a.Value);
        Assert.Equal(9, shared.Value);
        Assert.Equal(5, own.Value);
    }

    [Fact]
    public void XByte_converts_the_same_8_bits_signed_and_unsigned()
    {
        // 200 is 0xC8, and the same bits read as a signed byte are 200 - 256 = -56.
        XByte b = (byte)200;
        Assert.Equal(-56, (sbyte)b);
        byte back = b;
        Assert.Equal(200, back);

        // An int is cut to its low 8 bits without an error: 300 is 0x12C, which leaves 0x2C = 44.
        // In the same way -1 leaves eight one bits, read as 255 unsigned.
        XByte fromInt = 300;
        Assert.Equal(44, (sbyte)fromInt);
        XByte fromNegative = -1;
        Assert.Equal(255, (byte)fromNegative);
    }

    [Fact]
    public void XByte_compares_with_a_plain_signed_byte_in_both_orders()
    {
        XByte b = (sbyte)-5;
        // The comparison has to use the signed reading. Taken as unsigned, the bits of -5 are 251,
        // and the equality would fail.
        Assert.True(b == -5);
        Assert.True(-5 == b);
        Assert.False(b != -5);
        Assert.True(4 != b);
        Assert.False(b == 5);
    }

    [Theory]
    [InlineData(127, -128, 126)]
    [InlineData(-128, -127, 127)]
    [InlineData(0, 1, -1)]
    public void XByte_steps_wrap_at_8_bits(sbyte start, sbyte up, sbyte down)
    {
        XByte b = start;
        // This copy is taken before the step to show that ++ stores a new value in b and leaves
        // earlier copies alone.
        XByte original = b;
        Assert.Equal(up, (sbyte)++b);
        Assert.Equal(start, (sbyte)original);
        // The increment has already moved b, so it is set back before the downward step is
        // measured.
        b = start;
        Assert.Equal(down, (sbyte)--b);
    }

    /// <summary>
    /// Integer kinds wrap at their own width even at the extremes: 32767 + 1 gives -32768, and
    /// int.MinValue - 1 gives int.MaxValue. The floating kinds step by 1.0 and keep the fraction,
    /// so 1.5 becomes 2.5.
    /// </summary>
    [Fact]
    public void Steps_wrap_at_each_width()
    {
        XShort s = (short)32767;
        s++;
        Assert.Equal(-32768, s.Value);

        XInt i = int.MinValue;
        i--;
        Assert.Equal(int.MaxValue, i.Value);

        XLong l = long.MaxValue;
        l++;
        Assert.Equal(long.MinValue, l.Value);

        XFloat f = 1.5f;
        f++;
        Assert.Equal(2.5f, f.Value);

        XDouble d = -0.5;
        d--;
        Assert.Equal(-1.5, d.Value);
    }

    [Fact]
    public void Incrementing_leaves_the_operand_unchanged()
    {
        var x = new XInt(41);
        XInt y = x;
        // The prefix form assigns the new value to y and also yields it, so y and z are both 42
        // while x, copied from earlier, remains 41.
        XInt z = ++y;
        Assert.Equal(41, x.Value);
        Assert.Equal(42, y.Value);
        Assert.Equal(42, z.Value);
    }

    /// <summary>
    /// The negative row separates truncation from flooring: -2.9 must give -2, where a floor would
    /// give -3. The 0.999 row rules out rounding to the nearest.
    /// </summary>
    [Theory]
    [InlineData(2.9, 2)]
    [InlineData(-2.9, -2)]
    [InlineData(0.999, 0)]
    public void Explicit_conversions_from_floats_truncate_toward_zero(double value, int expected)
    {
        var d = new XDouble(value);
        var f = new XFloat((float)value);
        Assert.Equal(expected, ((XInt)d).Value);
        Assert.Equal(expected, ((XInt)f).Value);
        Assert.Equal((short)expected, ((XShort)d).Value);
        Assert.Equal(expected, ((XLong)f).Value);
    }

    [Theory]
    [InlineData(double.NaN, 0, 0, 0L)]
    [InlineData(double.PositiveInfinity, short.MaxValue, int.MaxValue, long.MaxValue)]
    [InlineData(double.NegativeInfinity, short.MinValue, int.MinValue, long.MinValue)]
    [InlineData(1e30, short.MaxValue, int.MaxValue, long.MaxValue)]
    [InlineData(-40000.0, short.MinValue, -40000, -40000L)]
    public void Explicit_conversions_out_of_range_clamp_and_never_fail(double value, short s, int i, long l)
    {
        var d = new XDouble(value);
        Assert.Equal(s, ((XShort)d).Value);
        Assert.Equal(i, ((XInt)d).Value);
        Assert.Equal(l, ((XLong)d).Value);
    }

    [Fact]
    public void Implicit_conversions_between_kinds_keep_the_value()
    {
        XShort s = (short)-300;
        XInt i = s;
        XLong fromShort = s;
        XLong fromInt = new XInt(-70000);
        XFloat f = i;
        // 16777217 is 2^24 + 1, one more than the 24-bit significand of a float can hold exactly,
        // so the conversion rounds to 16777216. The implicit int conversion can therefore lose
        // precision.
        XFloat fromPlainInt = 16777217;
        XDouble fromFloat = new XFloat(0.5f);
        XDouble fromShortD = s;
        XDouble fromPlainFloat = 0.25f;

        Assert.Equal(-300, i.Value);
        Assert.Equal(-300L, fromShort.Value);
        Assert.Equal(-70000L, fromInt.Value);
        Assert.Equal(-300f, f.Value);
        Assert.Equal(16777216f, fromPlainInt.Value);
        Assert.Equal(0.5, fromFloat.Value);
        Assert.Equal(-300.0, fromShortD.Value);
        Assert.Equal(0.25, fromPlainFloat.Value);
        Assert.Equal(7, new XInt(3) + new XInt(4));
    }

    [Fact]
    public void XInt_equals_its_own_width_only()
    {
        var five = new XInt(5);
        Assert.True(five.Equals(new XInt(5)));
        Assert.True(five.Equals((object)new XInt(5)));
        Assert.True(five.Equals(5));
        Assert.True(five.Equals((object)5));
        // The object overload looks at the boxed type, not just the number: 5L, a boxed short and
        // the other scrambled kinds are refused although they also hold 5.
        Assert.False(five.Equals((object)5L));
        Assert.False(five.Equals((object)new XLong(5L)));
        Assert.False(five.Equals((object)new XShort((short)5)));
        Assert.False(five.Equals((object)(short)5));
        Assert.False(five.Equals(null));
        Assert.False(five.Equals((object)"5"));
        Assert.False(five.Equals(6));
    }

    [Fact]
    public void XLong_equals_only_another_XLong()
    {
        var five = new XLong(5L);
        Assert.True(five.Equals((object)new XLong(5L)));
        // The cast to object selects the overload and changes the answer here: a boxed long is not
        // equal, yet the typed Equals(5L) is true and CompareTo accepts the boxed long and returns
        // 0. Code that changes one of the three must not assume the others follow.
        Assert.False(five.Equals((object)5L));
        Assert.False(five.Equals((object)new XInt(5)));
        Assert.False(five.Equals(null));
        Assert.True(five.Equals(5L));
        Assert.Equal(0, five.CompareTo((object)5L));
        Assert.Equal(0, five.CompareTo((object)new XLong(5L)));
    }

    [Fact]
    public void Other_kinds_equal_their_own_kind_and_plain_type()
    {
        XByte three = (sbyte)3;
        XShort threeShort = (short)3;
        Assert.True(three.Equals((object)(sbyte)3));
        // XByte matches a boxed sbyte but not a boxed byte, even for 3, where both hold the same
        // bits.
        Assert.False(three.Equals((object)(byte)3));
        Assert.True(threeShort.Equals((object)threeShort));
        Assert.False(threeShort.Equals((object)3));
        Assert.True(new XFloat(0.5f).Equals((object)0.5f));
        Assert.False(new XFloat(0.5f).Equals((object)0.5));
        Assert.True(new XDouble(0.5).Equals((object)new XDouble(0.5)));
        Assert.False(new XDouble(0.5).Equals((object)new XFloat(0.5f)));
    }

    [Fact]
    public void NaN_equals_NaN_and_orders_below_every_number()
    {
        // The == operator on floats says NaN differs from itself, so Equals and CompareTo need a
        // rule of their own: NaN equals NaN and sorts below negative infinity. Equal values must
        // also hash alike, hence the hash check.
        var nan = new XFloat(float.NaN);
        Assert.True(nan.Equals(float.NaN));
        Assert.True(nan.Equals((object)new XFloat(float.NaN)));
        Assert.Equal(0, nan.CompareTo(float.NaN));
        Assert.Equal(-1, nan.CompareTo(1.0f));
        Assert.Equal(-1, nan.CompareTo(float.NegativeInfinity));
        Assert.Equal(1, new XFloat(float.NegativeInfinity).CompareTo(float.NaN));
        Assert.Equal(nan.GetHashCode(), new XFloat(float.NaN).GetHashCode());

        var dnan = new XDouble(double.NaN);
        Assert.True(dnan.Equals(double.NaN));
        Assert.Equal(0, dnan.CompareTo(double.NaN));
        Assert.Equal(-1, dnan.CompareTo(1.0));
    }

    [Theory]
    [InlineData(-128, 127, -255)]
    [InlineData(127, -128, 255)]
    [InlineData(5, 5, 0)]
    public void XByte_ordering_is_the_difference(sbyte a, sbyte b, int expected)
    {
        // The result is the signed difference worked out in int, so it does not wrap at 8 bits:
        // -128 - 127 = -255. The typed and object overloads have to agree.
        Assert.Equal(expected, new XByte(a).CompareTo(b));
        Assert.Equal(expected, new XByte(a).CompareTo((object)new XByte(b)));
    }

    [Fact]
    public void XShort_ordering_is_the_difference_and_the_wider_kinds_give_a_sign()
    {
        Assert.Equal(-65535, new XShort(short.MinValue).CompareTo(short.MaxValue));
        // The wider kinds return only a sign because a difference could overflow: int.MinValue -
        // int.MaxValue wraps to 1, which would put the smallest number after the largest.
        Assert.Equal(-1, new XInt(int.MinValue).CompareTo(int.MaxValue));
        Assert.Equal(1, new XInt(3).CompareTo(2));
        Assert.Equal(1, new XLong(long.MaxValue).CompareTo(long.MinValue));
        Assert.Equal(-1, new XDouble(-1.0).CompareTo(1.0));
    }

    [Fact]
    public void Comparing_with_an_object_accepts_null_and_the_own_kind_only()
    {
        var five = new XInt(5);
        // A value sorts after null, as the platform's IComparable convention has it. A boxed value
        // of another type throws instead of being converted, even when the number is equal.
        Assert.Equal(1, five.CompareTo(null));
        Assert.Equal(0, five.CompareTo((object)5));
        Assert.Equal(-1, five.CompareTo((object)new XInt(6)));
        Assert.Throws<ArgumentException>(() => five.CompareTo((object)new XLong(5L)));
        Assert.Throws<ArgumentException>(() => five.CompareTo((object)5L));
        XByte one = (sbyte)1;
        XFloat oneF = 1f;
        Assert.Throws<ArgumentException>(() => one.CompareTo((object)1));
        Assert.Throws<ArgumentException>(() => oneF.CompareTo((object)1.0));
        Assert.Equal(1, new XDouble(1.0).CompareTo(null));
    }

    [Fact]
    public void Hash_codes_follow_the_plain_value()
    {
        Assert.Equal(new XInt(123).GetHashCode(), new XInt(123).GetHashCode());
        Assert.Equal(123.GetHashCode(), new XInt(123).GetHashCode());
        Assert.Equal(new XLong(-9L).GetHashCode(), new XLong(-9L).GetHashCode());
        // 0.0 and -0.0 compare equal but differ in their sign bit, so the hash cannot come from
        // the raw bits alone.
        Assert.Equal(new XDouble(0.0).GetHashCode(), new XDouble(-0.0).GetHashCode());
        // The two ones carry separately drawn masks, yet the set must merge them, which works only
        // if Equals and GetHashCode use the unmasked number.
        var set = new HashSet<XInt> { new(1), new(1), new(2) };
        Assert.Equal(2, set.Count);
    }

    [Fact]
    public void Text_is_the_plain_values_text()
    {
        // German formatting swaps the separators, with a comma for decimals and a dot for groups,
        // so a culture dropped on the way to the plain number's ToString would show.
        var culture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("-42", new XInt(-42).ToString(CultureInfo.InvariantCulture));
        Assert.Equal("0042", new XInt(42).ToString("D4", CultureInfo.InvariantCulture));
        Assert.Equal("1,5", new XDouble(1.5).ToString(culture));
        Assert.Equal("1.234,50", new XFloat(1234.5f).ToString("N2", culture));
#pragma warning disable CA1305 // The overloads without a culture are the ones under test.
        Assert.Equal((-56).ToString(CultureInfo.CurrentCulture), new XByte(200).ToString());
        Assert.Equal(long.MinValue.ToString("X", CultureInfo.CurrentCulture), new XLong(long.MinValue).ToString("X"));
#pragma warning restore CA1305
    }

    [Fact]
    public void Whole_arrays_convert_in_both_directions_keeping_null_rows()
    {
        // One full row, one null row and one empty row: null has to stay null and empty has to
        // stay empty, so that the round trip gives back an equal array.
        int[]?[] plain = [[1, 2], null, []];
        XInt[]?[]? scrambled = XInt.ToArray(plain);
        Assert.NotNull(scrambled);
        Assert.Equal(3, scrambled.Length);
        Assert.Null(scrambled[1]);
        Assert.Empty(scrambled[2]!);
        Assert.Equal(2, scrambled[0]![1].Value);
        // Elements are built one by one, each with its own lock, rather than copied from one
        // scrambled value.
        Assert.True(scrambled[0]![0].lock_ != scrambled[0]![1].lock_);

        int[]?[]? back = XInt.ToArray(scrambled);
        Assert.Equal(plain, back);
        Assert.Null(XInt.ToArray((int[]?)null));
        Assert.Null(XLong.ToArray((XLong[]?[]?[]?)null));
    }

    [Fact]
    public void Five_levels_deep_convert()
    {
        double[][][][][] plain = [[[[[1.5, -2]]], [[[], [3]]]]];
        XDouble[]?[]?[]?[]?[]? scrambled = XDouble.ToArray(plain);
        // The indexes walk to the 3 that sits behind an empty innermost array, so a level that
        // skipped or merged empty rows would be noticed.
        Assert.Equal(3.0, scrambled![0]![1]![0]![1]![0].Value);
        Assert.Equal(plain, XDouble.ToArray(scrambled));

        sbyte[]?[]?[]? bytes = [[[1, -1]], null];
        Assert.Equal(bytes, XByte.ToArray(XByte.ToArray(bytes)));
        short[]?[]?[]?[]? shorts = [[[[7]]]];
        Assert.Equal(shorts, XShort.ToArray(XShort.ToArray(shorts)));
        float[]? floats = [float.NaN, 0.5f];
        Assert.Equal(floats, XFloat.ToArray(XFloat.ToArray(floats)));
    }

    [Fact]
    public void Converting_copies_move_ranges_between_plain_and_scrambled_arrays()
    {
        int[] plain = [1, 2, 3, 4];
        var scrambled = new XInt[5];
        // Takes plain[1] to plain[3] and writes them to slots 2 to 4. Slots 0 and 1 are never
        // written and read as the default 0.
        XInt.Arraycopy(plain, 1, scrambled, 2, 3);
        Assert.Equal(new[] { 0, 0, 2, 3, 4 }, XInt.ToArray(scrambled));

        var back = new int[3];
        XInt.Arraycopy(scrambled, 2, back, 0, 3);
        Assert.Equal(new[] { 2, 3, 4 }, back);

        var bytes = new sbyte[2];
        XByte.Arraycopy(new XByte[] { -1, 2 }, 0, bytes, 0, 2);
        Assert.Equal(new sbyte[] { -1, 2 }, bytes);
        var shorts = new XShort[1];
        XShort.Arraycopy(new short[] { 9 }, 0, shorts, 0, 1);
        Assert.Equal(9, shorts[0].Value);
        var longs = new long[1];
        XLong.Arraycopy(new XLong[] { -8L }, 0, longs, 0, 1);
        Assert.Equal(-8L, longs[0]);
    }

    /// <summary>
    /// The rows cover a negative source, a negative target, a source end of 3 + 2 = 5 past length
    /// 4, a target end of 4 + 2 = 6 past length 5, and a negative length.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1)]
    [InlineData(0, -1, 1)]
    [InlineData(3, 0, 2)]
    [InlineData(0, 4, 2)]
    [InlineData(0, 0, -1)]
    public void A_converting_copy_outside_an_array_fails_and_changes_nothing(int srcPos, int destPos, int length)
    {
        int[] plain = [1, 2, 3, 4];
        var scrambled = new XInt[5];
        Assert.ThrowsAny<ArgumentException>(() => XInt.Arraycopy(plain, srcPos, scrambled, destPos, length));
        // A null lock shows that a slot was never assigned. In the fourth row slot 4 alone would
        // still fit, so the ranges must be checked before the first element is written.
        Assert.All(scrambled, e => Assert.True(e.lock_ is null));
    }

    [Fact]
    public void XConfig_draws_64_bit_values_within_the_32_bit_range()
    {
        _ = new XConfig();
        for (int n = 0; n < 100; n++)
        {
            long l = XConfig.NextLong();
            // A long draw that stays within int range has bits 31 to 63 alike, the same property
            // the 64-bit masks are tested for above.
            Assert.InRange(l, int.MinValue, int.MaxValue);
        }
        int first = XConfig.NextInt();
        bool changed = false;
        // Stops at the first draw that differs, and fails only if the first value comes up again
        // eight times in a row.
        for (int n = 0; n < 8 && !changed; n++)
        {
            changed = XConfig.NextInt() != first;
        }
        Assert.True(changed);
    }
}
