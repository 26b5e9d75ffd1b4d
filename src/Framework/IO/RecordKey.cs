namespace DuvizUrurary.IO;

/// <summary>
/// The key that guards record files and the scrambled packaged archives: one 32-bit code whose four bytes, lowest
/// first, are the scramble key. The game state makes it the scrambler's current key at start (<see cref="Use"/>);
/// the record writer and reader and the asset reader then use the current key, and the packaging tool scrambles
/// with the same <see cref="GetBytes()"/>, so all of them agree.
/// </summary>
public static class RecordKey
{
    /// <summary>The code used unless the game sets another.</summary>
    public const int DEFAULT_CODE = unchecked((int)0xA5C3_5E96);

    private static volatile int code_ = DEFAULT_CODE;

    /// <summary>The record-file key code; process-wide, set at start before any record is read or written.</summary>
    public static int Code
    {
        get => code_;
        set => code_ = value;
    }

    /// <summary>The four bytes of <paramref name="code"/>, lowest first.</summary>
    public static byte[] GetBytes(int code) =>
        [(byte)code, (byte)(code >> 8), (byte)(code >> 16), (byte)(code >> 24)];

    /// <summary>The four bytes of <see cref="Code"/>, lowest first, as a new array.</summary>
    public static byte[] GetBytes() => GetBytes(code_);

    /// <summary>Makes the record-file key the scrambler's current key (and empties its key stack).</summary>
    public static void Use() => Encrypter.SetEncryptionKey(GetBytes());

    internal static void ResetForTests() => code_ = DEFAULT_CODE;
}
