namespace DuvizUrurary.Secure;

/// <summary>
/// Fixed settings of the values kept scrambled in memory.
/// </summary>
public static class ScrambleSettings
{
    /// <summary>
    /// Low bits forced on in every mask drawn by a scrambled value: the Secure family (<see cref="SecureNumber"/> and
    /// its kinds), the scrambled numbers (<see cref="XInt"/> and kin) and <see cref="XString"/> all use this one
    /// pattern. It makes every mask non-zero even in the low 8 bits that the narrowest kinds use, so a plain value
    /// never lies in memory unchanged.
    /// </summary>
    /// <remarks>
    /// Any non-zero pattern within the lowest byte serves. Stored data never depends on it: serialised forms are
    /// always the plain values, and every value keeps the mask it was stored under.
    /// </remarks>
    public const int MaskBits = 0x5A;
}
