/*
 * Pins the battle random number generator of AppData to known draws, so that a change in its
 * arithmetic or state fails a test. The generator keeps its state in static fields, so the
 * constructor and Dispose both reset it and each test starts from the first draw. Within a test
 * the order of calls matters, because a battle draw moves the sequence on.
 */
using Game.Battle;
using Game.Tests.Support;

namespace Game.Tests.Economy;

[Collection(GameGlobals.Name)]
public sealed class RandomTests : IDisposable
{
    public RandomTests() => AppData.Random4battle_init();

    public void Dispose() => AppData.Random4battle_init();

    [Fact]
    public void The_battle_sequence_starts_with_its_known_draws()
    {
        Assert.Equal(1286608618, AppData.Random4battle(0));
        Assert.Equal([9, 2, 2, 0, 8, 0, 9, 9, 6, 5], AppData._random);
        Assert.Equal((1, 11), (AppData._hugou, AppData._randoAddIndex));
        Assert.Equal(1404112933, AppData.Random4battle(0));
        Assert.Equal([0, 9, 4, 8, 4, 4, 4, 8, 6, 1], AppData._random);
        Assert.Equal((0, 22), (AppData._hugou, AppData._randoAddIndex));
        Assert.Equal(1684448490, AppData.Random4battle(0));
    }

    [Fact]
    public void The_combatant_form_starts_the_sum_at_its_character_index()
    {
        Assert.Equal(1286608618 + 7, AppData.Random4battle(0, new Human { characterIndex_ = 7 }));
        // Without this reset the next call would take the second draw; with it the sum is
        // 1286608625 again, and % 1000 leaves 625.
        AppData.Random4battle_init();
        Assert.Equal((1286608618 + 7) % 1000, AppData.Random4battle(1000, new Human { characterIndex_ = 7 }));
    }

    [Fact]
    public void Minus_one_gives_zero_and_moves_the_sequence()
    {
        Assert.Equal(0, AppData.Random(-1));
        Assert.Equal(0, AppData.Random4battle(-1));
        Assert.Equal(11, AppData._randoAddIndex);
        Assert.Equal(0, AppData.Random4battle2(-1));
        // This is the third known draw: the two battle calls with -1 each moved the sequence one
        // step, and Random(-1) moved it none.
        Assert.Equal(1684448490, AppData.Random4battle(0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(100)]
    public void Draws_stay_in_their_ranges(int n)
    {
        bool negative = false;
        for (int i = 0; i < 500; i++)
        {
            int a = AppData.Random4battle(n);
            Assert.InRange(a, 0, n - 1);
            int b = AppData.Random4battle2(n);
            Assert.InRange(b, -(n - 1), n - 1);
            negative |= b < 0;
            Assert.InRange(AppData.Random(n), 0, n - 1);
        }
        // For n = 1 the signed range holds only 0, so a negative draw is demanded only of the
        // larger bounds.
        Assert.True(n == 1 || negative, "the signed draw never went below 0");
    }

    [Fact]
    public void A_sum_of_the_smallest_int_counts_as_the_largest()
    {
        // The index wraps to 860875030; adding the first draw gives 2147483648, which overflows to
        // int.MinValue, a value with no positive int counterpart.
        var h = new Human { characterIndex_ = unchecked(int.MinValue - 1286608618) };
        Assert.Equal(int.MaxValue, AppData.Random4battle(0, h));
        AppData.Random4battle_init();
        Assert.Equal(int.MaxValue % 10, AppData.Random4battle(10, h));
    }
}
