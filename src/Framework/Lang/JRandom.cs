namespace DuvizUrurary.Lang;

/// <summary>
/// The framework's seeded pseudo-random generator in the manner of a phone runtime's random class. Each instance
/// carries three generators seeded alike; the process-wide <see cref="Logic"/> picks the one every draw comes from,
/// and only that one advances.
/// </summary>
/// <remarks>
/// No locking: a generator shared between threads interleaves their draws on one state, which is harmless for the
/// masks and choices it feeds.
/// </remarks>
public class JRandom
{
    /// <summary>Which generator the draws come from.</summary>
    public enum Logics
    {
        /// <summary>The subtractive generator; for one seed it repeats the platform's seeded random sequence.</summary>
        Default = 0,

        /// <summary>The subtractive generator with its second index started at 31.</summary>
        Engine2018 = 1,

        /// <summary>Marsaglia's xorshift128; its draws cover the whole 32-bit range, negatives included.</summary>
        Xorshift128 = 2,
    }

    /// <summary>
    /// While set, every seed given to a constructor or to <see cref="SetSeed"/> is replaced with 0, so that an input
    /// replay draws the numbers of its recording. Set by the application shell at start-up; nothing clears it.
    /// </summary>
    public static volatile bool fix_;

    private static volatile Logics logic_ = Logics.Default;

    private SubtractiveRandom random_;
    private Random2018 random2018_;
    private Xorshift128 randomXor_;

    /// <summary>Seeded with the device clock's milliseconds.</summary>
    public JRandom()
        : this(JSystem.CurrentTimeMillis())
    {
    }

    /// <summary>Seeded with the low 32 bits of <paramref name="seed"/> (0 while <see cref="fix_"/> is set).</summary>
    public JRandom(long seed)
    {
        int s = SeedOf(seed);
        random_ = new SubtractiveRandom(s);
        random2018_ = new Random2018(s);
        randomXor_ = new Xorshift128(s);
    }

    /// <summary>The process-wide choice of generator, read at every draw.</summary>
    public static Logics Logic
    {
        get => logic_;
        set => logic_ = value;
    }

    /// <summary>Replaces all three generators with new ones seeded from <paramref name="seed"/>; the old sequences are dropped.</summary>
    public void SetSeed(long seed)
    {
        int s = SeedOf(seed);
        random_ = new SubtractiveRandom(s);
        random2018_ = new Random2018(s);
        randomXor_ = new Xorshift128(s);
    }

    /// <summary>The next raw value of the selected generator.</summary>
    public int NextInt() => logic_ switch
    {
        Logics.Xorshift128 => randomXor_.Next(),
        Logics.Engine2018 => random2018_.Next(),
        _ => random_.Next(),
    };

    /// <summary>
    /// The next raw value reduced by <paramref name="n"/>: the truncated remainder, with the sign of the raw value and
    /// no rejection step. 0 gives the raw value back; -1 gives 0. A test generator may answer from a script instead.
    /// </summary>
    public virtual int NextInt(int n)
    {
        int r = NextInt();
        return n switch
        {
            0 => r,
            // int.MinValue % -1 overflows on the platform although the remainder is 0.
            -1 => 0,
            _ => r % n,
        };
    }

    /// <summary><see cref="NextInt()"/> widened with its sign: never beyond the 32-bit range.</summary>
    public long NextLong() => NextInt();

    private static int SeedOf(long seed) => fix_ ? 0 : unchecked((int)seed);

    /// <summary>
    /// Knuth's subtractive generator in the form of the well-known ran3: 55 words of state, two running indices,
    /// all arithmetic in wrapping 32-bit integers.
    /// </summary>
    public class SubtractiveRandom
    {
        private const int MBIG = int.MaxValue;
        private const int MSEED = 161803398;

        // Entry 0 is never used: the indices run from 1 to 55.
        private readonly int[] state_ = new int[56];
        private int first_;
        private int second_;

        public SubtractiveRandom(int seed)
        {
            Seed(seed);
        }

