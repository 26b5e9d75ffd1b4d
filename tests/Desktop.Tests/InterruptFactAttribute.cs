using System.Globalization;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// A fact that opens a window and sends Ctrl+C's signal: skipped where no display can be opened, and where this
/// process ignores SIGINT (a background job of a script does), because a child inherits that and rightly keeps
/// ignoring it.
/// </summary>
public sealed class InterruptFactAttribute : FactAttribute
{
    public InterruptFactAttribute()
    {
        if (DisplayCheck.Problem() is { } reason)
        {
            Skip = reason;
        }
        else if (InterruptIgnored())
        {
            Skip = "this test run ignores SIGINT, and so would the game it starts";
        }
    }

    private static bool InterruptIgnored()
    {
        // The "SigIgn" line of /proc/self/status is a hexadecimal mask of the ignored signals, bit n-1 for signal n.
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
            {
                ulong mask = ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                return (mask & (1UL << ((int)Signal.Interrupt - 1))) != 0;
            }
        }

        return false;
    }
}
