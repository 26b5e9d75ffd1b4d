/*
 * Holds a raster in memory and draws shapes, captions and other pictures onto it, then hands the
 * bytes to PngWriter. Fill, Ring, Blit and Outline replace pixels outright, alpha included, while
 * Ellipse, Line and Polygon go through Blend and mix with what is already there. Box and Text are
 * built from Fill. Every write ends in the indexer's setter, which clips at the edges, so shapes
 * may hang over the border. Drawing order matters, since later calls cover or mix with earlier
 * ones, and Outline sees just the ink present when it runs.
 */
using Packer;

namespace ContentBuilder;

/// <summary>An RGBA picture being drawn: filled and outlined boxes, gradients and Latin captions in the builder's own glyphs.</summary>
public sealed class Picture
{
    /// <summary>
    /// Rows run from the top, four bytes a pixel in the order red, green, blue, alpha. A new array
    /// is all zero, so a picture starts fully transparent.
    /// </summary>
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
        // Unlike the setter, the getter does not clip: x and y must lie inside the picture. With x
        // equal to Width the index lands on the first pixel of the next row instead of failing,
        // which is why Blend checks its bounds before reading.
        get
        {
            int i = ((y * Width) + x) * 4;
            return ((uint)pixels_[i] << 24) | ((uint)pixels_[i + 1] << 16) | ((uint)pixels_[i + 2] << 8) | pixels_[i + 3];
        }
        set
        {
            // Points outside are dropped silently; the drawing methods rely on this instead of
            // clipping their own loops.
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

    /// <summary>
    /// Overwrites without blending, so a colour with zero alpha erases. A width or height of zero
    /// or less draws nothing.
    /// </summary>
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
            // Dividing by h - 1 makes the last row exactly the bottom colour: with h = 5, row 2
            // gets t = 0.5 and row 4 gets 1. A single row takes the top colour, as the division
            // would be 0 / 0.
            Fill(x, y + j, w, 1, Mix(top, bottom, h == 1 ? 0 : (double)j / (h - 1)));
        }
        // The outline goes on after the gradient because it replaces the border pixels; a
        // transparent outline therefore clears them.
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
                // Distance is measured from the pixel's centre, hence the 0.5. A pixel is either
                // painted whole or left, so the edges are not smoothed.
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
            // One empty cell separates glyphs: at scale 2 a 5-cell glyph moves x on by 12 pixels.
            x += (Glyphs.Width + 1) * scale;
        }
    }

    /// <summary>The caption's width in pixels.</summary>
    public static int TextWidth(string text, int scale = 1) => text.Length == 0 ? 0 : ((text.Length * (Glyphs.Width + 1)) - 1) * scale;

    /// <summary>Copies <paramref name="source"/> with its top left at (x, y), pixels and alpha as they are.</summary>
    public void Blit(Picture source, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (int j = 0; j < source.Height; j++)
        {
            for (int i = 0; i < source.Width; i++)
            {
                this[x + i, y + j] = source[i, j];
            }
        }
    }

    /// <summary>Paints <paramref name="colour"/> over the pixel at (x, y) by its alpha.</summary>
    public void Blend(int x, int y, uint colour)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }
        double a = (colour & 0xFF) / 255.0;
        uint under = this[x, y];
        double ua = (under & 0xFF) / 255.0;
        // Combined alpha of the colour laid over the old pixel. Channels are stored unmultiplied,
        // so each is weighted by its alpha below and divided by this total; over an empty pixel
        // the new colour comes out unchanged, and half-transparent white (alpha 0x80) over opaque
        // black gives channels of 128 with full alpha.
        double oa = a + (ua * (1 - a));
        // Both pixels are fully transparent; stopping here avoids dividing by zero.
        if (oa <= 0)
        {
            return;
        }
        uint result = (uint)Math.Round(oa * 255);
        for (int shift = 24; shift >= 8; shift -= 8)
        {
            double c = (colour >> shift) & 0xFF;
            double u = (under >> shift) & 0xFF;
            result |= (uint)Math.Clamp(Math.Round(((c * a) + (u * ua * (1 - a))) / oa), 0, 255) << shift;
        }
        this[x, y] = result;
    }

    /// <summary>A filled ellipse around (cx, cy) with radii (rx, ry), edge pixels blended by coverage.</summary>
    public void Ellipse(double cx, double cy, double rx, double ry, uint colour)
    {
        for (int y = (int)Math.Floor(cy - ry - 1); y <= (int)Math.Ceiling(cy + ry + 1); y++)
        {
            for (int x = (int)Math.Floor(cx - rx - 1); x <= (int)Math.Ceiling(cx + rx + 1); x++)
            {
                // The divisor is kept at 0.5 or more so that a zero radius does not divide by
                // zero.
                double dx = (x + 0.5 - cx) / Math.Max(rx, 0.5);
                double dy = (y + 0.5 - cy) / Math.Max(ry, 0.5);
                // Turns the scaled distance into roughly pixels beyond the edge, negative inside.
                // For a circle of radius 10, a centre 10.25 away gives d = 0.25 and a cover of
                // 0.25. On a long ellipse the smaller radius makes this an approximation.
                double d = (Math.Sqrt((dx * dx) + (dy * dy)) - 1) * Math.Min(rx, ry);
                double cover = Math.Clamp(0.5 - d, 0, 1);
                if (cover > 0)
                {
                    Blend(x, y, (colour & 0xFFFFFF00) | (uint)Math.Round((colour & 0xFF) * cover));
                }
            }
        }
    }

    /// <summary>A line of <paramref name="thickness"/> from (x0, y0) to (x1, y1) with round ends.</summary>
    public void Line(double x0, double y0, double x1, double y1, double thickness, uint colour)
    {
        double r = thickness / 2;
        for (int y = (int)Math.Floor(Math.Min(y0, y1) - r - 1); y <= (int)Math.Ceiling(Math.Max(y0, y1) + r + 1); y++)
        {
            for (int x = (int)Math.Floor(Math.Min(x0, x1) - r - 1); x <= (int)Math.Ceiling(Math.Max(x0, x1) + r + 1); x++)
            {
                double px = x + 0.5 - x0;
                double py = y + 0.5 - y0;
                double dx = x1 - x0;
                double dy = y1 - y0;
                // This is the squared length, which is what the projection below divides by; no
                // root is needed.
                double len = (dx * dx) + (dy * dy);
                // Position of the nearest point on the segment, 0 at the start and 1 at the end.
                // Clamping it produces the round ends, and a line of no length becomes a dot.
                double t = len == 0 ? 0 : Math.Clamp(((px * dx) + (py * dy)) / len, 0, 1);
                double ex = px - (t * dx);
                double ey = py - (t * dy);
                double cover = Math.Clamp(r + 0.5 - Math.Sqrt((ex * ex) + (ey * ey)), 0, 1);
                if (cover > 0)
                {
                    Blend(x, y, (colour & 0xFFFFFF00) | (uint)Math.Round((colour & 0xFF) * cover));
                }
            }
        }
    }

    /// <summary>A filled polygon (even-odd rule, sampled at pixel centres).</summary>
    public void Polygon(uint colour, params (double X, double Y)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        // At least one point is needed, as Min throws on an empty array.
        int top = (int)Math.Floor(points.Min(p => p.Y));
        int bottom = (int)Math.Ceiling(points.Max(p => p.Y));
        for (int y = top; y <= bottom; y++)
        {
            double sy = y + 0.5;
            var xs = new List<double>();
            for (int i = 0; i < points.Length; i++)
            {
                (double ax, double ay) = points[i];
                (double bx, double by) = points[(i + 1) % points.Length];
                // One end counts as on the scan line and the other does not, so a vertex lying
                // exactly on it is not counted twice where the outline passes through, and
                // crossings stay even. Horizontal edges never match, which keeps by - ay from
                // being zero.
                if ((ay <= sy && by > sy) || (by <= sy && ay > sy))
                {
                    xs.Add(ax + ((sy - ay) / (by - ay) * (bx - ax)));
                }
            }
            xs.Sort();
            // Sorted crossings pair up as entry and exit. The exit is exclusive: crossings at 2.3
            // and 5.7 round to 2 and 6 and paint pixels 2 to 5.
            for (int k = 0; k + 1 < xs.Count; k += 2)
            {
                for (int x = (int)Math.Round(xs[k]); x < (int)Math.Round(xs[k + 1]); x++)
                {
                    Blend(x, y, colour);
                }
            }
        }
    }

    /// <summary>A dark one-pixel outline around every inked pixel (alpha at least half), drawn on empty neighbours.</summary>
    public void Outline(uint colour)
    {
        // The ink is recorded before anything is drawn; testing live pixels would let a fresh
        // opaque outline count as ink and spread right and down.
        var ink = new bool[Width, Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                ink[x, y] = (this[x, y] & 0xFF) >= 0x80;
            }
        }
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (ink[x, y])
                {
                    continue;
                }
                // Four neighbours count, diagonals do not. Faint pixels below half alpha beside
                // ink are replaced by the outline too.
                bool near = (x > 0 && ink[x - 1, y]) || (x + 1 < Width && ink[x + 1, y]) || (y > 0 && ink[x, y - 1]) || (y + 1 < Height && ink[x, y + 1]);
                if (near)
                {
                    this[x, y] = colour;
                }
            }
        }
    }

    public byte[] ToPng() => PngWriter.Write(Width, Height, pixels_);

    /// <summary>The colour between <paramref name="a"/> and <paramref name="b"/> at <paramref name="t"/> (0 to 1).</summary>
    public static uint Mix(uint a, uint b, double t)
    {
        // Alpha is mixed like the other channels. t must stay within 0 to 1, because a channel
        // result is not clamped and would spill into its neighbours' bits.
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
