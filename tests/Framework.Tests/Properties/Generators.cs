using CsCheck;

namespace Framework.Tests.Properties;

/// <summary>The values the round trips are checked over.</summary>
internal static class Generators
{
    /// <summary>
    /// A character of a well-formed text, mostly ASCII and Japanese. Never a lone surrogate, which no encoding
    /// keeps, and never U+FFFD: the framework reads a stored text as UTF-8 only when that decoding needs no
    /// replacement character, and otherwise tries Shift_JIS.
    /// </summary>
    public static readonly Gen<int> Codepoint = Gen.Frequency(
        (6, Gen.Int[0x20, 0x7E]),
        (1, Gen.Int[0x00, 0x1F]),
        (3, Gen.Int[0x3040, 0x30FF]),
        (2, Gen.Int[0x4E00, 0x9FFF]),
        (1, Gen.Int[0xA0, 0xFFFF].Where(c => c is < 0xD800 or > 0xDFFF && c != 0xFFFD)),
        (1, Gen.Int[0x10000, 0x10FFFF]));

    public static readonly Gen<string> Text = Codepoint.Array[0, 24].Select(Join);

    /// <summary>Texts that Shift_JIS can hold: ASCII, hiragana and katakana.</summary>
    public static readonly Gen<string> ShiftJisText = Gen.Frequency(
            (3, Gen.Int[0x20, 0x7E]),
            (2, Gen.Int[0x3041, 0x3093]),
            (2, Gen.Int[0x30A1, 0x30F6]))
        .Array[0, 24].Select(Join);

    public static readonly Gen<byte[]> Bytes = Gen.Byte.Array[0, 64];

    /// <summary>
    /// Byte arrays of the shapes a compressor meets: uniform noise, a few distinct values, one value repeated, and
    /// a skewed spread over the whole alphabet.
    /// </summary>
    public static readonly Gen<byte[]> CompressibleBytes = Gen.Frequency(
        (2, Gen.Byte.Array[0, 400]),
        (2, Gen.Byte[0, 3].Array[1, 400]),
        (1, Gen.Select(Gen.Byte, Gen.Int[1, 600], (b, n) => Enumerable.Repeat(b, n).ToArray())),
        (1, Gen.Int[0, 255].Select(Gen.Int[0, 255], (a, b) => (byte)(a * b / 255)).Array[256, 1000]));

    /// <summary>A position below <paramref name="length"/> (at least 1) picked by a fraction from [0, 1].</summary>
    public static int Below(double fraction, int length) => Math.Min((int)(fraction * length), length - 1);

    private static string Join(int[] codepoints) => string.Concat(codepoints.Select(char.ConvertFromUtf32));
}
