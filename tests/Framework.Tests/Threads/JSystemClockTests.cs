/*
 * Checks that the millisecond clock reads UTC until a delegate replaces it, and that setting null
 * brings the UTC reading back; the replacement is static state, so the test belongs to the shared
 * globals collection.
 */
using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Threads;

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
