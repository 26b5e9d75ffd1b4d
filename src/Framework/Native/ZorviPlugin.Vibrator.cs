namespace DuvizUrurary.Native;

/// <summary>The device's vibration.</summary>
public static partial class ZorviPlugin
{
    /// <summary>
    /// Vibrates with the pattern of alternating off and on durations in ms; nothing off the device (the desktop has
    /// no vibration).
    /// </summary>
    public static void Vibrator(long[]? pattern)
    {
        if (pattern == null)
        {
            return;
        }
        long[] copy = (long[])pattern.Clone();
        Command(() =>
        {
            if (IsOnDevice())
            {
                Utility().CallStatic("vibrator", copy);
            }
        });
    }
}
