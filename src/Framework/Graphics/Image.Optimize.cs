using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Block-split data: an option file that composes the image from pieces of other images of its package, either as
/// a grid of equal blocks or by sprite rectangles. Pieces whose values fit a byte go to the narrow table; the
/// access table is narrow while no table index exceeds 126.
/// </summary>
public partial class Image
{
    public const int OPT_REF = 0;
    public const int OPT_X = 1;
    public const int OPT_Y = 2;
    public const int OPT_SRCX = 3;
    public const int OPT_SRCY = 4;
    public const int OPT_SRCW = 5;
    public const int OPT_SRCH = 6;
    public const int OPT_END = 7;
    public const int OPTSEB_U = 0;
    public const int OPTSEB_V = 1;
    public const int OPTSEB_W = 2;
    public const int OPTSEB_H = 3;
    public const int OPTSEB_END = 4;

    private static readonly int[] getOptimize_result = new int[OPT_END];
    private static readonly int[] getOptimizeSeb_result = new int[OPTSEB_END];

    internal byte[]? optimize_;
    internal short[]? optimizeEx_;
    internal byte[]? optimizeAccess_;
    internal short[]? optimizeAccessL_;
    internal int optimizeWidthNum_;
    internal int optimizeHeightNum_;
    internal int optimizePass_;
    internal byte[]? optimizeSeb_;
    internal short[]? optimizeSebEx_;
    internal Image?[]? images_;
    internal short optimizeBlockWidth_;
    internal short optimizeBlockHeight_;

    /// <summary>Whether the image has block-split data.</summary>
    public bool HasOptimize => optimizePass_ != 0;

    public int OptimizePass => optimizePass_;

    public int OptimizeWidthNum => optimizeWidthNum_;

    public int OptimizeHeightNum => optimizeHeightNum_;

    public int OptimizeBlockWidth => optimizeBlockWidth_;

    public int OptimizeBlockHeight => optimizeBlockHeight_;

    /// <summary>Whether the narrow tables are in use (for the tests of the table choice).</summary>
    internal bool HasNarrowAccess => optimizeAccess_ != null;

    internal bool HasNarrowPieces => optimize_ != null;

    internal bool HasWidePieces => optimizeEx_ != null;

    /// <summary>The option file of an image spec: the part before the first ",", its extension replaced by ".opt".</summary>
    /// <exception cref="ArgumentException">The file name has no ".".</exception>
    public static string? GetOptionFile(string? spec)
    {
        if (spec == null)
        {
            return null;
        }
        int comma = spec.IndexOf(',', StringComparison.Ordinal);
        string file = comma >= 0 ? spec[..comma] : spec;
        int dot = file.LastIndexOf('.');
        if (dot < 0)
        {
            throw new ArgumentException("The image file \"" + file + "\" has no extension to replace with .opt", nameof(spec));
        }
        return file[..dot] + ".opt";
    }

    /// <summary>Reads option data; nothing for null. A bad file leaves no option data and raises its error.</summary>
    /// <exception cref="EndOfStreamException">The file ends early (named in the message).</exception>
    /// <exception cref="FormatException">A count above 127.</exception>
    public void LoadOptimize(byte[]? data, Image?[]? images)
    {
        if (data == null)
        {
            return;
        }
        ClearOptimize();
        images_ = images;
        try
        {
            ReadOptimize(data);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            ClearOptimize();
            throw;
        }
    }

    /// <summary>Reads option data from the rest of a stream.</summary>
    public void LoadOptimize(InputStream stream, Image?[]? images)
    {
        ArgumentNullException.ThrowIfNull(stream);
        LoadOptimize(StreamUtil.Read(stream) ?? [], images);
    }

    /// <summary>The piece in layer <paramref name="passIndex"/> of block (bx, by), or null for an empty slot.</summary>
    public int[]? GetOptimize(int bx, int by, int passIndex)
    {
        if (optimizePass_ == 0 || bx < 0 || by < 0 || bx >= optimizeWidthNum_ || by >= optimizeHeightNum_
            || passIndex < 0 || passIndex >= optimizePass_)
        {
            return null;
        }
        return PieceAtSlot(passIndex + (optimizePass_ * (bx + (by * optimizeWidthNum_))));
    }

    /// <summary>The piece in layer <paramref name="passIndex"/> of sprite <paramref name="sprite"/>, or null.</summary>
    public int[]? GetOptimizeOfSprite(int sprite, int passIndex)
    {
        if (optimizePass_ == 0 || passIndex < 0 || passIndex >= optimizePass_ || sprite < 0)
        {
            return null;
        }
        int slot = passIndex + (optimizePass_ * sprite);
        return slot < SlotCount ? PieceAtSlot(slot) : null;
    }

