/*
 * Checks Graph's curve and motion helpers against fixed expected values. The Bezier tests use a
 * fixed-point parameter in which 4096 is one whole pass, and the others move a value from a start
 * to an end over a number of frames. The tests share no state, so their order does not matter.
 */
using DuvizUrurary.Types;

namespace Framework.Tests.Curves;

public class GraphTests
{
    /// <summary>
    /// With s = t / 4096, x is 200·s·(1−s) + 100·s² and y is 100·s². For 1024, s is 1/4, so 43.75
    /// and 6.25 are cut to 43 and 6. At 8192 the curve runs on past its end, because t is not
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4096, 100, 100)]
    [InlineData(2048, 75, 25)]
    [InlineData(1024, 43, 6)]
    [InlineData(8192, 0, 400)]
    public void Bezier_follows_the_quadratic_curve(int t, int x, int y)
    {
        Assert.Equal([x, y], Graph.Bezier(0, 0, 100, 0, 100, 100, t, null));
    }

    [Fact]
    public void Bezier_writes_into_a_given_array_and_truncates_toward_zero()
    {
        int[] result = [9, 9, 9];
        Assert.Same(result, Graph.Bezier(0, 0, -100, 0, -100, -100, 1024, result));
        // x = -(2·1024·3072·100 + 1024²·100) / 2^24 = -43.75, y = -6.25.
        Assert.Equal([-43, -6, 9], result);
    }

    [Fact]
    public void BezierF_agrees_with_the_integer_curve()
    {
        float[] mid = Graph.BezierF(0f, 0f, 100f, 0f, 100f, 100f, 2048, null);
        Assert.Equal(75f, mid[0]);
        Assert.Equal(25f, mid[1]);
        float[] given = new float[2];
        Assert.Same(given, Graph.BezierF(10f, 20f, 10f, 20f, 10f, 20f, 777, given));
        Assert.Equal(10f, given[0], 4);
        Assert.Equal(20f, given[1], 4);
    }

    [Fact]
    public void Lerp_shrinks_its_steps_and_stops_one_share_short()
    {
        // Length 4 splits the way into 4+3+2+1 = 10 shares of 10. Frames 1 to 3 add 40, 30 and 20,
        // and the last share is left out, so the value rests at 90.
        int[] values = Enumerable.Range(0, 7).Select(f => Graph.Lerp(0, 100, 4, f)).ToArray();
        Assert.Equal([0, 40, 70, 90, 90, 90, 90], values);
        Assert.Equal(100, Graph.Lerp(100, 0, 4, 0));
        Assert.Equal(10, Graph.Lerp(100, 0, 4, 9));
        Assert.Equal(5, Graph.Lerp(5, 50, 0, 3));
        Assert.Equal(5, Graph.Lerp(5, 50, 4, -2));
    }

    /// <summary>
    /// Edging 0 is linear, and a frame before 0 gives the start. Length 0 gives the end value,
    /// unlike Lerp, which gives the start.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 10, 5, 0, 50)]
    [InlineData(0, 100, 10, 10, 80, 100)]
    [InlineData(0, 100, 10, -1, 80, 0)]
    [InlineData(255, 0, 0, 0, 80, 0)]
    [InlineData(0, 100, 10, 5, 100, 81)]
    [InlineData(0, 100, 10, 5, -100, 18)]
    [InlineData(0, 100, 10, 9, 200, 100)]
    [InlineData(100, 0, 10, 9, 200, 0)]
    public void Easing_bends_the_linear_move(int v0, int v1, int length, int frame, int edging, int expected)
    {
        Assert.Equal(expected, Graph.Easing(v0, v1, length, frame, edging));
    }

    [Fact]
    public void A_decreasing_move_stays_between_its_ends()
    {
        for (int edging = -300; edging <= 300; edging += 50)
        {
            for (int frame = -2; frame <= 22; frame++)
            {
                int v = Graph.Easing(200, 50, 20, frame, edging);
                Assert.InRange(v, 50, 200);
                float f = Graph.Easing(200f, 50f, 20f, frame, edging);
                Assert.InRange(f, 50f, 200f);
            }
        }
    }

    [Fact]
    public void The_long_form_is_exact_at_its_ends_and_close_between()
    {
        // Near 2^40 a float can only step by 131072, so the added 3 survives only if the ends are
        // returned without passing through float.
        long start = (1L << 40) + 3;
        long end = (1L << 40) + 1_000_003;
        Assert.Equal(start, Graph.Easing(start, end, 10L, 0L, 50));
        Assert.Equal(end, Graph.Easing(start, end, 10L, 10L, 50));
        Assert.Equal(start, Graph.Easing(start, end, 10L, -5L, 50));
        long mid = Graph.Easing(start, end, 10L, 5L, 0);
        Assert.InRange(mid, start, end);
        Assert.InRange((double)mid, start + 500_000 - 1e6, start + 500_000 + 1e6);
    }
}
