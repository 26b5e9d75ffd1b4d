using DuvizUrurary.Resource;

namespace DuvizUrurary.Graphics;

/// <summary>
/// One depth group of a sprite-animation frame: a run of consecutive layers drawn at one depth, with the anchor
/// point a depth callback is asked about, optional depth lines and the group's bounding rectangle.
/// </summary>
public sealed class DepthInfo
{
    public const int DLINE_X1 = 0;
    public const int DLINE_Y1 = 1;
    public const int DLINE_X2 = 2;
    public const int DLINE_Y2 = 3;
    public const int DLINE_SIZE = 4;

    private readonly Seb? seb_;

    /// <summary>The drawing depth, already multiplied by <see cref="scale"/>.</summary>
    public int depth;

    /// <summary>The anchor point relative to the animation's origin.</summary>
    public int x;

    public int y;

    /// <summary>The factor applied to <see cref="depth"/> and to the y values of the depth lines.</summary>
    public int scale = 1;

    /// <summary>The first layer of the group.</summary>
    public int start;

    /// <summary>The number of layers of the group.</summary>
    public int length;

    /// <summary>True when <see cref="depth"/> is the default depth, not one of the group's own.</summary>
    public bool isDefaultDepth;

    /// <summary>The bounding rectangle: x in bits 48 to 63, y in 32 to 47, width in 16 to 31, height in 0 to 15.</summary>
    public long bound;

    /// <summary>One or two depth lines, <see cref="DLINE_SIZE"/> values each; null when the group has none.</summary>
    public int[]? depthLines;

    /// <summary>A group of a frame of <paramref name="seb"/>, at scale 1.</summary>
    public DepthInfo(Seb? seb) => seb_ = seb;

    /// <summary>
    /// The depth lines of a hidden-line sprite record: one from (x, y) by (u, v) when either is not 0, one by (w, h)
    /// when either is not 0, stored from index 0, each y multiplied by <paramref name="scale"/>. A record with no
    /// line leaves the lines as they were.
    /// </summary>
    public void CreateDepthLines(int[] sp, int scale)
    {
        ArgumentNullException.ThrowIfNull(sp);
        int x0 = sp[Seb.SP_TRANS_X], y0 = sp[Seb.SP_TRANS_Y];
        bool first = sp[Seb.SP_U] != 0 || sp[Seb.SP_V] != 0;
        bool second = sp[Seb.SP_W] != 0 || sp[Seb.SP_H] != 0;
        int count = (first ? 1 : 0) + (second ? 1 : 0);
        if (count == 0)
        {
            return;
        }
        int size = count * DLINE_SIZE;
        if (depthLines?.Length != size)
        {
            depthLines = new int[size];
        }
        int at = 0;
        if (first)
        {
            PutLine(at, x0, y0, x0 + sp[Seb.SP_U], y0 + sp[Seb.SP_V], scale);
            at += DLINE_SIZE;
        }
        if (second)
        {
            PutLine(at, x0, y0, x0 + sp[Seb.SP_W], y0 + sp[Seb.SP_H], scale);
        }
    }

    /// <summary>Packs the low 16 bits of each value into <see cref="bound"/>.</summary>
    public void SetBoundingRect(int x, int y, int width, int height) =>
        bound = ((long)(ushort)x << 48) | ((long)(ushort)y << 32) | ((long)(ushort)width << 16) | (ushort)height;

    /// <summary>A new array [x, y, width, height] of the rectangle, mirrored as the animation is, placed at (x, y).</summary>
    public int[] GetBoundingRect(int x, int y)
    {
        int bx = (short)(bound >> 48), by = (short)(bound >> 32), w = (short)(bound >> 16), h = (short)bound;
        if (seb_?.IsFlipHorizontal() == true)
        {
            bx = (-w / 2 * 2) - bx;
        }
        if (seb_?.IsFlipVertical() == true)
        {
            by = (-h / 2 * 2) - by;
        }
        return [bx + x, by + y, w, h];
    }

    /// <summary>The group's last layer.</summary>
    public int GetLast() => start + length - 1;

    private void PutLine(int at, int x1, int y1, int x2, int y2, int scale)
    {
        int[] lines = depthLines!;
        lines[at + DLINE_X1] = x1;
        lines[at + DLINE_Y1] = y1 * scale;
        lines[at + DLINE_X2] = x2;
        lines[at + DLINE_Y2] = y2 * scale;
    }
}