    /// <summary>The piece of a narrow access code (bit 7: wide table); null for the empty code FF.</summary>
    public int[]? GetOptimize(byte code) => code == 0xFF ? null : GetOptimize((code & 0x80) != 0 ? 1 : 0, code & 0x7F);

    /// <summary>The piece of a wide access code (bit 15: wide table); null for the empty code −1.</summary>
    public int[]? GetOptimize(short code) =>
        code == -1 ? null : GetOptimize((code & 0x8000) != 0 ? 1 : 0, code & 0x7FFF);

    /// <summary>The piece at <paramref name="index"/> of the narrow (0) or wide (1) table, in a shared buffer; null outside.</summary>
    public int[]? GetOptimize(int type, int index)
    {
        int[] result = getOptimize_result;
        if (type == 0)
        {
            if (optimize_ == null || index < 0 || (index * OPT_END) + OPT_END > optimize_.Length)
            {
                return null;
            }
            for (int i = 0; i < OPT_END; i++)
            {
                result[i] = optimize_[(index * OPT_END) + i];
            }
            return result;
        }
        if (optimizeEx_ == null || index < 0 || (index * OPT_END) + OPT_END > optimizeEx_.Length)
        {
            return null;
        }
        for (int i = 0; i < OPT_END; i++)
        {
            result[i] = optimizeEx_[(index * OPT_END) + i];
        }
        return result;
    }

    /// <summary>U, V, W, H of sprite <paramref name="index"/> in a shared buffer, as unsigned numbers; null outside.</summary>
    public int[]? GetOptimizeSeb(int index)
    {
        if (optimizeSeb_ == null || index < 0 || (index * OPTSEB_END) + OPTSEB_END > optimizeSeb_.Length)
        {
            return null;
        }
        int[] result = getOptimizeSeb_result;
        int p = index * OPTSEB_END;
        if (optimizeSeb_[p] == 0xFF && optimizeSebEx_ != null)
        {
            int e = optimizeSeb_[p + 1] * OPTSEB_END;
            for (int i = 0; i < OPTSEB_END; i++)
            {
                result[i] = optimizeSebEx_[e + i];
            }
            return result;
        }
        for (int i = 0; i < OPTSEB_END; i++)
        {
            result[i] = optimizeSeb_[p + i];
        }
        return result;
    }

    /// <summary>
    /// The image a piece copies from: the image itself for −1, else the package's image; null when the option data
    /// came with no image array (such a piece draws nothing) or the index is outside it.
    /// </summary>
    public Image? GetOptimizeImage(int reference)
    {
        if (reference == -1)
        {
            return this;
        }
        return images_ != null && reference >= 0 && reference < images_.Length ? images_[reference] : null;
    }

    private int SlotCount => optimizeAccess_?.Length ?? optimizeAccessL_?.Length ?? 0;

    private int[]? PieceAtSlot(int slot)
    {
        if (optimizeAccess_ != null)
        {
            return slot < optimizeAccess_.Length ? GetOptimize(optimizeAccess_[slot]) : null;
        }
        return optimizeAccessL_ != null && slot < optimizeAccessL_.Length ? GetOptimize(optimizeAccessL_[slot]) : null;
    }

    private void ClearOptimize()
    {
        optimize_ = null;
        optimizeEx_ = null;
        optimizeAccess_ = null;
        optimizeAccessL_ = null;
        optimizeWidthNum_ = 0;
        optimizeHeightNum_ = 0;
        optimizePass_ = 0;
        optimizeSeb_ = null;
        optimizeSebEx_ = null;
        optimizeBlockWidth_ = 0;
        optimizeBlockHeight_ = 0;
    }

    private void CopyOptimize(Image made)
    {
        optimize_ = made.optimize_;
        optimizeEx_ = made.optimizeEx_;
        optimizeAccess_ = made.optimizeAccess_;
        optimizeAccessL_ = made.optimizeAccessL_;
        optimizeWidthNum_ = made.optimizeWidthNum_;
        optimizeHeightNum_ = made.optimizeHeightNum_;
        optimizePass_ = made.optimizePass_;
        optimizeSeb_ = made.optimizeSeb_;
        optimizeSebEx_ = made.optimizeSebEx_;
        images_ = made.images_;
        optimizeBlockWidth_ = made.optimizeBlockWidth_;
        optimizeBlockHeight_ = made.optimizeBlockHeight_;
    }

