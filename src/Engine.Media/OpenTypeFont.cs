using System.Buffers.Binary;

namespace Engine.Media;

/// <summary>
/// The few tables of a TrueType or OpenType (CFF) font that raylib's rasteriser does not tell us: which codepoints
/// the font maps to a glyph (cmap), horizontal advances (hmtx) and vertical metrics (hhea, OS/2). A font collection
/// (.ttc) is reduced to its first font, rebuilt as a standalone file, because raylib only reads a font at offset 0.
/// Every read is bounds-checked at parse time, so a corrupt file fails here with a clear message instead of later.
/// </summary>
internal sealed class OpenTypeFont
{
    private const uint TagTrueType = 0x00010000;
    private const uint TagTrue = 0x74727565; // 'true' (old Apple TrueType)
    private const uint TagOtto = 0x4F54544F; // 'OTTO' (CFF outlines)
    private const uint TagCollection = 0x74746366; // 'ttcf'

    private readonly byte[] data;
    private readonly int hmtxOffset;
    private readonly int cmapSubtable;
    private readonly int cmapFormat;
    private readonly int cmapEnd;

    private OpenTypeFont(byte[] data, Tables tables)
    {
        this.data = data;

        TableRecord head = tables.Require("head");
        if (head.Length < 54)
        {
            throw Bad("its 'head' table is truncated");
        }

        UnitsPerEm = U16(head.Offset + 18);
        if (UnitsPerEm < 16 || UnitsPerEm > 16384)
        {
            throw Bad($"its units per em ({UnitsPerEm}) are out of range");
        }

        TableRecord hhea = tables.Require("hhea");
        if (hhea.Length < 36)
        {
            throw Bad("its 'hhea' table is truncated");
        }

        Ascender = I16(hhea.Offset + 4);
        Descender = I16(hhea.Offset + 6);
        LineGap = Math.Max(0, (int)I16(hhea.Offset + 8));
        NumberOfHMetrics = U16(hhea.Offset + 34);
        if (Ascender - Descender <= 0)
        {
            throw Bad("it has no vertical metrics (hhea ascender minus descender is not positive)");
        }

        TableRecord maxp = tables.Require("maxp");
        if (maxp.Length < 6)
        {
            throw Bad("its 'maxp' table is truncated");
        }

        GlyphCount = U16(maxp.Offset + 4);

        TableRecord hmtx = tables.Require("hmtx");
        if (NumberOfHMetrics == 0 || hmtx.Length < NumberOfHMetrics * 4)
        {
            throw Bad("its 'hmtx' table is missing advances");
        }

        hmtxOffset = hmtx.Offset;

        if (!(tables.Has("glyf") && tables.Has("loca")) && !tables.Has("CFF ") && !tables.Has("CFF2"))
        {
            throw Bad("it has no outlines (neither 'glyf' nor 'CFF ' tables)");
        }

        AverageCharWidth = 0;
        if (tables.TryGet("OS/2", out TableRecord os2) && os2.Length >= 4)
        {
            AverageCharWidth = Math.Max(0, (int)I16(os2.Offset + 2));
        }

        (cmapSubtable, cmapFormat, cmapEnd) = ChooseCmap(tables.Require("cmap"));
    }

    /// <summary>The font as a standalone file (for a collection: its first font), ready for raylib.</summary>
    public byte[] Data => data;

    public int UnitsPerEm { get; }

    /// <summary>hhea ascender in font units (above the baseline, positive).</summary>
    public int Ascender { get; }

    /// <summary>hhea descender in font units (below the baseline, negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public int NumberOfHMetrics { get; }

    public int GlyphCount { get; }

    /// <summary>OS/2 average advance in font units, 0 when the font does not say.</summary>
    public int AverageCharWidth { get; }

    public string Name { get; private init; } = "";

    /// <summary>Parses font file bytes; raises <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static OpenTypeFont Parse(string name, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            if (file.Length < 12)
            {
                throw new InvalidDataException(file.Length == 0 ? "the file is empty" : "the file is too short");
            }

            uint version = BinaryPrimitives.ReadUInt32BigEndian(file);
            byte[] sfnt = version switch
            {
                TagTrueType or TagTrue or TagOtto => file,
                TagCollection => ExtractFirstFont(file),
                _ => throw new InvalidDataException(
                    $"it is not a TrueType or OpenType file (starts with {Hex(file.AsSpan(0, 4))})"),
            };

