using DuvizUrurary.App;

namespace Game.Tests.Support;

/// <summary>
/// What a piece of code did to the canvas's keys, read from the focus keypad around it: keys clicked, keys pressed
/// down (with a pulse or without) and keys brought up. Main thread only.
/// </summary>
internal static class KeyLog
{
    /// <summary>Runs <paramref name="act"/> and names what it did, e.g. "click 0x100000, down+ 0x10000, up 0x1".</summary>
    public static string Of(Action act)
    {
        Keypad k = Canvas.GetInstance().GetFocusKeypad();
        int heldBefore = k.keyStateWork_;
        k.keyEventState_ = 0;
        k.keyPulseInvalid_ = -1;
        act();
        var parts = new List<string>();
        int downs = k.keyStateWork_ & ~heldBefore;
        int clicks = k.keyEventState_ & ~downs;
        int ups = heldBefore & ~k.keyStateWork_;
        foreach (int bit in Bits(clicks))
        {
            parts.Add($"click 0x{bit:X}");
        }
        foreach (int bit in Bits(downs))
        {
            parts.Add(((k.keyPulseInvalid_ & bit) == 0 ? "down+" : "down") + $" 0x{bit:X}");
        }
        foreach (int bit in Bits(ups))
        {
            parts.Add($"up 0x{bit:X}");
        }
        k.keyPulseInvalid_ = 0;
        return string.Join(", ", parts);
    }

    /// <summary>Lets every key go, so that the next record starts with none held.</summary>
    public static void Release()
    {
        Keypad k = Canvas.GetInstance().GetFocusKeypad();
        k.keyStateWork_ = 0;
        k.keyEventState_ = 0;
    }

    private static IEnumerable<int> Bits(int mask)
    {
        for (int i = 0; i < 32; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                yield return 1 << i;
            }
        }
    }
}
