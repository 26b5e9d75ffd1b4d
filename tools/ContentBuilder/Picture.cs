using Packer;

namespace ContentBuilder;

/// <summary>An RGBA picture being drawn: filled and outlined boxes, gradients and Latin captions in the builder's own glyphs.</summary>
public sealed class Picture
{
    private readonly byte[] pixels_;

    public Picture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        pixels_ = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y) from the top left, as 0xRRGGBBAA.</summary>
    public uint this[int x, int y]
    {
        get
        {
            int i = ((y * Width) + x) * 4;
            return ((uint)pixels_[i] << 24) | ((uint)pixels_[i + 1] << 16) | ((uint)pixels_[i + 2] << 8) | pixels_[i + 3];
        }
        set
        {
            if (x < 0 || y < 0 || x >= Width || y >= Height)
            {
                return;
            }
            int i = ((y * Width) + x) * 4;
            pixels_[i] = (byte)(value >> 24);
            pixels_[i + 1] = (byte)(value >> 16);
            pixels_[i + 2] = (byte)(value >> 8);
            pixels_[i + 3] = (byte)value;
        }
    }

    public void Fill(int x, int y, int w, int h, uint colour)
    {
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                this[i, j] = colour;
            }
        }
    }

    /// <summary>A box filled with a top-to-bottom gradient and a one-pixel outline.</summary>
    public void Box(int x, int y, int w, int h, uint top, uint bottom, uint outline)
    {
        for (int j = 0; j < h; j++)
        {
            Fill(x, y + j, w, 1, Mix(top, bottom, h == 1 ? 0 : (double)j / (h - 1)));
        }
        Fill(x, y, w, 1, outline);
        Fill(x, y + h - 1, w, 1, outline);
        Fill(x, y, 1, h, outline);
        Fill(x + w - 1, y, 1, h, outline);
    }

    /// <summary>A filled ring between two radii around (cx, cy).</summary>
    public void Ring(double cx, double cy, double inner, double outer, uint colour)
    {
        for (int y = (int)(cy - outer); y <= (int)(cy + outer); y++)
        {
            for (int x = (int)(cx - outer); x <= (int)(cx + outer); x++)
            {
                double d = Math.Sqrt(((x + 0.5 - cx) * (x + 0.5 - cx)) + ((y + 0.5 - cy) * (y + 0.5 - cy)));
                if (d >= inner && d <= outer)
                {
                    this[x, y] = colour;
                }
            }
        }
    }

    /// <summary>Draws a caption of Latin capitals, digits and a few signs, each glyph 5 × 7 cells of <paramref name="scale"/> pixels.</summary>
    public void Text(int x, int y, string text, uint colour, int scale = 1)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            string[] rows = Glyphs.Of(c);
            for (int r = 0; r < rows.Length; r++)
            {
                for (int k = 0; k < rows[r].Length; k++)
                {
                    if (rows[r][k] == '#')
                    {
                        Fill(x + (k * scale), y + (r * scale), scale, scale, colour);
                    }
                }
            }
            x += (Glyphs.Width + 1) * scale;
        }
    }

    /// <summary>The caption's width in pixels.</summary>
    public static int TextWidth(string text, int scale = 1) => text.Length == 0 ? 0 : ((text.Length * (Glyphs.Width + 1)) - 1) * scale;

    public byte[] ToPng() => PngWriter.Write(Width, Height, pixels_);

    /// <summary>The colour between <paramref name="a"/> and <paramref name="b"/> at <paramref name="t"/> (0 to 1).</summary>
    public static uint Mix(uint a, uint b, double t)
    {
        uint result = 0;
        for (int shift = 24; shift >= 0; shift -= 8)
        {
            double ca = (a >> shift) & 0xFF;
            double cb = (b >> shift) & 0xFF;
            result |= (uint)Math.Round(ca + ((cb - ca) * t)) << shift;
        }
        return result;
    }
}