    private void ReadOptimize(byte[] data)
    {
        var reader = new OptionReader(data, OptionFileName());
        int first = reader.Byte();
        bool sprites = first == 0xFF;
        int records;
        if (sprites)
        {
            optimizeBlockWidth_ = -1;
            optimizeBlockHeight_ = -1;
            records = reader.Count("sprite count");
            optimizeWidthNum_ = records;
            optimizeHeightNum_ = 1;
        }
        else
        {
            optimizeBlockWidth_ = (short)first;
            optimizeBlockHeight_ = (short)reader.Byte();
            optimizeWidthNum_ = reader.Count("block columns");
            optimizeHeightNum_ = reader.Count("block rows");
            records = optimizeWidthNum_ * optimizeHeightNum_;
        }

        // Read every record first: the slot count per record is the largest piece count.
        var pieces = new short[records][];
        var sebs = new List<byte>();
        var sebEx = new List<short>();
        int pass = 1;
        for (int r = 0; r < records; r++)
        {
            int n = reader.Count("piece count");
            if (sprites)
            {
                int u = reader.Byte();
                int v = reader.Byte();
                int sw = reader.Byte();
                int sh = reader.Byte();
                if (u == 0xFF)
                {
                    sebs.AddRange([0xFF, (byte)(sebEx.Count / OPTSEB_END), 0, 0]);
                    sebEx.AddRange([(short)u, (short)v, (short)sw, (short)sh]);
                }
                else
                {
                    sebs.AddRange([(byte)u, (byte)v, (byte)sw, (byte)sh]);
                }
            }
            pieces[r] = new short[n * OPT_END];
            for (int i = 0; i < pieces[r].Length; i++)
            {
                pieces[r][i] = reader.Short();
            }
            pass = Math.Max(pass, n);
        }

        var access = new short[records * pass];
        Array.Fill(access, (short)-1);
        var narrow = new List<byte>();
        var wide = new List<short>();
        int largest = -1;
        for (int r = 0; r < records; r++)
        {
            short[] list = pieces[r];
            for (int k = 0; k < list.Length / OPT_END; k++)
            {
                ReadOnlySpan<short> piece = list.AsSpan(k * OPT_END, OPT_END);
                bool fits = true;
                foreach (short value in piece)
                {
                    fits &= value is >= 0 and <= 255;
                }
                int index;
                if (fits)
                {
                    index = narrow.Count / OPT_END;
                    foreach (short value in piece)
                    {
                        narrow.Add((byte)value);
                    }
                    access[k + (pass * r)] = (short)index;
                }
                else
                {
                    index = wide.Count / OPT_END;
                    wide.AddRange(piece.ToArray());
                    access[k + (pass * r)] = (short)(0x8000 | index);
                }
                largest = Math.Max(largest, index);
            }
        }
        optimizePass_ = pass;
        if (largest <= 126)
        {
            optimizeAccess_ = new byte[access.Length];
            for (int i = 0; i < access.Length; i++)
            {
                short code = access[i];
                optimizeAccess_[i] = code == -1 ? (byte)0xFF : (byte)((code & 0x7F) | ((code & 0x8000) != 0 ? 0x80 : 0));
            }
            optimizeAccessL_ = null;
        }
        else
        {
            optimizeAccessL_ = access;
            optimizeAccess_ = null;
        }
        optimize_ = narrow.Count > 0 ? [.. narrow] : null;
        optimizeEx_ = wide.Count > 0 ? [.. wide] : null;
        if (sprites)
        {
            optimizeSeb_ = [.. sebs];
            optimizeSebEx_ = sebEx.Count > 0 ? [.. sebEx] : null;
        }
    }

    private string OptionFileName()
    {
        if (file_ != null)
        {
            try
            {
                return GetOptionFile(file_)!;
            }
            catch (ArgumentException)
            {
                return file_;
            }
        }
        return string.IsNullOrEmpty(name) ? "option data" : name + " option data";
    }

    /// <summary>Big-endian reading of option data, every read bounds-checked.</summary>
    private sealed class OptionReader(byte[] data, string file)
    {
        private int position;

        public int Byte()
        {
            Need(1);
            return data[position++];
        }

        public short Short()
        {
            Need(2);
            short value = (short)((data[position] << 8) | data[position + 1]);
            position += 2;
            return value;
        }

        /// <summary>A count byte, which the format keeps to 0..127.</summary>
        public int Count(string what)
        {
            int value = Byte();
            if (value > 127)
            {
                throw new FormatException($"{file}: the {what} {value} is above 127");
            }
            return value;
        }

        private void Need(int n)
        {
            if (position + n > data.Length)
            {
                throw new EndOfStreamException($"{file} ends at byte {data.Length} before its data is complete");
            }
        }
    }
}
