using DuvizUrurary.Lang;

namespace DuvizUrurary.Secure;

/// <summary>
/// The random source of the masks of the scrambled numbers (<see cref="XInt"/> and kin) and of <see cref="XString"/>:
/// one generator per process, made on the first draw with the clock-seeded constructor and never replaced.
/// </summary>
/// <remarks>
/// Draws come from every thread that assigns a scrambled value. The generator itself is not safe for concurrent use
/// (its running indices could be pushed past the end of its state), so its creation and each draw are serialised by
/// one lock. The lock is held only for the draw.
/// </remarks>
public class XConfig
{
    private static readonly Lock drawLock_ = new();

    private static JRandom? random_;

    /// <summary>Does nothing: the class has no instance state.</summary>
    public XConfig()
    {
    }

    /// <summary>The next 32-bit draw of the shared generator.</summary>
    public static int NextInt()
    {
        lock (drawLock_)
        {
            random_ ??= new JRandom();
            return random_.NextInt();
        }
    }

    /// <summary>
    /// The next draw of the shared generator as a 64-bit value: a 32-bit draw widened with its sign, so its upper 32
    /// bits are all copies of bit 31.
    /// </summary>
    public static long NextLong()
    {
        lock (drawLock_)
        {
            random_ ??= new JRandom();
            return random_.NextLong();
        }
    }
}
