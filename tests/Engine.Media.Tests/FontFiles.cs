using System.Buffers.Binary;

namespace Engine.Media.Tests;

/// <summary>Font files of the Debian packages the project installs; tests that need one skip without it.</summary>
internal static class FontFiles
{
    public const string IpaGothic = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf";
    public const string IpaPGothic = "/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf";
    public const string Misaki = "/usr/share/fonts/truetype/misaki/misaki_gothic.ttf";
    public const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"; // Latin only; fontconfig brings it

    public static byte[] Read(string path) => File.ReadAllBytes(path);

    /// <summary>
    /// A font collection made of whole font files: each font's table offsets are moved by where it lands,
    /// as collections store offsets from the start of the file.
    /// </summary>
    public static byte[] Collection(params byte[][] fonts)
    {
        int header = 12 + (4 * fonts.Length);
        var starts = new int[fonts.Length];
        int size = header;
        for (int i = 0; i < fonts.Length; i++)
        {
            starts[i] = size;
            size += (fonts[i].Length + 3) & ~3;
        }

        var ttc = new byte[size];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), (uint)fonts.Length);
        for (int i = 0; i < fonts.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12 + (4 * i)), (uint)starts[i]);
            fonts[i].CopyTo(ttc, starts[i]);
            int tables = BinaryPrimitives.ReadUInt16BigEndian(fonts[i].AsSpan(4));
            for (int t = 0; t < tables; t++)
            {
                Span<byte> offset = ttc.AsSpan(starts[i] + 12 + (16 * t) + 8, 4);
                BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)starts[i]);
            }
        }

        return ttc;
    }
}
