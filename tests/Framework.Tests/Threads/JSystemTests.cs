/*
 * Pins down the array copying and property lookup of the static system class. The copy tests go
 * from a plain range copy through overlapping ranges, bad bounds and mismatched element types to
 * the typed overloads that convert between plain arrays and their X-prefixed counterparts.
 * Failures are checked by exception kind, and for converting copies also by the destination
 * staying as it was. The tests set no global state and need no particular order.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;

namespace Framework.Tests.Threads;

public class JSystemTests
{
    [Fact]
    public void ArraycopyCopiesARange()
    {
        int[] src = [1, 2, 3, 4, 5];
        int[] dst = new int[5];
        // Elements 2, 3, 4 start at source index 1 and land at indexes 2 to 4; the two leading
        // zeros show that nothing before the target range is touched.
        JSystem.Arraycopy(src, 1, dst, 2, 3);
        Assert.Equal([0, 0, 2, 3, 4], dst);
    }

    /// <summary>
    /// In the first row a naive forward loop would read back what it had just written and give 1,
    /// 1, 1, 1, 1. The second row shifts left, where a backward loop would fail in the same way.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4, new[] { 1, 1, 2, 3, 4 })]
    [InlineData(1, 0, 4, new[] { 2, 3, 4, 5, 5 })]
    public void ArraycopyWithinOneArrayCopiesAsThroughATemporary(int from, int to, int count, int[] expected)
    {
        int[] data = [1, 2, 3, 4, 5];
        JSystem.Arraycopy(data, from, data, to, count);
        Assert.Equal(expected, data);
    }

    /// <summary>
    /// Each row breaks one bound of the five-element arrays: negative source, negative target, 3 +
    /// 3 past the source end, 3 + 3 past the target end, and a negative count.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1)]
    [InlineData(0, -1, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(0, 3, 3)]
    [InlineData(0, 0, -1)]
    public void ArraycopyOutsideEitherArrayFailsWithAnArgumentError(int from, int to, int count)
    {
        var src = new byte[5];
        var dst = new byte[5];
        Assert.ThrowsAny<ArgumentException>(() => JSystem.Arraycopy(src, from, dst, to, count));
    }

    [Fact]
    public void ArraycopyBetweenUnlikeElementKindsFails()
    {
        // Even int to long, which C# widens implicitly for single values, is refused for arrays.
        Assert.ThrowsAny<ArgumentException>(() => JSystem.Arraycopy(new int[2], 0, new long[2], 0, 2));
        Assert.ThrowsAny<ArgumentException>(() => JSystem.Arraycopy(new string[2], 0, new int[2], 0, 2));
        Assert.ThrowsAny<ArgumentException>(() => JSystem.Arraycopy(new string[2], 0, new Uri[2], 0, 2));
    }

    [Fact]
    public void ArraycopyBetweenRelatedReferenceKindsCopiesStorableElements()
    {
        object[] src = ["a", "b"];
        var dst = new string[2];
        JSystem.Arraycopy(src, 0, dst, 0, 2);
        Assert.Equal(["a", "b"], dst);
        // The array types are related, so the call gets as far as the element; a boxed int cannot
        // be stored as a string, which surfaces as a cast error instead of an argument error.
        Assert.Throws<InvalidCastException>(() => JSystem.Arraycopy(new object[] { 1 }, 0, new string[1], 0, 1));
    }

    /// <summary>
    /// Every converting copy between plain and scrambled arrays binds to its typed overload: through the plain copy
    /// the element kinds would differ and the call would fail at run time.
    /// </summary>
    [Fact]
    public void ArraycopyConvertsBetweenPlainAndScrambledArraysOfEveryKind()
    {
        // Source and target offsets differ (1 and 2), so swapped offsets would show, and the
        // unused last slot of the result must stay 0.
        var xbytes = new XByte[4];
        JSystem.Arraycopy(new sbyte[] { -1, 2, 3 }, 1, xbytes, 2, 2);
        var sbytes = new sbyte[3];
        JSystem.Arraycopy(xbytes, 2, sbytes, 0, 2);
        Assert.Equal(new sbyte[] { 2, 3, 0 }, sbytes);

        var xshorts = new XShort[4];
        JSystem.Arraycopy(new short[] { -1, 300, -300 }, 1, xshorts, 2, 2);
        var shorts = new short[3];
        JSystem.Arraycopy(xshorts, 2, shorts, 0, 2);
        Assert.Equal(new short[] { 300, -300, 0 }, shorts);

        var xints = new XInt[4];
        JSystem.Arraycopy(new[] { 1, 2, int.MinValue }, 1, xints, 2, 2);
        Assert.Equal(new[] { 0, 0, 2, int.MinValue }, XInt.ToArray(xints));
        var ints = new int[3];
        JSystem.Arraycopy(xints, 2, ints, 0, 2);
        Assert.Equal(new[] { 2, int.MinValue, 0 }, ints);

        var xlongs = new XLong[4];
        JSystem.Arraycopy(new[] { 1L, long.MaxValue, -8L }, 1, xlongs, 2, 2);
        var longs = new long[3];
        JSystem.Arraycopy(xlongs, 2, longs, 0, 2);
        Assert.Equal(new[] { long.MaxValue, -8L, 0L }, longs);

        var xstrings = new XString?[4];
        JSystem.Arraycopy(new[] { "a", null, "う" }, 1, xstrings, 2, 2);
        // A null element stays null in both directions instead of becoming an empty or wrapped
        // value.
        Assert.Null(xstrings[2]);
        var strings = new string?[] { "x", "y", "z" };
        JSystem.Arraycopy(xstrings, 2, strings, 0, 2);
        Assert.Equal(new[] { null, "う", "z" }, strings);
    }

    [Fact]
    public void AConvertingArraycopyOutsideAnArrayFailsAndCopiesNothing()
    {
        var ints = new[] { 7, 7 };
        // Starting at 1, three elements would end at 4 in an array of 3. Two of them could still
        // be copied, so the untouched 7s show that bounds are checked before the first write.
        Assert.ThrowsAny<ArgumentException>(() => JSystem.Arraycopy(new XInt[] { 1, 2, 3 }, 1, ints, 0, 3));
        Assert.Equal(new[] { 7, 7 }, ints);
        var texts = new XString?[] { "k" };
        Assert.ThrowsAny<ArgumentException>(() => JSystem.Arraycopy(new[] { "a", "b" }, 0, texts, 0, 2));
        Assert.Equal("k", (string?)texts[0]);
    }

    [Theory]
    [InlineData("Platform")]
    [InlineData("microedition.platform")]
    public void PlatformPropertyIsTheDeviceModel(string key)
    {
        string? model = JSystem.GetProperty(key);
        Assert.False(string.IsNullOrEmpty(model));
    }

    [Theory]
    [InlineData("x")]
    [InlineData("MIDlet-Jar-URL")]
    [InlineData(null)]
    public void AnyOtherPropertyIsNone(string? key)
    {
        Assert.Null(JSystem.GetProperty(key));
    }
}
