using DuvizUrurary.Secure;

namespace DuvizUrurary.Lang;

public static partial class StringEx
{
    /// <summary>The number of UTF-16 code units of a scrambled text, read without unmasking it.</summary>
    /// <remarks>
    /// Taken as <c>in</c> so that a bare null argument still selects the string overload: the two text types convert
    /// into each other, and the by-value parameter wins the tie.
    /// </remarks>
    public static int Length(in XString str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return str.Length;
    }
}