        /// <summary>The second index, which <see cref="Random2018"/> moves after seeding.</summary>
        protected int SecondIndex
        {
            get => second_;
            set => second_ = value;
        }

        /// <summary>The next value, from 0 to 2147483646.</summary>
        public int Next()
        {
            if (++first_ >= 56)
            {
                first_ = 1;
            }
            if (++second_ >= 56)
            {
                second_ = 1;
            }
            int r = unchecked(state_[first_] - state_[second_]);
            if (r == MBIG)
            {
                r--;
            }
            else if (r < 0)
            {
                r = unchecked(r + MBIG);
            }
            state_[first_] = r;
            return r;
        }

        private void Seed(int seed)
        {
            unchecked
            {
                int a = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
                int mj = MSEED - a;
                state_[55] = mj;
                int mk = 1;
                for (int i = 1; i < 55; i++)
                {
                    int ii = 21 * i % 55;
                    state_[ii] = mk;
                    mk = mj - mk;
                    if (mk < 0)
                    {
                        mk += MBIG;
                    }
                    mj = state_[ii];
                }
                for (int k = 1; k < 5; k++)
                {
                    for (int i = 1; i < 56; i++)
                    {
                        state_[i] -= state_[1 + ((i + 30) % 55)];
                        if (state_[i] < 0)
                        {
                            state_[i] += MBIG;
                        }
                    }
                }
            }
            first_ = 0;
            second_ = 21;
        }
    }

    /// <summary>The subtractive generator whose second index starts at 31, so its sequence differs for one seed.</summary>
    public sealed class Random2018 : SubtractiveRandom
    {
        public Random2018(int seed)
            : base(seed)
        {
            Init();
        }

        /// <summary>Seeded with the device clock's milliseconds, as <see cref="JRandom()"/> is.</summary>
        public Random2018()
            : this(unchecked((int)JSystem.CurrentTimeMillis()))
        {
        }

        /// <summary>Moves the second index to 31.</summary>
        public void Init() => SecondIndex = 31;
    }

    /// <summary>Marsaglia's xorshift128 over four unsigned 32-bit words.</summary>
    public sealed class Xorshift128
    {
        private uint _x;
        private uint _y;
        private uint _z;
        private uint _w;

        public Xorshift128(int seed)
        {
            SetSeed(seed);
        }

        /// <summary>Seeded with the device clock's milliseconds, as <see cref="JRandom()"/> is: a clock a test fixes
        /// gives the same sequence on every run.</summary>
        public Xorshift128()
            : this(unchecked((int)JSystem.CurrentTimeMillis()))
        {
        }

        /// <summary>The first word from <paramref name="seed"/> without its sign bit; the other three fixed.</summary>
        public void SetSeed(int seed)
        {
            _x = (uint)(seed & 0x7FFFFFFF);
            _y = 362436069;
            _z = 521288629;
            _w = 88675123;
        }

        /// <summary>Stores the four words; all four zero would make the generator draw zeros forever and is refused.</summary>
        /// <exception cref="ArgumentException">All four words are zero; the state is unchanged.</exception>
        public void SetSeed(uint seedX, uint seedY, uint seedZ, uint seedW)
        {
            if ((seedX | seedY | seedZ | seedW) == 0)
            {
                throw new ArgumentException("An xorshift128 state of four zero words draws only zeros");
            }
            _x = seedX;
            _y = seedY;
            _z = seedZ;
            _w = seedW;
        }

        /// <summary>One step; the new fourth word read as a signed value.</summary>
        public int Next()
        {
            uint t = _x ^ (_x << 11);
            _x = _y;
            _y = _z;
            _z = _w;
            _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
            return unchecked((int)_w);
        }

        /// <summary>The four words, for inspection.</summary>
        internal (uint X, uint Y, uint Z, uint W) State => (_x, _y, _z, _w);
    }

    internal static void ResetForTests()
    {
        fix_ = false;
        logic_ = Logics.Default;
    }
}
