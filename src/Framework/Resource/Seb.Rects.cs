using DuvizUrurary.Types;

namespace DuvizUrurary.Resource;

/// <summary>Bounding rectangles of frames, layers and the whole animation, with the mirrors applied.</summary>
public partial class Seb
{
    /// <summary>True when the whole animation is mirrored left-right.</summary>
    public bool IsFlipHorizontal() => (flip_ & 2) != 0;

    /// <summary>True when the whole animation is mirrored top-bottom.</summary>
    public bool IsFlipVertical() => (flip_ & 1) != 0;

    /// <summary>The bounding rectangle of frame <paramref name="frame"/> with the mirrors applied; (0, 0, 0, 0) for a frame the animation does not have.</summary>
    public Rect GetBRect(int frame)
    {
        Rect r = StoredRect(frame % FLIP_FRAME);
        return Mirrored(r, frame > MaxFrameNumber);
    }

    /// <summary>The rectangle of all frames with the animation's mirrors applied.</summary>
    public Rect GetBRect()
    {
        long b = boundingRect_;
        var r = new Rect((short)(b >> 48), (short)(b >> 32), (short)(b >> 16), (short)b);
        return Mirrored(r, false);
    }

    /// <summary>The stored rectangle (x, y, w, h) of the layer's sprite in the frame, unmirrored; empty when the layer is absent.</summary>
    public Rect GetBRect(int frame, int layer)
    {
        int[]? sp = GetSprite(frame, layer);
        if (sp == null)
        {
            return Rect.Null;
        }
        var r = new Rect(sp[SP_TRANS_X], sp[SP_TRANS_Y], sp[SP_W], sp[SP_H]);
        return Mirrored(r, frame > MaxFrameNumber);
    }

    /// <summary>The calling thread's array (x, y, width, height) of <see cref="GetBRect()"/>, overwritten by its next use.</summary>
    public int[] GetBoundingRect()
    {
        Rect r = GetBRect();
        int[] a = GetWorkStaticValue().getBoundingRectI_result;
        a[0] = r.X;
        a[1] = r.Y;
        a[2] = r.Width;
        a[3] = r.Height;
        return a;
    }

    /// <summary>The calling thread's array (x, y, width, height) of <see cref="GetBRect(int)"/>, overwritten by its next use.</summary>
    public short[] GetBoundingRect(int frame)
    {
        Rect r = GetBRect(frame);
        short[] a = GetWorkStaticValue().getBoundingRect_result;
        a[0] = (short)r.X;
        a[1] = (short)r.Y;
        a[2] = (short)r.Width;
        a[3] = (short)r.Height;
        return a;
    }

    /// <summary>The pixel rectangle of the frame from the file's rectangle chunk, else <see cref="GetBRect(int)"/>.</summary>
    public Rect GetPixelRect(int frame)
    {
        int k = frame % FLIP_FRAME;
        if (pixelBoundingRects_ is { } rects && k >= 0 && k < rects.Length)
        {
            return Mirrored(rects[k], frame > MaxFrameNumber);
        }
        return GetBRect(frame);
    }

    /// <summary>The pixel rectangle of all frames, computed on the first call and kept.</summary>
    public Rect GetPixelRect()
    {
        if (!pixelBoundingRect_.IsEmpty)
        {
            return pixelBoundingRect_;
        }
        if (pixelBoundingRects_ is not { Length: > 0 } rects)
        {
            pixelBoundingRect_ = GetBRect();
            return pixelBoundingRect_;
        }
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        foreach (Rect r in rects)
        {
            left = Math.Min(left, r.X);
            top = Math.Min(top, r.Y);
            right = Math.Max(right, r.X + r.Width);
            bottom = Math.Max(bottom, r.Y + r.Height);
        }
        pixelBoundingRect_ = Mirrored(new Rect(left, top, right - left, bottom - top), false);
        return pixelBoundingRect_;
    }

    private Rect StoredRect(int k)
    {
        if (k < 0 || k >= boundingRects_.Length / 4)
        {
            return new Rect(0, 0, 0, 0);
        }
        sbyte[] b = boundingRects_;
        if (b[k * 4] != ExtendedMarker)
        {
            return new Rect(b[k * 4], b[(k * 4) + 1], b[(k * 4) + 2], b[(k * 4) + 3]);
        }
        int e = (byte)b[(k * 4) + 1] * 4;
        short[] ex = boundingRectsEx_;
        return new Rect(ex[e], ex[e + 1], ex[e + 2], ex[e + 3]);
    }

    // A mirrored position is -(size / 2 * 2) - position, kept to 16 bits as the stored rectangles are.
    private Rect Mirrored(Rect r, bool mirroredFrame)
    {
        if (mirroredFrame != IsFlipHorizontal())
        {
            r.X = (short)(-(r.Width / 2 * 2) - r.X);
        }
        if (IsFlipVertical())
        {
            r.Y = (short)(-(r.Height / 2 * 2) - r.Y);
        }
        return r;
    }
}
