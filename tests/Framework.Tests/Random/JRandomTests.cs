/*
 * Tests of JRandom, a generator that draws by one of several algorithms picked by the static
 * JRandom.Logic. They compare its sequences with the platform's Random, with fixed numbers, or
 * with a second instance on the same seed. Logic and the flag fix_ are shared by all instances,
 * and the tests set them without putting them back; tests that set neither count on the default
 * being in force when they start.
 */
using DuvizUrurary.Lang;
using Framework.Tests.Support;

// "Randoms": a namespace named Random here would hide the platform's Random class in every test namespace.
namespace Framework.Tests.Randoms;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps a change of the static
/// settings from reaching a test that is running at the same time.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public class JRandomTests : FrameworkStateTest
{
    /// <summary>
    /// Draws advance the instance, so a second call on it continues the sequence; only a new
    /// instance or SetSeed starts again.
    /// </summary>
    private static int[] Draw(JRandom random, int count)
    {
        var values = new int[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = random.NextInt();
        }
        return values;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(42)]
    [InlineData(20240601)]
    [InlineData(161803398)]
    [InlineData(161803399)]
    [InlineData(int.MaxValue)]
    [InlineData(-int.MaxValue)]
    [InlineData(int.MinValue)]
    public void TheDefaultLogicRepeatsThePlatformsSeededSequence(int seed)
    {
        // A seeded System.Random keeps its sequence stable, so it can serve as the reference. The
        // seeds include int.MinValue, whose magnitude does not fit in an int.
        var oracle = new System.Random(seed);
        var random = new JRandom(seed);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(oracle.Next(), random.NextInt());
        }
    }

    [Theory]
    [InlineData(JRandom.Logics.Default)]
    [InlineData(JRandom.Logics.Engine2018)]
    [InlineData(JRandom.Logics.Xorshift128)]
    public void OneSeedGivesOneSequenceAndBitsAbove31AreIgnored(JRandom.Logics logic)
    {
        JRandom.Logic = logic;
        int[] first = Draw(new JRandom(987654321L), 200);
        Assert.Equal(first, Draw(new JRandom(987654321L), 200));
        // Adding 5L << 32 sets bits 32 and 34 and leaves the low 32 bits as they were, so the
        // sequence must not change.
        Assert.Equal(first, Draw(new JRandom(987654321L + (5L << 32)), 200));
        Assert.NotEqual(first, Draw(new JRandom(987654322L), 200));
    }

    [Theory]
    [InlineData(JRandom.Logics.Default)]
    [InlineData(JRandom.Logics.Engine2018)]
    public void TheLowestSeedSeedsTheSubtractiveGeneratorsAsTheHighest(JRandom.Logics logic)
    {
        JRandom.Logic = logic;
        // The magnitude of int.MinValue is one more than an int can hold, so it is taken as
        // int.MaxValue. The sign is dropped too, hence the match with -int.MaxValue.
        int[] lowest = Draw(new JRandom(int.MinValue), 100);
        Assert.Equal(lowest, Draw(new JRandom(int.MaxValue), 100));
        Assert.Equal(lowest, Draw(new JRandom(-int.MaxValue), 100));
    }

    [Fact]
    public void Engine2018DiffersFromTheDefaultForOneSeed()
    {
        var random = new JRandom(7);
        int[] byDefault = Draw(random, 50);
        JRandom.Logic = JRandom.Logics.Engine2018;
        // The instance was built and used under the default logic. Seeding it again makes both
        // sequences start from seed 7.
        random.SetSeed(7);
        int[] by2018 = Draw(random, 50);
        Assert.NotEqual(byDefault, by2018);
        Assert.All(by2018, v => Assert.InRange(v, 0, int.MaxValue - 1));
    }

    [Fact]
    public void Xorshift128StartsFromTheClassicWords()
    {
        var generator = new JRandom.Xorshift128(0);
        Assert.Equal((0u, 362436069u, 521288629u, 88675123u), generator.State);
        // In the classic step a first word of 0 adds nothing, so the first draw is the last word
        // xor itself shifted right by 19: 88675123 ^ 169 = 88675226. Draws use all 32 bits and so
        // can be negative.
        Assert.Equal([88675226, -1027908693, 1291460570], new[] { generator.Next(), generator.Next(), generator.Next() });

        JRandom.Logic = JRandom.Logics.Xorshift128;
        Assert.Equal([88675226, -1027908693, 1291460570], Draw(new JRandom(0), 3));
    }

    [Fact]
    public void Xorshift128IgnoresTheSignBitOfItsSeed()
    {
        var plain = new JRandom.Xorshift128(12345);
        // Setting bit 31 turns 12345 into -2147471303 while the low 31 bits stay the same.
        var signed = new JRandom.Xorshift128(12345 | int.MinValue);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(plain.Next(), signed.Next());
        }
    }

    [Fact]
    public void Xorshift128RefusesAnAllZeroStateAndKeepsItsWords()
    {
        var generator = new JRandom.Xorshift128(99);
        var before = generator.State;
        // From four zero words xorshift could only produce zeros. The refusal has to come before
        // any word is overwritten, as the unchanged state shows; a single nonzero word is enough
        // to be accepted.
        Assert.Throws<ArgumentException>(() => generator.SetSeed(0u, 0u, 0u, 0u));
        Assert.Equal(before, generator.State);
        generator.SetSeed(1u, 0u, 0u, 0u);
        Assert.Equal((1u, 0u, 0u, 0u), generator.State);
    }

    [Fact]
    public void WithTheFixFlagEverySeedIsZero()
    {
        // Drawn before the flag is set, so it is the genuine sequence of seed 0.
        int[] zero = Draw(new JRandom(0), 100);
        JRandom.fix_ = true;
        Assert.Equal(zero, Draw(new JRandom(12345), 100));
        Assert.Equal(zero, Draw(new JRandom(999), 100));
        Assert.Equal(zero, Draw(new JRandom(), 100));
        var reseeded = new JRandom(5);
        // Moves the instance off its start, so that SetSeed has to restart it as well as replace
        // the seed.
        reseeded.NextInt();
        reseeded.SetSeed(777);
        Assert.Equal(zero, Draw(reseeded, 100));
    }

    [Fact]
    public void SwitchingLogicContinuesEachGeneratorAndSetSeedRestartsAll()
    {
        int[] defaults = Draw(new JRandom(3), 4);
        JRandom.Logic = JRandom.Logics.Xorshift128;
        int[] xors = Draw(new JRandom(3), 4);

        // Built while Xorshift128 is selected, yet it must give the default sequence next: seeding
        // prepares the generators of both logics, not just the selected one.
        var random = new JRandom(3);
        JRandom.Logic = JRandom.Logics.Default;
        Assert.Equal(defaults[0], random.NextInt());
        JRandom.Logic = JRandom.Logics.Xorshift128;
        Assert.Equal(xors[0], random.NextInt());
        Assert.Equal(xors[1], random.NextInt());
        JRandom.Logic = JRandom.Logics.Default;
        // The default generator goes on with its second value; the two xorshift draws in between
        // did not advance it.
        Assert.Equal(defaults[1], random.NextInt());

        // Called under the default logic, it must restart the xorshift generator too, which the
        // last assertion checks.
        random.SetSeed(3);
        Assert.Equal(defaults[0], random.NextInt());
        JRandom.Logic = JRandom.Logics.Xorshift128;
        Assert.Equal(xors[0], random.NextInt());
    }

    [Theory]
    [InlineData(JRandom.Logics.Default)]
    [InlineData(JRandom.Logics.Engine2018)]
    [InlineData(JRandom.Logics.Xorshift128)]
    public void NextIntOfNIsTheTruncatedRemainderOfTheRawValue(JRandom.Logics logic)
    {
        JRandom.Logic = logic;
        // Two instances on one seed advance in step. NextInt(n) must use exactly one raw draw for
        // each n, even where the result is sure to be 0, or the later comparisons would drift
        // apart.
        var raw = new JRandom(31337);
        var reduced = new JRandom(31337);
        bool negative = false;
        for (int i = 0; i < 2000; i++)
        {
            int r = raw.NextInt();
            int n = (i % 4) switch { 0 => 0, 1 => -1, 2 => 1, _ => 10 };
            int v = reduced.NextInt(n);
            switch (n)
            {
                case 0:
                    Assert.Equal(r, v);
                    break;
                case -1:
                case 1:
                    Assert.Equal(0, v);
                    break;
                default:
                    // A raw value of -27 gives -1 * (27 % 10) = -7. The widening to long is needed
                    // because Math.Abs throws for int.MinValue.
                    Assert.Equal(Math.Sign(r) * (Math.Abs((long)r) % 10), v);
                    negative |= v < 0;
                    break;
            }
        }
        // Only xorshift draws negatives, and its reductions keep their sign.
        Assert.Equal(logic == JRandom.Logics.Xorshift128, negative);
    }

    [Fact]
    public void NextLongStaysInThe32BitRange()
    {
        // Xorshift128 is chosen because it draws negative values, so both halves of the range are
        // exercised.
        JRandom.Logic = JRandom.Logics.Xorshift128;
        var random = new JRandom(8);
        var twin = new JRandom(8);
        for (int i = 0; i < 500; i++)
        {
            long v = random.NextLong();
            Assert.InRange(v, int.MinValue, int.MaxValue);
            // NextLong must take a single draw and widen it with its sign, so the twin stays in
            // step.
            Assert.Equal(twin.NextInt(), v);
        }
    }
}
