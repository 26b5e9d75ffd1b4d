using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Threads;

public class JSystemTests
{
    [Fact]
    public void ArraycopyCopiesARange()
    {
        int[] src = [1, 2, 3, 4, 5];
        int[] dst = new int[5];
        JSystem.Arraycopy(src, 1, dst, 2, 3);
        Assert.Equal([0, 0, 2, 3, 4], dst);
    }

    [Theory]
    [InlineData(0, 1, 4, new[] { 1, 1, 2, 3, 4 })]
    [InlineData(1, 0, 4, new[] { 2, 3, 4, 5, 5 })]
    public void ArraycopyWithinOneArrayCopiesAsThroughATemporary(int from, int to, int count, int[] expected)
    {
        int[] data = [1, 2, 3, 4, 5];
        JSystem.Arraycopy(data, from, data, to, count);
        Assert.Equal(expected, data);
    }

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
        Assert.Throws<InvalidCastException>(() => JSystem.Arraycopy(new object[] { 1 }, 0, new string[1], 0, 1));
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

[Collection(FrameworkGlobals.Name)]
public class JSystemClockTests : FrameworkStateTest
{
    [Fact]
    public void CurrentTimeMillisIsTheUtcClockUnlessReplaced()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long now = JSystem.CurrentTimeMillis();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.InRange(now, before, after);

        JSystem.SetClock(() => 1234);
        Assert.Equal(1234, JSystem.CurrentTimeMillis());
        JSystem.SetClock(null);
        Assert.InRange(JSystem.CurrentTimeMillis(), before, long.MaxValue);
    }
}