            var tables = Tables.Read(sfnt);
            return new OpenTypeFont(sfnt, tables) { Name = name };
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"font '{name}' cannot be used: {e.Message}", e);
        }
    }

    /// <summary>Glyph index for a codepoint, 0 when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF)
        {
            return 0;
        }

        int glyph = cmapFormat switch
        {
            0 => Format0(codepoint),
            4 => Format4(codepoint),
            6 => Format6(codepoint),
            12 => Format12Or13(codepoint, constant: false),
            13 => Format12Or13(codepoint, constant: true),
            _ => 0,
        };
        return glyph < GlyphCount ? glyph : 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceUnits(int glyph)
    {
        int i = Math.Min(glyph, NumberOfHMetrics - 1);
        return U16(hmtxOffset + (i * 4));
    }

    /// <summary>
    /// Font units to pixels at a pixel size, exactly as raylib (stb_truetype) scales: the pixel size is the height
    /// from hhea descender to ascender.
    /// </summary>
    public float Scale(int pixelSize) => pixelSize / (float)(Ascender - Descender);

    /// <summary>Advance in whole pixels, truncated in single precision the way raylib computes its advanceX.</summary>
    public int AdvancePixels(int glyph, int pixelSize) => (int)(AdvanceUnits(glyph) * Scale(pixelSize));

    // The cmap subtable is chosen as stb_truetype chooses it (the last Unicode one in the list), so that
    // HasGlyph answers for exactly the glyphs raylib will rasterise; subtables of formats it cannot read are skipped.
    private (int Offset, int Format, int End) ChooseCmap(TableRecord cmap)
    {
        if (cmap.Length < 4)
        {
            throw Bad("its 'cmap' table is truncated");
        }

        int count = U16(cmap.Offset + 2);
        if (4 + (count * 8) > cmap.Length)
        {
            throw Bad("its 'cmap' table is truncated");
        }

        (int Offset, int Format, int End) chosen = (0, -1, 0);
        for (int i = 0; i < count; i++)
        {
            int record = cmap.Offset + 4 + (i * 8);
            int platform = U16(record);
            int encoding = U16(record + 2);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            long sub = cmap.Offset + (long)U32(record + 4);
            if (sub + 2 > cmap.Offset + cmap.Length)
            {
                continue;
            }

            int format = U16((int)sub);
            int? length = SubtableLength((int)sub, format, cmap.Offset + cmap.Length);
            if (length is { } len)
            {
                chosen = ((int)sub, format, (int)sub + len);
            }
        }

        if (chosen.Format < 0)
        {
            throw Bad("its 'cmap' table has no Unicode mapping that can be read");
        }

        return chosen;
    }

    // The length of a readable subtable that lies inside the cmap table, or null.
    private int? SubtableLength(int sub, int format, int tableEnd)
    {
        int room = tableEnd - sub;
        switch (format)
        {
            case 0:
                return room >= 262 ? 262 : null;
            case 4:
            {
                if (room < 14)
                {
                    return null;
                }

                int length = U16(sub + 2);
                int segCount = U16(sub + 6) / 2;

                // Some fonts write a wrong 16-bit length for large subtables; trust the arrays and the table end.
                int needed = 16 + (segCount * 8);
                return segCount > 0 && needed <= room ? Math.Min(Math.Max(length, needed), room) : null;
            }

            case 6:
            {
                if (room < 10)
                {
                    return null;
                }

                int needed = 10 + (U16(sub + 8) * 2);
                return needed <= room ? needed : null;
            }

            case 12:
            case 13:
            {
                if (room < 16)
                {
                    return null;
                }

                long needed = 16 + ((long)U32(sub + 12) * 12);
                return needed <= room ? (int)needed : null;
            }

            default:
                return null;
        }
    }

    private int Format0(int cp) => cp < 256 ? data[cmapSubtable + 6 + cp] : 0;

    private int Format6(int cp)
    {
        int first = U16(cmapSubtable + 6);
        int count = U16(cmapSubtable + 8);
        int i = cp - first;
        return i >= 0 && i < count ? U16(cmapSubtable + 10 + (i * 2)) : 0;
    }

    private int Format4(int cp)
    {
        if (cp > 0xFFFF)
        {
            return 0;
        }

        int segCount = U16(cmapSubtable + 6) / 2;
        int ends = cmapSubtable + 14;
        int starts = ends + (segCount * 2) + 2;
        int deltas = starts + (segCount * 2);
        int rangeOffsets = deltas + (segCount * 2);

        // The first segment whose end is at or after the codepoint.
        int lo = 0;
        int hi = segCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (U16(ends + (mid * 2)) < cp)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        if (U16(ends + (lo * 2)) < cp)
        {
            return 0;
        }

        int start = U16(starts + (lo * 2));
        if (cp < start)
        {
            return 0;
        }

        int delta = U16(deltas + (lo * 2));
        int rangeAt = rangeOffsets + (lo * 2);
        int range = U16(rangeAt);
        if (range == 0)
        {
            return (cp + delta) & 0xFFFF;
        }

        int at = rangeAt + range + ((cp - start) * 2);
        if (at < cmapSubtable || at + 2 > cmapEnd)
        {
            return 0;
        }

        int glyph = U16(at);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12Or13(int cp, bool constant)
    {
        int groups = (int)U32(cmapSubtable + 12);
        int first = cmapSubtable + 16;
        int lo = 0;
        int hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int g = first + (mid * 12);
            uint start = U32(g);
            uint end = U32(g + 4);
            if (cp < start)
            {
                hi = mid - 1;
            }
            else if (cp > end)
            {
                lo = mid + 1;
            }
            else
            {
                uint glyph = U32(g + 8) + (constant ? 0 : (uint)cp - start);
                return glyph > int.MaxValue ? 0 : (int)glyph;
            }
        }

        return 0;
    }

    // A collection holds several fonts sharing tables; raylib only reads a font at offset 0, so the first font's
    // tables are copied into a file of their own with a fresh table directory.
    private static byte[] ExtractFirstFont(byte[] file)
    {
        if (file.Length < 16)
        {
            throw new InvalidDataException("the font collection header is truncated");
        }

        uint fonts = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
        if (fonts == 0)
        {
            throw new InvalidDataException("the font collection holds no font");
        }

        uint first = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12));
        if (first > file.Length - 12)
        {
            throw new InvalidDataException("the font collection's first font lies outside the file");
        }

        var source = Tables.Read(file, (int)first);
        int count = source.Records.Length;
        long size = 12 + (16L * count);
        foreach (TableRecord t in source.Records)
        {
            size += (t.Length + 3) & ~3L;
        }

        if (size > Array.MaxLength)
        {
            throw new InvalidDataException("the font collection's first font is too large");
        }

        var result = new byte[size];
        file.AsSpan((int)first, 12).CopyTo(result);
        int next = 12 + (16 * count);
        for (int i = 0; i < count; i++)
        {
            TableRecord t = source.Records[i];
            Span<byte> entry = result.AsSpan(12 + (16 * i), 16);
            file.AsSpan((int)first + 12 + (16 * i), 8).CopyTo(entry); // tag and checksum
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)next);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)t.Length);
            file.AsSpan(t.Offset, t.Length).CopyTo(result.AsSpan(next));
            next += (t.Length + 3) & ~3;
        }

        return result;
    }

    private ushort U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset, 2));

    private short I16(int offset) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset, 2));

    private uint U32(int offset) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset, 4));

    private static InvalidDataException Bad(string what) => new(what);

    private static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);

    private readonly record struct TableRecord(string Tag, int Offset, int Length);

    private sealed class Tables
    {
        private Tables(TableRecord[] records)
        {
            Records = records;
        }

        public TableRecord[] Records { get; }

        public static Tables Read(byte[] file, int start = 0)
        {
            if (start + 12 > file.Length)
            {
                throw new InvalidDataException("the table directory is truncated");
            }

            int count = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(start + 4));
            if (count == 0 || start + 12 + (16L * count) > file.Length)
            {
                throw new InvalidDataException(count == 0 ? "it has no tables" : "the table directory is truncated");
            }

            var records = new TableRecord[count];
            for (int i = 0; i < count; i++)
            {
                ReadOnlySpan<byte> entry = file.AsSpan(start + 12 + (16 * i), 16);
                string tag = string.Create(4, entry[..4].ToArray(), (chars, b) =>
                {
                    for (int c = 0; c < 4; c++)
                    {
                        chars[c] = (char)b[c];
                    }
                });
                uint offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
                uint length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
                if ((ulong)offset + length > (ulong)file.Length)
                {
                    throw new InvalidDataException($"its '{tag.TrimEnd()}' table lies outside the file (truncated?)");
                }

                records[i] = new TableRecord(tag, (int)offset, (int)length);
            }

            return new Tables(records);
        }

        public bool Has(string tag) => TryGet(tag, out _);

        public bool TryGet(string tag, out TableRecord record)
        {
            foreach (TableRecord r in Records)
            {
                if (r.Tag == tag)
                {
                    record = r;
                    return true;
                }
            }

            record = default;
            return false;
        }

        public TableRecord Require(string tag) => TryGet(tag, out TableRecord r)
            ? r
            : throw new InvalidDataException($"it has no '{tag.TrimEnd()}' table");
    }
}
