using System.Text;

namespace DuvizUrurary.Lang;

/// <summary>
/// Looks up the platform text encodings by name for the class layer. Besides the encodings every .NET runtime
/// knows (UTF-8, UTF-16, UTF-32, ASCII, Latin-1) the Windows code pages are made available once, so names such as
/// "EUC-JP" or "windows-1252" resolve too. An unknown name fails with the platform's <see cref="ArgumentException"/>.
/// </summary>
internal static class TextEncodings
{
    static TextEncodings()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    /// <summary>The encoding named <paramref name="name"/>; decoders replace invalid input by U+FFFD.</summary>
    public static Encoding Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The UTF-8 instance used everywhere in the class layer: no byte-order mark from GetBytes, U+FFFD for
        // every invalid sequence.
        if (string.Equals(name, "UTF-8", StringComparison.OrdinalIgnoreCase))
        {
            return Encoding.UTF8;
        }
        return Encoding.GetEncoding(name);
    }

    /// <summary>Whether <paramref name="name"/> selects the class layer's own Shift_JIS decoder.</summary>
    public static bool IsShiftJis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return string.Equals(name, "Shift_JIS", StringComparison.OrdinalIgnoreCase);
    }
}
